/*
 * Checks the floors laid under a level: a solid slab, a sheet of water and a row of buildings. As
 * with the backgrounds, the level and the floor are put together inside a Construct scope and the
 * layout is read after one frame, except where the water is resized by a direct call. The slab and
 * the water reach 10 units past each platform. The building row instead fills the space between
 * the platforms, stepping by each building's length plus the spacing. The helpers below build the
 * water and the building prototypes these floors need.
 */
using System.Numerics;
using Highbar.Engine.Core;
using Highbar.Engine.Physics;
using Highbar.Engine.Rendering;
using ZelkGames;
using static Highbar.Game.Tests.scenery.LevelFixture;

namespace Highbar.Game.Tests.scenery.backgrounds;

public class FloorTests : GameTest
{
    [Fact]
    public void A_slab_spans_the_platforms_and_ten_units_more_at_each_end()
    {
        HardFloor floor;
        using (Runtime.Construct())
        {
            var level = Level(0f, 50f);
            floor = new SceneObject("floor", level.Transform).AddComponent<HardFloor>();
            floor.floorWidth = 33f;
        }
        Frame();
        // Measured between the platforms, not their points: from 0 - 10 to 50 + 10 is 70 long.
        // Using the finish point at 53.5 would give 73.5.
        Assert.Equal(new Vector3(0f, 0f, -10f), floor.Transform.LocalPosition);
        Assert.Equal(new Vector3(33f, 2f, 70f), floor.Transform.LocalScale);
    }

    [Fact]
    public void Water_is_placed_and_sized_to_the_padded_course()
    {
        WaterFloor floor;
        using (Runtime.Construct())
        {
            var level = Level(0f, 50f);
            floor = new SceneObject("floor", level.Transform).AddComponent<WaterFloor>();
            floor.waterDepth = 30f;
            floor.startDepth = 5f;
            floor.waterLevel = -0.5f;
            floor.widthPadding = 10f;
            floor.water = Water(floor.Transform);
        }
        Frame();
        var water = floor.water!;
        // Z is the middle of the course, 0 to 50, and Y is the water level. The grid is 50 + 2 ×
        // 10 = 70 long, and the sensor is stretched to match along Z only.
        Assert.Equal(new Vector3(5f, -0.5f, 25f), water.Transform.Position);
        Assert.Equal(70, water.water!.GridSizeZ);
        Assert.Equal(30, water.water.GridSizeX);
        Assert.Equal(new Vector3(30f, 2f, 70f), water.waterSensor!.Size);
    }

    private static WaterHandler Water(Transform? parent = null)
    {
        var o = new SceneObject("water", parent);
        var handler = o.AddComponent<WaterHandler>();
        handler.water = o.AddComponent<WaterSurface>();
        handler.waterSensor = o.AddComponent<BoxCollider>();
        handler.waterSensor.IsTrigger = true;
        // The length starts at 1 so a resize shows, while the width of 30 and height of 2 must
        // come through unchanged.
        handler.waterSensor.Size = new Vector3(30f, 2f, 1f);
        return handler;
    }

    [Fact]
    public void Sizing_the_water_rounds_its_grid_up_and_moves_it_along_the_course_only()
    {
        WaterHandler water;
        using (Runtime.Construct()) water = Water();
        water.Transform.Position = new Vector3(3f, -1f, 0f);
        // The grid counts whole cells, so 37.3 becomes 38 and 19.2 becomes 20, but the sensor
        // keeps the exact 37.3. Of the position only Z changes, to 12.
        water.UpdateSizeAndPos(37.3f, 12f, 19.2f);
        Assert.Equal(38, water.water!.GridSizeZ);
        Assert.Equal(20, water.water.GridSizeX);
        Assert.Equal(new Vector3(3f, -1f, 12f), water.Transform.Position);
        Assert.Equal(new Vector3(30f, 2f, 37.3f), water.waterSensor!.Size);
        // The grid was rebuilt at the new size: 38 × 20 cells of one unit.
        var (min, max) = water.water.Renderer.WorldBounds();
        Assert.Equal(38f, max.Z - min.Z, 3);
        Assert.Equal(20f, max.X - min.X, 3);
    }

    /// <summary>
    /// A house is 6 long, the closing building 3, the spacing 1, and the row starts 2 past the
    /// start platform. With the finish at 20, houses go at 2 and 9; at 16 only 4 is left, too short
    /// for a house but enough for the closing one. Forcing accepts too little room, as with 2.9,
    /// but not none: at 1.5 the row's start is already past the finish.
    /// </summary>
    public static TheoryData<float, bool, string> RowCases() => new()
    {
        // the finish platform's z, closing building forced, what the row holds (name@z)
        { 20f, false, "house@2 house@9 last@16" },
        { 7.9f, false, "last@2" },          // no room for a house, 5.9 left for the closing one
        { 4.9f, false, "" },                // 2.9 left: not enough unless forced
        { 4.9f, true, "last@2" },
        { 1.5f, true, "" },                 // no room at all
    };

    [Theory]
    [MemberData(nameof(RowCases))]
    public void A_row_of_buildings_fills_what_fits_and_closes_with_the_last_one_when_room_is_left(float finishZ, bool forced, string row)
    {
        BuildingFloor floor;
        using (Runtime.Construct())
        {
            var level = Level(0f, finishZ);
            floor = new SceneObject("floor", level.Transform).AddComponent<BuildingFloor>();
            floor.spacing = 1f;
            floor.forceToAddLastBuilding = forced;
            floor.buildingFloorTemplates.Add(Building("house", 6f, floor.Transform));
            floor.lastBuilding = Building("last", 3f, floor.Transform);
        }
        Frame();
        Assert.Equal(row, string.Join(" ", floor.Placed.Select(b => $"{b.Name}@{b.Transform.Position.Z:0.#}")));
        // Both platforms of the fixture stand at x 1, and the row must keep to that line.
        Assert.All(floor.Placed, b => Assert.Equal(1f, b.Transform.Position.X));
    }

    [Fact]
    public void Buildings_that_would_not_move_the_row_on_stop_it_with_an_error()
    {
        BuildingFloor floor;
        using (Runtime.Construct())
        {
            var level = Level(0f, 50f);
            floor = new SceneObject("floor", level.Transform).AddComponent<BuildingFloor>();
            floor.spacing = 0f;
            // Length 0 plus spacing 0 is a step of 0, so the same spot would be filled without
            // end. The row must stop before placing even the first one.
            floor.buildingFloorTemplates.Add(Building("flat", 0f, floor.Transform));
        }
        Frame();
        Assert.Empty(floor.Placed);
        Assert.True(Logged.Contains(Highbar.Engine.Diagnostics.LogLevel.Error, "does not advance the row"));
    }

    /// <summary>A prototype whose renderer is <paramref name="length"/> long, copied by a template of the same name.</summary>
    private static BuildingFloorTemplate Building(string name, float length, Transform parent)
    {
        var o = new SceneObject(name + " prototype", parent);
        // The prototype is only measured and copied from, so it stays inactive and does not appear
        // in the level itself.
        o.SetActive(false);
        var r = new SceneObject("body", o.Transform).AddComponent<MeshRenderer>();
        r.Mesh = Meshes.Box();
        // The box is scaled to the wanted length because the row takes a building's length from
        // its renderer.
        r.Transform.LocalScale = new Vector3(4f, 2f, length);
        var b = o.AddComponent<BuildingFloorTemplate>();
        b.meshRenderer = r;
        // Copies take their name from this template and not from the prototype, which is why the
        // row test can expect "house" and "last".
        b.Source = new Template(name, _ => { });
        return b;
    }
}
