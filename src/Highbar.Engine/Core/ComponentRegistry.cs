namespace Highbar.Engine.Core;

/// <summary>
/// Live components by type, in the order they were added. Each component is listed under
/// its own class and every base class up to <see cref="Component"/>, so a lookup by a base
/// type or by <see cref="Component"/> itself needs no scan of the scene.
/// </summary>
internal sealed class ComponentRegistry
{
    private readonly Dictionary<Type, List<Component>> byType = new();
    private static readonly Dictionary<Type, Type[]> chains = new();
    private static readonly Predicate<Component> IsDestroyed = c => c.destroyed;
    // Removed components stay listed (flagged destroyed, so lookups skip them) until enough have
    // gone to sweep them all in one pass: unloading a scene one List.Remove at a time was quadratic.
    private int unswept;
    private int listed;

    public void Add(Component component)
    {
        foreach (var t in ChainOf(component.GetType()))
        {
            if (!byType.TryGetValue(t, out var list)) byType[t] = list = new List<Component>();
            list.Add(component);
        }
        listed++;
    }

    /// <summary>Takes out a component already flagged destroyed.</summary>
    public void Remove(Component component)
    {
        if (!component.destroyed) throw new InvalidOperationException($"{component} is removed from the registry before it is destroyed");
        unswept++;
        if (unswept > 64 && unswept * 4 > listed) Sweep();
    }

    private void Sweep()
    {
        foreach (var list in byType.Values) list.RemoveAll(IsDestroyed);
        listed -= unswept;
        unswept = 0;
    }

    public T? FindFirst<T>(bool includeInactive) where T : class
    {
        var list = ListFor(typeof(T));
        if (list is null) return null;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (c.destroyed || (!includeInactive && !c.SceneObject.ActiveInHierarchy)) continue;
            if (c is T t) return t;
        }
        return null;
    }

    public void FindAll<T>(List<T> results, bool includeInactive) where T : class
    {
        var list = ListFor(typeof(T));
        if (list is null) return;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (c.destroyed || (!includeInactive && !c.SceneObject.ActiveInHierarchy)) continue;
            if (c is T t) results.Add(t);
        }
    }

    /// <summary>Interfaces are not indexed: their lookups walk every component.</summary>
    private List<Component>? ListFor(Type t)
    {
        if (t.IsInterface || t == typeof(object) || t == typeof(EngineObject)) t = typeof(Component);
        return byType.TryGetValue(t, out var list) ? list : null;
    }

    private static Type[] ChainOf(Type type)
    {
        lock (chains)
        {
            if (chains.TryGetValue(type, out var chain)) return chain;
            var list = new List<Type>();
            for (var t = type; t is not null && t != typeof(EngineObject); t = t.BaseType) list.Add(t);
            chains[type] = chain = list.ToArray();
            return chain;
        }
    }
}
