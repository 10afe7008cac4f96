/*
 * Runs the enabled animators from one list, in the order they were added. Each animator stores its
 * own index in systemSlot (-1 when unlisted), so adding and removing need no search. Removal only
 * nulls the entry, and the gaps are closed after the evaluation pass.
 */
using Highbar.Engine.Core;

namespace Highbar.Engine.Animation;

/// <summary>Evaluates every enabled animator once a frame, after the components' per-frame calls have set their parameters.</summary>
internal sealed class AnimationSystem : EngineSystem
{
    private readonly List<Animator?> animators = new();
    private bool hasHoles;

    public override int Order => 100;

    public static AnimationSystem Current
    {
        get
        {
            var runtime = EngineRuntime.Current;
            return runtime.GetSystem<AnimationSystem>() ?? runtime.AddSystem(new AnimationSystem());
        }
    }

    /// <summary>
    /// Includes entries nulled by Remove until the next Compact.
    /// </summary>
    public int Count => animators.Count;

    public void Add(Animator animator)
    {
        if (animator.systemSlot >= 0) return;
        animator.systemSlot = animators.Count;
        animators.Add(animator);
    }

    public void Remove(Animator animator)
    {
        int slot = animator.systemSlot;
        if (slot < 0 || slot >= animators.Count || !ReferenceEquals(animators[slot], animator)) return;
        animators[slot] = null;
        animator.systemSlot = -1;
        hasHoles = true;
    }

    protected internal override void OnAfterUpdate()
    {
        float dt = Time.DeltaTime;
        // Animators enabled by a behaviour's callback join at the end and run this frame too.
        for (int i = 0; i < animators.Count; i++) animators[i]?.Evaluate(dt);
        // Compacting during the loop would shift animators below i and skip their evaluation.
        if (hasHoles) Compact();
    }

    private void Compact()
    {
        int w = 0;
        // [A, null, C] becomes [A, C, C] with C's slot now 1 and w = 2, then the last entry is
        // cut.
        for (int r = 0; r < animators.Count; r++)
        {
            var a = animators[r];
            if (a is null) continue;
            a.systemSlot = w;
            animators[w++] = a;
        }
        animators.RemoveRange(w, animators.Count - w);
        hasHoles = false;
    }

    protected internal override void OnShutdown()
    {
        // Without the reset, Add would ignore these animators afterwards.
        foreach (var a in animators) if (a is not null) a.systemSlot = -1;
        animators.Clear();
    }
}
