/*
 * Assembles the HUD's element tree and hands the parts that change during play to the components
 * that drive them. Build makes the panel and its column, adds the gem panel, score and popup, and
 * passes the column to StageBarBuilder, BuildCourseBar and BuildBonusBanner. The returned fade
 * handler is what ScreenPanels stores in the switcher. InGameUIHandler and LevelProgressBarHandler
 * null-check their fields, so a part left unwired here stays still without an error.
 */
using System.Numerics;
using Highbar.Engine.Core;
using Highbar.Engine.UI;

namespace ZelkGames;

/// <summary>
/// The heads-up display: gems at the top right, the stage bar, the course bar with its
/// indicator, the score, the flip popup and the bonus banner. Nothing on it takes touches.
/// </summary>
public static class InGamePanelBuilder
{
    public const float CourseWidth = 640f;

    public const float GemPanelWidth = 260f;
    public const float GemPanelPadding = 36f;

    public static MenuFadeHandler Build(Transform canvas, ScreenStyle style, ScreenEffects? effects = null)
    {
        var panel = ScreenKit.Panel<InGameUIHandler>("In Game", canvas, style, out var hud, out var fade);
        var root = ScreenKit.Column(panel).Transform;

        // Pinned by its right end and as wide as the count needs (never under its usual width), so a big balance stays inside.
        var gemsPanel = ScreenKit.Shape("Gem Panel", root, new Vector2(GemPanelWidth, 96), style.Glass, ImageShape.Capsule);
        // Same corner offset and height as the main menu's currency panel, so the gems keep their
        // place when the screens change.
        gemsPanel.RectTransform.Pin(new Vector2(1f, 1f), gemsPanel.RectTransform.SizeDelta, new Vector2(-40, -50));
        var row = gemsPanel.SceneObject.AddComponent<HorizontalLayoutGroup>();
        row.Padding = new Padding(GemPanelPadding, GemPanelPadding, 0, 0);
        row.ChildAlignment = Alignment.MiddleCenter;
        row.ControlChildWidth = true;
        gemsPanel.SceneObject.AddComponent<ContentSizeFitter>().HorizontalFit = FitMode.PreferredSize;
        // Placeholder until InGameUIHandler.OnStart writes the real balance through GemLabel,
        // which keeps this order of count, then icon.
        hud.zelkText = ScreenKit.Label("Gems", gemsPanel.Transform, "0 <sprite=0>", style.BodySize, Color.White, new Vector2(0, 96));
        // 260 - 2 * 36 = 188: with the padding added back, the fitted capsule is 260 wide for a
        // short count, and a label wider than 188 pushes it out.
        hud.zelkText.SceneObject.AddComponent<LayoutElement>().MinWidth = GemPanelWidth - 2 * GemPanelPadding;

        StageBarBuilder.Build(root, style, new Vector2(0, -180), effects?.BonusShine);
        BuildCourseBar(root, style);

        // A soft shade behind the white numbers keeps them readable on the brightest skies.
        var glow = ScreenKit.Shape("Score Shade", root, new Vector2(420, 190), style.Dim.WithAlpha(0.28f), ImageShape.SoftRectangle);
        glow.Softness = 80;
        // The shade and the score share a centre: 355 + 190 / 2 and 370 + 160 / 2 are both 450
        // below the top. Move or resize them together.
        glow.RectTransform.Pin(new Vector2(0.5f, 1f), glow.RectTransform.SizeDelta, new Vector2(0, -355));
        hud.scoreText = ScreenKit.Label("Score", root, "0", 130, Color.White, new Vector2(800, 160));
        hud.scoreText.RectTransform.Pin(new Vector2(0.5f, 1f), new Vector2(800, 160), new Vector2(0, -370));
        hud.scoreText.ShadowColor = style.TextShadow;
        hud.scoreText.ShadowOffset = new Vector2(0, -7);

        var flip = ScreenKit.Label("Flip Text", root, "", style.HeadingSize, Color.White, new Vector2(900, 120), new Vector2(0, 300));
        flip.ShadowColor = style.TextShadow;
        var flipText = flip.SceneObject.AddComponent<FlipScoreText>();
        flipText.scoreTextMesh = flip;
        flipText.scoreColor = style.Reward;
        hud.flipText = flipText;

        // InGameUIHandler.OnStart deactivates this label, so it stays hidden unless something
        // turns it on again.
        hud.sceneNameText = ScreenKit.Label("Scene Name", root, "", style.SmallSize, Color.White.WithAlpha(0.6f), new Vector2(900, 60), new Vector2(0, -860));
        hud.sceneNameText.ShadowColor = style.TextShadow;

        BuildBonusBanner(root, style);
        return fade;
    }

    /// <summary>
    /// Progress shows in two ways: the fill through its FillAmount, the indicator by moving between
    /// the two end markers. At progress 0.25 a quarter of the fill shows and the indicator stands
    /// 160 along the 640 track.
    /// </summary>
    private static void BuildCourseBar(Transform root, ScreenStyle style)
    {
        var track = ScreenKit.Shape("Course Bar", root, new Vector2(CourseWidth, 16), style.Glass, ImageShape.Capsule);
        track.RectTransform.Pin(new Vector2(0.5f, 1f), track.RectTransform.SizeDelta, new Vector2(0, -282));
        var bar = track.SceneObject.AddComponent<LevelProgressBarHandler>();
        var fill = ScreenKit.Shape("Course Fill", track.Transform, Vector2.Zero, Color.White.WithAlpha(0.85f), ImageShape.Capsule);
        fill.RectTransform.Stretch();
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillAmount = 0f;
        // The end markers have no size or picture; LevelProgressBarHandler reads their positions.
        // As children of the track they follow it, so the indicator's travel needs no change when
        // CourseWidth does.
        var min = UIFactory.CreateElement("Course Start", track.Transform, Vector2.Zero);
        min.Pin(new Vector2(0f, 0.5f), Vector2.Zero);
        var max = UIFactory.CreateElement("Course End", track.Transform, Vector2.Zero);
        max.Pin(new Vector2(1f, 0.5f), Vector2.Zero);
        var indicator = ScreenKit.Shape("Indicator", track.Transform, new Vector2(40), style.Reward, ImageShape.Circle);
        indicator.RectTransform.Pin(new Vector2(0f, 0.5f), new Vector2(40));
        bar.barFill = fill;
        bar.indicator = indicator;
        bar.minPos = min;
        bar.maxPos = max;
    }

    private static void BuildBonusBanner(Transform root, ScreenStyle style)
    {
        var banner = UIFactory.CreateElement("Bonus Banner", root, new Vector2(700, 150), new Vector2(0, 180));
        // The banner starts hidden twice over, by zero scale here and by the label's zero alpha
        // below. Showing it takes raising both.
        banner.Transform.LocalScale = Vector3.Zero;
        var background = ScreenKit.Shape("Background", banner.Transform, new Vector2(style.BonusBannerStartWidth, 130), style.Reward, ImageShape.Capsule);
        var text = ScreenKit.Label("Bonus Stage", banner.Transform, "BONUS STAGE", style.BodySize + 12, style.Ink, new Vector2(700, 130));
        text.CharacterSpacing = ScreenTweens.OpenSpacing;
        text.Color = text.Color.WithAlpha(0f);
        var handler = banner.SceneObject.AddComponent<BonusStageUIHandler>();
        handler.background = background;
        handler.bonusStageText = text;
    }
}
