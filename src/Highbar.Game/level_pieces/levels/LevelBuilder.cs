/*
 * Turns the piece records of a LevelFile into scene objects. Build prepares the templates and the
 * pool, then BuildPieces walks the pieces, instantiates each template through Place and lets a
 * helper copy the record's fields onto its components. The start and finish found on the way then
 * fix the extent of the destroyer floor and are handed to the LevelManager. All of this happens
 * inside one construction scope, because handlers such as BoxStackHandler read their fields when
 * they start. Helpers report trouble by throwing, which Build turns into a logged error and a null
 * result.
 */
using System.Numerics;
using Highbar.Engine.Core;
using Highbar.Engine.Diagnostics;

namespace ZelkGames;

/// <summary>
/// Builds a level scene from a validated level file: every piece from its registered template at
/// its place, with the fields the file changes, under one root that carries the level manager.
/// A build that fails midway is taken down whole, so no level is ever half there.
/// </summary>
public static class LevelBuilder
{
    /// <summary>Height of the destroyer floor, well below the near-death zone.</summary>
    public const float DestroyerFloorHeight = -8f;
    /// <summary>
    /// Extra floor length past each end along z: a start at z 0 and a finish at z 100 give a floor
    /// from -40 to 140.
    /// </summary>
    public const float DestroyerFloorMargin = 40f;
    /// <summary>Obstacles reach this far across the grip line.</summary>
    public const float ObstacleWidth = 3f;

    /// <summary>
    /// Returns null when placing the pieces fails, so callers must check; the preparation before
    /// the try block is not covered, and its exceptions reach the caller.
    /// </summary>
    public static BuiltLevel? Build(LevelFile level, string name)
    {
        var runtime = EngineRuntime.Current;
        var templates = runtime.Templates;
        LevelLayers.Define();
        LevelPieceTemplates.Register(templates);
        // Must come before any gem point starts, since a point that finds no pool makes no gem. A
        // pool created here is not a child of the level root, so taking down a failed level leaves
        // it standing.
        LevelPiecePool.Ensure();
        var root = new SceneObject(name);
        try
        {
            // Nothing wakes before the whole level stands, so every piece finds its fields set.
            BuiltLevel built;
            using (runtime.Construct()) built = BuildPieces(level, root, templates);
            Log.Debug($"level '{name}' built: {level.Pieces.Count} pieces");
            return built;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.Error($"level '{name}' could not be built and was left out: {e.Message}");
            // Pieces are instantiated under this root, so destroying it removes those already
            // placed.
            EngineObject.DestroyImmediate(root);
            return null;
        }
    }

    private static BuiltLevel BuildPieces(LevelFile level, SceneObject root, TemplateRegistry templates)
    {
        StartPlatformHandler? start = null;
        FinishPlatformHandler? finish = null;
        foreach (var piece in level.Pieces)
        {
            switch (piece)
            {
                case StartPlatformPiece p:
                    start = StartPlatform(p, Place(templates, StartPlatformTemplate.Name, root, p.At.World));
                    break;
                case BarPiece p:
                    Bar(p, Place(templates, RegularBarTemplate.Name, root, p.At.World));
                    break;
                case GemPiece p:
                    Place(templates, ZelkTemplates.ZelkPoint, root, p.At.World);
                    break;
                case GemLinePiece p:
                    GemLine(p, root, templates);
                    break;
                case ObstaclePiece p:
                    // Only height and depth come from the file; the piece's own x size is ignored
                    // in favour of ObstacleWidth.
                    ObstacleTemplate.Resize(Place(templates, ObstacleTemplate.Name, root, p.At.World), new Vector3(ObstacleWidth, p.Size.Y, p.Size.Z));
                    break;
                case BoxStackPiece p:
                    BoxStack(p, Place(templates, BoxStackTemplate.Name, root, p.At.World));
                    break;
                case FinishPolePiece p:
                    finish = FinishPole(p, Place(templates, FinishPoleTemplate.Name, root, p.At.World));
                    break;
                case FinishPlatformPiece p:
                    finish = FinishPlatform(p, Place(templates, FinishPlatformTemplate.Name, root, p.At.World));
                    break;
                case FinishPoolPiece p:
                    finish = Required<FinishPlatformHandler>(Place(templates, FinishPoolTemplate.Name, root, p.At.World));
                    break;
                default:
                    throw new InvalidOperationException($"no builder for piece '{piece.TypeName}'");
            }
        }
        // Checked after the loop because pieces may come in any order. It tests presence only:
        // with duplicates the last one would win, and LevelFile.Validate is what reports those.
        if (start is null || finish is null) throw new InvalidOperationException("the level has no start or no finish");

        var floor = Place(templates, DestroyerFloorTemplate.Name, root, new Vector3(PiecePosition.GripLineX, DestroyerFloorHeight, 0f));
        DestroyerFloorTemplate.Span(floor, start.Transform.Position.Z - DestroyerFloorMargin, finish.Transform.Position.Z + DestroyerFloorMargin);

        var manager = root.AddComponent<LevelManager>();
        manager.StartPlatform = start;
        manager.FinishPlatform = finish;
        LevelScenery.Dress(root);
        return new BuiltLevel(root, manager, start, finish);
    }

