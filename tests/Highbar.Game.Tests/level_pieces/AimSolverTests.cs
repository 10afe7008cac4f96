using System.Numerics;
using ZelkGames;
using Xunit;

namespace Highbar.Game.Tests.level_pieces;

public sealed class AimSolverTests
{
    private const float G = -9.81f;

    // (case, velocity, target from the origin, gravity, expected new velocity or null for no result)
    public static TheoryData<string, Vector3, Vector3, float, Vector3?> ReachCases => new()
    {
        // Moving away: no vertical fix, but keeping the vertical speed still reaches it with a slower forward speed.
        { "pointing away gets only the forward fix", new(0, 10, -5), new(0, 2, 5), G, new Vector3(0, 10, 5f / 1.813952f) },
        { "no forward speed gets only the forward fix", new(0, 10, 0), new(0, 2, 5), G, new Vector3(0, 10, 5f / 1.813952f) },
        { "pointing away and never that high: nothing", new(0, 0, -5), new(0, 2, 5), G, null },
        // Forward fix impossible (negative discriminant): the vertical speed is replaced.
        { "negative discriminant gets only the vertical fix", new(0, 0, 5), new(0, 2, 5), G, new Vector3(0, 2 + 4.905f, 5) },
        // Falling and the target a hair above: both roots are negative, again only the vertical fix.
        { "both roots negative gets only the vertical fix", new(0, -1, 5), new(0, 0.02f, 5), G, new Vector3(0, 0.02f + 4.905f, 5) },
        // The flight covers dz in 0.008 s: the vertical fix is exactly 0.
        { "flight under 0.01 s gives a vertical speed of 0", new(0, 3, 500), new(0, 1, 4), G, new Vector3(0, 0, 500) },
        // With g = -2 both fixes change their axis by exactly 1: the vertical one wins the tie.
        { "equal changes replace the vertical speed", new(0, 1, 1), new(0, 0, 2), -2f, new Vector3(0, 2, 1) },
        { "the smaller change wins", new(0, 5, 4), new(0, 0, 4), G, new Vector3(0, 5, 4f / 1.01937f) },
        { "x is never changed", new(0.7f, 0, 5), new(0, 2, 5), G, new Vector3(0.7f, 2 + 4.905f, 5) },
    };

    [Theory]
    [MemberData(nameof(ReachCases))]
    public void The_launch_is_fixed_on_the_axis_that_changes_least(string @case, Vector3 velocity, Vector3 target, float g, Vector3? expected)
    {
        bool found = AimSolver.TryReach(velocity, Vector3.Zero, target, g, out var fixedVelocity);

        Assert.True(found == expected.HasValue, @case);
        if (expected is { } e)
        {
            Assert.Equal(e.X, fixedVelocity.X, 4);
            Assert.Equal(e.Y, fixedVelocity.Y, 3);
            Assert.Equal(e.Z, fixedVelocity.Z, 3);
        }
    }

    [Fact]
    public void The_fixed_flight_really_passes_through_the_target()
    {
        var from = new Vector3(1, 8, 3);
        var to = new Vector3(1, 10.5f, 11);
        foreach (var velocity in new[] { new Vector3(0, 6, 9), new Vector3(0, 12, 7), new Vector3(0, -2, 12) })
        {
            Assert.True(AimSolver.TryReach(velocity, from, to, G, out var v));
            float t = (to.Z - from.Z) / v.Z;
            Assert.Equal(to.Y, from.Y + v.Y * t + 0.5f * G * t * t, 2);
        }
    }

    [Theory]
    [InlineData(0.009f, 5f, 0f)]
    [InlineData(1f, 2f, 2f + 4.905f)]
    [InlineData(0.5f, -1f, (-1f + 0.5f * 9.81f * 0.25f) / 0.5f)]
    public void Vertical_speed_for_a_rise(float t, float d, float expected) =>
        Assert.Equal(expected, AimSolver.FindYForDistance(t, d, G), 4);

    [Theory]
    [InlineData(0f, 2f, -1f)]        // never rises at all
    [InlineData(10f, 2f, 1.813952f)]  // the later of the two crossings
    [InlineData(5f, 0f, 1.01937f)]   // back down to the start height
    public void Time_to_a_height(float y, float d, float expected) =>
        Assert.Equal(expected, AimSolver.FindTForY(y, d, G), 4);

