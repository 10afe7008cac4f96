/*
 * Turns a theme's background spec into a Template whose callback fills a fresh root object. Build
 * picks one of three builders by the spec's type; each does its shared work straight away (meshes,
 * item templates) and returns an action that only adds components and places those results. The
 * template runs that action on a "Background" child, then adds the ground plate if the spec has
 * one. Instances therefore share models, while their objects and component settings are their own.
 */
using System.Numerics;
using Highbar.Engine.Core;
using Highbar.Engine.Rendering;

namespace ZelkGames;

/// <summary>
/// The background templates of a theme. The root holds the <see cref="BackgroundBase"/> in a child
/// (a wall scales its own object) and, when the theme has one, a ground plate sized to the level.
/// </summary>
public static class BackgroundLooks
{
    public static Template Build(string theme, BackgroundSpec spec, ThemePalette palette)
    {
        string name = theme + ".Background";
        // The chosen builder runs here, not when the template is used, so an unknown spec type
        // throws while the theme is being built.
        Action<SceneObject> background = spec switch
        {
            WallBackgroundSpec wall => Wall(name, wall, palette),
            SceneryBackgroundSpec row => Scenery(name, row, palette),
            CubeWallBackgroundSpec cubes => Cubes(name, cubes, palette),
            _ => throw new ArgumentException($"no background for {spec.GetType().Name}"),
        };
        var ground = spec.Ground is { } g ? LookModel.Deferred(name + ".Ground", () => GroundModel(name + ".Ground", g, palette)) : null;
        return new Template(name, root =>
        {
            background(new SceneObject("Background", root.Transform));
            if (ground is not null && spec.Ground is { } g)
            {
                var plate = new SceneObject("Ground", root.Transform);
                // The plate is centred on its origin, so half the thickness comes off to put its
                // upper face at Top: Top -10 and Thickness 2 give a centre of -11, spanning -12 to
                // -10.
                plate.Transform.LocalPosition = new Vector3(0f, g.Top - g.Thickness / 2f, 0f);
                plate.Transform.LocalScale = new Vector3(g.Width, g.Thickness, 1f);
                ground.Place(plate.Transform);
                plate.AddComponent<LevelBackgroundSizeHandler>().zOffset = g.ZOffset;
            }
        });
    }

    /// <summary>A unit plate (scaled by the size handler), its top masked, shifted across by the spec's offset.</summary>
    private static LookModel GroundModel(string name, GroundSpec spec, ThemePalette palette)
    {
        var m = new ModelBuilder(name);
        // The offset is divided by the width because Build scales x by that width: OffsetX 5 on
        // Width 20 is stored as 0.25 and lands at 5 again. Width must not be zero.
        m.With(palette[spec.Material]).Box(new Vector3(spec.OffsetX / spec.Width, 0f, 0f), Vector3.One, topMask: 1f);
        return m.Build();
    }

