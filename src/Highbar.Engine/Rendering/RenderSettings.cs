using Highbar.Engine.Core;

namespace Highbar.Engine.Rendering;

/// <summary>
/// Scene-wide look: ambient light, linear fog and the sky gradient material. One per
/// runtime (<see cref="Current"/>); a runtime reset gives fresh defaults.
/// </summary>
public sealed class RenderSettings
{
    public static RenderSettings Current => RenderSystem.Get().Settings;

    public Color AmbientLight { get; set; } = new(0.45f, 0.47f, 0.52f);

    public bool FogEnabled { get; set; } = true;
    public Color FogColor { get; set; } = Color.Gray;
    /// <summary>Distance from the camera where fog begins.</summary>
    public float FogStartDistance { get; set; } = 30f;
    /// <summary>Distance where the fog colour takes over completely.</summary>
    public float FogEndDistance { get; set; } = 120f;

    /// <summary>The sky drawn behind cameras that clear to sky: a <see cref="ShaderKind.Sky"/> material, or null for the camera's clear colour.</summary>
    public Material? Skybox { get; set; }

    /// <summary>Linear fog factor at a distance: 0 clear, 1 all fog.</summary>
    public float FogAmount(float distance)
    {
        if (!FogEnabled) return 0;
        float span = FogEndDistance - FogStartDistance;
        if (MathF.Abs(span) < 1e-6f) return distance >= FogEndDistance ? 1 : 0;
        return Math.Clamp((distance - FogStartDistance) / span, 0, 1);
    }
}
