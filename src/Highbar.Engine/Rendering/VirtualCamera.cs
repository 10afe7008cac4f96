using System.Numerics;
using Highbar.Engine.Core;

namespace Highbar.Engine.Rendering;

/// <summary>Where a camera stands, where it looks, and its lens.</summary>
public readonly record struct CameraPose(Vector3 Position, Quaternion Rotation, Lens Lens)
{
    public static CameraPose Lerp(CameraPose a, CameraPose b, float t) => new(
        Vector3.Lerp(a.Position, b.Position, t),
        Quaternion.Slerp(a.Rotation, b.Rotation, t),
        Lens.Lerp(a.Lens, b.Lens, t));
}

/// <summary>
/// A framing the real camera can take: it stands at its follow target plus an offset (or at
/// its own transform) and looks at its look-at target plus an offset (or along its own
/// rotation), both eased by damping. The enabled virtual camera of highest priority is live;
/// the <see cref="CameraBrain"/> on the real camera blends to it.
/// </summary>
public sealed class VirtualCamera : Component
{
    private static int activationCounter;

    private CameraPose state;
    private bool hasState;
    // The damping factors of the last update: each is a power, and the frame time and the
    // dampings seldom change. Equal inputs give equal factors (±0 gives the same either way).
    private Vector3 followFactorsFor = new(float.NaN);
    private float followFactorsDt = float.NaN;
    private Vector3 followFactors;
    private float lookFactorFor = float.NaN;
    private float lookFactorDt = float.NaN;
    private float lookFactor;

    public int Priority { get; set; } = 10;

    public Transform? Follow { get; set; }
    public Transform? LookAt { get; set; }

    /// <summary>World-space offset from the follow target to the camera.</summary>
    public Vector3 FollowOffset { get; set; }

    /// <summary>World-space offset from the look-at target to the point looked at.</summary>
    public Vector3 LookAtOffset { get; set; }

    /// <summary>Seconds to close 99 % of the gap to the follow point, per world axis; 0 is rigid.</summary>
    public Vector3 FollowDamping { get; set; } = Vector3.One;

    /// <summary>Seconds to close 99 % of the turn toward the look-at point; 0 is rigid.</summary>
    public float LookAtDamping { get; set; } = 0.5f;

    public Lens Lens { get; set; } = Lens.Default;

    /// <summary>The framing computed this frame.</summary>
    public CameraPose State => hasState ? state : RestPose();

    /// <summary>Later activation wins among equal priorities.</summary>
    internal int ActivationStamp { get; private set; }

    /// <summary>Jumps to the target framing on the next update, without damping (after a teleport).</summary>
    public void Snap() => hasState = false;

    protected override void OnEnable()
    {
        ActivationStamp = ++activationCounter;
        hasState = false;
        VirtualCameraSystem.Get().Add(this);
    }

    protected override void OnDisable() => VirtualCameraSystem.Get().Remove(this);

    private CameraPose RestPose() => new(Transform.Position, Transform.Rotation, Lens);

    internal void UpdateState(float dt)
    {
        // The camera's own place and turn are read only when no target sets them: reading them
        // would work out its world pose, which the new one replaces at once.
        Vector3 position;
        if (Follow is not null && EngineObject.IsAlive(Follow.SceneObject))
        {
            var goal = Follow.Position + FollowOffset;
            position = hasState ? Damp(state.Position, goal, FollowFactors(FollowDamping, dt)) : goal;
        }
        else position = Transform.Position;

        Quaternion rotation = default;
        bool aimed = false;
        if (LookAt is not null && EngineObject.IsAlive(LookAt.SceneObject))
        {
            var toTarget = LookAt.Position + LookAtOffset - position;
            if (toTarget.LengthSquared() > 1e-10f)
            {
                var goal = Transform.LookRotation(toTarget, Vector3.UnitY);
                rotation = hasState ? Quaternion.Slerp(state.Rotation, goal, LookFactor(LookAtDamping, dt)) : goal;
                aimed = true;
            }
        }
        if (!aimed) rotation = Transform.Rotation;

        state = new CameraPose(position, rotation, Lens);
        hasState = true;
        Transform.SetPositionAndRotation(position, rotation);
    }

    /// <summary>Fraction of a gap closed in dt when 99 % is closed in <paramref name="damping"/> seconds.</summary>
    public static float DampFactor(float damping, float dt)
    {
        if (damping <= 1e-5f) return 1;
        if (dt <= 0) return 0;
        return 1 - MathF.Pow(0.01f, dt / damping);
    }

    private static Vector3 Damp(Vector3 current, Vector3 goal, Vector3 factors) => new(
        current.X + (goal.X - current.X) * factors.X,
        current.Y + (goal.Y - current.Y) * factors.Y,
        current.Z + (goal.Z - current.Z) * factors.Z);

    private Vector3 FollowFactors(Vector3 damping, float dt)
    {
        if (damping == followFactorsFor && dt == followFactorsDt) return followFactors;
        followFactorsFor = damping;
        followFactorsDt = dt;
        followFactors = new Vector3(DampFactor(damping.X, dt), DampFactor(damping.Y, dt), DampFactor(damping.Z, dt));
        return followFactors;
    }

    private float LookFactor(float damping, float dt)
    {
        if (damping == lookFactorFor && dt == lookFactorDt) return lookFactor;
        lookFactorFor = damping;
        lookFactorDt = dt;
        lookFactor = DampFactor(damping, dt);
        return lookFactor;
    }
}

/// <summary>The shape of a camera blend over its duration.</summary>
public enum BlendCurve
{
    Cut,
    Linear,
    EaseIn,
    EaseOut,
    EaseInOut,
}

/// <summary>How the real camera moves from one virtual camera to the next.</summary>
public readonly record struct CameraBlend(float Duration, BlendCurve Curve = BlendCurve.EaseInOut)
{
    public static CameraBlend Cut => new(0, BlendCurve.Cut);

    public bool IsCut => Curve == BlendCurve.Cut || Duration <= 0;

    /// <summary>Blend weight of the new camera at progress 0..1.</summary>
    public float Evaluate(float progress)
    {
        float t = Math.Clamp(progress, 0, 1);
        return Curve switch
        {
            BlendCurve.Cut => 1,
            BlendCurve.Linear => t,
            BlendCurve.EaseIn => t * t,
            BlendCurve.EaseOut => 1 - (1 - t) * (1 - t),
            _ => t * t * (3 - 2 * t),
        };
    }
}

/// <summary>A blend for one pair of cameras by name; "*" stands for any camera.</summary>
public sealed record CustomBlend(string From, string To, CameraBlend Blend);
