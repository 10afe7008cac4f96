using Highbar.Engine.UI;

namespace ZelkGames;

/// <summary>The game-over screen: score and best, retry, and skipping the level for a rewarded video.</summary>
public sealed class GameOverUIHandler : BaseUIHandler
{
    public const string LevelFormat = "LEVEL {0}";
    public const float ButtonWidth = 314f;

    private MenuFadeHandler? _menuFade;
    private EventDelegateManager? hub;

#pragma warning disable IDE1006
    public MenuFadeHandler? menuFade => _menuFade ??= GetComponent<MenuFadeHandler>();
    public readonly ScoreScreenTexts texts = new();
    public Text? skipButtonText;
    public Image? skipButtonImage;
    public Button? skipButton;
    public int currentLevelNumber;
    public bool isHighScore;
#pragma warning restore IDE1006

    protected override void OnStart()
    {
        currentLevelNumber = (UserDataManager.Instance?.CurrentLevel ?? 0) + 1;
        hub = EventDelegateManager.Instance;
        if (hub is not null) hub.OnGameOver += UpdateScores;
        base.OnStart();
        menuFade?.Disappear(true);
    }

    protected override void OnDestroy()
    {
        if (hub != null) hub.OnGameOver -= UpdateScores;
    }

    public void UpdateScores(bool isHighScore)
    {
        this.isHighScore = isHighScore;
        texts.Fill(LevelFormat, currentLevelNumber, isHighScore);
    }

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
