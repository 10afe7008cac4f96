using System.Text.Json.Serialization;
using Highbar.Engine.Content;
using Highbar.Engine.Core;
using ZelkGames.Framework.GDPR;

namespace ZelkGames.Framework;

/// <summary>Look and texts of the framework's popups, shipped as content/settings/popups.json.</summary>
public sealed record PopupSettings : IContentValidated
{
    public const string ContentPath = "settings/popups.json";

    /// <summary>Put in place of "{0}" in the popups' texts.</summary>
    public string ProductName { get; init; } = "Highbar";

    /// <summary>The popups' canvas is drawn above every panel (the panels use 100).</summary>
    public int SortOrder { get; init; } = 200;

    /// <summary>The dimmed backdrop; its alpha is what the fade-in reaches.</summary>
    [JsonConverter(typeof(HexColorConverter))]
    public Color BackdropColor { get; init; } = Color.FromHex("#0B0D2A99");

    /// <summary>Blur the scene behind a popup (once, when it opens) instead of only dimming it.</summary>
    public bool BlurBackdrop { get; init; } = true;

    /// <summary>Radius of the blur in pixels of the half-size snapshot.</summary>
    public int BlurRadius { get; init; } = 6;

    public PopupPalette Palette { get; init; } = new();

    public ConsentPopupTexts Consent { get; init; } = new();

    public RatingPopupTexts Rating { get; init; } = new();

    private const string BraceError = "has a brace that is not a {0} placeholder (write {{ or }} for a brace)";

    public IEnumerable<ContentError> Validate()
    {
        if (BlurRadius is < 0 or > 64) yield return ContentError.At("$.blurRadius", "must be 0 to 64 pixels");
        foreach (var (name, text) in Consent.FormatTexts())
            if (!FormatText.IsValid(text)) yield return ContentError.At($"$.consent.{name}", BraceError);
        if (!FormatText.IsValid(Rating.Header)) yield return ContentError.At("$.rating.header", BraceError);
    }
}

/// <summary>The popups' colours.</summary>
public sealed record PopupPalette
{
    [JsonConverter(typeof(HexColorConverter))] public Color Card { get; init; } = Color.FromHex("#FFFFFF");
    [JsonConverter(typeof(HexColorConverter))] public Color Shadow { get; init; } = Color.FromHex("#05061C73");
    [JsonConverter(typeof(HexColorConverter))] public Color Ink { get; init; } = Color.FromHex("#2A2D4F");
    [JsonConverter(typeof(HexColorConverter))] public Color SoftInk { get; init; } = Color.FromHex("#6E7399");
    [JsonConverter(typeof(HexColorConverter))] public Color Accent { get; init; } = Color.FromHex("#3FD6B0");
    [JsonConverter(typeof(HexColorConverter))] public Color Badge { get; init; } = Color.FromHex("#8A6CF0");
    [JsonConverter(typeof(HexColorConverter))] public Color Star { get; init; } = Color.FromHex("#FFD24A");
    [JsonConverter(typeof(HexColorConverter))] public Color Disabled { get; init; } = Color.FromHex("#C9CCE0");
    [JsonConverter(typeof(HexColorConverter))] public Color Warning { get; init; } = Color.FromHex("#FF5C6C");
    [JsonConverter(typeof(HexColorConverter))] public Color Divider { get; init; } = Color.FromHex("#E6E8F2");
    /// <summary>Check boxes: the box's colour when on and off, its rim, and the tick.</summary>
    [JsonConverter(typeof(HexColorConverter))] public Color BoxOn { get; init; } = Color.FromHex("#EAFAE7");
    [JsonConverter(typeof(HexColorConverter))] public Color BoxOff { get; init; } = Color.FromHex("#F3F3F3");
    [JsonConverter(typeof(HexColorConverter))] public Color BoxRim { get; init; } = Color.FromHex("#D5D8E8");
    [JsonConverter(typeof(HexColorConverter))] public Color Tick { get; init; } = Color.FromHex("#2DBE8C");
}

/// <summary>Checks an authored text that goes through string.Format with one argument.</summary>
public static class FormatText
{
    public static bool IsValid(string text)
    {
        try
        {
            _ = string.Format(System.Globalization.CultureInfo.InvariantCulture, text, "");
            return true;
        }
        catch (FormatException)
        {
            return false;
        }
    }
}
