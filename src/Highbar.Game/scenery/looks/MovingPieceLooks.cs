/*
 * Makes the templates and meshes for rails, wheels and slides. Rail, Wheel and Slide declare
 * deferred LookModels once and return a template that places them, so copies share the meshes;
 * Rail also hands the placed parts to a RailBuilder. The mesh methods draw in local space with
 * pens from a ModelBuilder, and asking twice for one material gives back the same pen, reset.
 * Wheels place their points through Around, while slides take their heights from BedHeight, for
 * the legs as well as the bed, so that the two meet.
 */
using System.Numerics;
using Highbar.Engine.Core;
using Highbar.Engine.Rendering;

namespace ZelkGames;

/// <summary>The looks of the pieces that move or carry the character: rails, wheels and slides.</summary>
public static class MovingPieceLooks
{
    /// <summary>How far feet reach down from a rail's ends.</summary>
    public const float FootLength = 40f;

    /// <summary>A <see cref="RailBuilder"/> template: end pieces, a unit middle piece along +z, and feet when the theme has them.</summary>
    public static Template Rail(string theme, RailLookSpec spec, ThemePalette palette)
    {
        string name = theme + ".Rail";
        var beam = LookModel.Deferred(name + ".Beam", () => Beam(name + ".Beam", spec, palette));
        // One look serves both ends. With JointShape.None it has no parts, so Place returns null
        // and both end visuals are null.
        var end = LookModel.Deferred(name + ".End", () => End(name + ".End", spec, palette));
        var foot = spec.Feet is { } feet ? LookModel.Deferred(name + ".Foot", () => Foot(name + ".Foot", spec, palette[feet])) : null;
        return new Template(name, root =>
        {
            var rail = root.AddComponent<RailBuilder>();
            rail.midVisual = beam.Place(new SceneObject("Mid", root.Transform).Transform);
            rail.startVisual = end.Place(new SceneObject("Start", root.Transform).Transform);
            rail.endVisual = end.Place(new SceneObject("End", root.Transform).Transform);
            // Without feet in the spec, startFoot and endFoot are left unset. Feet are handed over
            // as the transforms of their holders, while the visuals are renderers.
            if (foot is not null)
            {
                var a = new SceneObject("StartFoot", root.Transform);
                var b = new SceneObject("EndFoot", root.Transform);
                foot.Place(a.Transform);
                foot.Place(b.Transform);
                rail.startFoot = a.Transform;
                rail.endFoot = b.Transform;
            }
        });
    }

    private static LookModel Beam(string name, RailLookSpec spec, ThemePalette palette)
    {
        var m = new ModelBuilder(name);
        var pen = m.With(palette[spec.Beam]);
        float r = spec.BeamRadius;
        if (spec.SquareBeam) pen.Beam(Vector3.Zero, Vector3.UnitZ, r);
        else pen.Cylinder(Vector3.Zero, Vector3.UnitZ, r, 10);
        if (spec.Striped)
        {
            // Two masked stripes along the length, on the faces the camera sees.
            pen.Mask = 1f;
            // Centred at 0.72 of the radius on both x and y, about 1.02 radii from the axis, so on
            // a round beam the stripe straddles the surface and its outer part shows.
            pen.Box(new Vector3(r * 0.72f, r * 0.72f, 0.5f), new Vector3(r * 0.35f, r * 0.35f, 1f));
            pen.Box(new Vector3(r * 0.72f, -r * 0.72f, 0.5f), new Vector3(r * 0.35f, r * 0.35f, 1f));
        }
        return m.Build();
    }

    private static LookModel End(string name, RailLookSpec spec, ThemePalette palette)
    {
        var m = new ModelBuilder(name);
        var pen = m.With(palette[spec.Ends]);
        // Ends are sized from the beam so that they stand out around it: a beam radius of 0.1
        // gives s 0.3 and a ball or ring of radius 0.165.
        float s = spec.BeamRadius * 3f;
        switch (spec.EndShape)
        {
            case JointShape.Sphere: pen.Sphere(Vector3.Zero, s * 0.55f, 4, 10); break;
            case JointShape.Ring: pen.Cylinder(new Vector3(-s * 0.3f, 0f, 0f), new Vector3(s * 0.3f, 0f, 0f), s * 0.55f, 12); break;
            // The radius grows from 0.2 s at the back to 0.6 s towards +z, and both rail ends get
            // this same mesh.
            case JointShape.Cap: pen.Frustum(new Vector3(0f, 0f, -s * 0.6f), new Vector3(0f, 0f, s * 0.2f), s * 0.2f, s * 0.6f, 8); break;
            case JointShape.None: break;
            default: pen.Box(Vector3.Zero, new Vector3(s, s, s * 0.8f)); break;
        }
        return m.Build();
    }

