/*
 * Builds a theme's start and finish platforms. Start and Finish differ in the z range they ask for
 * and in the confetti that Finish adds; both defer to Model, which wraps the range in a Footprint
 * and picks one drawing method by style. Those methods treat y 0 as the surface to stand on and
 * build mostly downwards from it. Count, Spacing and Thickness mean different things from style to
 * style, a band's distance in one and a section's height in another, so read the style's method
 * before changing a spec.
 */
using System.Numerics;
using Highbar.Engine.Core;
using Highbar.Engine.Rendering;

namespace ZelkGames;

/// <summary>
/// The start and finish platform looks of a theme. Every style keeps the pieces' footprint: top at
/// the origin, <see cref="PieceLookTemplates.PlatformWidth"/> across, reaching
/// <see cref="PieceLookTemplates.PlatformDepth"/> down, from the piece's back edge to its front edge.
/// </summary>
public static class PlatformLooks
{
    private const float Width = PieceLookTemplates.PlatformWidth;
    private const float Depth = PieceLookTemplates.PlatformDepth;

    public static Template Start(string theme, PlatformLookSpec spec, ThemePalette palette)
    {
        var model = LookModel.Deferred(theme + ".StartPlatform", () => Model(theme + ".StartPlatform", spec, palette, StartPlatformTemplate.Back, StartPlatformTemplate.Front));
        return new Template(model.Name, root => model.Place(root.Transform));
    }

    public static Template Finish(string theme, PlatformLookSpec spec, ThemePalette palette)
    {
        var model = LookModel.Deferred(theme + ".EndPlatform", () => Model(theme + ".EndPlatform", spec, palette, 0f, FinishPlatformTemplate.LookLength));
        return new Template(model.Name, root =>
        {
            var look = root.AddComponent<FinishPlatformVisualHandler>();
            model.Place(root.Transform);
            var confetti = new SceneObject("FinishConfetti", root.Transform);
            LevelEffects.Confetti(confetti.Transform, new Vector3(1.2f, 0.3f, 1f));
            LevelEffects.Confetti(confetti.Transform, new Vector3(-1.2f, 0.3f, 1f));
            // This system emits nothing itself: it does not play when enabled and its rate is
            // zero. It sits on the parent of the two confetti effects and is the one the handler
            // receives.
            var trigger = confetti.AddComponent<ParticleSystem>();
            trigger.PlayOnEnable = false;
            trigger.RateOverTime = 0;
            trigger.MaxParticles = 1;
            look.finishConfetti = trigger;
        });
    }

    public static LookModel Model(string name, PlatformLookSpec spec, ThemePalette palette, float back, float front)
    {
        var m = new ModelBuilder(name);
        var shape = new Footprint(back, front, spec);
        switch (spec.Style)
        {
            case PlatformStyle.Pier: Pier(m, spec, palette, shape); break;
            case PlatformStyle.Rooftop: Rooftop(m, spec, palette, shape); break;
            case PlatformStyle.VaultBox: VaultBox(m, spec, palette, shape); break;
            case PlatformStyle.Snowcap: Snowcap(m, spec, palette, shape); break;
            case PlatformStyle.Neon: Neon(m, spec, palette, shape); break;
            default: Block(m, spec, palette, shape); break;
        }
        return m.Build();
    }

    /// <summary>
    /// The z range to fill, in the root's space. Front must lie ahead of Back, since box lengths
    /// come from their difference.
    /// </summary>
    private readonly record struct Footprint(float Back, float Front, PlatformLookSpec Spec)
    {
        public float Length => Front - Back;
        public float Middle => (Front + Back) / 2f;
    }

    private static void Block(ModelBuilder m, PlatformLookSpec spec, ThemePalette palette, Footprint f)
    {
        m.With(palette[spec.Body]).Box(new Vector3(0f, -Depth / 2, f.Middle), new Vector3(Width, Depth, f.Length), topMask: 1f);
        var trim = m.With(palette[spec.Trim]);
        // The lip stands 0.03 above the top and 0.03 past each side, while its front stays flush
        // with the platform's front edge.
        trim.Box(new Vector3(0f, -0.12f, f.Front - 0.15f), new Vector3(Width + 0.06f, 0.3f, 0.3f));
        // Bands down the block (strata of rock, courses of a wall), as many as the look asks.
        for (int i = 0; i < Math.Max(1, spec.Count); i++)
        {
            // Heights alternate between 0.18 and 0.32. On the next line the shift and the added
            // width cancel on the -x side, which stays 0.02 out, while the +x side steps through
            // 0.02, 0.06 and 0.10 as i % 3 goes 0, 1, 2.
            float h = i % 2 == 0 ? 0.18f : 0.32f;
            trim.Paint(i % 2 == 0 ? 0.9f : 0.8f).Box(new Vector3(0.02f * (i % 3), -1.1f - i * spec.Spacing, f.Middle), new Vector3(Width + 0.04f + 0.04f * (i % 3), h, f.Length + 0.04f + 0.04f * (i % 3)));
        }
    }

