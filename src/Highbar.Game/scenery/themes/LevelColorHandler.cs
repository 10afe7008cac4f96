/*
 * Puts a level's colour scheme onto materials that outlive the scene, so the colours stay until
 * the next paint or Restore. On creation it reads the current theme and scheme and hands both to
 * Paint, which keeps the theme's three materials and colours them, the scene-set materials and the
 * global fog. Restore works on those kept materials, so it reaches only the theme painted last. A
 * material that is null is skipped.
 */
using Highbar.Engine.Core;
using Highbar.Engine.Rendering;

namespace ZelkGames;

/// <summary>
/// Paints the shared materials and the scene fog with the current colour scheme when a level
/// scene wakes up, and leaves the materials neutral when the application quits.
/// </summary>
public sealed class LevelColorHandler : Component
{
    private static readonly Color Neutral = Color.Gray;

#pragma warning disable IDE1006 // scene-set fields keep the game's names
    public Material? skyMaterial;
    public Material? MainMaterial;
    public Material? BarMaterial;
    public Material? WaterMaterial;
#pragma warning restore IDE1006

    public Material? BackgroundMaterial { get; private set; }
    public Material? StageMaterial { get; private set; }
    public Material? StageFloorMaterial { get; private set; }

    /// <summary>
    /// Reading the current theme can also store a new highest theme position in the preferences.
    /// Without a theme manager instance both arguments are null and nothing is painted.
    /// </summary>
    protected override void OnCreate() => Paint(LevelThemeManager.CurrentTheme, LevelThemeManager.CurrentColorTheme);

    /// <summary>Takes the theme's materials and, when the theme has schemes, paints everything with <paramref name="scheme"/>.</summary>
    public void Paint(LevelThemeDetails? theme, ColorThemeDetails? scheme)
    {
        BackgroundMaterial = theme?.BackgroundMaterial;
        StageMaterial = theme?.StageMaterial;
        StageFloorMaterial = theme?.StageFloorMaterial;
        // The theme's materials are already taken at this point, so Restore can still reach them.
        // A theme without schemes also keeps the player's override from applying.
        if (theme is null || theme.Colors.Count == 0 || scheme is null) return;

        var c = scheme.CheckOverride();
        MainMaterial?.SetColor(MaterialProperty.Color, c.MainColor);
        // The main material's mask carries the bar colour, so masked joints on a bar frame match
        // the bar material.
        MainMaterial?.SetColor(MaterialProperty.MColor, c.BarColor);
        BarMaterial?.SetColor(MaterialProperty.Color, c.BarColor);
        BackgroundMaterial?.SetColor(MaterialProperty.Color, c.BackgroundColor);
        BackgroundMaterial?.SetColor(MaterialProperty.ForwardFogColor, c.BackgroundForwardFogColor);
        BackgroundMaterial?.SetColor(MaterialProperty.DepthFogColor, c.BackgroundDepthFogColor);
        StageMaterial?.SetColor(MaterialProperty.MColor, c.StageColor);
        StageFloorMaterial?.SetColor(MaterialProperty.MColor, c.StageColor);
        skyMaterial?.SetColor(MaterialProperty.Color1, c.SkyColor);
        skyMaterial?.SetColor(MaterialProperty.Color2, c.HorizonColor);
        skyMaterial?.SetColor(MaterialProperty.Color3, c.BottomColor);
        // Fog takes the sky's horizon colour, so distant pieces fade into the horizon.
        RenderSettings.Current.FogColor = c.HorizonColor;
        WaterMaterial?.SetColor(MaterialProperty.Color, WaterColor(c.SkyColor, c.HorizonColor));
        WaterMaterial?.SetColor(MaterialProperty.FresColor, c.BackgroundColor);
    }

    /// <summary>Halfway between sky and horizon, at full brightness.</summary>
    public static Color WaterColor(Color sky, Color horizon)
    {
        // Sky (0, 0.2, 0.8) and horizon (0.4, 0.6, 0.8) meet at (0.2, 0.4, 0.8); raising the value
        // from 0.8 to 1 gives (0.25, 0.5, 1).
        var hsv = new ColorHSV(Color.Lerp(sky, horizon, 0.5f));
        hsv.v = 1f;
        return hsv.ToColor();
    }

    /// <summary>
    /// Runs at quit, not when a scene ends; until then the last painted colours stay on the
    /// materials.
    /// </summary>
    protected override void OnApplicationQuit() => Restore();

    /// <summary>Leaves the shared materials as neutral as their assets were authored.</summary>
    public void Restore()
    {
        MainMaterial?.SetColor(MaterialProperty.Color, Color.White);
        BarMaterial?.SetColor(MaterialProperty.Color, Color.White);
        BackgroundMaterial?.SetColor(MaterialProperty.Color, Color.White);
        StageMaterial?.SetColor(MaterialProperty.Color, Color.White);
        StageFloorMaterial?.SetColor(MaterialProperty.Color, Color.White);
        skyMaterial?.SetColor(MaterialProperty.Color1, Neutral);
        skyMaterial?.SetColor(MaterialProperty.Color2, Neutral);
        skyMaterial?.SetColor(MaterialProperty.Color3, Neutral);
        BackgroundMaterial?.SetColor(MaterialProperty.ForwardFogColor, Neutral);
        BackgroundMaterial?.SetColor(MaterialProperty.DepthFogColor, Neutral);
        RenderSettings.Current.FogColor = Neutral;
        WaterMaterial?.SetColor(MaterialProperty.Color, Color.Black);
        WaterMaterial?.SetColor(MaterialProperty.FresColor, Color.Black);
    }
}
