using System.Numerics;

namespace ZelkGames;

/// <summary>A water surface under the course, padded beyond both ends.</summary>
public sealed class WaterFloor : FloorBase
{
#pragma warning disable IDE1006 // scene-set fields keep the game's names
    /// <summary>Extent of the water across the course (x).</summary>
    public float waterDepth = 20f;
    /// <summary>x position of the water's centre.</summary>
    public float startDepth = 10f;
    /// <summary>y position of the water.</summary>
    public float waterLevel;
    /// <summary>Extra length of water before the start and after the end.</summary>
    public float widthPadding = 10f;
    public WaterHandler? water;
#pragma warning restore IDE1006

    public override void Initialize(Vector3 startPos, Vector3 endPos)
    {
        if (water == null) return;
        float s = startPos.Z - widthPadding, e = endPos.Z + widthPadding;
        float m = (s + e) / 2f;
        water.Transform.Position = new Vector3(startDepth, waterLevel, m);
        water.UpdateSizeAndPos(MathF.Abs(s - e), m, waterDepth);
    }
}
