/*
 * Checks how one- and two-dimensional blend trees turn parameter values into a pose. Children are
 * mostly clips that hold Upper at one angle, so the expected result is a plain weighted average
 * that can be worked out by hand. A tree is given the index of its parameter, or two indexes in
 * two dimensions, and Sample receives the whole parameter array, which nested trees read as well.
 * Weights, cycle length and allocation are checked separately.
 */
using System.Numerics;
using Highbar.Engine.Animation;
using static Highbar.Engine.Tests.Animation.AnimationFixtures;

namespace Highbar.Engine.Tests.Animation;

public sealed class BlendTreeTests
{
    private const int Upper = 1;

    /// <summary>
    /// Between two thresholds the mix is linear: 0.25 lies halfway from 0 to 0.5, so it gives 30,
    /// halfway from 0 to 60. Values beyond the ends hold the end child, and NaN falls back to the
    /// first.
    /// </summary>
    [Theory]
    [InlineData(-1f, 0f)]
    [InlineData(0f, 0f)]
    [InlineData(0.25f, 30f)]
    [InlineData(0.5f, 60f)]
    [InlineData(0.75f, 90f)]
    [InlineData(1f, 120f)]
    [InlineData(3f, 120f)]
    [InlineData(float.NaN, 0f)]
    public void One_dimension_blends_the_two_children_around_the_value(float value, float expected)
    {
        var tree = new BlendTree1D(0, [(0f, new ClipMotion(Hold(0f))), (0.5f, new ClipMotion(Hold(60f))), (1f, new ClipMotion(Hold(120f)))], Chain.BoneCount);
        var pose = new Pose(Chain);
        tree.Sample(0f, [value], pose);
        Assert.Equal(expected, Degrees(pose, Upper), 3);
    }

    /// <summary>
    /// Sample takes a fraction of a cycle, not seconds. The clips peak at 0.5 s of 1 s and at 1.5 s
    /// of 3 s, both half a cycle, so mixing them keeps the full 100 degrees. The length at equal
    /// weights is (1 + 3) / 2 = 2.
    /// </summary>
    [Fact]
    public void Children_share_normalized_time_and_the_tree_length_blends_theirs()
    {
        var shortCycle = Clip(1f, true, ClipInterpolation.Linear, Key(0f, ("Upper", 0f)), Key(0.5f, ("Upper", 100f)));
        var longCycle = Clip(3f, true, ClipInterpolation.Linear, Key(0f, ("Upper", 0f)), Key(1.5f, ("Upper", 100f)));
        var tree = new BlendTree1D(0, [(0f, new ClipMotion(shortCycle)), (1f, new ClipMotion(longCycle))], Chain.BoneCount);
        Assert.Equal(2f, tree.Length([0.5f]), 5);
        var pose = new Pose(Chain);
        tree.Sample(0.5f, [0.5f], pose); // half a cycle: both children at their peak
        Assert.Equal(100f, Degrees(pose, Upper), 3);
    }

    /// <summary>
    /// The expected value repeats the blend by hand, first inside each branch and then between
    /// them. For 0.25, 1, 0.25: hang is 40, fly is 100 + 80 * 0.25 = 120, and the result is 40 + 80
    /// * 0.25 = 60.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(1f, 1f, 1f)]
    [InlineData(0.5f, 0.5f, 0.5f)]
    [InlineData(0.25f, 1f, 0.25f)]
    [InlineData(0.8f, 0.2f, 0.9f)]
    public void Nested_trees_blend_hanging_and_flying_like_a_grid(float main, float holding, float flying)
    {
        // Corner poses: hang tuck 0, hang stretch 40, fly tuck 100, fly stretch 180.
        var hanging = new BlendTree1D(1, [(0f, new ClipMotion(Hold(0f))), (1f, new ClipMotion(Hold(40f)))], Chain.BoneCount);
        var flyingTree = new BlendTree1D(2, [(0f, new ClipMotion(Hold(100f))), (1f, new ClipMotion(Hold(180f)))], Chain.BoneCount);
        // The branches read parameters 1 and 2 from the same array in which this tree reads
        // parameter 0, so the order main, holding, flying below must match these indexes.
        var mainTree = new BlendTree1D(0, [(0f, hanging), (1f, flyingTree)], Chain.BoneCount);
        var pose = new Pose(Chain);
        mainTree.Sample(0f, [main, holding, flying], pose);
        float hang = 40f * holding, fly = 100f + 80f * flying;
        Assert.Equal(hang + (fly - hang) * main, Degrees(pose, Upper), 3);
    }

    /// <summary>
    /// The corners are chosen so that each angle is 100 * x + 200 * y, which makes every corner
    /// distinct. The centre is their average, 150.
    /// </summary>
    private static BlendTree2D Square() => new(0, 1,
    [
        (new Vector2(0f, 0f), new ClipMotion(Hold(0f))),
        (new Vector2(1f, 0f), new ClipMotion(Hold(100f))),
        (new Vector2(0f, 1f), new ClipMotion(Hold(200f))),
        (new Vector2(1f, 1f), new ClipMotion(Hold(300f))),
    ], Chain.BoneCount);

    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(1f, 0f, 100f)]
    [InlineData(0f, 1f, 200f)]
    [InlineData(1f, 1f, 300f)]
    [InlineData(0.5f, 0.5f, 150f)]
    [InlineData(-2f, -2f, 0f)]
    public void Two_dimensions_play_a_child_alone_on_its_point_and_mix_between(float x, float y, float expected)
    {
        var tree = Square();
        var pose = new Pose(Chain);
        tree.Sample(0f, [x, y], pose);
        Assert.Equal(expected, Degrees(pose, Upper), 2);
    }

    /// <summary>
    /// Coordinates run from -1 to 2, so points outside the square are tested as well as points
    /// inside. The fixed seed repeats the same 200 points on each run.
    /// </summary>
    [Fact]
    public void Two_dimension_weights_stay_between_zero_and_one_and_sum_to_one()
    {
        var tree = Square();
        var rng = new Random(7);
        for (int i = 0; i < 200; i++)
        {
            float x = (float)(rng.NextDouble() * 3 - 1), y = (float)(rng.NextDouble() * 3 - 1);
            var w = tree.ComputeWeights([x, y]);
            float sum = 0f;
            foreach (float wi in w)
            {
                Assert.InRange(wi, 0f, 1f);
                sum += wi;
            }
            Assert.Equal(1f, sum, 4);
        }
    }

    [Fact]
    public void Sampling_trees_allocates_nothing()
    {
        var tree = Square();
        var pose = new Pose(Chain);
        // Created outside the measured action, since a collection expression inside the loop would
        // itself allocate an array.
        float[] parameters = [0.3f, 0.6f];
        Assert.Equal(0, AllocatedBy(() =>
        {
            for (int i = 0; i < 500; i++) tree.Sample(i * 0.01f, parameters, pose);
        }));
    }
}
