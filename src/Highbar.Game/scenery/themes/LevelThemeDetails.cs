using Highbar.Engine.Core;
using Highbar.Engine.Rendering;

namespace ZelkGames;

/// <summary>
/// One theme: the looks of the level pieces, the floor and the background, the three theme
/// materials the colour schemes paint, and the schemes themselves. A missing look leaves its
/// piece without it.
/// </summary>
public sealed class LevelThemeDetails
{
    /// <summary>For logs and the showcase; not used by the game.</summary>
    public string Name = "";

#pragma warning disable IDE1006 // field names as the pieces know them
    public Template? StartPlatformVisual;
    /// <summary>A template whose root carries a <see cref="FinishPlatformVisualHandler"/>.</summary>
    public Template? EndPlatformVisual;
    /// <summary>A template whose root carries a <see cref="RegularBarVisualHandler"/>.</summary>
    public Template? RegularBarVisual;
    /// <summary>A wheel of radius 1 in the z–y plane, centred on its root.</summary>
    public Template? FlywheelVisual;
    /// <summary>A template whose root carries a <see cref="RailBuilder"/>.</summary>
    public Template? LinearRailBarVisual;
    /// <summary>A template whose root carries a <see cref="BarVisualHandler"/>.</summary>
    public Template? StationaryBarVisual;
    /// <summary>A template whose root carries a <see cref="BarVisualHandler"/>.</summary>
    public Template? MovingBarVisual;
    public Template? SlideVisual;
    /// <summary>Kept for completeness of the theme record; nothing places it.</summary>
    public Template? BonusHoopVisual;
    /// <summary>A template whose root carries a <see cref="FloorBase"/>.</summary>
    public Template? Floor;
    /// <summary>A template whose root carries a <see cref="BackgroundBase"/>.</summary>
    public Template? Background;
    public Material? BackgroundMaterial;
    public Material? StageMaterial;
    public Material? StageFloorMaterial;
    public List<ColorThemeDetails> Colors = new();
#pragma warning restore IDE1006

    /// <summary>Sun and ambient light for levels of this theme; null keeps the scene's.</summary>
    public ThemeLight? Light;

    /// <summary>The looks the level pieces of the level-pieces folder take from a theme.</summary>
    public PieceLookSet PieceLooks => new(StartPlatformVisual, EndPlatformVisual, RegularBarVisual, StationaryBarVisual);

    public override string ToString() => $"theme '{Name}'";
}

/// <summary>An ordered list of themes; remote configuration picks the set, progress the theme.</summary>
public sealed class ThemeSetup
{
    public string Name = "";
#pragma warning disable IDE1006
    public List<LevelThemeDetails> Themes = new();
#pragma warning restore IDE1006

    public override string ToString() => $"theme set '{Name}' ({Themes.Count} themes)";
}
