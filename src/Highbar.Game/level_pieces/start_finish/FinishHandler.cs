using Highbar.Engine.Physics;
using Highbar.Engine.Rendering;

namespace ZelkGames;

/// <summary>The trigger at the foot of the finish pole: whatever arrives there completes the level.</summary>
public sealed class FinishHandler : ZGBehaviour
{
#pragma warning disable IDE1006
    public ParticleSystem? finishConfetti;
#pragma warning restore IDE1006

    protected override void OnTriggerEnter(Collider other)
    {
        GameManager.Instance?.LevelCompleted();
        if (finishConfetti != null) finishConfetti.Play(withChildren: true);
    }
}
