/*
 * Checks how a CameraBrain picks one VirtualCamera, blends the real camera towards it and copies
 * its lens, and how a virtual camera follows and looks at targets. The constructor builds the
 * camera object with its brain, and VCam adds the virtual cameras that compete for it. Changes to
 * priority, enabled state or targets are read after a Frame call. Frames are a sixtieth of a
 * second, and the default blend is linear over one second, so 30 frames are half a blend and tests
 * run 61 to be past its end.
 */
using System.Numerics;
using Highbar.Engine.Core;
using Highbar.Engine.Rendering;

namespace Highbar.Engine.Tests.Rendering;

public class VirtualCameraTests : EngineTest
{
    private readonly CameraBrain brain;

    public VirtualCameraTests()
    {
        var cam = new SceneObject("Camera");
        cam.AddComponent<Camera>();
        brain = cam.AddComponent<CameraBrain>();
        brain.DefaultBlend = new CameraBlend(1f, BlendCurve.Linear);
    }

    /// <summary>
    /// The position is set before the component is added, and Enabled is set after the priority.
    /// With the default priority of 10, two cameras made this way tie, and the one enabled later
    /// wins.
    /// </summary>
    private static VirtualCamera VCam(string name, Vector3 position, int priority = 10, bool enabled = true)
    {
        var o = new SceneObject(name);
        o.Transform.Position = position;
        var v = o.AddComponent<VirtualCamera>();
        v.Priority = priority;
        v.Enabled = enabled;
        return v;
    }

    private Vector3 CameraPosition => brain.Transform.Position;

    [Fact]
    public void The_enabled_camera_of_highest_priority_is_live_and_the_latest_enabled_wins_a_tie()
    {
        var low = VCam("Low", Vector3.Zero, 5);
        var high = VCam("High", Vector3.One, 20);
        // Made last but disabled, so it can't win yet. Enabling it later makes it the latest
        // enabled at priority 20, which beats High.
        var tie = VCam("Tie", Vector3.One * 2, 20, enabled: false);
        Frame();
        Assert.Same(high, brain.LiveCamera);

        tie.Enabled = true;
        Frame();
        Assert.Same(tie, brain.LiveCamera);

        tie.Enabled = false;
        // High drops out through its inactive object, not its own Enabled flag, so both ways of
        // leaving are covered and only Low remains.
        high.SceneObject.SetActive(false);
        Frame();
        Assert.Same(low, brain.LiveCamera);
    }

    [Fact]
    public void The_first_live_camera_is_taken_at_once_then_changes_blend_over_the_blend_time()
    {
        var start = VCam("Start", new Vector3(0, 0, 0));
        Frame();
        Assert.Equal(Vector3.Zero, CameraPosition);
        Assert.False(brain.IsBlending);

        var play = VCam("Play", new Vector3(10, 0, 0));
        start.Enabled = false;
        Frame(30); // half of the one-second linear blend
        Assert.True(brain.IsBlending);
        Assert.Equal(5f, CameraPosition.X, 1);
        // With the 30 frames before, this makes 61, one more than the blend needs, so rounding in
        // the summed frame times can't leave it unfinished.
        Frame(31);
        Assert.False(brain.IsBlending);
        Assert.Equal(new Vector3(10, 0, 0), CameraPosition);
    }

    [Fact]
    public void A_new_blend_starts_from_wherever_the_previous_blend_stood()
    {
        var a = VCam("A", new Vector3(0, 0, 0));
        Frame();
        var b = VCam("B", new Vector3(10, 0, 0), 20);
        Frame(30);
        float midway = CameraPosition.X;
        Assert.InRange(midway, 4.5f, 5.5f);

        var c = VCam("C", new Vector3(0, 10, 0), 30);
        Frame();
        // One frame into the new blend the camera has barely left the midway point.
        Assert.Same(c, brain.LiveCamera);
        // One linear frame covers 1/60 of the way, and the bounds allow two. From a midway X of 5
        // towards 0 the camera must still be at 4.83 or more. A blend that restarted from A at 0
        // or from B at 10 would fall outside.
        Assert.InRange(CameraPosition.X, midway * (1 - 2 / 60f), midway + 0.01f);
        Assert.InRange(CameraPosition.Y, 0, 10 * 2 / 60f);
        Frame(60);
        Assert.Equal(new Vector3(0, 10, 0), CameraPosition);
        // Both losers are still active, so C won by priority alone and not because the others had
        // gone.
        Assert.True(a.IsActiveAndEnabled && b.IsActiveAndEnabled);
    }