    private static LookModel Foot(string name, RailLookSpec spec, Material material)
    {
        var m = new ModelBuilder(name);
        var pen = m.With(material);
        float r = spec.BeamRadius * 0.8f;
        pen.Cylinder(new Vector3(0f, -spec.BeamRadius, 0f), new Vector3(0f, -FootLength, 0f), r, 8, caps: false);
        return m.Build();
    }

    /// <summary>A wheel of radius 1 in the z–y plane turning about x, centred on its root; grips ride just outside the rim.</summary>
    public static Template Wheel(string theme, WheelLookSpec spec, ThemePalette palette)
    {
        var model = LookModel.Deferred(theme + ".Wheel", () => WheelModel(theme + ".Wheel", spec, palette));
        return new Template(model.Name, root => model.Place(root.Transform));
    }

    public static LookModel WheelModel(string name, WheelLookSpec spec, ThemePalette palette)
    {
        var m = new ModelBuilder(name);
        float rim = spec.Rim;
        // The rim's centre line, kept inside 1 to leave room for half its thickness: a Rim of 0.1
        // puts the outer edge at about 1.
        float radius = 0.95f;
        var rims = spec.Style == WheelStyle.Ferris ? new[] { -0.22f, 0.22f } : new[] { 0f };
        var rimPen = m.With(palette[spec.RimMaterial]);
        const int segments = 28;
        foreach (float x in rims)
        {
            for (int i = 0; i < segments; i++)
            {
                // Around gives (cos, sin), laid out here as (z, y), so step 0 points along +z and
                // a quarter turn leads to +y. The last segment ends at step 28, which wraps to
                // step 0 and closes the rim.
                var a = Around(i, segments) * radius;
                var b = Around(i + 1, segments) * radius;
                rimPen.Beam(new Vector3(x, a.Y, a.X), new Vector3(x, b.Y, b.X), rim / 2f);
            }
        }
        if (spec.Style == WheelStyle.Gear)
        {
            // Three teeth per spoke but at least 8, so six spokes give 18. A tooth starts just
            // inside the rim's centre line to leave no gap at its root; with a Rim of 0.1 it runs
            // from 0.93 to 1.11.
            int teeth = Math.Max(8, spec.Spokes * 3);
            for (int i = 0; i < teeth; i++)
            {
                var d = Around(i, teeth);
                rimPen.Beam(new Vector3(0f, d.Y, d.X) * (radius - rim * 0.2f), new Vector3(0f, d.Y, d.X) * (radius + rim * 1.6f), rim * 0.7f);
            }
        }
        var spokePen = m.With(palette[spec.SpokeMaterial]);
        // A Ring has no spokes. If nothing else draws with the spoke material, its pen stays empty
        // and ModelBuilder.Build drops the part.
        int spokes = spec.Style == WheelStyle.Ring ? 0 : spec.Spokes;
        foreach (float x in rims)
        {
            for (int i = 0; i < spokes; i++)
            {
                var d = Around(i, spokes);
                var tip = new Vector3(x, d.Y, d.X) * radius;
                // The multiplication scaled x too, which would pull a Ferris spoke from 0.22 in to
                // 0.209, out of its rim's plane, so x is put back.
                tip.X = x;
                spokePen.Beam(new Vector3(x, 0f, 0f), tip, rim * 0.28f);
                if (spec.Style == WheelStyle.Snowflake)
                {
                    // Two branches on each spoke, swept toward the rim.
                    foreach (float f in new[] { 0.45f, 0.72f })
                    {
                        var at = tip * f;
                        at.X = x;
                        // Perpendicular to the spoke within the wheel's plane. Added to the
                        // outward part it gives a branch leaning about 54 degrees off the spoke;
                        // the outer pair ends near radius 0.87, short of the rim.
                        var side = new Vector3(0f, d.X, -d.Y) * 0.22f;
                        var outward = new Vector3(0f, d.Y, d.X) * 0.16f;
                        spokePen.Beam(at, at + side + outward, rim * 0.22f);
                        spokePen.Beam(at, at - side + outward, rim * 0.22f);
                    }
                }
            }
        }
        if (spec.Style == WheelStyle.Ferris)
        {
            for (int i = 0; i < spokes; i++)
            {
                var d = Around(i, spokes) * radius;
                spokePen.Beam(new Vector3(-0.22f, d.Y, d.X), new Vector3(0.22f, d.Y, d.X), rim * 0.25f);
            }
        }
        var hub = m.With(palette[spec.HubMaterial]);
        hub.Cylinder(new Vector3(-0.32f, 0f, 0f), new Vector3(0.32f, 0f, 0f), 0.16f, 10);
        // The thinner axle reaches 0.04 past the hub at each end, so its darker shade shows there.
        hub.Paint(0.8f).Cylinder(new Vector3(-0.36f, 0f, 0f), new Vector3(0.36f, 0f, 0f), 0.07f, 8);
        return m.Build();
    }

