/*
 * Checks hex parsing and formatting, interpolation and alpha replacement of Color. Channels are
 * floats from 0 to 1 that correspond to bytes divided by 255, and six-digit input gets full alpha.
 * The leading hash, letter case and surrounding spaces do not matter when parsing.
 */
using Highbar.Engine.Core;

namespace Highbar.Engine.Tests.Core;

public class ColorTests
{
    [Theory]
    [InlineData("#FF8000", 1f, 128 / 255f, 0f, 1f)]
    [InlineData("ff800040", 1f, 128 / 255f, 0f, 64 / 255f)]
    [InlineData("  #00000000 ", 0f, 0f, 0f, 0f)]
    public void ParsesSixAndEightDigitHex(string hex, float r, float g, float b, float a)
    {
        var c = Color.FromHex(hex);
        Assert.Equal((r, g, b, a), (c.R, c.G, c.B, c.A));
    }

    [Theory]
    [InlineData("")]
    [InlineData("#FFF")]
    [InlineData("#GG0000")]
    [InlineData("#FF00001")]
    [InlineData(null)]
    public void RejectsWhatIsNotAColour(string? hex)
    {
        Assert.False(Color.TryFromHex(hex, out _));
        // The null case is checked through TryFromHex only; FromHex is not asked about it.
        if (hex is not null) Assert.Throws<FormatException>(() => Color.FromHex(hex));
    }

    [Fact]
    public void HexRoundTripsThroughBytes()
    {
        var c = Color.FromBytes(12, 200, 7, 99);
        Assert.Equal("#0CC80763", c.ToHex());
        Assert.Equal(c, Color.FromHex(c.ToHex()));
    }

    [Fact]
    public void LerpClampsAndUnclampedLerpOvershoots()
    {
        Assert.Equal(Color.White, Color.Lerp(Color.Black, Color.White, 2f));
        Assert.Equal(1.5f, Color.LerpUnclamped(Color.Black, Color.White, 1.5f).R);
        Assert.Equal(0.5f, Color.Lerp(Color.Clear, Color.White, 0.5f).A);
    }

    [Fact]
    public void WithAlphaKeepsTheHue()
    {
        var c = Color.Red.WithAlpha(0.25f);
        Assert.Equal(new Color(1f, 0f, 0f, 0.25f), c);
        // 0.25 * 255 is 63.75, which rounds to 64, or 40 in hex; truncating would give 3F.
        Assert.Equal("#FF000040", c.ToHex());
    }
}
