/*
 * Drives the animator's state machine through small controllers built in memory and checks what it
 * shows and whom it notifies. Make builds a controller from Data, puts it on a new scene object
 * and attaches recorders that share one log. A test then sets parameters, calls Evaluate with
 * chosen seconds and reads the state, the pose or the log. Each clip holds one constant angle, so
 * the angle of Upper tells which state is playing or how far a fade has come. Parameters must be
 * set before the Evaluate that should see them.
 */
using Highbar.Engine.Animation;
using Highbar.Engine.Content;
using Highbar.Engine.Core;
using Highbar.Engine.Diagnostics;
using static Highbar.Engine.Tests.Animation.AnimationFixtures;

namespace Highbar.Engine.Tests.Animation;

public sealed class AnimatorTests : EngineTest
{
    /// <summary>
    /// Index of the Upper bone in Chain, whose order is Root 0, Upper 1, Lower 2. It must change if
    /// that order does.
    /// </summary>
    private const int Upper = 1;

    /// <summary>Counts and orders the notifications of the states it is attached to.</summary>
    private sealed class Recorder(List<string> log) : StateBehaviour
    {
        /// <summary>
        /// The recorders of one animator write to the same list, so the log shows the order of
        /// notifications across states and not just within one.
        /// </summary>
        public override void OnStateEnter(Animator animator, AnimatorStateInfo state) => log.Add("enter " + state.Name);
        public override void OnStateExit(Animator animator, AnimatorStateInfo state) => log.Add("exit " + state.Name);
    }

    /// <summary>
    /// The angles 0, 90, -90 and 45 are distinct so that a pose identifies its state. Clips b and
    /// cycle last one second, which makes their normalized time equal to seconds played; the exit
    /// time tests count on that.
    /// </summary>
    private static readonly Dictionary<string, AnimationClip> Clips = new()
    {
        ["a"] = Hold(0f, loop: true),
        ["b"] = Hold(90f, length: 1f),
        ["c"] = Hold(-90f, loop: true),
        ["cycle"] = Hold(45f, length: 1f, loop: true),
    };

    private static AnimatorStateData State(string name, string clip) => new() { Name = name, Motion = new MotionData { Clip = clip } };

    /// <summary>
    /// The default mode suits triggers and bools, where the threshold plays no part. Int and float
    /// conditions pass a mode and a threshold.
    /// </summary>
    private static AnimatorConditionData When(string parameter, AnimatorConditionMode mode = AnimatorConditionMode.If, float threshold = 0f) =>
        new() { Parameter = parameter, Mode = mode, Threshold = threshold };

    /// <summary>
    /// Declares a parameter of each type the tests use, so a test adds nothing but its transitions.
    /// No default state is named, and the tests rely on A, the first in the list, being the one
    /// entered.
    /// </summary>
    private static AnimatorControllerData Data(params AnimatorTransitionData[] transitions) => new()
    {
        Parameters =
        [
            new() { Name = "Go", Type = AnimatorParameterType.Trigger },
            new() { Name = "Back", Type = AnimatorParameterType.Trigger },
            new() { Name = "Speed", Type = AnimatorParameterType.Float },
            new() { Name = "Index", Type = AnimatorParameterType.Int },
            new() { Name = "Flag", Type = AnimatorParameterType.Bool },
        ],
        States = [State("A", "a"), State("B", "b"), State("C", "c"), State("Cycle", "cycle")],
        Transitions = [.. transitions],
    };

    /// <summary>
    /// A clip name missing from the dictionary makes the lookup throw KeyNotFoundException. The
    /// "nowhere" row below expects Build to report that as a ContentException at the clip's path.
    /// </summary>
    private static AnimatorController Build(AnimatorControllerData data) => AnimatorController.Build(data, Chain, name => Clips[name], "test.json");

