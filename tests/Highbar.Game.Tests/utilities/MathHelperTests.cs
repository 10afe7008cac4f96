/*
 * Exercises number, vector, transform and line helpers on fixed inputs against results worked out
 * by hand. Blends, clamps and sums are called on Helper by name, while the vector, transform and
 * power helpers are called as extensions on the value they work on. The tests hold no shared
 * state; only the position setters need scene objects, which that test builds for itself.
 */
using System.Numerics;
using Highbar.Engine.Core;
using ZelkGames;

namespace Highbar.Game.Tests.utilities;

public class MathHelperTests : GameTest
{
    /// <summary>
    /// The factor is held to 0 to 1, so -1 gives the start and 2 gives the end. At 0.99 the blend
    /// is 19.9, which drops to 19.
    /// </summary>
    [Theory]
    [InlineData(10UL, 20UL, 0.5f, 15UL)]
    [InlineData(10UL, 20UL, -1f, 10UL)]
    [InlineData(10UL, 20UL, 2f, 20UL)]
    [InlineData(10UL, 20UL, 0.99f, 19UL)] // truncated
    [InlineData(20UL, 10UL, 0.5f, 15UL)] // reversed bounds walk down
    [InlineData(20UL, 10UL, 1f, 10UL)]
    public void Unsigned_blends(ulong start, ulong end, float t, ulong expected) => Assert.Equal(expected, Helper.Lerp(start, end, t));

    /// <summary>
    /// The result is the share of the way from start to end, held to 0 to 1. Reversed bounds
    /// measure downwards: (20 - 12) / (20 - 10) = 0.8.
    /// </summary>
    [Theory]
    [InlineData(10UL, 20UL, 15UL, 0.5f)]
    [InlineData(10UL, 20UL, 5UL, 0f)]
    [InlineData(10UL, 20UL, 50UL, 1f)]
    [InlineData(7UL, 7UL, 3UL, 1f)] // equal bounds
    [InlineData(20UL, 10UL, 12UL, 0.8f)]
    public void Unsigned_inverse_blends(ulong start, ulong end, ulong value, float expected) =>
        Assert.Equal(expected, Helper.InverseLerp(start, end, value), 5);

    [Fact]
    public void Double_blend_clamp_and_sum()
    {
        Assert.Equal(15.0, Helper.Lerp(10.0, 20.0, 0.5));
        Assert.Equal(20.0, Helper.Lerp(10.0, 20.0, 3.0));
        // Clamp takes the two bounds first and the value last, unlike Math.Clamp, so swapped
        // arguments would still compile.
        Assert.Equal(5UL, Helper.Clamp(5UL, 9UL, 1UL));
        Assert.Equal(9UL, Helper.Clamp(5UL, 9UL, 12UL));
        Assert.Equal(-1.0, Helper.Clamp(-1.0, 1.0, -4.0));
        Assert.Equal(0.5, Helper.Clamp(-1.0, 1.0, 0.5));
        Assert.Equal(0, Helper.Sum(null));
        Assert.Equal(9, Helper.Sum(new[] { 2, 3, 4 }));
    }

    /// <summary>
    /// Without rounding the components go down to the next lower whole number, not towards zero:
    /// -2.2 becomes -3.
    /// </summary>
    [Theory]
    [InlineData(2.5f, -2.5f, true, 2, -2)] // halves round to even
    [InlineData(2.7f, -2.2f, true, 3, -2)]
    [InlineData(2.7f, -2.2f, false, 2, -3)]
    public void Whole_number_vectors(float x, float y, bool round, int ex, int ey)
    {
        Assert.Equal(new Vector2Int(ex, ey), new Vector2(x, y).ToInt(round));
        Assert.Equal(new Vector3Int(ex, ey, 0), new Vector3(x, y, 0).ToInt(round));
    }

    [Fact]
    public void Swizzles_put_the_components_in_the_named_order()
    {
        var v = new Vector3(1, 2, 3);
        Assert.Equal(new Vector2(1, 2), v.xy());
        Assert.Equal(new Vector2(1, 3), v.xz());
        Assert.Equal(new Vector2(2, 3), v.yz());
        Assert.Equal(new Vector2(3, 2), v.zy());
        Assert.Equal(new Vector3(1, 2, 0), v.xy0());
        Assert.Equal(new Vector3(1, 0, 3), v.x0z());
        Assert.Equal(new Vector3(4, 0, 5), new Vector2(4, 5).x0y());
        Assert.Equal(new Vector3(4, 5, 0), new Vector2(4, 5).xy0());
        Assert.Equal(new Vector3(1, 2, 3), new Vector3(-1, 2, -3).Abs());
        Assert.Equal(new Vector2(1, 2), new Vector2(-1, -2).Abs());
    }

    [Fact]
    public void Position_setters_change_only_their_components()
    {
        var parent = new SceneObject("parent");
        // The parent sits away from the origin so that world and local positions differ and a
        // setter using the wrong space would show.
        parent.Transform.Position = new Vector3(10, 0, 0);
        var t = new SceneObject("child", parent.Transform).Transform;
        t.Position = new Vector3(1, 2, 3);
        t.SetX(5);
        Assert.Equal(new Vector3(5, 2, 3), t.Position);
        t.SetY(6);
        t.SetZ(7);
        Assert.Equal(new Vector3(5, 6, 7), t.Position);
        t.SetXY(8, 9);
        Assert.Equal(new Vector3(8, 9, 7), t.Position);
        t.SetXZ(1, 1);
        Assert.Equal(new Vector3(1, 9, 1), t.Position);
        // The setters wrote world values, so the local x is 1 - 10 = -9.
        Assert.Equal(new Vector3(-9, 9, 1), t.LocalPosition);
        Assert.Equal(new ObjectPose(t.Position, t.Rotation), t.Pose());
        Assert.Equal(new ObjectPose(t.LocalPosition, t.LocalRotation), t.LocalPose());
    }

    [Fact]
    public void Lines_distances_and_rotations()
    {
        var p = new Vector3(3, 4, 0);
        Assert.Equal(4f, p.DistanceToLine(Vector3.Zero, Vector3.UnitX), 5);
        // The second argument is a direction of any length: scaling it to 5 does not move the
        // nearest point.
        Assert.Equal(new Vector3(3, 0, 0), p.NearestPointOnLine(Vector3.Zero, new Vector3(5, 0, 0)));
        Assert.Equal(new Vector3(1, 1, 1), p.NearestPointOnLine(new Vector3(1, 1, 1), Vector3.Zero)); // no direction: the origin
        // A positive angle in degrees turns from the x axis towards the y axis; the tolerance
        // absorbs float error in the sine and cosine.
        var turned = new Vector2(1, 0).Rotate(90f);
        Assert.Equal(0f, turned.X, 5);
        Assert.Equal(1f, turned.Y, 5);
    }

    /// <summary>
    /// An exponent below zero gives 1, just as zero does, and not a fraction, so the integer and
    /// floating-point forms agree.
    /// </summary>
    [Theory]
    [InlineData(2, 10, 1024)]
    [InlineData(3, 0, 1)]
    [InlineData(3, -2, 1)]
    [InlineData(-2, 3, -8)]
    public void Whole_powers(int x, int n, int expected)
    {
        Assert.Equal(expected, x.Pow(n));
        Assert.Equal(expected, ((float)x).Pow(n));
        Assert.Equal(expected, ((double)x).Pow(n));
    }
}
