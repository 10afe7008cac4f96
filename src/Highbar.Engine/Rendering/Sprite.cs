using System.Buffers.Binary;
using System.Numerics;

namespace Highbar.Engine.Rendering;

/// <summary>
/// An image to draw: RGBA pixels made in code, or a PNG file the backend loads. The size is
/// known without a backend (a PNG's header is read), so layout works headless.
/// </summary>
public sealed class Sprite
{
    private readonly byte[]? pixels;
    private readonly Lazy<byte[]>? madeLater;

    private Sprite(string name, int width, int height, byte[]? pixels, string? path, Func<byte[]>? makePixels = null)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"sprite '{name}' must have a size, got {width} × {height}");
        Name = name;
        Width = width;
        Height = height;
        this.pixels = pixels;
        FilePath = path;
        if (makePixels is not null) madeLater = new Lazy<byte[]>(() => CheckedPixels(name, width, height, makePixels()));
    }

    public string Name { get; }
    public int Width { get; }
    public int Height { get; }

    /// <summary>RGBA bytes, row 0 at the top; null for a file sprite. Made on first use for a sprite from a pixel source.</summary>
    public byte[]? Pixels => madeLater is { } later ? later.Value : pixels;

    /// <summary>Made in code (has or will have <see cref="Pixels"/>), not read from a file.</summary>
    public bool HasPixels => madeLater is not null || pixels is not null;

    /// <summary>The PNG this sprite comes from; null for a made sprite.</summary>
    public string? FilePath { get; }

    /// <summary>Pixels per world unit when drawn in the scene.</summary>
    public float PixelsPerUnit { get; init; } = 100;

    /// <summary>The point that sits on the transform's position, 0..1 from the bottom left.</summary>
    public Vector2 Pivot { get; init; } = new(0.5f, 0.5f);

    /// <summary>Smooth sampling (true) or nearest pixels.</summary>
    public bool Filtered { get; init; } = true;

    /// <summary>Grows when the pixels are changed in place, so the backend uploads again.</summary>
    public int Version { get; private set; }

    public Vector2 WorldSize => new(Width / PixelsPerUnit, Height / PixelsPerUnit);

    public static Sprite FromPixels(string name, int width, int height, byte[] rgba, float pixelsPerUnit = 100)
    {
        ArgumentNullException.ThrowIfNull(rgba);
        return new Sprite(name, width, height, CheckedPixels(name, width, height, rgba), null) { PixelsPerUnit = pixelsPerUnit };
    }

    /// <summary>
    /// A made sprite whose pixels are worked out the first time anything asks for them (once, on
    /// whichever thread asks first): layout needs only the size, so a run that never draws never
    /// pays for rasterising it.
    /// </summary>
    public static Sprite FromPixelSource(string name, int width, int height, Func<byte[]> makePixels, float pixelsPerUnit = 100)
    {
        ArgumentNullException.ThrowIfNull(makePixels);
        return new Sprite(name, width, height, null, null, makePixels) { PixelsPerUnit = pixelsPerUnit };
    }

    private static byte[] CheckedPixels(string name, int width, int height, byte[] rgba)
    {
        if (rgba is null || rgba.Length != width * height * 4)
            throw new ArgumentException($"sprite '{name}': {rgba?.Length ?? 0} bytes for {width} × {height} RGBA pixels");
        return rgba;
    }

    /// <summary>A PNG file; throws with the file named when it is missing or not a PNG.</summary>
    public static Sprite FromPng(string path, float pixelsPerUnit = 100)
    {
        var (w, h) = PngSize(path);
        return new Sprite(Path.GetFileNameWithoutExtension(path), w, h, null, Path.GetFullPath(path)) { PixelsPerUnit = pixelsPerUnit };
    }

    /// <summary>Width and height from a PNG's header chunk.</summary>
    public static (int Width, int Height) PngSize(string path)
    {
        Span<byte> header = stackalloc byte[24];
        using (var f = File.OpenRead(path))
        {
            if (f.ReadAtLeast(header, 24, throwOnEndOfStream: false) < 24) throw new InvalidDataException($"{path}: too short to be a PNG");
        }
        ReadOnlySpan<byte> signature = [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];
        if (!header[..8].SequenceEqual(signature) || !header[12..16].SequenceEqual("IHDR"u8))
            throw new InvalidDataException($"{path}: not a PNG file");
        return (BinaryPrimitives.ReadInt32BigEndian(header[16..20]), BinaryPrimitives.ReadInt32BigEndian(header[20..24]));
    }

    /// <summary>Call after changing <see cref="Pixels"/> in place.</summary>
    public void MarkChanged() => Version++;

    public override string ToString() => $"Sprite '{Name}' {Width}×{Height}";
}

