/*
 * Pins down the timing of panel switches, from UIHandler's transitions to the single fade elements
 * on a panel. Most tests build TimedPanels with known show and hide times, start a switch, run the
 * host for a while, and then compare the returned duration, the active flags and the recorded
 * notifications. The later tests drive the pop, background and group fades directly. Waits are
 * chosen to end clearly before or after an expected moment, so changing a panel's time means
 * changing the waits around it.
 */
using System.Numerics;
using Highbar.Engine.Core;
using Highbar.Engine.Diagnostics;
using Highbar.Engine.UI;
using ZelkGames;

namespace Highbar.Game.Tests.ui;

public class ScreenSwitchingTests : GameTest
{
    /// <summary>
    /// Completion is noticed on a frame, so it may come up to one frame after its exact time; the
    /// range checks allow for that.
    /// </summary>
    private const float Frame60 = 1f / 60f;

    /// <summary>
    /// Fills only the given entries. A type left out stays without a panel, which the tests for
    /// missing panels rely on.
    /// </summary>
    private UIHandler Handler(params (UIHandlerType Type, TimedPanel Panel)[] panels)
    {
        var handler = new SceneObject("UI").AddComponent<UIHandler>();
        foreach (var (type, panel) in panels) handler[type] = panel.Fade;
        return handler;
    }

    [Fact]
    public void Transition_shows_the_new_panel_after_the_old_one_has_hidden_and_then_switches_the_old_one_off()
    {
        var main = new TimedPanel("Main", 0.2f, 0.5f);
        var inGame = new TimedPanel("InGame", 0.1f, 0.1f);
        // Starts switched off, so the transition itself has to switch it on.
        inGame.Object.SetActive(false);
        var ui = Handler((UIHandlerType.Main, main), (UIHandlerType.InGame, inGame));
        // Elements measure from the call: a fade with its own tween shows where the delay goes.
        var pop = inGame.Object.AddComponent<UIFadeElementPop>();
        var child = new SceneObject("child", inGame.Object.Transform);
        pop.uiElements.Add(child);
        Frame();

        float start = Time.RealTime;
        float result = ui.Transition(UIHandlerType.Main, UIHandlerType.InGame, 0f);

        // The result is the hide time plus the delay between, here 0.5 + 0; the new panel's own
        // 0.1 is not counted.
        Assert.Equal(0.5f, result, 4);
        Assert.True(inGame.Object.ActiveSelf);
        // The child is shrunk at the call, though its growth waits. Otherwise it would show at
        // full size while the old panel is still hiding.
        Assert.Equal(Vector3.Zero, child.Transform.LocalScale);
        Host.RunSeconds(0.45);
        Assert.True(main.Object.ActiveSelf);
        Assert.Equal(Vector3.Zero, child.Transform.LocalScale); // its pop waits for the hide
        // 0.55 s after the call, just past the hide time of 0.5.
        Host.RunSeconds(0.1);
        Assert.False(main.Object.ActiveSelf);
        Assert.InRange(main.Screen.When(nameof(BaseUIHandler.DisappearCompleted)) - start, 0.5f - 1e-4f, 0.5f + Frame60 + 1e-4f);
        Host.RunSeconds(0.2);
        Assert.Equal(Vector3.One, child.Transform.LocalScale);
    }

    /// <summary>
    /// 0.3 to hide plus 0.5 between gives 0.8. Adding the delay twice would give 1.3, and counting
    /// the new panel's 0.2 would give 1.0.
    /// </summary>
    [Fact]
    public void The_between_delay_is_added_once_to_the_hide_time()
    {
        var inGame = new TimedPanel("InGame", 0f, 0.3f);
        var over = new TimedPanel("GameOver", 0.2f, 0f);
        var ui = Handler((UIHandlerType.InGame, inGame), (UIHandlerType.GameOver, over));
        Assert.Equal(0.8f, ui.Transition(UIHandlerType.InGame, UIHandlerType.GameOver, 0.5f), 4);
    }

    [Fact]
    public void A_delay_element_measures_from_the_call_and_the_completion_follows_its_own_time()
    {
        var panel = new TimedPanel("Panel", 1f, 0f);
        Frame();
        float start = Time.RealTime;

        // The initial delay of 2 is left out of the result: 1, not 3. The completion must also
        // come after 1 s, so the result and the real end agree.
        Assert.Equal(1f, panel.Fade.Appear(2f, false));
        Host.RunSeconds(1.1);

        float at = panel.Screen.When(nameof(BaseUIHandler.AppearCompleted)) - start;
        Assert.InRange(at, 1f - 1e-4f, 1f + Frame60 + 1e-4f);
    }

