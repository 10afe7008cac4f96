using System.Numerics;
using System.Text.Json.Serialization;
using Highbar.Engine.Content;

namespace ZelkGames;

/// <summary>The theme's floor, chosen by its "kind".</summary>
[JsonPolymorphic(TypeDiscriminatorPropertyName = "kind")]
[JsonDerivedType(typeof(SlabFloorSpec), "slab")]
[JsonDerivedType(typeof(WaterFloorSpec), "water")]
[JsonDerivedType(typeof(BuildingFloorSpec), "buildings")]
public abstract record FloorSpec : IContentValidated
{
    public virtual IEnumerable<(string Path, string Name)> MaterialNames() => [];
    public virtual IEnumerable<ContentError> Validate() => [];
}

/// <summary>A painted line along the course on a slab's top, darker by its shade.</summary>
public sealed record FloorLine
{
    public float X { get; init; }
    public float Width { get; init; } = 0.2f;
    public float Shade { get; init; } = 0.8f;
    /// <summary>Drawn in the mask colour (the stage colour, on "stageFloor").</summary>
    public bool Masked { get; init; }
}

/// <summary>A solid slab; its top is masked (the stage colour).</summary>
public sealed record SlabFloorSpec : FloorSpec
{
    public float FloorWidth { get; init; } = 20f;
    /// <summary>World height of the slab's top.</summary>
    public float Top { get; init; } = -1f;
    /// <summary>Centre of the slab across the course (x).</summary>
    public float CenterX { get; init; }
    public string Material { get; init; } = ZelkGames.MaterialNames.StageFloor;
    /// <summary>The top drawn in the mask colour (the stage colour, on "stageFloor"); off shows the material's own colour.</summary>
    public bool TopMasked { get; init; } = true;
    public List<FloorLine> Lines { get; init; } = new();

    public override IEnumerable<(string, string)> MaterialNames() => [("material", Material)];

    public override IEnumerable<ContentError> Validate()
    {
        if (!(FloorWidth > 0f)) yield return ContentError.At("$.floorWidth", "must be positive");
    }
}

/// <summary>A water surface with a trigger under it that splashes.</summary>
public sealed record WaterFloorSpec : FloorSpec
{
    public float WaterDepth { get; init; } = 20f;
    public float StartDepth { get; init; } = 10f;
    public float WaterLevel { get; init; }
    public float WidthPadding { get; init; } = 10f;
    /// <summary>How far the splash trigger reaches below the surface.</summary>
    public float SensorDepth { get; init; } = 2f;

    public override IEnumerable<ContentError> Validate()
    {
        if (!(WaterDepth >= 1f)) yield return ContentError.At("$.waterDepth", "must be at least 1");
        if (!(SensorDepth > 0f)) yield return ContentError.At("$.sensorDepth", "must be positive");
    }
}

public enum BuildingShape
{
    /// <summary>An office block: window grid, parapet, roof boxes.</summary>
    Tower,
    /// <summary>A lower block with a pitched roof.</summary>
    House,
    /// <summary>A stretch of gym floor with mats, a bench or a vaulting box.</summary>
    GymFloor,
}

/// <summary>One building of a building floor: a block standing on y = 0 whose top is <see cref="Height"/>.</summary>
public sealed record BuildingSpec : IContentValidated
{
    public BuildingShape Shape { get; init; } = BuildingShape.Tower;
    public float Length { get; init; } = 8f;
    public float Width { get; init; } = 8f;
    /// <summary>Height of the roof above y = 0 (negative sinks it).</summary>
    public float Height { get; init; } = -1f;
    /// <summary>How far below its roof the block reaches.</summary>
    public float Depth { get; init; } = 40f;
    /// <summary>Offset across the course (x) from the start platform's line.</summary>
    public float OffsetX { get; init; }
    public string Material { get; init; } = ZelkGames.MaterialNames.StageFloor;
    public string Trim { get; init; } = ZelkGames.MaterialNames.Main;
    public string Detail { get; init; } = ZelkGames.MaterialNames.Main;
    /// <summary>Varies windows and roof details.</summary>
    public int Seed { get; init; } = 1;

