using Highbar.Engine.Content;
using Highbar.Engine.Diagnostics;
using Highbar.Engine.Storage;

namespace Highbar.Engine.Core;

/// <summary>
/// One running engine: clocks, scenes, templates, live components, routines, systems and
/// the frame loop. There is one current runtime; <see cref="Reset"/> replaces it and returns
/// every registered static to its start state, which is how tests isolate themselves.
/// </summary>
public sealed class EngineRuntime
{
    private static EngineRuntime? current;
    private static readonly List<Action> staticResets = new();

    private readonly ComponentList updateList = new(ComponentList.Kind.Update);
    private readonly ComponentList physicsList = new(ComponentList.Kind.PhysicsStep);
    private readonly ComponentList lateList = new(ComponentList.Kind.LateUpdate);
    private List<Component> pendingStart = new();
    private List<Component> startBatch = new();
    private readonly List<EngineObject> destroyQueue = new();
    private readonly List<EngineSystem> systems = new();
    // What the frame walks: replaced, never changed in place, so a system added or removed
    // mid-walk neither runs twice nor shifts the others.
    private EngineSystem[] systemWalk = Array.Empty<EngineSystem>();
    private List<SceneObject> constructing = new();
    private int constructionDepth;
    private volatile bool quitAsked;

    private EngineRuntime()
    {
        Clock = new Clock();
        Registry = new ComponentRegistry();
        Routines = new RoutineScheduler(Clock);
        Templates = new TemplateRegistry();
        current = this; // scenes below create objects that ask for Current
        Scenes = new SceneManager(this);
    }

    /// <summary>The runtime in use, made on first use.</summary>
    public static EngineRuntime Current => current ?? new EngineRuntime();

    public Clock Clock { get; }
    public SceneManager Scenes { get; }
    public TemplateRegistry Templates { get; }
    internal ComponentRegistry Registry { get; }
    internal RoutineScheduler Routines { get; }

    private Preferences? preferences;
    private ContentLibrary? content;

    /// <summary>The store the game persists through: the host gives a file-backed one, else it lives in memory.</summary>
    public Preferences Preferences => preferences ??= Preferences.InMemory();

    public void UsePreferences(Preferences store) => preferences = store;

    /// <summary>Where the game writes (preferences, logs, analytics); null when nothing may be written (tests).</summary>
    public string? DataDirectory { get; private set; }

    public void UseDataDirectory(string folder) => DataDirectory = folder;

    /// <summary>Authored content: the host points it at --content-dir, else the folder next to the executable.</summary>
    public ContentLibrary Content => content ??= new ContentLibrary();

    public void UseContent(ContentLibrary library) => content = library;

    /// <summary>
    /// Each frame begins by waiting for work under way off the main thread, so that work lands on
    /// the same frame every run however busy the machine is. For hosts whose frames advance by a set
    /// time instead of the wall clock, when a run must repeat exactly (a seeded headless run).
    /// </summary>
    public bool WaitsForOffThreadWork { get; set; }

    public bool IsPaused { get; private set; }
    public bool QuitRequested { get; private set; }

    /// <summary>Raised after <see cref="Quit"/> has told every component.</summary>
    public event Action? Quitting;

    /// <summary>
    /// Registers a reset for game-wide static state; every <see cref="Reset"/> runs it.
    /// Registering the same delegate twice keeps one.
    /// </summary>
    public static void RegisterStaticReset(Action reset)
    {
        lock (staticResets)
        {
            if (!staticResets.Contains(reset)) staticResets.Add(reset);
        }
    }

    /// <summary>Tears the current runtime down and starts a fresh one with all statics reset.</summary>
    public static EngineRuntime Reset()
    {
        current?.Shutdown();
        current = null;
        Layers.Reset();
        Action[] resets;
        lock (staticResets) resets = staticResets.ToArray();
        foreach (var r in resets)
        {
            try { r(); }
            catch (Exception e) { Log.Error($"static reset failed: {e}"); }
        }
        return Current;
    }

    // ---- systems ------------------------------------------------------------------------