    [Fact]
    public void TransitionTo_adds_the_initial_delay_on_top_of_the_panels_own_result()
    {
        var loading = new TimedPanel("Loading", 0.3f, 0.3f);
        var ui = Handler((UIHandlerType.Loading, loading));
        // A delay element ignores the initial delay, so the result is its own time plus the delay once.
        Assert.Equal(0.5f, ui.TransitionTo(UIHandlerType.Loading, 0.2f), 4);
    }

    [Fact]
    public void TransitionTo_an_empty_entry_logs_the_type_and_returns_the_initial_delay()
    {
        var ui = Handler();
        Assert.Equal(0.25f, ui.TransitionTo(UIHandlerType.Loading, 0.25f));
        Assert.True(Logged.Contains(LogLevel.Error, "Null To Type: Loading"));
    }

    /// <summary>
    /// Both transitions involve the missing InGame panel, first as the target and then as the
    /// source, yet only one warning is expected.
    /// </summary>
    [Fact]
    public void A_missing_panel_is_reported_once_and_the_other_side_still_switches()
    {
        var main = new TimedPanel("Main", 0f, 0.2f);
        var ui = Handler((UIHandlerType.Main, main));
        Frame();

        Assert.Equal(0.2f, ui.Transition(UIHandlerType.Main, UIHandlerType.InGame, 0f), 4);
        ui.Transition(UIHandlerType.InGame, UIHandlerType.Main, 0f);
        // Ends inside the 0.2 s hide, which the second transition has already overtaken.
        Host.RunSeconds(0.1);

        int warnings = 0;
        foreach (var e in Logged.Entries)
            if (e.Level == LogLevel.Warning && e.Message.Contains("no panel for InGame", StringComparison.Ordinal)) warnings++;
        Assert.Equal(1, warnings);
        Assert.True(main.Object.ActiveSelf); // shown again before the hide ended
    }

    /// <summary>
    /// The panel's own times of 0.4 must play no part. Showing switches the object on at the call,
    /// but hiding leaves it on until the completion in the next frame.
    /// </summary>
    [Fact]
    public void Instant_changes_return_zero_and_complete_one_frame_later()
    {
        var panel = new TimedPanel("Panel", 0.4f, 0.4f);
        Frame();

        Assert.Equal(0f, panel.Fade.Disappear(true));
        Assert.True(panel.Object.ActiveSelf);
        Assert.Equal(0, panel.Screen.Count(nameof(BaseUIHandler.DisappearCompleted)));
        Frame();
        Assert.Equal(1, panel.Screen.Count(nameof(BaseUIHandler.DisappearCompleted)));
        Assert.False(panel.Object.ActiveSelf);

        Assert.Equal(0f, panel.Fade.Appear(0f, true));
        Assert.True(panel.Object.ActiveSelf);
        Assert.Equal(0, panel.Screen.Count(nameof(BaseUIHandler.AppearCompleted)));
        Frame();
        Assert.Equal(1, panel.Screen.Count(nameof(BaseUIHandler.AppearCompleted)));
    }

    [Fact]
    public void With_the_game_stopped_panels_on_real_time_still_fade_and_complete()
    {
        // Both delays are zero, so the 0.2 s of the group fade alone sets how long the hide takes.
        var panel = new TimedPanel("Panel", 0f, 0f);
        var groupFade = panel.Object.AddComponent<UIFadeCanvasGroupFade>();
        groupFade.cg = panel.Object.AddComponent<CanvasGroup>();
        groupFade.fadeTime = 0.2f;
        Frame();
        // Stops game time only; the panel has not been put on scaled time, so its fade goes on.
        Time.TimeScale = 0f;

        Assert.Equal(0.2f, panel.Fade.Disappear(false));
        Host.RunSeconds(0.3);

        Assert.Equal(0f, groupFade.cg.Alpha);
        Assert.False(panel.Object.ActiveSelf);
        Assert.Equal(1, panel.Screen.Count(nameof(BaseUIHandler.DisappearCompleted)));
    }

