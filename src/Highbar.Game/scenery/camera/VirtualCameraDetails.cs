using Highbar.Engine.Rendering;

namespace ZelkGames;

/// <summary>The five framings of the level; the handler decides which one is live.</summary>
public sealed record VirtualCameraDetails
{
    /// <summary>Before the level starts (the menu), and whenever the character selection closes.</summary>
    public VirtualCamera? StartCam { get; init; }
    public VirtualCamera? PlayerCam { get; init; }
    /// <summary>After the character has reached the finish area.</summary>
    public VirtualCamera? FinishCam { get; init; }
    /// <summary>While the second chance is offered.</summary>
    public VirtualCamera? NearDeathCam { get; init; }
    public VirtualCamera? CharacterSelectionCam { get; init; }
}