    /// <summary>
    /// With record false the log stays empty. The allocation test needs this, because a recorder
    /// builds a string for each notification.
    /// </summary>
    private (Animator Animator, List<string> Log) Make(AnimatorControllerData data, bool record = true)
    {
        // The controller is set first because behaviours are attached by state name. They are
        // attached before any Evaluate, so the very first "enter A" is logged too.
        var animator = new SceneObject("figure").AddComponent<Animator>();
        animator.Controller = Build(data);
        var log = new List<string>();
        if (record)
            foreach (var s in data.States) animator.AddStateBehaviour(s.Name, new Recorder(log));
        return (animator, log);
    }

    /// <summary>
    /// Both transitions wait for the same trigger, so a trigger left set would carry B back to A on
    /// the next Evaluate. A duration of 0 completes the switch within one call.
    /// </summary>
    [Fact]
    public void A_trigger_moves_the_controller_and_is_used_up_by_the_transition()
    {
        var (animator, log) = Make(Data(
            new AnimatorTransitionData { From = "A", To = "B", Conditions = [When("Go")], Duration = 0f },
            new AnimatorTransitionData { From = "B", To = "A", Conditions = [When("Go")], Duration = 0f }));
        animator.Evaluate(0.01f);
        Assert.True(animator.IsInState("A"));

        animator.SetTrigger("Go");
        animator.Evaluate(0.01f);
        Assert.True(animator.IsInState("B"));
        Assert.False(animator.IsTriggerSet("Go"));
        Assert.Equal(90f, Degrees(animator.Pose!, Upper), 3);

        animator.Evaluate(0.01f); // used up: no bounce back to A
        Assert.True(animator.IsInState("B"));
        Assert.Equal(["enter A", "exit A", "enter B"], log);
    }

    /// <summary>
    /// Back is set while A is playing, but only the transition out of B asks for it. It has to
    /// survive until B is reached.
    /// </summary>
    [Fact]
    public void A_trigger_no_transition_wants_stays_set_until_one_does()
    {
        var (animator, _) = Make(Data(
            new AnimatorTransitionData { From = "A", To = "B", Conditions = [When("Flag")], Duration = 0f },
            new AnimatorTransitionData { From = "B", To = "C", Conditions = [When("Back")], Duration = 0f }));
        animator.SetTrigger("Back");
        animator.Evaluate(0.01f);
        Assert.True(animator.IsInState("A"));
        Assert.True(animator.IsTriggerSet("Back"));

        animator.SetBool("Flag", true);
        animator.Evaluate(0.01f);
        Assert.True(animator.IsInState("B"));
        // One Evaluate took one transition: Back was already set when B was entered, yet C is
        // reached only by this second call.
        animator.Evaluate(0.01f);
        Assert.True(animator.IsInState("C"));
        Assert.False(animator.IsTriggerSet("Back"));
    }

    /// <summary>
    /// The old state counts as left when the fade is over, not when it begins, so "exit A" comes
    /// after "enter B" here.
    /// </summary>
    [Fact]
    public void A_cross_fade_blends_the_poses_and_notifies_enter_at_its_start_and_exit_at_its_end()
    {
        var (animator, log) = Make(Data(new AnimatorTransitionData { From = "A", To = "B", Conditions = [When("Go")], Duration = 0.2f }));
        animator.Evaluate(0.01f);
        animator.SetTrigger("Go");
        animator.Evaluate(0.01f);
        Assert.True(animator.IsInTransition);
        Assert.Equal(["enter A", "enter B"], log);

        // An even mix of 0 and 90 degrees is 45. The range of 30 to 60 leaves room for the 0.01 s
        // step that began the fade and for a fade that isn't linear.
        animator.Evaluate(0.1f); // halfway
        float mid = Degrees(animator.Pose!, Upper);
        Assert.InRange(mid, 30f, 60f);

        animator.Evaluate(0.1f);
        Assert.False(animator.IsInTransition);
        Assert.Equal(90f, Degrees(animator.Pose!, Upper), 3);
        Assert.Equal(["enter A", "enter B", "exit A"], log);
    }

