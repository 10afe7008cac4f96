using System.Numerics;
using Highbar.Engine.Core;

namespace Highbar.Engine.Physics;

/// <summary>Where two colliders touch, seen from one of them.</summary>
public readonly record struct ContactPoint(Vector3 Point, Vector3 Normal, Collider ThisCollider, Collider OtherCollider);

/// <summary>
/// A collision as one side sees it. The engine reuses one instance for every call, so read what
/// you need during the call and keep copies, not the object.
/// </summary>
public sealed class Collision
{
    internal Collision() { }

    /// <summary>The other collider.</summary>
    public Collider Collider { get; internal set; } = null!;

    /// <summary>The other collider's body, if it has one.</summary>
    public Rigidbody? Rigidbody => Collider.AttachedRigidbody;

    public SceneObject SceneObject => Collider.SceneObject;

    public Transform Transform => Collider.Transform;

    /// <summary>This side's velocity minus the other side's, at the first point of contact.</summary>
    public Vector3 RelativeVelocity { get; internal set; }

    /// <summary>The first point of contact; its normal points from the other collider toward this one.</summary>
    public ContactPoint Contact { get; internal set; }

    public ContactPoint GetContact(int index) =>
        index == 0 ? Contact : throw new ArgumentOutOfRangeException(nameof(index), index, "a collision reports one contact point");

    public int ContactCount => 1;
}

/// <summary>The nearest thing a ray met.</summary>
public struct RaycastHit
{
    public Collider Collider;
    public Vector3 Point;
    public Vector3 Normal;
    public float Distance;

    public readonly Rigidbody? Rigidbody => Collider?.AttachedRigidbody;
    public readonly Transform? Transform => Collider?.Transform;
}
