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
        var mesh = Meshes.Grid(x, z, cell, cell, "Water");
        if (made.Count == Kept) made.RemoveAt(Kept - 1);
        made.Insert(0, (x, z, cell, mesh));
        return mesh;
    }
}
