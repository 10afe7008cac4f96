using System.Numerics;
using Highbar.Engine.Core;
using Highbar.Engine.Diagnostics;

namespace ZelkGames;

/// <summary>
/// The pool of short-lived objects (gems, splats, flying gems, boxes, mission buttons). Every
/// copy is made from <see cref="ItemsToPool"/> when the pool starts and kept as an inactive
/// child of the pool while free; requests hand out the first free copy of a class and turn
/// it on; <see cref="PoolableObject.Deactivate"/> gives it back. Copies are grouped by the full
/// name of their class.
/// </summary>
public sealed class ObjectPooler : MonoSingleton<ObjectPooler>
{
    private bool built;

    /// <summary>The templates, in the order their copies are made.</summary>
    public List<ObjectPoolItem> ItemsToPool { get; } = new();

    /// <summary>Every copy, by full class name, in creation order.</summary>
    public Dictionary<string, List<PoolableObject>> PoolDictionary { get; private set; } = new(StringComparer.Ordinal);

    /// <summary>Every copy, in creation order.</summary>
    public List<PoolableObject> PooledObjects { get; } = new();

    // Empty on purpose: the pool belongs to its game scene and is found on first use.
    protected override void OnCreate() { }

    protected override void OnStart() => BuildPool();

    /// <summary>
    /// Makes every copy once. Runs when the pool starts, or at the first request if another
    /// component asks before that (start order between objects is not fixed).
    /// </summary>
    private void BuildPool()
    {
        if (built) return;
        built = true;
        PoolDictionary = new Dictionary<string, List<PoolableObject>>(ItemsToPool.Count, StringComparer.Ordinal);
        // The lists get their full size up front: the pool is built again with every game scene.
        int total = 0;
        for (int i = 0; i < ItemsToPool.Count; i++) total += Math.Max(0, ItemsToPool[i].AmountToPool);
        PooledObjects.EnsureCapacity(PooledObjects.Count + total);
        Transform.EnsureChildCapacity(Transform.ChildCount + total);
        for (int i = 0; i < ItemsToPool.Count; i++)
        {
            var item = ItemsToPool[i];
            if (item.ObjectToPool is null || item.ClassName is null)
            {
                Log.Error($"ObjectPooler: item {i} ({item}) has no template or pooled class; skipped.");
                continue;
            }
            var list = ListFor(item.ClassName);
            list.EnsureCapacity(list.Count + Math.Max(0, item.AmountToPool));
            for (int n = 0; n < item.AmountToPool; n++)
                if (Spawn(item) is null) break;
        }
    }

    private List<PoolableObject> ListFor(string className)
    {
        if (!PoolDictionary.TryGetValue(className, out var list))
        {
            list = new List<PoolableObject>();
            PoolDictionary[className] = list;
        }
        return list;
    }

    /// <summary>One more free copy of an item, or null when its template does not carry the pooled class.</summary>
    private PoolableObject? Spawn(ObjectPoolItem item)
    {
        if (PoolCopyKeeper.Take(item.ObjectToPool!) is { } kept && kept.GetType() == item.PooledClass)
        {
            var t = kept.Transform;
            t.SetParent(Transform, worldPositionStays: false);
            t.LocalPosition = kept.made.Position;
            t.LocalRotation = kept.made.Rotation;
            t.LocalScale = kept.made.Scale;
            kept.SceneObject.Name = kept.made.Name;
            return Adopt(kept, item);
        }
        SceneObject copy;
        // Switched off before the construction closes, so the copy's components wake only when it is first handed out.
        using (EngineRuntime.Current.Construct())
        {
            copy = item.ObjectToPool!.Instantiate(Transform);
            copy.SetActive(false);
        }
        var poolable = FindExact(copy, item.PooledClass!);
        if (poolable is null)
        {
            Log.Error($"ObjectPooler: template {item.ObjectToPool} has no {item.ClassName} on its root; nothing pooled.");
            DestroyImmediate(copy);
            return null;
        }
        poolable.madeFrom = item.ObjectToPool;
        var made = copy.Transform;
        poolable.made = (made.LocalPosition, made.LocalRotation, made.LocalScale, copy.Name);
        return Adopt(poolable, item);
    }

    private PoolableObject Adopt(PoolableObject poolable, ObjectPoolItem item)
    {
        poolable.pool = this;
        poolable.Key = item.Key?.Trim() ?? "";
        ListFor(item.ClassName!).Add(poolable);
        PooledObjects.Add(poolable);
        return poolable;
    }

    private static PoolableObject? FindExact(SceneObject copy, Type pooledClass)
    {
        var components = copy.Components;
        for (int i = 0; i < components.Count; i++)
            if (components[i].GetType() == pooledClass && components[i] is PoolableObject p) return p;
        return null;
    }

    /// <summary>
    /// A free copy of the class with this full name (and key, when one is given), switched on;
    /// a new copy when all are in use and the first matching item may expand; otherwise null.
    /// </summary>
    public PoolableObject? GetPooledObject(string typeName, string? key = "") => GetPooledObject(typeName, key, null, default, default);

