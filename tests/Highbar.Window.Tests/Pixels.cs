/*
 * Loads a screenshot into a managed array and compares single pixels, or counts of them, with an
 * expected colour. Load copies the data out of Raylib's memory, and the checks then work on
 * channel values from 0 to 1 and ignore alpha.
 */
using EColor = Highbar.Engine.Core.Color;

namespace Highbar.Window.Tests;

/// <summary>A screenshot's pixels, read back from the PNG the host wrote.</summary>
internal sealed unsafe class Pixels
{
    /// <summary>
    /// Row by row from the top left, so pixel (x, y) is at y * Width + x.
    /// </summary>
    private readonly Raylib_cs.Color[] data;

    private Pixels(int width, int height, Raylib_cs.Color[] data)
    {
        Width = width;
        Height = height;
        this.data = data;
    }

    public int Width { get; }
    public int Height { get; }

    public static Pixels Load(string path)
    {
        var image = Raylib_cs.Raylib.LoadImage(path);
        Assert.True(image.Width > 0, $"could not read {path}");
        var colors = Raylib_cs.Raylib.LoadImageColors(image);
        // The colours Raylib returns are unmanaged memory, so they are copied before being
        // unloaded.
        var copy = new Raylib_cs.Color[image.Width * image.Height];
        for (int i = 0; i < copy.Length; i++) copy[i] = colors[i];
        Raylib_cs.Raylib.UnloadImageColors(colors);
        var p = new Pixels(image.Width, image.Height, copy);
        Raylib_cs.Raylib.UnloadImage(image);
        return p;
    }

    public EColor At(int x, int y)
    {
        var c = data[y * Width + x];
        return EColor.FromBytes(c.R, c.G, c.B, c.A);
    }

    public void AssertNear(EColor expected, int x, int y, float tolerance = 0.02f)
    {
        var c = At(x, y);
        // The largest single channel difference decides; the default tolerance of 0.02 allows
        // about 5 steps out of 255.
        float d = MathF.Max(MathF.Abs(c.R - expected.R), MathF.Max(MathF.Abs(c.G - expected.G), MathF.Abs(c.B - expected.B)));
        Assert.True(d <= tolerance, $"pixel ({x}, {y}) is {c.ToHex()}, expected about {expected.ToHex()}");
    }

    public int CountNear(EColor expected, float tolerance)
    {
        int n = 0;
        for (int i = 0; i < data.Length; i++)
        {
            var c = data[i];
            if (MathF.Abs(c.R / 255f - expected.R) <= tolerance && MathF.Abs(c.G / 255f - expected.G) <= tolerance && MathF.Abs(c.B / 255f - expected.B) <= tolerance) n++;
        }
        return n;
    }
}