    public IEnumerable<(string, string)> MaterialNames() => [("material", Material), ("trim", Trim), ("detail", Detail)];

    public IEnumerable<ContentError> Validate()
    {
        if (!(Length > 0.5f)) yield return ContentError.At("$.length", "must be above 0.5");
        if (!(Width > 0.5f)) yield return ContentError.At("$.width", "must be above 0.5");
        if (!(Depth > 0f)) yield return ContentError.At("$.depth", "must be positive");
    }
}

/// <summary>A row of buildings picked at random, closed by a last one.</summary>
public sealed record BuildingFloorSpec : FloorSpec
{
    public List<BuildingSpec> Buildings { get; init; } = new();
    public BuildingSpec? Last { get; init; }
    public float Spacing { get; init; } = 1f;
    public bool ForceLast { get; init; }
    /// <summary>A slab under the whole row (an even hall floor, a street), optional.</summary>
    public SlabFloorSpec? Ground { get; init; }

    public override IEnumerable<(string, string)> MaterialNames()
    {
        for (int i = 0; i < Buildings.Count; i++)
            foreach (var (path, name) in Buildings[i].MaterialNames()) yield return ($"buildings[{i}].{path}", name);
        if (Last is not null)
            foreach (var (path, name) in Last.MaterialNames()) yield return ("last." + path, name);
        if (Ground is not null)
            foreach (var (path, name) in Ground.MaterialNames()) yield return ("ground." + path, name);
    }

    public override IEnumerable<ContentError> Validate()
    {
        if (Buildings.Count == 0) yield return ContentError.At("$.buildings", "at least one building");
        if (Spacing < 0f) yield return ContentError.At("$.spacing", "must not be negative");
    }
}

/// <summary>The theme's background, chosen by its "kind".</summary>
[JsonPolymorphic(TypeDiscriminatorPropertyName = "kind")]
[JsonDerivedType(typeof(WallBackgroundSpec), "wall")]
[JsonDerivedType(typeof(SceneryBackgroundSpec), "scenery")]
[JsonDerivedType(typeof(CubeWallBackgroundSpec), "cubeWall")]
public abstract record BackgroundSpec : IContentValidated
{
    /// <summary>A ground plate sized to the level, under and before the background.</summary>
    public GroundSpec? Ground { get; init; }

    public virtual IEnumerable<(string Path, string Name)> MaterialNames() =>
        Ground is null ? [] : [("ground.material", Ground.Material)];

    public virtual IEnumerable<ContentError> Validate() => [];
}

/// <summary>A plate from x = 0 back to −<see cref="Width"/>, at height <see cref="Top"/>, as long as the level plus a margin.</summary>
public sealed record GroundSpec : IContentValidated
{
    public float Width { get; init; } = 80f;
    public float Top { get; init; } = -1f;
    public float Thickness { get; init; } = 1f;
    public float ZOffset { get; init; } = 120f;
    /// <summary>Shifts the plate across the course (x), from its place against x = 0.</summary>
    public float OffsetX { get; init; }
    public string Material { get; init; } = ZelkGames.MaterialNames.StageFloor;

    public IEnumerable<ContentError> Validate()
    {
        if (!(Width > 0f)) yield return ContentError.At("$.width", "must be positive");
        if (!(Thickness > 0f)) yield return ContentError.At("$.thickness", "must be positive");
    }
}

/// <summary>A horizontal band of a wall (bands stretch along the course, so they suit any level length).</summary>
public sealed record WallBand
{
    /// <summary>Heights as fractions of the wall's height, 0 at its foot.</summary>
    public float From { get; init; }
    public float To { get; init; } = 1f;
    public float Shade { get; init; } = 1f;
    /// <summary>Drawn in the material's mask colour.</summary>
    public bool Masked { get; init; }
    /// <summary>How far the band stands out of the wall's face, as a fraction of the wall's thickness.</summary>
    public float Relief { get; init; }
}

