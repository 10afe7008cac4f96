using System.Numerics;
using Highbar.Engine.Core;
using Highbar.Engine.UI;

namespace ZelkGames;

/// <summary>The scene on screen while the framework starts: a full-window colour with the title. The first game scene replaces it.</summary>
public static class SplashSceneBuilder
{
    public const string SceneName = "Splash";

    public static void Register(EngineRuntime runtime)
    {
        if (runtime.Scenes.IsRegistered(SceneName)) return;
        var settings = AuthoredRecord.Load<SplashSettings>(runtime.Content, SplashSettings.ContentPath);
        runtime.Scenes.Register(SceneName, _ => Build(settings));
    }

    private static void Build(SplashSettings settings)
    {
        var canvas = Canvas.Create("Splash");
        var cover = UIFactory.CreateImage("Background", canvas.Transform, Vector2.Zero, settings.Color);
        cover.RectTransform.Stretch();
        UIFactory.CreateLabel("Title", cover.Transform, settings.Title, settings.TitleSize, settings.TitleColor);
    }
}