    [Fact]
    public void On_game_time_a_stopped_game_holds_the_panel_fade()
    {
        var panel = new TimedPanel("Panel", 0f, 0.2f);
        panel.Fade.WillFadeScaledTime = true;
        Frame();
        Time.TimeScale = 0f;

        panel.Fade.Disappear(false);
        // A whole second of real time, five times the hide time, during which game time stands
        // still.
        Host.RunSeconds(1);

        Assert.True(panel.Object.ActiveSelf);
        Assert.Equal(0, panel.Screen.Count(nameof(BaseUIHandler.DisappearCompleted)));
    }

    /// <summary>
    /// The show starts one frame into a 0.3 s hide. The wait runs past the moment when that hide
    /// would have ended, so a completion still pending from it would switch the panel off and be
    /// counted.
    /// </summary>
    [Fact]
    public void A_hide_overtaken_by_a_show_does_not_switch_the_shown_panel_off()
    {
        var panel = new TimedPanel("Panel", 0.1f, 0.3f);
        Frame();

        panel.Fade.Disappear(false);
        Frame();
        panel.Fade.Appear(0f, false);
        Host.RunSeconds(0.5);

        Assert.True(panel.Object.ActiveSelf);
        Assert.Equal(0, panel.Screen.Count(nameof(BaseUIHandler.DisappearCompleted)));
        Assert.Equal(1, panel.Screen.Count(nameof(BaseUIHandler.AppearCompleted)));
    }

    /// <summary>
    /// Repeats on both clocks, since a completion left over from an earlier round would only show
    /// in the counts of a later one.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_panel_shown_and_hidden_again_and_again_completes_each_switch_once(bool gameTime)
    {
        var panel = new TimedPanel("Panel", 0.1f, 0.2f);
        panel.Fade.WillFadeScaledTime = gameTime;
        Frame();

        for (int i = 1; i <= 3; i++)
        {
            panel.Fade.Disappear(false);
            // 0.3 s is past the hide time of 0.2.
            Host.RunSeconds(0.3);
            Assert.False(panel.Object.ActiveSelf);
            Assert.Equal(i, panel.Screen.Count(nameof(BaseUIHandler.DisappearCompleted)));

            panel.Fade.Appear(0f, false);
            // Halfway through the 0.1 s show, so the count still stands at that of the round
            // before; the next wait takes it past the end.
            Host.RunSeconds(0.05);
            Assert.Equal(i - 1, panel.Screen.Count(nameof(BaseUIHandler.AppearCompleted)));
            Host.RunSeconds(0.15);
            Assert.True(panel.Object.ActiveSelf);
            Assert.Equal(i, panel.Screen.Count(nameof(BaseUIHandler.AppearCompleted)));
        }
    }

    [Fact]
    public void Pop_elements_skip_inactive_ones_when_showing_and_take_every_one_when_hiding()
    {
        var panel = new TimedPanel("Panel", 0f, 0f);
        var pop = panel.Object.AddComponent<UIFadeElementPop>();
        pop.popTime = 0.1f;
        pop.delayStep = 0.05f;
        var items = new SceneObject[3];
        for (int i = 0; i < 3; i++)
        {
            items[i] = new SceneObject("item" + i, panel.Object.Transform);
            pop.uiElements.Add(items[i]);
        }
        items[1].SetActive(false);
        Frame();
        float start = Time.RealTime;

        // The delay, one step for each of the two active items, and one pop: 0.2 + 0.1 + 0.1 =
        // 0.4.
        Assert.Equal(0.2f + 2 * 0.05f + 0.1f, pop.Appear(0.2f, false), 4);
        Assert.Equal(Vector3.Zero, items[0].Transform.LocalScale);
        Assert.Equal(Vector3.One, items[1].Transform.LocalScale); // skipped: no tween, no change
        Assert.Equal(Vector3.Zero, items[2].Transform.LocalScale);

        // The first grows from 0.2 s, the third from 0.25 s.
        Host.RunUntil(() => Time.RealTime - start >= 0.24f, 100);
        Assert.True(items[0].Transform.LocalScale.X > 0f);
        // The skipped item uses up no step, so the third follows the first by 0.05 s and has not
        // begun at 0.24 s.
        Assert.Equal(0f, items[2].Transform.LocalScale.X);
        Host.RunSeconds(0.2);
        Assert.Equal(Vector3.One, items[0].Transform.LocalScale);
        Assert.Equal(Vector3.One, items[2].Transform.LocalScale);

        // Hiding counts the inactive item too: three steps of 0.05 and one pop of 0.1 give 0.25.
        Assert.Equal(3 * 0.05f + 0.1f, pop.Disappear(false), 4);
        Host.RunSeconds(0.3);
        foreach (var item in items) Assert.Equal(Vector3.Zero, item.Transform.LocalScale);
    }

