/*
 * Checks how a level's colour scheme and light reach the shared materials, the fog and the sun.
 * ThemeFixture makes the themes and the manager that picks the current one; Painter then builds a
 * colour handler, which paints as it wakes, so a changed scheme needs a new painter.
 * AssertPaintedWith holds the full mapping from scheme to material properties. The light tests
 * work the same way, with a fresh light handler for each level.
 */
using Highbar.Engine.Core;
using Highbar.Engine.Rendering;
using ZelkGames;
using static Highbar.Game.Tests.scenery.ThemeFixture;

namespace Highbar.Game.Tests.scenery.themes;

public class LevelColorHandlerTests : GameTest
{
    /// <summary>
    /// Both painters of a test share these materials, so the second paints over what the first
    /// left.
    /// </summary>
    private readonly Material sky = new("sky", ShaderKind.Sky), main = new("main"), bar = new("bar"), water = new("water", ShaderKind.Water);

    /// <summary>A painter with the four scene materials, woken (and so painted) in the scene being built.</summary>
    private LevelColorHandler Painter()
    {
        LevelColorHandler painter;
        using (Runtime.Construct())
        {
            painter = new SceneObject("level").AddComponent<LevelColorHandler>();
            painter.skyMaterial = sky;
            painter.MainMaterial = main;
            painter.BarMaterial = bar;
            painter.WaterMaterial = water;
        }
        return painter;
    }

    /// <summary>
    /// One scheme colour may feed several targets: the bar colour goes to the bar and to a second
    /// colour of the main material, the horizon colour to the sky, the fog and the water mix.
    /// </summary>
    private void AssertPaintedWith(ColorThemeDetails c, LevelThemeDetails theme)
    {
        Assert.Equal(c.MainColor, main.Color);
        Assert.Equal(c.BarColor, main.GetColor(MaterialProperty.MColor));
        Assert.Equal(c.BarColor, bar.Color);
        Assert.Equal(c.BackgroundColor, theme.BackgroundMaterial!.Color);
        Assert.Equal(c.BackgroundForwardFogColor, theme.BackgroundMaterial.GetColor(MaterialProperty.ForwardFogColor));
        Assert.Equal(c.BackgroundDepthFogColor, theme.BackgroundMaterial.GetColor(MaterialProperty.DepthFogColor));
        Assert.Equal(c.StageColor, theme.StageMaterial!.GetColor(MaterialProperty.MColor));
        Assert.Equal(c.StageColor, theme.StageFloorMaterial!.GetColor(MaterialProperty.MColor));
        Assert.Equal(c.SkyColor, sky.GetColor(MaterialProperty.Color1));
        Assert.Equal(c.HorizonColor, sky.GetColor(MaterialProperty.Color2));
        Assert.Equal(c.BottomColor, sky.GetColor(MaterialProperty.Color3));
        Assert.Equal(c.HorizonColor, RenderSettings.Current.FogColor);
        Assert.Equal(LevelColorHandler.WaterColor(c.SkyColor, c.HorizonColor), water.Color);
        Assert.Equal(c.BackgroundColor, water.GetColor(MaterialProperty.FresColor));
    }

    [Fact]
    public void A_level_wakes_up_painted_with_the_current_scheme()
    {
        var theme = Theme("painted");
        // At level 6 the current scheme is the one at index 2, which the next check relies on.
        Manager(6, Set(theme));
        var painter = Painter();
        AssertPaintedWith(theme.Colors[2], theme);
        Assert.Same(theme.BackgroundMaterial, painter.BackgroundMaterial);
        Assert.Same(theme.StageMaterial, painter.StageMaterial);
        Assert.Same(theme.StageFloorMaterial, painter.StageFloorMaterial);
    }

    [Fact]
    public void Water_is_the_halfway_mix_of_sky_and_horizon_at_full_brightness()
    {
        // The mix is (0.4, 0.6, 0.6) with alpha 0.75. Hue and saturation are kept while value
        // rises from 0.6 to 1, which gives about (0.67, 1, 1).
        var sky = new Color(0.2f, 0.4f, 0.8f, 1f);
        var horizon = new Color(0.6f, 0.8f, 0.4f, 0.5f);
        var water = new ColorHSV(LevelColorHandler.WaterColor(sky, horizon));
        var mix = new ColorHSV(Color.Lerp(sky, horizon, 0.5f));
        Assert.Equal(1f, water.v, 4);
        Assert.Equal(mix.h, water.h, 4);
        Assert.Equal(mix.s, water.s, 4);
        Assert.Equal(0.75f, water.a, 4);
    }

