/*
 * Makes four panels: game over, level complete, stage complete and second chance. Each Build
 * method gets the panel, its screen component and its fade handler from ScreenKit.Panel, adds the
 * dim, leaves the rest to a DeferContent callback and returns the fade handler. The matching
 * Content method creates the elements, connects the buttons to the screen's methods and stores
 * what the screen must reach later in its fields or its ScoreScreenTexts. Until that callback has
 * run, those fields are not filled from here. Siblings are created back to front, so reordering
 * calls changes what covers what.
 */
using System.Numerics;
using Highbar.Engine.Core;
using Highbar.Engine.UI;

namespace ZelkGames;

/// <summary>
/// Builds the end-of-level screens on a dimmed window: a white card with the level, the score
/// block (score and best, or the new best) and the buttons; the second-chance ring. Each screen's
/// content is made when the screen first appears (see <see cref="BaseUIHandler.DeferContent"/>);
/// only the dim comes at once, as its fade is one of the panel's own.
/// </summary>
public static class EndScreenBuilder
{
    public const float CardWidth = 880f;
    /// <summary>
    /// On a 1040-high card, whose edges lie 520 from its centre, a button centred at -390 reaches
    /// down to -460 and leaves 60 units below it.
    /// </summary>
    public const float ButtonHeight = 140f;

    public static MenuFadeHandler BuildGameOver(Transform canvas, ScreenStyle style)
    {
        var panel = ScreenKit.Panel<GameOverUIHandler>("Game Over", canvas, style, out var screen, out var fade);
        ScreenKit.Dim(panel, style);
        screen.DeferContent(_ => GameOverContent(panel, style, screen));
        return fade;
    }

    /// <summary>
    /// Header and ScoreBlock fill the same screen.texts object that the retry button is added to
    /// below, so all three must be given this screen's instance.
    /// </summary>
    private static void GameOverContent(RectTransform panel, ScreenStyle style, GameOverUIHandler screen)
    {
        var card = ScreenKit.Card("Card", panel.Transform, new Vector2(CardWidth, 1040), new Vector2(0, 40), style);
        Header(card.Transform, style, "LEVEL 1", "FAILED", style.Alert, screen.texts);
        ScoreBlock(card.Transform, style, screen.texts);

        var retry = ScreenKit.Pill("Retry Button", card.Transform, new Vector2(style.ButtonStartWidth, ButtonHeight), style.Primary, "RETRY", style.BodySize, style.Ink, new Vector2(-170, -390), out var retryLabel);
        retry.OnClick.AddListener(screen.OnRetryButtonTap);
        // The retry button goes into the same two slots that the level-complete screen gives its
        // next button, so code working on ScoreScreenTexts can treat both screens alike.
        screen.texts.continueButtonImage = retry.SceneObject.GetComponent<Image>();
        screen.texts.nextLevelText = retryLabel;

        var skip = ScreenKit.Pill("Skip Button", card.Transform, new Vector2(style.ButtonStartWidth, ButtonHeight), style.Violet, "SKIP", style.BodySize, Color.White, new Vector2(170, -390), out var skipLabel);
        VideoBadge(skip.Transform, style);
        skip.OnClick.AddListener(screen.OnSkipButtonClick);
        // The skip button has no slot in the shared texts, so its button, image and label are kept
        // on the screen itself.
        screen.skipButton = skip;
        screen.skipButtonImage = skip.SceneObject.GetComponent<Image>();
        screen.skipButtonText = skipLabel;
    }

    /// <summary>
    /// effects may stay null until the content is made. The fallback there has an empty confetti
    /// list, for which ScreenEffectBuilder.Build returns null, so confettiParticle can be null on a
    /// finished screen.
    /// </summary>
    public static MenuFadeHandler BuildLevelComplete(Transform canvas, ScreenStyle style, ScreenEffects? effects = null)
    {
        var panel = ScreenKit.Panel<LevelCompleteUIHandler>("Level Complete", canvas, style, out var screen, out var fade);
        ScreenKit.Dim(panel, style);
        screen.DeferContent(_ => LevelCompleteContent(panel, style, effects, screen));
        return fade;
    }

