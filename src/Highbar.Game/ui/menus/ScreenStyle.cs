using System.Text.Json.Serialization;
using Highbar.Engine.Content;
using Highbar.Engine.Core;

namespace ZelkGames;

/// <summary>
/// The look every screen shares (palette, type sizes, the authored start widths the intros grow
/// from, fade times), shipped as content/ui/screens.json. The palette is dark glass with white
/// type and three accents, so it sits on every theme's sky.
/// </summary>
public sealed record ScreenStyle : IContentValidated
{
    public const string ContentPath = "ui/screens.json";

    [JsonConverter(typeof(HexColorConverter))] public Color Glass { get; init; } = Color.FromHex("#12143ACC");
    [JsonConverter(typeof(HexColorConverter))] public Color Card { get; init; } = Color.FromHex("#FFFFFF");
    [JsonConverter(typeof(HexColorConverter))] public Color Ink { get; init; } = Color.FromHex("#2A2D4F");
    [JsonConverter(typeof(HexColorConverter))] public Color Soft { get; init; } = Color.FromHex("#8C91B8");
    [JsonConverter(typeof(HexColorConverter))] public Color Line { get; init; } = Color.FromHex("#E6E8F2");
    [JsonConverter(typeof(HexColorConverter))] public Color Primary { get; init; } = Color.FromHex("#3FD6B0");
    [JsonConverter(typeof(HexColorConverter))] public Color Reward { get; init; } = Color.FromHex("#FFB547");
    [JsonConverter(typeof(HexColorConverter))] public Color Alert { get; init; } = Color.FromHex("#FF6B7A");
    [JsonConverter(typeof(HexColorConverter))] public Color Violet { get; init; } = Color.FromHex("#8A6CF0");
    [JsonConverter(typeof(HexColorConverter))] public Color Dim { get; init; } = Color.FromHex("#0A0B24");
    /// <summary>Drawn under white type that sits on the scene, so it reads on the brightest skies.</summary>
    [JsonConverter(typeof(HexColorConverter))] public Color TextShadow { get; init; } = Color.FromHex("#0A0B2473");

    public float TitleSize { get; init; } = 150;
    public float HeadingSize { get; init; } = 84;
    public float BodySize { get; init; } = 52;
    public float SmallSize { get; init; } = 38;

    public float PanelFadeTime { get; init; } = 0.25f;
    public float DimFadeTime { get; init; } = 0.4f;
    public float DimAlpha { get; init; } = 0.6f;

    /// <summary>Widths the intros grow from (the code grows them to their final widths).</summary>
    public float PlayButtonStartWidth { get; init; } = 260;
    public float CurrencyPanelStartWidth { get; init; } = 240;
    public float ButtonStartWidth { get; init; } = 200;
    public float ScoreBackgroundStartWidth { get; init; } = 240;
    public float BonusBannerStartWidth { get; init; } = 160;

    public IEnumerable<ContentError> Validate()
    {
        foreach (var (name, v) in new[] { ("titleSize", TitleSize), ("headingSize", HeadingSize), ("bodySize", BodySize), ("smallSize", SmallSize),
                     ("playButtonStartWidth", PlayButtonStartWidth), ("currencyPanelStartWidth", CurrencyPanelStartWidth), ("buttonStartWidth", ButtonStartWidth),
                     ("scoreBackgroundStartWidth", ScoreBackgroundStartWidth), ("bonusBannerStartWidth", BonusBannerStartWidth) })
            if (!float.IsFinite(v) || v <= 0) yield return ContentError.At("$." + name, "must be more than 0");
        foreach (var (name, v) in new[] { ("panelFadeTime", PanelFadeTime), ("dimFadeTime", DimFadeTime) })
            if (!float.IsFinite(v) || v < 0) yield return ContentError.At("$." + name, "must be 0 or more seconds");
        if (!float.IsFinite(DimAlpha) || DimAlpha < 0 || DimAlpha > 1) yield return ContentError.At("$.dimAlpha", "must be between 0 and 1");
    }
}
