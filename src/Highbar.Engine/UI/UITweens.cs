/*
 * Wraps Tween.To for interface components: each extension passes the component, a getter, a
 * setter, the end value and the duration, and returns the resulting tween to the caller. The
 * lambdas are static and receive the component as an argument, so they capture nothing and need no
 * closure per call. Tweens that write the same property compete, so overlapping ones need care.
 */
using System.Numerics;
using Highbar.Engine.Core;
using Highbar.Engine.Tweening;

namespace Highbar.Engine.UI;

/// <summary>
/// Tween shortcuts for the interface, each tagged with its component, so
/// <c>Tween.KillAll(sceneObject)</c> stops it and it ends quietly when the object is destroyed.
/// </summary>
public static class UITweens
{
    /// <summary>
    /// Writes the whole colour, alpha included, so a TweenFade running on the same graphic would be
    /// overwritten or overwrite it.
    /// </summary>
    public static Tween TweenColor(this Graphic graphic, Color end, float duration) =>
        Tween.To(graphic, static g => g.Color, static (g, v) => g.Color = v, end, duration);

    /// <summary>Fades the graphic's own alpha, keeping its colour.</summary>
    public static Tween TweenFade(this Graphic graphic, float alpha, float duration) =>
        Tween.To(graphic, static g => g.Color.A, static (g, v) => g.Color = g.Color.WithAlpha(v), alpha, duration);

    /// <summary>
    /// Changes the group's alpha and leaves the colour of the graphics themselves untouched.
    /// </summary>
    public static Tween TweenFade(this CanvasGroup group, float alpha, float duration) =>
        Tween.To(group, static g => g.Alpha, static (g, v) => g.Alpha = v, alpha, duration);

    public static Tween TweenFillAmount(this Image image, float end, float duration) =>
        Tween.To(image, static i => i.FillAmount, static (i, v) => i.FillAmount = v, end, duration);

    /// <summary>Character spacing in hundredths of the font size.</summary>
    public static Tween TweenCharacterSpacing(this Text text, float end, float duration) =>
        Tween.To(text, static t => t.CharacterSpacing, static (t, v) => t.CharacterSpacing = v, end, duration);

    public static Tween TweenSizeDelta(this RectTransform rect, Vector2 end, float duration) =>
        Tween.To(rect, static r => r.SizeDelta, static (r, v) => r.SizeDelta = v, end, duration);

    /// <summary>The width, keeping the anchors (the height is left alone).</summary>
    public static Tween TweenWidth(this RectTransform rect, float end, float duration) =>
        Tween.To(rect, static r => r.Width, static (r, v) => r.Width = v, end, duration);

    public static Tween TweenHeight(this RectTransform rect, float end, float duration) =>
        Tween.To(rect, static r => r.Height, static (r, v) => r.Height = v, end, duration);

    /// <summary>
    /// Writes both axes together, so it conflicts with a running X or Y tween on the same element.
    /// </summary>
    public static Tween TweenAnchoredPosition(this RectTransform rect, Vector2 end, float duration) =>
        Tween.To(rect, static r => r.AnchoredPosition, static (r, v) => r.AnchoredPosition = v, end, duration);

    /// <summary>
    /// The setter rereads the position at each write and replaces X alone, so Y may move meanwhile:
    /// with Y changed from 50 to 70 mid-tween, the next write keeps 70. This lets an X and a Y
    /// tween run together.
    /// </summary>
    public static Tween TweenAnchoredPositionX(this RectTransform rect, float x, float duration) =>
        Tween.To(rect, static r => r.AnchoredPosition.X, static (r, v) => r.AnchoredPosition = r.AnchoredPosition with { X = v }, x, duration);

    public static Tween TweenAnchoredPositionY(this RectTransform rect, float y, float duration) =>
        Tween.To(rect, static r => r.AnchoredPosition.Y, static (r, v) => r.AnchoredPosition = r.AnchoredPosition with { Y = v }, y, duration);

    /// <summary>
    /// Drives both scroll axes through one Vector2; the two methods below take a single axis.
    /// </summary>
    public static Tween TweenNormalizedPosition(this ScrollRect scroll, Vector2 end, float duration) =>
        Tween.To(scroll, static s => s.NormalizedPosition, static (s, v) => s.NormalizedPosition = v, end, duration);

    public static Tween TweenHorizontalNormalizedPosition(this ScrollRect scroll, float end, float duration) =>
        Tween.To(scroll, static s => s.HorizontalNormalizedPosition, static (s, v) => s.HorizontalNormalizedPosition = v, end, duration);

    public static Tween TweenVerticalNormalizedPosition(this ScrollRect scroll, float end, float duration) =>
        Tween.To(scroll, static s => s.VerticalNormalizedPosition, static (s, v) => s.VerticalNormalizedPosition = v, end, duration);
}