    /// <summary>As <see cref="GetPooledObject(string, string?)"/>, placed under <paramref name="parent"/> before it is switched on.</summary>
    public PoolableObject? GetPooledObject(string typeName, string? key, Transform? parent, Vector3 localPosition, Vector3 localScale)
    {
        BuildPool();
        key = key?.Trim() ?? "";
        if (!PoolDictionary.TryGetValue(typeName, out var list)) return null;

        PoolableObject? found = null;
        for (int i = 0; i < list.Count; i++)
        {
            var p = list[i];
            // A copy still marked in use is not free even when its object is off: it was
            // switched off directly, or sits under a parent that is.
            if (p == null || p.SceneObject.ActiveInHierarchy || p.isActive) continue;
            if (key.Length == 0 || string.Equals(p.Key, key, StringComparison.Ordinal))
            {
                found = p;
                break;
            }
        }

        if (found is null)
        {
            for (int i = 0; i < ItemsToPool.Count; i++)
            {
                var item = ItemsToPool[i];
                if (item.ObjectToPool is null || !string.Equals(item.ClassName, typeName, StringComparison.Ordinal)) continue;
                // The item's key as written, untrimmed.
                if (key.Length != 0 && !string.Equals(item.Key, key, StringComparison.Ordinal)) continue;
                if (item.ShouldExpand) found = Spawn(item);
                break;
            }
        }

        if (found is not null && parent is not null)
        {
            var t = found.Transform;
            t.SetParent(parent, worldPositionStays: true);
            t.LocalScale = localScale;
            t.LocalPosition = localPosition;
        }
        found?.Activate();
        return found;
    }

    /// <summary>A free copy whose class is exactly T, placed under <paramref name="parent"/> and then switched on; null when there is none.</summary>
    public T? GetPooledObject<T>(Transform parent, Vector3 localPosition, Vector3 localScale) where T : PoolableObject
    {
        var copy = GetPooledObject(PoolName<T>.FullName, "", parent, localPosition, localScale);
        var result = copy is null ? null : copy.GetComponent<T>();
        if (copy is not null && result is null)
        {
            Log.Error("Component: " + PoolName<T>.FullName + " does not exist in PooledObject.");
            copy.Deactivate();
        }
        return result;
    }

    /// <summary>A free copy whose class is exactly T, switched on; null (with an error line) when there is none.</summary>
    public T? GetPooledObject<T>(string? key = "") where T : PoolableObject
    {
        var copy = GetPooledObject(PoolName<T>.FullName, key);
        var result = copy is null ? null : copy.GetComponent<T>();
        if (result is null)
        {
            Log.Error("Component: " + PoolName<T>.FullName + " does not exist in PooledObject.");
            copy?.Deactivate();
        }
        return result;
    }

    /// <summary>
    /// Takes every copy back and puts it under the pool. The game flow calls this before it
    /// loads a new level scene, and each scene's <see cref="ObjectPoolerCleaner"/> when it starts.
    /// </summary>
    public static void CallAllPooledObjects(bool worldPosStays)
    {
        var pool = Instance;
        if (pool is null) return;
        var copies = pool.PooledObjects;
        for (int i = 0; i < copies.Count; i++)
        {
            var p = copies[i];
            if (p == null) continue; // destroyed by other means
            if (p.SceneObject.ActiveSelf || p.isActive) p.Deactivate();
            p.Transform.SetParent(pool.Transform, worldPosStays);
        }
    }

    /// <summary>
    /// Hands every free copy to the next pool when the pool goes with <paramref name="leaving"/>:
    /// the game flow calls this after taking the copies back, just before it replaces the game
    /// scene. The copies live on switched off until a pool with the same templates starts; this
    /// pool is left empty. A pool that stays keeps its copies.
    /// </summary>
    public static void KeepCopiesForNextPool(Scene leaving)
    {
        var pool = Instance;
        if (pool is null || pool.SceneObject.Scene != leaving || leaving.IsPersistent) return;
        foreach (var p in pool.PooledObjects)
            if (IsAlive(p) && !p.isActive && !p.SceneObject.ActiveSelf) PoolCopyKeeper.Keep(p);
        pool.PooledObjects.Clear();
        pool.PoolDictionary.Clear();
    }

    /// <summary>Destroys every copy of class T at once. The key is not used.</summary>
    public void ClearObjectWithType<T>(string? key = "") where T : PoolableObject
    {
        if (!PoolDictionary.TryGetValue(PoolName<T>.FullName, out var list)) return;
        for (int i = 0; i < list.Count; i++)
        {
            var p = list[i];
            PooledObjects.Remove(p);
            if (IsAlive(p)) DestroyImmediate(p.SceneObject);
        }
        list.Clear();
    }

    private static class PoolName<T>
    {
        public static readonly string FullName = typeof(T).FullName ?? typeof(T).Name;
    }
}
