using Highbar.Engine.Core;
using Highbar.Engine.Rendering;
using Highbar.Engine.Storage;
using ZelkGames;
using ZelkGames.Framework;

namespace Highbar.Game.Tests.scenery;

/// <summary>Themes and schemes made by hand, and a game scene's settings, store and theme manager around them.</summary>
internal static class ThemeFixture
{
    /// <summary>A scheme whose nine colours all differ from each other and from every other scheme's.</summary>
    public static ColorThemeDetails Scheme(int n)
    {
        Color C(int k) => new((n * 9 + k) % 97 / 97f, (n * 5 + k * 3) % 89 / 89f, (n * 7 + k * 11) % 83 / 83f);
        return new ColorThemeDetails
        {
            MainColor = C(0), BackgroundColor = C(1), BackgroundForwardFogColor = C(2), BackgroundDepthFogColor = C(3),
            BarColor = C(4), StageColor = C(5), SkyColor = C(6), HorizonColor = C(7), BottomColor = C(8),
        };
    }

    public static LevelThemeDetails Theme(string name, int schemes = 4)
    {
        var theme = new LevelThemeDetails
        {
            Name = name,
            BackgroundMaterial = new Material(name + ".Background", ShaderKind.Background),
            StageMaterial = new Material(name + ".Stage"),
            StageFloorMaterial = new Material(name + ".StageFloor"),
        };
        for (int i = 0; i < schemes; i++) theme.Colors.Add(Scheme(name.GetHashCode() % 50 + i));
        return theme;
    }

    /// <summary>Settings (four levels per bonus), the store at <paramref name="level"/> and a theme manager over the sets; the first frame not yet run.</summary>
    public static LevelThemeManager Manager(int level, params ThemeSetup[] sets)
    {
        Prefs.SetInt(UserDataManager.CurrentLevelKey, level);
        LevelThemeManager manager;
        using (EngineRuntime.Current.Construct())
        {
            new SceneObject("settings").AddComponent<SettingsManager>();
            new SceneObject("store").AddComponent<UserDataManager>();
            manager = new SceneObject("themes").AddComponent<LevelThemeManager>();
            manager.themeSetups = [.. sets];
        }
        return manager;
    }

    public static ThemeSetup Set(params LevelThemeDetails[] themes) => new() { Name = "test", Themes = [.. themes] };

    public static void UseThemeIndex(int index) => ZelkFramework.RemoteConfig.ThemeIndex = index;
}
