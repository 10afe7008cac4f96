using System.Numerics;
using Highbar.Engine.Core;

namespace Highbar.Engine.Rendering;

/// <summary>
/// Vertex data for a renderer: a triangle list with positions, normals, colours, texture
/// coordinates and a per-vertex mask that blends a material's main and second colour.
/// Procedural meshes are flat shaded: a vertex is shared only by triangles of one face.
/// Changing the data bumps <see cref="Version"/> so the backend uploads it again.
/// </summary>
public sealed class Mesh
{
    private Vector3[] positions = Array.Empty<Vector3>();
    // The vertices are positions[firstVertex..firstVertex + vertexCount]: all of the array, unless
    // it is a longer one that meshes share (water grids of one width and nearby lengths).
    private int firstVertex, vertexCount;
    private Vector3[] normals = Array.Empty<Vector3>();
    private Color[] colors = Array.Empty<Color>();
    private Vector2[] uvs = Array.Empty<Vector2>();
    private float[] masks = Array.Empty<float>();
    private ushort[]? indices;
    // The indices drawn: all of them, unless the array is a longer one shared by meshes that draw
    // a first part of it (water grids of one width and different lengths).
    private int indexCount;

    // True while the arrays are another mesh's (see ShareData): the first change copies them.
    private bool sharing;
    // Colours, texture coordinates and masks left out of SetData are common default arrays, at
    // least as long as this mesh (a big grid would otherwise carry 28 bytes a vertex of white,
    // zero and zero): a change to one copies it first.
    private bool defaultColors, defaultUvs, defaultMasks;
    // Normals all straight up (water): a common array too, never changed.
    private bool defaultNormals;

    public Mesh(string name) => Name = name;

    public string Name { get; }

    /// <summary>Grows by one each time the data changes.</summary>
    public int Version { get; private set; }

    public int VertexCount => vertexCount;

    /// <summary>Triangles drawn: indices / 3, or vertices / 3 without indices.</summary>
    public int TriangleCount => (indices is null ? vertexCount : indexCount) / 3;

    public ReadOnlySpan<Vector3> Positions => positions.AsSpan(firstVertex, vertexCount);
    public ReadOnlySpan<Vector3> Normals => normals.AsSpan(0, vertexCount);
    public ReadOnlySpan<Color> Colors => colors.AsSpan(0, vertexCount);
    public ReadOnlySpan<Vector2> Uvs => uvs.AsSpan(0, vertexCount);
    public ReadOnlySpan<float> Masks => masks.AsSpan(0, vertexCount);
    /// <summary>Null for a plain triangle list. A copy when the mesh draws the first part of a shared array: renderers read <see cref="IndexData"/>.</summary>
    public ushort[]? Indices => indices is null || indexCount == indices.Length ? indices : indices.AsSpan(0, indexCount).ToArray();

    /// <summary>The indices drawn, <see cref="TriangleCount"/> * 3 of them; empty for a plain triangle list.</summary>
    public ReadOnlySpan<ushort> IndexData => indices.AsSpan(0, indices is null ? 0 : indexCount);

    public Vector3 BoundsMin { get; private set; }
    public Vector3 BoundsMax { get; private set; }
    public Vector3 BoundsSize => BoundsMax - BoundsMin;

    /// <summary>Replaces the data; every array but positions may be null (filled with defaults).</summary>
    public void SetData(Vector3[] positions, Vector3[]? normals = null, Color[]? colors = null, Vector2[]? uvs = null, float[]? masks = null, ushort[]? indices = null) =>
        Assign(positions, normals, colors, uvs, masks, indices, facingUp: false);

