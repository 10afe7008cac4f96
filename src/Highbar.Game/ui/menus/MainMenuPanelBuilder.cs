/*
 * Lays out the main menu and wires it to MainMenuUIHandler, which plays the intro and starts the
 * level. Build gives the handler the gem panel, the play button's image and both their labels. The
 * panel and the button are made at the style's start widths, because AppearStarted tweens them to
 * the final widths held in the handler.
 */
using System.Numerics;
using Highbar.Engine.Core;
using Highbar.Engine.UI;

namespace ZelkGames;

/// <summary>The main menu: title, stage bar, gem panel at the top right and the play button low in the window.</summary>
public static class MainMenuPanelBuilder
{
    /// <summary>
    /// The intro changes widths alone, so this height is final: with the default style the button
    /// grows from 260 to 432 wide and stays 170 high.
    /// </summary>
    public const float PlayButtonHeight = 170f;
    public const float CurrencyPanelHeight = 96f;

    public static MenuFadeHandler Build(Transform canvas, ScreenStyle style, ScreenEffects? effects = null)
    {
        var panel = ScreenKit.Panel<MainMenuUIHandler>("Main Menu", canvas, style, out var menu, out var fade);
        var root = ScreenKit.Column(panel).Transform;

        var title = ScreenKit.Label("Title", root, "HIGHBAR", style.TitleSize, Color.White, new Vector2(1000, 190));
        title.RectTransform.Pin(new Vector2(0.5f, 1f), new Vector2(1000, 190), new Vector2(0, -310));
        title.CharacterSpacing = 6;
        title.ShadowColor = style.TextShadow;
        title.ShadowOffset = new Vector2(0, -8);
        var tagline = ScreenKit.Label("Tagline", root, "SWING · LET GO · FLIP · CATCH", style.SmallSize, style.Reward, new Vector2(1000, 60));
        tagline.RectTransform.Pin(new Vector2(0.5f, 1f), new Vector2(1000, 60), new Vector2(0, -500));
        tagline.CharacterSpacing = 10;
        tagline.ShadowColor = style.TextShadow;
        tagline.ShadowOffset = new Vector2(0, -4);

        StageBarBuilder.Build(root, style, new Vector2(0, -610), effects?.BonusShine);

        var currency = ScreenKit.Shape("Currency Panel", root, new Vector2(style.CurrencyPanelStartWidth, CurrencyPanelHeight), style.Glass, ImageShape.Capsule);
        currency.RectTransform.Pin(new Vector2(1f, 1f), currency.RectTransform.SizeDelta, new Vector2(-40, -50));
        var gems = ScreenKit.Label("Gems", currency.Transform, "<sprite=0> 0", style.BodySize, Color.White, Vector2.Zero);
        // Stretched rather than sized, so the label keeps its 16 side insets while the intro
        // widens the capsule around it.
        gems.RectTransform.Stretch(16, 0, 16, 0);
        menu.currencyPanel = currency.RectTransform;
        menu.currencyText = gems;

        var play = ScreenKit.Pill("Play Button", root, new Vector2(style.PlayButtonStartWidth, PlayButtonHeight), style.Primary, "PLAY", style.HeadingSize, style.Ink, new Vector2(0, -420), out var playLabel);
        playLabel.CharacterSpacing = 8;
        // The image must be the one on the button's own object: the intro widens it, and
        // ScreenButtons gets back to the Button through it.
        menu.playButtonImage = play.SceneObject.GetComponent<Image>();
        menu.playText = playLabel;
        // A tap that lands off the button ends in the same method, by way of the handler's
        // OnUpdate.
        play.OnClick.AddListener(menu.OnPlayButtonClick);

        var hint = ScreenKit.Label("Hint", root, "HOLD TO SWING, LET GO TO FLY", style.SmallSize, Color.White.WithAlpha(0.9f), new Vector2(1000, 60), new Vector2(0, -560));
        hint.CharacterSpacing = 4;
        hint.ShadowColor = style.TextShadow;
        hint.ShadowOffset = new Vector2(0, -4);
        return fade;
    }
}
