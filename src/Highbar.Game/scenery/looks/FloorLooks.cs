/*
 * Builds the template that lays a theme's floor, choosing by the spec's type between a slab, water
 * and a row of buildings. Slab and building meshes sit behind deferred LookModels declared once,
 * outside the template's lambda, so the roots it fills share them. Each lambda adds the floor
 * component to the root, copies the spec's numbers onto it and hangs the child objects below.
 * Buildings can also nest a slab template as its ground.
 */
using System.Numerics;
using Highbar.Engine.Core;
using Highbar.Engine.Physics;
using Highbar.Engine.Rendering;

namespace ZelkGames;

/// <summary>The floor templates of a theme: a slab, water, or a row of buildings; each root carries its <see cref="FloorBase"/>.</summary>
public static class FloorLooks
{
    /// <summary>
    /// A spec type without an arm here throws when the template is made, not later when a floor is
    /// laid.
    /// </summary>
    public static Template Build(string theme, FloorSpec spec, ThemePalette palette) => spec switch
    {
        WaterFloorSpec water => Water(theme + ".Floor", water),
        BuildingFloorSpec buildings => Buildings(theme + ".Floor", buildings, palette),
        SlabFloorSpec slab => Slab(theme + ".Floor", slab, palette),
        _ => throw new ArgumentException($"no floor for {spec.GetType().Name}"),
    };

    /// <summary>The slab in the floor's own units: the root is scaled (width, 2, length) from the slab's back end.</summary>
    public static Template Slab(string name, SlabFloorSpec spec, ThemePalette palette)
    {
        var model = LookModel.Deferred(name, () => SlabModel(name, spec, palette));
        return new Template(name, root =>
        {
            var floor = root.AddComponent<HardFloor>();
            floor.floorWidth = spec.FloorWidth;
            floor.floorCube = model.Place(root.Transform)?.Transform;
        });
    }

    private static LookModel SlabModel(string name, SlabFloorSpec spec, ThemePalette palette)
    {
        var m = new ModelBuilder(name);
        var pen = m.With(palette[spec.Material]);
        // The x values are divided by the floor width because the root's x scale multiplies them
        // back: on a floor 20 wide, a CenterX of 5 becomes 0.25. The width must not be zero.
        float w = spec.FloorWidth;
        float cx = spec.CenterX / w;
        // Two world units thick: one unit of the root's y scale of 2.
        pen.Box(new Vector3(cx, spec.Top / 2f - 0.5f, 0.5f), new Vector3(1f, 1f, 1f), topMask: spec.TopMasked ? 1f : 0f);
        // Lines are placed from the root's centre, not from CenterX. Each rests on the slab and
        // rises 0.002, or 0.004 in the world, to clear the surface.
        foreach (var line in spec.Lines)
        {
            pen.Paint(line.Shade, line.Masked || spec.TopMasked ? 1f : 0f);
            pen.Box(new Vector3(line.X / w, spec.Top / 2f + 0.001f, 0.5f), new Vector3(line.Width / w, 0.002f, 1f));
        }
        return m.Build();
    }

    private static Template Water(string name, WaterFloorSpec spec) => new(name, root =>
    {
        var floor = root.AddComponent<WaterFloor>();
        floor.waterDepth = spec.WaterDepth;
        floor.startDepth = spec.StartDepth;
        floor.waterLevel = spec.WaterLevel;
        floor.widthPadding = spec.WidthPadding;
        var water = new SceneObject("Water", root.Transform);
        var surface = water.AddComponent<WaterSurface>();
        surface.Material = LevelMaterials.Water;
        surface.CellSize = 1f;
        var sensor = water.AddComponent<BoxCollider>();
        sensor.IsTrigger = true;
        // WaterDepth is the sensor's extent along x; its height is SensorDepth. Centred half that
        // height down, the box keeps its top at y 0: a SensorDepth of 4 covers -4 to 0.
        sensor.Size = new Vector3(spec.WaterDepth, spec.SensorDepth, 1f);
        sensor.Center = new Vector3(0f, -spec.SensorDepth / 2f, 0f);
        var handler = water.AddComponent<WaterHandler>();
        handler.water = surface;
        handler.waterSensor = sensor;
        floor.water = handler;
    });

    private static Template Buildings(string name, BuildingFloorSpec spec, ThemePalette palette)
    {
        var kinds = new List<(LookModel Model, Template Source)>();
        for (int i = 0; i < spec.Buildings.Count; i++) kinds.Add(Building($"{name}.Building{i}", spec.Buildings[i], palette));
        var last = spec.Last is { } l ? Building(name + ".LastBuilding", l, palette) : ((LookModel, Template)?)null;
        var ground = spec.Ground is { } g ? Slab(name + ".Ground", g, palette) : null;
        return new Template(name, root =>
        {
            var floor = root.AddComponent<BuildingFloor>();
            floor.spacing = spec.Spacing;
            floor.forceToAddLastBuilding = spec.ForceLast;
            // Prototypes the row measures its buildings by, kept switched off beside it.
            var prototypes = new SceneObject("Prototypes", root.Transform);
            // Prototype places the model, so laying this floor makes the meshes of each listed
            // building that are not made yet, whichever ones the row goes on to use.
            foreach (var kind in kinds) floor.buildingFloorTemplates.Add(Prototype(kind, prototypes.Transform));
            if (last is { } closing) floor.lastBuilding = Prototype(closing, prototypes.Transform);
            prototypes.SetActive(false);
            if (ground is not null) ground.Instantiate(root.Transform);
        });
    }

    /// <summary>
    /// The template places the same model that the prototype measures, so both share their meshes.
    /// </summary>
    private static (LookModel, Template) Building(string name, BuildingSpec spec, ThemePalette palette)
    {
        var model = LookModel.Deferred(name, () => BuildingShapes.Build(name, spec, palette));
        return (model, new Template(name, root => model.Place(root.Transform)));
    }

    /// <summary>
    /// meshRenderer gets only the look's first part, the one in the building's Material, because
    /// BuildingShapes asks for that pen first.
    /// </summary>
    private static BuildingFloorTemplate Prototype((LookModel Model, Template Source) kind, Transform parent)
    {
        var o = new SceneObject(kind.Model.Name, parent);
        var building = o.AddComponent<BuildingFloorTemplate>();
        building.meshRenderer = kind.Model.Place(o.Transform);
        building.Source = kind.Source;
        return building;
    }
}
