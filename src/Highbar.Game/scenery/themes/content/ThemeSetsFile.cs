using Highbar.Engine.Content;

namespace ZelkGames;

/// <summary>
/// content/themes/theme_sets.json: the theme sets in the order remote configuration's "ThemeIndex"
/// counts them, each an ordered list of theme files (names under content/themes/ without ".json").
/// A theme may appear in more than one set.
/// </summary>
public sealed record ThemeSetsFile : IContentValidated
{
    public const string Folder = "themes";
    public const string ContentPath = "themes/theme_sets.json";

    public List<ThemeSetEntry> Sets { get; init; } = new();

    public IEnumerable<ContentError> Validate()
    {
        if (Sets.Count == 0) yield return ContentError.At("$.sets", "at least one theme set");
    }
}

public sealed record ThemeSetEntry : IContentValidated
{
    public string Name { get; init; } = "";
    public List<string> Themes { get; init; } = new();

    public IEnumerable<ContentError> Validate()
    {
        if (Themes.Count == 0) yield return ContentError.At("$.themes", $"theme set '{Name}' lists no theme");
        for (int i = 0; i < Themes.Count; i++)
            if (string.IsNullOrWhiteSpace(Themes[i]) || Themes[i].IndexOfAny(['/', '\\', '.']) >= 0)
                yield return ContentError.At($"$.themes[{i}]", $"'{Themes[i]}' is not a theme file name (a name under themes/, without folder or extension)");
    }
}
