using System.Text.Json.Serialization;
using Highbar.Engine.Content;

namespace ZelkGames;

/// <summary>
/// One piece of a level file, chosen by its "type" (written first). A piece lists its position and
/// only the fields that differ from its template; the initial values below are the template's.
/// Each piece checks its own fields; <see cref="LevelFile"/> checks the level as a whole.
/// </summary>
[JsonPolymorphic(TypeDiscriminatorPropertyName = "type")]
[JsonDerivedType(typeof(StartPlatformPiece), StartPlatformPiece.Type)]
[JsonDerivedType(typeof(BarPiece), BarPiece.Type)]
[JsonDerivedType(typeof(GemPiece), GemPiece.Type)]
[JsonDerivedType(typeof(GemLinePiece), GemLinePiece.Type)]
[JsonDerivedType(typeof(GemArcPiece), GemArcPiece.Type)]
[JsonDerivedType(typeof(ObstaclePiece), ObstaclePiece.Type)]
[JsonDerivedType(typeof(BoxStackPiece), BoxStackPiece.Type)]
[JsonDerivedType(typeof(FinishPolePiece), FinishPolePiece.Type)]
[JsonDerivedType(typeof(FinishPlatformPiece), FinishPlatformPiece.Type)]
[JsonDerivedType(typeof(FinishPoolPiece), FinishPoolPiece.Type)]
public abstract record LevelPiece : IContentValidated
{
    /// <summary>The type name the file uses for this piece.</summary>
    [JsonIgnore]
    public abstract string TypeName { get; }

    /// <summary>The finishes; a level has exactly one.</summary>
    [JsonIgnore]
    public virtual bool IsFinish => false;

    public virtual IEnumerable<ContentError> Validate() => [];

    /// <summary>An error about one of this piece's fields, naming the piece.</summary>
    protected ContentError Error(string field, string problem) => ContentError.At("$." + field, $"{TypeName}: {problem}");

    protected IEnumerable<ContentError> Range(string field, float value, float min, float max)
    {
        if (!(value >= min && value <= max)) yield return Error(field, $"{value} is out of range {min}..{max}");
    }

    protected IEnumerable<ContentError> Range(string field, int value, int min, int max)
    {
        if (value < min || value > max) yield return Error(field, $"{value} is out of range {min}..{max}");
    }
}

/// <summary>A piece that stands at one place.</summary>
public abstract record PlacedPiece : LevelPiece
{
    public required PiecePosition At { get; init; }
}

/// <summary>The platform the level starts on; <see cref="PlacedPiece.At"/> is the character's start point on its top.</summary>
public sealed record StartPlatformPiece : PlacedPiece
{
    public const string Type = "startPlatform";
    public override string TypeName => Type;

    /// <summary>Whether the wall over its front edge appears once play has begun.</summary>
    public bool Barrier { get; init; } = true;

    public override IEnumerable<ContentError> Validate() => Range("at.y", At.Y, 1f, 40f);
}

/// <summary>How a bar moves once: when, along which direction at what speed, how far and how many back-and-forth loops.</summary>
public sealed record BarMove : IContentValidated
{
    public const string OnAttach = "attach";
    public const string OnStart = "start";

    /// <summary>"attach": when the character first grips it; "start": when the level starts.</summary>
    public string When { get; init; } = OnAttach;
    /// <summary>Direction of the move; its length is the speed in units per second.</summary>
    public PiecePosition Velocity { get; init; } = new() { Y = -2f };
    public float Length { get; init; } = BarAnimator.DefaultMoveLength;
    /// <summary>Back-and-forth loops (0 or 1: once; −1: for ever).</summary>
    public int Loops { get; init; }

    public IEnumerable<ContentError> Validate()
    {
        if (When != OnAttach && When != OnStart)
            yield return ContentError.At("$.when", $"bar move: unknown value \"{When}\"; expected {OnAttach} or {OnStart}");
        float speed = MathF.Sqrt(Velocity.Z * Velocity.Z + Velocity.Y * Velocity.Y);
        if (!(speed >= 0.1f && speed <= 30f)) yield return ContentError.At("$.velocity", $"bar move: speed {speed} is out of range 0.1..30");
        if (!(Length > 0f && Length <= 50f)) yield return ContentError.At("$.length", $"bar move: {Length} is out of range 0..50");
        if (Loops < -1 || Loops > 100) yield return ContentError.At("$.loops", $"bar move: {Loops} is out of range -1..100");
    }
}

/// <summary>A standing bar with one grip; <see cref="PlacedPiece.At"/> is the grip.</summary>
public sealed record BarPiece : PlacedPiece
{
    public const string Type = "bar";
    /// <summary>Grips must hang well above the near-death height (3).</summary>
    public const float MinHeight = 4f, MaxHeight = 40f;
    public override string TypeName => Type;

    /// <summary>Whether the helping hand aims slightly behind the bar.</summary>
    public bool AimBack { get; init; } = true;
    /// <summary>A move for bars that drop or slide; none for a bar that stands still.</summary>
    public BarMove? Move { get; init; }

    public override IEnumerable<ContentError> Validate() => Range("at.y", At.Y, MinHeight, MaxHeight);
}

/// <summary>One gem point.</summary>
public sealed record GemPiece : PlacedPiece
{
    public const string Type = "gem";
    public override string TypeName => Type;

    public override IEnumerable<ContentError> Validate() => Range("at.y", At.Y, 0.5f, 60f);
}