    /// <summary>
    /// A third state cuts in while A is still fading into B. Both A and B must then be left before
    /// C is entered, though neither fade from them ran to its end.
    /// </summary>
    [Fact]
    public void Interrupting_a_fade_starts_from_the_pose_shown_and_every_state_entered_is_left_once()
    {
        var (animator, log) = Make(Data(
            new AnimatorTransitionData { From = "A", To = "B", Conditions = [When("Go")], Duration = 0.4f },
            new AnimatorTransitionData { From = "B", To = "C", Conditions = [When("Back")], Duration = 0.4f }));
        animator.Evaluate(0.01f);
        animator.SetTrigger("Go");
        animator.Evaluate(0.01f);
        // Half of the 0.4 s fade, so the pose lies between A and B and a jump to either would
        // show.
        animator.Evaluate(0.2f);
        float shown = Degrees(animator.Pose!, Upper);

        animator.SetTrigger("Back");
        // A step of zero seconds lets the transition start without moving time, so the pose must
        // equal the one just shown. FadingFromState is null because the new fade starts from a
        // pose and not from a playing state.
        animator.Evaluate(0f);
        Assert.True(animator.IsInState("C"));
        Assert.Null(animator.FadingFromState);
        Assert.Equal(shown, Degrees(animator.Pose!, Upper), 2); // no jump at the interruption

        // Longer than the 0.4 s fade, so C is alone afterwards and the pose is exactly -90.
        animator.Evaluate(0.5f);
        Assert.Equal(-90f, Degrees(animator.Pose!, Upper), 3);
        Assert.Equal(["enter A", "enter B", "exit A", "exit B", "enter C"], log);
        foreach (var s in new[] { "A", "B" })
        {
            Assert.Single(log, l => l == "enter " + s);
            Assert.Single(log, l => l == "exit " + s);
        }
    }

    /// <summary>
    /// Clip b lasts one second, so an exit time of 1 is reached after 1 s: 0.9 s stays in B and
    /// 1.05 s has moved on. The transition has no conditions, so time alone decides.
    /// </summary>
    [Theory]
    [InlineData(0.9f, false)]
    [InlineData(1.05f, true)]
    public void An_exit_time_waits_for_the_state_to_play_that_far(float seconds, bool moved)
    {
        var (animator, _) = Make(new AnimatorControllerData
        {
            States = [State("B", "b"), State("A", "a")],
            Transitions = [new AnimatorTransitionData { From = "B", To = "A", ExitTime = 1f, Duration = 0f }],
        });
        // Steps of 0.05 s, the last one shortened so the total comes to the seconds asked for: 18
        // steps for 0.9 and 21 for 1.05. The 1e-4 slack stops float rounding from adding one more
        // tiny step.
        for (float t = 0; t < seconds - 1e-4f; t += 0.05f) animator.Evaluate(MathF.Min(0.05f, seconds - t));
        Assert.Equal(moved, animator.IsInState("A"));
    }

    /// <summary>
    /// With a one-second loop and an exit time of 0.5, the offers come at 0.5, 1.5 and so on. The
    /// flag counts only when a step passes such a point, so raising it at 0.7 must not cause an
    /// exit before 1.5.
    /// </summary>
    [Fact]
    public void A_looping_state_offers_its_exit_time_once_per_cycle()
    {
        var (animator, _) = Make(Data(new AnimatorTransitionData { From = "Cycle", To = "A", ExitTime = 0.5f, Conditions = [When("Flag")], Duration = 0f }));
        animator.Play("Cycle");
        animator.Evaluate(0.7f); // passed 0.5 with the flag down
        animator.SetBool("Flag", true);
        animator.Evaluate(0.5f); // now 1.2: not yet at the next offer
        Assert.True(animator.IsInState("Cycle"));
        animator.Evaluate(0.35f); // 1.55: passed 1.5
        Assert.True(animator.IsInState("A"));
    }

