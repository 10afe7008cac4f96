using System.Numerics;

namespace Highbar.Engine.Core;

/// <summary>
/// A node of a scene: a name, a tag, a layer, an active flag, a transform and components.
/// </summary>
public sealed class SceneObject : EngineObject
{
    public const string Untagged = "Untagged";

    // An array and a count rather than a list: every scene is built again each attempt, and a list
    // would be one more object for each of its hundreds of objects. Made with the first component,
    // room for two (most objects have one or two); bare holders keep the shared empty array.
    private Component[] components = Array.Empty<Component>();
    private int componentCount;
    private bool activeSelf = true;
    private bool activeInHierarchy;
    private int layer;
    internal bool constructing;
    internal Scene? scene; // set on roots only; children take their root's

    /// <summary>Creates an object at the root of the active scene (or under a parent).</summary>
    public SceneObject(string name = "Object", Transform? parent = null)
    {
        Name = name;
        Transform = new Transform(this);
        var runtime = EngineRuntime.Current;
        runtime.OnObjectCreated(this);
        if (parent is null)
        {
            scene = runtime.Scenes.SceneForNewRoot();
            scene.AddRoot(this);
            RefreshActiveInHierarchy();
        }
        else
        {
            Transform.SetParent(parent, worldPositionStays: false);
        }
    }

    public override string Name { get; set; }

    public string Tag { get; set; } = Untagged;

    public bool CompareTag(string tag) => string.Equals(Tag, tag, StringComparison.Ordinal);

    public int Layer
    {
        get => layer;
        set
        {
            if ((uint)value >= Layers.Count) throw new ArgumentOutOfRangeException(nameof(value), value, "layers are 0..31");
            layer = value;
        }
    }

    public Transform Transform { get; }

    /// <summary>The scene that holds this object's root.</summary>
    public Scene Scene => Transform.Root.SceneObject.scene!;

    public bool ActiveSelf => activeSelf;

    /// <summary>Active itself and every parent active too.</summary>
    public bool ActiveInHierarchy => activeInHierarchy;

    public ObjectComponents Components => new(this);

    public void SetActive(bool value)
    {
        if (activeSelf == value || destroyed) return;
        activeSelf = value;
        RefreshActiveInHierarchy();
    }

    // ---- components -------------------------------------------------------------------

    public T AddComponent<T>() where T : Component, new() => (T)AttachComponent(new T());

    /// <summary>Adds a component made elsewhere (for types without a parameterless constructor).</summary>
    public Component AttachComponent(Component component)
    {
        if (destroyed) throw new InvalidOperationException($"cannot add {component.GetType().Name} to destroyed object '{Name}'");
        if (component.owner is not null) throw new InvalidOperationException($"{component.GetType().Name} already belongs to '{component.owner.Name}'");
        component.owner = this;
        if (componentCount == components.Length) Array.Resize(ref components, Math.Max(2, components.Length * 2));
        components[componentCount++] = component;
        EngineRuntime.Current.OnComponentAdded(component);
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        for (int i = 0; i < componentCount; i++)
            if (components[i] is T t && !components[i].destroyed) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T? component) where T : class
    {
        component = GetComponent<T>();
        return component is not null;
    }

    public Component? GetComponent(Type type)
    {
        for (int i = 0; i < componentCount; i++)
            if (type.IsInstanceOfType(components[i]) && !components[i].destroyed) return components[i];
        return null;
    }

    /// <summary>Appends every component of type T on this object to results.</summary>
    public void GetComponents<T>(List<T> results) where T : class
    {
        for (int i = 0; i < componentCount; i++)
            if (components[i] is T t && !components[i].destroyed) results.Add(t);
    }