    public T AddSystem<T>(T system) where T : EngineSystem
    {
        int i = 0;
        while (i < systems.Count && systems[i].Order <= system.Order) i++;
        systems.Insert(i, system);
        systemWalk = systems.ToArray();
        return system;
    }

    /// <summary>The systems in order; a new array whenever one is added or removed, so a reader may keep what it found in it.</summary>
    internal EngineSystem[] SystemWalk => systemWalk;

    public T? GetSystem<T>() where T : EngineSystem
    {
        foreach (var s in systems) if (s is T t) return t;
        return null;
    }

    public bool RemoveSystem(EngineSystem system)
    {
        if (!systems.Remove(system)) return false;
        systemWalk = systems.ToArray();
        return true;
    }

    private void RunSystems(int point, bool onlyThoseRunningWhileSuspended = false)
    {
        var walk = systemWalk;
        for (int i = 0; i < walk.Length; i++)
        {
            if (onlyThoseRunningWhileSuspended && !walk[i].RunsWhileSuspended) continue;
            Guard(walk[i], point);
        }
    }

    // ---- the frame ----------------------------------------------------------------------

    /// <summary>Runs one frame that took <paramref name="realDeltaTime"/> seconds of real time.</summary>
    public void Step(double realDeltaTime)
    {
        if (quitAsked) Quit();
        var clock = Clock;
        if (!double.IsFinite(realDeltaTime) || realDeltaTime < 0) realDeltaTime = 0;
        clock.FrameCount++;
        clock.RealTime += realDeltaTime;
        if (IsSuspended)
        {
            StepSuspended();
            return;
        }
        clock.UnscaledDeltaTime = (float)realDeltaTime;
        float scaled = (float)Math.Min(realDeltaTime, clock.MaximumDeltaTime) * clock.TimeScale;
        clock.FrameDeltaTime = scaled;
        clock.GameTime += scaled;

        RunSystems(0);

        RunPhysicsSteps(scaled);

        RunPendingStarts();
        var items = updateList.Items;
        for (int i = 0, n = items.Count; i < n; i++)
        {
            var c = items[i];
            if (c is null) continue;
            try { c.CallUpdate(); } catch (Exception e) { Report(c, "OnUpdate", e); }
        }
        updateList.Compact();
        RunSystems(2);

        Routines.RunFrame();

        items = lateList.Items;
        for (int i = 0, n = items.Count; i < n; i++)
        {
            var c = items[i];
            if (c is null) continue;
            try { c.CallLateUpdate(); } catch (Exception e) { Report(c, "OnLateUpdate", e); }
        }
        lateList.Compact();

        RunSystems(3);
        RunSystems(4);

        Routines.RunEndOfFrame();

        ProcessDestroyQueue();
        if (Scenes.HasPendingWork)
        {
            Scenes.ProcessFrameEnd();
            ProcessDestroyQueue();
            Routines.TopUpSpare();
        }
        RunSystems(5);
        preferences?.Tick(clock.RealTime);
    }

    // Input and the systems that suspended the world run; the world is drawn as it stands.
    private void StepSuspended()
    {
        var clock = Clock;
        clock.UnscaledDeltaTime = 0;
        clock.FrameDeltaTime = 0;
        clock.PhysicsStepsThisFrame = 0;
        RunSystems(0, onlyThoseRunningWhileSuspended: true);
        RunSystems(3);
        RunSystems(4);
        ProcessDestroyQueue();
        RunSystems(5, onlyThoseRunningWhileSuspended: true);
        preferences?.Tick(clock.RealTime);
    }

