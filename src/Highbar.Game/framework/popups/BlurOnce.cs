using System.Collections;
using Highbar.Engine.Core;
using Highbar.Engine.Diagnostics;
using Highbar.Engine.Rendering;
using Highbar.Engine.Tweening;
using Highbar.Engine.UI;
using EngineScreen = Highbar.Engine.Input.Screen;

namespace ZelkGames.Framework;

/// <summary>
/// Puts a blurred snapshot of the scene behind a popup: shortly after the popup opens the scene is
/// caught at half the window's size, blurred and shown, and then the scene's cameras are switched
/// off until the popup goes, since nothing of it can be seen. Headless there is no snapshot and
/// the scene keeps drawing.
/// </summary>
public sealed class BlurOnce : ZGBehaviour
{
    public const float SnapshotDelay = 0.1f;
    public const float ShowTime = 0.15f;

#pragma warning disable IDE1006
    /// <summary>The cameras to catch and then switch off; every enabled camera when left empty.</summary>
    public List<Camera> cameraList = new();
    /// <summary>Shows the snapshot (a child image, not the sibling the base class looks up).</summary>
    public new Image? image;
    /// <summary>Box radius in snapshot pixels.</summary>
    public int blurRadius = 6;

    private readonly WaitForSeconds waitTime = new(0.3f);
    private readonly WaitForEndOfFrame frameEnd = WaitForEndOfFrame.Instance;
#pragma warning restore IDE1006

    // One blur stands in for the scene at a time: a popup over a popup keeps the first one's snapshot.
    private static BlurOnce? holder;
    private static Sprite? sharedSnapshot;

    static BlurOnce() => EngineRuntime.RegisterStaticReset(() =>
    {
        holder = null;
        sharedSnapshot = null;
    });

    private readonly List<Camera> switchedOff = new();
    private Routine? snapshotRoutine;
    private byte[]? received;

    protected override void OnEnable()
    {
        if (image is not null) image.Enabled = false;
        snapshotRoutine = StartRoutine(TakeSnapshot());
    }

    protected override void OnDisable()
    {
        StopRoutine(snapshotRoutine);
        snapshotRoutine = null;
        foreach (var camera in switchedOff)
            if (IsAlive(camera)) camera.Enabled = true;
        switchedOff.Clear();
        if (ReferenceEquals(holder, this)) holder = null;
    }

    private IEnumerator TakeSnapshot()
    {
        yield return new WaitForSeconds(SnapshotDelay);
        yield return frameEnd;
        if (image is null || holder is not null && IsAlive(holder) || !SceneSnapshot.IsAvailable) yield break;
        if (cameraList.Count == 0) Component.FindAll(cameraList);
        // No camera draws a scene (a splash made only of interface): a snapshot would be black
        // and hide the interface behind the popup.
        if (!AnyEnabled(cameraList)) yield break;

        int width = Math.Max(1, EngineScreen.Width / 2), height = Math.Max(1, EngineScreen.Height / 2);
        received = null;
        if (!SceneSnapshot.Request(width, height, answer => received = answer)) yield break;
        holder = this;
        while (received is null) yield return null;

        // A few milliseconds of work: off the main thread, so the popup's pop-in does not stutter.
        var pixels = received;
        received = null;
        int radius = blurRadius;
        var blurring = Task.Run(() => ImageBlur.BoxBlur(pixels, width, height, radius));
        while (!blurring.IsCompleted) yield return null;
        if (blurring.IsFaulted)
        {
            Log.Error($"BlurOnce: blurring the snapshot failed: {blurring.Exception?.GetBaseException().Message}");
            yield break;
        }
        image.Sprite = SnapshotSprite(width, height, pixels);
        image.Enabled = true;
        image.Alpha = 0;
        image.TweenFade(1, ShowTime).SetEase(Ease.OutSine);

        yield return waitTime;
        foreach (var camera in cameraList)
        {
            if (!IsAlive(camera) || !camera.Enabled) continue;
            camera.Enabled = false;
            switchedOff.Add(camera);
        }
        Log.Debug($"BlurOnce: scene behind '{Name}' caught at {width}x{height} and its {switchedOff.Count} camera(s) switched off");
    }

    private static bool AnyEnabled(List<Camera> cameras)
    {
        foreach (var camera in cameras)
            if (IsAlive(camera) && camera.IsActiveAndEnabled) return true;
        return false;
    }

    /// <summary>One sprite reused for every snapshot of a size, so the backend keeps one texture.</summary>
    private static Sprite SnapshotSprite(int width, int height, byte[] pixels)
    {
        if (sharedSnapshot is { } s && s.Width == width && s.Height == height)
        {
            pixels.AsSpan().CopyTo(s.Pixels);
            s.MarkChanged();
            return s;
        }
        sharedSnapshot = Sprite.FromPixels("Popup Blur", width, height, pixels);
        return sharedSnapshot;
    }
}
