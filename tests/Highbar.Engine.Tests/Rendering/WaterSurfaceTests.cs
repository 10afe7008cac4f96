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
        int version = water.Mesh.Version;

        water.GridSizeZ = 37; // a level 36.4 long, rounded up
        water.GridSizeX = 20;
        water.Regenerate();

        Assert.Same(water.Mesh, renderer.Mesh);
        Assert.True(water.Mesh.Version > version, "the backend must see the new data");
        Assert.Equal(2 * 37 * 20, water.Mesh.TriangleCount);
        Assert.Equal(37f, water.Mesh.BoundsSize.Z, 4);
        Assert.Equal(20f, water.Mesh.BoundsSize.X, 4);
    }

    [Fact]
    public void A_grid_size_below_one_still_makes_one_cell()
    {
        var water = new SceneObject("Water").AddComponent<WaterSurface>();
        water.GridSizeX = 0;
        water.GridSizeZ = -3;
        water.Regenerate();
        Assert.Equal(2, water.Mesh.TriangleCount);
    }
}
