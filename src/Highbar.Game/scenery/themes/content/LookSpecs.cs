using Highbar.Engine.Content;

namespace ZelkGames;

/// <summary>The looks of the level pieces in a theme file; a look left out leaves its pieces without it.</summary>
public sealed record ThemeLooksSpec
{
    public PlatformLookSpec? StartPlatform { get; init; }
    public PlatformLookSpec? EndPlatform { get; init; }
    public BarFrameLookSpec? BarFrame { get; init; }
    public GripLookSpec? Grip { get; init; }
    public GripLookSpec? MovingGrip { get; init; }
    public RailLookSpec? Rail { get; init; }
    public WheelLookSpec? Wheel { get; init; }
    public SlideLookSpec? Slide { get; init; }

    public IEnumerable<(string Path, string Name)> MaterialNames()
    {
        foreach (var p in Prefixed("startPlatform", StartPlatform?.MaterialNames())) yield return p;
        foreach (var p in Prefixed("endPlatform", EndPlatform?.MaterialNames())) yield return p;
        foreach (var p in Prefixed("barFrame", BarFrame?.MaterialNames())) yield return p;
        foreach (var p in Prefixed("grip", Grip?.MaterialNames())) yield return p;
        foreach (var p in Prefixed("movingGrip", MovingGrip?.MaterialNames())) yield return p;
        foreach (var p in Prefixed("rail", Rail?.MaterialNames())) yield return p;
        foreach (var p in Prefixed("wheel", Wheel?.MaterialNames())) yield return p;
        foreach (var p in Prefixed("slide", Slide?.MaterialNames())) yield return p;
    }

    internal static IEnumerable<(string, string)> Prefixed(string prefix, IEnumerable<(string, string)>? names)
    {
        if (names is null) yield break;
        foreach (var (path, name) in names) yield return (prefix + "." + path, name);
    }
}

public enum PlatformStyle
{
    /// <summary>A solid block with a light lip along the jumping-off edge.</summary>
    Block,
    /// <summary>A plank deck on piles.</summary>
    Pier,
    /// <summary>A roof with a parapet, a vent box and a water tank.</summary>
    Rooftop,
    /// <summary>A gym vaulting box: tapered padded sections.</summary>
    VaultBox,
    /// <summary>A block under an overhanging snow cap with icicles.</summary>
    Snowcap,
    /// <summary>A dark block outlined by glowing strips.</summary>
    Neon,
}

/// <summary>The start or finish platform's look. Its top is at the look's origin; the stage material's mask is the top.</summary>
public sealed record PlatformLookSpec : IContentValidated
{
    public PlatformStyle Style { get; init; } = PlatformStyle.Block;
    public string Body { get; init; } = global::ZelkGames.MaterialNames.Stage;
    public string Trim { get; init; } = global::ZelkGames.MaterialNames.Main;
    /// <summary>Piles, cap, pads or strips, by style.</summary>
    public string Accent { get; init; } = global::ZelkGames.MaterialNames.Main;
    /// <summary>A second accent (the water tank, the icicles).</summary>
    public string Detail { get; init; } = global::ZelkGames.MaterialNames.Main;
    /// <summary>Thickness of the deck, cap or top pad.</summary>
    public float Thickness { get; init; } = 0.5f;
    /// <summary>Pile or section spacing.</summary>
    public float Spacing { get; init; } = 2.2f;
    public int Count { get; init; } = 4;

    public IEnumerable<(string, string)> MaterialNames() => [("body", Body), ("trim", Trim), ("accent", Accent), ("detail", Detail)];

    public IEnumerable<ContentError> Validate()
    {
        if (!(Thickness > 0f && Thickness < 5f)) yield return ContentError.At("$.thickness", $"{Thickness} is out of range (0, 5)");
        if (!(Spacing > 0.2f)) yield return ContentError.At("$.spacing", $"{Spacing} must be above 0.2");
        if (Count < 0 || Count > 20) yield return ContentError.At("$.count", $"{Count} is out of range 0..20");
    }
}

