using System.Numerics;

namespace ZelkGames;

/// <summary>A position and a rotation taken together.</summary>
public readonly record struct ObjectPose(Vector3 Position, Quaternion Rotation);
