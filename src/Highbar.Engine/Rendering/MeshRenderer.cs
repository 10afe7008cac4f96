using Highbar.Engine.Core;

namespace Highbar.Engine.Rendering;

/// <summary>
/// Draws a mesh with a shared material at its object's transform. Renderers that share the
/// mesh and the material are drawn together in one instanced batch.
/// </summary>
public sealed class MeshRenderer : Component
{
    public Mesh? Mesh { get; set; }

    /// <summary>The shared material: changing it changes every renderer that uses it.</summary>
    public Material? Material { get; set; }

    /// <summary>Multiplies the material colour for this renderer alone (keeps batching).</summary>
    public Color Tint { get; set; } = Color.White;

    /// <summary>World-space box of the mesh under the transform (corners transformed), for sizing and culling.</summary>
    public (System.Numerics.Vector3 Min, System.Numerics.Vector3 Max) WorldBounds()
    {
        if (Mesh is null) return (Transform.Position, Transform.Position);
        var m = Transform.LocalToWorldMatrix;
        var lo = Mesh.BoundsMin;
        var hi = Mesh.BoundsMax;
        var min = new System.Numerics.Vector3(float.MaxValue);
        var max = new System.Numerics.Vector3(float.MinValue);
        for (int i = 0; i < 8; i++)
        {
            var corner = new System.Numerics.Vector3((i & 1) == 0 ? lo.X : hi.X, (i & 2) == 0 ? lo.Y : hi.Y, (i & 4) == 0 ? lo.Z : hi.Z);
            var w = System.Numerics.Vector3.Transform(corner, m);
            min = System.Numerics.Vector3.Min(min, w);
            max = System.Numerics.Vector3.Max(max, w);
        }
        return (min, max);
    }

    protected override void OnEnable() => RenderSystem.Get().MeshRenderers.Add(this);

    protected override void OnDisable() => RenderSystem.Get().MeshRenderers.Remove(this);
}
