using System.Numerics;
using Highbar.Engine.Core;

namespace Highbar.Engine.UI;

/// <summary>Space inside a layout group's rectangle, interface units.</summary>
public readonly record struct Padding(float Left, float Right, float Top, float Bottom)
{
    public Padding(float all) : this(all, all, all, all) { }

    public float Horizontal => Left + Right;
    public float Vertical => Top + Bottom;
}

/// <summary>Overrides the sizes a layout group reads for this element; negative values are unset.</summary>
public sealed class LayoutElement : Component
{
    /// <summary>Layout groups skip this element (it keeps its own place).</summary>
    public bool IgnoreLayout { get; set; }
    public float MinWidth { get; set; } = -1;
    public float MinHeight { get; set; } = -1;
    public float PreferredWidth { get; set; } = -1;
    public float PreferredHeight { get; set; } = -1;
    /// <summary>Share of the space left over that this element takes (0 none).</summary>
    public float FlexibleWidth { get; set; } = -1;
    public float FlexibleHeight { get; set; } = -1;

    internal float Min(int axis) => axis == 0 ? MinWidth : MinHeight;
    internal float Preferred(int axis) => axis == 0 ? PreferredWidth : PreferredHeight;
    internal float Flexible(int axis) => axis == 0 ? FlexibleWidth : FlexibleHeight;
}

/// <summary>
/// The sizes an element offers a layout: minimum, preferred and flexible, along an axis
/// (0 horizontal, 1 vertical). A layout element's set values win; otherwise the largest of
/// what its graphics (text, sprite images) and its own layout group ask for.
/// </summary>
public static class LayoutUtility
{
    public static float GetMinSize(RectTransform rect, int axis) => Get(rect, axis, 0);

    public static float GetPreferredSize(RectTransform rect, int axis) => MathF.Max(GetMinSize(rect, axis), Get(rect, axis, 1));

    public static float GetFlexibleSize(RectTransform rect, int axis) => Get(rect, axis, 2);

    /// <summary>
    /// The minimum, preferred and flexible sizes at once, as the three lookups give them: one look
    /// at each component and one pass of its layout group instead of one for each size.
    /// </summary>
    internal static void GetSizes(RectTransform rect, int axis, out float min, out float preferred, out float flexible)
    {
        var comps = rect.SceneObject.Components;
        float minValue = 0, preferredValue = 0, flexibleValue = 0;
        // A layout element's set value is the answer for that size: later components do not count.
        bool minSet = false, preferredSet = false, flexibleSet = false;
        for (int i = 0; i < comps.Count && !(minSet && preferredSet && flexibleSet); i++)
        {
            switch (comps[i])
            {
                case LayoutElement e when e.Enabled:
                    if (!minSet && e.Min(axis) >= 0) { minValue = e.Min(axis); minSet = true; }
                    if (!preferredSet && e.Preferred(axis) >= 0) { preferredValue = e.Preferred(axis); preferredSet = true; }
                    if (!flexibleSet && e.Flexible(axis) >= 0) { flexibleValue = e.Flexible(axis); flexibleSet = true; }
                    break;
                case LayoutGroup g when g.Enabled:
                    g.Sizes(axis, out float groupMin, out float groupPreferred, out float groupFlexible);
                    if (!minSet) minValue = MathF.Max(minValue, groupMin);
                    if (!preferredSet) preferredValue = MathF.Max(preferredValue, groupPreferred);
                    if (!flexibleSet) flexibleValue = MathF.Max(flexibleValue, groupFlexible);
                    break;
                case Graphic g when g.Enabled && !preferredSet:
                {
                    var p = g.PreferredSize;
                    preferredValue = MathF.Max(preferredValue, axis == 0 ? p.X : p.Y);
                    break;
                }
            }
        }
        min = minValue;
        preferred = MathF.Max(minValue, preferredValue);
        flexible = flexibleValue;
    }

    public static bool IsIgnored(RectTransform rect)
    {
        var e = rect.GetComponent<LayoutElement>();
        return e is { Enabled: true, IgnoreLayout: true };
    }

    /// <summary>kind: 0 minimum, 1 preferred, 2 flexible.</summary>
    private static float Get(RectTransform rect, int axis, int kind)
    {
        var comps = rect.SceneObject.Components;
        float value = 0;
        for (int i = 0; i < comps.Count; i++)
        {
            switch (comps[i])
            {
                case LayoutElement e when e.Enabled:
                {
                    float v = kind switch { 0 => e.Min(axis), 1 => e.Preferred(axis), _ => e.Flexible(axis) };
                    if (v >= 0) return v;
                    break;
                }
                case LayoutGroup g when g.Enabled:
                    value = MathF.Max(value, kind switch { 0 => g.MinSize(axis), 1 => g.PreferredSize(axis), _ => g.FlexibleSize(axis) });
                    break;
                case Graphic g when g.Enabled && kind == 1:
                {
                    var p = g.PreferredSize;
                    value = MathF.Max(value, axis == 0 ? p.X : p.Y);
                    break;
                }
            }
        }
        return value;
    }
}

