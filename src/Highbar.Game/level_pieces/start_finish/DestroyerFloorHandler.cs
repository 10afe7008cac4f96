using Highbar.Engine.Physics;

namespace ZelkGames;

/// <summary>
/// The floor far below the course that clears whatever falls onto it: pooled objects go back to
/// the pool (switching them off directly would trip the pool's guard), anything else is switched off.
/// </summary>
public sealed class DestroyerFloorHandler : ZGBehaviour
{
    protected override void OnTriggerEnter(Collider other)
    {
        var pooled = other.GetComponent<PoolableObject>();
        if (pooled != null) pooled.Deactivate();
        else other.SceneObject.SetActive(false);
    }
}
