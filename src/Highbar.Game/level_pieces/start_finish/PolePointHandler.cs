using Highbar.Engine.Core;

namespace ZelkGames;

/// <summary>Marks a point on the finish pole that the character can be aimed at.</summary>
public sealed class PolePointHandler : Component
{
}
