using System.Numerics;
using Highbar.Engine.Core;

namespace Highbar.Engine.Rendering;

/// <summary>
/// Collects flat-shaded triangles. Winding: a triangle's corners run counter-clockwise when
/// seen from the side its normal points to (x right, y up, looking along +z).
/// Vertices go into fixed-size blocks shared by every builder: disposing a builder hands its
/// blocks back, so looks made in bursts while a level loads reuse the same few blocks, and a
/// big mesh never copies its data to grow (growing lists cost twice the mesh in garbage).
/// </summary>
public sealed class MeshBuilder : IDisposable
{
    private struct Vertex
    {
        public Vector3 Position;
        public Vector3 Normal;
        public Color Color;
        public Vector2 Uv;
        public float Mask;
    }

    internal const int BlockSize = 1024;
    // Enough for the biggest looks with room to spare; blocks past it are left to the collector.
    internal const int BlocksKept = 64;
    private static readonly Stack<Vertex[]> spareBlocks = new();

    private List<Vertex[]>? blocks = new();
    private int count;

    internal static int SpareBlockCount
    {
        get { lock (spareBlocks) return spareBlocks.Count; }
    }

    private List<Vertex[]> Blocks => blocks ?? throw new ObjectDisposedException(nameof(MeshBuilder), "the builder gave its blocks away");

    /// <summary>Gives the blocks to the next builders; this one can build no more.</summary>
    public void Dispose()
    {
        if (blocks is null) return;
        ReturnBlocks();
        blocks = null;
    }

    public Color Color { get; set; } = Color.White;
    public float Mask { get; set; }

    public int VertexCount => blocks is null ? throw new ObjectDisposedException(nameof(MeshBuilder), "the builder gave its blocks away") : count;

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
        var list = Blocks;
        int block = count / BlockSize;
        if (block == list.Count) list.Add(TakeBlock());
        ref var v = ref list[block][count % BlockSize];
        v.Position = p;
        v.Normal = n;
        v.Color = Color;
        v.Uv = uv;
        v.Mask = Mask;
        count++;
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
        var list = Blocks;
        var positions = new Vector3[count];
        var normals = new Vector3[count];
        var colors = new Color[count];
        var uvs = new Vector2[count];
        var masks = new float[count];
        for (int i = 0; i < count; i++)
        {
            ref readonly var v = ref list[i / BlockSize][i % BlockSize];
            positions[i] = v.Position;
            normals[i] = v.Normal;
            colors[i] = v.Color;
            uvs[i] = v.Uv;
            masks[i] = v.Mask;
        }
        mesh.SetData(positions, normals, colors, uvs, masks);
    }

    /// <summary>
    /// As <see cref="Build"/>, but a corner equal in every attribute to one of the previous
    /// triangle's (the two halves of a quad share two) is stored once and the triangles are
    /// indexed, when that makes the mesh smaller: a box's 36 corners become 24. The triangles,
    /// their order and every corner's attributes stay as built.
    /// </summary>
    public Mesh BuildShared(string name)
    {
        var mesh = new Mesh(name);
        var list = Blocks;
        int unique = ShareCorners(list, null);
        // A stored vertex is 52 bytes, an index 2: sharing pays once more than 1 corner in 26 is shared.
        if (unique > ushort.MaxValue + 1 || (count - unique) * 26 <= count)
        {
            BuildInto(mesh);
            return mesh;
        }
        var positions = new Vector3[unique];
        var normals = new Vector3[unique];
        var colors = new Color[unique];
        var uvs = new Vector2[unique];
        var masks = new float[unique];
        var indices = new ushort[count];
        ShareCorners(list, indices);
        for (int i = 0, written = 0; i < count; i++)
        {
            if (indices[i] != written) continue; // a shared corner, stored where it first came
            ref readonly var v = ref list[i / BlockSize][i % BlockSize];
            positions[written] = v.Position;
            normals[written] = v.Normal;
            colors[written] = v.Color;
            uvs[written] = v.Uv;
            masks[written] = v.Mask;
            written++;
        }
        mesh.SetData(positions, normals, colors, uvs, masks, indices);
        return mesh;
    }

    /// <summary>The number of corners stored once each is shared with the previous triangle; fills <paramref name="indices"/> when given.</summary>
    private int ShareCorners(List<Vertex[]> list, ushort[]? indices)
    {
        int stored = 0;
        Span<int> previous = stackalloc int[3];
        Span<int> current = stackalloc int[3];
        for (int t = 0; t < count / 3; t++)
        {
            for (int k = 0; k < 3; k++)
            {
                int i = t * 3 + k;
                ref readonly var v = ref list[i / BlockSize][i % BlockSize];
                int at = -1;
                for (int j = 0; t > 0 && j < 3 && at < 0; j++)
                {
                    int p = (t - 1) * 3 + j;
                    if (Same(v, list[p / BlockSize][p % BlockSize])) at = previous[j];
                }
                if (at < 0) at = stored++;
                current[k] = at;
                if (indices is not null) indices[i] = (ushort)at;
            }
            current.CopyTo(previous);
        }
        return stored;
    }

    private static bool Same(in Vertex a, in Vertex b) =>
        a.Position == b.Position && a.Normal == b.Normal && a.Color == b.Color && a.Uv == b.Uv && a.Mask == b.Mask;

    /// <summary>Forgets the triangles so far; the builder goes on with empty data.</summary>
    public void Clear()
    {
        _ = Blocks;
        ReturnBlocks();
    }

    private void ReturnBlocks()
    {
        var list = blocks!;
        lock (spareBlocks)
        {
            for (int i = 0; i < list.Count; i++)
                if (spareBlocks.Count < BlocksKept) spareBlocks.Push(list[i]);
        }
        list.Clear();
        count = 0;
    }

    private static Vertex[] TakeBlock()
    {
        lock (spareBlocks)
            if (spareBlocks.Count > 0) return spareBlocks.Pop();
        return new Vertex[BlockSize];
    }
}