    private static void Pier(ModelBuilder m, PlatformLookSpec spec, ThemePalette palette, Footprint f)
    {
        float t = spec.Thickness;
        var deck = m.With(palette[spec.Body]);
        // Planks across the course, alternating shade, their tops masked.
        int planks = Math.Max(2, (int)MathF.Round(f.Length / 0.5f));
        // Planks are fitted to the length, so none is cut short: 4.2 gives 8 planks of 0.525. Each
        // is drawn at 0.94 of its share, which leaves a gap of about 0.03.
        float plank = f.Length / planks;
        for (int i = 0; i < planks; i++)
        {
            deck.Paint(i % 2 == 0 ? 1f : 0.9f);
            deck.Box(new Vector3(0f, -t / 2, f.Back + plank * (i + 0.5f)), new Vector3(Width + 0.4f, t, plank * 0.94f), topMask: 1f);
        }
        var piles = m.With(palette[spec.Accent]);
        float x = Width / 2f - 0.15f;
        // This style has no solid body; the piles carry the deck down to Depth. Spacing is the
        // step between their rows and must be above zero for the loop to end.
        for (float z = f.Back + 0.45f; z <= f.Front - 0.3f; z += spec.Spacing)
        {
            foreach (float side in new[] { -1f, 1f })
                piles.Cylinder(new Vector3(side * x, -t, z), new Vector3(side * x, -Depth, z), 0.22f, 8);
            piles.Paint(0.85f).Box(new Vector3(0f, -t - 0.2f, z), new Vector3(Width, 0.3f, 0.25f));
            // Back to full shade, or the next row's piles would take the crossbeam's 0.85.
            piles.Paint();
        }
        var detail = m.With(palette[spec.Detail]);
        foreach (float side in new[] { -1f, 1f })
        {
            // The ball's centre at 0.48 is just above the post's top at 0.45, so with a radius of
            // 0.2 it covers the end.
            var at = new Vector3(side * (Width / 2f - 0.25f), 0f, f.Front - 0.35f);
            detail.Cylinder(at, at + new Vector3(0f, 0.45f, 0f), 0.16f, 8);
            detail.Sphere(at + new Vector3(0f, 0.48f, 0f), 0.2f, 3, 8);
        }
    }

