namespace Highbar.Engine.Randomness;

/// <summary>
/// Two-dimensional gradient noise in [0, 1]: smooth, repeatable (the same point always gives
/// the same value), 0.5 on every whole-number lattice point, repeating every 256 units.
/// </summary>
public sealed class PerlinNoise
{
    // The classic published permutation; a seeded instance shuffles 0..255 instead.
    private static readonly byte[] ClassicPermutation =
    {
        151, 160, 137, 91, 90, 15, 131, 13, 201, 95, 96, 53, 194, 233, 7, 225, 140, 36, 103, 30, 69, 142,
        8, 99, 37, 240, 21, 10, 23, 190, 6, 148, 247, 120, 234, 75, 0, 26, 197, 62, 94, 252, 219, 203, 117,
        35, 11, 32, 57, 177, 33, 88, 237, 149, 56, 87, 174, 20, 125, 136, 171, 168, 68, 175, 74, 165, 71,
        134, 139, 48, 27, 166, 77, 146, 158, 231, 83, 111, 229, 122, 60, 211, 133, 230, 220, 105, 92, 41,
        55, 46, 245, 40, 244, 102, 143, 54, 65, 25, 63, 161, 1, 216, 80, 73, 209, 76, 132, 187, 208, 89,
        18, 169, 200, 196, 135, 130, 116, 188, 159, 86, 164, 100, 109, 198, 173, 186, 3, 64, 52, 217, 226,
        250, 124, 123, 5, 202, 38, 147, 118, 126, 255, 82, 85, 212, 207, 206, 59, 227, 47, 16, 58, 17, 182,
        189, 28, 42, 223, 183, 170, 213, 119, 248, 152, 2, 44, 154, 163, 70, 221, 153, 101, 155, 167, 43,
        172, 9, 129, 22, 39, 253, 19, 98, 108, 110, 79, 113, 224, 232, 178, 185, 112, 104, 218, 246, 97,
        228, 251, 34, 242, 193, 238, 210, 144, 12, 191, 179, 162, 241, 81, 51, 145, 235, 249, 14, 239,
        107, 49, 192, 214, 31, 181, 199, 106, 157, 184, 84, 204, 176, 115, 121, 50, 45, 127, 4, 150, 254,
        138, 236, 205, 93, 222, 114, 67, 29, 24, 72, 243, 141, 128, 195, 78, 66, 215, 61, 156, 180,
    };

    private const float Diagonal = 0.70710678f;
    private const float Normaliser = 1.41421356f; // unit gradients keep 2D noise within ±√½

    private readonly byte[] permutation = new byte[512];

    /// <summary>The standard table, shared by <see cref="Perlin.Noise"/>.</summary>
    public static PerlinNoise Standard { get; } = new();

    public PerlinNoise()
    {
        for (int i = 0; i < 512; i++) permutation[i] = ClassicPermutation[i & 255];
    }

    /// <summary>A different but equally repeatable noise field for each seed.</summary>
    public PerlinNoise(int seed)
    {
        var table = new byte[256];
        for (int i = 0; i < 256; i++) table[i] = (byte)i;
        var random = new RandomGenerator(seed);
        for (int i = 255; i > 0; i--)
        {
            int j = random.Range(0, i + 1);
            (table[i], table[j]) = (table[j], table[i]);
        }
        for (int i = 0; i < 512; i++) permutation[i] = table[i & 255];
    }

    /// <summary>Noise at (x, y) in [0, 1].</summary>
    public float Sample(float x, float y)
    {
        float v = (SampleSigned(x, y) + 1f) * 0.5f;
        return v < 0f ? 0f : v > 1f ? 1f : v;
    }

    /// <summary>Noise at (x, y) in [−1, 1], 0 on lattice points.</summary>
    public float SampleSigned(float x, float y)
    {
        if (!float.IsFinite(x) || !float.IsFinite(y)) return 0f;
        float fx = MathF.Floor(x), fy = MathF.Floor(y);
        int xi = (int)(long)fx & 255, yi = (int)(long)fy & 255;
        x -= fx;
        y -= fy;
        float u = Fade(x), v = Fade(y);
        var p = permutation;
        int a = p[xi] + yi, b = p[xi + 1] + yi;
        float n00 = Gradient(p[a], x, y);
        float n10 = Gradient(p[b], x - 1f, y);
        float n01 = Gradient(p[a + 1], x, y - 1f);
        float n11 = Gradient(p[b + 1], x - 1f, y - 1f);
        float nx0 = n00 + u * (n10 - n00);
        float nx1 = n01 + u * (n11 - n01);
        float n = (nx0 + v * (nx1 - nx0)) * Normaliser;
        return n < -1f ? -1f : n > 1f ? 1f : n;
    }

    private static float Fade(float t) => t * t * t * (t * (t * 6f - 15f) + 10f);

    private static float Gradient(int hash, float x, float y) => (hash & 7) switch
    {
        0 => x,
        1 => -x,
        2 => y,
        3 => -y,
        4 => (x + y) * Diagonal,
        5 => (-x + y) * Diagonal,
        6 => (x - y) * Diagonal,
        _ => (-x - y) * Diagonal,
    };
}

/// <summary>Shorthand for the standard noise field.</summary>
public static class Perlin
{
    /// <summary>Two-dimensional Perlin noise at (x, y), in [0, 1].</summary>
    public static float Noise(float x, float y) => PerlinNoise.Standard.Sample(x, y);
}
