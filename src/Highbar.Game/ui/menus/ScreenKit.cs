using System.Numerics;
using Highbar.Engine.Core;
using Highbar.Engine.UI;

namespace ZelkGames;

/// <summary>
/// The pieces the screens are built from, in the shared style: a panel root with its fades, a
/// dimmed backdrop, rounded cards, pill buttons and labels. Only buttons take touches, so a tap
/// anywhere else still reaches the game.
/// </summary>
public static class ScreenKit
{
    /// <summary>A full-window panel with its group opacity, fade handler and group fade.</summary>
    public static RectTransform Panel<THandler>(string name, Transform canvas, ScreenStyle style, out THandler handler, out MenuFadeHandler fade)
        where THandler : BaseUIHandler, new()
    {
        var root = UIFactory.CreateElement(name, canvas, Vector2.Zero);
        root.Stretch();
        var group = root.SceneObject.AddComponent<CanvasGroup>();
        fade = root.SceneObject.AddComponent<MenuFadeHandler>();
        var groupFade = root.SceneObject.AddComponent<UIFadeCanvasGroupFade>();
        groupFade.cg = group;
        groupFade.fadeTime = style.PanelFadeTime;
        handler = root.SceneObject.AddComponent<THandler>();
        return root;
    }

    /// <summary>
    /// The portrait column of a panel: the canvas's reference width, centred, full height. A
    /// wide window shows the scene beside it, and what is pinned to a top corner stays by the
    /// layout instead of drifting to the window's edge; in a portrait window it is the panel.
    /// </summary>
    public static RectTransform Column(RectTransform panel)
    {
        float width = panel.Transform.Parent?.SceneObject.GetComponent<Canvas>()?.ReferenceResolution.X ?? Canvas.DefaultReferenceResolution.X;
        var column = UIFactory.CreateElement("Column", panel.Transform, Vector2.Zero);
        column.Set(new Vector2(0.5f, 0f), new Vector2(0.5f, 1f), new Vector2(0.5f), new Vector2(width, 0f), Vector2.Zero);
        return column;
    }

    /// <summary>A window-wide dim behind a screen's card, faded by its own element.</summary>
    public static void Dim(RectTransform panel, ScreenStyle style)
    {
        var dim = UIFactory.CreateImage("Dim", panel.Transform, Vector2.Zero, style.Dim.WithAlpha(0f));
        dim.RectTransform.Stretch();
        dim.RaycastTarget = true; // behind an end screen the game takes no touches
        var fade = panel.SceneObject.AddComponent<UIFadeBackground>();
        fade.background = dim;
        fade.fadeTime = style.DimFadeTime;
        fade.maxAlpha = style.DimAlpha;
    }

    /// <summary>A rounded white card with a soft shadow, centred at an offset.</summary>
    public static Image Card(string name, Transform parent, Vector2 size, Vector2 offset, ScreenStyle style)
    {
        var shadow = Shape(name + " Shadow", parent, size + new Vector2(70, 70), style.Dim.WithAlpha(0.45f), ImageShape.SoftRectangle, offset + new Vector2(0, -14));
        shadow.Softness = 50;
        var card = Shape(name, parent, size, style.Card, ImageShape.RoundedRectangle, offset);
        card.CornerRadius = 56;
        return card;
    }

    /// <summary>A graphic that takes no touches.</summary>
    public static Image Shape(string name, Transform parent, Vector2 size, Color color, ImageShape shape, Vector2 offset = default)
    {
        var image = UIFactory.CreateImage(name, parent, size, color, shape, offset);
        image.RaycastTarget = false;
        return image;
    }

    public static Text Label(string name, Transform parent, string value, float size, Color color, Vector2 box, Vector2 offset = default)
    {
        var text = UIFactory.CreateText(name, parent, value, size, color, box, offset);
        text.WordWrap = false;
        return text;
    }

    /// <summary>A short label on a capsule of an accent colour, as wide as its text: dark type on the accent reads where the accent alone would not.</summary>
    public static Text Chip(string name, Transform parent, string value, float fontSize, Color color, Color labelColor, Vector2 offset)
    {
        float height = fontSize * 1.7f;
        var chip = Shape(name, parent, new Vector2(0, height), color, ImageShape.Capsule, offset);
        var row = chip.SceneObject.AddComponent<HorizontalLayoutGroup>();
        row.Padding = new Padding(height * 0.6f, height * 0.6f, 0, 0);
        row.ChildAlignment = Alignment.MiddleCenter;
        row.ControlChildWidth = true;
        chip.SceneObject.AddComponent<ContentSizeFitter>().HorizontalFit = FitMode.PreferredSize;
        var text = Label("Label", chip.Transform, value, fontSize, labelColor, new Vector2(0, height));
        return text;
    }

    /// <summary>A pill button whose label fills it; the label is returned for the intros.</summary>
    public static Button Pill(string name, Transform parent, Vector2 size, Color color, string label, float fontSize, Color labelColor, Vector2 offset, out Text text)
    {
        var button = UIFactory.CreateButton(name, parent, size, color, label, fontSize, labelColor, offset);
        text = button.Transform.GetChild(0).SceneObject.GetComponent<Text>()!;
        text.WordWrap = false;
        return button;
    }

    /// <summary>An element pinned to a point of its parent (0..1 on each axis) with an offset.</summary>
    public static void Pin(Graphic graphic, Vector2 anchor, Vector2 offset)
    {
        var rect = graphic.RectTransform;
        rect.Pin(anchor, rect.SizeDelta, offset);
    }
}
