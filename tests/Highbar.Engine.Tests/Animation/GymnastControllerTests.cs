/*
 * Runs the gymnast's real controller and clips from the repository's content folder on the
 * humanoid rig. One test samples the clips directly and compares joints with the rig's limits. The
 * others load the controller into an animator, set the parameters by name and step time, then
 * check the state or pose reached. State, parameter and clip names are therefore a contract:
 * renaming one in the content breaks these tests.
 */
using Highbar.Engine.Animation;
using Highbar.Engine.Content;
using Highbar.Engine.Core;
using Highbar.Engine.Ragdoll;

namespace Highbar.Engine.Tests.Animation;

/// <summary>The shipped gymnast controller, read from the repository's content folder.</summary>
public sealed class GymnastControllerTests : EngineTest
{
    internal const string ControllerPath = "animation/gymnast/controller.json";

    /// <summary>
    /// Climbs from the folder of the test binaries towards the root. It looks for the controller
    /// file and not just for a folder called content, so an unrelated folder of that name nearer to
    /// the binaries is passed over.
    /// </summary>
    internal static ContentLibrary RepositoryContent()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            string candidate = Path.Combine(dir.FullName, "content");
            if (File.Exists(Path.Combine(candidate, ControllerPath))) return new ContentLibrary(candidate);
        }
        throw new DirectoryNotFoundException("no content folder with the gymnast controller above the test binaries");
    }

    /// <summary>
    /// Controller, clips and poses are all made with this rig's skeleton, so a joint index means
    /// the same in each of them and in Rig.Parts.
    /// </summary>
    private static readonly RagdollRig Rig = HumanoidRig.Create();

    private Animator MakeAnimator()
    {
        var animator = new SceneObject("gymnast").AddComponent<Animator>();
        animator.Controller = AnimationContent.LoadController(RepositoryContent(), ControllerPath, Rig.Skeleton);
        return animator;
    }

    /// <summary>
    /// Many small steps, as in a frame loop, let several transitions follow one another. The time
    /// is rounded up to whole steps: 0.45 s takes 23 of them, or 0.46 s.
    /// </summary>
    private static void Step(Animator animator, float seconds)
    {
        for (float t = 0; t < seconds; t += 0.02f) animator.Evaluate(0.02f);
    }

    [Fact]
    public void Every_clip_keeps_every_joint_inside_the_figures_limits()
    {
        var library = RepositoryContent();
        var pose = new Pose(Rig.Skeleton);
        var clips = library.List("animation/gymnast/clips");
        Assert.NotEmpty(clips);
        foreach (string path in clips)
        {
            var clip = AnimationContent.LoadClip(library, path, Rig.Skeleton);
            // Takes 41 evenly spaced samples, with both the start and the end of the clip among
            // them.
            for (int k = 0; k <= 40; k++)
            {
                clip.Sample(clip.Length * k / 40f, pose);
                // Starts at 1, so part 0 is not held to any limit.
                for (int j = 1; j < Rig.Count; j++)
                {
                    var part = Rig.Parts[j];
                    // Angles and limits are in radians, and the slack of 1e-4 covers rounding. The
                    // message turns them into degrees for whoever edits the clip.
                    Assert.True(pose[j] >= part.MinAngle - 1e-4f && pose[j] <= part.MaxAngle + 1e-4f,
                        $"{path} at {clip.Length * k / 40f:0.00}s puts {part.Name} at {pose[j] * PlaneSpace.RadToDeg:0.0}°, outside {part.MinAngle * PlaneSpace.RadToDeg:0}..{part.MaxAngle * PlaneSpace.RadToDeg:0}");
                }
            }
        }
    }

    [Fact]
    public void The_opening_run_goes_idle_to_run_to_run_end_to_flying()
    {
        var animator = MakeAnimator();
        Step(animator, 0.5f);
        // Compares just the prefix, so one of the idle variations would pass as well.
        Assert.StartsWith("Idle", animator.CurrentStateName);

        animator.SetTrigger("StartRunning");
        Step(animator, 0.45f);
        Assert.True(animator.IsInState("Run"));

        animator.SetTrigger("EndRunning");
        // A single step: the end of the run must begin at once, without waiting for the run cycle
        // to finish.
        animator.Evaluate(0.02f);
        Assert.True(animator.IsInState("RunEnd"));
        // Set while RunEnd plays, so that Main comes in as the stretched flying pose. No further
        // trigger follows; RunEnd must lead to Main and finish its fade within about 0.4 s.
        animator.SetFloat("MainBlend", 1f);
        animator.SetFloat("FlyingBlend", 1f);
        Step(animator, 0.4f);
        Assert.True(animator.IsInState("Main"));
        Assert.False(animator.IsInTransition);
    }

    public static TheoryData<float, float, float, string> MainCorners => new()
    {
        { 0f, 0f, 0f, "hang_tuck" },
        { 0f, 1f, 0f, "hang_stretch" },
        { 1f, 0f, 0f, "fly_tuck" },
        { 1f, 0f, 1f, "fly_stretch" },
    };

    /// <summary>
    /// Each row puts the parameters on a corner of the blend, where one clip has all the weight, so
    /// the pose must match that clip joint by joint.
    /// </summary>
    [Theory]
    [MemberData(nameof(MainCorners))]
    public void Main_blend_picks_hanging_or_flying_and_the_limb_blend_tucks_or_stretches(float main, float holding, float flying, string clip)
    {
        var animator = MakeAnimator();
        animator.Play("Main");
        animator.SetFloat("MainBlend", main);
        animator.SetFloat("HoldingBlend", holding);
        animator.SetFloat("FlyingBlend", flying);
        animator.Evaluate(0.02f);
        var expected = new Pose(Rig.Skeleton);
        // Sampled at time 0 while the animator has already moved 0.02 s, so the comparison relies
        // on these clips barely moving at their start.
        AnimationContent.LoadClip(RepositoryContent(), $"animation/gymnast/clips/{clip}.json", Rig.Skeleton).Sample(0f, expected);
        for (int j = 0; j < Rig.Count; j++) Assert.Equal(expected[j], animator.Pose![j], 4);
    }

    /// <summary>
    /// Sliding follows a bool, so it lasts until the flag is cleared; the pole slide answers a
    /// trigger, which needs no clearing here.
    /// </summary>
    [Fact]
    public void Pole_slide_and_slides_answer_their_parameters()
    {
        var animator = MakeAnimator();
        animator.Play("Main");
        animator.SetBool("isSliding", true);
        Step(animator, 0.3f);
        Assert.True(animator.IsInState("Sliding"));
        animator.SetBool("isSliding", false);
        Step(animator, 0.3f);
        Assert.True(animator.IsInState("Main"));

        animator.SetTrigger("PoleSlide");
        Step(animator, 0.3f);
        Assert.True(animator.IsInState("PoleSlide"));
    }

    [Theory]
    [InlineData(0, "IdleArmSwing")]
    [InlineData(1, "IdleReach")]
    [InlineData(2, "IdleKneeBounce")]
    public void Random_animation_plays_the_idle_the_index_names_and_returns_to_idle(int index, string idle)
    {
        var animator = MakeAnimator();
        animator.Evaluate(0.02f);
        // The index is set before the trigger and both before the next step, so the choice of idle
        // sees the two together.
        animator.SetInteger("RandomIndex", index);
        animator.SetTrigger("RandomAnimation");
        animator.Evaluate(0.02f);
        Assert.True(animator.IsInState(idle));
        // Three seconds must cover the variation and the way back to Idle, with no parameter set
        // in between.
        Step(animator, 3f);
        Assert.True(animator.IsInState("Idle"));
    }
}