    /// <summary>
    /// Unlike an animated show, an instant one also sets inactive objects. It ignores the delay of
    /// 0.5 as well and returns 0.
    /// </summary>
    [Fact]
    public void Instant_pops_set_every_listed_object_active_or_not()
    {
        var pop = new SceneObject("Panel").AddComponent<UIFadeElementPop>();
        var a = new SceneObject("a");
        var b = new SceneObject("b");
        b.SetActive(false);
        pop.uiElements.Add(a);
        pop.uiElements.Add(b);

        Assert.Equal(0f, pop.Disappear(true));
        Assert.Equal(Vector3.Zero, b.Transform.LocalScale);
        Assert.Equal(0f, pop.Appear(0.5f, true));
        Assert.Equal(Vector3.One, a.Transform.LocalScale);
        Assert.Equal(Vector3.One, b.Transform.LocalScale);
    }

    [Fact]
    public void Background_fades_to_its_maximum_alpha_after_the_delay_and_out_at_once()
    {
        var o = new SceneObject("Panel");
        o.AddComponent<MenuFadeHandler>();
        var fade = o.AddComponent<UIFadeBackground>();
        fade.background = o.AddComponent<Image>();
        fade.background.Alpha = 0f;
        fade.fadeTime = 0.5f;
        fade.maxAlpha = 0.6f;

        // The delay of 0.2 plus the fade of 0.5.
        Assert.Equal(0.7f, fade.Appear(0.2f, false), 4);
        // Still inside the delay, so the alpha must not have moved. The second wait brings the
        // total to 0.78 s, past the end at 0.7.
        Host.RunSeconds(0.18);
        Assert.Equal(0f, fade.background.Alpha);
        Host.RunSeconds(0.6);
        Assert.Equal(0.6f, fade.background.Alpha, 4);

        // Hiding has no delay to add, so the result is the fade time alone.
        Assert.Equal(0.5f, fade.Disappear(false));
        Host.RunSeconds(0.55);
        Assert.Equal(0f, fade.background.Alpha, 4);
    }

    [Fact]
    public void Group_fade_follows_in_out_sine_and_a_new_fade_replaces_a_running_one()
    {
        var o = new SceneObject("Panel");
        var fade = o.AddComponent<UIFadeCanvasGroupFade>();
        fade.cg = o.AddComponent<CanvasGroup>();
        fade.fadeTime = 0.6f;
        fade.cg.Alpha = 0f;

        fade.Appear(0f, false);
        Host.RunSeconds(0.3);
        // Compared to one decimal only, because the frame steps need not fall exactly on the
        // halfway point.
        Assert.Equal(0.5f, fade.cg.Alpha, 1); // in-out sine is at one half halfway

        // Comes halfway through the 0.6 s fade-in. The wait after it runs to 0.8 s, so a fade-in
        // still alive would have raised the alpha to one by then.
        fade.Disappear(true);
        Host.RunSeconds(0.5);
        Assert.Equal(0f, fade.cg.Alpha); // the running fade-in does not bring it back
    }

    [Fact]
    public void The_loading_overlay_starts_covering_and_uncovers_by_itself()
    {
        var o = new SceneObject("Loading");
        var group = o.AddComponent<CanvasGroup>();
        // A partly transparent start, so that a high alpha after the first frame can only come
        // from the start-up and not from the value set here.
        group.Alpha = 0.3f;
        o.AddComponent<MenuFadeHandler>();
        var fade = o.AddComponent<UIFadeCanvasGroupFade>();
        fade.cg = group;
        fade.fadeTime = 0.25f;
        o.AddComponent<LoadingUIHandler>();

        Frame();
        Assert.True(group.Alpha > 0.9f); // the base start made it fully visible
        // Longer than the fade of 0.25 s. Nothing in the test asks for the hide, so the overlay
        // must have started it.
        Host.RunSeconds(0.3);
        Assert.Equal(0f, group.Alpha);
        Assert.False(o.ActiveSelf);
    }
}
