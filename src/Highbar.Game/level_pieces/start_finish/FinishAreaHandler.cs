using Highbar.Engine.Physics;
using ZelkGames.Framework;

namespace ZelkGames;

/// <summary>The air over the finish: entering it tells the camera and the character that the end is here (every time).</summary>
public sealed class FinishAreaHandler : ZGBehaviour
{
    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag(LevelLayers.CharacterTag)) return;
        EventDelegateManager.Instance?.RaiseFinishAreaReached();
        ZelkHapticManager.Haptic(HapticTypes.Success, false);
    }
}
