/*
 * Turns registered descriptions into loaded scenes and tears them down again. Load builds inside
 * the call, while LoadAsync and UnloadAsync queue a request that ProcessFrameEnd carries out once
 * the frame count has passed the one it was made in. Both ways of loading meet in Build, and
 * unloading meets in Unload, which takes a scene off the loaded list before its objects go. New
 * roots ask SceneForNewRoot, which prefers the scene under construction to the active one.
 */
using Highbar.Engine.Diagnostics;

namespace Highbar.Engine.Core;

/// <summary>
/// Registered scene descriptions and the scenes loaded from them. Loads "at once" build
/// during the call; asynchronous loads and all unloads finish at the end of a later frame.
/// </summary>
public sealed class SceneManager
{
    private readonly EngineRuntime runtime;
    private readonly Dictionary<string, SceneDescription> descriptions = new(StringComparer.Ordinal);
    private readonly List<Scene> loaded = new();
    private readonly List<PendingLoad> pendingLoads = new();
    private readonly List<PendingUnload> pendingUnloads = new();
    /// <summary>
    /// Set only while Build runs a description; a build started inside another puts the outer scene
    /// back when it ends.
    /// </summary>
    private Scene? building;
    private Scene? active;
    /// <summary>
    /// Rises with each scene created and is not reused; 0 belongs to the persistent scene.
    /// </summary>
    private int nextHandle = 1;

    private readonly record struct PendingLoad(SceneDescription Description, LoadSceneMode Mode, SceneOperation Operation, int RequestFrame);
    private readonly record struct PendingUnload(Scene Scene, SceneOperation Operation, int RequestFrame);

    internal SceneManager(EngineRuntime runtime)
    {
        this.runtime = runtime;
        Persistent = new Scene("Persistent", 0, persistent: true) { IsLoaded = true };
        active = CreateScene("Untitled");
    }

    /// <summary>Holds objects that survive every unload.</summary>
    public Scene Persistent { get; }

    /// <summary>Loaded scenes in load order (the persistent scene is not listed).</summary>
    public IReadOnlyList<Scene> Loaded => loaded;

    /// <summary>Where new root objects go.</summary>
    public Scene ActiveScene => active is { IsLoaded: true } ? active : (active = loaded.Count > 0 ? loaded[0] : CreateScene("Untitled"));

    public event Action<Scene, LoadSceneMode>? SceneLoaded;
    public event Action<Scene>? SceneUnloaded;

    public void Register(string name, Action<Scene> build) => Register(new SceneDescription(name, build));

    public void Register(SceneDescription description)
    {
        if (!descriptions.TryAdd(description.Name, description))
            throw new InvalidOperationException($"scene '{description.Name}' is already registered");
    }

    public bool IsRegistered(string name) => descriptions.ContainsKey(name);

    public Scene? GetByName(string name)
    {
        // One description can be loaded several times under the same name; the earliest loaded
        // scene wins.
        foreach (var s in loaded) if (s.Name == name) return s;
        return null;
    }

    public void SetActiveScene(Scene scene)
    {
        if (!scene.IsLoaded || scene.IsPersistent) throw new ArgumentException($"{scene} is not a loaded scene", nameof(scene));
        active = scene;
    }

    /// <summary>Builds the scene now. Single mode unloads the others (their objects go at the end of the frame).</summary>
    public Scene Load(string name, LoadSceneMode mode = LoadSceneMode.Single)
    {
        // Looked up before anything is unloaded, so an unknown name throws with the current scenes
        // still in place.
        var description = Describe(name);
        if (mode == LoadSceneMode.Single) UnloadAllForSingle();
        return Build(description, mode);
    }

    /// <summary>Starts a load that completes at the end of the next frame.</summary>
    public SceneOperation LoadAsync(string name, LoadSceneMode mode = LoadSceneMode.Additive)
    {
        var op = new SceneOperation(null);
        // An unknown name throws here, at the request, not at the frame's end. The frame stamp
        // delays the work: a request made in frame 10 is passed over at the end of 10 and built at
        // the end of 11.
        pendingLoads.Add(new PendingLoad(Describe(name), mode, op, runtime.Clock.FrameCount));
        return op;
    }

    /// <summary>Starts unloading; the scene's objects are destroyed at the end of the next frame.</summary>
    public SceneOperation UnloadAsync(Scene scene)
    {
        var op = new SceneOperation(scene);
        if (!scene.IsLoaded || scene.IsPersistent)
        {
            Log.Warning($"cannot unload {scene}: it is not a loaded scene");
            op.Finish();
            return op;
        }
        // A repeated request shares the first one's operation, so the scene is unloaded once and
        // both callers see the same finish.
        foreach (var p in pendingUnloads)
            if (p.Scene == scene) return p.Operation;
        pendingUnloads.Add(new PendingUnload(scene, op, runtime.Clock.FrameCount));
        return op;
    }

    public SceneOperation UnloadAsync(string name)
    {
        var scene = GetByName(name);
        if (scene is not null) return UnloadAsync(scene);
        Log.Warning($"cannot unload scene '{name}': it is not loaded");
        var op = new SceneOperation(null);
        op.Finish();
        return op;
    }

    /// <summary>Keeps a root object (and its children) alive across every unload.</summary>
    public void MoveToPersistent(SceneObject obj) => MoveToScene(obj, Persistent);

    public void MoveToScene(SceneObject obj, Scene scene)
    {
        // Only a root carries its own scene reference, so a child must be detached before it can
        // be moved.
        if (obj.Transform.Parent is not null) obj.Transform.SetParent(null, worldPositionStays: true);
        if (obj.scene == scene) return;
        obj.scene?.RemoveRoot(obj);
        obj.scene = scene;
        scene.AddRoot(obj);
    }

