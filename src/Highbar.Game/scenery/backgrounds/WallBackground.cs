using System.Numerics;
using Highbar.Engine.Core;

namespace ZelkGames;

/// <summary>A wall behind the course spanning the background's length. Its look is a child authored for a unit length from local z 0 to 1.</summary>
public sealed class WallBackground : BackgroundBase
{
    public const float BaseHeight = -2f;

#pragma warning disable IDE1006 // scene-set fields keep the game's names
    /// <summary>Wall thickness (x scale).</summary>
    public float backgroundWidth = 20f;
    /// <summary>Wall height (y scale).</summary>
    public float backgroundHeight = 50f;
    /// <summary>Scene-set; not used.</summary>
    public Transform? backgroundWall;
    public MeshTilingSetter? tilingSetter;
#pragma warning restore IDE1006

    public override void Initialize(Vector3 startPos, Vector3 endPos)
    {
        Transform.Position = new Vector3(0f, BaseHeight, startPos.Z);
        Transform.LocalScale = new Vector3(backgroundWidth, backgroundHeight, MathF.Abs(startPos.Z - endPos.Z));
        if (tilingSetter != null) tilingSetter.UpdateMeshTiling();
    }
}
