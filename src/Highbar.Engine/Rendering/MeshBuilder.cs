using System.Numerics;
using Highbar.Engine.Core;

namespace Highbar.Engine.Rendering;

/// <summary>
/// Collects flat-shaded triangles. Winding: a triangle's corners run counter-clockwise when
/// seen from the side its normal points to (x right, y up, looking along +z).
/// </summary>
public sealed class MeshBuilder
{
    private readonly List<Vector3> positions = new();
    private readonly List<Vector3> normals = new();
    private readonly List<Color> colors = new();
    private readonly List<Vector2> uvs = new();
    private readonly List<float> masks = new();

    public Color Color { get; set; } = Color.White;
    public float Mask { get; set; }

    public int VertexCount => positions.Count;

    /// <summary>The normal of the side from which a, b, c run counter-clockwise.</summary>
    public static Vector3 FaceNormal(Vector3 a, Vector3 b, Vector3 c)
    {
        var n = Vector3.Cross(c - a, b - a);
        float len = n.Length();
        return len > 1e-12f ? n / len : Vector3.UnitY;
    }

    public void Triangle(Vector3 a, Vector3 b, Vector3 c) =>
        Triangle(a, b, c, new Vector2(0, 0), new Vector2(1, 0), new Vector2(0, 1));

    public void Triangle(Vector3 a, Vector3 b, Vector3 c, Vector2 ua, Vector2 ub, Vector2 uc)
    {
        var n = FaceNormal(a, b, c);
        Add(a, n, ua);
        Add(b, n, ub);
        Add(c, n, uc);
    }

    /// <summary>A quad a-b-c-d counter-clockwise from its front, as two triangles.</summary>
    public void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d)
    {
        Triangle(a, b, c, new Vector2(0, 1), new Vector2(1, 1), new Vector2(1, 0));
        Triangle(a, c, d, new Vector2(0, 1), new Vector2(1, 0), new Vector2(0, 0));
    }

    private void Add(Vector3 p, Vector3 n, Vector2 uv)
    {
        positions.Add(p);
        normals.Add(n);
        colors.Add(Color);
        uvs.Add(uv);
        masks.Add(Mask);
    }

    public Mesh Build(string name)
    {
        var mesh = new Mesh(name);
        mesh.SetData(positions.ToArray(), normals.ToArray(), colors.ToArray(), uvs.ToArray(), masks.ToArray());
        return mesh;
    }

    /// <summary>Writes the triangles into an existing mesh (regeneration keeps the same object).</summary>
    public void BuildInto(Mesh mesh) =>
        mesh.SetData(positions.ToArray(), normals.ToArray(), colors.ToArray(), uvs.ToArray(), masks.ToArray());

    public void Clear()
    {
        positions.Clear();
        normals.Clear();
        colors.Clear();
        uvs.Clear();
        masks.Clear();
    }
}