/// <summary>
/// Places the active children of its element (those with rectangles, not ignored) each
/// layout: anchored to the top-left, at positions and, when it controls them, sizes worked
/// out from the children's layout sizes. It also reports the size it needs, for a
/// <see cref="ContentSizeFitter"/> or an outer group.
/// </summary>
public abstract class LayoutGroup : Component
{
    private readonly List<RectTransform> children = new();

    public Padding Padding { get; set; }

    /// <summary>Where the children sit when they do not fill the space.</summary>
    public Alignment ChildAlignment { get; set; } = Alignment.UpperLeft;

    protected List<RectTransform> Children => children;

    internal abstract float MinSize(int axis);
    internal abstract float PreferredSize(int axis);
    internal abstract float FlexibleSize(int axis);

    /// <summary>The three sizes of <see cref="MinSize"/>, <see cref="PreferredSize"/> and <see cref="FlexibleSize"/> together.</summary>
    internal virtual void Sizes(int axis, out float min, out float preferred, out float flexible)
    {
        min = MinSize(axis);
        preferred = PreferredSize(axis);
        flexible = FlexibleSize(axis);
    }
    internal abstract void ArrangeAxis(int axis, in Rect rect);

    internal void Arrange(in Rect rect)
    {
        ArrangeAxis(0, rect);
        ArrangeAxis(1, rect);
    }

    /// <summary>Collects the children the group lays out, in sibling order.</summary>
    protected void GatherChildren()
    {
        children.Clear();
        var kids = Transform.Children;
        for (int i = 0; i < kids.Count; i++)
        {
            var so = kids[i].SceneObject;
            if (!so.ActiveSelf) continue;
            var rt = so.GetComponent<RectTransform>();
            if (rt is null || LayoutUtility.IsIgnored(rt)) continue;
            children.Add(rt);
        }
    }

    protected float Alignment01(int axis) => axis == 0 ? ChildAlignment.Horizontal() : ChildAlignment.FromTop();

    /// <summary>Inset from the start edge (left, or top) for content of a size, by the alignment.</summary>
    protected float StartOffset(int axis, in Rect rect, float required)
    {
        float available = axis == 0 ? rect.Width : rect.Height;
        float padded = required + (axis == 0 ? Padding.Horizontal : Padding.Vertical);
        float start = axis == 0 ? Padding.Left : Padding.Top;
        return start + (available - padded) * Alignment01(axis);
    }

    /// <summary>Puts a child at an inset from the left (axis 0) or top (axis 1), optionally sizing it.</summary>
    protected static void Place(RectTransform child, int axis, float inset, float size) =>
        child.SetInsetAndSizeFromParentEdge(axis == 0 ? RectEdge.Left : RectEdge.Top, inset, size);

    /// <summary>
    /// The size a child keeps when the group does not size it: the one its own size fitter is
    /// about to give it (it fits when it is visited, after this group has placed it), else its rectangle's.
    /// </summary>
    protected static float CurrentSize(RectTransform child, int axis)
    {
        var fitter = child.GetComponent<ContentSizeFitter>();
        var mode = fitter is { Enabled: true } ? fitter.Mode(axis) : FitMode.Unconstrained;
        if (mode == FitMode.Unconstrained) return axis == 0 ? child.Rect.Width : child.Rect.Height;
        LayoutUtility.GetSizes(child, axis, out float min, out float preferred, out _);
        return mode == FitMode.MinSize ? min : preferred;
    }
}

/// <summary>Children in a row (or a column): the shared code of the horizontal and vertical groups.</summary>
public abstract class LinearLayoutGroup : LayoutGroup
{
    private readonly bool vertical;

    protected LinearLayoutGroup(bool vertical) => this.vertical = vertical;

    public float Spacing { get; set; }

    /// <summary>The group sets the children's widths from their layout sizes.</summary>
    public bool ControlChildWidth { get; set; }
    public bool ControlChildHeight { get; set; }

    /// <summary>Children share space left over (as if each were flexible).</summary>
    public bool ChildForceExpandWidth { get; set; }
    public bool ChildForceExpandHeight { get; set; }

    /// <summary>Lay the children out last to first.</summary>
    public bool ReverseArrangement { get; set; }

    private bool Controls(int axis) => axis == 0 ? ControlChildWidth : ControlChildHeight;
    private bool Expands(int axis) => axis == 0 ? ChildForceExpandWidth : ChildForceExpandHeight;
    private bool Across(int axis) => vertical ^ (axis == 1);
    private float PaddingOn(int axis) => axis == 0 ? Padding.Horizontal : Padding.Vertical;

