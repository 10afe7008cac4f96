using Highbar.Engine.Tweening;
using Highbar.Engine.UI;

namespace ZelkGames;

/// <summary>Fades a whole panel's group opacity in and out.</summary>
public sealed class UIFadeCanvasGroupFade : UIFadeBase
{
#pragma warning disable IDE1006
    public float fadeTime = 0.1f;
    public CanvasGroup? cg;
#pragma warning restore IDE1006

    public override float Appear(float initialDelay, bool isInstant)
    {
        if (cg is null) return 0f;
        // A new fade replaces the running one, so a quick hide-and-show is not a tug of war.
        Tween.KillAll(cg);
        if (isInstant)
        {
            cg.Alpha = 1f;
            return 0f;
        }
        FadeIn(cg, fadeTime, initialDelay);
        return fadeTime + initialDelay;
    }

    public override float Disappear(bool isInstant)
    {
        if (cg is null) return 0f;
        Tween.KillAll(cg);
        if (isInstant)
        {
            cg.Alpha = 0f;
            return 0f;
        }
        FadeOut(cg, fadeTime);
        return fadeTime;
    }

    private void FadeIn(CanvasGroup group, float time, float delay) =>
        group.TweenFade(1f, time).SetEase(Ease.InOutSine).SetDelay(delay).SetRealTime(UseRealTime);

    private void FadeOut(CanvasGroup group, float time) =>
        group.TweenFade(0f, time).SetEase(Ease.InOutSine).SetRealTime(UseRealTime);
}
