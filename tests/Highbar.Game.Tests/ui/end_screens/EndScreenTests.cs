/*
 * Checks the screens that end a run: game over, stage complete and level complete, with the
 * scores, gems and video offers they show. Playing brings a fixture into a running level; a test
 * then sets score or gems, ends the run through the manager, waits for the screen's intro and
 * reads its fields or calls its button handlers. ScriptedVideos takes the place of the ad service
 * by setting the static hooks of RewardedVideo, and tests create it before the game so that the
 * screens find it from the start.
 */
using Highbar.Engine.Core;
using Highbar.Engine.Storage;
using ZelkGames;

namespace Highbar.Game.Tests.ui.end_screens;

/// <summary>A rewarded video that answers as told, noting the placements asked for.</summary>
internal sealed class ScriptedVideos
{
    public readonly List<string> Asked = new();
    /// <summary>
    /// Looked at when a video is shown and not in the constructor, so an object initializer, which
    /// runs after the constructor, can still set it.
    /// </summary>
    public bool Rewards;

    public ScriptedVideos(bool ready)
    {
        RewardedVideo.IsReady = () => ready;
        RewardedVideo.Show = (placement, done) =>
        {
            // Noted whether or not a video is ready, so a request made by calling a button handler
            // directly shows up here too.
            Asked.Add(placement);
            // The ad service answers false at once and true later, when a video earns its reward.
            done(false);
            // A rewarded video therefore calls back twice, first with false and then with true.
            // The game must not treat the first false as the end of the matter, or the reward
            // would be lost.
            if (Rewards) done(true);
        };
    }
}

public class EndScreenTests : GameTest
{
    private static ScreensFixture Playing(int level = 2)
    {
        // The level counts from 0: the default 2 is the third level, shown to the player as 3.
        var f = new ScreensFixture(level);
        // One frame runs before the level starts. The engine is stepped directly because a static
        // method cannot use the instance helper of the test class.
        EngineRuntime.Current.Step(1 / 60f);
        f.Manager.LevelStarted();
        f.Manager.GameStarted();
        return f;
    }

    [Theory]
    [InlineData(false, 500, 300, true)]
    [InlineData(false, 500, 500, true)] // a tie counts as a new best
    [InlineData(false, 200, 500, false)]
    [InlineData(true, 500, 300, true)]
    [InlineData(true, 500, 500, true)]
    [InlineData(true, 200, 500, false)]
    public void Game_over_and_level_complete_show_the_score_and_best_or_the_new_best(bool bonusLevelWon, int score, int best, bool isNewBest)
    {
        // The third level lost, or the fifth (a bonus level) won.
        var f = Playing(bonusLevelWon ? 4 : 2);
        // Stores the best score to beat. LastScore is then zeroed, so the only earlier result the
        // run is compared with is this best.
        f.Data.AddNewScore(best);
        f.Data.LastScore = 0;
        f.Manager.Score = score;
        if (bonusLevelWon) f.Manager.LevelCompleted();
        else f.Manager.GameOver();
        // Until the intro has grown the button (level complete comes about 1.6 s after the win).
        Host.RunSeconds(bonusLevelWon ? 3.5f : 2f);
        ScoreScreenUIHandler screen = bonusLevelWon ? f.Screen<LevelCompleteUIHandler>() : f.Screen<GameOverUIHandler>();
        Assert.True(f.Shown(bonusLevelWon ? UIHandlerType.LevelCompleted : UIHandlerType.GameOver));
        Assert.Equal(isNewBest, screen.isHighScore);
        // The number shown is the stored level plus one, and the two screens write the word in
        // different case.
        Assert.Equal(bonusLevelWon ? "Level 5" : "LEVEL 3", screen.texts.levelText!.Value);
        Assert.Equal(score.ToString(), screen.texts.currentScoreText!.Value);
        // Both score texts are filled in either case; only the groups checked below decide which
        // of them the player sees.
        Assert.Equal(score.ToString(), screen.texts.newBestScoreText!.Value);
        // The best shown already counts this run: 500 against 300 gives 500, and 200 against 500
        // stays at 500.
        Assert.Equal($"<sprite=0> {Math.Max(score, best)}", screen.texts.highScoreText!.Value);
        // The groups exclude each other: a new best shows its own group alone, any other result
        // shows the score and the old best together.
        Assert.Equal(isNewBest, screen.texts.newBestScoreGroup!.ActiveSelf);
        Assert.Equal(!isNewBest, screen.texts.scoreGroup!.ActiveSelf);
        Assert.Equal(!isNewBest, screen.texts.highScoreGroup!.ActiveSelf);
        Assert.Equal(bonusLevelWon ? LevelCompleteUIHandler.ButtonWidth : GameOverUIHandler.ButtonWidth, screen.texts.continueButtonImage!.RectTransform.Width, 1);
    }

