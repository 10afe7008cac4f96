using Highbar.Engine.Core;

namespace Highbar.Engine.Ragdoll;

/// <summary>
/// What a figure wears: the suit, its trim (stripes, wristbands, shoes), the skin and the hair.
/// A skin record sets these; the figure's materials are its own, so figures can differ.
/// </summary>
public sealed record FigureColors(Color Body, Color Trim, Color Skin, Color Hair)
{
    public static FigureColors Default { get; } = new(
        Color.FromHex("#E2403A"),
        Color.FromHex("#FFF4E0"),
        Color.FromHex("#F1C29B"),
        Color.FromHex("#3A2419"));
}
