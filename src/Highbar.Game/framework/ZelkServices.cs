using System.Diagnostics.CodeAnalysis;
using Highbar.Engine.Core;

namespace ZelkGames.Framework;

/// <summary>The framework's registry: one instance per service type.</summary>
public static class ZelkServices
{
    private static readonly Dictionary<Type, object> services = new();

    static ZelkServices() => EngineRuntime.RegisterStaticReset(Reset);

    public static IReadOnlyDictionary<Type, object> Services => services;

    /// <summary>Stores the instance under exactly <typeparamref name="T"/>, replacing any earlier one.</summary>
    public static void AddService<T>(T serviceInstance) where T : class =>
        services[typeof(T)] = serviceInstance ?? throw new ArgumentNullException(nameof(serviceInstance));

    /// <summary>The instance stored under exactly <typeparamref name="T"/>.</summary>
    /// <exception cref="InvalidOperationException">Nothing was registered: the locator runs before any lookup.</exception>
    public static T GetService<T>() where T : class =>
        services.TryGetValue(typeof(T), out var found)
            ? (T)found
            : throw new InvalidOperationException($"No {typeof(T).Name} is registered; ZelkServiceLocator.Locate registers the services before they are used.");

    /// <summary>For the start-up steps whose services may be missing from a build.</summary>
    public static bool TryGetService<T>([NotNullWhen(true)] out T? service) where T : class
    {
        if (services.TryGetValue(typeof(T), out var found))
        {
            service = (T)found;
            return true;
        }
        service = null;
        return false;
    }

    public static void Reset() => services.Clear();
}
