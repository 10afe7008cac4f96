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
    private Color tintFrom = Color.White;
    private Color tintTo = Color.White;
    private float tintStart;
    private float tintDuration;
    private bool tintRealTime = true;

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
    public Color Tint
    {
        get
        {
            if (tintDuration <= 0) return tintTo;
            float now = tintRealTime ? Time.RealTime : Time.GameTime;
            float t = (now - tintStart) / tintDuration;
            if (t >= 1)
            {
                tintDuration = 0;
                return tintTo;
            }
            return Color.Lerp(tintFrom, tintTo, t);
        }
    }

    /// <summary>Fades the tint to a colour over a time (real time unless told otherwise).</summary>
    public void CrossFadeColor(Color target, float duration, bool ignoreTimeScale = true)
    {
        var now = Tint;
        tintFrom = now;
        tintTo = target;
        tintRealTime = ignoreTimeScale;
        tintStart = ignoreTimeScale ? Time.RealTime : Time.GameTime;
        tintDuration = MathF.Max(0, duration);
        if (tintDuration == 0) tintFrom = target;
    }

    /// <summary>Fades only the tint's alpha.</summary>
    public void CrossFadeAlpha(float alpha, float duration, bool ignoreTimeScale = true) =>
        CrossFadeColor(tintTo.WithAlpha(alpha), duration, ignoreTimeScale);

    /// <summary>The size this graphic would like in a layout (interface units).</summary>
    public virtual Vector2 PreferredSize => Vector2.Zero;

    /// <summary>Records the drawing of the graphic's rectangle (its own space) into the context.</summary>
    internal abstract void Draw(UIDrawContext context, in Rect rect, Color color);

    protected override void OnCreate() => _ = RectTransform;
}