/// <summary>Gems evenly spaced on a straight line, both ends included.</summary>
public record GemLinePiece : LevelPiece
{
    public const string Type = "gemLine";
    public const int MaxCount = 60;
    public override string TypeName => Type;

    public required PiecePosition From { get; init; }
    public required PiecePosition To { get; init; }
    public int Count { get; init; } = 5;

    public override IEnumerable<ContentError> Validate()
    {
        foreach (var e in Range("count", Count, 2, MaxCount)) yield return e;
        foreach (var e in Range("from.y", From.Y, 0.5f, 60f)) yield return e;
        foreach (var e in Range("to.y", To.Y, 0.5f, 60f)) yield return e;
    }
}

/// <summary>Gems along an arc from one point to another that rises <see cref="Height"/> above the straight line at its middle: a flight path to follow.</summary>
public sealed record GemArcPiece : GemLinePiece
{
    public new const string Type = "gemArc";
    public override string TypeName => Type;

    public float Height { get; init; } = 2f;

    public override IEnumerable<ContentError> Validate()
    {
        foreach (var e in base.Validate()) yield return e;
        foreach (var e in Range("height", Height, -20f, 20f)) yield return e;
    }
}

/// <summary>A block the helping hand keeps flights clear of; <see cref="PlacedPiece.At"/> is its centre.</summary>
public sealed record ObstaclePiece : PlacedPiece
{
    public const string Type = "obstacle";
    public override string TypeName => Type;

    /// <summary>Depth along the course (z) and height (y).</summary>
    public PiecePosition Size { get; init; } = new() { Z = 1f, Y = 1f };

    public override IEnumerable<ContentError> Validate()
    {
        foreach (var e in Range("size.z", Size.Z, 0.2f, 20f)) yield return e;
        foreach (var e in Range("size.y", Size.Y, 0.2f, 20f)) yield return e;
    }
}

/// <summary>A stack of boxes of a chosen pattern, standing on <see cref="PlacedPiece.At"/>; it tumbles once the finish platform is reached.</summary>
public sealed record BoxStackPiece : PlacedPiece
{
    public const string Type = "boxStack";
    public const int MaxDimension = 30;
    public const int MaxBoxes = 400;
    public override string TypeName => Type;

    public string Pattern { get; init; } = BoxPatterns.Prism;
    public int? Faces { get; init; }
    public int? Columns { get; init; }
    public int? Rows { get; init; }

    public override IEnumerable<ContentError> Validate()
    {
        if (Array.IndexOf(BoxPatterns.Keywords, Pattern) < 0)
            yield return Error("pattern", $"unknown pattern \"{Pattern}\"; expected one of: {string.Join(", ", BoxPatterns.Keywords)}");
        bool sized = true;
        foreach (var (field, value) in new[] { ("faces", Faces), ("columns", Columns), ("rows", Rows) })
        {
            if (value is not int v || (v >= 1 && v <= MaxDimension)) continue;
            sized = false;
            yield return Error(field, $"{v} is out of range 1..{MaxDimension}");
        }
        // Counted only once the dimensions are sane: a huge one would take for ever to count.
        if (!sized) yield break;
        int boxes = BoxCounter.Count(Pattern, BoxPatterns.Resolve(Pattern, Faces, Columns, Rows));
        if (boxes > MaxBoxes) yield return Error("pattern", $"{boxes} boxes; at most {MaxBoxes}");
    }
}

/// <summary>The finish pole on its platform; <see cref="PlacedPiece.At"/> is the pole's foot.</summary>
public sealed record FinishPolePiece : PlacedPiece
{
    public const string Type = "finishPole";
    public override string TypeName => Type;
    public override bool IsFinish => true;

    public float PoleHeight { get; init; } = 9f;
    public float Polewidth { get; init; } = FinishPoleHandler.DefaultPoleWidth;
    public int PolePointCount { get; init; } = 4;
    public float PolePointBottomOffset { get; init; } = 3f;
    public float PolePointTopOffset { get; init; } = 0.5f;

    public override IEnumerable<ContentError> Validate()
    {
        foreach (var e in Range("poleHeight", PoleHeight, 3f, 30f)) yield return e;
        foreach (var e in Range("polewidth", Polewidth, 0.1f, 2f)) yield return e;
        foreach (var e in Range("polePointCount", PolePointCount, 1, 20)) yield return e;
        foreach (var e in Range("polePointBottomOffset", PolePointBottomOffset, 0f, PoleHeight)) yield return e;
        foreach (var e in Range("polePointTopOffset", PolePointTopOffset, 0f, PoleHeight - PolePointBottomOffset)) yield return e;
    }
}

/// <summary>The finish platform to land on; <see cref="PlacedPiece.At"/> is the middle of its front edge, on top.</summary>
public sealed record FinishPlatformPiece : PlacedPiece
{
    public const string Type = "finishPlatform";
    public override string TypeName => Type;
    public override bool IsFinish => true;

    /// <summary>Whether the platform carries its box stack of a random pattern.</summary>
    public bool Boxes { get; init; } = true;

    public override IEnumerable<ContentError> Validate() => Range("at.y", At.Y, 0f, 40f);
}

/// <summary>The finish pool to drop into; <see cref="PlacedPiece.At"/> is the water's surface at its near rim.</summary>
public sealed record FinishPoolPiece : PlacedPiece
{
    public const string Type = "finishPool";
    public override string TypeName => Type;
    public override bool IsFinish => true;

    public override IEnumerable<ContentError> Validate() => Range("at.y", At.Y, 0f, 40f);
}
