namespace ZelkGames;

/// <summary>The screen after a bonus level: score, best and the next level.</summary>
public sealed class LevelCompleteUIHandler : BaseUIHandler
{
    public const string LevelFormat = "Level {0}";
    public const float ButtonWidth = 462f;

    private MenuFadeHandler? _menuFade;
    private EventDelegateManager? hub;

#pragma warning disable IDE1006
    public MenuFadeHandler? menuFade => _menuFade ??= GetComponent<MenuFadeHandler>();
    public readonly ScoreScreenTexts texts = new();
    public Highbar.Engine.Rendering.ParticleSystem? confettiParticle;
    public int currentLevelNumber;
    public bool isHighScore;
#pragma warning restore IDE1006

    protected override void OnStart()
    {
        currentLevelNumber = (UserDataManager.Instance?.CurrentLevel ?? 0) + 1;
        hub = EventDelegateManager.Instance;
        if (hub is not null) hub.OnLevelComplete += UpdateScores;
        base.OnStart();
        menuFade?.Disappear(true);
    }

    protected override void OnDestroy()
    {
        if (hub != null) hub.OnLevelComplete -= UpdateScores;
    }

    // Completion has already advanced the stored level, so it is the one-based number of the level just won.
    public void UpdateScores(bool isHighScore)
    {
        this.isHighScore = isHighScore;
        texts.Fill(LevelFormat, UserDataManager.Instance?.CurrentLevel ?? 0, isHighScore);
    }

    public override void AppearStarted()
    {
        confettiParticle?.Play();
        texts.PlayIntro(isHighScore, ButtonWidth, null);
    }

    public void OnNextLevelButtonTap() => GameManager.Instance?.NextLevel();
}
