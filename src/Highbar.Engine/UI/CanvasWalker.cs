/*
 * Turns the tree under a canvas layer into draw commands and hit targets in one depth-first walk.
 * Begin sets the draw list, window size and drawing context, and must run before WalkLayer, which
 * prepares one layer's starting rectangle and state for Visit. Visit lays out an element, draws it
 * through VisitGraphics, then recurses into its children. Opacity, input switches and clip travel
 * down by value in State, so a change at one element reaches its subtree but not its siblings.
 */
using System.Numerics;
using Highbar.Engine.Core;
using Highbar.Engine.Rendering;

namespace Highbar.Engine.UI;

/// <summary>
/// One pass over a canvas's tree in drawing order: places each rectangle, runs size fitters
/// and layout groups (parents before children), combines group opacity and input switches,
/// clips by masks, records hit test targets and draws the graphics.
/// </summary>
internal sealed class CanvasWalker
{
    /// <summary>
    /// Supplied by the caller and only appended to, in drawing order, so within a layer a later
    /// entry lies above an earlier one; nothing here clears it between passes.
    /// </summary>
    private readonly List<RaycastTarget> targets;
    private readonly UIDrawContext context = new();
    private DrawList2D? list;
    private int screenWidth;
    private int screenHeight;

    public CanvasWalker(List<RaycastTarget> targets) => this.targets = targets;

    private struct State
    {
        public float Alpha;
        public bool Interactable;
        public bool Blocks;
        public bool HasClip;
        public Rect Clip; // window pixels, y up
    }

    /// <summary>
    /// With a null drawList the pass still lays out and collects hit targets but draws nothing.
    /// </summary>
    public void Begin(DrawList2D? drawList, IRenderer renderer, int width, int height)
    {
        list = drawList;
        screenWidth = width;
        screenHeight = height;
        context.Begin(drawList ?? Scratch, renderer, height);
    }

    // Stands in when nothing is drawn: graphics only draw when a list was given, so it stays empty.
    private static readonly DrawList2D Scratch = new();

    public void WalkLayer(Canvas canvas)
    {
        var state = new State { Alpha = 1, Interactable = true, Blocks = true };
        Rect parentRect = default;
        if (canvas.IsRootCanvas)
        {
            canvas.FitToScreen(screenWidth, screenHeight);
        }
        else
        {
            // The walk starts below this canvas's ancestors, so their groups, masks and rectangle
            // must be fetched instead of arriving through Visit.
            state = Inherited(canvas.Transform);
            parentRect = canvas.RectTransform.ParentRect();
        }
        context.LayoutScale = canvas.PixelsPerUnit();
        Visit(canvas.Transform, parentRect, state, layerRoot: true);
    }

    /// <summary>What the groups and masks above a nested canvas give it.</summary>
    private static State Inherited(Transform start)
    {
        var s = new State { Alpha = 1, Interactable = true, Blocks = true };
        bool groupsDone = false;
        for (var t = start.Parent; t is not null; t = t.Parent)
        {
            var so = t.SceneObject;
            var group = so.GetComponent<CanvasGroup>();
            if (group is { Enabled: true } && !groupsDone)
            {
                s.Alpha *= group.Alpha;
                s.Interactable &= group.Interactable;
                s.Blocks &= group.BlocksRaycasts;
                // Groups further up no longer count, but the climb goes on because their masks
                // still clip. With alpha 0.5 here and 0.8 above, the result is 0.5 if this group
                // ignores its parents, otherwise 0.4.
                if (group.IgnoreParentGroups) groupsDone = true;
            }
            var mask = so.GetComponent<RectMask>();
            var rt = so.GetComponent<RectTransform>();
            if (mask is { Enabled: true } && rt is not null)
            {
                var bounds = WorldBounds(t.LocalToWorldMatrix, rt.Rect);
                s.Clip = s.HasClip ? Intersect(s.Clip, bounds) : bounds;
                s.HasClip = true;
            }
        }
        return s;
    }

