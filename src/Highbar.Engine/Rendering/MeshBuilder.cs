using System.Numerics;
using Highbar.Engine.Core;

namespace Highbar.Engine.Rendering;

/// <summary>
/// Collects flat-shaded triangles. Winding: a triangle's corners run counter-clockwise when
/// seen from the side its normal points to (x right, y up, looking along +z).
/// Disposing a builder hands its lists, grown to size, to the next builder: looks are made
/// in bursts while a level loads, and regrowing the lists for every mesh was most of the garbage.
/// </summary>
public sealed class MeshBuilder : IDisposable
{
    private sealed class Lists
    {
        public readonly List<Vector3> Positions = new();
        public readonly List<Vector3> Normals = new();
        public readonly List<Color> Colors = new();
        public readonly List<Vector2> Uvs = new();
        public readonly List<float> Masks = new();

        public void Clear()
        {
            Positions.Clear();
            Normals.Clear();
            Colors.Clear();
            Uvs.Clear();
            Masks.Clear();
        }
    }

    // A few are enough: a model draws with a handful of materials at once.
    private const int SpareKept = 8;
    private static readonly Stack<Lists> spare = new();

    private Lists? lists;

    public MeshBuilder()
    {
        lock (spare) lists = spare.Count > 0 ? spare.Pop() : null;
        lists ??= new Lists();
    }

    private Lists Data => lists ?? throw new ObjectDisposedException(nameof(MeshBuilder), "the builder gave its lists away");

    /// <summary>Gives the lists to the next builder; this one can build no more.</summary>
    public void Dispose()
    {
        if (lists is null) return;
        lists.Clear();
        lock (spare)
            if (spare.Count < SpareKept) spare.Push(lists);
        lists = null;
    }

    public Color Color { get; set; } = Color.White;
    public float Mask { get; set; }

    public int VertexCount => Data.Positions.Count;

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
        var d = Data;
        d.Positions.Add(p);
        d.Normals.Add(n);
        d.Colors.Add(Color);
        d.Uvs.Add(uv);
        d.Masks.Add(Mask);
    }

    public Mesh Build(string name)
    {
        var mesh = new Mesh(name);
        BuildInto(mesh);
        return mesh;
    }

    /// <summary>Writes the triangles into an existing mesh (regeneration keeps the same object).</summary>
    public void BuildInto(Mesh mesh)
    {
        var d = Data;
        mesh.SetData(d.Positions.ToArray(), d.Normals.ToArray(), d.Colors.ToArray(), d.Uvs.ToArray(), d.Masks.ToArray());
    }

    public void Clear() => Data.Clear();
}
