/*
 * Checks the pure functions behind the gymnast's motion and scoring against hand-worked values,
 * calling them directly with no scene or runtime.
 */
using System.Numerics;
using Xunit;
using ZelkGames;

namespace Highbar.Game.Tests.character;

public sealed class CharacterMathTests
{
    /// <summary>
    /// The angle comes from z (forward) and y (up) and takes its sign from y: (-1, 1) gives 135,
    /// (-1, -1) gives -135.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, 0f)]
    [InlineData(0f, 1f, 90f)]
    [InlineData(0f, -1f, -90f)]
    [InlineData(-1f, 0f, 180f)]
    [InlineData(-1f, -1f, -135f)]
    [InlineData(-1f, 1f, 135f)]
    [InlineData(2f, 2f, 45f)] // lengths do not matter
    public void Plane_angles_point_forward_at_0_up_at_90_and_back_at_180(float z, float y, float expected) =>
        Assert.Equal(expected, PlaneAngles.Of(new Vector3(0f, y, z)), 3);

    /// <summary>
    /// Forward (0, 0, 1) turns to down and up (0, 1, 0) to forward, while x stays.
    /// </summary>
    [Fact]
    public void The_quarter_turn_maps_xyz_to_x_minus_z_y() =>
        Assert.Equal(new Vector3(1f, -3f, 2f), PlaneAngles.QuarterTurn(new Vector3(1f, 2f, 3f)));

    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(1f, 0f)]
    public void Smoothing_approaches_its_target_and_never_passes_it(float from, float to)
    {
        // Each step continues from the velocity the last one left in v, so v must live outside the
        // loop.
        float v = 0f, x = from, last = from;
        for (int i = 0; i < 200; i++)
        {
            x = BlendSmoothing.Step(x, to, ref v, 0.2f, 1f / 60f);
            // The small slack only absorbs float rounding.
            Assert.True(MathF.Abs(x - to) <= MathF.Abs(last - to) + 1e-6f);
            last = x;
        }
        Assert.Equal(to, x, 3);
    }

    [Fact]
    public void Smoothing_time_zero_reaches_the_target_within_the_step()
    {
        float v = 0f;
        Assert.Equal(1f, BlendSmoothing.Step(0f, 1f, ref v, 0f, 1f / 60f), 3);
    }

    [Fact]
    public void A_step_that_yields_a_non_number_keeps_the_blend_and_its_velocity()
    {
        // One NaN target must not spoil the steps after it.
        float v = 0.7f;
        Assert.Equal(0.25f, BlendSmoothing.Step(0.25f, float.NaN, ref v, 0.2f, 1f / 60f));
        Assert.Equal(0.7f, v);
    }

    /// <summary>
    /// The level counts from zero: 3 flips at 4 give 3 x 10 x (4 + 1) = 150.
    /// </summary>
    [Theory]
    [InlineData(3, 0, 30)]
    [InlineData(3, 4, 150)]
    [InlineData(1, 9, 100)]
    public void Flips_are_worth_ten_points_times_the_level_number(int flips, int level, int points) =>
        Assert.Equal(points, FlipScoreText.Points(flips, level));
}
