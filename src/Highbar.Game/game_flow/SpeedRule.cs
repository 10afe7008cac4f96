using Highbar.Engine.Core;

namespace ZelkGames;

/// <summary>
/// The one way the game changes speed: the time scale, with the fixed step following it so
/// physics keeps the same number of steps per game second.
/// </summary>
public static class SpeedRule
{
    /// <summary>Time scale <paramref name="timeScale"/>; fixed step = default step × scale × <paramref name="stepFactor"/>.</summary>
    public static void Apply(float timeScale, float stepFactor = 1f)
    {
        Time.TimeScale = timeScale;
        Time.FixedDeltaTime = SettingsManager.DefaultFixedTimestep * timeScale * stepFactor;
    }

    /// <summary>Back to the engine's defaults as the first manager of the run found them.</summary>
    public static void RestoreDefaults()
    {
        Time.TimeScale = SettingsManager.DefaultTimeScale;
        Time.FixedDeltaTime = SettingsManager.DefaultFixedTimestep;
    }
}
