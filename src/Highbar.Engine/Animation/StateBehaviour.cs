namespace Highbar.Engine.Animation;

/// <summary>Which state a behaviour is told about, and how far it had played.</summary>
public readonly record struct AnimatorStateInfo(int Index, string Name, float NormalizedTime);

/// <summary>
/// Logic attached to a state of one animator: told when the state is entered (a transition
/// toward it begins) and when it is left (the transition away from it ends, or is cut short).
/// Every enter is followed by exactly one exit.
/// </summary>
public abstract class StateBehaviour
{
    public virtual void OnStateEnter(Animator animator, AnimatorStateInfo state) { }

    public virtual void OnStateExit(Animator animator, AnimatorStateInfo state) { }
}

/// <summary>
/// Makes the behaviours a controller names on its states. The game registers its behaviour
/// types at start-up; each animator gets instances of its own.
/// </summary>
public static class StateBehaviourRegistry
{
    private static readonly Dictionary<string, Func<StateBehaviour>> factories = new(StringComparer.Ordinal);
    private static readonly HashSet<string> reportedMissing = new(StringComparer.Ordinal);

    /// <summary>Registers (or replaces) the maker of a behaviour type.</summary>
    public static void Register(string name, Func<StateBehaviour> factory)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        ArgumentNullException.ThrowIfNull(factory);
        lock (factories) factories[name] = factory;
    }

    public static bool IsRegistered(string name)
    {
        lock (factories) return factories.ContainsKey(name);
    }

    /// <summary>A new behaviour of the named type, or null (said once per name) when none is registered.</summary>
    internal static StateBehaviour? Create(string name, string state)
    {
        Func<StateBehaviour>? factory;
        bool report;
        lock (factories)
        {
            factories.TryGetValue(name, out factory);
            report = factory is null && reportedMissing.Add(name);
        }
        if (report) Diagnostics.Log.Warning($"no state behaviour registered as '{name}' (state '{state}'); the state plays without it");
        return factory?.Invoke();
    }
}
