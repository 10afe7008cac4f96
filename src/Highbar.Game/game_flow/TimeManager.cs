using Highbar.Engine.Core;

namespace ZelkGames;

/// <summary>The engine's frame and physics times with a game-wide multiplier on top.</summary>
public class TimeManager
{
    static TimeManager() => EngineRuntime.RegisterStaticReset(() => GeneralTimeMultiplier = 1f);

    public static float GeneralTimeMultiplier { get; set; } = 1f;

    public static float DeltaTime => Time.DeltaTime * GeneralTimeMultiplier;
    public static float FixedDeltaTime => Time.FixedDeltaTime * GeneralTimeMultiplier;
}