    /// <summary>
    /// A transition needs all its conditions. Go is set in each row, but index 0 matches neither
    /// Equals condition, so A stays; 1 leads to B and 2 to C.
    /// </summary>
    [Theory]
    [InlineData(0, "A")]
    [InlineData(1, "B")]
    [InlineData(2, "C")]
    public void Int_conditions_pick_the_transition(int index, string expected)
    {
        var (animator, _) = Make(Data(
            new AnimatorTransitionData { From = "A", To = "B", Conditions = [When("Go"), When("Index", AnimatorConditionMode.Equals, 1)], Duration = 0f },
            new AnimatorTransitionData { From = "A", To = "C", Conditions = [When("Go"), When("Index", AnimatorConditionMode.Equals, 2)], Duration = 0f }));
        animator.SetInteger("Index", index);
        animator.SetTrigger("Go");
        animator.Evaluate(0.01f);
        Assert.Equal(expected, animator.CurrentStateName);
    }

    /// <summary>
    /// From "any" also matches A itself. When allowed, the trigger restarts A, which logs enter,
    /// exit, enter: two entries and one exit. When not, A is entered once and never left.
    /// </summary>
    [Theory]
    [InlineData(false, 1)]
    [InlineData(true, 2)]
    public void Any_state_transitions_restart_their_own_state_only_when_allowed(bool toSelf, int entries)
    {
        var (animator, log) = Make(Data(new AnimatorTransitionData { From = "any", To = "A", Conditions = [When("Go")], Duration = 0.1f, CanTransitionToSelf = toSelf }));
        animator.Evaluate(0.01f);
        animator.SetTrigger("Go");
        animator.Evaluate(0.01f);
        // Outlasts the 0.1 s fade, so the exit that comes at its end is already in the log when it
        // is counted.
        animator.Evaluate(0.2f);
        Assert.Equal(entries, log.Count(l => l == "enter A"));
        Assert.Equal(entries - 1, log.Count(l => l == "exit A"));
    }

    /// <summary>
    /// Greater is strict: a speed equal to the threshold of 0.5 stays in A, and 0.51 moves to B.
    /// </summary>
    [Fact]
    public void Float_conditions_compare_with_the_threshold()
    {
        var (animator, _) = Make(Data(new AnimatorTransitionData { From = "A", To = "B", Conditions = [When("Speed", AnimatorConditionMode.Greater, 0.5f)], Duration = 0f }));
        animator.SetFloat("Speed", 0.5f);
        animator.Evaluate(0.01f);
        Assert.True(animator.IsInState("A"));
        animator.SetFloat("Speed", 0.51f);
        animator.Evaluate(0.01f);
        Assert.True(animator.IsInState("B"));
    }

    /// <summary>
    /// Nothing here calls Evaluate; the frame loop has to. Thirty frames must bring a one-second
    /// clip to about half, which means frames of roughly 1/60 s.
    /// </summary>
    [Fact]
    public void The_frame_loop_evaluates_animators_in_game_time()
    {
        var (animator, _) = Make(new AnimatorControllerData
        {
            States = [State("B", "b"), State("A", "a")],
            Transitions = [new AnimatorTransitionData { From = "B", To = "A", ExitTime = 1f, Duration = 0f }],
        });
        Frame(30);
        Assert.InRange(animator.NormalizedTime, 0.45f, 0.55f);
        Time.TimeScale = 0f;
        // At normal speed 120 frames would be about two seconds and pass the exit time, so staying
        // in B shows that the animator follows scaled time.
        Frame(120);
        Assert.True(animator.IsInState("B"));
        Time.TimeScale = 1f;
        // With the 30 frames before the pause this makes 70, a little over one second, so the exit
        // time of 1 is passed.
        Frame(40);
        Assert.True(animator.IsInState("A"));

        animator.Enabled = false;
        float frozen = animator.NormalizedTime;
        Frame(10);
        Assert.Equal(frozen, animator.NormalizedTime);
    }