    private void ChildSizes(RectTransform child, int axis, out float min, out float preferred, out float flexible)
    {
        if (!Controls(axis))
        {
            min = CurrentSize(child, axis);
            preferred = min;
            flexible = 0;
        }
        else
        {
            LayoutUtility.GetSizes(child, axis, out min, out preferred, out flexible);
        }
        if (Expands(axis)) flexible = MathF.Max(flexible, 1);
    }

    private void Totals(int axis, out float min, out float preferred, out float flexible)
    {
        GatherChildren();
        float padding = PaddingOn(axis);
        bool across = Across(axis);
        min = preferred = flexible = 0;
        var kids = Children;
        for (int i = 0; i < kids.Count; i++)
        {
            ChildSizes(kids[i], axis, out float cMin, out float cPref, out float cFlex);
            if (across)
            {
                min = MathF.Max(min, cMin);
                preferred = MathF.Max(preferred, cPref);
                flexible = MathF.Max(flexible, cFlex);
            }
            else
            {
                min += cMin + (i > 0 ? Spacing : 0);
                preferred += cPref + (i > 0 ? Spacing : 0);
                flexible += cFlex;
            }
        }
        min += padding;
        preferred = MathF.Max(min, preferred + padding);
    }

    internal override void Sizes(int axis, out float min, out float preferred, out float flexible) =>
        Totals(axis, out min, out preferred, out flexible);

    internal override float MinSize(int axis)
    {
        Totals(axis, out float min, out _, out _);
        return min;
    }

    internal override float PreferredSize(int axis)
    {
        Totals(axis, out _, out float preferred, out _);
        return preferred;
    }

    internal override float FlexibleSize(int axis)
    {
        Totals(axis, out _, out _, out float flexible);
        return flexible;
    }

    internal override void ArrangeAxis(int axis, in Rect rect)
    {
        Totals(axis, out float totalMin, out float totalPreferred, out float totalFlexible);
        var kids = Children;
        float size = axis == 0 ? rect.Width : rect.Height;
        float alignment = Alignment01(axis);
        if (Across(axis))
        {
            float inner = size - PaddingOn(axis);
            for (int n = 0; n < kids.Count; n++)
            {
                var child = kids[n];
                ChildSizes(child, axis, out float min, out float preferred, out float flexible);
                float space = Math.Clamp(inner, min, flexible > 0 ? size : preferred);
                float start = StartOffset(axis, rect, space);
                if (Controls(axis)) Place(child, axis, start, space);
                else Place(child, axis, start + (space - CurrentSize(child, axis)) * alignment, CurrentSize(child, axis));
            }
            return;
        }

        float pos = axis == 0 ? Padding.Left : Padding.Top;
        float perFlexible = 0;
        float surplus = size - totalPreferred;
        if (surplus > 0)
        {
            if (totalFlexible == 0) pos = StartOffset(axis, rect, totalPreferred - PaddingOn(axis));
            else perFlexible = surplus / totalFlexible;
        }
        float squeeze = totalMin != totalPreferred ? Math.Clamp((size - totalMin) / (totalPreferred - totalMin), 0, 1) : 0;
        for (int n = 0; n < kids.Count; n++)
        {
            var child = kids[ReverseArrangement ? kids.Count - 1 - n : n];
            ChildSizes(child, axis, out float min, out float preferred, out float flexible);
            float childSize = min + (preferred - min) * squeeze + flexible * perFlexible;
            if (Controls(axis)) Place(child, axis, pos, childSize);
            else Place(child, axis, pos + (childSize - CurrentSize(child, axis)) * alignment, CurrentSize(child, axis));
            pos += childSize + Spacing;
        }
    }
}

public sealed class HorizontalLayoutGroup : LinearLayoutGroup
{
    public HorizontalLayoutGroup() : base(vertical: false) { }
}

public sealed class VerticalLayoutGroup : LinearLayoutGroup
{
    public VerticalLayoutGroup() : base(vertical: true) { }
}

public enum GridCorner { UpperLeft, UpperRight, LowerLeft, LowerRight }

public enum GridAxis { Horizontal, Vertical }

public enum GridConstraint { Flexible, FixedColumnCount, FixedRowCount }

/// <summary>Children in cells of one size, filled along rows (or columns) from a corner.</summary>
public sealed class GridLayoutGroup : LayoutGroup
{
    private int constraintCount = 2;

    public Vector2 CellSize { get; set; } = new(100, 100);
    public Vector2 Spacing { get; set; }
    public GridCorner StartCorner { get; set; }
    public GridAxis StartAxis { get; set; }
    public GridConstraint Constraint { get; set; }

    public int ConstraintCount
    {
        get => constraintCount;
        set => constraintCount = Math.Max(1, value);
    }

