/*
 * Creates the sky material on first use and then hands out that same instance, so colours painted
 * on it by a level also show in the sky that GameScenery set.
 */
using Highbar.Engine.Core;
using Highbar.Engine.Rendering;

namespace ZelkGames;

/// <summary>The scene's sky gradient material, one per runtime; the colour schemes paint it.</summary>
public static class SceneryMaterials
{
    private static Material? sky;

    /// <summary>
    /// After a runtime reset, the next read builds a fresh material.
    /// </summary>
    static SceneryMaterials() => EngineRuntime.RegisterStaticReset(() => sky = null);

    public static Material Sky => sky ??= NewSky();

    private static Material NewSky()
    {
        var m = new Material("Sky", ShaderKind.Sky);
        m.SetColor(MaterialProperty.Color1, Color.FromHex("#58B7F0"));
        m.SetColor(MaterialProperty.Color2, Color.FromHex("#FDE2C8"));
        m.SetColor(MaterialProperty.Color3, Color.FromHex("#F3A79B"));
        return m;
    }
}
