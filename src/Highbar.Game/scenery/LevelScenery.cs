using Highbar.Engine.Core;

namespace ZelkGames;

/// <summary>
/// What a level scene takes from the scenery while it is built: the current theme's looks for its
/// pieces, the painter of the shared materials and the theme's light.
/// </summary>
public static class LevelScenery
{
    public static void Dress(SceneObject levelRoot)
    {
        PieceLooks.ThemeLooks = LevelThemeManager.CurrentTheme?.PieceLooks;
        var painter = levelRoot.AddComponent<LevelColorHandler>();
        painter.skyMaterial = SceneryMaterials.Sky;
        painter.MainMaterial = LevelMaterials.Main;
        painter.BarMaterial = LevelMaterials.Bar;
        painter.WaterMaterial = LevelMaterials.Water;
        levelRoot.AddComponent<LevelLightHandler>();
    }
}
