using Highbar.Engine.Content;

namespace ZelkGames;

/// <summary>
/// One theme as content/themes/&lt;name&gt;.json holds it: light, materials, the looks of the level
/// pieces, floor, background and the colour schemes (one per level, in turn).
/// </summary>
public sealed record ThemeFile : IContentValidated
{
    public string Name { get; init; } = "";
    public ThemeLight? Light { get; init; }
    public ThemeMaterialsSpec Materials { get; init; } = new();
    public ThemeLooksSpec Looks { get; init; } = new();
    public FloorSpec? Floor { get; init; }
    public BackgroundSpec? Background { get; init; }
    public List<ColorThemeDetails> Colors { get; init; } = new();

    public IEnumerable<ContentError> Validate()
    {
        if (string.IsNullOrWhiteSpace(Name)) yield return ContentError.At("$.name", "a theme needs a name");
        foreach (var e in Materials.CheckReferences(Looks, Floor, Background)) yield return e;
    }
}

/// <summary>Names looks use for materials: the shared ones of the level pieces, the theme's three, or an accent's name.</summary>
public static class MaterialNames
{
    public const string Main = "main", Bar = "bar", Water = "water", Stage = "stage", StageFloor = "stageFloor", Background = "background";
    public static readonly string[] Fixed = [Main, Bar, Water, Stage, StageFloor, Background];
}

/// <summary>The theme's own materials: the three its colour schemes paint, and accents of fixed colours (wood, snow, glowing strips).</summary>
public sealed record ThemeMaterialsSpec
{
    public MaterialSpec Stage { get; init; } = new();
    public MaterialSpec StageFloor { get; init; } = new();
    public MaterialSpec Background { get; init; } = new() { Shader = MaterialShader.Background };
    public Dictionary<string, MaterialSpec> Accents { get; init; } = new();

    public bool Knows(string name) => Array.IndexOf(MaterialNames.Fixed, name) >= 0 || Accents.ContainsKey(name);

    /// <summary>Every material a look names must exist.</summary>
    public IEnumerable<ContentError> CheckReferences(ThemeLooksSpec looks, FloorSpec? floor, BackgroundSpec? background)
    {
        foreach (var (path, name) in looks.MaterialNames())
            if (!Knows(name)) yield return Unknown("$.looks." + path, name);
        if (floor is not null)
            foreach (var (path, name) in floor.MaterialNames())
                if (!Knows(name)) yield return Unknown("$.floor." + path, name);
        if (background is not null)
            foreach (var (path, name) in background.MaterialNames())
                if (!Knows(name)) yield return Unknown("$.background." + path, name);
    }

    private static ContentError Unknown(string path, string name) =>
        ContentError.At(path, $"no material named '{name}' (main, bar, water, stage, stageFloor, background or an accent)");
}

public enum MaterialShader
{
    Lit,
    /// <summary>Faces fade to the forward and depth fog colours with distance.</summary>
    Background,
    Unlit,
}

/// <summary>One material of a theme. A colour scheme may repaint some of its colours later.</summary>
public sealed record MaterialSpec : IContentValidated
{
    public MaterialShader Shader { get; init; } = MaterialShader.Lit;
    [System.Text.Json.Serialization.JsonConverter(typeof(ThemeColorConverter))]
    public Highbar.Engine.Core.Color Color { get; init; } = Highbar.Engine.Core.Color.White;
    /// <summary>The colour of masked faces ("_MColor"); white when not given.</summary>
    [System.Text.Json.Serialization.JsonConverter(typeof(ThemeColorConverter))]
    public Highbar.Engine.Core.Color MaskColor { get; init; } = Highbar.Engine.Core.Color.White;
    /// <summary>Distances over which a backdrop fades to its fog colours.</summary>
    public float DepthFogStart { get; init; } = 20f;
    public float DepthFogEnd { get; init; } = 90f;
    public bool Transparent { get; init; }
    public bool DoubleSided { get; init; }

    public IEnumerable<ContentError> Validate()
    {
        if (!(DepthFogEnd > DepthFogStart)) yield return ContentError.At("$.depthFogEnd", $"must lie beyond depthFogStart ({DepthFogStart})");
    }
}
