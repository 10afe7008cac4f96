namespace ZelkGames.Framework;

/// <summary>A blur for snapshots on the processor: three box passes each way come close to a gaussian.</summary>
public static class ImageBlur
{
    /// <summary>Blurs RGBA pixels in place with a box of 2·radius+1 per pass; the result is opaque. Safe on any thread.</summary>
    public static void BoxBlur(byte[] rgba, int width, int height, int radius, int passes = 3)
    {
        ArgumentNullException.ThrowIfNull(rgba);
        if (rgba.Length != width * height * 4) throw new ArgumentException($"{rgba.Length} bytes for {width} × {height} RGBA pixels", nameof(rgba));
        for (int i = 3; i < rgba.Length; i += 4) rgba[i] = 255;
        if (radius <= 0 || width == 0 || height == 0) return;
        // One line at a time, padded with its edge pixels so the running sum needs no bounds checks.
        var line = new int[(Math.Max(width, height) + 2 * radius + 1) * 3];
        for (int pass = 0; pass < passes; pass++)
        {
            for (int y = 0; y < height; y++) BlurLine(rgba, y * width * 4, 4, width, radius, line);
            for (int x = 0; x < width; x++) BlurLine(rgba, x * 4, width * 4, height, radius, line);
        }
    }

    private static void BlurLine(byte[] px, int start, int stride, int count, int radius, int[] line)
    {
        int padded = count + 2 * radius;
        for (int i = 0; i < padded; i++)
        {
            int source = start + Math.Clamp(i - radius, 0, count - 1) * stride;
            line[i * 3] = px[source];
            line[i * 3 + 1] = px[source + 1];
            line[i * 3 + 2] = px[source + 2];
        }
        int window = 2 * radius + 1, half = window / 2;
        int r = 0, g = 0, b = 0;
        for (int i = 0; i < window; i++)
        {
            r += line[i * 3];
            g += line[i * 3 + 1];
            b += line[i * 3 + 2];
        }
        int k = start;
        for (int i = 0; i < count; i++, k += stride)
        {
            px[k] = (byte)((r + half) / window);
            px[k + 1] = (byte)((g + half) / window);
            px[k + 2] = (byte)((b + half) / window);
            if (i + 1 == count) break;
            int leaving = i * 3, entering = (i + window) * 3;
            r += line[entering] - line[leaving];
            g += line[entering + 1] - line[leaving + 1];
            b += line[entering + 2] - line[leaving + 2];
        }
    }
}
