namespace Highbar.Engine.Core;

public enum LoadSceneMode
{
    /// <summary>Replaces every loaded scene (the persistent one stays).</summary>
    Single,
    /// <summary>Loads beside what is loaded.</summary>
    Additive,
}

/// <summary>A named set of root objects.</summary>
public sealed class Scene
{
    private readonly List<SceneObject> roots = new();

    internal Scene(string name, int handle, bool persistent)
    {
        Name = name;
        Handle = handle;
        IsPersistent = persistent;
    }

    public string Name { get; }
    public int Handle { get; }
    public bool IsPersistent { get; }
    public bool IsLoaded { get; internal set; }
    public int RootCount => roots.Count;

    public IReadOnlyList<SceneObject> RootObjects => roots;

    public void GetRootObjects(List<SceneObject> results) => results.AddRange(roots);

    internal void AddRoot(SceneObject obj) => roots.Add(obj);
    internal void RemoveRoot(SceneObject obj) => roots.Remove(obj);
    internal int RootIndexOf(SceneObject obj) => roots.IndexOf(obj);

    internal void MoveRoot(SceneObject obj, int index)
    {
        if (!roots.Remove(obj)) return;
        roots.Insert(Math.Clamp(index, 0, roots.Count), obj);
    }

    public override string ToString() => $"Scene '{Name}'";
}

/// <summary>How to build a scene: a C# builder, or one made from a content file.</summary>
public sealed class SceneDescription(string name, Action<Scene> build)
{
    public string Name { get; } = name;
    internal Action<Scene> Build { get; } = build;
}

/// <summary>A load or unload that finishes on a later frame; yield it to wait.</summary>
public sealed class SceneOperation : CustomYield
{
    internal SceneOperation(Scene? scene) => Scene = scene;

    public Scene? Scene { get; internal set; }
    public bool IsDone { get; internal set; }
    public float Progress => IsDone ? 1f : 0f;
    public override bool KeepWaiting => !IsDone;

    /// <summary>Raised once when the operation finishes.</summary>
    public event Action<SceneOperation>? Completed;

    internal void Finish()
    {
        IsDone = true;
        Completed?.Invoke(this);
        Completed = null;
    }
}
