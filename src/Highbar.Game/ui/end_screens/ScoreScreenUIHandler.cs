namespace ZelkGames;

/// <summary>
/// A screen that closes a run with its score and best (game over, level complete): both start
/// the same way and fill the same texts when the hub reports the run's end.
/// </summary>
public abstract class ScoreScreenUIHandler : BaseUIHandler
{
    private MenuFadeHandler? _menuFade;
    private EventDelegateManager? hub;

#pragma warning disable IDE1006
    public MenuFadeHandler? menuFade => _menuFade ??= GetComponent<MenuFadeHandler>();
    public readonly ScoreScreenTexts texts = new();
    public int currentLevelNumber;
    public bool isHighScore;
#pragma warning restore IDE1006
    private bool scoresReceived;

    /// <summary>The level label, taking <see cref="LevelNumber"/>.</summary>
    protected abstract string LevelLabelFormat { get; }

    /// <summary>The number the level label shows when the scores are filled.</summary>
    protected abstract int LevelNumber { get; }

    /// <summary>Hands <see cref="UpdateScores"/> to the hub's event for the run's end this screen follows.</summary>
    protected abstract void Subscribe(EventDelegateManager hub);

    protected abstract void Unsubscribe(EventDelegateManager hub);

    protected override void OnStart()
    {
        currentLevelNumber = (UserDataManager.Instance?.CurrentLevel ?? 0) + 1;
        hub = EventDelegateManager.Instance;
        if (hub is not null) Subscribe(hub);
        base.OnStart();
        menuFade?.Disappear(true);
    }

    protected override void OnDestroy()
    {
        if (hub != null) Unsubscribe(hub);
    }

    public void UpdateScores(bool isHighScore)
    {
        this.isHighScore = isHighScore;
        scoresReceived = true;
        if (HasContent) texts.Fill(LevelLabelFormat, LevelNumber, isHighScore);
    }

    // The run's end came before the screen's first show: its texts are filled as they are made.
    protected override void ContentBuilt()
    {
        if (scoresReceived) texts.Fill(LevelLabelFormat, LevelNumber, isHighScore);
    }
}
