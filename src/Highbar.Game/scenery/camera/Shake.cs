using System.Numerics;
using Highbar.Engine.Core;
using Highbar.Engine.Input;

namespace ZelkGames;

/// <summary>Jiggles a transform around its rest position for a while; the U key starts a 3 s shake for testing.</summary>
public sealed class Shake : Component
{
    public const float TestShakeSeconds = 3f;

#pragma warning disable IDE1006 // scene-set fields keep the game's names
    public Transform? camTransform;
    /// <summary>Count the shake down in real time rather than game time.</summary>
    public bool IsUnscaled = true;
    public float shakeDuration;
    public float shakeTime;
    /// <summary>Shake radius, units.</summary>
    public float shakeAmount = 0.7f;
    public float decreaseFactor = 1f;
    /// <summary>Fade the radius out over the shake.</summary>
    public bool WillShakeDampen;
    public Vector3 originalPos;
#pragma warning restore IDE1006

    protected override void OnCreate() => camTransform ??= Transform;

    protected override void OnEnable()
    {
        if (camTransform != null) originalPos = camTransform.LocalPosition;
    }

    protected override void OnUpdate()
    {
        if (PlayerInput.GetKeyDown(Key.U)) StartShake(TestShakeSeconds);
        if (camTransform == null) return;
        if (!(shakeDuration > 0f))
        {
            shakeDuration = 0f;
            camTransform.LocalPosition = originalPos;
            return;
        }
        float radius = shakeAmount;
        if (WillShakeDampen && shakeTime > 0f) radius *= shakeDuration / shakeTime;
        camTransform.LocalPosition = originalPos + SceneryRandom.Stream.InsideUnitSphere() * radius;
        shakeDuration -= (IsUnscaled ? Time.UnscaledDeltaTime : Time.DeltaTime) * decreaseFactor;
    }

    public void StartShake(float duration)
    {
        shakeDuration = duration;
        shakeTime = duration;
    }

    public void AddShake(float duration) => shakeDuration = Math.Clamp(shakeDuration + duration, 0f, MathF.Max(0f, shakeTime));
}
