namespace ZelkGames;

/// <summary>The full-window panels; the values index <see cref="UIHandler.uis"/>.</summary>
public enum UIHandlerType
{
    Main = 0,
    InGame = 1,
    GameOver = 2,
    StageCompleted = 3,
    Loading = 4,
    SecondChance = 5,
    CharacterSelection = 6,
    /// <summary>Shown after a bonus level.</summary>
    LevelCompleted = 7,
}
