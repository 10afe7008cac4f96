/*
 * Staggers scale tweens over a list of objects: Appear grows the active ones from zero to full
 * size, Disappear shrinks the whole list to zero, and each entry starts delayStep after the one
 * before. Both return the seconds until the run is over, or 0 when instant, where the scales are
 * set directly.
 */
using System.Numerics;
using Highbar.Engine.Core;
using Highbar.Engine.Tweening;

namespace ZelkGames;

/// <summary>Pops a list of objects in one after another, and out again.</summary>
public sealed class UIFadeElementPop : UIFadeBase
{
#pragma warning disable IDE1006
    public float popTime = 0.1f;
    public float delayStep = 0.05f;
    public readonly List<SceneObject> uiElements = new();
    /// <summary>Shape of the pop-in; null for the tweening library's default easing.</summary>
    public EasingCurve? curve;
#pragma warning restore IDE1006

    public override float Appear(float initialDelay, bool isInstant)
    {
        if (isInstant)
        {
            foreach (var obj in uiElements) obj.Transform.LocalScale = Vector3.One;
            return 0f;
        }
        float d = initialDelay;
        foreach (var obj in uiElements)
        {
            // Hidden entries take no slot, so the visible ones pop without gaps.
            if (!obj.ActiveInHierarchy) continue;
            PopElementIn(obj, popTime, d);
            d += delayStep;
            obj.Transform.LocalScale = Vector3.Zero;
        }
        // d has already moved one step past the last pop: three visible entries with no initial
        // delay start at 0, 0.05 and 0.1, and this returns 0.25.
        return d + popTime;
    }

    public override float Disappear(bool isInstant)
    {
        if (isInstant)
        {
            foreach (var obj in uiElements) obj.Transform.LocalScale = Vector3.Zero;
            return 0f;
        }
        float d = 0f;
        // Unlike in Appear, inactive entries take a slot here, so they lengthen the returned time.
        foreach (var obj in uiElements)
        {
            PopElementOut(obj, popTime, d);
            d += delayStep;
        }
        return d + popTime;
    }

    private void PopElementIn(SceneObject obj, float time, float delay)
    {
        var tween = obj.Transform.TweenLocalScale(Vector3.One, time).SetDelay(delay).SetRealTime(UseRealTime);
        if (curve is not null) tween.SetEase(curve);
    }

    private void PopElementOut(SceneObject obj, float time, float delay) =>
        obj.Transform.TweenLocalScale(Vector3.Zero, time).SetEase(Ease.InBack).SetDelay(delay).SetRealTime(UseRealTime);
}