public sealed record WallBackgroundSpec : BackgroundSpec
{
    public float BackgroundWidth { get; init; } = 20f;
    public float BackgroundHeight { get; init; } = 50f;
    /// <summary>The wall's face, as a multiple of its thickness behind x = 0 (1 puts the face at x = −thickness).</summary>
    public float FaceAt { get; init; } = 1f;
    public string Material { get; init; } = ZelkGames.MaterialNames.Background;
    public float TilingMultiplier { get; init; } = 1f;
    /// <summary>The wall's top slopes down over this fraction of its length at each end (a mesa's end, not a cut).</summary>
    public float TaperEnds { get; init; }
    public List<WallBand> Bands { get; init; } = new();

    public override IEnumerable<(string, string)> MaterialNames() => base.MaterialNames().Append(("material", Material));

    public override IEnumerable<ContentError> Validate()
    {
        if (!(BackgroundWidth > 0f)) yield return ContentError.At("$.backgroundWidth", "must be positive");
        if (!(BackgroundHeight > 0f)) yield return ContentError.At("$.backgroundHeight", "must be positive");
        if (!(TaperEnds >= 0f && TaperEnds < 0.5f)) yield return ContentError.At("$.taperEnds", $"{TaperEnds} is out of range 0..0.5");
    }
}

public enum SceneryShape
{
    Palm,
    Skyscraper,
    Pine,
    /// <summary>A bay of a sports hall's wall: window, wall bars, pillar.</summary>
    HallBay,
    Mountain,
    /// <summary>A striped beach hut.</summary>
    Hut,
}

/// <summary>A row of scenery objects; the row stands at <see cref="Position"/> (x and y; z follows the level).</summary>
public sealed record SceneryBackgroundSpec : BackgroundSpec
{
    public SceneryShape Shape { get; init; } = SceneryShape.Pine;
    public string Material { get; init; } = ZelkGames.MaterialNames.Background;
    public float Spacing { get; init; }
    public float BaseScale { get; init; } = 4f;
    public float HeightDiff { get; init; }
    public float BaseHeight { get; init; } = 1f;
    public float ExtraOffset { get; init; } = 100f;
    [JsonConverter(typeof(Vector2ArrayConverter))]
    public Vector2 Position { get; init; } = new(-40f, -1f);
    /// <summary>Varies the object's shape.</summary>
    public int Seed { get; init; } = 1;

    public override IEnumerable<(string, string)> MaterialNames() => base.MaterialNames().Append(("material", Material));

    public override IEnumerable<ContentError> Validate()
    {
        if (!(BaseScale + Spacing > 0f)) yield return ContentError.At("$.baseScale", $"baseScale + spacing must be positive (got {BaseScale} + {Spacing})");
        if (!(BaseHeight - HeightDiff > 0f)) yield return ContentError.At("$.heightDiff", "baseHeight − heightDiff must stay positive");
    }
}

public sealed record CubeWallBackgroundSpec : BackgroundSpec
{
    public float BackgroundHeight { get; init; } = 50f;
    public float TileSize { get; init; } = 1f;
    public float TileSpacing { get; init; } = 0.2f;
    public float TileStartDepth { get; init; } = 20f;
    public float TileMinDepth { get; init; } = 2f;
    public float TileMaxDepth { get; init; } = 18f;
    public float PerlinScale { get; init; } = 0.05f;
    [JsonConverter(typeof(Vector2ArrayConverter))]
    public Vector2 PerlinShiftSpeed { get; init; } = new(0.1f, 0.1f);
    public string Material { get; init; } = ZelkGames.MaterialNames.Background;
    /// <summary>Cube faces toward the course drawn in the mask colour (glowing faces, say).</summary>
    public bool MaskedFaces { get; init; }

    public override IEnumerable<(string, string)> MaterialNames() => base.MaterialNames().Append(("material", Material));

    public override IEnumerable<ContentError> Validate()
    {
        if (!(TileSize + TileSpacing > 0f)) yield return ContentError.At("$.tileSize", "tileSize + tileSpacing must be positive");
        if (TileMaxDepth < TileMinDepth) yield return ContentError.At("$.tileMaxDepth", "must not be below tileMinDepth");
    }
}
