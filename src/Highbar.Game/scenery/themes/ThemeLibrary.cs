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
    private static ContentLibrary? readingFrom;
    private static Task<ThemeFiles>? reading;

    static ThemeLibrary() => EngineRuntime.RegisterStaticReset(() =>
    {
        sets = null;
        themes = null;
        readingFrom = null;
        reading = null;
    });

    /// <summary>
    /// Starts reading and checking the theme files on a worker thread (parsing them is most of the
    /// cost of the first game scene); the first use of <see cref="Sets"/> waits for it and builds
    /// the themes from what it read, as it would from the files, and starts making every theme's
    /// meshes on a worker thread (see <see cref="LookModel.MakeDeferredAhead"/>).
    /// </summary>
    public static void ReadAhead(ContentLibrary content)
    {
        if (sets is not null || reading is not null) return;
        readingFrom = content;
        reading = Task.Run(() => ThemeFiles.Read(content));
    }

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
        // A game start reads ahead; a scene built on its own (a showcase, a test) reads here and
        // leaves the meshes to be made as its levels place them.
        bool readAhead = reading is not null && ReferenceEquals(readingFrom, content);
        var files = readAhead ? reading!.GetAwaiter().GetResult() : ThemeFiles.Read(content);
        reading = null;
        readingFrom = null;
        themes = new Dictionary<string, LevelThemeDetails>(StringComparer.Ordinal);
        var result = new List<ThemeSetup>();
        if (files.Sets is not { } file)
        {
            foreach (var e in files.SetsErrors) Log.Error($"theme sets not loaded, levels keep their built-in looks: {e}");
            return result;
        }
        foreach (var entry in file.Sets)
        {
            var setup = new ThemeSetup { Name = entry.Name };
            foreach (var name in entry.Themes)
                if (Theme(files, name) is { } theme) setup.Themes.Add(theme);
            result.Add(setup);
        }
        // Every theme's meshes, made before its first level rather than during it.
        if (readAhead) LookModel.MakeDeferredAhead();
        return result;
    }

    private static LevelThemeDetails? Theme(ThemeFiles files, string name)
    {
        if (themes!.TryGetValue(name, out var known)) return known;
        var (file, errors) = files.Themes[name];
        if (file is null)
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

/// <summary>The theme sets file and every theme file it names, read and checked but not built; safe off the main thread.</summary>
internal sealed class ThemeFiles
{
    public ThemeSetsFile? Sets { get; private init; }
    public IReadOnlyList<ContentError> SetsErrors { get; private init; } = [];
    /// <summary>By theme name: the checked file, or null and why it was refused.</summary>
    public Dictionary<string, (ThemeFile? File, IReadOnlyList<ContentError> Errors)> Themes { get; } = new(StringComparer.Ordinal);

    public static ThemeFiles Read(ContentLibrary content)
    {
        if (!content.TryLoadWithErrors(ThemeSetsFile.ContentPath, out ThemeSetsFile? sets, out var setsErrors))
            return new ThemeFiles { SetsErrors = setsErrors };
        var files = new ThemeFiles { Sets = sets };
        foreach (var entry in sets.Sets)
        {
            foreach (var name in entry.Themes)
            {
                if (files.Themes.ContainsKey(name)) continue;
                bool ok = content.TryLoadWithErrors($"{ThemeSetsFile.Folder}/{name}.json", out ThemeFile? file, out var errors);
                files.Themes[name] = (ok ? file : null, errors);
            }
        }
        return files;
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
