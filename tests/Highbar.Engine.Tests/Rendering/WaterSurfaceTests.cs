/*
 * Checks the grid mesh a WaterSurface builds from its grid size and cell size. Settings take
 * effect through Regenerate, which keeps the same Mesh object and raises its version. Waters of
 * matching sizes share grid data behind their separate meshes, so the tests cover both the saving
 * and the independence: a change to one mesh mustn't reach another. The last test compares the
 * indexed grid with the flat one from Meshes.Grid, corner by corner.
 */
using System.Numerics;
using Highbar.Engine.Core;
using Highbar.Engine.Rendering;

namespace Highbar.Engine.Tests.Rendering;

public class WaterSurfaceTests : EngineTest
{
    [Fact]
    public void Regenerating_rebuilds_the_same_mesh_at_the_new_grid_size()
    {
        var water = new SceneObject("Water").AddComponent<WaterSurface>();
        var renderer = water.GetComponent<MeshRenderer>();
        Assert.NotNull(renderer);
        Assert.Same(water.Mesh, renderer!.Mesh);
        Assert.Same(water.Material, renderer.Material);
        // The version is compared later because the Mesh object stays the same, so identity alone
        // can't tell that its data changed.
        int version = water.Mesh.Version;

        water.GridSizeZ = 37; // a level 36.4 long, rounded up
        water.GridSizeX = 20;
        water.Regenerate();

        Assert.Same(water.Mesh, renderer.Mesh);
        Assert.True(water.Mesh.Version > version, "the backend must see the new data");
        // Two triangles to a cell: 2 * 37 * 20 = 1480. The bounds below equal the cell counts
        // because a cell is one unit wide by default.
        Assert.Equal(2 * 37 * 20, water.Mesh.TriangleCount);
        Assert.Equal(37f, water.Mesh.BoundsSize.Z, 4);
        Assert.Equal(20f, water.Mesh.BoundsSize.X, 4);
    }

    [Fact]
    public void A_grid_size_below_one_still_makes_one_cell()
    {
        var water = new SceneObject("Water").AddComponent<WaterSurface>();
        water.GridSizeX = 0;
        // Zero and a negative count are both raised to 1, giving one cell of two triangles.
        water.GridSizeZ = -3;
        water.Regenerate();
        Assert.Equal(2, water.Mesh.TriangleCount);
    }

    private static WaterSurface Water(int x, int z)
    {
        var water = new SceneObject("Water").AddComponent<WaterSurface>();
        water.GridSizeX = x;
        water.GridSizeZ = z;
        water.Regenerate();
        return water;
    }

    [Fact]
    public void A_second_water_of_the_same_size_takes_the_grid_without_making_it_again()
    {
        // This water is thrown away, but making it pays for the shared 30 by 40 grid and for
        // first-use costs, which would otherwise be counted against the second.
        _ = Water(30, 40);
        long before = GC.GetAllocatedBytesForCurrentThread();
        var second = Water(30, 40);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        // The grid's data alone is over 70 kB; the object and its components are a few.
        Assert.InRange(bytes, 0, 16_000);
        Assert.Equal(2 * 30 * 40, second.Mesh.TriangleCount);
        Assert.Equal(40f, second.Mesh.BoundsSize.Z, 4);
    }

    public static TheoryData<string, Action<Mesh>> Changes => new()
    {
        { "mask", m => m.SetMask(1f) },
        { "mask facing up", m => m.SetMaskWhereFacing(Vector3.UnitY, 1f) },
        { "colour", m => m.SetColor(Color.Red) },
    };

    /// <summary>
    /// The change text only labels a failure; the action does the work. Both waters share a grid,
    /// so a write made in place would show up in b as a new mask or colour.
    /// </summary>
    [Theory]
    [MemberData(nameof(Changes))]
    public void Changing_one_waters_mesh_leaves_the_other_of_the_same_size_as_it_was(string change, Action<Mesh> apply)
    {
        var a = Water(6, 7);
        var b = Water(6, 7);
        int version = b.Mesh.Version;
        apply(a.Mesh);
        Assert.True(a.Mesh.Version > version, change);
        Assert.Equal(0f, b.Mesh.Masks[0]);
        Assert.Equal(Color.White, b.Mesh.Colors[0]);
        Assert.Equal(version, b.Mesh.Version);
        // Told the same, the other changes alike.
        apply(b.Mesh);
        // Changing b after a must start from the untouched grid and reach the same mask.
        Assert.Equal(a.Mesh.Masks[0], b.Mesh.Masks[0]);
    }

    [Theory]
    [InlineData(3, 2, 1f, 0)]
    [InlineData(20, 37, 1f, 0)]
    [InlineData(5, 4, 0.5f, 0)]
    [InlineData(7, 9, 1f, 90)] // after a longer water as wide, whose triangles it shares
    [InlineData(7, 9, 1f, 3)] // after a shorter one, whose triangles are too few
    [InlineData(7, 9, 1f, 91)] // after a longer one with corners in step, whose middle rows it takes
    [InlineData(6, 5, 0.3f, 0)] // a cell whose longer grids' corners do not come out the same to the bit
    public void The_water_grid_draws_the_flat_grids_triangles_over_shared_corners(int x, int z, float cell, int otherLength)
    {
        // The other water goes first so that its grid is there to be reused, in part or in whole,
        // when the tested one is built; 0 leaves this step out.
        if (otherLength > 0) _ = Water(x, otherLength);
        var water = new SceneObject("Water").AddComponent<WaterSurface>();
        water.GridSizeX = x;
        water.GridSizeZ = z;
        water.CellSize = cell;
        water.Regenerate();
        var flat = Meshes.Grid(x, z, cell, cell);
        var mesh = water.Mesh;
        // Neighbouring cells share corners: 3 by 2 cells need 4 * 3 = 12 vertices, while the flat
        // grid lists 2 * 6 * 3 = 36 triangle corners.
        Assert.Equal((x + 1) * (z + 1), mesh.VertexCount);
        Assert.Equal(z * cell, mesh.BoundsSize.Z, 4);
        Assert.Equal(0f, (mesh.BoundsMin.Z + mesh.BoundsMax.Z) / 2, 4);
        Assert.Equal(flat.TriangleCount, mesh.TriangleCount);
        var idx = mesh.Indices!;
        Assert.Equal(mesh.TriangleCount * 3, idx.Length);
        // Indices and IndexData must agree in length and content, even where the triangles come
        // from a longer water.
        Assert.True(idx.AsSpan().SequenceEqual(mesh.IndexData));
        for (int i = 0; i < idx.Length; i++)
        {
            // Corner i of the flat grid is matched with the vertex that index i names, so triangle
            // order and winding are checked too. The tolerance allows for cell sizes such as 0.3
            // that round differently.
            Assert.True(Vector3.Distance(flat.Positions[i], mesh.Positions[idx[i]]) < 1e-4f, $"corner {i}");
            Assert.Equal(Vector3.UnitY, mesh.Normals[idx[i]]);
        }
    }
}
