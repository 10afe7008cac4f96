namespace ZelkGames;

/// <summary>Where one attempt at a level stands; the values are stored and compared as integers.</summary>
public enum GameStates
{
    /// <summary>The main screen is shown and the level has not started.</summary>
    LoadingLevel = 0,
    /// <summary>Play was pressed; the character runs and makes its opening jump.</summary>
    LevelStarting = 1,
    /// <summary>The player controls the character.</summary>
    Gameplay = 2,
    GameOver = 3,
    /// <summary>The second chance was taken; the character is carried back.</summary>
    Reviving = 4,
    /// <summary>Back on the last bar, limp; the next catch returns to play.</summary>
    Revived = 5,
    /// <summary>The finish pole was caught; the character slides down.</summary>
    FinishPoleReached = 6,
    /// <summary>The level is won; no death counts any more.</summary>
    LevelCompleted = 7,
}