    private void RunPhysicsSteps(float scaled)
    {
        var clock = Clock;
        clock.PhysicsStepsThisFrame = 0;
        clock.accumulator += scaled;
        float step = clock.FixedDeltaTime;
        // The tolerance keeps float sums like 0.5 × (1/60) from losing a step to rounding.
        while (clock.accumulator + 1e-6 >= step)
        {
            clock.InPhysicsStep = true;
            RunPendingStarts();
            var items = physicsList.Items;
            for (int i = 0, n = items.Count; i < n; i++)
            {
                var c = items[i];
                if (c is null) continue;
                try { c.CallPhysicsStep(); } catch (Exception e) { Report(c, "OnPhysicsStep", e); }
            }
            physicsList.Compact();
            var walk = systemWalk;
            for (int i = 0; i < walk.Length; i++)
            {
                try { walk[i].OnPhysicsStep(step); }
                catch (Exception e) { Log.Error($"{walk[i].GetType().Name}.OnPhysicsStep threw: {e}"); }
            }
            Routines.RunPhysicsStep();
            clock.PhysicsTime += step;
            clock.accumulator -= step;
            clock.PhysicsStepsThisFrame++;
            clock.InPhysicsStep = false;
            step = clock.FixedDeltaTime; // a call during the step may have changed it
        }
    }

    private static void Guard(EngineSystem s, int point)
    {
        try
        {
            switch (point)
            {
                case 0: s.OnFrameStart(); break;
                case 2: s.OnAfterUpdate(); break;
                case 3: s.OnBeforeRender(); break;
                case 4: s.OnRender(); break;
                default: s.OnFrameEnd(); break;
            }
        }
        catch (Exception e)
        {
            Log.Error($"{s.GetType().Name} threw: {e}");
        }
    }

    private void RunPendingStarts()
    {
        if (pendingStart.Count == 0) return;
        (pendingStart, startBatch) = (startBatch, pendingStart);
        for (int i = 0; i < startBatch.Count; i++)
        {
            var c = startBatch[i];
            c.pendingStart = false;
            if (c.destroyed || !c.enabledInEffect || c.started) continue;
            c.started = true;
            try { c.CallStart(); } catch (Exception e) { Report(c, "OnStart", e); }
            if (c.enabledInEffect && !c.destroyed) Join(c);
        }
        startBatch.Clear();
    }

    // ---- application events ------------------------------------------------------------

    /// <summary>Tells every active component that the application lost or regained the foreground.</summary>
    public void SetPaused(bool paused)
    {
        if (IsPaused == paused) return;
        IsPaused = paused;
        var all = ListPool<Component>.Rent();
        Registry.FindAll(all, includeInactive: false);
        foreach (var c in all)
        {
            if (c.destroyed || !c.created) continue;
            try { c.CallApplicationPause(paused); } catch (Exception e) { Report(c, "OnApplicationPause", e); }
        }
        ListPool<Component>.Return(all);
        foreach (var s in systemWalk)
        {
            try { s.OnApplicationPause(paused); } catch (Exception e) { Log.Error($"{s.GetType().Name} pause threw: {e}"); }
        }
    }

    /// <summary>
    /// The world held still under something that covers the whole window (a full-window ad).
    /// A suspended frame reads input and runs only the systems that run while suspended, then
    /// draws the world as it stands: no physics, no component calls, no routines, no tweens,
    /// no scene changes. Game and physics time stand still and the frame's deltas are zero;
    /// real time and the frame count go on. Unlike the time scale, which the game owns, this
    /// switch belongs to whatever covers the window.
    /// </summary>
    public bool IsSuspended { get; private set; }

    /// <summary>Takes effect from the next frame; the systems hear of it at once.</summary>
    public void SetSuspended(bool suspended)
    {
        if (IsSuspended == suspended) return;
        IsSuspended = suspended;
        foreach (var s in systemWalk)
        {
            try { s.OnSuspendChanged(suspended); } catch (Exception e) { Log.Error($"{s.GetType().Name} suspend threw: {e}"); }
        }
    }

    /// <summary>Tells every active component the application is quitting; the host then stops.</summary>
    public void Quit()
    {
        if (QuitRequested) return;
        QuitRequested = true;
        var all = ListPool<Component>.Rent();
        Registry.FindAll(all, includeInactive: false);
        foreach (var c in all)
        {
            if (c.destroyed || !c.created) continue;
            try { c.CallApplicationQuit(); } catch (Exception e) { Report(c, "OnApplicationQuit", e); }
        }
        ListPool<Component>.Return(all);
        try { Quitting?.Invoke(); } catch (Exception e) { Log.Error($"quit handler threw: {e}"); }
        preferences?.Flush();
        Services.QueuedLineWrites.Flush();
    }

