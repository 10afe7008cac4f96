using System.Numerics;
using Highbar.Engine.Core;

namespace ZelkGames;

/// <summary>The look templates a theme gives the level pieces; a missing one leaves its piece without that look.</summary>
public sealed record PieceLookSet(Template? StartPlatformVisual, Template? EndPlatformVisual, Template? RegularBarVisual, Template? StationaryBarVisual);

/// <summary>
/// Where the pieces take their themed looks from. The theme system sets <see cref="ThemeLooks"/>
/// from its current theme; without one the pieces wear the built-in looks registered under
/// <see cref="PieceLookTemplates"/>' names.
/// </summary>
public static class PieceLooks
{
    private static PieceLookSet? builtIn;

    static PieceLooks() => EngineRuntime.RegisterStaticReset(() =>
    {
        builtIn = null;
        ThemeLooks = null;
    });

    /// <summary>The current theme's looks, when a theme system provides them.</summary>
    public static PieceLookSet? ThemeLooks { get; set; }

    public static PieceLookSet Current => ThemeLooks ?? BuiltIn;

    /// <summary>The game's own looks, from the runtime's template registry.</summary>
    public static PieceLookSet BuiltIn
    {
        get
        {
            if (builtIn is not null) return builtIn;
            var templates = EngineRuntime.Current.Templates;
            LevelPieceTemplates.Register(templates);
            return builtIn = new PieceLookSet(
                templates.Get(PieceLookTemplates.StartPlatformVisual),
                templates.Get(PieceLookTemplates.EndPlatformVisual),
                templates.Get(PieceLookTemplates.RegularBarVisual),
                templates.Get(PieceLookTemplates.StationaryBarVisual));
        }
    }

    /// <summary>A copy of the look under <paramref name="root"/>, at its origin.</summary>
    public static SceneObject Place(Template look, Transform root)
    {
        var copy = look.Instantiate(root);
        copy.Transform.LocalPosition = Vector3.Zero;
        return copy;
    }
}
