/*
 * Turns one building spec into a LookModel: a tower with parapet and roof clutter, a house with a
 * pitched roof, or a stretch of gym floor. Build makes one ModelBuilder and one Random seeded from
 * the spec, and passes both to the method for the shape, which draws with a pen per palette
 * material. The random draws form a single sequence, so adding, removing or reordering one changes
 * what comes after it for the same seed. FloorLooks calls Build from a deferred look, so it can
 * run on a worker thread.
 */
using System.Numerics;
using Highbar.Engine.Core;

namespace ZelkGames;

/// <summary>
/// The buildings of a building floor, each standing from z 0 to its length with its roof at its
/// height; the body comes first, so the building's length is read from its first renderer.
/// </summary>
public static class BuildingShapes
{
    public static LookModel Build(string name, BuildingSpec spec, ThemePalette palette)
    {
        var m = new ModelBuilder(name);
        var rng = new Random(spec.Seed);
        switch (spec.Shape)
        {
            case BuildingShape.House: House(m, spec, palette, rng); break;
            case BuildingShape.GymFloor: GymFloor(m, spec, palette, rng); break;
            default: Tower(m, spec, palette, rng); break;
        }
        return m.Build();
    }

    /// <summary>
    /// Takes one draw per call. The bounds may come in either order, since it only interpolates
    /// between them.
    /// </summary>
    private static float Range(Random rng, float min, float max) => min + (max - min) * (float)rng.NextDouble();

    private static void Tower(ModelBuilder m, BuildingSpec s, ThemePalette palette, Random rng)
    {
        float x = s.OffsetX, hw = s.Width / 2f, top = s.Height, len = s.Length;
        // Asked for first because ModelBuilder keeps parts in the order of their first request,
        // and Place returns the first one, which becomes the prototype's meshRenderer.
        var body = m.With(palette[s.Material]);
        body.Box(new Vector3(x, top - s.Depth / 2f, len / 2f), new Vector3(s.Width, s.Depth, len), topMask: 1f);
        // Window rows on the three faces the camera can see.
        for (float y = top - 1.5f; y > top - 24f; y -= 1.7f)
        {
            // With a length of 10 the windows stand at z 0.9, 2.2 and on to 8.7, seven in a row.
            // The last argument of BoxOnWall points from the window into the wall.
            for (float z = 0.9f; z < len - 0.5f; z += 1.3f)
            {
                bool lit = rng.NextDouble() < 0.3;
                body.Paint(lit ? 1.15f : 0.45f);
                body.BoxOnWall(new Vector3(x + hw + 0.02f, y, z), new Vector3(0.05f, 0.9f, 0.7f), -Vector3.UnitX);
            }
            for (float u = -hw + 0.9f; u < hw - 0.5f; u += 1.3f)
            {
                body.Paint(rng.NextDouble() < 0.3 ? 1.15f : 0.45f);
                body.BoxOnWall(new Vector3(x + u, y, len + 0.02f), new Vector3(0.7f, 0.9f, 0.05f), -Vector3.UnitZ);
                body.Paint(rng.NextDouble() < 0.3 ? 1.15f : 0.45f);
                body.BoxOnWall(new Vector3(x + u, y, -0.02f), new Vector3(0.7f, 0.9f, 0.05f), Vector3.UnitZ);
            }
        }
        var trim = m.With(palette[s.Trim]);
        const float p = 0.45f, t = 0.22f;
        // Each parapet box is moved in by half its thickness t, so its outer face lies flush with
        // the wall below.
        trim.Box(new Vector3(x + hw - t / 2f, top + p / 2f, len / 2f), new Vector3(t, p, len));
        trim.Box(new Vector3(x - hw + t / 2f, top + p / 2f, len / 2f), new Vector3(t, p, len));
        trim.Box(new Vector3(x, top + p / 2f, t / 2f), new Vector3(s.Width, p, t));
        trim.Box(new Vector3(x, top + p / 2f, len - t / 2f), new Vector3(s.Width, p, t));
        var detail = m.With(palette[s.Detail]);
        // One to three boxes, as Next(3) gives 0, 1 or 2.
        int boxes = 1 + rng.Next(3);
        for (int i = 0; i < boxes; i++)
        {
            var size = new Vector3(Range(rng, 0.8f, 1.8f), Range(rng, 0.5f, 1.1f), Range(rng, 0.8f, 1.6f));
            var at = new Vector3(x + Range(rng, -hw + 1.2f, -1.5f), top + size.Y / 2f, Range(rng, 1.2f, len - 1.2f));
            detail.Paint(Range(rng, 0.85f, 1f)).Box(at, size);
        }
        if (rng.NextDouble() < 0.5)
        {
            var foot = new Vector3(x - hw + 1f, top, len - 1.2f);
            detail.Paint(0.8f).Cylinder(foot, foot + new Vector3(0f, 3.5f, 0f), 0.05f, 4);
            detail.Paint(1f, 1f).Sphere(foot + new Vector3(0f, 3.55f, 0f), 0.12f, 2, 6);
        }
        detail.Paint();
    }

