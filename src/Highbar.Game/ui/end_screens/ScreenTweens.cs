using Highbar.Engine.Tweening;
using Highbar.Engine.UI;

namespace ZelkGames;

/// <summary>The reveals the screens share: a label that fades in while its letters close up, and rectangles that grow.</summary>
public static class ScreenTweens
{
    /// <summary>Letter spacing of a label before it closes up.</summary>
    public const float OpenSpacing = -22.8f;

    /// <summary>Alpha t and spacing from <see cref="OpenSpacing"/> to 0 on t.</summary>
    public static void SetReveal(Text? text, float t)
    {
        if (text is null) return;
        text.Color = text.Color.WithAlpha(t);
        text.CharacterSpacing = OpenSpacing + (0f - OpenSpacing) * t;
    }

    /// <summary>Drives <see cref="SetReveal"/> of the labels from 0 to 1.</summary>
    public static Tween Reveal(float delay, float duration, Ease ease, Text? a, Text? b = null, Text? c = null)
    {
        SetReveal(a, 0f);
        SetReveal(b, 0f);
        SetReveal(c, 0f);
        return Tween.FromTo(0f, 1f, duration, t =>
        {
            SetReveal(a, t);
            SetReveal(b, t);
            SetReveal(c, t);
        }).SetEase(ease).SetDelay(delay);
    }

    public static void Width(Graphic? graphic, float width, float delay, float duration, Ease ease)
    {
        if (graphic is null) return;
        graphic.RectTransform.TweenWidth(width, duration).SetEase(ease).SetDelay(delay);
    }

    public static void Width(RectTransform? rect, float width, float delay, float duration, Ease ease)
    {
        if (rect is null) return;
        rect.TweenWidth(width, duration).SetEase(ease).SetDelay(delay);
    }
}
