using System.Numerics;
using Highbar.Engine.Core;

namespace ZelkGames;

/// <summary>
/// A bar that bends in the middle: two halves run from the bar's ends to a bone, re-aimed each
/// late update, so moving the bone bends the bar without rebuilding a mesh.
/// </summary>
public sealed class BarBendRig : Component
{
#pragma warning disable IDE1006
    public Transform? bone;
    /// <summary>The halves, each a unit-long piece along its local y centred on its origin.</summary>
    public Transform? leftHalf, rightHalf;
    /// <summary>Half the bar's length along x.</summary>
    public float halfLength = 1.2f;
    /// <summary>The bar's thickness (the halves' x and z scale).</summary>
    public float thickness = 0.12f;
#pragma warning restore IDE1006

    protected override void OnLateUpdate()
    {
        if (bone == null) return;
        var middle = bone.LocalPosition;
        Span(leftHalf, new Vector3(halfLength, 0f, 0f), middle);
        Span(rightHalf, new Vector3(-halfLength, 0f, 0f), middle);
    }

    private void Span(Transform? half, Vector3 end, Vector3 middle)
    {
        if (half == null) return;
        var along = middle - end;
        float length = along.Length();
        if (length < 1e-5f) return;
        half.LocalPosition = (end + middle) * 0.5f;
        half.LocalRotation = FromUp(along / length);
        half.LocalScale = new Vector3(thickness, length, thickness);
    }

    /// <summary>The turn that takes +y onto <paramref name="direction"/>.</summary>
    private static Quaternion FromUp(Vector3 direction)
    {
        var axis = Vector3.Cross(Vector3.UnitY, direction);
        float dot = Vector3.Dot(Vector3.UnitY, direction);
        float s = axis.Length();
        if (s < 1e-6f) return dot > 0 ? Quaternion.Identity : Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI);
        return Quaternion.CreateFromAxisAngle(axis / s, MathF.Atan2(s, dot));
    }
}