    /// <summary>
    /// Four bad calls but two distinct mistakes, a float set on an int and an unknown name, so two
    /// warnings are expected.
    /// </summary>
    [Fact]
    public void Setting_a_parameter_of_the_wrong_type_or_name_warns_once_and_changes_nothing()
    {
        var sink = new MemoryLogSink();
        Log.AddSink(sink);
        try
        {
            var (animator, _) = Make(Data());
            animator.SetFloat("Index", 3f);
            animator.SetFloat("Index", 4f);
            animator.SetTrigger("Missing");
            animator.SetTrigger("Missing");
            Assert.Equal(0, animator.GetInteger("Index"));
            Assert.Equal(2, sink.Entries.Count(e => e.Level == LogLevel.Warning));
        }
        finally
        {
            // The log is shared by the whole process, so the sink must go even when an assertion
            // fails, or later tests would still write to it.
            Log.RemoveSink(sink);
        }
    }

    /// <summary>
    /// AllocatedBy runs the loop once before it measures, so first-use costs don't count. Recording
    /// is off because the recorders allocate.
    /// </summary>
    [Fact]
    public void Evaluating_in_steady_play_allocates_nothing()
    {
        var (animator, _) = Make(Data(
            new AnimatorTransitionData { From = "A", To = "B", Conditions = [When("Go")], Duration = 0.05f },
            new AnimatorTransitionData { From = "B", To = "A", Conditions = [When("Go")], Duration = 0.05f }), record: false);
        // The id is looked up outside the measured action, which leaves just the calls made each
        // frame inside.
        int go = animator.ParameterId("Go");
        Assert.Equal(0, AllocatedBy(() =>
        {
            for (int i = 0; i < 200; i++)
            {
                // Ten steps of 0.016 s are 0.16 s, longer than the 0.05 s fade. The loop therefore
                // covers starting a fade, finishing it and plain play in between.
                if (i % 10 == 0) animator.SetTrigger(go);
                animator.Evaluate(0.016f);
            }
        }));
    }

    /// <summary>
    /// Each row pairs a controller holding one mistake with the JSON path that must be blamed. In
    /// order: unknown target state, equals on a parameter given no type, duplicate parameter name,
    /// int parameter driving a blend, empty motion, transition with neither exit time nor
    /// conditions, unknown clip, unknown default state.
    /// </summary>
    public static TheoryData<string, string> BrokenControllers => new()
    {
        { """{"states":[{"name":"A","motion":{"clip":"a"}}],"transitions":[{"from":"A","to":"Z","exitTime":1}]}""", "$.transitions[0].to" },
        { """{"parameters":[{"name":"F"}],"states":[{"name":"A","motion":{"clip":"a"}}],"transitions":[{"from":"A","to":"A","conditions":[{"parameter":"F","mode":"equals"}]}]}""", "$.transitions[0].conditions[0].mode" },
        { """{"parameters":[{"name":"F"},{"name":"F","type":"bool"}],"states":[{"name":"A","motion":{"clip":"a"}}]}""", "$.parameters[1].name" },
        { """{"parameters":[{"name":"I","type":"int"}],"states":[{"name":"A","motion":{"blend1D":{"parameter":"I","children":[{"threshold":0,"motion":{"clip":"a"}}]}}}]}""", "$.states[0].motion.blend1D.parameter" },
        { """{"states":[{"name":"A","motion":{}}]}""", "$.states[0].motion" },
        { """{"states":[{"name":"A","motion":{"clip":"a"}}],"transitions":[{"from":"A","to":"A"}]}""", "$.transitions[0]" },
        { """{"states":[{"name":"A","motion":{"clip":"nowhere"}}]}""", "$.states[0].motion.clip" },
        { """{"states":[{"name":"A","motion":{"clip":"a"}}],"defaultState":"B"}""", "$.defaultState" },
    };

    [Theory]
    [MemberData(nameof(BrokenControllers))]
    public void Broken_controllers_are_refused_with_the_place_of_the_problem(string json, string path)
    {
        // Reading and building both sit inside the check, so it doesn't matter which of them finds
        // the mistake. Contains lets further errors be reported beside the expected one.
        var e = Assert.Throws<ContentException>(() =>
        {
            var data = ContentJson.Deserialize<AnimatorControllerData>(json, "test.json");
            Build(data);
        });
        Assert.Contains(e.Errors, err => err.JsonPath == path);
    }
}
