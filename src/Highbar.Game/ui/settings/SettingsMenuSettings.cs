using System.Text.Json.Serialization;
using Highbar.Engine.Content;
using Highbar.Engine.Core;

namespace ZelkGames;

/// <summary>Timing and look of the main screen's settings menu, shipped as content/settings/settings_menu.json.</summary>
public sealed record SettingsMenuSettings : IContentValidated
{
    public const string ContentPath = "settings/settings_menu.json";

    /// <summary>Seconds of each child button's pop.</summary>
    public float ButtonPopSpeed { get; init; } = 0.15f;

    /// <summary>Seconds between two child buttons.</summary>
    public float ButtonPopDelay { get; init; } = 0.05f;

    /// <summary>Diameter of the round buttons, interface units.</summary>
    public float ButtonSize { get; init; } = 112;

    /// <summary>Gap between the settings button and the first child, and between children.</summary>
    public float Spacing { get; init; } = 26;

    [JsonConverter(typeof(HexColorConverter))]
    public Color ButtonColor { get; init; } = Color.FromHex("#0F112E8C");

    [JsonConverter(typeof(HexColorConverter))]
    public Color ChildButtonColor { get; init; } = Color.FromHex("#8A6CF0");

    [JsonConverter(typeof(HexColorConverter))]
    public Color IconColor { get; init; } = Color.FromHex("#FFFFFF");

    public IEnumerable<ContentError> Validate()
    {
        if (!float.IsFinite(ButtonPopSpeed) || ButtonPopSpeed < 0) yield return ContentError.At("$.buttonPopSpeed", "must be 0 or more seconds");
        if (!float.IsFinite(ButtonPopDelay) || ButtonPopDelay < 0) yield return ContentError.At("$.buttonPopDelay", "must be 0 or more seconds");
        if (!float.IsFinite(ButtonSize) || ButtonSize <= 0) yield return ContentError.At("$.buttonSize", "must be more than 0");
        if (!float.IsFinite(Spacing)) yield return ContentError.At("$.spacing", "must be a number");
    }
}