    /// <summary>
    /// The wall is modelled one unit high and one unit long, from 0 to 1 in y and z, with its front
    /// at x = face and its body one unit behind that.
    /// </summary>
    private static Action<SceneObject> Wall(string name, WallBackgroundSpec spec, ThemePalette palette)
    {
        var material = palette[spec.Material];
        var m = new ModelBuilder(name + ".Wall");
        var pen = m.With(material);
        float face = -spec.FaceAt;
        // Share of the length given to each tapered end. It has to stay below 0.5: there the flat
        // top and the bands shrink to nothing.
        float t = spec.TaperEnds;
        if (t > 0f)
        {
            // The wall's side outline along z, extruded across x: low at both ends, full height between.
            Vector2[] outline = [new(0f, 0f), new(1f, 0f), new(1f, 0.12f), new(1f - t * 0.4f, 0.7f), new(1f - t, 1f), new(t, 1f), new(t * 0.4f, 0.7f), new(0f, 0.12f)];
            // Exchanges x and z, so the outline's first coordinate runs along the course and the
            // extrusion runs across: (0.2, 1) extruded to face ends at (face, 1, 0.2).
            var swap = new Matrix4x4(0, 0, 1, 0, 0, 1, 0, 0, 1, 0, 0, 0, 0, 0, 0, 1);
            pen.With(swap, p => p.Prism(outline, face - 1f, face));
        }
        else pen.Box(new Vector3(face - 0.5f, 0.5f, 0.5f), Vector3.One);
        foreach (var band in spec.Bands)
        {
            pen.Paint(band.Shade, band.Masked ? 1f : 0f);
            // A band without relief still stands 0.002 proud, so that it doesn't share a plane
            // with the wall's face.
            float depth = MathF.Max(0.002f, band.Relief);
            // From and To are fractions of the wall's height and may come in either order: 0.7 and
            // 0.5 give centre 0.6 and height 0.2. The length leaves out both tapers, so with t =
            // 0.2 a band runs from 0.2 to 0.8.
            pen.Box(new Vector3(face + depth / 2f, (band.From + band.To) / 2f, 0.5f), new Vector3(depth, MathF.Abs(band.To - band.From), 1f - 2f * t));
        }
        var model = m.Build();
        return o =>
        {
            var wall = o.AddComponent<WallBackground>();
            wall.backgroundWidth = spec.BackgroundWidth;
            wall.backgroundHeight = spec.BackgroundHeight;
            var renderer = model.Place(o.Transform);
            wall.backgroundWall = renderer?.Transform;
            var tiling = o.AddComponent<MeshTilingSetter>();
            tiling.renderer = renderer;
            tiling.extraTilingMultiplier = spec.TilingMultiplier;
            wall.tilingSetter = tiling;
        };
    }

    private static Action<SceneObject> Scenery(string name, SceneryBackgroundSpec spec, ThemePalette palette)
    {
        // The variants are built once from the spec's seed; the item template then picks among
        // them for each object it fills.
        var variants = SceneryShapes.Build(name, spec.Shape, palette[spec.Material], spec.Seed);
        // A fresh pick of variant for every object of the row.
        var item = new Template(name + ".Item", o => variants[SceneryRandom.Index(variants.Length)].PlaceOn(o));
        return o =>
        {
            o.Transform.LocalPosition = new Vector3(spec.Position.X, spec.Position.Y, 0f);
            var row = o.AddComponent<SceneryBackground>();
            row.spacing = spec.Spacing;
            row.baseScale = spec.BaseScale;
            row.heightDiff = spec.HeightDiff;
            row.baseHeight = spec.BaseHeight;
            row.extraOffset = spec.ExtraOffset;
            row.sceneryObjectTemplate = item;
        };
    }

    private static Action<SceneObject> Cubes(string name, CubeWallBackgroundSpec spec, ThemePalette palette)
    {
        var m = new ModelBuilder(name + ".Cube");
        var pen = m.With(palette[spec.Material]);
        pen.Box(Vector3.Zero, Vector3.One);
        // The inset is centred on the cube's +x face and 0.004 deep, so it stands 0.002 outside
        // the face and stays visible.
        if (spec.MaskedFaces)
        {
            // A glowing inset on the face toward the course.
            pen.Paint(1f, 1f).Box(new Vector3(0.5f, 0f, 0f), new Vector3(0.004f, 0.7f, 0.7f));
        }
        var model = m.Build();
        var cube = new Template(name + ".Cube", o =>
        {
            o.AddComponent<TileCube>();
            model.Place(o.Transform);
        });
        return o =>
        {
            var wall = o.AddComponent<TileCubeWallBackground>();
            wall.backgroundHeight = spec.BackgroundHeight;
            wall.tileSize = spec.TileSize;
            wall.tileSpacing = spec.TileSpacing;
            wall.tileStartDepth = spec.TileStartDepth;
            wall.tileMinDepth = spec.TileMinDepth;
            wall.tileMaxDepth = spec.TileMaxDepth;
            wall.perlinScale = spec.PerlinScale;
            wall.perlinShiftSpeed = spec.PerlinShiftSpeed;
            wall.tileCubeTemplate = cube;
        };
    }
}
