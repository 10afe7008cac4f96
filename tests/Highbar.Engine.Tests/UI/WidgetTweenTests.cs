/*
 * Checks that the tween shortcuts on images, groups, rects and scroll views bring their property
 * to its target, and that an input field's caret follows the text and blinks while the field has
 * focus. Each test builds its widget on a new canvas, steps frames and reads the property back.
 * Tweens move only as frames run, so the frame counts are chosen to outlast a tween or to stop
 * inside it.
 */
using System.Numerics;
using Highbar.Engine.Core;
using Highbar.Engine.Tweening;
using Highbar.Engine.UI;

namespace Highbar.Engine.Tests.UI;

public class WidgetTweenTests : UITest
{
    [Fact]
    public void ShortcutsTweenTheirPropertyAndStopWithTheObject()
    {
        var canvas = NewCanvas();
        var image = Box("Panel", canvas, new Vector2(100, 100));
        var group = image.SceneObject.AddComponent<CanvasGroup>();
        image.TweenFade(0.25f, 0.5f);
        group.TweenFade(0f, 0.5f);
        image.RectTransform.TweenWidth(300, 0.5f);
        image.RectTransform.TweenAnchoredPositionY(-200, 0.5f);
        image.TweenFillAmount(0.5f, 0.5f);
        Frame(40);
        Assert.Equal(0.25f, image.Alpha, 3);
        Assert.Equal(0, group.Alpha, 3);
        // The width tween leaves the height at its starting 100, just as the Y tween below leaves
        // X at 0.
        Assert.Equal(new Vector2(300, 100), image.RectTransform.SizeDelta);
        Assert.Equal(new Vector2(0, -200), image.RectTransform.AnchoredPosition);
        Assert.Equal(0.5f, image.FillAmount, 3);

        image.TweenColor(Color.Red, 1f);
        image.RectTransform.TweenSizeDelta(new Vector2(10, 10), 1f);
        Frame(10);
        // Only the colour and size tweens are counted: the five started earlier have ended and are
        // no longer held for the object.
        Assert.Equal(2, Tween.KillAll(image.SceneObject));
        var stopped = image.RectTransform.SizeDelta;
        Frame(60);
        Assert.Equal(stopped, image.RectTransform.SizeDelta);
    }

    [Fact]
    public void TheScrollShortcutGlidesTheListToAPosition()
    {
        var canvas = NewCanvas();
        var scroll = UIFactory.CreateScrollView("List", canvas.Transform, new Vector2(400, 400), false, true, new Vector2(400, 1200));
        Frame();
        scroll.TweenVerticalNormalizedPosition(0, 0.3f);
        Frame(30);
        // Content 1200 high in a view of 400 leaves 800 to scroll, and position 0 is the bottom,
        // reached with the content moved up by all of it.
        Assert.Equal(800, scroll.Content!.AnchoredPosition.Y, 1);
    }

    [Fact]
    public void AFocusedFieldShowsABlinkingCaretAfterTheLastCharacter()
    {
        var canvas = NewCanvas();
        var field = UIFactory.CreateInputField("Field", canvas.Transform, new Vector2(600, 100), "", InputContentType.Standard);
        field.CaretBlinkRate = 1;
        field.Value = "aa";
        Frame();
        // The caret object does not exist until the field first takes focus.
        Assert.Null(field.TextComponent!.Transform.Find("Caret"));
        Tap(Center);
        var caret = field.TextComponent.Transform.Find("Caret")!.SceneObject.GetComponent<Image>()!;
        Assert.True(caret.Enabled);
        // Left-aligned text starts at the field's inner edge (a margin of 30); "aa" at size 45 is 55.8 wide.
        float textLeft = -300 + 30;
        Assert.Equal(textLeft + 55.8f, caret.Transform.LocalPosition.X, 1);
        Frame(36); // past half a blink
        Assert.False(caret.Enabled);
        Script.Type("a");
        Frame();
        Assert.True(caret.Enabled); // typing keeps it lit
        field.Deactivate();
        Frame();
        Assert.False(caret.Enabled);
    }
}