    private static void Rooftop(ModelBuilder m, PlatformLookSpec spec, ThemePalette palette, Footprint f)
    {
        var body = m.With(palette[spec.Body]);
        // The building reaches 0.6 past the platform's width on each side and 0.5 past each end;
        // the windows and parapet below rely on the same margins.
        body.Box(new Vector3(0f, -Depth / 2, f.Middle), new Vector3(Width + 1.2f, Depth, f.Length + 1f), topMask: 1f);
        // Rows of windows on the faces the camera sees.
        body.Paint(0.42f);
        // Nine rows, from -1.6 to -13.6. Window centres lie 0.01 outside the wall, so the 0.05
        // thick boxes stand 0.035 out of it.
        for (float y = -1.6f; y > -14f; y -= 1.5f)
        {
            for (float z = f.Back + 0.2f; z < f.Front + 0.2f; z += 1.1f)
                body.Box(new Vector3(Width / 2f + 0.61f, y, z), new Vector3(0.05f, 0.8f, 0.6f));
            for (float x = -Width / 2f; x < Width / 2f + 0.3f; x += 1.1f)
                body.Box(new Vector3(x, y, f.Front + 0.51f), new Vector3(0.6f, 0.8f, 0.05f));
        }
        var trim = m.With(palette[spec.Trim]);
        float h = spec.Thickness;
        float halfW = Width / 2f + 0.6f;
        // Walls of height h stand on the roof at the back and both sides, flush with the body. The
        // front gets only a lip with its top at y 0, which leaves that edge open.
        trim.Box(new Vector3(0f, h / 2f, f.Back - 0.4f), new Vector3(halfW * 2f, h, 0.2f));
        trim.Box(new Vector3(halfW - 0.1f, h / 2f, f.Middle), new Vector3(0.2f, h, f.Length + 1f));
        trim.Box(new Vector3(-halfW + 0.1f, h / 2f, f.Middle), new Vector3(0.2f, h, f.Length + 1f));
        trim.Box(new Vector3(0f, -0.08f, f.Front + 0.45f), new Vector3(halfW * 2f, 0.16f, 0.14f));
        var detail = m.With(palette[spec.Detail]);
        // A vent box and a water tank on legs at the back corner.
        detail.Box(new Vector3(-halfW + 0.8f, 0.35f, f.Back + 0.5f), new Vector3(1f, 0.7f, 0.8f));
        // The tank stacks up from this point: legs to 1.2, drum to 2.3, cone to 2.75. With radii
        // of 0.62 and 0.66, drum and cone just clear the side wall's inner face, 0.7 away.
        var tank = new Vector3(halfW - 0.9f, 0f, f.Back + 0.6f);
        foreach (var leg in new[] { new Vector2(-0.4f, -0.4f), new Vector2(0.4f, -0.4f), new Vector2(-0.4f, 0.4f), new Vector2(0.4f, 0.4f) })
            detail.Paint(0.7f).Cylinder(tank + new Vector3(leg.X, 0f, leg.Y), tank + new Vector3(leg.X, 1.2f, leg.Y), 0.05f, 4);
        detail.Paint().Cylinder(tank + new Vector3(0f, 1.2f, 0f), tank + new Vector3(0f, 2.3f, 0f), 0.62f, 10);
        detail.Frustum(tank + new Vector3(0f, 2.3f, 0f), tank + new Vector3(0f, 2.75f, 0f), 0.66f, 0f, 10);
    }

    private static void VaultBox(ModelBuilder m, PlatformLookSpec spec, ThemePalette palette, Footprint f)
    {
        var pad = m.With(palette[spec.Accent]);
        float t = spec.Thickness;
        pad.Box(new Vector3(0f, -t / 2f, f.Middle), new Vector3(Width, t, f.Length), topMask: 0f);
        // Quilting lines across the pad.
        pad.Paint(0.88f);
        for (float z = f.Back + 1f; z < f.Front - 0.5f; z += 1f)
            pad.Box(new Vector3(0f, 0.005f, z), new Vector3(Width * 0.98f, 0.02f, 0.05f));
        var body = m.With(palette[spec.Body]);
        float y = -t;
        for (int i = 0; i < Math.Max(1, spec.Count); i++)
        {
            float h = spec.Spacing;
            // Each section is 0.03 wider on every side than the one above. It is drawn at 0.96 of
            // Spacing, and the rest shows as a joint.
            float grow = 0.06f * (i + 1);
            // Set afresh for each section, because the hand holds leave the pen at 0.55.
            body.Paint(i % 2 == 0 ? 1f : 0.93f);
            body.Box(new Vector3(0f, y - h / 2f, f.Middle), new Vector3(Width + grow, h * 0.96f, f.Length + grow), topMask: 1f);
            // Hand holds on the side the camera sees.
            if (i > 0) body.Paint(0.55f).Box(new Vector3(Width / 2f + grow / 2f + 0.01f, y - h / 2f, f.Middle), new Vector3(0.04f, h * 0.3f, 1.4f));
            y -= h;
        }
        float grown = 0.06f * (Math.Max(1, spec.Count) + 1);
        body.Paint().Box(new Vector3(0f, (y - Depth) / 2f, f.Middle), new Vector3(Width + grown, -Depth - y, f.Length + grown), topMask: 1f);
    }

