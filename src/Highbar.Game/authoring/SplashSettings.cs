/*
 * Supplies the splash's look; the initial values also serve when loading fails, because
 * AuthoredRecord.Load then returns a new instance.
 */
using System.Text.Json.Serialization;
using Highbar.Engine.Content;
using Highbar.Engine.Core;

namespace ZelkGames;

/// <summary>Look of the splash shown while the framework starts, shipped as content/settings/splash.json.</summary>
public sealed record SplashSettings : IContentValidated
{
    public const string ContentPath = "settings/splash.json";

    public string Title { get; init; } = "Highbar";
    public float TitleSize { get; init; } = 140;

    [JsonConverter(typeof(HexColorConverter))]
    public Color Color { get; init; } = Color.FromHex("#262A63");

    [JsonConverter(typeof(HexColorConverter))]
    public Color TitleColor { get; init; } = Color.White;

    public IEnumerable<ContentError> Validate()
    {
        // The finite test is needed as well: NaN <= 0 is false, so NaN would pass the range test
        // alone, as would positive infinity.
        if (!float.IsFinite(TitleSize) || TitleSize <= 0) yield return ContentError.At("$.titleSize", "must be above 0");
    }
}
