/*
 * Checks how scenery fits itself to a level: a wall, a row of objects, a wall of cubes and a sized
 * backdrop. Each test builds a level with LevelFixture inside a Construct scope, so the
 * component's fields are set before it starts, and then runs a frame in which it lays itself out.
 * The finish point lies 3.5 beyond the finish platform, so a platform at 16.5 means a course
 * ending at 20. The expected numbers are derived from those two ends plus a margin.
 */
using System.Numerics;
using Highbar.Engine.Core;
using Highbar.Engine.Rendering;
using ZelkGames;
using static Highbar.Game.Tests.scenery.LevelFixture;

namespace Highbar.Game.Tests.scenery.backgrounds;

public class BackgroundTests : GameTest
{
    [Fact]
    public void The_background_of_a_zero_length_level_still_reaches_40_units_beyond_each_end()
    {
        WallBackground wall;
        using (Runtime.Construct())
        {
            // Start point and finish point both at z 10.
            var level = Level(10f, 6.5f);
            wall = new SceneObject("wall", level.Transform).AddComponent<WallBackground>();
            wall.backgroundWidth = 12f;
            wall.backgroundHeight = 30f;
        }
        Frame();
        // The wall is placed by its near end, not its centre: 10 - 40 = -30, and a length of 0 + 2
        // × 40 = 80 takes it to 50, which is 40 past the finish.
        Assert.Equal(new Vector3(0f, -2f, -30f), wall.Transform.Position);
        Assert.Equal(new Vector3(12f, 30f, 80f), wall.Transform.LocalScale);
    }

    [Fact]
    public void A_row_of_scenery_steps_by_scale_and_spacing_beyond_both_ends()
    {
        SceneryBackground row;
        using (Runtime.Construct())
        {
            var level = Level(0f, 16.5f);
            row = new SceneObject("row", level.Transform).AddComponent<SceneryBackground>();
            row.baseScale = 4f;
            row.spacing = 1f;
            row.baseHeight = 2f;
            row.heightDiff = 0.5f;
            row.extraOffset = 5f;
            row.sceneryObjectTemplate = new Template("tree", _ => { });
        }
        Frame();
        // From (0 − 40) − 5 while below (20 + 40) + 5, every 5 units.
        Assert.Equal(Enumerable.Range(0, 22).Select(i => -45f + 5f * i), row.Placed.Select(o => o.Transform.LocalPosition.Z));
        Assert.All(row.Placed, o =>
        {
            var s = o.Transform.LocalScale;
            Assert.Equal(4f, s.X);
            Assert.Equal(4f, s.Z);
            Assert.InRange(s.Y, 1.5f, 2.5f);
        });
    }

    [Fact]
    public void A_row_that_would_not_step_on_places_nothing_and_says_why()
    {
        SceneryBackground row;
        using (Runtime.Construct())
        {
            var level = Level(0f, 16.5f);
            row = new SceneObject("row", level.Transform).AddComponent<SceneryBackground>();
            // baseScale and spacing keep their defaults, which give no positive step. A row that
            // never moves forward would never reach its end, so it has to be refused before
            // anything is placed.
            row.sceneryObjectTemplate = new Template("tree", _ => { });
        }
        Frame();
        Assert.Empty(row.Placed);
        Assert.True(Logged.Contains(Highbar.Engine.Diagnostics.LogLevel.Error, "must be positive"));
    }

    [Fact]
    public void A_cube_wall_has_rows_from_minus_2_every_1_2_up_to_the_highest_below_its_height_and_ripples()
    {
        TileCubeWallBackground wall;
        using (Runtime.Construct())
        {
            var level = Level(0f, -3.5f);
            wall = new SceneObject("cubes", level.Transform).AddComponent<TileCubeWallBackground>();
            wall.tileCubeTemplate = new Template("cube", o => o.AddComponent<TileCube>());
        }
        Frame();
        // Rounding keeps tiny float differences from splitting one row into several. The top row
        // is -2 + 43 × 1.2 = 49.6, which makes 44 rows counting the first.
        var rows = wall.tileCubes.Select(c => MathF.Round(c.Transform.Position.Y, 3)).Distinct().OrderBy(y => y).ToList();
        Assert.Equal(44, rows.Count);
        Assert.Equal(-2f, rows[0]);
        Assert.Equal(1.2f, rows[1] - rows[0], 3);
        Assert.Equal(49.6f, rows[^1], 3);
        Assert.All(wall.tileCubes, c =>
        {
            Assert.Equal(-20f, c.Transform.Position.X);
            Assert.InRange(c.Transform.LocalScale.X, 2f, 18f);
            Assert.Equal(1f, c.Transform.LocalScale.Y);
        });

        // Each frame the depths follow the noise at the current offset, then the offset drifts.
        var cube = wall.tileCubes[500].Transform;
        // Taken before the frame, because the cubes are sized with this offset and it only moves
        // on afterwards.
        var offset = wall.perlinOffset;
        Frame();
        // Noise of 0 gives a depth of 2 and noise of 1 gives 18, the same range as checked above.
        float expected = 2f + 16f * Highbar.Engine.Randomness.Perlin.Noise(cube.Position.Z * 0.05f + offset.X, cube.Position.Y * 0.05f + offset.Y);
        Assert.Equal(expected, cube.LocalScale.X, 4);
        Assert.Equal(offset + new Vector2(0.1f, 0.1f) * Time.DeltaTime, wall.perlinOffset);
    }

    [Fact]
    public void A_backdrop_is_sized_to_the_level_and_stands_behind_the_course()
    {
        LevelBackgroundSizeHandler backdrop;
        MeshTilingSetter tiling;
        Material material = new("plate");
        using (Runtime.Construct())
        {
            var level = Level(5f, 41.5f);
            var o = new SceneObject("plate", level.Transform);
            o.Transform.LocalScale = new Vector3(80f, 1f, 1f);
            o.Transform.LocalPosition = new Vector3(0f, -1.5f, 0f);
            var r = o.AddComponent<MeshRenderer>();
            r.Material = material;
            tiling = o.AddComponent<MeshTilingSetter>();
            tiling.renderer = r;
            tiling.extraTilingMultiplier = 0.5f;
            backdrop = o.AddComponent<LevelBackgroundSizeHandler>();
            backdrop.zOffset = 10f;
            backdrop.tilingSetter = tiling;
        }
        Frame();
        // Start point z 5, finish point z 45: 40 long, 10 more at each end, centred on the course.
        Assert.Equal(new Vector3(80f, 1f, 60f), backdrop.Transform.LocalScale);
        // X is minus half the width of 80, Y keeps the -1.5 it was given, and Z is the middle of 5
        // and 45.
        Assert.Equal(new Vector3(-40f, -1.5f, 25f), backdrop.Transform.Position);
        // Tiling follows the scaled size, so the backdrop must be resized first: 60 × 0.5 = 30
        // along the course and 1 × 0.5 = 0.5 in height.
        Assert.Equal(new Vector2(30f, 0.5f), tiling.Tiling);
        // Quitting must put the tiling back to one, so the size of this level does not stay
        // behind.
        Runtime.Quit();
        Assert.Equal(Vector2.One, tiling.Tiling);
    }
}
