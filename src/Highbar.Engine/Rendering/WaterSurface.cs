using System.Numerics;
using Highbar.Engine.Core;

namespace Highbar.Engine.Rendering;

/// <summary>
/// A flat low-poly water grid, centred on its object, drawn with a water material (waves
/// and the fresnel edge are the shader's). Change the grid size, then call
/// <see cref="Regenerate"/>; the mesh object stays the same, its data is replaced.
/// Water of the same size shares one grid's data: each game scene makes its water anew.
/// </summary>
public sealed class WaterSurface : Component
{
    private MeshRenderer? meshRenderer;

    /// <summary>Cells across (x).</summary>
    public int GridSizeX { get; set; } = 20;

    /// <summary>Cells along the course (z).</summary>
    public int GridSizeZ { get; set; } = 20;

    /// <summary>Edge of one cell in world units.</summary>
    public float CellSize { get; set; } = 1f;

    public Mesh Mesh { get; } = new("Water");

    /// <summary>The water look; defaults to a fresh water material.</summary>
    public Material Material { get; set; } = DefaultMaterial();

    public MeshRenderer Renderer => meshRenderer ?? throw new InvalidOperationException("the water surface is not created yet");

    public static Material DefaultMaterial()
    {
        var m = new Material("Water", ShaderKind.Water) { Color = new Color(0.45f, 0.8f, 1f) };
        m.SetColor(MaterialProperty.FresColor, new Color(0.1f, 0.35f, 0.6f));
        m.SetFloat("_WaveHeight", 0.15f);
        m.SetFloat("_WaveSpeed", 1f);
        m.SetFloat("_WaveLength", 4f);
        return m;
    }

    protected override void OnCreate()
    {
        meshRenderer = GetComponent<MeshRenderer>() ?? SceneObject.AddComponent<MeshRenderer>();
        Regenerate();
    }

    /// <summary>Rebuilds the grid at the current size (at least one cell each way).</summary>
    public void Regenerate()
    {
        int x = Math.Max(1, GridSizeX), z = Math.Max(1, GridSizeZ);
        float cell = CellSize > 1e-4f ? CellSize : 1f;
        Mesh.ShareData(WaterGrids.Get(x, z, cell));
        if (meshRenderer is not null)
        {
            meshRenderer.Mesh = Mesh;
            meshRenderer.Material = Material;
        }
    }
}

/// <summary>The last few water grids made, most recent first.</summary>
internal static class WaterGrids
{
    /// <summary>
    /// The grid's triangles over shared corners: water is flat and faces up everywhere, so its
    /// triangles need no vertices of their own (a sixth of the data). The water shader reads
    /// neither texture coordinates nor normals, so the grid has no coordinates of its own (the
    /// common zeros) and its normals are the common up ones. The triangles of a grid are the first
    /// rows of those of any longer grid as wide, so grids of one width draw from one index array
    /// (a level's water is as long as the level); and a grid's corners, centred, are the middle rows
    /// of those of a grid as wide and longer by an even number of rows, so those share one array of
    /// corners too. Too large a grid for 16-bit indices is made flat shaded.
    /// </summary>
    internal static Mesh Make(int cellsX, int cellsZ, float cell)
    {
        int columns = cellsX + 1;
        int n = columns * (cellsZ + 1);
        if (n > ushort.MaxValue + 1) return Meshes.Grid(cellsX, cellsZ, cell, cell, "Water");
        var pos = Corners(cellsX, cellsZ, cell, out int first);
        var mesh = new Mesh("Water");
        mesh.SetDataFacingUp(pos, first, n, null, Rows(cellsX, cellsZ), cellsX * cellsZ * 6);
        return mesh;
    }

    private static Vector3 Corner(int i, int j, int cellsX, int cellsZ, float cell) =>
        new(-cellsX * cell / 2 + i * cell, 0, -cellsZ * cell / 2 + j * cell);

    private static readonly Dictionary<(int X, int Parity, float Cell), (int Rows, Vector3[] Corners)> cornersBy = new();

