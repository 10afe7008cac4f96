using System.Numerics;
using Highbar.Engine.Core;

namespace Highbar.Engine.UI;

public enum RectAxis { Horizontal = 0, Vertical = 1 }

public enum RectEdge { Left, Right, Bottom, Top }

/// <summary>
/// The rectangle of an interface element, placed inside its parent's rectangle. The anchors
/// are two normalised points of the parent's rectangle (equal for a fixed size, apart to
/// stretch); the pivot is the point of this rectangle that the anchored position moves and
/// that scale and rotation turn about. Sizes and positions are interface units, y up.
/// The object's <see cref="Transform"/> follows: its local position is the pivot relative to
/// the parent's pivot, so world positions, scale and rotation work as for any object, and a
/// local position written from outside (a tween, the game) is taken back into the anchored position.
/// </summary>
public sealed class RectTransform : Component
{
    private Vector2 anchorMin = new(0.5f);
    private Vector2 anchorMax = new(0.5f);
    private Vector2 pivot = new(0.5f);
    private Vector2 sizeDelta = new(100, 100);
    private Vector2 anchoredPosition;
    private Vector3 written;
    private bool hasWritten;

    /// <summary>Normalised point of the parent's rectangle where the lower-left corner is anchored.</summary>
    public Vector2 AnchorMin
    {
        get => anchorMin;
        set { if (anchorMin == value) return; Adopt(); anchorMin = value; ChangedShape(); }
    }

    /// <summary>Normalised point of the parent's rectangle where the upper-right corner is anchored.</summary>
    public Vector2 AnchorMax
    {
        get => anchorMax;
        set { if (anchorMax == value) return; Adopt(); anchorMax = value; ChangedShape(); }
    }

    /// <summary>Normalised point of this rectangle that sits at the anchored position (0,0 bottom left).</summary>
    public Vector2 Pivot
    {
        get => pivot;
        set { if (pivot == value) return; Adopt(); pivot = value; ChangedShape(); }
    }

    /// <summary>Size minus the part given by stretched anchors; the plain size when the anchors meet.</summary>
    public Vector2 SizeDelta
    {
        get => sizeDelta;
        set { if (sizeDelta == value) return; Adopt(); sizeDelta = value; ChangedShape(); }
    }

    /// <summary>The pivot's offset from the anchor reference point.</summary>
    public Vector2 AnchoredPosition
    {
        get { Adopt(); return anchoredPosition; }
        set
        {
            Adopt();
            if (anchoredPosition == value) return;
            anchoredPosition = value;
            Apply(ParentRect());
        }
    }

    /// <summary>Lower-left corner relative to the lower-left anchor.</summary>
    public Vector2 OffsetMin
    {
        get => AnchoredPosition - sizeDelta * pivot;
        set
        {
            var offset = value - OffsetMin;
            anchoredPosition += offset * (Vector2.One - pivot);
            sizeDelta -= offset;
            ChangedShape();
        }
    }

    /// <summary>Upper-right corner relative to the upper-right anchor.</summary>
    public Vector2 OffsetMax
    {
        get => AnchoredPosition + sizeDelta * (Vector2.One - pivot);
        set
        {
            var offset = value - OffsetMax;
            anchoredPosition += offset * pivot;
            sizeDelta += offset;
            ChangedShape();
        }
    }

    /// <summary>The rectangle in this element's own space (origin at the pivot).</summary>
    public Rect Rect => LocalRect(Size);

    public Vector2 Size => anchorMin == anchorMax ? sizeDelta : ParentRect().Size * (anchorMax - anchorMin) + sizeDelta;

    public float Width
    {
        get => Size.X;
        set => SetSizeWithCurrentAnchors(RectAxis.Horizontal, value);
    }

    public float Height
    {
        get => Size.Y;
        set => SetSizeWithCurrentAnchors(RectAxis.Vertical, value);
    }

    /// <summary>The rectangle transform of the parent object, if it has one.</summary>
    public RectTransform? Parent => Transform.Parent?.SceneObject.GetComponent<RectTransform>();

    /// <summary>The canvas this element is drawn by: the nearest one above it, or null.</summary>
    public Canvas? Canvas
    {
        get
        {
            Canvas? found = null;
            for (var t = Transform; t is not null; t = t.Parent)
            {
                var c = t.SceneObject.GetComponent<Canvas>();
                if (c is null) continue;
                found = c;
                if (c.IsRootCanvas || c.OverrideSorting) return c;
            }
            return found;
        }
    }

