using Highbar.Engine.Core;
using Highbar.Engine.Diagnostics;

namespace ZelkGames;

/// <summary>
/// One component of type T reachable from anywhere through <see cref="Instance"/>.
/// A subclass that overrides OnCreate without calling the base replaces the creation hook:
/// it is registered lazily by its first Instance read, gets no duplicate check and is not
/// made persistent.
/// </summary>
public abstract class MonoSingleton<T> : ZGBehaviour where T : MonoSingleton<T>
{
#pragma warning disable IDE1006
    private static T? m_Instance;
    private static bool _isInitialized;
#pragma warning restore IDE1006

    static MonoSingleton() => EngineRuntime.RegisterStaticReset(ResetStatics);

    private static void ResetStatics()
    {
        m_Instance = null;
        _isInitialized = false;
    }

    /// <summary>The one instance, found on first use among the loaded scenes; null when there is none.</summary>
    public static T? Instance
    {
        get
        {
            if (m_Instance == null) m_Instance = Component.FindFirst<T>();
            if (m_Instance == null) return null;
            if (!_isInitialized)
            {
                _isInitialized = true;
                m_Instance.Init();
            }
            return m_Instance;
        }
    }

    /// <summary>Called once per registration; overrides call the base first.</summary>
    public virtual void Init() { }

    protected override void OnCreate()
    {
        if (m_Instance == null) m_Instance = (T)this;
        else if (!ReferenceEquals(m_Instance, this))
        {
            Log.Error("Another instance of " + GetType().Name + " is already exist! Destroying self...");
            DestroyImmediate(this);
            return;
        }
        if (_isInitialized) return;
        // Only a root object can outlive its scene; a nested singleton stays with its scene.
        if (Transform.Parent is null) EngineRuntime.Current.Scenes.MoveToPersistent(SceneObject);
        _isInitialized = true;
        Init();
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(m_Instance, this)) _isInitialized = false;
    }

    protected override void OnApplicationQuit() => m_Instance = null;
}
