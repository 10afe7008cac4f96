namespace Highbar.Engine.Core;

/// <summary>
/// Base of everything that lives in a scene. A destroyed object compares equal to null
/// through == and !=, so game code can hold references and test them plainly
/// (`if (target == null)`). Pattern tests (`is null`) and `?.` see the raw reference;
/// use <see cref="IsAlive"/> where that matters.
/// </summary>
public abstract class EngineObject
{
    internal bool destroyed;
    internal bool destroyQueued;
    internal bool dying; // inside its own teardown: OnDisable/OnDestroy still see it alive

    public abstract string Name { get; set; }

    /// <summary>True once the object has been destroyed (not merely queued for it).</summary>
    public bool IsDestroyed => destroyed;

    public static bool IsAlive(EngineObject? obj) => obj is not null && !obj.destroyed;

    /// <summary>Destroys at the end of the frame (children too, for scene objects).</summary>
    public static void Destroy(EngineObject? obj) => EngineRuntime.Current.QueueDestroy(obj);

    /// <summary>Destroys now. Prefer <see cref="Destroy"/> inside the frame loop.</summary>
    public static void DestroyImmediate(EngineObject? obj) => EngineRuntime.Current.DestroyNow(obj);

    public static bool operator ==(EngineObject? a, EngineObject? b)
    {
        bool aNull = a is null || a.destroyed;
        bool bNull = b is null || b.destroyed;
        if (aNull || bNull) return aNull && bNull;
        return ReferenceEquals(a, b);
    }

    public static bool operator !=(EngineObject? a, EngineObject? b) => !(a == b);

    public static implicit operator bool(EngineObject? obj) => IsAlive(obj);

    public override bool Equals(object? obj) => obj is EngineObject other ? this == other : obj is null && destroyed;

    public override int GetHashCode() => System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(this);

    public override string ToString() => $"{GetType().Name} '{Name}'";
}