    [Theory]
    [InlineData(false, false, 2)]
    [InlineData(true, false, 2)]
    [InlineData(true, true, 3)]
    public void Skipping_the_level_needs_a_watched_video(bool ready, bool rewards, int levelAfter)
    {
        // The three cases are no video ready, a video closed without reward, and a video watched
        // to its end. Only the last moves the stored level from 2 to 3.
        var videos = new ScriptedVideos(ready) { Rewards = rewards };
        var f = Playing();
        f.Manager.GameOver();
        Host.RunSeconds(2f);
        var screen = f.Screen<GameOverUIHandler>();
        Assert.Equal(ready, screen.skipButton!.Interactable);
        // Calling the handler skips the button's own check, so even with no video ready the
        // placement is asked for once and the false answer must leave the level alone.
        screen.OnSkipButtonClick();
        Assert.Equal(new[] { RewardedVideo.SkipLevelPlacement }, videos.Asked);
        Assert.Equal(levelAfter, f.Data.CurrentLevel);
        // Only the reward reloads: the loading panel comes in.
        Assert.Equal(rewards, f.Shown(UIHandlerType.Loading));
    }

    [Theory]
    [InlineData(12, false, 12, "60")]
    [InlineData(12, true, 60, "60")]
    [InlineData(0, true, 0, "0")]
    public void Stage_complete_credits_the_gems_and_a_video_makes_it_five_times(int collected, bool watched, double gained, string offered)
    {
        var videos = new ScriptedVideos(true) { Rewards = watched };
        var f = Playing(level: 1);
        double before = f.Data.Currency;
        f.Manager.CollectedZelkAmount = collected;
        f.Manager.LevelCompleted();
        Host.RunSeconds(2.5f);
        Assert.True(f.Shown(UIHandlerType.StageCompleted));
        var screen = f.Screen<StageCompleteUIHandler>();
        // The plain gems are credited as soon as the screen is up, before any choice about the
        // video.
        Assert.Equal(before + collected, f.Data.Currency);
        Assert.Equal(offered, screen.zelkBonusText!.Value);
        Assert.Equal($"<sprite=0> {collected}", screen.collectedZelkAmountText!.Value);
        // The video brings the total to five times and does not add five times on top. With 12
        // gems the balance is already up by 12, the reward adds 48, and the gain is 60, the same
        // number as the offer shows.
        if (watched) screen.OnWatchForZelkButtonTap();
        Assert.Equal(before + gained, f.Data.Currency);
        Assert.Equal(watched, f.Shown(UIHandlerType.Loading));
    }

    [Fact]
    public void Stage_complete_declines_only_after_its_button_has_come_in()
    {
        var f = Playing(level: 1);
        f.Manager.LevelCompleted();
        Host.RunSeconds(1.7f);
        var screen = f.Screen<StageCompleteUIHandler>();
        // At 1.7 s the screen has only just come up and the button must not react. After 2.6 s
        // more it must, with its label fully faded in.
        Assert.False(screen.noThanksButton!.Interactable);
        Host.RunSeconds(2.6f);
        Assert.True(screen.noThanksButton.Interactable);
        Assert.Equal(1f, screen.noThanksText!.Color.A, 2);
    }

    [Theory]
    [InlineData(2, 0)] // the third level won: stored level now 3
    [InlineData(3, 1)]
    public void The_stage_number_counts_whole_groups_of_levels(int levelPlayed, int stage)
    {
        var f = Playing(levelPlayed);
        // Winning stores the next level before the text is read. From 2 the stored level becomes 3
        // and the stage is still 0; from 3 it becomes 4, the bonus level, and the stage turns to
        // 1.
        f.Manager.LevelCompleted();
        Host.RunSeconds(2.5f);
        Assert.Equal($"Stage {stage}", f.Screen<StageCompleteUIHandler>().levelText!.Value);
    }

