/*
 * Checks how aimable pieces turn a launch velocity into a corrected one that reaches them, or
 * refuse with null. PieceFixture sets up the surroundings, including the player's level, which
 * decides how large a correction is allowed. Plain targets from Spot show the shared rules on
 * distance, tolerance, obstacles and choosing between two results, while bars and the finish pole
 * show what those pieces do differently. A frame runs after the pieces are placed and before they
 * are queried.
 */
using System.Numerics;
using Highbar.Engine.Core;
using Highbar.Engine.Physics;
using ZelkGames;

namespace Highbar.Game.Tests.level_pieces;

public sealed class AimTargetTests : GameTest
{
    /// <summary>
    /// The target aims at its own transform, so the aimed point is exactly the position given.
    /// </summary>
    private static AimableTarget Spot(Vector3 at)
    {
        var o = new SceneObject("spot");
        o.Transform.Position = at;
        var target = o.AddComponent<AimableTarget>();
        target.aimTarget = o.Transform;
        return target;
    }

    [Theory]
    [InlineData(2.9f, false)]
    [InlineData(3.1f, true)]
    public void A_base_target_refuses_launches_from_closer_than_3_units(float distance, bool found)
    {
        // The fixture is built for the surroundings it sets up, so its reference is not kept.
        _ = new PieceFixture();
        var from = new Vector3(1, 10, 0);
        var target = Spot(from + new Vector3(0, 0, distance));
        Frame();
        Assert.Equal(found, target.VelocityToReach(new Vector3(0, 2, 6), from).HasValue);
    }

    [Fact]
    public void A_bar_has_no_least_distance()
    {
        var f = new PieceFixture();
        var bar = f.Place(RegularBarTemplate.Name, new Vector3(1, 10, 2)).GetComponent<RegularBar>()!;
        Frame();
        // The start is 1.5 behind and 0.5 below the bar, about 1.58 away, which a base target
        // would refuse.
        var result = bar.VelocityToReach(new Vector3(0, 2, 6), new Vector3(1, 9.5f, 0.5f));
        Assert.NotNull(result);
        Assert.Same(bar.bar, result.Value.AimBar);
    }

    [Fact]
    public void A_bar_that_aims_back_aims_a_little_behind_itself_and_reaches_for_itself()
    {
        var f = new PieceFixture(currentLevel: 3);
        var p = new Vector3(1, 10, 12);
        var bar = f.Place(RegularBarTemplate.Name, p).GetComponent<RegularBar>()!;
        Frame();
        var from = new Vector3(1, 9, 4);
        // The offsets are checked as ranges over repeated calls, since one call could land inside
        // them by luck.
        for (int i = 0; i < 20; i++)
        {
            var r = bar.VelocityToReach(new Vector3(0, 6, 9), from)!.Value;
            float back = p.Z - r.TargetPosition.Z;
            // The aim point lies 0.4 to 0.5 behind the bar, at z 11.5 to 11.6; the small margin
            // absorbs float rounding.
            Assert.InRange(back, 0.4f - 1e-4f, 0.5f + 1e-4f);
            Assert.InRange(MathF.Abs(r.ReachTarget!.Value.Z - p.Z), 0f, 0.1f + 1e-4f);
            Assert.Equal(p.Y, r.ReachTarget.Value.Y);
            // False marks an aim from behind, while a bar that does not aim back leaves the value
            // null, as checked below.
            Assert.False(r.IsForward);
        }

        bar.willAimBack = false;
        var straight = bar.VelocityToReach(new Vector3(0, 6, 9), from)!.Value;
        Assert.Equal(p, straight.TargetPosition);
        Assert.Equal(p, straight.ReachTarget);
        Assert.Null(straight.IsForward);
    }

    [Fact]
    public void In_the_tutorial_the_bar_aims_exactly_0_4_behind_and_reaches_exactly_for_itself()
    {
        // Level 0 is the tutorial; there the offsets are fixed, so exact values replace the
        // ranges.
        var f = new PieceFixture(currentLevel: 0);
        var p = new Vector3(1, 10, 12);
        var bar = f.Place(RegularBarTemplate.Name, p).GetComponent<RegularBar>()!;
        Frame();
        var r = bar.VelocityToReach(new Vector3(0, 6, 9), new Vector3(1, 9, 4))!.Value;
        Assert.Equal(p.Z - 0.4f, r.TargetPosition.Z, 5);
        Assert.Equal(p, r.ReachTarget);
    }

    [Theory]
    [InlineData(1, true)]    // early levels allow a change of about 10 in vertical speed
    [InlineData(50, false)]  // the hardest allow 2
    public void The_tolerance_shrinks_with_the_players_level(int level, bool helped)
    {
        // The flight lasts 6 / 8 = 0.75 s, and cancelling gravity over it takes 0.5 * 9.81 * 0.75
        // = 3.68 of upward speed. That fits a tolerance near 10 but not one of 2.
        _ = new PieceFixture(currentLevel: level);
        var from = new Vector3(1, 10, 0);
        var target = Spot(new Vector3(1, 10, 6));
        Frame();
        // Flying flat at 8: reaching a point 6 ahead at the same height needs about 3.7 more upward speed.
        Assert.Equal(helped, target.VelocityToReach(new Vector3(0, 0, 8), from).HasValue);
    }

