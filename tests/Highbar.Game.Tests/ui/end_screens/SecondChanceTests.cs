/*
 * Checks the second chance offered after a near death: its countdown, the late decline button, the
 * video that revives, and that each offer ends just once. Offer starts a level, listens to the
 * hub's two outcomes and triggers the near death. Each outcome is added to endings, true for a
 * revival and false for a death, so comparing the whole list catches both a wrong ending and a
 * repeated one.
 */
using Highbar.Engine.Core;
using ZelkGames;

namespace Highbar.Game.Tests.ui.end_screens;

public class SecondChanceTests : GameTest
{
    private readonly List<bool> endings = new();

    private ScreensFixture Offer()
    {
        var f = new ScreensFixture(level: 2);
        Frame(2);
        f.Manager.LevelStarted();
        f.Manager.GameStarted();
        // Both handlers are in place before the offer opens, so no ending can slip past the list.
        f.Hub.OnSecondChanceRevive += () => endings.Add(true);
        f.Hub.OnSecondChanceDeath += () => endings.Add(false);
        f.Manager.PlayerTouchedNearDeath();
        return f;
    }

    [Fact]
    public void The_countdown_runs_out_in_real_time_and_declines_even_with_the_game_stopped()
    {
        var f = Offer();
        // At scale 0 scaled time stands still, so a countdown that used it would never finish.
        Time.TimeScale = 0f;
        Frame();
        Assert.True(f.Shown(UIHandlerType.SecondChance));
        Host.RunSeconds(5.5f);
        // Nothing has ended after 5.5 s, while at 7 s the offer has been declined exactly once.
        Assert.Empty(endings);
        Host.RunSeconds(1.5f);
        Assert.Equal(new[] { false }, endings);
    }

    [Fact]
    public void The_decline_button_comes_in_three_seconds_after_the_offer_appeared_with_three_seconds_left()
    {
        var f = Offer();
        var screen = f.Screen<SecondChanceUIHandler>();
        Host.RunUntil(() => screen.timer > 0f, 300);
        // The timer leaves 0 only after the ring has filled and the wait has passed, so taking
        // both off the present time gives the moment the offer appeared.
        float appeared = Time.RealTime - SecondChanceUIHandler.FillTime - SecondChanceUIHandler.CountdownStartWait;
        Host.RunUntil(() => screen.noThanksButton!.Interactable, 600);
        Assert.Equal(3f, Time.RealTime - appeared, 1);
        Assert.Equal(3f, SecondChanceUIHandler.CountdownDuration - screen.timer, 1);
        Assert.True(screen.noThanksButton!.BlocksRaycasts);
        Assert.Equal(1f, screen.noThanksButton.Alpha, 2);
    }

    [Theory]
    [InlineData(false, false, false)] // no video ready: nothing changes, the countdown goes on
    [InlineData(true, false, false)]  // closed early
    [InlineData(true, true, true)]    // watched: revived at the next check
    public void Tapping_the_offer_revives_only_for_a_watched_video(bool ready, bool rewards, bool revived)
    {
        var videos = new end_screens.ScriptedVideos(ready) { Rewards = rewards };
        var f = Offer();
        var screen = f.Screen<SecondChanceUIHandler>();
        Host.RunUntil(() => screen.timer > 1f, 600);
        screen.OnSecondChanceClick();
        // The scripted video answers within the click, so the flag is already down again here.
        Assert.False(screen.isVideoWatching);
        Frame(2);
        Assert.Equal(revived ? new[] { true } : Array.Empty<bool>(), endings);
        Assert.Single(videos.Asked);
        if (!revived)
        {
            // More than 1 s of the countdown is gone, so five more seconds run it out and the
            // offer ends as a decline.
            Host.RunSeconds(5f);
            Assert.Equal(new[] { false }, endings);
        }
    }

    [Fact]
    public void Declining_ends_the_offer_without_a_revival_and_the_hud_comes_back()
    {
        var f = Offer();
        var screen = f.Screen<SecondChanceUIHandler>();
        Host.RunUntil(() => screen.timer > 0.2f, 600);
        screen.OnNoThanksClick();
        Frame(2);
        Assert.Equal(new[] { false }, endings);
        Host.RunSeconds(1f);
        Assert.False(f.Shown(UIHandlerType.SecondChance));
        Assert.True(f.Shown(UIHandlerType.InGame));
    }

    [Fact]
    public void An_offer_ended_elsewhere_while_the_ring_fills_never_counts_down_to_a_second_ending()
    {
        var f = Offer();
        var screen = f.Screen<SecondChanceUIHandler>();
        Host.RunUntil(() => screen.fill!.FillAmount > 0.6f, 600); // the fill ends before the hide does
        f.Manager.OnSecondChanceEnded(false);
        // As long as the countdown test needs for a whole offer, so a countdown that still started
        // would add a second ending.
        Host.RunSeconds(7f);
        Assert.Equal(new[] { false }, endings);
        Assert.False(f.Shown(UIHandlerType.SecondChance));
    }
}
