using System.Numerics;
using Highbar.Engine.Core;

namespace Highbar.Engine.UI;

/// <summary>
/// Ready-made widgets built from the parts (an element, its graphics and its behaviour), in
/// a plain rounded style that screens restyle as they like. Every element is centred in its
/// parent unless placed otherwise.
/// </summary>
public static class UIFactory
{
    public static readonly Color Ink = Color.FromHex("#2A2D4F");
    public static readonly Color Paper = Color.FromHex("#FFFFFF");
    public static readonly Color Accent = Color.FromHex("#3FD6B0");
    public static readonly Color Muted = Color.FromHex("#B9BED6");

    public static RectTransform CreateElement(string name, Transform parent, Vector2 size, Vector2 position = default)
    {
        var o = new SceneObject(name, parent);
        var rt = o.AddComponent<RectTransform>();
        rt.Set(new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), size, position);
        return rt;
    }

    public static Image CreateImage(string name, Transform parent, Vector2 size, Color color, ImageShape shape = ImageShape.Rectangle, Vector2 position = default)
    {
        var image = CreateElement(name, parent, size, position).SceneObject.AddComponent<Image>();
        image.Color = color;
        image.Shape = shape;
        return image;
    }

    /// <summary>A label filling its element; it does not take touches.</summary>
    public static Text CreateText(string name, Transform parent, string value, float fontSize, Color color, Vector2 size, Vector2 position = default)
    {
        var text = CreateElement(name, parent, size, position).SceneObject.AddComponent<Text>();
        text.Value = value;
        text.FontSize = fontSize;
        text.Color = color;
        text.RaycastTarget = false;
        return text;
    }

    /// <summary>A label stretched over its parent, inset by a margin.</summary>
    public static Text CreateLabel(string name, Transform parent, string value, float fontSize, Color color, float margin = 0)
    {
        var text = CreateText(name, parent, value, fontSize, color, Vector2.Zero);
        text.RectTransform.Stretch(margin, margin, margin, margin);
        return text;
    }

    /// <summary>A capsule button with a centred label (the label is the button's first child).</summary>
    public static Button CreateButton(string name, Transform parent, Vector2 size, Color color, string label, float fontSize = 48, Color? labelColor = null, Vector2 position = default)
    {
        var image = CreateImage(name, parent, size, color, ImageShape.Capsule, position);
        var button = image.SceneObject.AddComponent<Button>();
        CreateLabel("Label", image.Transform, label, fontSize, labelColor ?? Paper);
        return button;
    }

    /// <summary>A check box: a rounded square that shows a check mark when on, and a label to its right.</summary>
    public static Toggle CreateCheckBox(string name, Transform parent, string label, float boxSize = 72, Vector2 position = default, float width = 480)
    {
        var root = CreateElement(name, parent, new Vector2(width, boxSize), position);
        var box = CreateImage("Box", root.Transform, new Vector2(boxSize), Paper, ImageShape.RoundedRectangle);
        box.CornerRadius = boxSize * 0.25f;
        box.RectTransform.Pin(new Vector2(0, 0.5f), new Vector2(boxSize));
        var check = CreateImage("Check", box.Transform, new Vector2(boxSize * 0.72f), Accent, ImageShape.Check);
        check.RaycastTarget = false;
        var text = CreateText("Label", root.Transform, label, boxSize * 0.55f, Paper, Vector2.Zero);
        text.Alignment = Alignment.MiddleLeft;
        text.RectTransform.Stretch(boxSize + 24, 0, 0, 0);
        var toggle = root.SceneObject.AddComponent<Toggle>();
        toggle.TargetGraphic = box;
        toggle.Indicator = check;
        return toggle;
    }

    /// <summary>A one-line field: a rounded box, a text and a greyed placeholder, clipped to the box.</summary>
    public static InputField CreateInputField(string name, Transform parent, Vector2 size, string placeholder, InputContentType contentType = InputContentType.Standard, Vector2 position = default)
    {
        var box = CreateImage(name, parent, size, Paper, ImageShape.RoundedRectangle, position);
        box.CornerRadius = MathF.Min(size.Y * 0.3f, 28);
        box.SceneObject.AddComponent<RectMask>();
        float fontSize = size.Y * 0.45f;
        var hint = CreateLabel("Placeholder", box.Transform, placeholder, fontSize, Muted, size.Y * 0.3f);
        hint.Alignment = Alignment.MiddleLeft;
        var text = CreateLabel("Text", box.Transform, "", fontSize, Ink, size.Y * 0.3f);
        text.Alignment = Alignment.MiddleLeft;
        text.WordWrap = false;
        var field = box.SceneObject.AddComponent<InputField>();
        field.TextComponent = text;
        field.Placeholder = hint;
        field.ContentType = contentType;
        field.CaretColor = Ink;
        return field;
    }

    /// <summary>A scroll view: a masked viewport filling the view and a content element anchored to its top left.</summary>
    public static ScrollRect CreateScrollView(string name, Transform parent, Vector2 size, bool horizontal, bool vertical, Vector2 contentSize, Vector2 position = default)
    {
        var view = CreateElement(name, parent, size, position);
        var viewport = CreateElement("Viewport", view.Transform, Vector2.Zero);
        viewport.Stretch();
        viewport.SceneObject.AddComponent<RectMask>();
        // An invisible backing so drags that start between items still reach the scroll view.
        viewport.SceneObject.AddComponent<Image>().Color = Color.Clear;
        var content = CreateElement("Content", viewport.Transform, contentSize);
        content.Set(new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, 1), contentSize, Vector2.Zero);
        var scroll = view.SceneObject.AddComponent<ScrollRect>();
        scroll.Viewport = viewport;
        scroll.Content = content;
        scroll.Horizontal = horizontal;
        scroll.Vertical = vertical;
        return scroll;
    }
}