    // (change of y, change of z, y threshold, z threshold, passes)
    [Theory]
    [InlineData(1.9f, 0.5f, 2f, 2f, true)]
    [InlineData(1.9f, 1.9f, 2f, 2f, false)]  // inside both axes, but 2.69 in all is over the larger threshold
    [InlineData(2.1f, 0f, 2f, 5f, false)]
    [InlineData(0f, 1.5f, 5f, 1f, false)]
    [InlineData(0f, 1f, 5f, 1f, true)]
    [InlineData(-2f, -1f, 2f, 1f, false)]    // exactly on both axes: the combined change 2.24 exceeds 2
    public void Corrections_stay_within_the_thresholds(float dy, float dz, float yThreshold, float zThreshold, bool passes)
    {
        var velocity = new Vector3(0, 4, 8);
        Assert.Equal(passes, AimSolver.WithinThresholds(velocity, velocity + new Vector3(0, dy, dz), yThreshold, zThreshold));
    }

    [Theory]
    [InlineData(0, 50, 1f, 10f)]
    [InlineData(25, 50, 1f, 6f)]
    [InlineData(50, 50, 1f, 2f)]
    [InlineData(80, 50, 1f, 2f)]
    [InlineData(25, 50, 1.5f, 9f)]
    [InlineData(7, 0, 1f, 10f)] // no difficulty span: the level counts as the first
    public void Thresholds_shrink_with_the_level(int level, int maxDifficulty, float multiplier, float expected) =>
        Assert.Equal(expected, AimSolver.ChangeThreshold(10f, 2f, level, maxDifficulty, multiplier), 4);

    [Fact]
    public void An_obstacle_within_a_unit_of_the_start_refuses_every_flight()
    {
        var from = new Vector3(1, 10, 0);
        var probe = new PointObstacles(from + new Vector3(0, 0.9f, 0));
        foreach (var v in new[] { new Vector3(0, 5, 8), new Vector3(0, -5, 8), new Vector3(0, 0, -8) })
            Assert.False(AimSolver.FlightIsClear(from, v, from + new Vector3(0, 0, 8), new Vector3(0, G, 0), 0.04f, ref probe));
    }

    [Fact]
    public void A_flight_that_arrives_is_not_tested_past_its_target()
    {
        var from = new Vector3(1, 10, 0);
        var target = new Vector3(1, 10, 6);
        // This flight comes within a step of the target heading at it, so it counts as arrived.
        Assert.True(AimSolver.TryReach(new Vector3(0, 5, 10), from, target, G, out var v));
        // Just beyond the target along the course: reached first, so never tested.
        var probe = new PointObstacles(target + new Vector3(0, 0, 1.6f));
        Assert.True(AimSolver.FlightIsClear(from, v, target, new Vector3(0, G, 0), 0.04f, ref probe));
        var onPath = new PointObstacles(new Vector3(1, 11.2f, 3));
        Assert.False(AimSolver.FlightIsClear(from, v, target, new Vector3(0, G, 0), 0.04f, ref onPath));
    }

    [Fact]
    public void The_bounding_query_answers_as_the_step_by_step_test_does()
    {
        var random = new Random(5);
        var gravity = new Vector3(0, G, 0);
        for (int i = 0; i < 400; i++)
        {
            var from = new Vector3(1, R(random, 5, 12), R(random, 0, 30));
            var velocity = new Vector3(0, R(random, -6, 12), R(random, -4, 16));
            var target = from + new Vector3(0, R(random, -4, 4), R(random, 3, 12));
            var obstacle = from + new Vector3(R(random, -1, 1), R(random, -6, 6), R(random, -2, 14));
            var fast = new PointObstacles(obstacle);
            bool expected = StepByStep(from, velocity, target, gravity, 0.04f, obstacle);
            Assert.Equal(expected, AimSolver.FlightIsClear(from, velocity, target, gravity, 0.04f, ref fast));
        }
    }

    private static float R(Random r, float min, float max) => min + (float)r.NextDouble() * (max - min);

    /// <summary>The flight test done the plain way: one sphere per step, no bound.</summary>
    private static bool StepByStep(Vector3 from, Vector3 velocity, Vector3 target, Vector3 gravity, float dt, Vector3 obstacle)
    {
        var p = from;
        var v = velocity;
        for (int i = 0; i < AimSolver.MaxFlightSteps; i++)
        {
            v += gravity * dt;
            var step = v * dt;
            var to = target - p;
            bool arrived = AimSolver.AngleBetween(new Vector2(v.Z, v.Y), new Vector2(to.Z, to.Y)) < AimSolver.ArrivalAngle
                && new Vector2(to.Z, to.Y).Length() < step.Length();
            if (arrived) step = new Vector3(0, to.Y, to.Z);
            if (Vector3.Distance(p, obstacle) <= AimSolver.ObstacleRadius) return false;
            p += step;
            if (arrived) break;
        }
        return true;
    }

    /// <summary>Obstacles that are single points: a sphere touches one when it lies inside.</summary>
    private readonly struct PointObstacles(Vector3 point) : IObstacleProbe
    {
        public bool Touches(Vector3 center, float radius) => Vector3.Distance(center, point) <= radius;
    }
}
