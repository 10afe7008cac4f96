/*
 * Checks how animation clips are compiled and sampled, and how a skeleton turns a pose into bone
 * frames. Most tests build a small clip against the shared Chain skeleton, sample it into a Pose
 * and read joint angles back in degrees. Clips with errors are fed in as JSON instead, to check
 * the path reported for each problem. The helpers for clips, keys and the skeleton come from
 * AnimationFixtures.
 */
using System.Numerics;
using Highbar.Engine.Animation;
using Highbar.Engine.Content;
using static Highbar.Engine.Tests.Animation.AnimationFixtures;

namespace Highbar.Engine.Tests.Animation;

public sealed class AnimationClipTests
{
    /// <summary>
    /// Joint indices into a Pose of Chain; index 0 is the root.
    /// </summary>
    private const int Upper = 1, Lower = 2;

    [Theory]
    // Non-looping: held at both ends.
    [InlineData(false, -1f, 0f)]
    [InlineData(false, 0.5f, 45f)]
    [InlineData(false, 1f, 90f)]
    [InlineData(false, 1.5f, 90f)]
    [InlineData(false, 9f, 90f)]
    // Looping over 2 s: the last key runs back to the first across the seam.
    [InlineData(true, 1.5f, 45f)]
    [InlineData(true, 2.5f, 45f)]
    [InlineData(true, -0.5f, 45f)]
    [InlineData(true, 4f, 0f)]
    public void Linear_sampling_interpolates_holds_and_wraps(bool loop, float time, float expected)
    {
        // The last key is at 1 s but the clip lasts 2 s. Looping, the second half runs from 90
        // back to 0, so 1.5 gives 45, and -0.5 wraps to 1.5 for the same result. Without looping,
        // 90 is held.
        var clip = Clip(2f, loop, ClipInterpolation.Linear, Key(0f, ("Upper", 0f)), Key(1f, ("Upper", 90f)));
        var pose = new Pose(Chain);
        clip.Sample(time, pose);
        Assert.Equal(expected, Degrees(pose, Upper), 3);
    }

    [Fact]
    public void Smooth_curve_passes_through_every_key_and_has_no_step_at_the_loop_seam()
    {
        var clip = Clip(1f, true, ClipInterpolation.Smooth,
            Key(0f, ("Upper", 10f)), Key(0.2f, ("Upper", 80f)), Key(0.7f, ("Upper", -30f)));
        var pose = new Pose(Chain);
        foreach (var (t, deg) in new[] { (0f, 10f), (0.2f, 80f), (0.7f, -30f) })
        {
            clip.Sample(t, pose);
            Assert.Equal(deg, Degrees(pose, Upper), 3);
        }
        // No step and no corner at the seam: value and slope match on both sides of it.
        const float h = 0.001f;
        clip.Sample(1f, pose);
        float atSeam = Degrees(pose, Upper);
        Assert.Equal(10f, atSeam, 3);
        clip.Sample(1f - h, pose);
        float before = Degrees(pose, Upper);
        clip.Sample(1f + h, pose);
        float after = Degrees(pose, Upper);
        float slopeIn = (atSeam - before) / h, slopeOut = (after - atSeam) / h;
        // The limit is 3 percent of the slope, so the curve must be moving at the seam. It is: the
        // first key's 10 lies between its neighbours -30 and 80.
        Assert.True(MathF.Abs(slopeIn - slopeOut) < 0.03f * MathF.Abs(slopeIn), $"slopes {slopeIn} and {slopeOut}");
    }

    [Fact]
    public void A_key_that_leaves_a_joint_out_holds_its_value_and_aliases_set_every_joint_they_name()
    {
        // Limb is an alias for both Upper and Lower, so the first key sets two joints and the
        // later keys one each.
        var clip = Clip(2f, false, ClipInterpolation.Linear,
            Key(0f, ("Limb", 30f)),
            Key(1f, ("Upper", 60f)),
            Key(2f, ("Lower", -30f)));
        var pose = new Pose(Chain);

        clip.Sample(0f, pose);
        Assert.Equal(30f, Degrees(pose, Upper), 3);
        Assert.Equal(30f, Degrees(pose, Lower), 3);

        clip.Sample(1f, pose);
        Assert.Equal(60f, Degrees(pose, Upper), 3);
        Assert.Equal(30f, Degrees(pose, Lower), 3); // held from key 0

        clip.Sample(2f, pose);
        Assert.Equal(60f, Degrees(pose, Upper), 3); // held from key 1
        Assert.Equal(-30f, Degrees(pose, Lower), 3);
        Assert.Equal(0f, pose[0]); // never animated: rest
    }

