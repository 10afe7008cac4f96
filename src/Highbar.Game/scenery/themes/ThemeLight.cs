using System.Numerics;
using System.Text.Json.Serialization;
using Highbar.Engine.Core;
using Highbar.Engine.Rendering;

namespace ZelkGames;

/// <summary>The sun and ambient light a theme wants: a dusk is warmer and lower than a noon, a night darker.</summary>
public sealed record ThemeLight
{
    [JsonConverter(typeof(ThemeColorConverter))] public Color SunColor { get; init; } = new(1f, 0.95f, 0.88f);
    public float SunIntensity { get; init; } = 0.68f;
    [JsonConverter(typeof(ThemeColorConverter))] public Color Ambient { get; init; } = new(0.46f, 0.47f, 0.55f);
    /// <summary>Which way the sunlight travels.</summary>
    [JsonConverter(typeof(Vector3ArrayConverter))]
    public Vector3 SunDirection { get; init; } = new(-0.55f, -1f, 0.35f);
    /// <summary>Grips drawn without shading, so they glow at night.</summary>
    public bool GlowingBars { get; init; }

    public void Apply(DirectionalLight? sun)
    {
        RenderSettings.Current.AmbientLight = Ambient;
        LevelMaterials.Bar.Shader = GlowingBars ? ShaderKind.Unlit : ShaderKind.Lit;
        if (sun == null) return;
        sun.Color = SunColor;
        sun.Intensity = SunIntensity;
        if (SunDirection.LengthSquared() > 1e-6f) sun.Transform.LookAt(sun.Transform.Position + SunDirection);
    }
}

/// <summary>Sets the scene's sun and ambient light from the current theme when a level scene wakes up.</summary>
public sealed class LevelLightHandler : Component
{
    protected override void OnCreate()
    {
        if (LevelThemeManager.CurrentTheme?.Light is { } light) light.Apply(FindFirst<DirectionalLight>());
        // A theme without a light of its own keeps the scene's, but never the last theme's glowing grips.
        else LevelMaterials.Bar.Shader = ShaderKind.Lit;
    }
}
