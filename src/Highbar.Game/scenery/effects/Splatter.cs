using System.Collections;
using System.Numerics;
using Highbar.Engine.Core;
using Highbar.Engine.Rendering;

namespace ZelkGames;

/// <summary>One pooled paint splat: a sprite that can grow in and fade out.</summary>
public sealed class Splatter : PoolableObject
{
    public void SetSprite(Sprite? sprite)
    {
        if (spriteRenderer is { } r) r.Sprite = sprite;
    }

    public void SetColor(Color color)
    {
        if (spriteRenderer is { } r) r.Color = color;
    }

    public Color Color => spriteRenderer?.Color ?? Color.White;

    /// <summary>Grows from <paramref name="initialScale"/> to <paramref name="endScale"/> over the duration (game time).</summary>
    public IEnumerator FadeIn(float fadeDuration, Vector3 initialScale, Vector3 endScale)
    {
        float t = 0f;
        while (t < 1f)
        {
            t += Time.DeltaTime / fadeDuration;
            Transform.LocalScale = Vector3.Lerp(initialScale, endScale, Math.Clamp(t, 0f, 1f));
            yield return null;
        }
        Transform.LocalScale = endScale;
    }

    /// <summary>Waits, fades to clear over the duration, then goes back to the pool.</summary>
    public IEnumerator FadeOut(float fadeOutStartDelay, float fadeOutDuration)
    {
        yield return new WaitForSeconds(fadeOutStartDelay);
        var from = Color;
        var to = from.WithAlpha(0f);
        float t = 0f;
        while (t < 1f)
        {
            t += Time.DeltaTime / fadeOutDuration;
            SetColor(Color.Lerp(from, to, Math.Clamp(t, 0f, 1f)));
            yield return null;
        }
        SetColor(to);
        Deactivate();
    }

    public override void Init() { }

    public override void CleanUp() { }
}
