using Highbar.Engine.Core;
using Highbar.Engine.Rendering;

namespace ZelkGames;

/// <summary>
/// Holds the tuning record and the engine's time and fog defaults, so that whoever slows the
/// world or moves the fog can put it back.
/// </summary>
public sealed class SettingsManager : MonoSingleton<SettingsManager>
{
#pragma warning disable IDE1006 // scene-configured and captured fields keep the game's names
    /// <summary>The tuning record; the scene builder hands it the shipped one.</summary>
    public GameSettings settings = GameSettings.Defaults;

    private float defaultTimeScale = 1f;
    private float defaultFixedTimestep = Clock.DefaultFixedDeltaTime;

    // The game scene, and this manager with it, is rebuilt for every attempt, often while the
    // world is still slowed; the defaults are therefore those found by the first manager of the run.
    private static bool runDefaultsTaken;
    private static float runTimeScale;
    private static float runFixedTimestep;

    static SettingsManager() => EngineRuntime.RegisterStaticReset(ResetStatics);

    private static void ResetStatics()
    {
        runDefaultsTaken = false;
        runTimeScale = 0;
        runFixedTimestep = 0;
        defaultStartFog = 0;
        defaultEndFog = 0;
    }

    public static GameSettings Settings => Instance?.settings ?? GameSettings.Defaults;

    public static float DefaultTimeScale =>
        Instance is { } m ? m.defaultTimeScale : runDefaultsTaken ? runTimeScale : 1f;

    public static float DefaultFixedTimestep =>
        Instance is { } m ? m.defaultFixedTimestep : runDefaultsTaken ? runFixedTimestep : Clock.DefaultFixedDeltaTime;

    /// <summary>The scene's fog start distance when the run began; the fog control restores it.</summary>
    public static float defaultStartFog { get; set; }
    /// <summary>The scene's fog end distance when the run began.</summary>
    public static float defaultEndFog { get; set; }
#pragma warning restore IDE1006

    protected override void OnCreate()
    {
        if (!runDefaultsTaken)
        {
            runDefaultsTaken = true;
            runTimeScale = Time.TimeScale;
            runFixedTimestep = Time.FixedDeltaTime;
            var render = RenderSettings.Current;
            defaultStartFog = render.FogStartDistance;
            defaultEndFog = render.FogEndDistance;
        }
        defaultTimeScale = runTimeScale;
        defaultFixedTimestep = runFixedTimestep;
    }
}
