namespace ZelkGames.Framework;

/// <summary>A blur for snapshots on the processor: three box passes each way come close to a gaussian.</summary>
public static class ImageBlur
{
    /// <summary>Blurs RGBA pixels in place with a box of 2·radius+1 per pass; the result is opaque.</summary>
    public static void BoxBlur(byte[] rgba, int width, int height, int radius, int passes = 3)
    {
        ArgumentNullException.ThrowIfNull(rgba);
        if (rgba.Length != width * height * 4) throw new ArgumentException($"{rgba.Length} bytes for {width} × {height} RGBA pixels", nameof(rgba));
        for (int i = 3; i < rgba.Length; i += 4) rgba[i] = 255;
        if (radius <= 0 || width == 0 || height == 0) return;
        var line = new byte[Math.Max(width, height) * 4];
        for (int pass = 0; pass < passes; pass++)
        {
            for (int y = 0; y < height; y++) BlurLine(rgba, y * width * 4, 4, width, radius, line);
            for (int x = 0; x < width; x++) BlurLine(rgba, x * 4, width * 4, height, radius, line);
        }
    }

    /// <summary>One row or column: a running sum over the box, edges clamped.</summary>
    private static void BlurLine(byte[] px, int start, int stride, int count, int radius, byte[] line)
    {
        for (int i = 0; i < count; i++)
        {
            int k = start + i * stride;
            line[i * 4] = px[k];
            line[i * 4 + 1] = px[k + 1];
            line[i * 4 + 2] = px[k + 2];
        }
        int window = 2 * radius + 1;
        int r = 0, g = 0, b = 0;
        for (int i = -radius; i <= radius; i++)
        {
            int j = Math.Clamp(i, 0, count - 1) * 4;
            r += line[j];
            g += line[j + 1];
            b += line[j + 2];
        }
        for (int i = 0; i < count; i++)
        {
            int k = start + i * stride;
            px[k] = (byte)((r + window / 2) / window);
            px[k + 1] = (byte)((g + window / 2) / window);
            px[k + 2] = (byte)((b + window / 2) / window);
            int leaving = Math.Clamp(i - radius, 0, count - 1) * 4;
            int entering = Math.Clamp(i + radius + 1, 0, count - 1) * 4;
            r += line[entering] - line[leaving];
            g += line[entering + 1] - line[leaving + 1];
            b += line[entering + 2] - line[leaving + 2];
        }
    }
}