    /// <summary>
    /// Same card size and same score block as the game-over screen, with one centred button in
    /// place of the pair at -170 and 170.
    /// </summary>
    private static void LevelCompleteContent(RectTransform panel, ScreenStyle style, ScreenEffects? effects, LevelCompleteUIHandler screen)
    {
        var card = ScreenKit.Card("Card", panel.Transform, new Vector2(CardWidth, 1040), new Vector2(0, 40), style);
        Header(card.Transform, style, "Level 1", "BONUS CLEARED", style.Reward, screen.texts);
        ScoreBlock(card.Transform, style, screen.texts);
        var next = ScreenKit.Pill("Next Button", card.Transform, new Vector2(style.ButtonStartWidth, ButtonHeight), style.Primary, "NEXT", style.BodySize, style.Ink, new Vector2(0, -390), out var nextLabel);
        next.OnClick.AddListener(screen.OnNextLevelButtonTap);
        screen.texts.continueButtonImage = next.SceneObject.GetComponent<Image>();
        screen.texts.nextLevelText = nextLabel;
        // Last on the panel, so the pieces fly over the card.
        screen.confettiParticle = ScreenEffectBuilder.Build("Confetti", panel.Transform, (effects ?? new ScreenEffects()).Confetti);
    }

    public static MenuFadeHandler BuildStageComplete(Transform canvas, ScreenStyle style, ScreenEffects? effects = null)
    {
        // Filled in before the lambda captures it, so the content method can take a value that is
        // not null. A default ScreenEffects has no layers, which leaves the sparkle and confetti
        // fields null.
        effects ??= new ScreenEffects();
        var panel = ScreenKit.Panel<StageCompleteUIHandler>("Stage Complete", canvas, style, out var screen, out var fade);
        ScreenKit.Dim(panel, style);
        screen.DeferContent(_ => StageCompleteContent(panel, style, effects, screen));
        return fade;
    }