    private static void Snowcap(ModelBuilder m, PlatformLookSpec spec, ThemePalette palette, Footprint f)
    {
        float t = spec.Thickness;
        var body = m.With(palette[spec.Body]);
        // Lowered by t to make room for the cap: the rock's top is at -t and its bottom at t below
        // Depth.
        body.Box(new Vector3(0f, -Depth / 2f - t, f.Middle), new Vector3(Width, Depth, f.Length));
        // Ledges of rock down the side.
        body.Paint(0.86f);
        // Six ledges, from -2.2 to -15.2. The shift and the extra width cancel on the -x side,
        // which stays flush, while the +x side sticks out by 0.3.
        for (float y = -2.2f; y > -16f; y -= 2.6f)
            body.Box(new Vector3(0.15f, y, f.Middle), new Vector3(Width + 0.3f, 0.5f, f.Length + 0.3f));
        var cap = m.With(palette[spec.Accent]);
        const float over = 0.25f;
        cap.Box(new Vector3(0f, -t / 2f, f.Middle), new Vector3(Width + over * 2f, t, f.Length + over * 2f), topMask: 1f);
        // Soft lumps along the cap's edges.
        var rng = new Random(7);
        for (float z = f.Back; z <= f.Front; z += 0.7f)
            foreach (float side in new[] { -1f, 1f })
                cap.Ellipsoid(new Vector3(side * (Width / 2f + over - 0.05f), -t * 0.45f, z), new Vector3(0.22f, t * 0.55f, 0.4f + 0.1f * (float)rng.NextDouble()), 3, 6);
        for (float x = -Width / 2f; x <= Width / 2f; x += 0.7f)
            cap.Ellipsoid(new Vector3(x, -t * 0.45f, f.Front + over - 0.05f), new Vector3(0.4f, t * 0.55f, 0.22f), 3, 6);
        var ice = m.With(palette[spec.Detail]);
        for (float z = f.Back + 0.3f; z < f.Front; z += 0.55f)
        {
            // Between 0.35 and 0.8. The icicles hang from the cap's underside 0.15 outside the
            // rock, within the cap's overhang of 0.25.
            float length = 0.35f + 0.45f * (float)rng.NextDouble();
            var at = new Vector3(Width / 2f + over - 0.1f, -t, z);
            ice.Frustum(at, at - new Vector3(0f, length, 0f), 0.09f, 0f, 5);
        }
        for (float x = -Width / 2f + 0.3f; x < Width / 2f; x += 0.6f)
        {
            float length = 0.3f + 0.4f * (float)rng.NextDouble();
            var at = new Vector3(x, -t, f.Front + over - 0.1f);
            ice.Frustum(at, at - new Vector3(0f, length, 0f), 0.08f, 0f, 5);
        }
    }

    private static void Neon(ModelBuilder m, PlatformLookSpec spec, ThemePalette palette, Footprint f)
    {
        var body = m.With(palette[spec.Body]);
        body.Box(new Vector3(0f, -Depth / 2f, f.Middle), new Vector3(Width, Depth, f.Length), topMask: 1f);
        var glow = m.With(palette[spec.Accent]);
        float s = spec.Thickness * 0.25f;
        float hw = Width / 2f;
        // Outline of the top, corner posts, and rings down the block.
        for (float y = 0f; y > -18f; y -= y == 0f ? 1.4f : spec.Spacing)
        {
            // True only on the first pass, which starts from exactly 0: the top outline gets full
            // height, the rings below it 0.6. With a Spacing of 3 they lie at 0, -1.4, -4.4 and on
            // to -16.4. Spacing must be above zero for the loop to end.
            float k = y == 0f ? 1f : 0.6f;
            // The tubes are longer by s than the sides they follow, so they overlap at the corners
            // instead of leaving a notch.
            glow.Box(new Vector3(hw, y, f.Middle), new Vector3(s, s * k, f.Length + s));
            glow.Box(new Vector3(-hw, y, f.Middle), new Vector3(s, s * k, f.Length + s));
            glow.Box(new Vector3(0f, y, f.Front), new Vector3(Width + s, s * k, s));
            glow.Box(new Vector3(0f, y, f.Back), new Vector3(Width + s, s * k, s));
        }
        // The posts run from y 0 to -18, the depth at which the rings stop, so change the two
        // limits together.
        foreach (float x in new[] { -hw, hw })
            foreach (float z in new[] { f.Back, f.Front })
                glow.Box(new Vector3(x, -9f, z), new Vector3(s, 18f, s));
        var trim = m.With(palette[spec.Trim]);
        trim.Box(new Vector3(0f, 0.03f, f.Front - 0.3f), new Vector3(Width - 0.2f, 0.06f, 0.12f));
    }
}
