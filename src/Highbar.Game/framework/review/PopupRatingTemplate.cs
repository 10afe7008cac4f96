/*
 * Builds the rating prompt's scene objects in code and wires them into a PopupRating component.
 * Create wraps Build in a callback that captures the settings, so palette and texts come from the
 * object passed in. Build takes the backdrop and card from PopupFrame, fills the card, and adds
 * PopupRating last, when the objects it refers to exist.
 */
using System.Globalization;
using System.Numerics;
using Highbar.Engine.Core;
using Highbar.Engine.UI;

namespace ZelkGames.Framework;

/// <summary>The review prompt's template: a heart badge, five stars, the texts, rate and no-thanks.</summary>
public static class PopupRatingTemplate
{
    public const string TemplateName = "PopupRating";
    public static readonly Vector2 CardSize = new(900, 900);

    public static PopupTemplate Create(PopupSettings settings) => PopupTemplate.Of<PopupRating>(TemplateName, root => Build(root, settings));

    private static void Build(SceneObject root, PopupSettings settings)
    {
        var palette = settings.Palette;
        var texts = settings.Rating;
        var (backdrop, card) = PopupFrame.Build(root, settings, CardSize);
        var closeOnTap = backdrop.SceneObject.AddComponent<Button>();
        closeOnTap.Transition = SelectableTransition.None;
        PopupFrame.Badge(card, ImageShape.Heart, palette.Warning, Color.White);

        // A header without {0} is shown unchanged, but a stray brace makes string.Format throw a
        // FormatException.
        string header = string.Format(CultureInfo.CurrentCulture, texts.Header, settings.ProductName);
        PopupFrame.TextFromTop(card, "Header", header, 66, palette.Ink, 134, 96);
        for (int i = 0; i < 5; i++)
        {
            var star = UIFactory.CreateImage($"Star {i}", card.Transform, new Vector2(104, 104), palette.Star, ImageShape.Star);
            // Offsets centre the row on the third star: i = 0 gives -248, i = 2 gives 0, i = 4
            // gives 248, leaving 20 between neighbours.
            star.RectTransform.Pin(new Vector2(0.5f, 1), new Vector2(104, 104), new Vector2((i - 2) * 124, -250));
            star.RaycastTarget = false;
        }
        var body = PopupFrame.TextFromTop(card, "Content", texts.Content, 40, palette.SoftInk, 390, 150, margin: 90);
        body.LineSpacing = 8;

        var ok = PopupFrame.ButtonFromBottom(card, "Rate", texts.Ok, new Vector2(560, 140), palette.Accent, 150, 60);
        var noThanks = UIFactory.CreateText("No Thanks", card.Transform, texts.NoThanks, 38, palette.SoftInk, new Vector2(400, 80));
        noThanks.RectTransform.Pin(new Vector2(0.5f, 0), new Vector2(400, 80), new Vector2(0, 50));
        // The text itself is the tap area for the button added next.
        noThanks.RaycastTarget = true;
        var noThanksButton = noThanks.SceneObject.AddComponent<Button>();
        noThanksButton.Transition = SelectableTransition.None;

        var popup = root.AddComponent<PopupRating>();
        popup.background = backdrop;
        popup.backgroundButton = closeOnTap;
        // The content is the card's parent, so PopupFrame.Build must return a card that has one.
        popup.popupContent = card.Transform.Parent!.SceneObject;
        popup.okButton = ok;
        popup.noThanksButton = noThanksButton;
    }
}