    /// <summary>The slide from its top at the origin, forward and down, easing to a level run-out; supports reach down out of sight.</summary>
    public static Template Slide(string theme, SlideLookSpec spec, ThemePalette palette)
    {
        var model = LookModel.Deferred(theme + ".Slide", () => SlideModel(theme + ".Slide", spec, palette));
        return new Template(model.Name, root => model.Place(root.Transform));
    }

    /// <summary>Height of the slide's bed at a distance along it (0 at the top, −drop at the end of the curve).</summary>
    public static float BedHeight(SlideLookSpec spec, float z)
    {
        // The curve takes the first 80% of the length, steepest at the top, and the rest is level.
        // With Length 10 and Drop 4, z 4 gives t 0.5 and a height of -3; from z 8 on it is -4.
        // Length must be above zero.
        float t = Math.Clamp(z / (spec.Length * 0.8f), 0f, 1f);
        return -spec.Drop * (1f - (1f - t) * (1f - t));
    }

    public static LookModel SlideModel(string name, SlideLookSpec spec, ThemePalette palette)
    {
        var m = new ModelBuilder(name);
        // If Surface and Sides give the same material, bed and sides are one pen, and a shade
        // painted on the bed also colours the sides drawn after it.
        var bed = m.With(palette[spec.Surface]);
        var sides = m.With(palette[spec.Sides]);
        const int steps = 14;
        float w = spec.Width / 2f;
        for (int i = 0; i < steps; i++)
        {
            // A step's end uses the same expression as the next one's start, so the 14 straight
            // pieces meet without gaps.
            float z0 = spec.Length * i / steps, z1 = spec.Length * (i + 1) / steps;
            float y0 = BedHeight(spec, z0), y1 = BedHeight(spec, z1);
            var a = new Vector3(0f, y0, z0);
            var b = new Vector3(0f, y1, z1);
            switch (spec.Style)
            {
                case SlideStyle.Tube:
                    const int arc = 7;
                    for (int k = 0; k < arc; k++)
                    {
                        float t0 = MathF.PI * k / arc, t1 = MathF.PI * (k + 1) / arc;
                        // Points on the lower half of a circle of radius w, from (-w, w) by way of
                        // (0, 0) to (w, w): the circle touches the bed line at its lowest and its
                        // edges stand w above it.
                        var o0 = new Vector3(-MathF.Cos(t0) * w, -MathF.Sin(t0) * w + w, 0f);
                        var o1 = new Vector3(-MathF.Cos(t1) * w, -MathF.Sin(t1) * w + w, 0f);
                        bed.Paint(k % 2 == 0 ? 1f : 0.9f);
                        // Both faces, so the pipe reads from inside and out.
                        var inner = (a + b) / 2f + new Vector3(0f, w * 1.2f, 0f);
                        bed.Quad(a + o0, a + o1, b + o1, b + o0, inner + new Vector3(0f, -w * 3f, 0f));
                        bed.Quad(a + o0, a + o1, b + o1, b + o0, inner);
                    }
                    sides.Beam(a + new Vector3(-w, w, 0f), b + new Vector3(-w, w, 0f), 0.06f);
                    sides.Beam(a + new Vector3(w, w, 0f), b + new Vector3(w, w, 0f), 0.06f);
                    break;
                case SlideStyle.Plank:
                    bed.Paint(i % 2 == 0 ? 1f : 0.94f);
                    Slab(bed, a, b, w, 0.12f);
                    sides.Beam(a + new Vector3(-w, 0.45f, 0f), b + new Vector3(-w, 0.45f, 0f), 0.05f);
                    sides.Beam(a + new Vector3(w, 0.45f, 0f), b + new Vector3(w, 0.45f, 0f), 0.05f);
                    // Posts stand at the start of steps 0, 3, 6, 9 and 12, joining the bed to the
                    // handrails.
                    if (i % 3 == 0)
                        foreach (float x in new[] { -w, w }) sides.Beam(a + new Vector3(x, 0f, 0f), a + new Vector3(x, 0.45f, 0f), 0.04f);
                    break;
                default:
                    Slab(bed, a, b, w, 0.14f);
                    // Centred 0.06 outside the bed with a half-width of 0.06, so the inner face
                    // touches the bed's edge. Slab measures down from its top line, so 0.28 of the
                    // board stands above the bed and 0.28 hangs below.
                    Slab(sides, a + new Vector3(-w - 0.06f, 0.28f, 0f), b + new Vector3(-w - 0.06f, 0.28f, 0f), 0.06f, 0.56f);
                    Slab(sides, a + new Vector3(w + 0.06f, 0.28f, 0f), b + new Vector3(w + 0.06f, 0.28f, 0f), 0.06f, 0.56f);
                    break;
            }
        }
        if (spec.Supports is { } supports)
        {
            var legs = m.With(palette[supports]);
            // Legs stand at 0.25, 0.6 and 0.95 of the length. The step is a share of Length, which
            // must be above zero for the loop to end.
            for (float z = spec.Length * 0.25f; z <= spec.Length; z += spec.Length * 0.35f)
            {
                // Starting 0.1 down hides the leg's top inside a bed built by Slab, which is 0.12
                // or 0.14 thick.
                float y = BedHeight(spec, z) - 0.1f;
                foreach (float x in new[] { -w * 0.7f, w * 0.7f })
                    legs.Cylinder(new Vector3(x, y, z), new Vector3(x, y - 40f, z), 0.08f, 6, caps: false);
            }
        }
        return m.Build();
    }

