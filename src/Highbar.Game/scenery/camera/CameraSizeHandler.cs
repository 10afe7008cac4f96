using Highbar.Engine.Input;
using Highbar.Engine.Rendering;

namespace ZelkGames;

/// <summary>
/// Fits an orthographic camera to screens narrower than 9:16: the visible width stays that of a
/// 9:16 screen at orthographic size 6.67, so the course never gets cut at the sides.
/// </summary>
public sealed class CameraSizeHandler : ZGBehaviour
{
    public const float ReferenceAspect = 0.5625f;
    /// <summary>Half the visible width of a 9:16 screen at orthographic size 6.67.</summary>
    public const float ReferenceHalfWidth = 3.751875f;

    protected override void OnStart() => Fit(Screen.Width, Screen.Height);

    /// <summary>Applies the rule for a screen of the given size.</summary>
    public void Fit(int width, int height)
    {
        var camera = GetComponent<Camera>();
        if (camera == null || width <= 0 || height <= 0) return;
        if ((float)width / height < ReferenceAspect) camera.OrthographicSize = (float)height / width * ReferenceHalfWidth;
    }
}
