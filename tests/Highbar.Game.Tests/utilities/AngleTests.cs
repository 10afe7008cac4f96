/*
 * Pins down the helpers for angles, directions, ranges and near-equality, mostly as tables of
 * input and expected result. The angle helpers fold degrees into a range but treat the ends
 * differently: the float forms keep both ends, while the whole-number form never gives 360. Other
 * cases cover huge, infinite and NaN angles, and directions whose degrees run from -90 to 270.
 * These helpers are pure calls with no shared state, so the tests need no engine and no set order.
 */
using System.Numerics;
using ZelkGames;

namespace Highbar.Game.Tests.utilities;

public class AngleTests
{
    /// <summary>
    /// Both ends are kept as they are, so 180 and -180 stay distinct. Whole turns are removed only
    /// until the value is in range: 540 - 360 = 180 stops there, and 725 - 720 = 5.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(180f, 180f)]
    [InlineData(-180f, -180f)]
    [InlineData(190f, -170f)]
    [InlineData(-190f, 170f)]
    [InlineData(540f, 180f)]
    [InlineData(725f, 5f)]
    [InlineData(-725f, -5f)]
    public void Into_minus_180_to_180(float angle, float expected) => Assert.Equal(expected, angle.ToAngle180(), 3);

    /// <summary>
    /// 0 and 360 both count as in range. Coming from above the fold stops at 360 (720 gives 360),
    /// and coming from below it stops at 0 (-720 gives 0).
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(-10f, 350f)]
    [InlineData(360f, 360f)]
    [InlineData(370f, 10f)]
    [InlineData(720f, 360f)]
    [InlineData(-720f, 0f)]
    public void Into_0_to_360(float angle, float expected) => Assert.Equal(expected, angle.ToAngle360(), 3);

    /// <summary>
    /// The whole-number form leaves 360 out, so 360 becomes 0 and -361 + 720 gives 359. The two
    /// extreme values check that the result holds at the limits of int.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(-1, 359)]
    [InlineData(-360, 0)]
    [InlineData(-361, 359)]
    [InlineData(360, 0)]
    [InlineData(725, 5)]
    [InlineData(int.MinValue, 232)] // −2147483648 + 360·5965233
    [InlineData(int.MaxValue, 127)]
    public void Whole_degrees_into_0_to_359(int angle, int expected) => Assert.Equal(expected, Helper.StayInAngle(angle));

    /// <summary>
    /// A float argument picks the other overload, which keeps 360 as 360 where the whole-number one
    /// returns 0.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(360f, 360f)]
    [InlineData(370f, 10f)]
    [InlineData(-10f, 350f)]
    [InlineData(-360f, 0f)]
    public void Float_degrees_stay_in_angle(float angle, float expected) => Assert.Equal(expected, Helper.StayInAngle(angle), 3);

    [Fact]
    public void Far_off_and_endless_angles_come_back_instead_of_looping()
    {
        // Near 1e10 neighbouring floats are 1024 apart, so taking off 360 rounds back to the same
        // number and repeated subtraction would never end. Only the range is checked, as single
        // degrees mean nothing at that size.
        Assert.InRange(1e10f.ToAngle180(), -180f, 180f);
        Assert.InRange((-1e12f).ToAngle360(), 0f, 360f);
        Assert.InRange(Helper.StayInAngle(3e9f), 0f, 360f);
        // Infinity and NaN have no place in the range and are handed back as they came.
        Assert.Equal(float.PositiveInfinity, float.PositiveInfinity.ToAngle180());
        Assert.True(float.IsNaN(float.NaN.ToAngle360()));
        Assert.Equal(40f, 360040f.ToAngle180(), 1); // the shortcut agrees with whole turns
        Assert.Equal(360f, 108000f.ToAngle360(), 1); // 300 whole turns stop at 360, as subtraction would
        Assert.Equal(0f, (-108000f).ToAngle360(), 1);
    }

    /// <summary>
    /// The difference to - from is folded into the half-turn range and must be above zero. From 350
    /// to 10 it is -340, which folds to 20 and is true; equal angles give 0 and are false.
    /// </summary>
    [Theory]
    [InlineData(0f, 90f, true)]
    [InlineData(90f, 0f, false)]
    [InlineData(350f, 10f, true)]
    [InlineData(10f, 350f, false)]
    [InlineData(0f, 180f, true)]
    [InlineData(0f, -180f, true)] // −180 is taken as +180
    [InlineData(45f, 45f, false)]
    [InlineData(0f, 900f, true)]
    public void Clockwise_is_a_positive_shorter_turn(float from, float to, bool expected) =>
        Assert.Equal(expected, from.IsClockwise(to));

    /// <summary>
    /// Directions with positive X map to between -90 and 90, the others to between 90 and 270, so
    /// (1, -1) is -45 but (-1, -1) is 225. The last entry has a Y just above 1, where an arcsine or
    /// arccosine would give NaN.
    /// </summary>
    public static TheoryData<Vector2, float> Directions => new()
    {
        { new Vector2(1, 0), 0f },
        { new Vector2(0, 1), 90f },
        { new Vector2(-1, 0), 180f },
        { new Vector2(0, -1), 270f },
        { Vector2.Normalize(new Vector2(1, -1)), -45f },
        { Vector2.Normalize(new Vector2(-1, 1)), 135f },
        { Vector2.Normalize(new Vector2(-1, -1)), 225f },
        { new Vector2(1e-7f, 1.0000001f), 90f }, // a hair over unit length stays a number
    };

    [Theory]
    [MemberData(nameof(Directions))]
    public void Direction_degrees_run_from_minus_90_to_270(Vector2 dir, float expected) =>
        Assert.Equal(expected, Helper.DirectionToDegree(dir), 3);

    [Fact]
    public void Degrees_back_to_directions_and_angles_between_directions()
    {
        var up = Helper.DegreeToDirection(90f);
        Assert.Equal(0f, up.X, 5);
        Assert.Equal(1f, up.Y, 5);
        Assert.Equal(90f, new Vector2(1, 0).AngleTo(new Vector2(0, 1)), 3);
        // AngleTo subtracts the two directions' degrees without folding the result: 0 - 270 =
        // -270, not the shorter 90.
        Assert.Equal(-270f, new Vector2(0, -1).AngleTo(new Vector2(1, 0)), 3);
    }

    /// <summary>
    /// The angle is that of the second point minus the first: (1, 2) - (2, 2) = (-1, 0), which is
    /// 180. Two equal points have no direction and give 0.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 1f, 1f, 45f)]
    [InlineData(0f, 0f, 1f, -1f, -45f)]
    [InlineData(2f, 2f, 1f, 2f, 180f)]
    [InlineData(1f, 1f, 1f, 1f, 0f)]
    public void Angle_from_plus_x_to_the_second_point(float ax, float ay, float bx, float by, float expected)
    {
        Assert.Equal(expected, Helper.AngleBetweenVector2(new Vector2(ax, ay), new Vector2(bx, by)), 3);
        Assert.Equal(expected, Helper.AngleBetweenVector3(new Vector3(ax, ay, 0), new Vector3(bx, by, 0)), 3);
    }

    [Theory]
    [InlineData(5, 1, 5, true, true)]
    [InlineData(5, 1, 5, false, false)]
    [InlineData(3, 1, 5, false, true)]
    [InlineData(0, 1, 5, true, false)]
    public void Whole_numbers_between(int x, int min, int max, bool inclusive, bool expected) =>
        Assert.Equal(expected, x.Between(min, max, inclusive));

    /// <summary>
    /// Unlike the whole-number table, this one also passes the larger bound first. With both bounds
    /// in the right order or not, the inclusive flag alone decides a value that sits on a bound.
    /// </summary>
    [Theory]
    [InlineData(3f, 5f, 1f, false, true)] // bounds in either order
    [InlineData(5f, 5f, 1f, true, true)]
    [InlineData(5f, 5f, 1f, false, false)]
    [InlineData(6f, 1f, 5f, true, false)]
    public void Floats_between(float x, float min, float max, bool inclusive, bool expected) =>
        Assert.Equal(expected, x.Between(min, max, inclusive));

    [Fact]
    public void Approximately_is_closer_than_the_threshold()
    {
        Assert.True(new Vector3(1, 2, 3).Approximately(new Vector3(1, 2, 3.09f), 0.1f));
        Assert.False(new Vector3(1, 2, 3).Approximately(new Vector3(1, 2, 3.11f), 0.1f));
        Assert.True(new Vector2(0, 0).Approximately(new Vector2(0.05f, 0.05f), 0.1f));
    }
}
