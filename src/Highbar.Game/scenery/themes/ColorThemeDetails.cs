using System.Text.Json.Serialization;
using Highbar.Engine.Content;
using Highbar.Engine.Core;
using Highbar.Engine.Diagnostics;

namespace ZelkGames;

/// <summary>
/// One colour scheme of a theme: the nine colours a level is painted with. Stored by the player
/// data store as the colour override, in the engine's JSON of these fields.
/// </summary>
public sealed record ColorThemeDetails
{
    [JsonConverter(typeof(ThemeColorConverter))] public Color MainColor { get; init; } = Color.White;
    [JsonConverter(typeof(ThemeColorConverter))] public Color BackgroundColor { get; init; } = Color.White;
    [JsonConverter(typeof(ThemeColorConverter))] public Color BackgroundForwardFogColor { get; init; } = Color.White;
    [JsonConverter(typeof(ThemeColorConverter))] public Color BackgroundDepthFogColor { get; init; } = Color.White;
    [JsonConverter(typeof(ThemeColorConverter))] public Color BarColor { get; init; } = Color.White;
    [JsonConverter(typeof(ThemeColorConverter))] public Color StageColor { get; init; } = Color.White;
    [JsonConverter(typeof(ThemeColorConverter))] public Color SkyColor { get; init; } = Color.White;
    [JsonConverter(typeof(ThemeColorConverter))] public Color HorizonColor { get; init; } = Color.White;
    [JsonConverter(typeof(ThemeColorConverter))] public Color BottomColor { get; init; } = Color.White;

    /// <summary>The player's colour override while it is switched on, otherwise this scheme.</summary>
    public ColorThemeDetails CheckOverride()
    {
        var data = UserDataManager.Instance;
        if (data is null || !data.IsColorOverride) return this;
        return data.ColorOverride ?? this;
    }

    /// <summary>The text the player data store keeps.</summary>
    public string ToStoredText() => ContentJson.Serialize(this);

    /// <summary>
    /// The record a stored text holds; null for empty or white-space text, and for text that is not
    /// such a record (logged: a damaged override must not stop the level from being painted).
    /// </summary>
    public static ColorThemeDetails? FromStoredText(string? text)
    {
        if (string.IsNullOrWhiteSpace(text)) return null;
        if (ContentJson.TryDeserialize(text, out ColorThemeDetails? details, out var error, "ColorOverride")) return details;
        Log.Warning($"stored colour override ignored: {error}");
        return null;
    }
}
