/*
 * Checks colour conversion and the helpers that change one part of a colour, on plain colours,
 * sprites and meshes, along with the currency symbol lookup. ColorHSV converts implicitly to and
 * from Color, so many tests go through both forms and compare with a small tolerance. The blending
 * tests hold the main rule: hue is a circle from 0 to 1 and is crossed the short way, with the
 * result kept below 1.
 */
using Highbar.Engine.Core;
using Highbar.Engine.Rendering;
using ZelkGames;

namespace Highbar.Game.Tests.utilities;

public class ColorTests : GameTest
{
    /// <summary>
    /// Hue is a fraction of a turn. Magenta works out at -1/6 and wraps to 5/6, while orange gives
    /// 0.5 / 6 = 1/12. Greys and black have no hue, and black no saturation either, so those parts
    /// must come out as 0 and not as a division by zero.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, 0f, 0f, 1f, 1f)]
    [InlineData(0f, 1f, 0f, 1f / 3f, 1f, 1f)]
    [InlineData(0f, 0f, 1f, 2f / 3f, 1f, 1f)]
    [InlineData(1f, 0f, 1f, 5f / 6f, 1f, 1f)]
    [InlineData(0.5f, 0.5f, 0.5f, 0f, 0f, 0.5f)]
    [InlineData(0f, 0f, 0f, 0f, 0f, 0f)]
    [InlineData(1f, 0.5f, 0f, 1f / 12f, 1f, 1f)]
    public void Rgb_to_hsv_and_back(float r, float g, float b, float h, float s, float v)
    {
        var hsv = new ColorHSV(new Color(r, g, b, 0.25f));
        Assert.Equal(h, hsv.h, 5);
        Assert.Equal(s, hsv.s, 5);
        Assert.Equal(v, hsv.v, 5);
        Assert.Equal(0.25f, hsv.a);
        Color back = hsv;
        Assert.Equal(r, back.R, 5);
        Assert.Equal(g, back.G, 5);
        Assert.Equal(b, back.B, 5);
        Assert.Equal(0.25f, back.A);
    }

    [Fact]
    public void Constructors_clamp_and_default_to_opaque()
    {
        // The literal types choose the constructor. Floats are clamped to 0..1, while whole
        // numbers are divided by 255 first, so 51 becomes 0.2 and 300 ends at 1.
        var f = new ColorHSV(1.5f, -0.2f, 0.5f);
        Assert.Equal((1f, 0f, 0.5f, 1f), (f.h, f.s, f.v, f.a));
        var bytes = new ColorHSV(255, 51, 300, 0);
        Assert.Equal((1f, 0.2f, 1f, 0f), (bytes.h, bytes.s, bytes.v, bytes.a));
        Assert.Equal(1f, new ColorHSV(10, 20, 30).a);
    }

    /// <summary>
    /// From 0.9 to 0.1 the short way is +0.2 through the wrap, so half way is 1.0, which must be
    /// returned as 0. From 0.8 to 0.1 it is +0.3, and half way is 0.95.
    /// </summary>
    [Theory]
    [InlineData(0.9f, 0.1f, 0.5f, 0.0f)] // through red, not through cyan
    [InlineData(0.1f, 0.9f, 0.5f, 0.0f)]
    [InlineData(0.8f, 0.1f, 0.5f, 0.95f)]
    [InlineData(0.2f, 0.4f, 0.5f, 0.3f)]
    [InlineData(0.1f, 0.6f, 0.5f, 0.35f)] // exactly half way round either way: the direct path
    [InlineData(0.9f, 0.1f, 0.25f, 0.95f)]
    [InlineData(0.9f, 0.1f, 2f, 0.1f)] // t is clamped
    [InlineData(0.9f, 0.1f, -1f, 0.9f)]
    public void Hue_blends_the_short_way_round(float from, float to, float t, float expected)
    {
        var c = ColorHSV.Lerp(new ColorHSV(from, 0.2f, 0.4f, 0.3f), new ColorHSV(to, 0.6f, 0.8f, 0.3f), t);
        Assert.Equal(expected, c.h, 4);
        Assert.InRange(c.h, 0f, 0.99999f);
        Assert.Equal(0.2f + 0.4f * Math.Clamp(t, 0f, 1f), c.s, 4);
        // Both inputs have an alpha of 0.3, yet the blend comes out opaque: alpha is not blended,
        // so a caller who needs it must set it again.
        Assert.Equal(1f, c.a);
    }

