/*
 * Checks when the review prompt comes up, how it is answered and what ReviewManager stores about
 * it. The constructor builds a popup manager and lets one frame pass. After that, Play feeds
 * single runs to ReviewManager, and PromptsIn turns a string of runs into the positions at which a
 * prompt appeared. Tests that press a button call ReviewManager themselves, because Play takes the
 * prompt down before returning. The counts, the shown flag and the rated flag are read back from
 * ReviewManager or Prefs.
 */
using Highbar.Engine.Core;
using Highbar.Engine.Diagnostics;
using Highbar.Engine.Storage;
using Highbar.Game.Tests.framework.popups;
using ZelkGames.Framework;

namespace Highbar.Game.Tests.framework.review;

public class ReviewPromptTests : PopupTest
{
    private const string Store = "https://example.com/store/highbar";
    private PopupManager manager = null!;

    public ReviewPromptTests()
    {
        manager = PopupManagerBuilder.Build(new PopupSettings { BlurBackdrop = false });
        Frame(); // game time moves past the (zero) minimum wait
    }

    /// <summary>
    /// Asks by hiding: the result of Hide tells whether a prompt was up, so reading this also takes
    /// it down. Read it once per play, since a second read finds nothing.
    /// </summary>
    private bool PromptOpen => manager.Hide<PopupRating>();

    /// <summary>Plays one run: a game over ('o') or a completed level ('c'); true when the prompt came up (it is then declined).</summary>
    private bool Play(char run)
    {
        ReviewManager.CheckAndShowReviewNag(Store, canShow: run == 'c');
        return PromptOpen;
    }

    /// <summary>Which plays of a run of game overs and completions brought the prompt up (1-based).</summary>
    private List<int> PromptsIn(string runs)
    {
        var at = new List<int>();
        for (int i = 0; i < runs.Length; i++)
            if (Play(runs[i])) at.Add(i + 1);
        return at;
    }

    /// <summary>
    /// In the third row the prompt at play 5 restarts the count. The next ten plays are reached at
    /// play 15, but 15 and 16 are game overs, so the prompt waits for the completion at 17.
    /// </summary>
    [Theory]
    // With the defaults: the first prompt after five plays, then every ten plays.
    [InlineData("cccccccccccccccccccccccccc", new[] { 5, 15, 25 })]
    // Game overs count, but only a completion shows it: the one after the count is reached.
    [InlineData("oooooooc", new[] { 8 })]
    [InlineData("oooocoooooooooooc", new[] { 5, 17 })]
    [InlineData("oooo", new int[0])]
    public void The_prompt_comes_at_the_first_completion_once_enough_plays_are_counted(string runs, int[] expected)
    {
        Assert.Equal(expected, PromptsIn(runs));
    }

    [Fact]
    public void The_game_settings_counts_replace_the_defaults()
    {
        // The first prompt needs two plays and each later one three more, which gives 2, 2 + 3 = 5
        // and 5 + 3 = 8.
        ReviewManager.ReviewPopupFirstAppearanceWaitCount = 2;
        ReviewManager.ReviewPopupWaitCount = 3;
        Assert.Equal(new[] { 2, 5, 8 }, PromptsIn("cccccccc"));
    }

    [Fact]
    public void Showing_the_prompt_resets_the_count_and_marks_it_shown()
    {
        // Four game overs stop one short of the default five, so the completion below is the play
        // that reaches the count.
        for (int i = 0; i < 4; i++) Play('o');
        Assert.Equal(4, ReviewManager.WaitCount);
        Assert.False(ReviewManager.InitialPopupShown);
        Assert.True(Play('c'));
        Assert.Equal(0, ReviewManager.WaitCount);
        Assert.True(ReviewManager.InitialPopupShown);
        Assert.Equal(1, Prefs.GetInt(ReviewManager.InitialPopupShownKey));
    }

    [Fact]
    public void Accepting_opens_the_store_page_and_no_prompt_ever_comes_again()
    {
        for (int i = 0; i < 4; i++) Play('o');
        // Called directly and not through Play, which would close the prompt before its button
        // could be pressed.
        ReviewManager.CheckAndShowReviewNag(Store, true);
        var prompt = (PopupRating)manager.activePopups[0];
        Seconds(0.3);
        prompt.okButton!.Press();
        Assert.False(EngineObject.IsAlive(prompt));
        Assert.Equal(Store, Assert.Single(Browser.Opened));
        Assert.True(ReviewManager.Rated);

        // Forty completions would otherwise be enough for several prompts. The direct
        // ShowReviewNag call afterwards checks that the rated flag also holds without the play
        // count.
        Assert.Empty(PromptsIn(new string('c', 40)));
        ReviewManager.ShowReviewNag(Store);
        Assert.False(PromptOpen);
    }

    [Fact]
    public void Declining_only_closes_the_prompt()
    {
        for (int i = 0; i < 4; i++) Play('o');
        ReviewManager.CheckAndShowReviewNag(Store, true);
        var prompt = (PopupRating)manager.activePopups[0];
        Seconds(0.3);
        prompt.noThanksButton!.Press();
        Assert.False(EngineObject.IsAlive(prompt));
        Assert.Empty(Browser.Opened);
        Assert.False(ReviewManager.Rated);
        // The declined prompt still used up the first appearance, so the next one needs the full
        // ten plays and not five.
        Assert.Equal(new[] { 10 }, PromptsIn("cccccccccc"));
    }

    [Fact]
    public void The_prompt_waits_for_the_minimum_game_time_since_start()
    {
        ReviewManager.ReviewPopupWaitTime = 30;
        // With a count of one, the first completion already has enough plays, so only the waiting
        // time can hold the prompt back.
        ReviewManager.ReviewPopupFirstAppearanceWaitCount = 1;
        Assert.False(Play('c'));
        Seconds(30);
        Assert.True(Play('c'));
    }

    [Theory]
    [InlineData("")]
    [InlineData("market://details?id=com.example.highbar")]
    public void Without_a_store_page_that_can_be_opened_the_prompt_is_not_shown(string link)
    {
        // Four plays that may not show the prompt and a fifth that may: the count is due, and only
        // the link stands in the way. It stays at 5 because only a prompt that is shown resets it.
        for (int i = 0; i < 4; i++) ReviewManager.CheckAndShowReviewNag(link, false);
        ReviewManager.CheckAndShowReviewNag(link, true);
        Assert.False(PromptOpen);
        Assert.False(ReviewManager.InitialPopupShown);
        Assert.Equal(5, ReviewManager.WaitCount);
    }

    [Fact]
    public void Without_the_prompt_template_nothing_is_shown_and_the_counters_stay()
    {
        // The fifth completion is due for a prompt but finds no template. That leaves a warning in
        // the log, and the count is not spent.
        manager.popupTemplates.Clear();
        for (int i = 0; i < 5; i++) ReviewManager.CheckAndShowReviewNag(Store, true);
        Assert.True(Logged.Contains(LogLevel.Warning, ReviewManager.MissingTemplateMessage));
        Assert.Equal(5, ReviewManager.WaitCount);
        Assert.False(ReviewManager.InitialPopupShown);
    }

    [Fact]
    public void A_stored_flag_counts_only_when_it_is_exactly_one()
    {
        Prefs.SetInt(ReviewManager.RatedKey, 2);
        Assert.False(ReviewManager.Rated);
        Prefs.SetInt(ReviewManager.RatedKey, 1);
        Assert.True(ReviewManager.Rated);
    }
}
