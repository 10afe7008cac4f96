using System.Numerics;
using Highbar.Engine.Core;
using Highbar.Engine.Diagnostics;
using Highbar.Engine.Physics;

namespace ZelkGames;

/// <summary>
/// The catch volume at the hands: a trigger that grows and moves with the limb pose (large at
/// the spine when tucked, small at the left hand when stretched) and joins both hands to the
/// grip it meets.
/// </summary>
public sealed class CharacterBarHolder : ZGBehaviour
{
    public const float ReleaseGuardMs = 100f;

#pragma warning disable IDE1006 // scene fields keep the game's names
    public Rigidbody? leftHand, rightHand;
    public Transform? spineTransform, leftHandTransform;
    public float lastDetachedTime = float.NegativeInfinity;
#pragma warning restore IDE1006

    public BarTargetHandler? Bar { get; private set; }
    public bool IsAttached => Bar != null;

    public event Action<BarTargetHandler>? OnAttach;
    public event Action<BarTargetHandler>? OnDetach;

    private static float NowMs => Time.GameTime * 1000f;

    public void UpdateState(float stateT)
    {
        var s = SettingsManager.Settings;
        float scale = s.BarHolderClosedSize + (s.BarHolderOpenSize - s.BarHolderClosedSize) * stateT;
        if (float.IsNaN(scale)) Log.Error("NAN scale!!!");
        Transform.LocalScale = new Vector3(scale, scale, scale);
        if (spineTransform != null && leftHandTransform != null)
            Transform.Position = Vector3.Lerp(spineTransform.Position, leftHandTransform.Position, stateT);
    }

    protected override void OnTriggerEnter(Collider other) => TryCatch(other);

    /// <summary>The catch rule, callable for a contact the engine reports.</summary>
    public bool TryCatch(Collider other)
    {
        var state = GameManager.Instance is { } gm ? gm.CurrentState : GameStates.LoadingLevel;
        if (state is not (GameStates.LevelStarting or GameStates.Gameplay or GameStates.Revived)) return false;
        if (IsAttached) return false;
        if (NowMs - lastDetachedTime < ReleaseGuardMs) return false;
        if (other.Layer != LevelLayers.AttachSensor) return false;
        var grip = other.GetComponent<BarTargetHandler>();
        if (grip == null) return false;
        Bar = grip.Attach(leftHand, rightHand);
        OnAttach?.Invoke(grip);
        return true;
    }

    public void Detach()
    {
        if (Bar is not { } grip) return;
        lastDetachedTime = NowMs;
        grip.Detach();
        OnDetach?.Invoke(grip);
        Bar = null;
    }

    /// <summary>Pulls both hands toward the grip's joints, from nothing at 10 units to full strength at 3.</summary>
    public void MagnetAttractTo(Vector3 spinePos, BarTargetHandler bar)
    {
        float d = Vector3.Distance(spinePos, bar.Transform.Position);
        float k = Highbar.Engine.Tweening.Easing.InQuint(Math.Clamp((10f - d) / 7f, 0f, 1f));
        float dt = TimeManager.DeltaTime;
        float strength = SettingsManager.Settings.CharacterMagnetAttractStrength;
        Pull(leftHand, bar.LeftJointPos, k, dt, strength);
        Pull(rightHand, bar.RightJointPos, k, dt, strength);
    }

    private static void Pull(Rigidbody? hand, Transform? target, float k, float dt, float strength)
    {
        if (hand == null || target == null) return;
        var step = (target.Position - hand.Position) * Math.Clamp(dt * k, 0f, 1f);
        hand.Velocity += step * strength;
    }
}
