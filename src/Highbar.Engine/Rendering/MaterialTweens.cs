/*
 * Passes Tween.To a target, a getter, a setter, an end value and a duration, and hands back the
 * tween it returns. No start value is given here; the getter is what exposes the present one. The
 * accessors that need nothing but the target are static lambdas, which capture nothing, while
 * those for a named property capture its id.
 */
using Highbar.Engine.Core;
using Highbar.Engine.Tweening;

namespace Highbar.Engine.Rendering;

/// <summary>Tween shortcuts for materials and scene fog, tagged with the material or settings object.</summary>
public static class MaterialTweens
{
    public static Tween TweenColor(this Material material, Color end, float duration) =>
        Tween.To(material, static m => m.Color, static (m, v) => m.Color = v, end, duration);

    public static Tween TweenColor(this Material material, string property, Color end, float duration)
    {
        // Looked up once, so the two lambdas capture an id instead of resolving the name on each
        // call.
        int id = MaterialProperty.Id(property);
        return Tween.To(material, m => m.GetColor(id), (m, v) => m.SetColor(id, v), end, duration);
    }

    /// <summary>
    /// The setter starts from the colour held at that moment and replaces its alpha alone.
    /// </summary>
    public static Tween TweenFade(this Material material, float alpha, float duration) =>
        Tween.To(material, static m => m.Color.A, static (m, v) => m.Color = m.Color.WithAlpha(v), alpha, duration);

    public static Tween TweenFloat(this Material material, string property, float end, float duration)
    {
        int id = MaterialProperty.Id(property);
        return Tween.To(material, m => m.GetFloat(id), (m, v) => m.SetFloat(id, v), end, duration);
    }

    public static Tween TweenFogColor(this RenderSettings settings, Color end, float duration) =>
        Tween.To(settings, static s => s.FogColor, static (s, v) => s.FogColor = v, end, duration);

    public static Tween TweenFogStart(this RenderSettings settings, float end, float duration) =>
        Tween.To(settings, static s => s.FogStartDistance, static (s, v) => s.FogStartDistance = v, end, duration);

    public static Tween TweenFogEnd(this RenderSettings settings, float end, float duration) =>
        Tween.To(settings, static s => s.FogEndDistance, static (s, v) => s.FogEndDistance = v, end, duration);
}
