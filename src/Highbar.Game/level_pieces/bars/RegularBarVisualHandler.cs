using Highbar.Engine.Core;

namespace ZelkGames;

/// <summary>Marks the root of a regular bar's frame look; the theme supplies a template carrying it.</summary>
public sealed class RegularBarVisualHandler : Component
{
}