    [Fact]
    public void The_rgba_blend_goes_through_hsv()
    {
        var c = ColorHSV.Lerp(Color.Red, Color.Blue, 0.5f); // hues 0 and 2/3: the short way is through magenta
        Assert.Equal(5f / 6f, c.h, 4);
        Color rgb = c;
        Assert.Equal(1f, rgb.R, 4);
        Assert.Equal(0f, rgb.G, 4);
        Assert.Equal(1f, rgb.B, 4);
    }

    /// <summary>
    /// Each helper returns a new colour and leaves c alone, which is why c can be used for every
    /// check. V, S and H replace one HSV part: red at half value is (0.5, 0, 0), and at half
    /// saturation (1, 0.5, 0.5).
    /// </summary>
    [Fact]
    public void Changing_one_component_keeps_the_alpha()
    {
        var c = new Color(1f, 0f, 0f, 0.4f);
        Assert.Equal(new Color(0f, 1f, 0f, 0.4f), c.ChangeColor(Color.Green));
        Assert.Equal(0.9f, c.ChangeAlpha(0.9f).A);
        var dim = c.V(0.5f);
        Assert.Equal(0.5f, dim.R, 5);
        Assert.Equal(0.4f, dim.A);
        AssertColor(new Color(1f, 0.5f, 0.5f, 0.4f), c.S(0.5f));
        var green = c.H(1f / 3f);
        Assert.Equal(1f, green.G, 5);
        Assert.Equal(0.4f, green.A);
    }

    /// <summary>
    /// Each byte is divided by 255: 0x33 is 51, giving 0.2, and 0xCC is 204, giving 0.8. The int
    /// form must read the same bits, including codes such as 0xFF000080 that are negative as an
    /// int.
    /// </summary>
    [Theory]
    [InlineData(0xFF000080u, 1f, 0f, 0f, 128 / 255f)]
    [InlineData(0x00FF00FFu, 0f, 1f, 0f, 1f)]
    [InlineData(0x336699CCu, 0.2f, 0.4f, 0.6f, 0.8f)]
    public void Packed_codes_read_rgba_from_the_top_byte(uint code, float r, float g, float b, float a)
    {
        var c = code.ToColor();
        Assert.Equal((r, g, b), (c.R, c.G, c.B));
        Assert.Equal(a, c.A, 5);
        Assert.Equal(c, unchecked((int)code).ToColor());
    }

    [Fact]
    public void Sprites_keep_their_colour_apart_from_the_changed_part()
    {
        var sprite = new SceneObject("s").AddComponent<SpriteRenderer>();
        sprite.Color = new Color(0f, 0f, 1f, 1f);
        sprite.SetAlpha(0.5f);
        // The value changes on top of the alpha set before it, so both changes must survive.
        // Removing the saturation then leaves grey at the value of 0.5, not white or black.
        sprite.SetColorV(0.5f);
        AssertColor(new Color(0f, 0f, 0.5f, 0.5f), sprite.Color);
        sprite.SetColorS(0f);
        AssertColor(new Color(0.5f, 0.5f, 0.5f, 0.5f), sprite.Color);
    }

    [Fact]
    public void Mesh_colours_are_read_from_the_first_vertex_and_set_on_all()
    {
        var o = new SceneObject("box");
        var renderer = o.AddComponent<MeshRenderer>();
        // White is the answer with no mesh and also for a newly built box, so callers get a usable
        // colour before any has been set.
        Assert.Equal(Color.White, renderer.GetMeshColor()); // no mesh at all
        renderer.Mesh = Meshes.Box();
        Assert.Equal(Color.White, renderer.GetMeshColor());
        renderer.ChangeMeshColor(0x336699FFu);
        Assert.Equal(0x336699FFu.ToColor(), renderer.GetMeshColor());
        foreach (var c in renderer.Mesh.Colors) Assert.Equal(0x336699FFu.ToColor(), c);
    }

    /// <summary>
    /// The lookup ignores case, and a code it does not know comes back unchanged, so a price text
    /// still shows something.
    /// </summary>
    [Theory]
    [InlineData("USD", "$")]
    [InlineData("usd", "$")]
    [InlineData("EUR", "€")]
    [InlineData("GBP", "£")]
    [InlineData("NOPE", "NOPE")]
    [InlineData("", "")]
    public void Currency_codes_to_symbols(string code, string expected) => Assert.Equal(expected, code.ToCurrencySymbol());

    /// <summary>
    /// Compares channel by channel with a tolerance, because a trip through HSV leaves small
    /// rounding differences that exact equality would reject.
    /// </summary>
    private static void AssertColor(Color expected, Color actual)
    {
        Assert.Equal(expected.R, actual.R, 5);
        Assert.Equal(expected.G, actual.G, 5);
        Assert.Equal(expected.B, actual.B, 5);
        Assert.Equal(expected.A, actual.A, 5);
    }
}