    // ---- setting several values at once ---------------------------------------------------

    public void SetAnchors(Vector2 min, Vector2 max)
    {
        Adopt();
        anchorMin = min;
        anchorMax = max;
        ChangedShape();
    }

    /// <summary>Anchors, pivot, size and position in one go.</summary>
    public void Set(Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 sizeDelta, Vector2 anchoredPosition)
    {
        Adopt();
        this.anchorMin = anchorMin;
        this.anchorMax = anchorMax;
        this.pivot = pivot;
        this.sizeDelta = sizeDelta;
        this.anchoredPosition = anchoredPosition;
        ChangedShape();
    }

    /// <summary>Pins the element to one point of its parent (the anchor, also its pivot) with a size and an offset from that point.</summary>
    public void Pin(Vector2 anchor, Vector2 size, Vector2 offset = default) => Set(anchor, anchor, anchor, size, offset);

    /// <summary>Fills the parent's rectangle, inset by the given margins (left, bottom, right, top).</summary>
    public void Stretch(float left = 0, float bottom = 0, float right = 0, float top = 0) =>
        Set(Vector2.Zero, Vector2.One, pivot, new Vector2(-left - right, -bottom - top),
            new Vector2(left - (left + right) * pivot.X, bottom - (bottom + top) * pivot.Y));

    /// <summary>Sets the size along an axis, keeping the anchors.</summary>
    public void SetSizeWithCurrentAnchors(RectAxis axis, float size)
    {
        int a = (int)axis;
        var parentSize = anchorMin == anchorMax ? Vector2.Zero : ParentRect().Size;
        var d = sizeDelta;
        float stretch = a == 0 ? parentSize.X * (anchorMax.X - anchorMin.X) : parentSize.Y * (anchorMax.Y - anchorMin.Y);
        if (a == 0) d.X = size - stretch;
        else d.Y = size - stretch;
        SizeDelta = d;
    }

    /// <summary>Sets the size along an axis for a known parent rectangle (layout passes already have it).</summary>
    internal void SetSize(int axis, float size, in Rect parentRect)
    {
        var d = sizeDelta;
        if (axis == 0) d.X = size - parentRect.Width * (anchorMax.X - anchorMin.X);
        else d.Y = size - parentRect.Height * (anchorMax.Y - anchorMin.Y);
        SizeDelta = d;
    }

    /// <summary>Anchors the element to one edge of its parent at a distance, with a size along that axis.</summary>
    public void SetInsetAndSizeFromParentEdge(RectEdge edge, float inset, float size)
    {
        Adopt();
        bool vertical = edge is RectEdge.Top or RectEdge.Bottom;
        bool far = edge is RectEdge.Top or RectEdge.Right;
        float anchor = far ? 1 : 0;
        Vector2 min = anchorMin, max = anchorMax, delta = sizeDelta, position = anchoredPosition;
        if (vertical)
        {
            min.Y = max.Y = anchor;
            delta.Y = size;
            position.Y = far ? -inset - size * (1 - pivot.Y) : inset + size * pivot.Y;
        }
        else
        {
            min.X = max.X = anchor;
            delta.X = size;
            position.X = far ? -inset - size * (1 - pivot.X) : inset + size * pivot.X;
        }
        // Layout groups call this every layout: leave an element that is already in place alone.
        if (min == anchorMin && max == anchorMax && delta == sizeDelta && position == anchoredPosition) return;
        anchorMin = min;
        anchorMax = max;
        sizeDelta = delta;
        anchoredPosition = position;
        ChangedShape();
    }

    // ---- space conversions ------------------------------------------------------------------

    /// <summary>
    /// The four corners in world space: bottom left, top left, top right, bottom right. For an
    /// element of a screen canvas, world space is window pixels from the bottom left, y up.
    /// </summary>
    public void GetWorldCorners(Span<Vector3> corners)
    {
        if (corners.Length < 4) throw new ArgumentException("four corners need a span of at least 4", nameof(corners));
        var r = Rect;
        var m = Transform.LocalToWorldMatrix;
        corners[0] = Vector3.Transform(new Vector3(r.X, r.Y, 0), m);
        corners[1] = Vector3.Transform(new Vector3(r.X, r.YMax, 0), m);
        corners[2] = Vector3.Transform(new Vector3(r.XMax, r.YMax, 0), m);
        corners[3] = Vector3.Transform(new Vector3(r.XMax, r.Y, 0), m);
    }

