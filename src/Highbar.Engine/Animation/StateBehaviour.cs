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

    internal static StateBehaviour? Create(string name)
    {
        Func<StateBehaviour>? factory;
        lock (factories) factories.TryGetValue(name, out factory);
        return factory?.Invoke();
    }
}
