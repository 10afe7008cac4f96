using Highbar.Engine.Core;

namespace ZelkGames;

/// <summary>
/// Free pool copies held over a game scene reload, so the next scene's pool takes them instead
/// of making every gem, box and splash again. They wait switched off under one persistent object,
/// by the template they were made from, in the order they were made.
/// </summary>
internal static class PoolCopyKeeper
{
    private static readonly Dictionary<Template, Queue<PoolableObject>> kept = new(ReferenceEqualityComparer.Instance);
    private static SceneObject? holder;

    static PoolCopyKeeper() => EngineRuntime.RegisterStaticReset(Forget);

    private static void Forget()
    {
        kept.Clear();
        holder = null;
    }

    public static int Count
    {
        get
        {
            int n = 0;
            foreach (var q in kept.Values) n += q.Count;
            return n;
        }
    }

    /// <summary>Takes the copy out of its pool; it must already be back and switched off.</summary>
    public static void Keep(PoolableObject copy)
    {
        if (copy.madeFrom is not { } template) return;
        if (holder is null || !SceneObject.IsAlive(holder))
        {
            kept.Clear();
            holder = new SceneObject("Kept pool copies");
            holder.SetActive(false);
            EngineRuntime.Current.Scenes.MoveToPersistent(holder);
        }
        copy.pool = null;
        copy.Transform.SetParent(holder.Transform, worldPositionStays: false);
        if (!kept.TryGetValue(template, out var queue)) kept[template] = queue = new Queue<PoolableObject>();
        queue.Enqueue(copy);
    }

    /// <summary>The oldest kept copy made from <paramref name="template"/>, or null.</summary>
    public static PoolableObject? Take(Template template)
    {
        if (!kept.TryGetValue(template, out var queue)) return null;
        while (queue.Count > 0)
        {
            var copy = queue.Dequeue();
            if (SceneObject.IsAlive(copy.SceneObject)) return copy;
        }
        return null;
    }
}
