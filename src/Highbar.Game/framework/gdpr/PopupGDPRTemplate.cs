/*
 * Builds the consent popup's object tree in code and wires it to PopupGDPR. Create wraps Build in
 * a template, and Build lays the parts on the card from top to bottom, then adds the popup
 * component and hands it the parts it controls. PopupGDPR skips parts that are null, so a
 * forgotten assignment shows up as missing behaviour rather than an error.
 */
using System.Numerics;
using Highbar.Engine.Core;
using Highbar.Engine.UI;

namespace ZelkGames.Framework.GDPR;

/// <summary>The consent popup's template: a card with a lock badge, the texts with their links, two boxes, a warning and OK.</summary>
public static class PopupGDPRTemplate
{
    public const string TemplateName = "PopupGDPR";
    public static readonly Vector2 CardSize = new(940, 1090);

    public static PopupTemplate Create(PopupSettings settings) => PopupTemplate.Of<PopupGDPR>(TemplateName, root => Build(root, settings));

    private static void Build(SceneObject root, PopupSettings settings)
    {
        var palette = settings.Palette;
        var texts = settings.Consent;
        var (backdrop, card) = PopupFrame.Build(root, settings, CardSize);
        // The backdrop takes taps without closing: the player has to answer.
        PopupFrame.Badge(card, ImageShape.Lock, palette.Badge, Color.White);

        // Header and body still hold "{0}" here; PopupGDPR.OnPreInit puts the product name in.
        var header = PopupFrame.TextFromTop(card, "Header", texts.Header, 66, palette.Ink, 134, 96);
        header.CharacterSpacing = 1;
        var body = PopupFrame.TextFromTop(card, "Content", texts.Content, 40, palette.SoftInk, 250, 240, margin: 80);
        body.Alignment = Alignment.UpperCenter;
        body.LineSpacing = 8;
        body.RaycastTarget = true; // its links take taps
        // The handler looks for a Text on its own object, so it has to sit on the body itself.
        body.SceneObject.AddComponent<CustomLinkHandler>();

        // The divider and both box rows share one width, 940 - 160 = 780, so they line up.
        var divider = UIFactory.CreateImage("Divider", card.Transform, new Vector2(CardSize.X - 160, 4), palette.Divider);
        divider.RectTransform.Pin(new Vector2(0.5f, 1), new Vector2(CardSize.X - 160, 4), new Vector2(0, -512));
        divider.RaycastTarget = false;

        var colors = new CheckBoxColors(palette.BoxOn, palette.BoxOff, palette.BoxRim, palette.Tick, palette.Ink);
        var overFifteen = CheckBoxBuilder.Create("Over Fifteen", card.Transform, texts.OverFifteen, 84, CardSize.X - 160, colors, 38);
        overFifteen.GetComponent<RectTransform>()!.Pin(new Vector2(0.5f, 1), new Vector2(CardSize.X - 160, 84), new Vector2(0, -556));
        var consent = CheckBoxBuilder.Create("Consent", card.Transform, texts.ConsentConfirm, 84, CardSize.X - 160, colors, 38);
        consent.GetComponent<RectTransform>()!.Pin(new Vector2(0.5f, 1), new Vector2(CardSize.X - 160, 110), new Vector2(0, -666));

        var warning = PopupFrame.TextFromTop(card, "Warning", texts.Warning, 34, palette.Warning, 806, 50);
        warning.CharacterSpacing = 1;

        // Starts in the disabled colour because both boxes start unticked; DetermineButtonStatus
        // changes the look later.
        var ok = PopupFrame.ButtonFromBottom(card, "OK", texts.Ok, new Vector2(560, 140), palette.Disabled, 64, 60);

        // These fields must be set before OnPreInit runs, as it subscribes to the boxes and the
        // button and formats the texts.
        var popup = root.AddComponent<PopupGDPR>();
        popup.background = backdrop;
        // This is the card's parent object, not the card, so the card must already have a parent.
        popup.popupContent = card.Transform.Parent!.SceneObject;
        popup.headerText = header;
        popup.contentText = body;
        popup.overFifteenToggle = overFifteen;
        popup.consentConfirmToggle = consent;
        popup.warningText = warning.SceneObject;
        popup.okButton = ok;
        // Both looks use the same capsule shape, so only the colour changes when the button
        // becomes ready.
        popup.buttonEnabledSprite = ImageLook.OfShape(ImageShape.Capsule, palette.Accent);
        popup.buttonDisabledSprite = ImageLook.OfShape(ImageShape.Capsule, palette.Disabled);
        popup.productName = settings.ProductName;
    }
}
