using Highbar.Engine.Content;
using Highbar.Engine.Core;
using Highbar.Engine.Diagnostics;

namespace ZelkGames;

/// <summary>
/// The shipped themes, read from content/themes/ and built once per runtime: every theme file's
/// materials, look templates, floor and background, gathered into the theme sets. A broken theme
/// file is refused with its errors logged and left out of its sets; the other themes carry on.
/// </summary>
public static class ThemeLibrary
{
    private static List<ThemeSetup>? sets;
    private static Dictionary<string, LevelThemeDetails>? themes;

    static ThemeLibrary() => EngineRuntime.RegisterStaticReset(() =>
    {
        sets = null;
        themes = null;
    });

    /// <summary>The theme sets of the current runtime's content, in file order.</summary>
    public static IReadOnlyList<ThemeSetup> Sets => sets ??= Load(EngineRuntime.Current.Content);

    /// <summary>Every theme built so far, by file name.</summary>
    public static IReadOnlyDictionary<string, LevelThemeDetails> Themes
    {
        get
        {
            _ = Sets;
            return themes!;
        }
    }

    /// <summary>Fresh copies of the set list (the theme manager owns its list).</summary>
    public static List<ThemeSetup> CopyOfSets() => new(Sets);

    private static List<ThemeSetup> Load(ContentLibrary content)
    {
        themes = new Dictionary<string, LevelThemeDetails>(StringComparer.Ordinal);
        var result = new List<ThemeSetup>();
        if (!content.TryLoadWithErrors(ThemeSetsFile.ContentPath, out ThemeSetsFile? file, out var errors))
        {
            foreach (var e in errors) Log.Error($"theme sets not loaded, levels keep their built-in looks: {e}");
            return result;
        }
        foreach (var entry in file.Sets)
        {
            var setup = new ThemeSetup { Name = entry.Name };
            foreach (var name in entry.Themes)
                if (Theme(content, name) is { } theme) setup.Themes.Add(theme);
            result.Add(setup);
        }
        return result;
    }

    private static LevelThemeDetails? Theme(ContentLibrary content, string name)
    {
        if (themes!.TryGetValue(name, out var known)) return known;
        string path = $"{ThemeSetsFile.Folder}/{name}.json";
        if (!content.TryLoadWithErrors(path, out ThemeFile? file, out var errors))
        {
            foreach (var e in errors) Log.Error($"theme refused: {e}");
            return null;
        }
        try
        {
            var theme = ThemeBuilder.Build(name, file);
            themes[name] = theme;
            return theme;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.Error($"theme '{name}' could not be built and was left out: {e.Message}");
            return null;
        }
    }
}

/// <summary>Turns one checked theme file into a <see cref="LevelThemeDetails"/> with its templates and materials.</summary>
public static class ThemeBuilder
{
    public static LevelThemeDetails Build(string id, ThemeFile file)
    {
        var palette = new ThemePalette(id, file.Materials);
        var looks = file.Looks;
        return new LevelThemeDetails
        {
            Name = file.Name,
            Light = file.Light,
            StartPlatformVisual = looks.StartPlatform is { } start ? PlatformLooks.Start(id, start, palette) : null,
            EndPlatformVisual = looks.EndPlatform is { } end ? PlatformLooks.Finish(id, end, palette) : null,
            RegularBarVisual = looks.BarFrame is { } frame ? BarLooks.Frame(id, frame, palette) : null,
            StationaryBarVisual = looks.Grip is { } grip ? BarLooks.Grip(id + ".Grip", grip, palette) : null,
            MovingBarVisual = looks.MovingGrip is { } moving ? BarLooks.Grip(id + ".MovingGrip", moving, palette) : null,
            LinearRailBarVisual = looks.Rail is { } rail ? MovingPieceLooks.Rail(id, rail, palette) : null,
            FlywheelVisual = looks.Wheel is { } wheel ? MovingPieceLooks.Wheel(id, wheel, palette) : null,
            SlideVisual = looks.Slide is { } slide ? MovingPieceLooks.Slide(id, slide, palette) : null,
            Floor = file.Floor is { } floor ? FloorLooks.Build(id, floor, palette) : null,
            Background = file.Background is { } background ? BackgroundLooks.Build(id, background, palette) : null,
            BackgroundMaterial = palette.Background,
            StageMaterial = palette.Stage,
            StageFloorMaterial = palette.StageFloor,
            Colors = new List<ColorThemeDetails>(file.Colors),
        };
    }
}
