using System.Numerics;
using Highbar.Engine.Core;
using Highbar.Engine.UI;

namespace ZelkGames;

/// <summary>Centring elements of a scrolling list.</summary>
public static partial class ZelkExtensionMethods
{
    // One scratch set of corners; everything runs on the main thread.
    private static readonly Vector3[] corners = new Vector3[4];

    /// <summary>The box, in target's own space, that encloses the source rectangle's four corners; empty without a source.</summary>
    public static Rect TransformBoundsTo(this RectTransform? source, Transform target)
    {
        if (source is null || source.IsDestroyed) return default;
        source.GetWorldCorners(corners);
        var min = new Vector2(float.PositiveInfinity);
        var max = new Vector2(float.NegativeInfinity);
        for (int i = 0; i < corners.Length; i++)
        {
            var local = target.InverseTransformPoint(corners[i]);
            var p = new Vector2(local.X, local.Y);
            min = Vector2.Min(min, p);
            max = Vector2.Max(max, p);
        }
        return Rect.FromMinMax(min, max);
    }

    /// <summary>
    /// A distance along an axis (0 horizontal, 1 vertical) as a share of the scrollable range:
    /// distance ÷ (content size − viewport size); 0 when nothing can scroll.
    /// </summary>
    public static float NormalizeScrollDistance(this ScrollRect scroll, int axis, float distance)
    {
        var content = scroll.Content;
        var view = ViewOf(scroll);
        if (content is null || view is null) return 0f;
        float range = Axis(content.Rect.Size, axis) - Axis(view.Rect.Size, axis);
        return range != 0f ? distance / range : 0f;
    }

    /// <summary>The normalised scroll position, each axis clamped to 0..1, that puts the target's centre on the viewport's centre.</summary>
    public static Vector2 GetScrollToCenter(this ScrollRect scroll, RectTransform target)
    {
        var current = scroll.NormalizedPosition;
        var view = ViewOf(scroll);
        if (view is null) return current;
        var bounds = target.TransformBoundsTo(view.Transform);
        var offset = view.Rect.Center - bounds.Center;
        return new Vector2(
            Math.Clamp(current.X - scroll.NormalizeScrollDistance(0, offset.X), 0f, 1f),
            Math.Clamp(current.Y - scroll.NormalizeScrollDistance(1, offset.Y), 0f, 1f));
    }

    public static void ScrollToCenter(this ScrollRect scroll, RectTransform target) =>
        scroll.NormalizedPosition = scroll.GetScrollToCenter(target);

    private static RectTransform? ViewOf(ScrollRect scroll) => scroll.Viewport ?? scroll.GetComponent<RectTransform>();

    private static float Axis(Vector2 v, int axis) => axis == 0 ? v.X : v.Y;
}
