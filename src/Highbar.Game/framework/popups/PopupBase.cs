using System.Collections;
using System.Numerics;
using Highbar.Engine.Core;
using Highbar.Engine.Tweening;
using Highbar.Engine.UI;

namespace ZelkGames.Framework;

/// <summary>
/// Base of every modal panel. A popup is made from its template by the <see cref="PopupManager"/>,
/// pops in over a fading dimmed backdrop, and is destroyed when it closes; it is never reused.
/// </summary>
public class PopupBase : ZGBehaviour
{
    public const float FullScreenStartScale = 1.2f;
    public const float StartScale = 0.001f;
    public const float BackgroundFadeTime = 0.2f;

#pragma warning disable IDE1006 // authored fields keep the names the designers know
    /// <summary>The dimmed backdrop; its authored alpha is what the fade-in reaches.</summary>
    public Graphic? background;
    /// <summary>A tap on it closes the popup, unless the popup is full screen.</summary>
    public Button? backgroundButton;
    /// <summary>The part that pops in; the popup's own object when not set.</summary>
    public SceneObject? popupContent;
    /// <summary>Full-screen popups grow down from a little larger and ignore taps on the backdrop.</summary>
    public bool isFullScreen;
#pragma warning restore IDE1006

    /// <summary>Raised once, just before the popup is destroyed.</summary>
    public event Action<PopupBase>? OnClose;

    /// <summary>Raised when the pop-in ends.</summary>
    public event Action<PopupBase>? OnShowComplete;

    private bool closed;
    private bool shown;
    private readonly Action showCompleted;

    public PopupBase() => showCompleted = OnShowCompleted;

    protected override void OnStart()
    {
        popupContent ??= SceneObject;
        // A show has already taken the backdrop in hand (its fade may even be over after one long
        // first frame); only a popup that is not being shown starts with it hidden.
        if (background is not null && !shown) background.Alpha = 0;
        if (backgroundButton is not null && !isFullScreen) backgroundButton.OnClick.AddListener(CloseNow);
        OnPreInit();
    }

    private void CloseNow() => Close(0);

    /// <summary>Closes at once (0) or after a wait in game time.</summary>
    public virtual void Close(float delay)
    {
        if (!IsAlive(this) || closed) return;
        if (delay > 0)
        {
            StartRoutine(CloseAfter(delay));
            return;
        }
        closed = true;
        OnClose?.Invoke(this);
        StopAllRoutines();
        Tween.KillAll(SceneObject);
        ReturnPooledChildren();
        DestroyImmediate(SceneObject);
    }

    private IEnumerator CloseAfter(float delay)
    {
        yield return new WaitForSeconds(delay);
        Close(0);
    }

    /// <summary>Pooled objects placed inside the popup (mission buttons, gem pieces) go home instead of dying with it.</summary>
    private void ReturnPooledChildren()
    {
        // One list for every close; a close from inside another's return takes its own.
        var pooled = pooledScratchInUse ? new List<PoolableObject>() : pooledScratch;
        bool kept = ReferenceEquals(pooled, pooledScratch);
        pooledScratchInUse = true;
        try
        {
            SceneObject.GetComponentsInChildren(pooled, includeInactive: true);
            foreach (var p in pooled)
            {
                if (p.pool is null) continue;
                p.Transform.SetParent(p.pool.Transform, worldPositionStays: true);
                p.Deactivate();
            }
        }
        finally
        {
            pooled.Clear();
            if (kept) pooledScratchInUse = false;
        }
    }

    private static readonly List<PoolableObject> pooledScratch = new();
    private static bool pooledScratchInUse;

    /// <summary>Pops the content in over <paramref name="animationDuration"/> seconds and fades the backdrop up to its authored alpha.</summary>
    public virtual void Show(float animationDuration)
    {
        popupContent ??= SceneObject;
        shown = true;
        var content = popupContent.Transform;
        content.LocalScale = new Vector3(isFullScreen ? FullScreenStartScale : StartScale);
        content.TweenLocalScale(1f, animationDuration)
            .SetEase(isFullScreen ? Ease.OutSine : Ease.OutBack)
            .SetTarget(SceneObject)
            .OnComplete(showCompleted);

        if (background is null) return;
        float target = background.Alpha;
        background.Alpha = 0;
        Tween.PauseAll(background);
        Tween.FromTo(0f, target, BackgroundFadeTime, OnFadeUpdate)
            .SetEase(Ease.OutSine)
            .SetTarget(SceneObject);
    }

    /// <summary>Sets the backdrop's alpha, keeping its colour.</summary>
    public virtual void OnFadeUpdate(float newAlpha)
    {
        if (background is not null) background.Alpha = newAlpha;
    }

    /// <summary>Puts the popup up at once: backdrop opaque, content at full size.</summary>
    public virtual void ShowInstantly()
    {
        popupContent ??= SceneObject;
        shown = true;
        if (background is not null) background.Alpha = 1;
        popupContent.Transform.LocalScale = Vector3.One;
        Transform.LocalScale = Vector3.One;
        OnShowCompleted();
    }

    public virtual void OnShowCompleted() => OnShowComplete?.Invoke(this);

    /// <summary>Called when the popup first updates, after the base set-up; derived popups prepare themselves here.</summary>
    public virtual void OnPreInit() { }
}
