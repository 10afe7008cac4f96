/*
 * Checks how sprites come into being: from a PNG file, from a function that makes pixels on
 * demand, from a ready byte array and from the procedural circle. The PNG cases write small files
 * into a temporary folder that belongs to one test, since xUnit builds a new instance per test and
 * disposes it afterwards.
 */
using Highbar.Engine.Rendering;

namespace Highbar.Engine.Tests.Rendering;

public class SpriteTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("highbar-sprites").FullName;

    public void Dispose()
    {
        Directory.Delete(folder, recursive: true);
        GC.SuppressFinalize(this);
    }

    [Fact]
    public void A_png_sprite_knows_its_size_from_the_header()
    {
        string path = Path.Combine(folder, "splat.png");
        // The bytes stop after the IHDR fields and hold no pixel data, so the size can only come
        // from the header. Width and height are big-endian: 0x01 0x2C is 300 and 0x50 is 80.
        byte[] header =
        {
            0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A, 0, 0, 0, 13, (byte)'I', (byte)'H', (byte)'D', (byte)'R',
            0, 0, 0x01, 0x2C, 0, 0, 0, 0x50, 8, 6, 0, 0, 0,
        };
        File.WriteAllBytes(path, header);
        var s = Sprite.FromPng(path, pixelsPerUnit: 100);
        Assert.Equal((300, 80), (s.Width, s.Height));
        Assert.Equal(3f, s.WorldSize.X, 5);
        Assert.Equal("splat", s.Name);
    }

    [Fact]
    public void Files_that_are_not_png_are_refused_with_the_path()
    {
        string path = Path.Combine(folder, "notes.png");
        File.WriteAllText(path, "this is not an image at all, just text");
        var e = Assert.Throws<InvalidDataException>(() => Sprite.FromPng(path));
        Assert.Contains(path, e.Message);
        Assert.Throws<FileNotFoundException>(() => Sprite.FromPng(Path.Combine(folder, "missing.png")));
    }

    [Fact]
    public void A_pixel_source_is_drawn_once_and_only_when_its_pixels_are_asked_for()
    {
        int made = 0;
        var s = Sprite.FromPixelSource("later", 2, 3, () =>
        {
            made++;
            return new byte[2 * 3 * 4];
        });
        Assert.Equal((2, 3), (s.Width, s.Height));
        Assert.True(s.HasPixels);
        Assert.Equal(0, made);
        Assert.Same(s.Pixels, s.Pixels);
        Assert.Equal(1, made);
        var wrong = Sprite.FromPixelSource("wrong", 4, 4, () => new byte[10]);
        var e = Assert.ThrowsAny<Exception>(() => wrong.Pixels);
        // The message may sit on the exception itself or on the one it wraps, so either is
        // accepted.
        Assert.Contains("wrong", (e.InnerException ?? e).Message);
    }

    [Fact]
    public void Procedural_sprites_are_white_with_coverage_in_alpha()
    {
        var dot = ProceduralSprites.Circle(32);
        var px = dot.Pixels!;
        // Row 16, column 16 of a 32-wide image at four bytes a pixel: 528 * 4 = 2112, with alpha
        // at 2115.
        int centre = (16 * 32 + 16) * 4;
        Assert.Equal(255, px[centre + 3]);
        Assert.Equal(255, px[centre]);
        Assert.Equal(0, px[3]); // the corner is outside the circle
        Assert.Throws<ArgumentException>(() => Sprite.FromPixels("bad", 4, 4, new byte[10]));
    }
}