    /// <summary>Asks for a quit from a signal handler or another thread; it happens at the next frame.</summary>
    public void QuitFromAnyThread() => quitAsked = true;

    /// <summary>Destroys everything and tells the systems; the runtime is unusable afterwards.</summary>
    public void Shutdown()
    {
        Scenes.UnloadEverything();
        ProcessDestroyQueue();
        Routines.Clear();
        foreach (var s in systems)
        {
            try { s.OnShutdown(); } catch (Exception e) { Log.Error($"{s.GetType().Name} shutdown threw: {e}"); }
        }
        systems.Clear();
        systemWalk = Array.Empty<EngineSystem>();
        if (preferences is { IsDirty: true }) preferences.Flush();
        Services.QueuedLineWrites.Flush();
        if (ReferenceEquals(current, this)) current = null;
    }

    // ---- construction ------------------------------------------------------------------

    /// <summary>
    /// While a construction scope is open, new objects stay inactive; when the outermost scope
    /// closes they activate in creation order and their components get OnCreate and OnEnable.
    /// </summary>
    public ConstructionScope Construct()
    {
        constructionDepth++;
        return new ConstructionScope(this);
    }

    public readonly struct ConstructionScope : IDisposable
    {
        private readonly EngineRuntime runtime;
        internal ConstructionScope(EngineRuntime runtime) => this.runtime = runtime;
        public void Dispose() => runtime?.EndConstruction();
    }

    private void EndConstruction()
    {
        if (--constructionDepth > 0) return;
        var built = constructing;
        constructing = ListPool<SceneObject>.Rent();
        foreach (var o in built) o.constructing = false;
        var activated = ListPool<SceneObject>.Rent();
        foreach (var o in built)
            if (!o.destroyed) o.SettleActiveWithoutCalls(activated);
        foreach (var o in activated)
        {
            var comps = o.ComponentList;
            for (int i = 0; i < comps.Count; i++) OnComponentBecameActive(comps[i]);
        }
        ListPool<SceneObject>.Return(activated);
        ListPool<SceneObject>.Return(built);
    }

    internal void OnObjectCreated(SceneObject obj)
    {
        if (constructionDepth == 0) return;
        obj.constructing = true;
        constructing.Add(obj);
    }

    // ---- component state ---------------------------------------------------------------

    internal void OnComponentAdded(Component c)
    {
        // Its type's calls are looked up now, with its scene, not at its first start (maybe in play).
        _ = LifecycleOverrides.Of(c.GetType());
        Registry.Add(c);
        if (c.SceneObject.ActiveInHierarchy) OnComponentBecameActive(c);
    }

    /// <summary>Idempotent: creates the component if it never was, and enables it if it should be.</summary>
    internal void OnComponentBecameActive(Component c)
    {
        if (c.destroyed || c.owner is null || !c.owner.ActiveInHierarchy) return;
        if (!c.created)
        {
            c.created = true;
            try { c.CallCreate(); } catch (Exception e) { Report(c, "OnCreate", e); }
            if (c.destroyed || !c.owner.ActiveInHierarchy) return;
        }
        if (!c.Enabled || c.enabledInEffect) return;
        c.enabledInEffect = true;
        try { c.CallEnable(); } catch (Exception e) { Report(c, "OnEnable", e); }
        if (!c.enabledInEffect || c.destroyed) return;
        if (c.started) Join(c);
        else if (!c.pendingStart)
        {
            c.pendingStart = true;
            pendingStart.Add(c);
        }
    }

    internal void OnComponentBecameInactive(Component c)
    {
        DisableComponent(c);
        c.StopAllRoutines();
    }

    internal void DisableComponent(Component c)
    {
        if (!c.enabledInEffect) return;
        c.enabledInEffect = false;
        Leave(c);
        try { c.CallDisable(); } catch (Exception e) { Report(c, "OnDisable", e); }
    }

