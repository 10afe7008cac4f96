namespace ZelkGames;

/// <summary>The screen after a bonus level: score, best and the next level.</summary>
public sealed class LevelCompleteUIHandler : ScoreScreenUIHandler
{
    public const string LevelFormat = "Level {0}";
    public const float ButtonWidth = 462f;

#pragma warning disable IDE1006
    public Highbar.Engine.Rendering.ParticleSystem? confettiParticle;
#pragma warning restore IDE1006

    protected override string LevelLabelFormat => LevelFormat;

    // Completion has already advanced the stored level, so it is the one-based number of the level just won.
    protected override int LevelNumber => UserDataManager.Instance?.CurrentLevel ?? 0;

    protected override void Subscribe(EventDelegateManager hub) => hub.OnLevelComplete += UpdateScores;

    protected override void Unsubscribe(EventDelegateManager hub) => hub.OnLevelComplete -= UpdateScores;

    public override void AppearStarted()
    {
        confettiParticle?.Play();
        texts.PlayIntro(isHighScore, ButtonWidth, null);
    }

    public void OnNextLevelButtonTap() => GameManager.Instance?.NextLevel();
}