public enum JointShape { None, Sphere, Cube, Cap, Ring }

public enum BarFrameStyle
{
    /// <summary>Two uprights reaching down from the grip's ends.</summary>
    Posts,
    /// <summary>Uprights braced by guy wires, like a competition high bar.</summary>
    HighBar,
    /// <summary>Cables from the grip's ends up out of sight.</summary>
    Hanging,
}

/// <summary>The frame of a regular bar around its grip (the grip lies along x at the origin).</summary>
public sealed record BarFrameLookSpec : IContentValidated
{
    public BarFrameStyle Style { get; init; } = BarFrameStyle.Posts;
    public string Post { get; init; } = global::ZelkGames.MaterialNames.Main;
    public float PostRadius { get; init; } = 0.08f;
    public bool SquarePosts { get; init; }
    public JointShape Joint { get; init; } = JointShape.Sphere;
    public string JointMaterial { get; init; } = global::ZelkGames.MaterialNames.Main;
    /// <summary>Draw the joints in the material's mask colour (the bar colour, on "main").</summary>
    public bool JointMasked { get; init; }
    public float JointSize { get; init; } = 0.3f;
    /// <summary>A collar a little below each joint.</summary>
    public string? Collar { get; init; }
    /// <summary>A pennant on one post.</summary>
    public string? Flag { get; init; }
    /// <summary>Guy wires or cables.</summary>
    public string Wire { get; init; } = global::ZelkGames.MaterialNames.Main;

    public IEnumerable<(string, string)> MaterialNames()
    {
        yield return ("post", Post);
        yield return ("jointMaterial", JointMaterial);
        yield return ("wire", Wire);
        if (Collar is not null) yield return ("collar", Collar);
        if (Flag is not null) yield return ("flag", Flag);
    }

    public IEnumerable<ContentError> Validate()
    {
        if (!(PostRadius > 0.01f && PostRadius < 1f)) yield return ContentError.At("$.postRadius", $"{PostRadius} is out of range (0.01, 1)");
        if (!(JointSize >= 0f && JointSize < 2f)) yield return ContentError.At("$.jointSize", $"{JointSize} is out of range 0..2");
    }
}

public enum GripCap { None, Sphere, Disc, Cube }

/// <summary>A grip: rigid while free, bending in the middle while held.</summary>
public sealed record GripLookSpec : IContentValidated
{
    public string Material { get; init; } = global::ZelkGames.MaterialNames.Bar;
    public float Thickness { get; init; } = 0.13f;
    /// <summary>Bands of the material's mask colour (grip tape), evenly spread.</summary>
    public int TapeBands { get; init; }
    public GripCap Caps { get; init; } = GripCap.None;
    public string CapMaterial { get; init; } = global::ZelkGames.MaterialNames.Main;
    public bool CapMasked { get; init; }
    /// <summary>Sleeves near the ends: the carriage of a moving grip.</summary>
    public string? Sleeves { get; init; }

    public IEnumerable<(string, string)> MaterialNames()
    {
        yield return ("material", Material);
        yield return ("capMaterial", CapMaterial);
        if (Sleeves is not null) yield return ("sleeves", Sleeves);
    }

    public IEnumerable<ContentError> Validate()
    {
        if (!(Thickness > 0.02f && Thickness < 0.6f)) yield return ContentError.At("$.thickness", $"{Thickness} is out of range (0.02, 0.6)");
        if (TapeBands < 0 || TapeBands > 12) yield return ContentError.At("$.tapeBands", $"{TapeBands} is out of range 0..12");
    }
}

/// <summary>The rail a moving bar slides along: two end pieces, a stretchable beam, optional feet.</summary>
public sealed record RailLookSpec : IContentValidated
{
    public string Beam { get; init; } = global::ZelkGames.MaterialNames.Main;
    public float BeamRadius { get; init; } = 0.12f;
    public bool SquareBeam { get; init; }
    /// <summary>Stripes of the beam material's mask colour along its length.</summary>
    public bool Striped { get; init; }
    public string Ends { get; init; } = global::ZelkGames.MaterialNames.Main;
    public JointShape EndShape { get; init; } = JointShape.Cube;
    public string? Feet { get; init; }

