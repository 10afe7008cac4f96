using Highbar.Engine.Physics;
using ZelkGames.Framework;

namespace ZelkGames;

/// <summary>A body part's collision feedback: a light tick when it knocks a finish box.</summary>
public sealed class CharacterPhysicalBodyHandler : ZGBehaviour
{
#pragma warning disable IDE1006 // scene fields keep the game's names
    public CharacterPoseHandler? player;
#pragma warning restore IDE1006

    protected override void OnCollisionEnter(Collision collision)
    {
        if (collision.SceneObject is { } other && other.Tag == LevelLayers.BoxTag) ZelkHapticManager.Haptic(HapticTypes.Selection);
    }
}
