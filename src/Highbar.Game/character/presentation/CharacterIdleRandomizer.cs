using System.Collections;
using Highbar.Engine.Animation;
using Highbar.Engine.Core;
using Highbar.Engine.Randomness;

namespace ZelkGames;

/// <summary>
/// On the idle state: after a random wait (none the very first time) picks one of the idle
/// variations. The wait runs on the game manager, since a state behaviour has no object of its own.
/// </summary>
public sealed class CharacterIdleRandomizer : StateBehaviour
{
    public const string RegisteredName = nameof(CharacterIdleRandomizer);

#pragma warning disable IDE1006 // editor fields keep the game's names
    public int numberOfAnimations = 3;
    public float minWaitTime = 1f;
    public float maxWaitTime = 10f;
    public bool isInitial = true;
    public Routine? animatorRoutine;
#pragma warning restore IDE1006

    public static void Register() => StateBehaviourRegistry.Register(RegisteredName, () => new CharacterIdleRandomizer());

    public override void OnStateEnter(Animator animator, AnimatorStateInfo state)
    {
        if (GameManager.Instance is { } host) animatorRoutine = host.StartRoutine(Pick(animator));
    }

    public override void OnStateExit(Animator animator, AnimatorStateInfo state)
    {
        if (animatorRoutine is { IsRunning: true }) animatorRoutine.Stop();
        animatorRoutine = null;
    }

    private IEnumerator Pick(Animator animator)
    {
        float wait = isInitial ? 0f : Rng.Range(minWaitTime, maxWaitTime);
        yield return new WaitForSeconds(wait);
        isInitial = false;
        if (animator == null) yield break;
        animator.SetInteger(CharacterAnimatorParameters.RandomIndex, Rng.Range(0, numberOfAnimations));
        animator.SetTrigger(CharacterAnimatorParameters.RandomAnimation);
    }
}