    private static void House(ModelBuilder m, BuildingSpec s, ThemePalette palette, Random rng)
    {
        float x = s.OffsetX, hw = s.Width / 2f, eaves = s.Height, len = s.Length;
        var body = m.With(palette[s.Material]);
        body.Box(new Vector3(x, eaves - s.Depth / 2f, len / 2f), new Vector3(s.Width, s.Depth, len));
        body.Paint(0.5f);
        for (float z = 1f; z < len - 0.6f; z += 1.6f)
            body.BoxOnWall(new Vector3(x + hw + 0.02f, eaves - 1.3f, z), new Vector3(0.05f, 0.9f, 0.7f), -Vector3.UnitX);
        var roof = m.With(palette[s.Trim]);
        // The ridge rises 0.7 of the half-width above the eaves, 2.1 for a house 6 wide; the roof
        // overhangs the walls by 0.3.
        Span<Vector2> outline = [new(x - hw - 0.3f, eaves), new(x + hw + 0.3f, eaves), new(x, eaves + hw * 0.7f)];
        roof.Prism(outline, -0.3f, len + 0.3f);
        var detail = m.With(palette[s.Detail]);
        // Centred near the slope's own height at that x, so the box sinks into the roof and still
        // shows above it. For a half-width of 3 the roof there is about 1.34 above the eaves and
        // the chimney spans 0.55 to 2.15.
        var chimney = new Vector3(x - hw * 0.4f, eaves + hw * 0.45f, Range(rng, 1f, len - 1f));
        detail.Box(chimney, new Vector3(0.6f, 1.6f, 0.6f));
    }

    /// <summary>A stretch of hall floor: boards, a landing mat under the grip line, a bench or a vaulting box behind.</summary>
    private static void GymFloor(ModelBuilder m, BuildingSpec s, ThemePalette palette, Random rng)
    {
        float x = s.OffsetX, top = s.Height, len = s.Length;
        var boards = m.With(palette[s.Material]);
        boards.Box(new Vector3(x, top - 0.25f, len / 2f), new Vector3(s.Width, 0.5f, len), topMask: 1f);
        var mat = m.With(palette[s.Trim]);
        // Capped at len - 1, so the start below has room and the mat ends at least 0.3 before the
        // floor does. A floor of 5 allows a mat of up to 4. Needs a length above 1.
        float matLength = MathF.Min(len - 1f, Range(rng, 3.5f, 6f));
        float matStart = Range(rng, 0.3f, MathF.Max(0.4f, len - matLength - 0.3f));
        mat.Box(new Vector3(1f, top + 0.2f, matStart + matLength / 2f), new Vector3(3.4f, 0.4f, matLength), topMask: 0f);
        mat.Paint(0.85f).Box(new Vector3(1f, top + 0.405f, matStart + matLength / 2f), new Vector3(3.3f, 0.01f, 0.06f));
        var detail = m.With(palette[s.Detail]);
        float z = Range(rng, 1f, MathF.Max(1.2f, len - 3f));
        if (rng.NextDouble() < 0.5)
        {
            // A long bench.
            detail.Box(new Vector3(-5f, top + 0.55f, z + 1f), new Vector3(0.5f, 0.1f, 2.6f));
            foreach (float dz in new[] { 0.1f, 1.9f })
                detail.Paint(0.8f).Box(new Vector3(-5f, top + 0.25f, z + dz), new Vector3(0.35f, 0.5f, 0.1f));
        }
        else
        {
            // A small vaulting box.
            for (int i = 0; i < 3; i++)
                detail.Paint(i % 2 == 0 ? 1f : 0.9f).Box(new Vector3(-5.5f, top + 0.25f + i * 0.5f, z + 0.8f), new Vector3(1.2f - i * 0.08f, 0.48f, 1.6f - i * 0.08f));
        }
        detail.Paint();
    }
}