    [Fact]
    public void Root_offset_follows_the_keys_and_is_held_when_a_key_omits_it()
    {
        var data = new AnimationClipData
        {
            Length = 2f,
            Interpolation = ClipInterpolation.Linear,
            Keys =
            [
                new ClipKeyData { Time = 0f, RootOffset = new PlaneOffsetData { Forward = 0f, Up = 0f } },
                new ClipKeyData { Time = 1f, RootOffset = new PlaneOffsetData { Forward = 1f, Up = -0.5f } },
                new ClipKeyData { Time = 2f },
            ],
        };
        var clip = AnimationClip.Compile(data, Chain);
        var pose = new Pose(Chain);
        clip.Sample(0.5f, pose);
        // Exact comparison works here because 0.5 and -0.25 have exact float values.
        Assert.Equal(new Vector2(0.5f, -0.25f), pose.RootOffset);
        clip.Sample(1.7f, pose);
        Assert.Equal(new Vector2(1f, -0.5f), pose.RootOffset);
    }

    /// <summary>
    /// Each row pairs a clip with the JSON path its error must name: an unknown joint, a looping
    /// clip with a key at its very end, where the first key already applies, times running
    /// backwards, a zero length, and no keys.
    /// </summary>
    public static TheoryData<string, string> BrokenClips => new()
    {
        { """{"keys":[{"time":0,"angles":{"Elbow":10}}]}""", "$.keys[0].angles.Elbow" },
        { """{"length":1,"loop":true,"keys":[{"time":0},{"time":1}]}""", "$.keys[1].time" },
        { """{"length":1,"keys":[{"time":0.5},{"time":0.2}]}""", "$.keys[1].time" },
        { """{"length":0,"keys":[{"time":0}]}""", "$.length" },
        { """{"keys":[]}""", "$.keys" },
    };

    [Theory]
    [MemberData(nameof(BrokenClips))]
    public void Broken_clips_are_refused_with_the_place_of_the_problem(string json, string path)
    {
        var e = Assert.Throws<ContentException>(() =>
            AnimationClip.Compile(ContentJson.Deserialize<AnimationClipData>(json), Chain, "clip.json"));
        // Looks for one error with the right path, so a clip may report further errors as well.
        Assert.Contains(e.Errors, err => err.JsonPath == path);
    }

    [Fact]
    public void Sampling_allocates_nothing()
    {
        var clip = Clip(1f, true, ClipInterpolation.Smooth, Key(0f, ("Limb", 10f)), Key(0.5f, ("Limb", 80f)));
        var pose = new Pose(Chain);
        long bytes = AllocatedBy(() =>
        {
            // The times run to almost 13 s on a 1 s loop, so wrapping across the seam is measured
            // too.
            for (int i = 0; i < 1000; i++) clip.Sample(i * 0.013f, pose);
        });
        Assert.Equal(0, bytes);
    }

    [Fact]
    public void Skeleton_places_bones_from_angles_root_offset_and_the_root_frame()
    {
        var pose = new Pose(Chain);
        pose[0] = MathF.PI / 2f; // the root turns up toward forward
        pose[Upper] = -MathF.PI / 2f; // and the upper bone turns back upright
        pose.RootOffset = new Vector2(0.5f, 0f);
        var root = new PlaneFrame(new Vector2(10f, 0f), 0f, 1f);
        Span<PlaneFrame> world = stackalloc PlaneFrame[3];
        // Fills one frame per bone, parents first in the index order. Positions are (forward, up):
        // the root lands at (10.5, 1), and Upper 0.5 further forward at (11, 1). The two quarter
        // turns cancel out, so Lower sits 1 straight above that, at (11, 2).
        Chain.Solve(pose, root, world);

        AssertNear(new Vector2(10.5f, 1f), world[0].Position);
        // Upper's joint sits 0.5 up the root's frame, which now points forward.
        AssertNear(new Vector2(11f, 1f), world[1].Position);
        Assert.Equal(0f, world[1].Angle, 5);
        AssertNear(new Vector2(11f, 2f), world[2].Position);
        Assert.Equal(1.2f, world[2].X, 5);
        // In world space the sideways X comes first, then up, then forward.
        Assert.Equal(new Vector3(1.2f, 2f, 11f), world[2].WorldPosition);
    }

    /// <summary>
    /// Allows a small distance because the sine and cosine of a float quarter turn are not exactly
    /// 1 and 0.
    /// </summary>
    private static void AssertNear(Vector2 expected, Vector2 actual) =>
        Assert.True(Vector2.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
}