    [Fact]
    public void Custom_blends_match_by_name_with_wildcards_and_a_cut_jumps()
    {
        // The wildcard stands for whichever camera is being left. The second entry works in one
        // direction only: Start to Player takes 3 seconds, while Player to Start finds no match
        // and falls back to the default blend.
        brain.CustomBlends.Add(new CustomBlend("*", "NearDeath", CameraBlend.Cut));
        brain.CustomBlends.Add(new CustomBlend("Start", "Player", new CameraBlend(3f)));
        var start = VCam("Start", Vector3.Zero);
        var player = VCam("Player", Vector3.UnitX, enabled: false);
        var near = VCam("NearDeath", new Vector3(0, 5, 0), 50, enabled: false);
        Assert.Equal(3f, brain.BlendBetween(start, player).Duration);
        Assert.Equal(brain.DefaultBlend, brain.BlendBetween(player, start));
        Assert.True(brain.BlendBetween(player, near).IsCut);

        Frame();
        near.Enabled = true;
        // One frame is enough to arrive because the cut has no duration; the default blend would
        // have moved only a sixtieth of the way.
        Frame();
        Assert.Equal(new Vector3(0, 5, 0), CameraPosition);
        Assert.False(brain.IsBlending);
    }

    /// <summary>
    /// EaseIn squares the progress (0.5 gives 0.25) and EaseOut mirrors it (1 - 0.25 = 0.75).
    /// EaseInOut agrees with 3p² - 2p³: at 0.25 that is 0.1875 - 0.03125 = 0.15625. Progress past
    /// the end, 1.5, is held at a weight of 1.
    /// </summary>
    [Theory]
    [InlineData(BlendCurve.Linear, 0.25f, 0.25f)]
    [InlineData(BlendCurve.EaseIn, 0.5f, 0.25f)]
    [InlineData(BlendCurve.EaseOut, 0.5f, 0.75f)]
    [InlineData(BlendCurve.EaseInOut, 0.5f, 0.5f)]
    [InlineData(BlendCurve.EaseInOut, 0.25f, 0.15625f)]
    [InlineData(BlendCurve.Linear, 1.5f, 1f)]
    public void Blend_curves_shape_the_weight(BlendCurve curve, float progress, float weight) =>
        Assert.Equal(weight, new CameraBlend(1, curve).Evaluate(progress), 5);

    [Fact]
    public void Follow_damping_closes_nearly_all_the_gap_in_the_damping_time_and_zero_is_rigid()
    {
        var target = new SceneObject("Target");
        var damped = VCam("Damped", Vector3.Zero);
        damped.Follow = target.Transform;
        damped.FollowOffset = new Vector3(0, 2, -5);
        damped.FollowDamping = new Vector3(1f);
        // At priority 5 this camera isn't the live one, yet its State must still be worked out in
        // each frame tested.
        var rigid = VCam("Rigid", Vector3.Zero, 5);
        rigid.Follow = target.Transform;
        rigid.FollowDamping = Vector3.Zero;
        Frame();
        Assert.Equal(new Vector3(0, 2, -5), damped.State.Position); // first frame snaps

        target.Transform.Position = new Vector3(0, 0, 10);
        Frame();
        Assert.Equal(new Vector3(0, 0, 10), rigid.State.Position);
        Assert.True(damped.State.Position.Z < 1, "damping lags the first frame after a move");
        Frame(59);
        // The goal is the target's 10 plus the offset of -5, so Z runs from -5 to 5. With 1 % of
        // those 10 units left it stands near 4.9.
        Assert.InRange(damped.State.Position.Z, 4.8f, 5f); // 99 % of 10 units after one second
        Assert.Equal(damped.State.Position, damped.Transform.Position);
    }

