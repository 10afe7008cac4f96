using Highbar.Engine.Core;
using Highbar.Engine.Diagnostics;

namespace ZelkGames;

/// <summary>
/// Base of every pooled object. Taken from the pool with <see cref="ObjectPooler.GetPooledObject{T}"/>
/// and given back only with <see cref="Deactivate"/>; switching its object off directly is a
/// mistake that is logged and leaves the copy marked in use.
/// </summary>
public abstract class PoolableObject : ZGBehaviour
{
    public const string DirectDeactivationError = "DONT CALL SETACTIVE ON POOLABLE OBJECTS!!!";

    internal ObjectPooler? pool;
    internal Template? madeFrom;
    // As the copy came from its template, for a pool that takes it over from another scene's pool.
    internal (System.Numerics.Vector3 Position, System.Numerics.Quaternion Rotation, System.Numerics.Vector3 Scale, string Name) made;

    /// <summary>The trimmed key of the item that made this copy.</summary>
    public string Key { get; internal set; } = "";

#pragma warning disable IDE1006 // named as the pool's users know it
    /// <summary>True between <see cref="Activate"/> and <see cref="Deactivate"/>.</summary>
    public bool isActive { get; private set; }
#pragma warning restore IDE1006

    /// <summary>Raised once at the next <see cref="Deactivate"/>, then cleared; set it after taking the object.</summary>
    public Action<PoolableObject>? OnDeactivate;

    /// <summary>Makes the object ready for use.</summary>
    public abstract void Init();

    /// <summary>Undoes what use did.</summary>
    public abstract void CleanUp();

    public void Activate()
    {
        if (!IsAlive(this)) return;
        SceneObject.SetActive(true);
        Init();
        isActive = true;
    }

    /// <summary>Gives the object back: listeners, clean-up, home under the pool (world position kept), off.</summary>
    public void Deactivate()
    {
        if (!IsAlive(this)) return;
        isActive = false;
        OnDeactivate?.Invoke(this);
        CleanUp();
        if (pool != null) Transform.SetParent(pool.Transform, worldPositionStays: true);
        SceneObject.SetActive(false);
        OnDeactivate = null;
    }

    /// <summary>Subclasses that override this call the base: it is the guard against direct deactivation.</summary>
    protected override void OnDisable()
    {
        if (!SceneObject.ActiveSelf && isActive) Log.Error(DirectDeactivationError);
    }
}
