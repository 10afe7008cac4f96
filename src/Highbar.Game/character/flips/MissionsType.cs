namespace ZelkGames;

/// <summary>The kinds of game event a mission listens to.</summary>
public enum MissionsType
{
    Score = 0,
    Flips = 1,
    Zelks = 2,
    LevelStart = 3,
    LevelComplete = 4,
    Jumps = 5,
    AttachOnSameBar = 6,
}

/// <summary>
/// Where the character reports its mission events (flips, jumps, catches of the same bar). The
/// missions manager subscribes to <see cref="OnEventReport"/>; until it does, reports go nowhere.
/// </summary>
public static class CharacterMissionEvents
{
    static CharacterMissionEvents() => Highbar.Engine.Core.EngineRuntime.RegisterStaticReset(() => OnEventReport = null);

    public static event Action<MissionsType, int>? OnEventReport;

    public static void Report(MissionsType type, int value) => OnEventReport?.Invoke(type, value);
}
