using System.Numerics;
using Highbar.Engine.Core;

namespace Highbar.Engine.UI;

/// <summary>
/// Base of everything an interface draws (images, text). A graphic has a colour, takes part
/// in hit testing unless <see cref="RaycastTarget"/> is off (an invisible graphic still
/// catches touches, which is how an input blocker works), and carries a tint that buttons
/// and toggles cross-fade without touching <see cref="Color"/>.
/// </summary>
public abstract class Graphic : Component
{
    private RectTransform? rectTransform;
    // Only buttons and toggles ever tint their graphics, so the rest carry no tint state: none is plain white.
    private TintFade? tint;

    public Color Color { get; set; } = Color.White;

    /// <summary>The colour's alpha.</summary>
    public float Alpha
    {
        get => Color.A;
        set => Color = Color.WithAlpha(value);
    }

    /// <summary>Touches that land on this graphic stop here (and go to the handlers above it).</summary>
    public bool RaycastTarget { get; set; } = true;

    public RectTransform RectTransform => rectTransform ??= GetComponent<RectTransform>() ?? SceneObject.AddComponent<RectTransform>();

    /// <summary>The colour the tint multiplies in now.</summary>
    public Color Tint => tint?.Now() ?? Color.White;

    /// <summary>Fades the tint to a colour over a time (real time unless told otherwise).</summary>
    public void CrossFadeColor(Color target, float duration, bool ignoreTimeScale = true)
    {
        if (tint is null)
        {
            if (target == Color.White) return; // already there
            tint = new TintFade();
        }
        tint.Start(target, duration, ignoreTimeScale);
    }

    /// <summary>Fades only the tint's alpha.</summary>
    public void CrossFadeAlpha(float alpha, float duration, bool ignoreTimeScale = true) =>
        CrossFadeColor((tint?.To ?? Color.White).WithAlpha(alpha), duration, ignoreTimeScale);

    /// <summary>The size this graphic would like in a layout (interface units).</summary>
    public virtual Vector2 PreferredSize => Vector2.Zero;

    /// <summary>Records the drawing of the graphic's rectangle (its own space) into the context.</summary>
    internal abstract void Draw(UIDrawContext context, in Rect rect, Color color);

    protected override void OnCreate() => _ = RectTransform;
}

/// <summary>A graphic's tint on its way from one colour to another.</summary>
internal sealed class TintFade
{
    private Color from = Color.White;
    private float start;
    private float duration;
    private bool realTime = true;

    public Color To { get; private set; } = Color.White;

    public Color Now()
    {
        if (duration <= 0) return To;
        float now = realTime ? Time.RealTime : Time.GameTime;
        float t = (now - start) / duration;
        if (t >= 1)
        {
            duration = 0;
            return To;
        }
        return Color.Lerp(from, To, t);
    }

    public void Start(Color target, float fade, bool ignoreTimeScale)
    {
        from = Now();
        To = target;
        realTime = ignoreTimeScale;
        start = ignoreTimeScale ? Time.RealTime : Time.GameTime;
        duration = MathF.Max(0, fade);
        if (duration == 0) from = target;
    }
}
