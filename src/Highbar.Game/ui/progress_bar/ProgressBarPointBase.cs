using System.Collections;
using System.Numerics;
using Highbar.Engine.Core;
using Highbar.Engine.Tweening;

namespace ZelkGames;

/// <summary>One point of the stage bar: lit or not, and a pop when its level is reached.</summary>

public abstract class ProgressBarPointBase : ZGBehaviour
{
    public const float PopTime = 0.5f;
    public const float PopStartScale = 5f;

    public virtual void SetActive(bool isActive) { }

    public void Animate() => StartRoutine(AnimateRoutine());

    private IEnumerator AnimateRoutine()
    {
        SetActive(true);
        float elapsed = 0f;
        while (elapsed < PopTime)
        {
            float s = PopStartScale + (1f - PopStartScale) * Easing.OutExpo(elapsed / PopTime);
            Transform.LocalScale = new Vector3(s);
            yield return null;
            elapsed += Time.DeltaTime;
        }
        Transform.LocalScale = Vector3.One;
    }
}