    private static SceneObject Place(TemplateRegistry templates, string template, SceneObject root, Vector3 position) =>
        templates.Get(template).Instantiate(root.Transform, position);

    /// <summary>
    /// Searches inactive children too, and throws rather than returning null, so a template lacking
    /// its component fails the whole build instead of leaving a half-configured piece.
    /// </summary>
    private static T Required<T>(SceneObject o) where T : class =>
        o.GetComponentInChildren<T>(includeInactive: true) ?? throw new InvalidOperationException($"template '{o.Name}' has no {typeof(T).Name}");

    private static StartPlatformHandler StartPlatform(StartPlatformPiece piece, SceneObject o)
    {
        if (!piece.Barrier && o.Transform.Find("LevelStartBarrier") is { } barrier) EngineObject.DestroyImmediate(barrier.SceneObject);
        return Required<StartPlatformHandler>(o);
    }

    private static void Bar(BarPiece piece, SceneObject o)
    {
        var bar = Required<RegularBar>(o);
        bar.willAimBack = piece.AimBack;
        // A bar without a move keeps the animator settings of its template.
        if (piece.Move is not { } move) return;
        var animator = Required<BarAnimator>(o);
        // The x part of the velocity is dropped, so a moving bar never leaves its x position
        // through this vector.
        animator.MoveVector = new Vector3(0f, move.Velocity.Y, move.Velocity.Z);
        animator.moveLength = move.Length;
        animator.Loops = move.Loops;
        animator.playAtStart = move.When == BarMove.OnStart;
        // For OnAttach, playAtStart is already false, and the added component receives both the
        // grip and the animator it needs.
        if (move.When != BarMove.OnAttach) return;
        var drop = o.AddComponent<BarDropOnAttach>();
        drop.grip = bar.bar;
        drop.barAnimator = animator;
    }

    /// <summary>Gem points from one end to the other; an arc bows up by its height at the middle.</summary>
    private static void GemLine(GemLinePiece piece, SceneObject root, TemplateRegistry templates)
    {
        float rise = piece is GemArcPiece arc ? arc.Height : 0f;
        var from = piece.From.World;
        var to = piece.To.World;
        for (int i = 0; i < piece.Count; i++)
        {
            float t = i / (float)(piece.Count - 1);
            // The factor 4t(1 - t) is 0 at both ends and 1 at the middle. Five gems have t = 0,
            // 0.25, 0.5, 0.75 and 1, so an arc of height 2 lifts them by 0, 1.5, 2, 1.5 and 0; a
            // plain line has rise 0 and stays straight.
            var at = Vector3.Lerp(from, to, t) + new Vector3(0f, rise * 4f * t * (1f - t), 0f);
            Place(templates, ZelkTemplates.ZelkPoint, root, at);
        }
    }

    /// <summary>
    /// BoxStackHandler lays out its boxes from these fields once, in OnStart, so they have to be
    /// set before the construction scope closes.
    /// </summary>
    private static void BoxStack(BoxStackPiece piece, SceneObject o)
    {
        var stack = Required<BoxStackHandler>(o);
        stack.pattern = piece.Pattern;
        stack.faces = piece.Faces;
        stack.columns = piece.Columns;
        stack.rows = piece.Rows;
    }

    private static FinishPlatformHandler FinishPole(FinishPolePiece piece, SceneObject o)
    {
        var pole = Required<FinishPoleHandler>(o);
        pole.poleHeight = piece.PoleHeight;
        pole.polewidth = piece.Polewidth;
        pole.polePointCount = piece.PolePointCount;
        pole.polePointBottomOffset = piece.PolePointBottomOffset;
        pole.polePointTopOffset = piece.PolePointTopOffset;
        // Layout receives only the handler, so it must follow the assignments above to work from
        // this piece's values.
        FinishPoleTemplate.Layout(pole);
        return Required<FinishPlatformHandler>(o);
    }

    private static FinishPlatformHandler FinishPlatform(FinishPlatformPiece piece, SceneObject o)
    {
        // Removed while the level is still under construction, before anything beneath that child
        // has woken.
        if (!piece.Boxes && o.Transform.Find("FinishBoxes") is { } boxes) EngineObject.DestroyImmediate(boxes.SceneObject);
        return Required<FinishPlatformHandler>(o);
    }
}