    private int Columns(float width, int count)
    {
        return Constraint switch
        {
            GridConstraint.FixedColumnCount => constraintCount,
            GridConstraint.FixedRowCount => Math.Max(1, (count + constraintCount - 1) / constraintCount),
            _ => Math.Max(1, (int)MathF.Floor((width - Padding.Horizontal + Spacing.X + 0.001f) / (CellSize.X + Spacing.X))),
        };
    }

    private int Rows(float width, int count)
    {
        if (Constraint == GridConstraint.FixedRowCount) return constraintCount;
        int columns = Columns(width, count);
        return Math.Max(1, (count + columns - 1) / columns);
    }

    internal override float MinSize(int axis)
    {
        GatherChildren();
        int count = Children.Count;
        if (axis == 0)
        {
            int columns = Constraint == GridConstraint.Flexible ? 1 : Columns(0, count);
            return Padding.Horizontal + CellSize.X * columns + Spacing.X * (columns - 1);
        }
        return PreferredSize(1);
    }

    internal override float PreferredSize(int axis)
    {
        GatherChildren();
        int count = Children.Count;
        if (axis == 0)
        {
            int columns = Constraint == GridConstraint.Flexible ? Math.Max(1, (int)MathF.Ceiling(MathF.Sqrt(count))) : Columns(0, count);
            return Padding.Horizontal + CellSize.X * columns + Spacing.X * (columns - 1);
        }
        int rows = Rows(OwnRect().Rect.Width, count);
        return Padding.Vertical + CellSize.Y * rows + Spacing.Y * (rows - 1);
    }

    internal override float FlexibleSize(int axis) => 0;

    private RectTransform OwnRect() => GetComponent<RectTransform>() ?? SceneObject.AddComponent<RectTransform>();

    internal override void ArrangeAxis(int axis, in Rect rect)
    {
        if (axis == 0) return; // both axes are placed together, once the width is known
        GatherChildren();
        var kids = Children;
        int count = kids.Count;
        if (count == 0) return;
        int columns = Columns(rect.Width, count), rows = Rows(rect.Width, count);
        int perMainAxis;
        int usedColumns, usedRows;
        if (StartAxis == GridAxis.Horizontal)
        {
            perMainAxis = columns;
            usedColumns = Math.Clamp(columns, 1, count);
            usedRows = Math.Clamp(rows, 1, (count + perMainAxis - 1) / perMainAxis);
        }
        else
        {
            perMainAxis = rows;
            usedRows = Math.Clamp(rows, 1, count);
            usedColumns = Math.Clamp(columns, 1, (count + perMainAxis - 1) / perMainAxis);
        }
        float requiredX = usedColumns * CellSize.X + (usedColumns - 1) * Spacing.X;
        float requiredY = usedRows * CellSize.Y + (usedRows - 1) * Spacing.Y;
        float startX = StartOffset(0, rect, requiredX), startY = StartOffset(1, rect, requiredY);
        bool fromRight = StartCorner is GridCorner.UpperRight or GridCorner.LowerRight;
        bool fromBottom = StartCorner is GridCorner.LowerLeft or GridCorner.LowerRight;
        for (int i = 0; i < count; i++)
        {
            int x, y;
            if (StartAxis == GridAxis.Horizontal)
            {
                x = i % perMainAxis;
                y = i / perMainAxis;
            }
            else
            {
                x = i / perMainAxis;
                y = i % perMainAxis;
            }
            if (fromRight) x = usedColumns - 1 - x;
            if (fromBottom) y = usedRows - 1 - y;
            Place(kids[i], 0, startX + (CellSize.X + Spacing.X) * x, CellSize.X);
            Place(kids[i], 1, startY + (CellSize.Y + Spacing.Y) * y, CellSize.Y);
        }
    }
}

public enum FitMode { Unconstrained, MinSize, PreferredSize }

/// <summary>Sizes its element to what the element's layout sizes ask for (a list growing with its items).</summary>
public sealed class ContentSizeFitter : Component
{
    public FitMode HorizontalFit { get; set; }
    public FitMode VerticalFit { get; set; }

    internal FitMode Mode(int axis) => axis == 0 ? HorizontalFit : VerticalFit;

    internal void Fit(RectTransform rect, in Rect parentRect)
    {
        FitAxis(rect, 0, HorizontalFit, parentRect);
        FitAxis(rect, 1, VerticalFit, parentRect);
    }

    private static void FitAxis(RectTransform rect, int axis, FitMode mode, in Rect parentRect)
    {
        if (mode == FitMode.Unconstrained) return;
        LayoutUtility.GetSizes(rect, axis, out float min, out float preferred, out _);
        rect.SetSize(axis, mode == FitMode.MinSize ? min : preferred, parentRect);
    }
}