    public enum DampingChange { FollowDamping, TimeScale }

    // A camera keeps its damping factors from frame to frame; a new damping or frame time must still count.
    [Theory]
    [InlineData(DampingChange.FollowDamping)]
    [InlineData(DampingChange.TimeScale)]
    public void A_changed_damping_or_frame_time_damps_the_next_frame_by_its_own_factor(DampingChange change)
    {
        var target = new SceneObject("Target");
        var cam = VCam("Damped", Vector3.Zero);
        cam.Follow = target.Transform;
        // A different damping on each axis, so a factor used for the wrong axis would show.
        cam.FollowDamping = new Vector3(1f, 2f, 0.5f);
        Frame();
        target.Transform.Position = new Vector3(3, 4, 10);
        // A few unchanged frames let the camera settle on its stored factors and close part of the
        // gap, leaving some way to go for the frame under test.
        Frame(3);
        if (change == DampingChange.FollowDamping) cam.FollowDamping = new Vector3(0.25f, 3f, 1f);
        else Time.TimeScale = 0.5f;
        var before = cam.State.Position;
        Frame();
        // Read after the frame, so it is the step that frame used, already halved in the TimeScale
        // case.
        float dt = Time.DeltaTime;
        var d = cam.FollowDamping;
        var goal = target.Transform.Position;
        var expected = new Vector3(
            before.X + (goal.X - before.X) * VirtualCamera.DampFactor(d.X, dt),
            before.Y + (goal.Y - before.Y) * VirtualCamera.DampFactor(d.Y, dt),
            before.Z + (goal.Z - before.Z) * VirtualCamera.DampFactor(d.Z, dt));
        Assert.Equal(expected, cam.State.Position);
    }

    [Fact]
    public void Look_at_points_the_camera_at_the_target_plus_offset()
    {
        var target = new SceneObject("Target");
        target.Transform.Position = new Vector3(0, 0, 10);
        var v = VCam("Look", new Vector3(10, 0, 10));
        v.LookAt = target.Transform;
        v.LookAtOffset = new Vector3(0, 0, 0);
        Frame();
        // The camera looks along its local +Z. From (10, 0, 10) to the target at (0, 0, 10) the
        // direction is -X, hence -1.
        var forward = Vector3.Transform(Vector3.UnitZ, brain.Transform.Rotation);
        Assert.Equal(-1, forward.X, 4);
    }

    [Fact]
    public void Ignoring_time_scale_lets_a_blend_finish_while_the_world_is_stopped()
    {
        brain.IgnoreTimeScale = true;
        var a = VCam("A", Vector3.Zero);
        Frame();
        // Scaled time stands still from here, so only unscaled time can carry the blend to its
        // end.
        Time.TimeScale = 0;
        a.Enabled = false;
        VCam("B", new Vector3(4, 0, 0));
        Frame(61);
        Assert.Equal(new Vector3(4, 0, 0), CameraPosition);
    }

    [Fact]
    public void Lens_values_blend_onto_the_camera()
    {
        var wide = VCam("Wide", Vector3.Zero);
        wide.Lens = wide.Lens with { FieldOfView = 40, OrthographicSize = 4 };
        Frame();
        var narrow = VCam("Narrow", Vector3.Zero, 20);
        narrow.Lens = narrow.Lens with { FieldOfView = 20, OrthographicSize = 8 };
        // Halfway between the two lenses the field of view is (40 + 20) / 2 = 30 and the
        // orthographic size (4 + 8) / 2 = 6, with room for a frame either way.
        Frame(30);
        var cam = brain.GetComponent<Camera>()!;
        Assert.InRange(cam.FieldOfView, 29, 31);
        Assert.InRange(cam.OrthographicSize, 5.8f, 6.2f);
    }
}
