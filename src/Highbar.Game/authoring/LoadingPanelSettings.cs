using System.Text.Json.Serialization;
using Highbar.Engine.Content;
using Highbar.Engine.Core;

namespace ZelkGames;

/// <summary>Look of the loading overlay, shipped as content/settings/loading_panel.json.</summary>
public sealed record LoadingPanelSettings : IContentValidated
{
    public const string ContentPath = "settings/loading_panel.json";

    /// <summary>Seconds the overlay takes to cover or uncover the window.</summary>
    public float FadeTime { get; init; } = 0.3f;

    [JsonConverter(typeof(HexColorConverter))]
    public Color Color { get; init; } = Color.FromHex("#262A63");

    public IEnumerable<ContentError> Validate()
    {
        if (!float.IsFinite(FadeTime) || FadeTime < 0) yield return ContentError.At("$.fadeTime", "must be 0 or more seconds");
    }
}
