using Highbar.Engine.Physics;

namespace Highbar.Engine.Ragdoll;

/// <summary>
/// Drives one hinge of the figure toward its animated angle. Its weight scales it on top of the
/// puppet's muscle weight; the game slackens the arm muscles this way as a hand nears a bar.
/// </summary>
public sealed class Muscle
{
    internal Muscle(int part, RagdollPart description, Rigidbody body, Rigidbody parentBody, HingeJoint hinge, float holdingTorque)
    {
        Part = part;
        Description = description;
        Body = body;
        ParentBody = parentBody;
        Hinge = hinge;
        HoldingTorque = holdingTorque;
    }

    public int Part { get; }
    public RagdollPart Description { get; }
    public string Name => Description.Name;
    public MuscleGroup Group => Description.Group;
    public Rigidbody Body { get; }
    public Rigidbody ParentBody { get; }
    public HingeJoint Hinge { get; }

    /// <summary>0..1 on top of the puppet's muscle weight.</summary>
    public float Weight
    {
        get => weight;
        set => weight = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 1f;
    }

    /// <summary>The torque that holds the heavier side of this joint level against gravity (the unit of strength).</summary>
    public float HoldingTorque { get; }

    /// <summary>The joint angle (radians about +x, child relative to parent) at the last physics step.</summary>
    public float Angle { get; internal set; }

    /// <summary>The animated angle it pulled toward at the last physics step.</summary>
    public float TargetAngle { get; internal set; }

    private float weight = 1f;

    internal float lastTarget;
    internal bool hasLastTarget;
    internal float limitOffset = float.NaN; // joint angle at which the solver's hinge reads 0
}
