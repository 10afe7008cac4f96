using System.Runtime.CompilerServices;
using nkast.Aether.Physics2D.Dynamics.Joints;
using ABody = nkast.Aether.Physics2D.Dynamics.Body;
using AJoint = nkast.Aether.Physics2D.Dynamics.Joints.Joint;
using AVec2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Highbar.Engine.Physics;

/// <summary>
/// Rope joints let go of, kept for the next limited grip: every catch makes one per hand, and a
/// new solver joint is about 300 bytes of garbage. The library can take a joint out of its world
/// and add it again but cannot move it to other bodies, so the pool sets the bodies itself and
/// clears the impulse a new joint starts from (the solver warm-starts with it).
/// </summary>
internal sealed class RopeJointPool
{
    private readonly Stack<RopeJoint> spare = new();

    public int SpareCount => spare.Count;

    /// <summary>A rope joint between the bodies, as new: anchors in each body's local space.</summary>
    public RopeJoint Take(ABody a, ABody b, AVec2 anchorA, AVec2 anchorB, float maxLength)
    {
        if (!spare.TryPop(out var rope)) return new RopeJoint(a, b, anchorA, anchorB) { MaxLength = maxLength };
        SetBodyA(rope, a);
        SetBodyB(rope, b);
        rope.LocalAnchorA = anchorA;
        rope.LocalAnchorB = anchorB;
        rope.MaxLength = maxLength;
        Impulse(rope) = 0f;
        return rope;
    }

    /// <summary>Keeps a rope joint that is out of its world; other joints are left to the collector.</summary>
    public void Return(AJoint joint)
    {
        if (joint is not RopeJoint rope || rope.World is not null) return;
        // Let go of the bodies, so a pooled joint does not keep a finished scene's bodies alive.
        SetBodyA(rope, null);
        SetBodyB(rope, null);
        spare.Push(rope);
    }

    [UnsafeAccessor(UnsafeAccessorKind.Method, Name = "set_BodyA")]
    private static extern void SetBodyA(AJoint joint, ABody? body);

    [UnsafeAccessor(UnsafeAccessorKind.Method, Name = "set_BodyB")]
    private static extern void SetBodyB(AJoint joint, ABody? body);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "_impulse")]
    private static extern ref float Impulse(RopeJoint joint);
}
