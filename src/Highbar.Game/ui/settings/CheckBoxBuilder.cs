using System.Numerics;
using Highbar.Engine.Core;
using Highbar.Engine.UI;

namespace ZelkGames;

/// <summary>Colours of a check box built on <see cref="CustomUIToggle"/>.</summary>
public readonly record struct CheckBoxColors(Color On, Color Off, Color Rim, Color Tick, Color Label);

/// <summary>
/// A check box row: a rounded box whose colour slides from off to on, a tick that appears when on,
/// and a label. The whole row takes the tap.
/// </summary>
public static class CheckBoxBuilder
{
    public static CustomUIToggle Create(string name, Transform parent, string label, float boxSize, float width, CheckBoxColors colors, float labelSize)
    {
        var row = UIFactory.CreateElement(name, parent, new Vector2(width, boxSize));
        // A clear backing so a tap on the label flips the box too.
        var hit = row.SceneObject.AddComponent<Image>();
        hit.Color = Color.Clear;

        var box = UIFactory.CreateImage("Box", row.Transform, new Vector2(boxSize), colors.Off, ImageShape.RoundedRectangle);
        box.CornerRadius = boxSize * 0.28f;
        box.RectTransform.Pin(new Vector2(0, 0.5f), new Vector2(boxSize));
        box.RaycastTarget = false;
        var rim = UIFactory.CreateImage("Rim", box.Transform, Vector2.Zero, colors.Rim, ImageShape.RoundedRectangle);
        rim.RectTransform.Stretch();
        rim.CornerRadius = box.CornerRadius;
        rim.Thickness = MathF.Max(3, boxSize * 0.05f);
        rim.RaycastTarget = false;
        var tick = UIFactory.CreateImage("Tick", box.Transform, new Vector2(boxSize * 0.66f), colors.Tick, ImageShape.Check);
        tick.RaycastTarget = false;
        tick.PreserveAspect = true;

        var text = UIFactory.CreateText("Label", row.Transform, label, labelSize, colors.Label, Vector2.Zero);
        text.Alignment = Alignment.MiddleLeft;
        text.RectTransform.Stretch(boxSize + 28, 0, 0, 0);

        var toggle = row.SceneObject.AddComponent<Toggle>();
        toggle.TargetGraphic = hit;
        toggle.Transition = SelectableTransition.None;
        var custom = row.SceneObject.AddComponent<CustomUIToggle>();
        custom.background = box;
        custom.midground = tick;
        custom.onBG = colors.On;
        custom.offBG = colors.Off;
        custom.onSprite = ShapeSprites.Icon(ImageShape.Check);
        custom.offSprite = null;
        custom.Initialize(false);
        return custom;
    }
}
