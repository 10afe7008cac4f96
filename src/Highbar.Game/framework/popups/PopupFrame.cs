using System.Numerics;
using Highbar.Engine.Core;
using Highbar.Engine.UI;

namespace ZelkGames.Framework;

/// <summary>
/// The parts every framework popup template shares: a root over the whole canvas, the blurred
/// snapshot, the dimmed backdrop and a rounded card with a soft shadow that pops in.
/// </summary>
public static class PopupFrame
{
    public const float CardCornerRadius = 56;

    /// <summary>Builds the shared parts on a template root; the caller adds its popup component and fills the card.</summary>
    public static (Image Backdrop, RectTransform Card) Build(SceneObject root, PopupSettings settings, Vector2 cardSize)
    {
        root.AddComponent<RectTransform>().Stretch();

        if (settings.BlurBackdrop)
        {
            var snapshot = UIFactory.CreateImage("Blur", root.Transform, Vector2.Zero, Color.White);
            snapshot.RectTransform.Stretch();
            snapshot.RaycastTarget = false;
            var blur = root.AddComponent<BlurOnce>();
            blur.image = snapshot;
            blur.blurRadius = settings.BlurRadius;
        }

        var backdrop = UIFactory.CreateImage("Backdrop", root.Transform, Vector2.Zero, settings.BackdropColor);
        backdrop.RectTransform.Stretch();

        var content = UIFactory.CreateElement("Content", root.Transform, cardSize);
        var shadow = UIFactory.CreateImage("Shadow", content.Transform, cardSize + new Vector2(90, 90), settings.Palette.Shadow, ImageShape.SoftRectangle, new Vector2(0, -18));
        shadow.Softness = 60;
        shadow.RaycastTarget = false;
        var card = UIFactory.CreateImage("Card", content.Transform, cardSize, settings.Palette.Card, ImageShape.RoundedRectangle);
        card.CornerRadius = CardCornerRadius;
        return (backdrop, card.RectTransform);
    }

    /// <summary>A round badge that sits on the card's top edge, with an icon.</summary>
    public static void Badge(RectTransform card, ImageShape icon, Color color, Color iconColor)
    {
        var ring = UIFactory.CreateImage("Badge Rim", card.Transform, new Vector2(196, 196), Color.White, ImageShape.Circle);
        ring.RectTransform.Set(new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0.5f), new Vector2(196, 196), Vector2.Zero);
        ring.RaycastTarget = false;
        var badge = UIFactory.CreateImage("Badge", ring.Transform, new Vector2(164, 164), color, ImageShape.Circle);
        badge.RaycastTarget = false;
        var glyph = UIFactory.CreateImage("Icon", badge.Transform, new Vector2(88, 88), iconColor, icon);
        glyph.RaycastTarget = false;
    }

    /// <summary>A text placed from the card's top edge, across the card less a margin.</summary>
    public static Text TextFromTop(RectTransform card, string name, string value, float fontSize, Color color, float top, float height, float margin = 70)
    {
        var text = UIFactory.CreateText(name, card.Transform, value, fontSize, color, Vector2.Zero);
        text.RectTransform.Set(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(-2 * margin, height), new Vector2(0, -top));
        return text;
    }

    /// <summary>A capsule button placed from the card's bottom edge.</summary>
    public static Button ButtonFromBottom(RectTransform card, string name, string label, Vector2 size, Color color, float bottom, float fontSize = 56, Color? labelColor = null)
    {
        var button = UIFactory.CreateButton(name, card.Transform, size, color, label, fontSize, labelColor);
        button.GetComponent<RectTransform>()!.Pin(new Vector2(0.5f, 0), size, new Vector2(0, bottom));
        button.GetComponentInChildren<Text>(includeInactive: true)!.CharacterSpacing = 6;
        return button;
    }
}