    [Fact]
    public void A_theme_without_schemes_only_hands_over_its_materials()
    {
        var plain = Theme("plain", schemes: 0);
        Manager(0, Set(plain));
        // Red and blue serve as markers: if the painter wrote any colour here, they would be gone.
        main.Color = Color.Red;
        RenderSettings.Current.FogColor = Color.Blue;
        var painter = Painter();
        Assert.Same(plain.StageMaterial, painter.StageMaterial);
        Assert.Same(plain.BackgroundMaterial, painter.BackgroundMaterial);
        Assert.Equal(Color.Red, main.Color);
        // HasColor being false shows that the property was not written at all, which a comparison
        // of colours could not tell.
        Assert.False(sky.HasColor(MaterialProperty.Color1));
        Assert.False(plain.StageMaterial!.HasColor(MaterialProperty.MColor));
        Assert.Equal(Color.Blue, RenderSettings.Current.FogColor);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(7)]
    public void The_colour_override_replaces_the_whole_scheme_in_every_theme_while_it_is_on(int level)
    {
        var a = Theme("a");
        var b = Theme("b");
        var mine = Scheme(77);
        Manager(level, Set(a, b));
        var store = UserDataManager.Instance!;
        store.ColorOverride = mine;
        // The stored scheme and the switch are separate, so the override can be turned off below
        // without being erased.
        store.IsColorOverride = true;
        var theme = LevelThemeManager.CurrentTheme!;
        Painter();
        AssertPaintedWith(mine, theme);

        // Switching off does not repaint by itself in this test; the next painter does it on
        // waking, with the theme's own scheme.
        store.IsColorOverride = false;
        Painter();
        AssertPaintedWith(LevelThemeManager.CurrentColorTheme!, theme);
    }

    [Fact]
    public void Quitting_leaves_the_shared_materials_neutral()
    {
        var theme = Theme("quit");
        Manager(0, Set(theme));
        // Painting first gives the materials the theme's colours, so the neutral ones found later
        // come from quitting.
        Painter();
        Runtime.Quit();
        foreach (var m in new[] { main, bar, theme.BackgroundMaterial!, theme.StageMaterial!, theme.StageFloorMaterial! })
            Assert.Equal(Color.White, m.Color);
        // The three sky colours, the background's fog colours and the scene fog go to grey, the
        // water to black, and the plain material colours to white.
        foreach (int id in new[] { MaterialProperty.Color1, MaterialProperty.Color2, MaterialProperty.Color3 })
            Assert.Equal(Color.Gray, sky.GetColor(id));
        Assert.Equal(Color.Gray, theme.BackgroundMaterial!.GetColor(MaterialProperty.ForwardFogColor));
        Assert.Equal(Color.Gray, theme.BackgroundMaterial.GetColor(MaterialProperty.DepthFogColor));
        Assert.Equal(Color.Gray, RenderSettings.Current.FogColor);
        Assert.Equal(Color.Black, water.Color);
        Assert.Equal(Color.Black, water.GetColor(MaterialProperty.FresColor));
    }
}

/// <summary>
/// Follows the light handler over two levels. The bar material is static and outlives a level, so a
/// theme without glow has to put its shader back.
/// </summary>
public class LevelLightHandlerTests : GameTest
{
    [Fact]
    public void A_theme_sets_sun_ambient_and_glowing_grips_and_the_next_theme_without_them_takes_the_glow_back()
    {
        var night = ThemeFixture.Theme("night");
        night.Light = new ThemeLight { SunColor = Color.Blue, SunIntensity = 0.3f, Ambient = Color.Gray, GlowingBars = true };
        var manager = ThemeFixture.Manager(0, ThemeFixture.Set(night));
        DirectionalLight sun;
        // The sun is built in the same construction as the handler, so it is there when the
        // handler wakes and applies the light.
        using (Runtime.Construct())
        {
            sun = new SceneObject("sun").AddComponent<DirectionalLight>();
            new SceneObject("level").AddComponent<LevelLightHandler>();
        }
        Assert.Equal(Color.Blue, sun.Color);
        Assert.Equal(0.3f, sun.Intensity);
        Assert.Equal(Color.Gray, RenderSettings.Current.AmbientLight);
        // Glowing bars are drawn with the unlit shader, which shows their colour regardless of the
        // dim sun.
        Assert.Equal(ShaderKind.Unlit, LevelMaterials.Bar.Shader);

        // The new set holds a theme without a light of its own, and a second handler stands for
        // the next level.
        manager.themeSetups = [ThemeFixture.Set(ThemeFixture.Theme("plain"))];
        using (Runtime.Construct()) new SceneObject("next level").AddComponent<LevelLightHandler>();
        Assert.Equal(ShaderKind.Lit, LevelMaterials.Bar.Shader);
        // The sun keeps the blue of the earlier theme: without a light in the theme only the bar
        // shader is reset, not the sun.
        Assert.Equal(Color.Blue, sun.Color);
    }
}
