using Highbar.Engine.Core;

namespace ZelkGames;

/// <summary>A level scene as built: its root (which carries the level manager) and its two ends.</summary>
public sealed record BuiltLevel(SceneObject Root, LevelManager Manager, StartPlatformHandler Start, FinishPlatformHandler Finish);