    public IEnumerable<(string, string)> MaterialNames()
    {
        yield return ("beam", Beam);
        yield return ("ends", Ends);
        if (Feet is not null) yield return ("feet", Feet);
    }

    public IEnumerable<ContentError> Validate()
    {
        if (!(BeamRadius > 0.02f && BeamRadius < 1f)) yield return ContentError.At("$.beamRadius", $"{BeamRadius} is out of range (0.02, 1)");
    }
}

public enum WheelStyle
{
    Spoked,
    /// <summary>Teeth around the rim.</summary>
    Gear,
    /// <summary>Branching spokes.</summary>
    Snowflake,
    /// <summary>Two rims side by side with cross struts.</summary>
    Ferris,
    /// <summary>A rim and a hub, no spokes.</summary>
    Ring,
}

/// <summary>The wheel of a flywheel bar, built with radius 1 in the z–y plane.</summary>
public sealed record WheelLookSpec : IContentValidated
{
    public WheelStyle Style { get; init; } = WheelStyle.Spoked;
    public int Spokes { get; init; } = 6;
    /// <summary>Rim thickness as a fraction of the radius.</summary>
    public float Rim { get; init; } = 0.08f;
    public string RimMaterial { get; init; } = global::ZelkGames.MaterialNames.Main;
    public string SpokeMaterial { get; init; } = global::ZelkGames.MaterialNames.Main;
    public string HubMaterial { get; init; } = global::ZelkGames.MaterialNames.Main;

    public IEnumerable<(string, string)> MaterialNames() => [("rimMaterial", RimMaterial), ("spokeMaterial", SpokeMaterial), ("hubMaterial", HubMaterial)];

    public IEnumerable<ContentError> Validate()
    {
        if (Spokes < 0 || Spokes > 24) yield return ContentError.At("$.spokes", $"{Spokes} is out of range 0..24");
        if (!(Rim > 0.01f && Rim < 0.5f)) yield return ContentError.At("$.rim", $"{Rim} is out of range (0.01, 0.5)");
    }
}

public enum SlideStyle
{
    /// <summary>A flat bed between two side walls.</summary>
    Chute,
    /// <summary>A rounded half-pipe.</summary>
    Tube,
    /// <summary>A board with a rail on each side.</summary>
    Plank,
}

/// <summary>
/// The slide's look: from its top at the origin it runs forward <see cref="Length"/> and down
/// <see cref="Drop"/>, easing out to a short level run at the bottom.
/// </summary>
public sealed record SlideLookSpec : IContentValidated
{
    public SlideStyle Style { get; init; } = SlideStyle.Chute;
    public float Length { get; init; } = 6f;
    public float Drop { get; init; } = 3.5f;
    public float Width { get; init; } = 1.6f;
    public string Surface { get; init; } = global::ZelkGames.MaterialNames.Main;
    public string Sides { get; init; } = global::ZelkGames.MaterialNames.Main;
    public string? Supports { get; init; }

    public IEnumerable<(string, string)> MaterialNames()
    {
        yield return ("surface", Surface);
        yield return ("sides", Sides);
        if (Supports is not null) yield return ("supports", Supports);
    }

    public IEnumerable<ContentError> Validate()
    {
        if (!(Length >= 1f && Length <= 40f)) yield return ContentError.At("$.length", $"{Length} is out of range 1..40");
        if (!(Drop >= 0f && Drop <= 30f)) yield return ContentError.At("$.drop", $"{Drop} is out of range 0..30");
        if (!(Width >= 0.4f && Width <= 6f)) yield return ContentError.At("$.width", $"{Width} is out of range 0.4..6");
    }
}
