using Highbar.Engine.Core;

namespace ZelkGames;

/// <summary>Game-specific clocks: moving bars advance by their own multiplier, which a revival stops.</summary>
public class GameTimeManager : TimeManager
{
    static GameTimeManager() => EngineRuntime.RegisterStaticReset(() => MovingBarTimeMultiplier = 1f);

    /// <summary>0 while the character is carried back after a revival, 1 otherwise; survives scene reloads.</summary>
    public static float MovingBarTimeMultiplier { get; set; } = 1f;

    /// <summary>What moving bars advance by per physics step; below 0.001 they stand still.</summary>
    public static float MovingBarDeltaTime => FixedDeltaTime * MovingBarTimeMultiplier;
}