    /// <summary>
    /// The grid's corners row by row from <paramref name="first"/> on: the middle rows of a longer grid's
    /// when they come out the same to the bit (they do for whole and half cells), else an array of its own.
    /// </summary>
    private static Vector3[] Corners(int cellsX, int cellsZ, float cell, out int first)
    {
        int columns = cellsX + 1;
        var key = (cellsX, cellsZ & 1, cell);
        if (!cornersBy.TryGetValue(key, out var made) || made.Rows < cellsZ)
        {
            // Made in steps of rows, keeping the parity, so that nearby lengths find theirs made.
            int rows = (cellsZ + RowStep - 1) / RowStep * RowStep;
            if (((rows - cellsZ) & 1) != 0) rows++;
            var corners = new Vector3[(rows + 1) * columns];
            for (int j = 0, k = 0; j <= rows; j++)
                for (int i = 0; i < columns; i++, k++) corners[k] = Corner(i, j, cellsX, rows, cell);
            cornersBy[key] = made = (rows, corners);
        }
        int skip = (made.Rows - cellsZ) / 2;
        bool same = true;
        for (int j = 0; j <= cellsZ && same; j++)
            for (int i = 0; i < columns && same; i++)
                same = Bits(made.Corners[(skip + j) * columns + i]) == Bits(Corner(i, j, cellsX, cellsZ, cell));
        if (same)
        {
            first = skip * columns;
            return made.Corners;
        }
        var own = new Vector3[(cellsZ + 1) * columns];
        for (int j = 0, k = 0; j <= cellsZ; j++)
            for (int i = 0; i < columns; i++, k++) own[k] = Corner(i, j, cellsX, cellsZ, cell);
        first = 0;
        return own;
    }

    private static (int, int, int) Bits(Vector3 v) =>
        (BitConverter.SingleToInt32Bits(v.X), BitConverter.SingleToInt32Bits(v.Y), BitConverter.SingleToInt32Bits(v.Z));

    // Rows are made in steps, so that levels of nearby lengths find theirs made.
    private const int RowStep = 64;
    private static readonly Dictionary<int, ushort[]> rowsByWidth = new();

    /// <summary>The triangles of at least <paramref name="cellsZ"/> rows of cells, <paramref name="cellsX"/> wide.</summary>
    private static ushort[] Rows(int cellsX, int cellsZ)
    {
        int perRow = cellsX * 6;
        if (rowsByWidth.TryGetValue(cellsX, out var made) && made.Length >= cellsZ * perRow) return made;
        int columns = cellsX + 1;
        // Every corner of the rows made must have a 16-bit index; the grid asked for fits already.
        int rows = Math.Max(cellsZ, Math.Min((cellsZ + RowStep - 1) / RowStep * RowStep, (ushort.MaxValue + 1) / columns - 1));
        var idx = new ushort[rows * perRow];
        int t = 0;
        for (int z = 0; z < rows; z++)
        {
            for (int x = 0; x < cellsX; x++)
            {
                int a = z * columns + x, b = a + 1, c = a + columns + 1, d = a + columns;
                // Alternate the diagonal so the low-poly facets read as a pattern, not stripes.
                if (((x + z) & 1) == 0)
                {
                    Triangle(columns, idx, ref t, a, d, c);
                    Triangle(columns, idx, ref t, a, c, b);
                }
                else
                {
                    Triangle(columns, idx, ref t, a, d, b);
                    Triangle(columns, idx, ref t, b, d, c);
                }
            }
        }
        rowsByWidth[cellsX] = idx;
        return idx;
    }

    private static void Triangle(int columns, ushort[] idx, ref int t, int a, int b, int c)
    {
        // Up-facing: counter-clockwise seen from above (the turn is the same at any cell size).
        if (MeshBuilder.FaceNormal(Corner(a, columns), Corner(b, columns), Corner(c, columns)).Y < 0) (b, c) = (c, b);
        idx[t++] = (ushort)a;
        idx[t++] = (ushort)b;
        idx[t++] = (ushort)c;
    }

    private static Vector3 Corner(int k, int columns) => new(k % columns, 0, k / columns);

    private const int Kept = 4;
    private static readonly List<(int X, int Z, float Cell, Mesh Mesh)> made = new(Kept);

    public static Mesh Get(int x, int z, float cell)
    {
        for (int i = 0; i < made.Count; i++)
        {
            var g = made[i];
            if (g.X != x || g.Z != z || g.Cell != cell) continue;
            made.RemoveAt(i);
            made.Insert(0, g);
            return g.Mesh;
        }
        var mesh = Make(x, z, cell);
        if (made.Count == Kept) made.RemoveAt(Kept - 1);
        made.Insert(0, (x, z, cell, mesh));
        return mesh;
    }
}
