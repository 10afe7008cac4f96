namespace ZelkGames;

/// <summary>A whole-number 2D vector (grid cells, pixel positions).</summary>
public readonly record struct Vector2Int(int X, int Y);

/// <summary>A whole-number 3D vector.</summary>
public readonly record struct Vector3Int(int X, int Y, int Z);
