using System.Numerics;
using Highbar.Engine.Rendering;

namespace ZelkGames;

/// <summary>
/// Keeps the main texture tiling of a renderer's shared material in step with its object's scale,
/// so a stretched wall shows its pattern at one size. The tiling is kept on the material as the
/// float properties <see cref="TilingX"/> and <see cref="TilingY"/>.
/// </summary>
public sealed class MeshTilingSetter : ZGBehaviour
{
    public const string TilingX = "_MainTexScaleX";
    public const string TilingY = "_MainTexScaleY";

#pragma warning disable IDE1006 // scene-set fields keep the game's names
    public float extraTilingMultiplier = 1f;
    public MeshRenderer? renderer;
#pragma warning restore IDE1006

    public Vector2 Tiling => renderer?.Material is { } m ? new Vector2(m.GetFloat(TilingX, 1f), m.GetFloat(TilingY, 1f)) : Vector2.One;

    public void UpdateMeshTiling()
    {
        var material = renderer?.Material;
        if (material is null) return;
        var scale = Transform.LossyScale;
        material.SetFloat(TilingX, scale.Z * extraTilingMultiplier);
        material.SetFloat(TilingY, scale.Y * extraTilingMultiplier);
    }

    protected override void OnApplicationQuit()
    {
        var material = renderer?.Material;
        if (material is null) return;
        material.SetFloat(TilingX, 1f);
        material.SetFloat(TilingY, 1f);
    }
}