    /// <summary>A slab from a to b (both on its top's centre line), half-width w and thickness t.</summary>
    private static void Slab(ShapePen pen, Vector3 a, Vector3 b, float w, float t)
    {
        var dx = new Vector3(w, 0f, 0f);
        var dy = new Vector3(0f, t, 0f);
        // The solid's centre tells each quad which side is inside; top and bottom list their
        // corners in the same order yet face opposite ways. Thickness is taken straight down, not
        // square to the slope, so end faces are vertical and neighbouring steps meet flush.
        var inside = (a + b) / 2f - dy / 2f;
        pen.Quad(a - dx, a + dx, b + dx, b - dx, inside);
        pen.Quad(a - dx - dy, a + dx - dy, b + dx - dy, b - dx - dy, inside);
        pen.Quad(a + dx, b + dx, b + dx - dy, a + dx - dy, inside);
        pen.Quad(a - dx, b - dx, b - dx - dy, a - dx - dy, inside);
        pen.Quad(a - dx, a + dx, a + dx - dy, a - dx - dy, inside);
        pen.Quad(b - dx, b + dx, b + dx - dy, b - dx - dy, inside);
    }

    private static Vector2 Around(int i, int n)
    {
        // Max(1, n) avoids dividing by zero, and the remainder brings i = n back to exactly the
        // first point.
        float a = MathF.Tau * (i % Math.Max(1, n)) / Math.Max(1, n);
        return new Vector2(MathF.Cos(a), MathF.Sin(a));
    }
}
