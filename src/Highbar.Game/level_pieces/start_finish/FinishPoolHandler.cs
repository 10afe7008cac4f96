using Highbar.Engine.Physics;
using Highbar.Engine.Rendering;

namespace ZelkGames;

/// <summary>Water to drop into at the end of a level: the first splash completes the level.</summary>
public sealed class FinishPoolHandler : ZGBehaviour
{
#pragma warning disable IDE1006
    public ParticleSystem? confetti;
#pragma warning restore IDE1006

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag(LevelLayers.CharacterTag)) return;
        var game = GameManager.Instance;
        if (game is null || game.CurrentState == GameStates.LevelCompleted) return;
        game.LevelCompleted();
        EventDelegateManager.Instance?.RaiseFinishAreaReached();
        if (confetti != null) confetti.Play(withChildren: true);
    }
}
