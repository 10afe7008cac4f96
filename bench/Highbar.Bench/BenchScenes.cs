using System.Numerics;
using Highbar.Engine.Core;
using Highbar.Engine.Physics;

namespace Highbar.Bench;

/// <summary>Pieces of scene more than one physics bench builds.</summary>
internal static class BenchScenes
{
    /// <summary>
    /// A kinematic carrier at <paramref name="top"/> with a chain of hinged capsule links, each
    /// <paramref name="along"/> further on and hinged at <paramref name="anchor"/> to the one before.
    /// </summary>
    public static (Transform Carrier, Transform LastLink) HingedChain(Vector3 top, int links, Vector3 along, CapsuleDirection direction, float linkLength, Vector3 anchor)
    {
        var carrier = new SceneObject("carrier");
        carrier.Transform.Position = top;
        carrier.AddComponent<BoxCollider>().Size = new Vector3(2, 0.1f, 0.1f);
        var previous = carrier.AddComponent<Rigidbody>();
        previous.IsKinematic = true;
        var last = carrier.Transform;
        for (int i = 0; i < links; i++)
        {
            var link = new SceneObject("link" + i);
            link.Transform.Position = top + (i + 1) * along;
            var c = link.AddComponent<CapsuleCollider>();
            c.Direction = direction;
            c.Radius = 0.08f;
            c.Height = linkLength;
            var rb = link.AddComponent<Rigidbody>();
            var hinge = link.AddComponent<HingeJoint>();
            hinge.Anchor = anchor;
            hinge.ConnectedBody = previous;
            previous = rb;
            last = link.Transform;
        }
        return (carrier.Transform, last);
    }
}