    internal Scene SceneForNewRoot() => building ?? ActiveScene;

    internal SceneObject? FindObject(string? name, string? tag)
    {
        // Scenes are searched in load order, the persistent one last.
        foreach (var s in loaded)
        {
            var hit = FindIn(s, name, tag);
            if (hit is not null) return hit;
        }
        return FindIn(Persistent, name, tag);
    }

    private static SceneObject? FindIn(Scene scene, string? name, string? tag)
    {
        foreach (var root in scene.RootObjects)
        {
            var hit = FindBelow(root, name, tag);
            if (hit is not null) return hit;
        }
        return null;
    }

    private static SceneObject? FindBelow(SceneObject obj, string? name, string? tag)
    {
        // An inactive object ends the search of its whole branch, since nothing below it can be
        // active in the hierarchy.
        if (!obj.ActiveInHierarchy || obj.IsDestroyed) return null;
        // A null name or tag matches anything; a parent is tested before its children.
        if ((name is null || obj.Name == name) && (tag is null || obj.CompareTag(tag))) return obj;
        var kids = obj.Transform.Children;
        for (int i = 0; i < kids.Count; i++)
        {
            var hit = FindBelow(kids[i].SceneObject, name, tag);
            if (hit is not null) return hit;
        }
        return null;
    }

    /// <summary>Runs at the end of every frame, after deferred destruction.</summary>
    internal void ProcessFrameEnd()
    {
        int frame = runtime.Clock.FrameCount;
        // The index stays put after a removal because the next entry slides into its place.
        // Requests added by callbacks during the loop carry the current frame, so they wait for a
        // later one.
        for (int i = 0; i < pendingUnloads.Count;)
        {
            var p = pendingUnloads[i];
            if (p.RequestFrame >= frame) { i++; continue; }
            pendingUnloads.RemoveAt(i);
            // A Single load may have unloaded the scene since the request; the operation still
            // finishes, so its waiters go on.
            if (p.Scene.IsLoaded) Unload(p.Scene, immediate: true);
            p.Operation.Finish();
        }
        for (int i = 0; i < pendingLoads.Count;)
        {
            var p = pendingLoads[i];
            if (p.RequestFrame >= frame) { i++; continue; }
            pendingLoads.RemoveAt(i);
            if (p.Mode == LoadSceneMode.Single) UnloadAllForSingle();
            p.Operation.Scene = Build(p.Description, p.Mode);
            p.Operation.Finish();
        }
    }

    internal bool HasPendingWork => pendingLoads.Count > 0 || pendingUnloads.Count > 0;

    /// <summary>Unloads everything, persistent objects included (engine shutdown and reset).</summary>
    internal void UnloadEverything()
    {
        pendingLoads.Clear();
        pendingUnloads.Clear();
        // Walks from the end because Unload removes the scene from this list.
        for (int i = loaded.Count - 1; i >= 0; i--) Unload(loaded[i], immediate: true);
        DestroyRoots(Persistent);
    }

    private SceneDescription Describe(string name) =>
        descriptions.TryGetValue(name, out var d) ? d : throw new KeyNotFoundException($"no scene named '{name}' is registered");

    private Scene CreateScene(string name)
    {
        var scene = new Scene(name, nextHandle++, persistent: false) { IsLoaded = true };
        loaded.Add(scene);
        return scene;
    }

    private Scene Build(SceneDescription description, LoadSceneMode mode)
    {
        var scene = CreateScene(description.Name);
        var previous = building;
        building = scene;
        try
        {
            // The scope closes before the finally block clears the building scene, so roots
            // created by calls that run on closing also land in this scene.
            using (runtime.Construct()) description.Build(scene);
        }
        catch (Exception e)
        {
            // After a failed build the scene stays loaded with whatever was made, and SceneLoaded
            // is still raised.
            Log.Error($"scene '{description.Name}' failed to build: {e}");
        }
        finally
        {
            building = previous;
        }
        if (mode == LoadSceneMode.Single || active is null || !active.IsLoaded) active = scene;
        SceneLoaded?.Invoke(scene, mode);
        return scene;
    }

    private void UnloadAllForSingle()
    {
        for (int i = loaded.Count - 1; i >= 0; i--) Unload(loaded[i], immediate: false);
    }

    private void Unload(Scene scene, bool immediate)
    {
        // Cleared before the objects go, so code running during their destruction gets another
        // scene from ActiveScene.
        scene.IsLoaded = false;
        loaded.Remove(scene);
        if (immediate) DestroyRoots(scene);
        else
        {
            // Enumerates the live root list, so Destroy must not change that list during the loop.
            foreach (var root in scene.RootObjects) EngineObject.Destroy(root);
        }
        // Null is left here instead of a new scene, so a Single load can go on to Build without an
        // extra "Untitled" one; ActiveScene makes that only when asked.
        if (active == scene) active = loaded.Count > 0 ? loaded[0] : null;
        SceneUnloaded?.Invoke(scene);
    }

    private void DestroyRoots(Scene scene)
    {
        for (int i = scene.RootCount - 1; i >= 0; i--)
        {
            // Destroying one root may take others with it, so the count is read again. If five
            // roots drop to two after the first call, indexes 3 and 2 are skipped and the walk
            // resumes at 1.
            if (i < scene.RootCount) runtime.DestroyNow(scene.RootObjects[i]);
        }
    }
}
