/*
 * Works out by reflection which of three parameterless calls a component type overrides, and keeps
 * the answer per type in a dictionary behind a lock, so later lookups skip the reflection.
 */
using System.Reflection;

namespace Highbar.Engine.Core;

/// <summary>Which per-frame calls a component type overrides, found once per type.</summary>
internal static class LifecycleOverrides
{
    [Flags]
    public enum Calls : byte { None = 0, Update = 1, PhysicsStep = 2, LateUpdate = 4 }

    private static readonly Dictionary<Type, Calls> cache = new();

    public static Calls Of(Type type)
    {
        lock (cache)
        {
            if (cache.TryGetValue(type, out var calls)) return calls;
            calls = Calls.None;
            if (Overrides(type, "OnUpdate")) calls |= Calls.Update;
            if (Overrides(type, "OnPhysicsStep")) calls |= Calls.PhysicsStep;
            if (Overrides(type, "OnLateUpdate")) calls |= Calls.LateUpdate;
            cache[type] = calls;
            return calls;
        }
    }

    private static bool Overrides(Type type, string method)
    {
        var m = type.GetMethod(method, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        // The base definition must sit on Component, which rules out a method that merely hides
        // the name, and the found version must not, which rules out a type that inherits the call
        // untouched. An override in an intermediate class counts.
        return m is not null && m.GetBaseDefinition().DeclaringType == typeof(Component) && m.DeclaringType != typeof(Component);
    }
}
