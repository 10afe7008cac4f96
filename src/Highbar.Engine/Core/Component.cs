using System.Collections;
using Highbar.Engine.Physics;

namespace Highbar.Engine.Core;

/// <summary>
/// Base of every component. Override the calls you need; the loop only visits components
/// whose type overrides a per-frame, per-step or late call.
/// Order for a component on an active object: OnCreate, OnEnable, then OnStart before its
/// first step or frame, then OnPhysicsStep / OnUpdate / OnLateUpdate; OnDisable and
/// OnDestroy on the way out. OnCreate waits until the object is first active.
/// </summary>
public abstract class Component : EngineObject
{
    internal SceneObject? owner;
    private bool enabled = true;

    internal bool created;
    internal bool started;
    internal bool enabledInEffect;
    internal bool pendingStart;
    internal int updateSlot = -1, physicsSlot = -1, lateSlot = -1;
    internal List<Routine>? routines;

    public SceneObject SceneObject => owner ?? NotAttached();
    public Transform Transform => SceneObject.Transform;

    // Out of line: with the message built here the getters above are small enough to inline.
    private SceneObject NotAttached() => throw new InvalidOperationException($"{GetType().Name} is not attached to an object");

    public override string Name
    {
        get => owner?.Name ?? GetType().Name;
        set { if (owner is not null) owner.Name = value; }
    }

    public string Tag => SceneObject.Tag;
    public bool CompareTag(string tag) => SceneObject.CompareTag(tag);

    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            if (owner is null || destroyed) return;
            if (value) EngineRuntime.Current.OnComponentBecameActive(this);
            else EngineRuntime.Current.DisableComponent(this);
        }
    }

    /// <summary>Enabled and on an object that is active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => enabled && owner is not null && owner.ActiveInHierarchy && !destroyed;

    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentInParent<T>(includeInactive);
    public void GetComponents<T>(List<T> results) where T : class => SceneObject.GetComponents(results);

    // ---- lifecycle calls ---------------------------------------------------------------

    protected virtual void OnCreate() { }
    protected virtual void OnEnable() { }
    protected virtual void OnStart() { }
    protected virtual void OnPhysicsStep() { }
    protected virtual void OnUpdate() { }
    protected virtual void OnLateUpdate() { }
    protected virtual void OnDisable() { }
    protected virtual void OnDestroy() { }
    protected virtual void OnApplicationPause(bool paused) { }
    protected virtual void OnApplicationQuit() { }

    // Contacts, delivered after the physics step that began or ended them.
    protected virtual void OnTriggerEnter(Collider other) { }
    protected virtual void OnTriggerExit(Collider other) { }
    protected virtual void OnCollisionEnter(Collision collision) { }
    protected virtual void OnCollisionExit(Collision collision) { }

    // The loop calls these; subclasses override the protected calls above.
    internal void CallCreate() => OnCreate();
    internal void CallEnable() => OnEnable();
    internal void CallStart() => OnStart();
    internal void CallPhysicsStep() => OnPhysicsStep();
    internal void CallUpdate() => OnUpdate();
    internal void CallLateUpdate() => OnLateUpdate();
    internal void CallDisable() => OnDisable();
    internal void CallDestroy() => OnDestroy();
    internal void CallApplicationQuit() => OnApplicationQuit();
    internal void CallApplicationPause(bool paused) => OnApplicationPause(paused);
    internal void CallTriggerEnter(Collider other) => OnTriggerEnter(other);
    internal void CallTriggerExit(Collider other) => OnTriggerExit(other);
    internal void CallCollisionEnter(Collision collision) => OnCollisionEnter(collision);
    internal void CallCollisionExit(Collision collision) => OnCollisionExit(collision);

    // ---- routines ----------------------------------------------------------------------

    /// <summary>
    /// Starts a routine; its first step runs now. It ends when it finishes, is stopped,
    /// or this component is destroyed or its object deactivated.
    /// </summary>
    public Routine StartRoutine(IEnumerator routine) => EngineRuntime.Current.Routines.Start(this, routine);

    /// <summary>
    /// Starts a routine that is never stopped or waited for by handle (it still ends with this
    /// component or its object); its record is reused once it finishes, so steady play that starts
    /// routines allocates none for them.
    /// </summary>
    public void RunRoutine(IEnumerator routine) => EngineRuntime.Current.Routines.Run(this, routine);

    public void StopRoutine(Routine? routine) => routine?.Stop();

    public void StopAllRoutines()
    {
        if (routines is null) return;
        // Stopping removes from the list; walk it from the end.
        for (int i = routines.Count - 1; i >= 0; i--)
        {
            if (i < routines.Count) routines[i].Stop();
        }
        routines.Clear();
    }

    // ---- lookups across scenes ----------------------------------------------------------

    /// <summary>The first component of type T (oldest first) on an active object, or null.</summary>
    public static T? FindFirst<T>(bool includeInactive = false) where T : class =>
        EngineRuntime.Current.Registry.FindFirst<T>(includeInactive);

    /// <summary>Appends every live component of type T (on active objects unless asked) to results.</summary>
    public static void FindAll<T>(List<T> results, bool includeInactive = false) where T : class =>
        EngineRuntime.Current.Registry.FindAll(results, includeInactive);
}
