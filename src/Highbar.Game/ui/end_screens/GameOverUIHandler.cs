using Highbar.Engine.UI;

namespace ZelkGames;

/// <summary>The game-over screen: score and best, retry, and skipping the level for a rewarded video.</summary>
public sealed class GameOverUIHandler : ScoreScreenUIHandler
{
    public const string LevelFormat = "LEVEL {0}";
    public const float ButtonWidth = 314f;

#pragma warning disable IDE1006
    public Text? skipButtonText;
    public Image? skipButtonImage;
    public Button? skipButton;
#pragma warning restore IDE1006

    protected override string LevelLabelFormat => LevelFormat;

    // The level just played, taken when the screen started.
    protected override int LevelNumber => currentLevelNumber;

    protected override void Subscribe(EventDelegateManager hub) => hub.OnGameOver += UpdateScores;

    protected override void Unsubscribe(EventDelegateManager hub) => hub.OnGameOver -= UpdateScores;

    // A video may finish loading while the screen is up; the offer follows it.
    protected override void OnUpdate() => RefreshOffer();

    private void RefreshOffer()
    {
        if (skipButton is not null) skipButton.Interactable = RewardedVideo.IsReady();
    }

    public override void AppearStarted()
    {
        RefreshOffer();
        ScreenTweens.Width(skipButtonImage, ButtonWidth, ScoreScreenTexts.IntroDelay, ScoreScreenTexts.IntroTime, Highbar.Engine.Tweening.Ease.InOutQuart);
        texts.PlayIntro(isHighScore, ButtonWidth, skipButtonText);
    }

    public void OnRetryButtonTap() => GameManager.Instance?.ReloadLevel();

    public void OnSkipButtonClick() => RewardedVideo.Request(RewardedVideo.SkipLevelPlacement, OnSkipVideoEnded);

    private void OnSkipVideoEnded(bool rewarded)
    {
        if (!rewarded) return;
        if (UserDataManager.Instance is { } data) data.CurrentLevel += 1;
        OnRetryButtonTap();
    }
}
