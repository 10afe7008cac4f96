using System.Numerics;
using Highbar.Engine.Core;
using ZelkGames;

namespace Highbar.Game.Tests.scenery;

/// <summary>A level manager with a start platform and a finish platform where a test wants them.</summary>
internal static class LevelFixture
{
    /// <summary>Start platform at <paramref name="startZ"/> (its start point on it), finish platform at <paramref name="finishZ"/> (its finish point 3.5 further).</summary>
    public static LevelManager Level(float startZ, float finishZ, float finishPointAhead = 3.5f)
    {
        var root = new SceneObject("level");
        var start = new SceneObject("start", root.Transform).AddComponent<StartPlatformHandler>();
        start.Transform.Position = new Vector3(1f, 5f, startZ);
        start.StartPoint = new SceneObject("StartPoint", start.Transform).Transform;
        var finish = new SceneObject("finish", root.Transform).AddComponent<FinishPlatformHandler>();
        finish.Transform.Position = new Vector3(1f, 3f, finishZ);
        finish.FinishPoint = new SceneObject("FinishPoint", finish.Transform).Transform;
        finish.FinishPoint.LocalPosition = new Vector3(0f, 0f, finishPointAhead);
        var manager = root.AddComponent<LevelManager>();
        manager.StartPlatform = start;
        manager.FinishPlatform = finish;
        return manager;
    }
}
