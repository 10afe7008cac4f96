using Highbar.Engine.Core;
using Highbar.Engine.Physics;

namespace ZelkGames;

/// <summary>A trigger volume that shows the contents of the grips inside it and hides those that leave.</summary>
public sealed class BarActivateTrigger : Component
{
    protected override void OnTriggerEnter(Collider other)
    {
        if (other.CompareTag(LevelLayers.BarTag)) other.GetComponent<BarTargetHandler>()?.BecameVisible();
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (other.CompareTag(LevelLayers.BarTag)) other.GetComponent<BarTargetHandler>()?.BecameInvisible();
    }
}
