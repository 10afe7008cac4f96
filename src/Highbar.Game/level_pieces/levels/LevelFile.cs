using Highbar.Engine.Content;

namespace ZelkGames;

/// <summary>
/// One level as content/levels/&lt;name&gt;.json holds it: its pieces in any order. A level has exactly
/// one start platform and exactly one finish, which lies ahead of the start.
/// </summary>
public sealed record LevelFile : IContentValidated
{
    /// <summary>The folder of the level files under the content root.</summary>
    public const string Folder = "levels";
    /// <summary>The level lists live beside the levels but are not a level.</summary>
    public const string SetupFileName = "level_setup.json";
    public const float MinCourseLength = 10f;

    public List<LevelPiece> Pieces { get; init; } = new();

    public StartPlatformPiece? Start => First<StartPlatformPiece>();

    public PlacedPiece? Finish
    {
        get
        {
            foreach (var p in Pieces) if (p.IsFinish && p is PlacedPiece placed) return placed;
            return null;
        }
    }

    public IEnumerable<ContentError> Validate()
    {
        int starts = 0, finishes = 0;
        for (int i = 0; i < Pieces.Count; i++)
        {
            var piece = Pieces[i];
            if (piece is StartPlatformPiece && ++starts > 1)
                yield return ContentError.At($"$.pieces[{i}]", "a second startPlatform; a level has exactly one");
            if (piece.IsFinish && ++finishes > 1)
                yield return ContentError.At($"$.pieces[{i}]", $"a second finish ({piece.TypeName}); a level has exactly one");
        }
        if (starts == 0) yield return ContentError.At("$.pieces", "the level has no startPlatform");
        if (finishes == 0) yield return ContentError.At("$.pieces", $"the level has no finish ({FinishPolePiece.Type}, {FinishPlatformPiece.Type} or {FinishPoolPiece.Type})");
        if (Start is { } start && Finish is { } finish && finish.At.Z - start.At.Z < MinCourseLength)
            yield return ContentError.At($"$.pieces[{Pieces.IndexOf(finish)}].at.z",
                $"{finish.TypeName}: the finish must lie at least {MinCourseLength} ahead of the start (z {start.At.Z})");
    }

    private T? First<T>() where T : LevelPiece
    {
        foreach (var p in Pieces) if (p is T t) return t;
        return null;
    }
}
