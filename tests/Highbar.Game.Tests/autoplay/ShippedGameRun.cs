using Highbar.Engine.Core;
using Highbar.Engine.Input;
using Highbar.Engine.Storage;
using ZelkGames;

namespace Highbar.Game.Tests.autoplay;

/// <summary>The shipped game from its loader, played by the built-in player from a level on, as the executable's headless run plays it.</summary>
internal static class ShippedGameRun
{
    public static RunRecorder Start(EngineRuntime runtime, int level, int attempts)
    {
        runtime.WaitsForOffThreadWork = true; // the same result however busy the machine
        var finger = new ScriptedInputSource();
        finger.SetScreenSize(540, 960);
        PlayerInput.AddSource(finger);
        Prefs.SetInt(UserDataManager.CurrentLevelKey, level - 1);
        var recorder = runtime.AddSystem(new RunRecorder(level));
        runtime.AddSystem(new AutoPlayer(finger, new AutoPlaySettings { ArcTolerance = 1.6f }, level, recorder) { MaxAttempts = attempts });
        LoaderSceneBuilder.Start(runtime);
        return recorder;
    }
}