/// <summary>Sprites drawn in code: soft dots, rounded squares, splats. All white, tinted by the renderer.</summary>
public static class ProceduralSprites
{
    /// <summary>A filled circle with an anti-aliased edge; <paramref name="softness"/> 0..1 feathers it.</summary>
    public static Sprite Circle(int size = 64, float softness = 0f, string name = "Circle") =>
        Shape(name, size, size, (x, y) =>
        {
            float d = new Vector2(x, y).Length(); // 0 centre, 1 edge
            float feather = MathF.Max(softness, 2f / size);
            return Math.Clamp((1 - d) / feather, 0, 1);
        });

    /// <summary>A rounded square; radius as a fraction of half the side.</summary>
    public static Sprite RoundedSquare(int size = 64, float radius = 0.3f, string name = "RoundedSquare") =>
        Shape(name, size, size, (x, y) =>
        {
            float r = Math.Clamp(radius, 0, 1);
            var q = new Vector2(MathF.Abs(x), MathF.Abs(y)) - new Vector2(1 - r);
            float outside = Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0) - r;
            return Math.Clamp(-outside * size / 2 + 0.5f, 0, 1);
        });

    public static Sprite Square(int size = 8, string name = "Square") => Shape(name, size, size, (_, _) => 1);

    /// <summary>A paint splat: a blob with a wavy rim and a few droplets, varied by the seed.</summary>
    public static Sprite Splat(int seed, int size = 128, string name = "Splat")
    {
        var rng = new Random(seed);
        int lobes = 5 + rng.Next(4);
        float phase = (float)rng.NextDouble() * MathF.Tau;
        float depth = 0.12f + 0.1f * (float)rng.NextDouble();
        var drops = new (Vector2 c, float r)[3 + rng.Next(3)];
        for (int i = 0; i < drops.Length; i++)
        {
            float a = (float)rng.NextDouble() * MathF.Tau;
            float dist = 0.72f + 0.18f * (float)rng.NextDouble();
            drops[i] = (new Vector2(MathF.Cos(a), MathF.Sin(a)) * dist, 0.05f + 0.06f * (float)rng.NextDouble());
        }
        return Shape(name, size, size, (x, y) =>
        {
            var p = new Vector2(x, y);
            float angle = MathF.Atan2(y, x);
            float rim = 0.55f + depth * MathF.Sin(angle * lobes + phase) + 0.05f * MathF.Sin(angle * (lobes * 2 + 1));
            float edge = 2f / size * 2;
            float a = Math.Clamp((rim - p.Length()) / edge, 0, 1);
            foreach (var (c, r) in drops) a = MathF.Max(a, Math.Clamp((r - Vector2.Distance(p, c)) / edge, 0, 1));
            return a;
        });
    }

    /// <summary>Builds a white sprite whose alpha is coverage(x, y), x and y running −1..1 across it.</summary>
    public static Sprite Shape(string name, int width, int height, Func<float, float, float> coverage)
    {
        var px = new byte[width * height * 4];
        for (int j = 0; j < height; j++)
        {
            for (int i = 0; i < width; i++)
            {
                float x = (i + 0.5f) / width * 2 - 1;
                float y = 1 - (j + 0.5f) / height * 2;
                float a = Math.Clamp(coverage(x, y), 0, 1);
                int k = (j * width + i) * 4;
                px[k] = px[k + 1] = px[k + 2] = 255;
                px[k + 3] = (byte)MathF.Round(a * 255);
            }
        }
        return Sprite.FromPixels(name, width, height, px);
    }
}
