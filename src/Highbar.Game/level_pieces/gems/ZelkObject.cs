using System.Numerics;
using Highbar.Engine.Physics;
using Highbar.Engine.Randomness;
using Highbar.Engine.Tweening;
using ZelkGames.Framework;

namespace ZelkGames;

/// <summary>
/// A gem hanging in the air, handed out by the pool. It spins and bobs until the character touches
/// it, then counts for the level, bursts and goes back to the pool.
/// </summary>
public sealed class ZelkObject : PoolableObject
{
    public const float SpinDegrees = 60f;
    public const float SpinSeconds = 1.5f;
    public const float BobHeight = 0.1f;
    public const float BobSeconds = 1.5f;
    public const float BobJitter = 0.3f;

    public override void Init() { }

    /// <summary>Stops the spin and the bob.</summary>
    public override void CleanUp() => Tween.KillAll(SceneObject);

    /// <summary>Starts the idle motion from an upright pose: a steady spin about y and a gentle bob.</summary>
    public void StartAnimation()
    {
        Transform.Rotation = Quaternion.Identity;
        Transform.TweenRotateBy(new Vector3(0f, SpinDegrees, 0f), SpinSeconds)
            .SetEase(Ease.Linear)
            .SetLoops(-1, LoopKind.Incremental)
            .SetTarget(SceneObject);
        float bob = BobSeconds + Rng.Range(-BobJitter, BobJitter);
        Transform.TweenLocalPositionBy(new Vector3(0f, BobHeight, 0f), bob)
            .SetEase(Ease.InOutSine)
            .SetLoops(-1, LoopKind.BackAndForth)
            .SetTarget(SceneObject);
    }

    /// <summary>Counts the gem for the level, bursts, taps and returns it to the pool.</summary>
    public void ClaimZelk()
    {
        if (GameManager.Instance is { } game) game.CollectedZelkAmount += SettingsManager.Settings.ZelkCollectAmount;
        ZelkPickupEffects.SpawnZelkParticle(Transform.Position);
        ZelkHapticManager.Haptic(HapticTypes.LightImpact, false);
        Deactivate();
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (isActive && other.CompareTag(LevelLayers.CharacterTag)) ClaimZelk();
    }
}
