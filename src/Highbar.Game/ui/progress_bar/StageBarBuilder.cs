/*
 * Assembles the stage bar's element tree and hands its pieces to a ProgressBarHandler on the root.
 * Build lays out the track with its fill, end markers and points root, then adds the two end discs
 * through EndLabel. It creates no points itself: the handler receives two functions that make a
 * level or bonus point under whatever root they are given.
 */
using System.Numerics;
using Highbar.Engine.Core;
using Highbar.Engine.UI;

namespace ZelkGames;

/// <summary>
/// Builds the stage bar: the group's number in a disc at the left, the next group's at the
/// right, and between them a track whose fill and points the <see cref="ProgressBarHandler"/> sets.
/// </summary>
public static class StageBarBuilder
{
    public const float TrackWidth = 560f;
    public const float TrackHeight = 30f;
    public const float EndDisc = 92f;

    public static ProgressBarHandler Build(Transform parent, ScreenStyle style, Vector2 offsetFromTop, IReadOnlyList<UIEffectLayer>? bonusShine = null)
    {
        // Wide enough for the track, both discs and a gap of 20 on each side: 560 + 2 * 92 + 40 =
        // 784.
        var bar = UIFactory.CreateElement("Stage Bar", parent, new Vector2(TrackWidth + 2 * EndDisc + 40, EndDisc));
        bar.Pin(new Vector2(0.5f, 1f), bar.SizeDelta, offsetFromTop);
        var handler = bar.SceneObject.AddComponent<ProgressBarHandler>();

        var track = ScreenKit.Shape("Track", bar.Transform, new Vector2(TrackWidth, TrackHeight), style.Glass, ImageShape.Capsule);
        var fill = ScreenKit.Shape("Fill", track.Transform, new Vector2(TrackWidth, TrackHeight), style.Primary, ImageShape.Capsule);
        fill.RectTransform.Pin(new Vector2(0f, 0.5f), fill.RectTransform.SizeDelta);
        handler.progressBarFill = fill;

        var min = UIFactory.CreateElement("Fill Min", track.Transform, Vector2.Zero);
        min.Pin(new Vector2(0f, 0.5f), Vector2.Zero);
        var max = UIFactory.CreateElement("Fill Max", track.Transform, Vector2.Zero);
        // Both markers hang from the track's left middle, this one shifted by the full track
        // width, so they mark 0 and 560 along it.
        max.Pin(new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(TrackWidth, 0));
        handler.fillMinPoint = min;
        handler.fillMaxPoint = max;

        // Added after the fill, because later siblings are drawn on top and the points must stay
        // visible over it.
        var points = UIFactory.CreateElement("Points", track.Transform, Vector2.Zero);
        points.Pin(new Vector2(0f, 0.5f), Vector2.Zero);
        handler.levelPointsRoot = points.Transform;
        var unlit = Color.FromHex("#FFFFFF").WithAlpha(0.35f);
        handler.levelPointTemplate = root => LevelPoint(root, style.Primary, unlit);
        IReadOnlyList<UIEffectLayer> shine = bonusShine ?? [];
        // The lambda keeps the colours and shine layers for later calls; a null bonusShine has
        // already become an empty list.
        handler.bonusPointTemplate = root => BonusPoint(root, style.Reward, unlit, shine);

        handler.currentLevelForeground = EndLabel(bar.Transform, "Current", style.Primary, -1, style, out handler.currentLevelText);
        handler.nextLevelForeground = EndLabel(bar.Transform, "Next", style.Glass, 1, style, out handler.nextLevelText);
        return handler;
    }

    private static Image EndLabel(Transform bar, string name, Color color, int side, ScreenStyle style, out Text? label)
    {
        // Side is -1 for left and 1 for right: 280 + 20 + 46 = 346 from the centre, so the disc's
        // outer edge lands at 392, half the bar's width.
        float x = side * (TrackWidth / 2 + 20 + EndDisc / 2);
        var disc = ScreenKit.Shape(name, bar, new Vector2(EndDisc), color, ImageShape.Circle, new Vector2(x, 0));
        var text = ScreenKit.Label("Number", disc.Transform, "1", style.BodySize, Color.White, Vector2.Zero);
        text.RectTransform.Stretch();
        label = text;
        return disc;
    }

    private static ProgressBarPointBase LevelPoint(Transform root, Color lit, Color unlit)
    {
        // Starts in the unlit colour to agree with isActive, which is false until SetActive is
        // called.
        var dot = ScreenKit.Shape("Level Point", root, new Vector2(44), unlit, ImageShape.Circle);
        var point = dot.SceneObject.AddComponent<ProgressBarLevelPointHandler>();
        point.activeColor = lit;
        point.inactiveColor = unlit;
        return point;
    }

    private static ProgressBarPointBase BonusPoint(Transform root, Color lit, Color unlit, IReadOnlyList<UIEffectLayer> shine)
    {
        // The shine first, so the star is drawn crisp over its glow.
        var holder = UIFactory.CreateElement("Bonus Point", root, new Vector2(70));
        var effect = ScreenEffectBuilder.Build("Shine", holder.Transform, shine);
        var star = ScreenKit.Shape("Star", holder.Transform, new Vector2(70), unlit, ImageShape.Star);
        star.RectTransform.Stretch();
        // The component sits on the holder, not the star, so the scaling in Animate moves star and
        // shine together.
        var point = holder.SceneObject.AddComponent<ProgressBarBonusLevelPointHandler>();
        point.shineParticles = effect;
        point.icon = star;
        point.activeSprite = new PointLook(ImageShape.Star, lit);
        point.inactiveSprite = new PointLook(ImageShape.Star, unlit);
        return point;
    }
}
