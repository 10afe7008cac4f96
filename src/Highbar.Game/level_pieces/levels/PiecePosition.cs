using System.Numerics;
using Highbar.Engine.Content;

namespace ZelkGames;

/// <summary>
/// A place in the course as a level file writes it: {"z": 12, "y": 9}. Everything stands on the
/// grip line (world x = 1), so only the forward distance and the height are given.
/// </summary>
public sealed record PiecePosition : IContentValidated
{
    /// <summary>World x of every piece: the line the grips lie on.</summary>
    public const float GripLineX = 1f;
    public const float MinZ = -50f, MaxZ = 2000f;
    public const float MinY = -20f, MaxY = 100f;

    public float Z { get; init; }
    public float Y { get; init; }

    public Vector3 World => new(GripLineX, Y, Z);

    public IEnumerable<ContentError> Validate()
    {
        if (!(Z >= MinZ && Z <= MaxZ)) yield return ContentError.At("$.z", $"{Z} is out of range {MinZ}..{MaxZ}");
        if (!(Y >= MinY && Y <= MaxY)) yield return ContentError.At("$.y", $"{Y} is out of range {MinY}..{MaxY}");
    }

    public override string ToString() => $"(z {Z}, y {Y})";
}
