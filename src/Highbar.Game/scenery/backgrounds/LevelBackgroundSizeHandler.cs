using System.Numerics;

namespace ZelkGames;

/// <summary>Sizes a backdrop (a ground plate behind the course, say) to the level's length plus a margin at each end.</summary>
public sealed class LevelBackgroundSizeHandler : ZGBehaviour
{
#pragma warning disable IDE1006 // scene-set fields keep the game's names
    /// <summary>Extra length at each end.</summary>
    public float zOffset;
    public MeshTilingSetter? tilingSetter;
#pragma warning restore IDE1006

    protected override void OnStart()
    {
        var level = LevelManager.Instance;
        var start = level != null ? level.CharacterStartPoint : null;
        if (level == null || start == null) return;
        float width = level.GetLevelWidth();
        var scale = Transform.LocalScale;
        Transform.LocalScale = new Vector3(scale.X, scale.Y, width + 2f * zOffset);
        Transform.Position = new Vector3(-0.5f * Transform.LocalScale.X, Transform.Position.Y, start.Position.Z + width / 2f);
        if (tilingSetter != null) tilingSetter.UpdateMeshTiling();
    }
}