    [Fact]
    public void A_bonus_level_ends_on_the_level_complete_screen_with_its_number()
    {
        var f = Playing(level: 4);
        f.Manager.Score = 90;
        f.Manager.LevelCompleted();
        Host.RunSeconds(2.5f);
        Assert.True(f.Shown(UIHandlerType.LevelCompleted));
        Assert.False(f.Shown(UIHandlerType.StageCompleted));
        var screen = f.Screen<LevelCompleteUIHandler>();
        Assert.Equal("Level 5", screen.texts.levelText!.Value);
        Assert.Equal("90", screen.texts.currentScoreText!.Value);
        screen.OnNextLevelButtonTap();
        // No frame has run since the tap, so the loading panel has to come up within the handler
        // itself.
        Assert.True(f.Shown(UIHandlerType.Loading));
    }

    [Fact]
    public void Without_a_connected_ad_service_no_offer_is_available_and_none_changes_anything()
    {
        // No ScriptedVideos is made here, so no video is on offer.
        var f = Playing(level: 1);
        f.Manager.CollectedZelkAmount = 5;
        f.Manager.LevelCompleted();
        Host.RunSeconds(2.5f);
        var screen = f.Screen<StageCompleteUIHandler>();
        // Taken after the 5 collected gems were credited, so the comparison below sees only what
        // the offer does.
        double balance = f.Data.Currency;
        Assert.False(screen.watchButton!.Interactable);
        screen.OnWatchForZelkButtonTap();
        Assert.Equal(balance, f.Data.Currency);
        Assert.False(f.Shown(UIHandlerType.Loading));
        // The step from 1 to 2 comes from winning the level, not from the offer.
        Assert.Equal(2, Prefs.GetInt(UserDataManager.CurrentLevelKey));
    }

    [Fact]
    public void An_offer_becomes_pressable_when_a_video_finishes_loading_while_the_screen_is_up()
    {
        bool ready = false;
        // The lambda captures the variable and not its value, so setting it to true further down
        // changes the answer. The screen has to ask again each frame for the button to follow
        // within one.
        RewardedVideo.IsReady = () => ready;
        var f = Playing();
        f.Manager.GameOver();
        Host.RunSeconds(2f);
        var skip = f.Screen<GameOverUIHandler>().skipButton!;
        Assert.False(skip.Interactable);
        ready = true;
        Frame();
        Assert.True(skip.Interactable);
    }

    private static readonly UIHandlerType[] EndScreens =
        [UIHandlerType.SecondChance, UIHandlerType.GameOver, UIHandlerType.StageCompleted, UIHandlerType.LevelCompleted];

    [Theory]
    [InlineData(2, false, UIHandlerType.GameOver)]
    [InlineData(1, true, UIHandlerType.StageCompleted)]
    [InlineData(4, true, UIHandlerType.LevelCompleted)] // the bonus level
    public void Only_the_end_screen_that_opens_is_ever_made(int level, bool won, UIHandlerType opened)
    {
        var f = Playing(level);
        Frame();
        foreach (var type in EndScreens)
        {
            // Two separate checks: the panel's own flag, and a search for any text below it, which
            // would find content made without setting the flag.
            Assert.False(f.Ui[type]!.baseUI!.HasContent, $"{type} was made before it opened");
            Assert.Null(f.Ui[type]!.SceneObject.GetComponentInChildren<Highbar.Engine.UI.Text>(includeInactive: true));
        }

        if (won) f.Manager.LevelCompleted();
        else f.Manager.GameOver();
        // A win needs the longer wait because its screen comes about 1.6 s after the finish.
        Host.RunSeconds(won ? 2.5f : 1f);

        Assert.True(f.Shown(opened));
        foreach (var type in EndScreens)
        {
            Assert.Equal(type == opened, f.Ui[type]!.baseUI!.HasContent);
            Assert.Equal(type == opened, f.Ui[type]!.SceneObject.GetComponentInChildren<Highbar.Engine.UI.Text>(includeInactive: true) is not null);
        }
    }
}