    /// <summary>The centre of the rectangle in world space (window pixels for a screen canvas).</summary>
    public Vector2 WorldCenter
    {
        get
        {
            var c = Rect.Center;
            var p = Vector3.Transform(new Vector3(c.X, c.Y, 0), Transform.LocalToWorldMatrix);
            return new Vector2(p.X, p.Y);
        }
    }

    /// <summary>The window pixel (bottom left, y up, as touches report) at the centre of the element.</summary>
    public Vector2 ScreenCenter => WorldCenter;

    /// <summary>A world point (window pixel for a screen canvas) in this element's own space; false when the element is squashed flat.</summary>
    public bool WorldToLocal(Vector2 world, out Vector2 local)
    {
        if (!Matrix4x4.Invert(Transform.LocalToWorldMatrix, out var inverse))
        {
            local = default;
            return false;
        }
        var p = Vector3.Transform(new Vector3(world, 0), inverse);
        local = new Vector2(p.X, p.Y);
        return true;
    }

    /// <summary>A point of this element's own space in world space.</summary>
    public Vector2 LocalToWorld(Vector2 local)
    {
        var p = Vector3.Transform(new Vector3(local, 0), Transform.LocalToWorldMatrix);
        return new Vector2(p.X, p.Y);
    }

    /// <summary>True when a window pixel (bottom left, y up) lies inside the rectangle.</summary>
    public bool ContainsScreenPoint(Vector2 pixel) => WorldToLocal(pixel, out var local) && Rect.Contains(local);

    // ---- keeping the transform in step --------------------------------------------------------

    internal Rect LocalRect(Vector2 size) => new(-pivot.X * size.X, -pivot.Y * size.Y, size.X, size.Y);

    internal Vector2 SizeIn(in Rect parentRect) =>
        anchorMin == anchorMax ? sizeDelta : parentRect.Size * (anchorMax - anchorMin) + sizeDelta;

    internal bool Stretched => anchorMin != anchorMax;

    internal Rect ParentRect()
    {
        var parent = Transform.Parent;
        if (parent is null) return default;
        var prt = parent.SceneObject.GetComponent<RectTransform>();
        return prt is null ? default : prt.Rect;
    }

    private Vector2 AnchorReference(in Rect parentRect) =>
        parentRect.Min + parentRect.Size * (anchorMin + (anchorMax - anchorMin) * pivot);

    /// <summary>Takes a local position written from outside back into the anchored position.</summary>
    private void Adopt()
    {
        if (!hasWritten || owner is null) return;
        var lp = Transform.LocalPosition;
        if (lp != written) AdoptFrom(lp, ParentRect());
    }

    // Against the parent as it is now, so a position set right after a change of parent means that parent.
    private void AdoptFrom(Vector3 localPosition, in Rect parentRect)
    {
        anchoredPosition = new Vector2(localPosition.X, localPosition.Y) - AnchorReference(parentRect);
        written = localPosition;
    }

    /// <summary>Places the transform for the parent's rectangle as it is now.</summary>
    internal void Apply(in Rect parentRect)
    {
        if (owner is null) return;
        var t = Transform;
        var lp = t.LocalPosition;
        if (hasWritten && lp != written) AdoptFrom(lp, parentRect);
        var reference = AnchorReference(parentRect) + anchoredPosition;
        var target = new Vector3(reference.X, reference.Y, lp.Z);
        if (target != lp) t.LocalPosition = target;
        written = target;
        hasWritten = true;
    }

    /// <summary>Size or anchors changed: place this element and the children that hang off its rectangle.</summary>
    private void ChangedShape()
    {
        if (owner is null) return;
        Apply(ParentRect());
        ApplyChildren(Rect);
    }

    internal void ApplyChildren(in Rect rect)
    {
        var kids = Transform.Children;
        for (int i = 0; i < kids.Count; i++)
        {
            var child = kids[i].SceneObject.GetComponent<RectTransform>();
            if (child is null) continue;
            child.Apply(rect);
            if (child.Stretched) child.ApplyChildren(child.LocalRect(child.SizeIn(rect)));
        }
    }

    public override string ToString() => $"RectTransform '{Name}' {Size.X:0.#}×{Size.Y:0.#} at {anchoredPosition}";
}