    /// <summary>This object first, then its descendants depth first; inactive ones only when asked.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !activeInHierarchy) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        var kids = Transform.Children;
        for (int i = 0; i < kids.Count; i++)
        {
            var found = kids[i].SceneObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !activeInHierarchy) return;
        GetComponents(results);
        var kids = Transform.Children;
        for (int i = 0; i < kids.Count; i++) kids[i].SceneObject.GetComponentsInChildren(results, includeInactive);
    }

    /// <summary>This object first, then each parent up to the root.</summary>
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var so = t.SceneObject;
            if (!includeInactive && !so.activeInHierarchy) continue;
            var found = so.GetComponent<T>();
            if (found is not null) return found;
        }
        return null;
    }

    // ---- lookups across scenes ----------------------------------------------------------

    /// <summary>The first active object with this name in any loaded scene, or null.</summary>
    public static SceneObject? Find(string name) => EngineRuntime.Current.Scenes.FindObject(name, null);

    /// <summary>The first active object with this tag in any loaded scene, or null.</summary>
    public static SceneObject? FindWithTag(string tag) => EngineRuntime.Current.Scenes.FindObject(null, tag);

    /// <summary>Builds a fresh copy of a template, optionally under a parent and at a pose.</summary>
    public static SceneObject Instantiate(Template template, Transform? parent = null) =>
        template.Instantiate(parent, null, null);

    public static SceneObject Instantiate(Template template, Vector3 position, Quaternion rotation, Transform? parent = null) =>
        template.Instantiate(parent, position, rotation);

    // ---- internals ----------------------------------------------------------------------

    internal ObjectComponents ComponentList => new(this);

    internal int ComponentCount => componentCount;

    internal Component ComponentAt(int index) =>
        (uint)index < (uint)componentCount ? components[index] : OutOfRange(index);

    // Out of line, so that the walks over components (the interface's every frame) inline the read above.
    private static Component OutOfRange(int index) => throw new ArgumentOutOfRangeException(nameof(index), index, null);

    internal bool RemoveComponent(Component component)
    {
        int i = Array.IndexOf(components, component, 0, componentCount);
        if (i < 0) return false;
        componentCount--;
        Array.Copy(components, i + 1, components, i, componentCount - i);
        components[componentCount] = null!;
        return true;
    }

    internal int RootIndex() => scene?.RootIndexOf(this) ?? -1;

    internal void SetRootIndex(int index) => scene?.MoveRoot(this, index);

    internal void OnParentChanged(SceneObject? oldParent)
    {
        bool nowRoot = Transform.Parent is null;
        if (oldParent is null && !nowRoot)
        {
            scene?.RemoveRoot(this);
            scene = null;
        }
        else if (oldParent is not null && nowRoot)
        {
            scene = oldParent.Scene;
            scene.AddRoot(this);
        }
    }

    /// <summary>Recomputes the cached hierarchy flag here and below, running the enable/disable calls.</summary>
    internal void RefreshActiveInHierarchy()
    {
        var parent = Transform.Parent;
        bool now = activeSelf && !constructing && !destroyed && (parent is null || parent.SceneObject.activeInHierarchy);
        if (now == activeInHierarchy) return;
        activeInHierarchy = now;
        var runtime = EngineRuntime.Current;
        if (now)
        {
            for (int i = 0; i < componentCount; i++) runtime.OnComponentBecameActive(components[i]);
        }
        else
        {
            for (int i = 0; i < componentCount; i++) runtime.OnComponentBecameInactive(components[i]);
        }
        var kids = Transform.Children;
        for (int i = 0; i < kids.Count; i++) kids[i].SceneObject.RefreshActiveInHierarchy();
    }

    /// <summary>
    /// Sets the hierarchy flag here and below without any calls, listing the objects that
    /// turned active. Closing a construction scope uses it so that every new object is already
    /// findable when the first OnCreate of the batch runs.
    /// </summary>
    internal void SettleActiveWithoutCalls(List<SceneObject> becameActive)
    {
        var parent = Transform.Parent;
        bool now = activeSelf && !constructing && !destroyed && (parent is null || parent.SceneObject.activeInHierarchy);
        if (now == activeInHierarchy || !now) return;
        activeInHierarchy = true;
        becameActive.Add(this);
        var kids = Transform.Children;
        for (int i = 0; i < kids.Count; i++) kids[i].SceneObject.SettleActiveWithoutCalls(becameActive);
    }

    internal void MarkDestroyed()
    {
        destroyed = true;
        activeInHierarchy = false;
    }
}
