using Highbar.Engine.Tweening;
using Highbar.Engine.UI;

namespace ZelkGames;

/// <summary>Fades a backdrop image in to a partial alpha and out to nothing.</summary>
public sealed class UIFadeBackground : UIFadeBase
{
#pragma warning disable IDE1006
    public float fadeTime = 0.5f;
    public float maxAlpha = 0.5f;
    public Image? background;
#pragma warning restore IDE1006

    public override float Appear(float initialDelay, bool isInstant)
    {
        if (background is null) return 0f;
        // A new fade replaces the running one, so a quick hide-and-show is not a tug of war.
        Tween.KillAll(background);
        if (isInstant)
        {
            background.Alpha = maxAlpha;
            return 0f;
        }
        background.TweenFade(maxAlpha, fadeTime).SetDelay(initialDelay).SetRealTime(UseRealTime);
        return fadeTime + initialDelay;
    }

    public override float Disappear(bool isInstant)
    {
        if (background is null) return 0f;
        Tween.KillAll(background);
        if (isInstant)
        {
            background.Alpha = 0f;
            return 0f;
        }
        background.TweenFade(0f, fadeTime).SetRealTime(UseRealTime);
        return fadeTime;
    }
}