    private static void Obstacle(Vector3 at, int layer)
    {
        var o = new SceneObject("block") { Layer = layer };
        o.Transform.Position = at;
        // Three units wide, the box spans the flight plane at x 1, and being 0.5 high it reaches
        // 0.25 above and below its centre.
        o.AddComponent<BoxCollider>().Size = new Vector3(3, 0.5f, 0.5f);
    }

    [Fact]
    public void An_obstacle_within_a_unit_of_the_start_refuses_every_aim_from_there()
    {
        _ = new PieceFixture();
        var from = new Vector3(1, 10, 0);
        var target = Spot(new Vector3(1, 10, 7));
        // The top of the box is 0.85 below the start, inside the one-unit clearance, although the
        // flights head away from it.
        Obstacle(from + new Vector3(0, -1.1f, 0), LevelLayers.Obstacle);
        Frame();
        foreach (var v in new[] { new Vector3(0, 4, 9), new Vector3(0, 8, 7), new Vector3(0, 0, 10) })
            Assert.Null(target.VelocityToReach(v, from));
        // Starting 1.5 higher leaves 2.35 to the box, so the same launch passes; this shows that
        // the obstacle caused the refusals.
        Assert.NotNull(target.VelocityToReach(new Vector3(0, 4, 9), from + new Vector3(0, 1.5f, 0)));
    }

    [Fact]
    public void Only_the_obstacle_layer_blocks_a_flight()
    {
        _ = new PieceFixture();
        var from = new Vector3(1, 10, 0);
        var target = Spot(new Vector3(1, 10, 7));
        // The corrected flight peaks about 0.74 above the start, halfway at z 3.5, right under
        // this box, whose underside is at 10.75. The second box has the same place and size, so
        // the layer alone explains the different answer.
        Obstacle(new Vector3(1, 11, 3.5f), 0);
        Frame();
        Assert.NotNull(target.VelocityToReach(new Vector3(0, 4, 9), from));
        Obstacle(new Vector3(1, 11, 3.5f), LevelLayers.Obstacle);
        Frame();
        Assert.Null(target.VelocityToReach(new Vector3(0, 4, 9), from));
    }

    [Fact]
    public void Of_two_passing_aims_the_nearer_to_the_flight_wins_and_a_tie_goes_to_the_second()
    {
        _ = new PieceFixture();
        var target = Spot(new Vector3(1, 30, 30));
        Frame();
        var velo = new Vector3(0, 3, 8);
        // The corrections measure 1 for near, 1.5 for far and 1 for twin, which goes the other
        // way. Each result has its own target z, so the assertions can tell which one was
        // returned.
        var near = new AimResult(velo + new Vector3(0, 1, 0), new Vector3(1, 11, 10), null, null, null);
        var far = new AimResult(velo + new Vector3(0, 0, 1.5f), new Vector3(1, 11, 11), null, null, null);
        var twin = new AimResult(velo - new Vector3(0, 1, 0), new Vector3(1, 11, 12), null, null, null);
        var from = new Vector3(1, 10, 0);
        // Near is passed second and then first, so its win comes from the smaller correction and
        // not from its position.
        Assert.Equal(near.TargetPosition, target.ValidateResults(velo, far, near, from)!.Value.TargetPosition);
        Assert.Equal(near.TargetPosition, target.ValidateResults(velo, near, far, from)!.Value.TargetPosition);
        Assert.Equal(twin.TargetPosition, target.ValidateResults(velo, near, twin, from)!.Value.TargetPosition);
        // A missing result simply leaves the choice to the other one.
        Assert.Equal(near.TargetPosition, target.ValidateResults(velo, null, near, from)!.Value.TargetPosition);
        Assert.Null(target.ValidateResults(velo, null, null, from));
    }

    [Fact]
    public void The_pole_offers_its_best_point_and_skips_points_that_are_gone()
    {
        var f = new PieceFixture();
        var pole = f.Place(FinishPoleTemplate.Name, new Vector3(1, 2, 30)).GetComponentInChildren<FinishPoleHandler>()!;
        pole.poleHeight = 9;
        pole.polePointCount = 4;
        pole.polePointBottomOffset = 3;
        // Layout comes after the height, count and offset are set, so the points are arranged from
        // these values.
        FinishPoleTemplate.Layout(pole);
        Frame();
        var from = new Vector3(1, 10, 22);
        var velo = new Vector3(0, 3, 8);
        var best = pole.VelocityToReach(velo, from)!.Value;
        Assert.Null(best.AimBar);
        Assert.Null(best.ReachTarget);
        Assert.Contains(pole.polePoints, p => p!.Transform.Position == best.TargetPosition);

        var chosen = pole.polePoints.Find(p => p!.Transform.Position == best.TargetPosition)!;
        // Destroyed at once, the point is already gone at the next query, without a frame in
        // between.
        EngineObject.DestroyImmediate(chosen.SceneObject);
        // The launch and start are unchanged, so a different answer can only come from the missing
        // point.
        var next = pole.VelocityToReach(velo, from)!.Value;
        Assert.NotEqual(best.TargetPosition, next.TargetPosition);
    }
}
