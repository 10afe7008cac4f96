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

    public void Add(Component component)
    {
        foreach (var t in ChainOf(component.GetType()))
        {
            if (!byType.TryGetValue(t, out var list)) byType[t] = list = new List<Component>();
            list.Add(component);
        }
    }

    public void Remove(Component component)
    {
        foreach (var t in ChainOf(component.GetType()))
            if (byType.TryGetValue(t, out var list)) list.Remove(component);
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