    private void Visit(Transform t, in Rect parentRect, State s, bool layerRoot)
    {
        var so = t.SceneObject;
        if (!so.ActiveInHierarchy) return;

        RectTransform? rt = null;
        CanvasGroup? group = null;
        RectMask? mask = null;
        LayoutGroup? layout = null;
        ContentSizeFitter? fitter = null;
        WorldAnchor? anchor = null;
        bool hasGraphic = false, hasSelectable = false;
        var comps = so.ComponentList; // the list itself: no interface call per component on the hot walk
        for (int i = 0; i < comps.Count; i++)
        {
            switch (comps[i])
            {
                case RectTransform r: rt = r; break;
                case Graphic g when g.Enabled: hasGraphic = true; break;
                case Selectable: hasSelectable = true; break;
                case CanvasGroup cg when cg.Enabled: group = cg; break;
                case RectMask m when m.Enabled: mask = m; break;
                case LayoutGroup lg when lg.Enabled: layout = lg; break;
                case ContentSizeFitter f when f.Enabled: fitter = f; break;
                case WorldAnchor w when w.Enabled: anchor = w; break;
                // layerRoot exempts the layer's own canvas, which with OverrideSorting set would
                // otherwise end its own walk here. A disabled nested canvas takes its whole
                // subtree out of the pass.
                case Canvas c when !layerRoot:
                    // A nested canvas that sorts on its own is walked as its own layer.
                    if (!c.Enabled || c.OverrideSorting) return;
                    break;
            }
        }

        Rect rect = default;
        if (rt is not null)
        {
            // Order matters: rect is read only after the fitter has run, so the layout group,
            // graphics and children work from the fitted size. Arrange comes before the children
            // are visited and apply their own rectangles.
            anchor?.Place();
            rt.Apply(parentRect);
            fitter?.Fit(rt, parentRect);
            rect = rt.LocalRect(rt.SizeIn(parentRect));
            layout?.Arrange(rect);
        }
        if (anchor is { HideWhenBehind: true, IsBehind: true }) return;

        if (group is not null)
        {
            if (group.IgnoreParentGroups)
            {
                s.Alpha = group.Alpha;
                s.Interactable = group.Interactable;
                s.Blocks = group.BlocksRaycasts;
            }
            else
            {
                s.Alpha *= group.Alpha;
                s.Interactable &= group.Interactable;
                s.Blocks &= group.BlocksRaycasts;
            }
        }

        if (rt is not null && (hasGraphic || hasSelectable || mask is not null))
        {
            var world = t.LocalToWorldMatrix;
            if (hasGraphic) VisitGraphics(comps, world, rect, s);
            if (hasSelectable)
            {
                for (int i = 0; i < comps.Count; i++)
                    if (comps[i] is Selectable sel) sel.SetGroupsAllowInteraction(s.Interactable);
            }
            // The clip narrows only after the element's own graphics were visited, so a mask cuts
            // its children and not itself.
            if (mask is not null)
            {
                var bounds = WorldBounds(world, rect);
                s.Clip = s.HasClip ? Intersect(s.Clip, bounds) : bounds;
                s.HasClip = true;
            }
        }

        bool pushed = false;
        if (mask is not null && rt is not null && list is not null)
        {
            // The pushed rectangle is already cut by the masks met above. No return lies between
            // here and PopClip, which keeps the clip stack balanced.
            list.PushClip(ToScreen(s.Clip));
            pushed = true;
        }
        var kids = t.Children;
        for (int i = 0; i < kids.Count; i++) Visit(kids[i], rect, s, layerRoot: false);
        if (pushed) list!.PopClip();
    }

    private void VisitGraphics(ObjectComponents comps, in Matrix4x4 world, in Rect rect, in State s)
    {
        bool culled = false;
        if (s.HasClip)
        {
            var bounds = WorldBounds(world, rect);
            // Bounds are axis-aligned, so a rotated element may pass though none of it shows; mere
            // edge contact counts as outside. A culled element is neither drawn nor recorded as a
            // hit target.
            culled = bounds.XMax <= s.Clip.X || bounds.X >= s.Clip.XMax || bounds.YMax <= s.Clip.Y || bounds.Y >= s.Clip.YMax;
        }
        if (culled) return;
        bool contextSet = false;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Graphic g || !g.Enabled) continue;
            if (list is not null && s.Alpha > 0)
            {
                var tint = g.Tint;
                var c = g.Color;
                var color = new Color(c.R * tint.R, c.G * tint.G, c.B * tint.B, c.A * tint.A * s.Alpha);
                // A graphic of alpha 1 in a group of alpha 0.001 is skipped here, yet can still
                // become a hit target below.
                if (color.A > 0.002f)
                {
                    context.Multiplier = new Color(tint.R, tint.G, tint.B, tint.A * s.Alpha);
                    // An element's graphics share one matrix, so it is set for the first that
                    // draws, and not at all when none does.
                    if (!contextSet)
                    {
                        context.SetElement(world);
                        contextSet = true;
                    }
                    g.Draw(context, rect, color);
                }
            }
            if (g.RaycastTarget && s.Blocks)
                targets.Add(new RaycastTarget { Graphic = g, World = world, LocalRect = rect, HasClip = s.HasClip, Clip = s.Clip });
        }
    }

    /// <summary>The axis-aligned bounds in window pixels (y up) of a rectangle of an element.</summary>
    internal static Rect WorldBounds(in Matrix4x4 world, in Rect r)
    {
        // All four corners are needed because rotation can make any of them the extreme: a 100 by
        // 100 square turned 45 degrees gets bounds about 141 wide.
        var a = Vector2.Transform(r.Min, world);
        var b = Vector2.Transform(new Vector2(r.X, r.YMax), world);
        var c = Vector2.Transform(r.Max, world);
        var d = Vector2.Transform(new Vector2(r.XMax, r.Y), world);
        var min = Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d));
        var max = Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d));
        return Rect.FromMinMax(min, max);
    }

    internal static Rect Intersect(in Rect a, in Rect b)
    {
        float x = MathF.Max(a.X, b.X), y = MathF.Max(a.Y, b.Y);
        float r = MathF.Min(a.XMax, b.XMax), top = MathF.Min(a.YMax, b.YMax);
        // Rectangles that don't meet give size zero, never negative: spans 0 to 10 and 20 to 30
        // yield x 20 and a width of -10 raised to 0.
        return new Rect(x, y, MathF.Max(0, r - x), MathF.Max(0, top - y));
    }

    /// <summary>
    /// Flips y to a top-left origin: in a window 1920 high, a rectangle from y 100 to 300 gets its
    /// top at 1620.
    /// </summary>
    private ScreenRect ToScreen(in Rect r) => new(r.X, screenHeight - r.YMax, r.Width, r.Height);
}
