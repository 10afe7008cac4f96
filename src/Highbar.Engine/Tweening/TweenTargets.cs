using Highbar.Engine.Core;

namespace Highbar.Engine.Tweening;

/// <summary>What a tween's tag or target means for liveness and for kill-by-object.</summary>
internal static class TweenTargets
{
    /// <summary>A destroyed engine object (or the transform of one) is dead; anything else lives.</summary>
    public static bool IsAlive(object? target) => target switch
    {
        null => true,
        Transform t => EngineObject.IsAlive(t.SceneObject),
        EngineObject e => EngineObject.IsAlive(e),
        _ => true,
    };

    /// <summary>
    /// True when a tween tagged <paramref name="tag"/> belongs to <paramref name="query"/>: the
    /// same object, or, when asking for a scene object, its transform or one of its components.
    /// </summary>
    public static bool Matches(object? tag, object query)
    {
        if (tag is null) return false;
        if (ReferenceEquals(tag, query)) return true;
        if (query is not SceneObject owner) return false;
        return tag switch
        {
            Transform t => ReferenceEquals(t.SceneObject, owner),
            Component c => ReferenceEquals(c.owner, owner),
            _ => false,
        };
    }
}