    private static void StageCompleteContent(RectTransform panel, ScreenStyle style, ScreenEffects effects, StageCompleteUIHandler screen)
    {
        var card = ScreenKit.Card("Card", panel.Transform, new Vector2(CardWidth, 1100), new Vector2(0, 40), style);
        var c = card.Transform;
        screen.levelText = ScreenKit.Label("Stage", c, "Stage 1", style.HeadingSize, style.Ink, new Vector2(800, 110), new Vector2(0, 410));
        ScreenKit.Chip("Complete", c, "COMPLETE", style.SmallSize, style.Primary, style.Ink, new Vector2(0, 318)).CharacterSpacing = 8;

        screen.collectedText = ScreenKit.Label("Collected", c, "COLLECTED", style.SmallSize, style.Soft, new Vector2(800, 60), new Vector2(0, 200));
        screen.collectedText.CharacterSpacing = 6;
        screen.collectedZelkAmountText = ScreenKit.Label("Collected Amount", c, "<sprite=0> 0", 110, style.Ink, new Vector2(600, 140), new Vector2(0, 100));
        // Both gems come back from Gem at zero scale, so they stay out of sight until their scale
        // is raised.
        screen.zelk1 = Gem(c, new Vector2(-270, 110), 80);
        screen.zelk2 = Gem(c, new Vector2(270, 90), 64);
        // Built on the card after the gems, so the sparkle is drawn over them; the confetti
        // further down goes on the panel and covers the whole card.
        screen.zelkShineParticles = ScreenEffectBuilder.Build("Gem Sparkle", c, effects.GemSparkle);

        var watchRoot = UIFactory.CreateElement("Watch Button Root", c, new Vector2(300, 150), new Vector2(0, -140));
        // The mask cuts the button's contents to the 300 by 150 root. The tilted shine strip below
        // is 220 high, so without the mask it would stick out above and below the button.
        watchRoot.SceneObject.AddComponent<RectMask>();
        var watch = ScreenKit.Pill("Watch Button", watchRoot.Transform, Vector2.Zero, style.Reward, "", style.HeadingSize, style.Ink, default, out _);
        // The pill is created with no size of its own and takes its root's, so resizing
        // watchButtonRoot resizes the button with it.
        watch.SceneObject.GetComponent<RectTransform>()!.Stretch();
        watch.OnClick.AddListener(screen.OnWatchForZelkButtonTap);
        // The screen keeps both the button, for input, and its root, which carries the mask, icon,
        // amount and shine as well.
        screen.watchButton = watch;
        screen.watchButtonRoot = watchRoot;
        var video = ScreenKit.Shape("Video", watchRoot.Transform, new Vector2(72), style.Ink, ImageShape.Video);
        video.RectTransform.Pin(new Vector2(0f, 0.5f), new Vector2(72), new Vector2(44, 0));
        screen.zelkBonusText = ScreenKit.Label("Bonus Amount", watchRoot.Transform, "0", style.HeadingSize, style.Ink, Vector2.Zero);
        // The inset of 110 keeps the amount clear of the video icon pinned at the left edge;
        // change the two together.
        screen.zelkBonusText.RectTransform.Stretch(110, 0, 40, 0);
        // Starts at the handler's own ShineFromX, so the position set here and the one the handler
        // knows cannot drift apart.
        var shine = ScreenKit.Shape("Shine", watchRoot.Transform, new Vector2(60, 220), Color.White.WithAlpha(0.45f), ImageShape.SoftRectangle, new Vector2(StageCompleteUIHandler.ShineFromX, 0));
        shine.Softness = 24;
        shine.Transform.LocalEulerAngles = new Vector3(0, 0, -20);
        screen.shine = shine.RectTransform;

        var ribbon = ScreenKit.Shape("Ribbon", c, new Vector2(130, 0), style.Violet, ImageShape.RoundedRectangle);
        ribbon.CornerRadius = 30;
        // The pivot is at the bottom edge and the height starts at 0, so the ribbon is invisible
        // at first and grows upwards from -160. At a height of 120 its top would reach -40, the
        // centre of the x5 label.
        ribbon.RectTransform.Set(new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f, 0f), new Vector2(130, 0), new Vector2(250, -160));
        screen.ribbon = ribbon.RectTransform;
        screen.x5Text = ScreenKit.Label("x5", c, "x5", style.HeadingSize, Color.White, new Vector2(130, 100), new Vector2(250, -40));
        // Zero scale hides the label until it is scaled up. It is a sibling of the ribbon, not a
        // child, so the ribbon's changing height does not move it.
        screen.x5Text.Transform.LocalScale = Vector3.Zero;