    private void Join(Component c)
    {
        var calls = LifecycleOverrides.Of(c.GetType());
        if ((calls & LifecycleOverrides.Calls.Update) != 0) updateList.Add(c);
        if ((calls & LifecycleOverrides.Calls.PhysicsStep) != 0) physicsList.Add(c);
        if ((calls & LifecycleOverrides.Calls.LateUpdate) != 0) lateList.Add(c);
    }

    private void Leave(Component c)
    {
        updateList.Remove(c);
        physicsList.Remove(c);
        lateList.Remove(c);
    }

    // ---- destruction -------------------------------------------------------------------

    internal void QueueDestroy(EngineObject? obj)
    {
        if (obj is null || obj.destroyed || obj.destroyQueued) return;
        obj.destroyQueued = true;
        destroyQueue.Add(obj);
    }

    private void ProcessDestroyQueue()
    {
        for (int i = 0; i < destroyQueue.Count; i++) DestroyNow(destroyQueue[i]);
        destroyQueue.Clear();
    }

    internal void DestroyNow(EngineObject? obj)
    {
        switch (obj)
        {
            case null: return;
            case Component c: DestroyComponent(c); break;
            case SceneObject o: DestroyObject(o); break;
        }
    }

    private void DestroyComponent(Component c)
    {
        if (c.destroyed || c.dying) return;
        c.dying = true;
        OnComponentBecameInactive(c);
        if (c.created)
        {
            try { c.CallDestroy(); } catch (Exception e) { Report(c, "OnDestroy", e); }
        }
        c.destroyed = true;
        GiveBackRoutineList(c);
        c.owner?.ComponentList.Remove(c);
        Registry.Remove(c);
    }

    // Scenes are made again and again: the next component's first routine takes up the list.
    private static void GiveBackRoutineList(Component c)
    {
        if (c.routines is not { Count: 0 } list) return;
        c.routines = null;
        ListPool<Routine>.Return(list);
    }

    private void DestroyObject(SceneObject root)
    {
        if (root.destroyed || root.dying) return;
        var subtree = ListPool<SceneObject>.Rent();
        Collect(root, subtree);
        foreach (var o in subtree) o.dying = true;
        // Disable everything first so no OnDestroy sees a sibling that is still running.
        foreach (var o in subtree)
        {
            var comps = o.ComponentList;
            for (int i = 0; i < comps.Count; i++) OnComponentBecameInactive(comps[i]);
        }
        foreach (var o in subtree)
        {
            var comps = o.ComponentList;
            for (int i = 0; i < comps.Count; i++)
            {
                var c = comps[i];
                if (c.destroyed || c.dying) continue;
                c.dying = true;
                if (c.created)
                {
                    try { c.CallDestroy(); } catch (Exception e) { Report(c, "OnDestroy", e); }
                }
            }
        }
        foreach (var o in subtree)
        {
            foreach (var c in o.ComponentList)
            {
                c.destroyed = true;
                GiveBackRoutineList(c);
                Registry.Remove(c);
            }
            o.MarkDestroyed();
        }
        if (root.Transform.Parent is null) root.scene?.RemoveRoot(root);
        root.Transform.DetachFromParentForDestroy();
        ListPool<SceneObject>.Return(subtree);
    }

    private static void Collect(SceneObject o, List<SceneObject> into)
    {
        into.Add(o);
        var kids = o.Transform.Children;
        for (int i = 0; i < kids.Count; i++) Collect(kids[i].SceneObject, into);
    }

    private static void Report(Component c, string call, Exception e) =>
        Log.Error($"{c.GetType().Name}.{call} on '{c.Name}' threw: {e}");
}

/// <summary>Reusable lists for work that must not allocate in steady play.</summary>
internal static class ListPool<T>
{
    private static readonly Stack<List<T>> pool = new();

    public static List<T> Rent() => pool.Count > 0 ? pool.Pop() : new List<T>();

    public static void Return(List<T> list)
    {
        list.Clear();
        pool.Push(list);
    }
}