    /// <summary>Like <see cref="SetData(Vector3[], Vector3[], Color[], Vector2[], float[], ushort[])"/> for a mesh whose normals are all +Y.</summary>
    /// <remarks>
    /// The vertices are the <paramref name="count"/> positions from <paramref name="first"/> on, and the
    /// triangles the first <paramref name="indexCount"/> indices: either array may be a longer one that meshes share.
    /// </remarks>
    internal void SetDataFacingUp(Vector3[] positions, int first, int count, Vector2[]? uvs, ushort[] indices, int indexCount)
    {
        if (first < 0 || count < 0 || first + count > positions.Length)
            throw new ArgumentException($"mesh '{Name}': vertices {first}..{first + count} of {positions.Length}");
        Assign(positions, null, null, uvs, null, indices, facingUp: true, indexCount, first, count);
    }

    private void Assign(Vector3[] positions, Vector3[]? normals, Color[]? colors, Vector2[]? uvs, float[]? masks, ushort[]? indices, bool facingUp,
        int indexCount = -1, int first = 0, int count = -1)
    {
        if (indices is not null && indexCount < 0) indexCount = indices.Length;
        if (indices is not null && indexCount > indices.Length)
            throw new ArgumentException($"mesh '{Name}': {indexCount} indices drawn of {indices.Length}");
        ArgumentNullException.ThrowIfNull(positions);
        int n = count < 0 ? positions.Length : count;
        if (n > ushort.MaxValue + 1 && indices is not null)
            throw new ArgumentException($"mesh '{Name}' has {n} vertices; indexed meshes hold at most 65536");
        Check(normals, n, nameof(normals));
        Check(colors, n, nameof(colors));
        Check(uvs, n, nameof(uvs));
        Check(masks, n, nameof(masks));
        if (indices is not null)
        {
            if (indexCount % 3 != 0) throw new ArgumentException($"mesh '{Name}': index count {indexCount} is not a multiple of 3");
            foreach (var i in indices.AsSpan(0, indexCount))
                if (i >= n) throw new ArgumentException($"mesh '{Name}': index {i} is past the {n} vertices");
        }
        else if (n % 3 != 0)
        {
            throw new ArgumentException($"mesh '{Name}': {n} vertices do not make whole triangles");
        }

        sharing = false;
        this.positions = positions;
        firstVertex = first;
        vertexCount = n;
        this.normals = facingUp ? MeshDefaults.Ups(n) : normals ?? new Vector3[n];
        defaultNormals = facingUp;
        this.colors = colors ?? MeshDefaults.Whites(n);
        this.uvs = uvs ?? MeshDefaults.Zeros<Vector2>(n);
        this.masks = masks ?? MeshDefaults.Zeros<float>(n);
        defaultColors = colors is null;
        defaultUvs = uvs is null;
        defaultMasks = masks is null;
        this.indices = indices;
        this.indexCount = indices is null ? 0 : indexCount;
        if (normals is null && !facingUp) RecalculateFlatNormals();
        RecalculateBounds();
        Version++;
    }

    /// <summary>
    /// Takes <paramref name="source"/>'s data without copying it, for meshes many objects make alike;
    /// this mesh copies the data before it changes any of it. The source must not change its data.
    /// </summary>
    internal void ShareData(Mesh source)
    {
        positions = source.positions;
        firstVertex = source.firstVertex;
        vertexCount = source.vertexCount;
        normals = source.normals;
        defaultNormals = source.defaultNormals;
        colors = source.colors;
        uvs = source.uvs;
        masks = source.masks;
        indices = source.indices;
        indexCount = source.indexCount;
        defaultColors = source.defaultColors;
        defaultUvs = source.defaultUvs;
        defaultMasks = source.defaultMasks;
        BoundsMin = source.BoundsMin;
        BoundsMax = source.BoundsMax;
        sharing = true;
        Version++;
    }

    private void OwnData()
    {
        if (!sharing) return;
        positions = Positions.ToArray();
        firstVertex = 0;
        if (!defaultNormals) normals = (Vector3[])normals.Clone();
        // Common defaults stay common: they are copied only when they change.
        if (!defaultColors) colors = (Color[])colors.Clone();
        if (!defaultUvs) uvs = (Vector2[])uvs.Clone();
        if (!defaultMasks) masks = (float[])masks.Clone();
        indices = indices?.AsSpan(0, indexCount).ToArray();
        sharing = false;
    }