        var noThanks = ScreenKit.Label("No Thanks", c, "NO THANKS", style.BodySize, style.Soft, new Vector2(500, 100), new Vector2(0, -390));
        // The label is the only graphic on this element, so it has to receive the taps for the
        // button added below.
        noThanks.RaycastTarget = true;
        // The label starts fully transparent and its button starts disabled. Both must be undone
        // for the player to use it: raising the alpha alone shows text that does not respond.
        noThanks.Color = noThanks.Color.WithAlpha(0f);
        var decline = noThanks.SceneObject.AddComponent<Button>();
        decline.Transition = SelectableTransition.None;
        decline.Interactable = false;
        decline.OnClick.AddListener(screen.OnNoThanksButtonTap);
        screen.noThanksText = noThanks;
        screen.noThanksButton = decline;
        screen.confettiParticle = ScreenEffectBuilder.Build("Confetti", panel.Transform, effects.Confetti);
    }

    public static MenuFadeHandler BuildSecondChance(Transform canvas, ScreenStyle style)
    {
        var panel = ScreenKit.Panel<SecondChanceUIHandler>("Second Chance", canvas, style, out var screen, out var fade);
        ScreenKit.Dim(panel, style);
        screen.DeferContent(_ => SecondChanceContent(panel, style, screen));
        return fade;
    }

    /// <summary>
    /// This screen has no card: everything sits straight on the dimmed panel, which is why its
    /// plain text is white and not the style's ink.
    /// </summary>
    private static void SecondChanceContent(RectTransform panel, ScreenStyle style, SecondChanceUIHandler screen)
    {
        var root = panel.Transform;
        ScreenKit.Label("Title", root, "SECOND CHANCE?", style.HeadingSize, Color.White, new Vector2(1000, 120), new Vector2(0, 560)).CharacterSpacing = 4;
        ScreenKit.Label("Subtitle", root, "WATCH A VIDEO TO CARRY ON", style.SmallSize, Color.White.WithAlpha(0.75f), new Vector2(1000, 60), new Vector2(0, 470)).CharacterSpacing = 4;

        // Track and fill share size, position and thickness, so the coloured part lies exactly
        // over the faint ring. A change to one of these values must be made to both.
        var track = ScreenKit.Shape("Ring Track", root, new Vector2(440), Color.White.WithAlpha(0.15f), ImageShape.Ring, new Vector2(0, 130));
        track.Thickness = 36;
        var fill = ScreenKit.Shape("Ring Fill", root, new Vector2(440), style.Primary, ImageShape.Ring, new Vector2(0, 130));
        fill.Thickness = 36;
        fill.FillMethod = FillMethod.Radial360;
        fill.FillOrigin = 2;
        // The ring starts empty; the screen gets the fill image and the gradient below, so it can
        // set amount and colour together.
        fill.FillAmount = 0f;
        ScreenKit.Shape("Heart", root, new Vector2(190), style.Alert, ImageShape.Heart, new Vector2(0, 130));
        screen.fill = fill;
        // The stops run from alert at 0 through reward at 0.5 to primary at 1. Evaluate(0.25)
        // gives the even mix of alert and reward.
        screen.colorGrad = new ColorGradient((0f, style.Alert), (0.5f, style.Reward), (1f, style.Primary));

        var watch = ScreenKit.Pill("Revive Button", root, new Vector2(560, 150), style.Primary, "REVIVE", style.HeadingSize, style.Ink, new Vector2(0, -260), out var label);
        // The inset of 90 leaves room for the video icon pinned at the button's left edge.
        label.RectTransform.Stretch(90, 0, 0, 0);
        var video = ScreenKit.Shape("Video", watch.Transform, new Vector2(76), style.Ink, ImageShape.Video);
        video.RectTransform.Pin(new Vector2(0f, 0.5f), new Vector2(76), new Vector2(70, 0));
        watch.OnClick.AddListener(screen.OnSecondChanceClick);
        screen.watchButton = watch;

        var declineRoot = UIFactory.CreateElement("No Thanks", root, new Vector2(500, 100), new Vector2(0, -430));
        // The group lets the label's opacity be changed without touching its own colour, which
        // already has an alpha of 0.8.
        var group = declineRoot.SceneObject.AddComponent<CanvasGroup>();
        var declineText = ScreenKit.Label("Label", declineRoot.Transform, "NO THANKS", style.BodySize, Color.White.WithAlpha(0.8f), Vector2.Zero);
        // Stretched over the 500 by 100 root, the label makes that whole area respond to taps, not
        // just a box around the words.
        declineText.RectTransform.Stretch();
        declineText.RaycastTarget = true;
        var decline = declineRoot.SceneObject.AddComponent<Button>();
        decline.Transition = SelectableTransition.None;
        decline.TargetGraphic = declineText;
        decline.OnClick.AddListener(screen.OnNoThanksClick);
        // Despite the field's name, the screen receives the CanvasGroup here, not the Button.
        screen.noThanksButton = group;
    }

    /// <summary>
    /// Only the level label is stored, so the screen can rewrite it later; the level passed in is a
    /// starting text. The subtitle chip is not handed to the screen and its text is final.
    /// </summary>
    private static void Header(Transform card, ScreenStyle style, string level, string subtitle, Color accent, ScoreScreenTexts texts)
    {
        texts.levelText = ScreenKit.Label("Level", card, level, style.HeadingSize, style.Ink, new Vector2(800, 110), new Vector2(0, 390));
        ScreenKit.Chip("Subtitle", card, subtitle, style.SmallSize, accent, style.Ink, new Vector2(0, 298)).CharacterSpacing = 8;
    }

    /// <summary>
    /// Builds two alternative views in the same space: score with best, or new best alone. The
    /// new-best group spans -110 to 190, the score group 10 to 230 and the best group -215 to -45,
    /// so showing new best with the others would overlap them.
    /// </summary>
    private static void ScoreBlock(Transform card, ScreenStyle style, ScoreScreenTexts texts)
    {
        var scoreGroup = UIFactory.CreateElement("Score Group", card, new Vector2(800, 220), new Vector2(0, 120));
        ScreenKit.Label("Caption", scoreGroup.Transform, "SCORE", style.SmallSize, style.Soft, new Vector2(400, 60), new Vector2(0, 80)).CharacterSpacing = 6;
        // The capsule is made before the number so that it lies behind it. They are siblings, so
        // changing the capsule's width from its starting value does not stretch or squeeze the
        // number.
        texts.scoreBackgroundImage = ScreenKit.Shape("Score Background", scoreGroup.Transform, new Vector2(style.ScoreBackgroundStartWidth, 130), style.Line, ImageShape.Capsule, new Vector2(0, -20));
        texts.currentScoreText = ScreenKit.Label("Score", scoreGroup.Transform, "0", style.HeadingSize, style.Ink, new Vector2(460, 130), new Vector2(0, -20));
        texts.scoreGroup = scoreGroup.SceneObject;

        var highGroup = UIFactory.CreateElement("High Score Group", card, new Vector2(800, 170), new Vector2(0, -130));
        ScreenKit.Label("Caption", highGroup.Transform, "BEST", style.SmallSize, style.Soft, new Vector2(400, 60), new Vector2(0, 55)).CharacterSpacing = 6;
        texts.highScoreBackgroundImage = ScreenKit.Shape("High Score Background", highGroup.Transform, new Vector2(style.ScoreBackgroundStartWidth, 90), style.Line, ImageShape.Capsule, new Vector2(0, -25));
        texts.highScoreText = ScreenKit.Label("High Score", highGroup.Transform, "<sprite=0> 0", style.BodySize, style.Ink, new Vector2(300, 90), new Vector2(0, -25));
        texts.highScoreGroup = highGroup.SceneObject;

        var bestGroup = UIFactory.CreateElement("New Best Group", card, new Vector2(800, 300), new Vector2(0, 40));
        ScreenKit.Shape("Star", bestGroup.Transform, new Vector2(110), style.Reward, ImageShape.Star, new Vector2(0, 110));
        ScreenKit.Label("Caption", bestGroup.Transform, "NEW BEST!", style.BodySize, style.Ink, new Vector2(600, 70), new Vector2(0, 20)).CharacterSpacing = 6;
        texts.newBestScoreBackgroundImage = ScreenKit.Shape("New Best Background", bestGroup.Transform, new Vector2(style.ScoreBackgroundStartWidth, 130), style.Reward, ImageShape.Capsule, new Vector2(0, -90));
        texts.newBestScoreText = ScreenKit.Label("New Best", bestGroup.Transform, "0", style.HeadingSize, style.Ink, new Vector2(460, 130), new Vector2(0, -90));
        texts.newBestScoreGroup = bestGroup.SceneObject;
        // Starts hidden so that score and best are the view shown first; switching views means
        // toggling all three stored groups.
        bestGroup.SceneObject.SetActive(false);
    }

    private static void VideoBadge(Transform button, ScreenStyle style)
    {
        var badge = ScreenKit.Shape("Video Badge", button, new Vector2(64), style.Reward, ImageShape.Circle);
        // Pinned to the button's top right corner and pushed 14 units outwards on both axes, so
        // the badge overhangs the edge. As a child of the button it moves and scales with it.
        badge.RectTransform.Pin(new Vector2(1f, 1f), new Vector2(64), new Vector2(14, 14));
        ScreenKit.Shape("Video", badge.Transform, new Vector2(40), style.Ink, ImageShape.Video);
    }

    private static RectTransform Gem(Transform parent, Vector2 offset, float size)
    {
        var gem = ScreenKit.Shape("Gem", parent, new Vector2(size), Color.White, ImageShape.Gem, offset);
        // Hidden by scale and not by deactivation, so the object stays active and raising its
        // scale is enough to show it.
        gem.Transform.LocalScale = Vector3.Zero;
        return gem.RectTransform;
    }
}
