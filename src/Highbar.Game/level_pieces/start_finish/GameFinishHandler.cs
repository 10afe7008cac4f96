using Highbar.Engine.Core;
using Highbar.Engine.Physics;

namespace ZelkGames;

/// <summary>
/// The trigger at the finish pole or on the finish platform: the character entering it starts its
/// finish (sliding down the pole, or landing). Nothing happens while the pole is already reached,
/// nor once the level is over: a limb arriving after the win would start the finish again and
/// complete, and so skip, the next level too; a body arriving after a death would win a lost level.
/// </summary>
public sealed class GameFinishHandler : ZGBehaviour
{
#pragma warning disable IDE1006
    public bool isPlatform;
#pragma warning restore IDE1006

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag(LevelLayers.CharacterTag)) return;
        if (GameManager.Instance is { CurrentState: GameStates.FinishPoleReached or GameStates.LevelCompleted or GameStates.GameOver }) return;
        var runner = other.GetComponentInParent<IFinishRunner>() ?? Component.FindFirst<IFinishRunner>();
        if (runner is null) return;
        if (isPlatform) runner.FinishPlatformReached();
        else runner.FinishPoleReached(Transform.Position);
    }
}
