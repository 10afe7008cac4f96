using System.Numerics;
using Highbar.Engine.Physics;

namespace ZelkGames;

/// <summary>A pooled box of a finish stack.</summary>
public sealed class FinishBox : PoolableObject
{
    private Rigidbody? body;

    /// <summary>The box's physics body, looked up on first use.</summary>
    public Rigidbody? RigidbodyComp => body ??= GetComponent<Rigidbody>();

    public override void Init() { }

    /// <summary>Upright and still again, ready for the next stack.</summary>
    public override void CleanUp()
    {
        var b = RigidbodyComp;
        if (b != null) b.Rotation = Quaternion.Identity;
        Transform.Rotation = Quaternion.Identity;
        if (b != null)
        {
            b.Velocity = Vector3.Zero;
            b.AngularVelocity = Vector3.Zero;
        }
    }
}