    private void OwnColors()
    {
        OwnData();
        if (!defaultColors) return;
        colors = colors.AsSpan(0, vertexCount).ToArray();
        defaultColors = false;
    }

    private void OwnMasks()
    {
        OwnData();
        if (!defaultMasks) return;
        masks = masks.AsSpan(0, vertexCount).ToArray();
        defaultMasks = false;
    }

    /// <summary>Colours every vertex alike (procedural meshes come out white).</summary>
    public void SetColor(Color color)
    {
        OwnColors();
        Array.Fill(colors, color);
        Version++;
    }

    /// <summary>Sets the mask of every vertex whose normal leans toward the direction (dot above the threshold).</summary>
    public void SetMaskWhereFacing(Vector3 direction, float mask, float threshold = 0.5f)
    {
        OwnMasks();
        var d = Vector3.Normalize(direction);
        for (int i = 0; i < vertexCount; i++)
            if (Vector3.Dot(normals[i], d) > threshold) masks[i] = mask;
        Version++;
    }

    public void SetMask(float mask)
    {
        OwnMasks();
        Array.Fill(masks, mask);
        Version++;
    }

    private void RecalculateFlatNormals()
    {
        int triangles = TriangleCount;
        var p = Positions;
        for (int t = 0; t < triangles; t++)
        {
            int a = Index(t * 3), b = Index(t * 3 + 1), c = Index(t * 3 + 2);
            var n = MeshBuilder.FaceNormal(p[a], p[b], p[c]);
            normals[a] = normals[b] = normals[c] = n;
        }
    }

    private int Index(int i) => indices is null ? i : indices[i];

    private void RecalculateBounds()
    {
        var all = Positions;
        if (all.Length == 0)
        {
            BoundsMin = BoundsMax = Vector3.Zero;
            return;
        }
        var min = all[0];
        var max = all[0];
        foreach (var p in all)
        {
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
        BoundsMin = min;
        BoundsMax = max;
    }

    private void Check<T>(T[]? array, int n, string what)
    {
        if (array is not null && array.Length != n)
            throw new ArgumentException($"mesh '{Name}': {what} has {array.Length} entries for {n} vertices");
    }

    public override string ToString() => $"Mesh '{Name}' ({TriangleCount} triangles)";
}

/// <summary>The common default arrays meshes take for data they were given none of; they only grow.</summary>
internal static class MeshDefaults
{
    private static readonly object gate = new();
    private static Color[] whites = Array.Empty<Color>();
    private static Vector3[] ups = Array.Empty<Vector3>();

    public static Color[] Whites(int n)
    {
        lock (gate)
        {
            if (whites.Length < n)
            {
                // Rounded up, so that meshes of a few nearby sizes share one.
                whites = new Color[(int)System.Numerics.BitOperations.RoundUpToPowerOf2((uint)Math.Max(n, 64))];
                Array.Fill(whites, Color.White);
            }
            return whites;
        }
    }

    public static Vector3[] Ups(int n)
    {
        lock (gate)
        {
            if (ups.Length < n)
            {
                ups = new Vector3[(int)System.Numerics.BitOperations.RoundUpToPowerOf2((uint)Math.Max(n, 64))];
                Array.Fill(ups, Vector3.UnitY);
            }
            return ups;
        }
    }

    public static T[] Zeros<T>(int n) where T : struct
    {
        lock (gate)
        {
            if (ZeroArray<T>.Value.Length < n)
                ZeroArray<T>.Value = new T[(int)System.Numerics.BitOperations.RoundUpToPowerOf2((uint)Math.Max(n, 64))];
            return ZeroArray<T>.Value;
        }
    }

    private static class ZeroArray<T>
    {
        public static T[] Value = Array.Empty<T>();
    }
}
