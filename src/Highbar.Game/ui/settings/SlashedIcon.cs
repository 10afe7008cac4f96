using Highbar.Engine.Rendering;

namespace ZelkGames;

/// <summary>An icon crossed out by a diagonal stroke with a clear gap on each side, for "switched off".</summary>
public static class SlashedIcon
{
    private const float Gap = 0.2f;
    private const float Stroke = 0.075f;
    private const float Reach = 0.82f;

    /// <summary>The crossed-out copy; its pixels are drawn when first asked for, like the icon's own.</summary>
    public static Sprite Of(Sprite icon)
    {
        ArgumentNullException.ThrowIfNull(icon);
        if (!icon.HasPixels) throw new ArgumentException($"{icon} has no pixels to draw on", nameof(icon));
        return Sprite.FromPixelSource(icon.Name + " Off", icon.Width, icon.Height, () => Slash(icon.Pixels!, icon.Width, icon.Height));
    }

    private static byte[] Slash(byte[] source, int w, int h)
    {
        var px = (byte[])source.Clone();
        float pixel = 2f / Math.Min(w, h);
        for (int j = 0; j < h; j++)
        {
            for (int i = 0; i < w; i++)
            {
                float u = (i + 0.5f) / w * 2 - 1, v = (j + 0.5f) / h * 2 - 1;
                // Distance to the diagonal from the top left to the bottom right.
                float d = MathF.Abs(u - v) * 0.70710677f;
                int k = (j * w + i) * 4 + 3;
                float keep = Math.Clamp((d - Gap) / pixel, 0, 1);
                float a = px[k] / 255f * keep;
                bool onStroke = MathF.Abs(u) < Reach && MathF.Abs(v) < Reach;
                if (onStroke) a = MathF.Max(a, Math.Clamp((Stroke - d) / pixel + 0.5f, 0, 1));
                px[k - 3] = px[k - 2] = px[k - 1] = 255;
                px[k] = (byte)MathF.Round(a * 255);
            }
        }
        return px;
    }
}
