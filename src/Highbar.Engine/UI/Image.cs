using System.Numerics;
using Highbar.Engine.Core;
using Highbar.Engine.Rendering;

namespace Highbar.Engine.UI;

/// <summary>What an image without a sprite draws.</summary>
public enum ImageShape
{
    Rectangle,
    /// <summary>Corners rounded by <see cref="Image.CornerRadius"/>.</summary>
    RoundedRectangle,
    /// <summary>Rounded with the largest radius: a pill, or a disc when square.</summary>
    Capsule,
    /// <summary>An ellipse filling the rectangle (a circle with <see cref="Image.PreserveAspect"/>).</summary>
    Circle,
    /// <summary>A ring <see cref="Image.Thickness"/> units wide.</summary>
    Ring,
    /// <summary>A rectangle whose edges fade out over <see cref="Image.Softness"/> units: a soft shadow or glow.</summary>
    SoftRectangle,
    // Icons (square, drawn from the icon set; all white except the gem).
    Gem,
    Check,
    Cross,
    Plus,
    Star,
    Play,
    Chevron,
    Gear,
    Lock,
    Home,
    Video,
    Heart,
    Vibrate,
    /// <summary>A four-pointed twinkle.</summary>
    Sparkle,
}

public static class ImageShapeExtensions
{
    public static bool IsIcon(this ImageShape shape) => shape >= ImageShape.Gem;
}

/// <summary>How an image's fill amount cuts it.</summary>
public enum FillMethod
{
    /// <summary>Always whole; the fill amount is ignored.</summary>
    None,
    /// <summary>From the left (origin 0) or the right (origin 1).</summary>
    Horizontal,
    /// <summary>From the bottom (origin 0) or the top (origin 1).</summary>
    Vertical,
    /// <summary>
    /// A sweep round the centre starting at the bottom (0), right (1), top (2) or left (3).
    /// The image is swept as one quad: sprites, discs, rings and icons as they are, while
    /// rounded rectangles and capsules sweep as the ellipse that fills them.
    /// </summary>
    Radial360,
}

/// <summary>
/// A picture: a sprite (stretched, or nine-sliced by <see cref="SpriteBorder"/>) or a
/// procedural shape, tinted by its colour, optionally cut by a fill amount. Rounded shapes
/// are nine-slices of anti-aliased textures, so corners stay smooth at any size.
/// </summary>
public sealed class Image : Graphic
{
    private float fillAmount = 1;

    public Sprite? Sprite { get; set; }

    /// <summary>Drawn when there is no sprite.</summary>
    public ImageShape Shape { get; set; } = ImageShape.Rectangle;

    /// <summary>Corner radius of a rounded rectangle, interface units (clamped to half the shorter side).</summary>
    public float CornerRadius { get; set; } = 24;

    /// <summary>
    /// Width of a ring, or of the outline of a rounded rectangle or capsule when above zero
    /// (0 fills the shape), interface units.
    /// </summary>
    public float Thickness { get; set; }

    /// <summary>How far the edges of a soft rectangle fade, interface units.</summary>
    public float Softness { get; set; } = 24;

    /// <summary>Sprite borders in pixels (left, bottom, right, top) kept unscaled when nine-slicing; zero stretches the sprite.</summary>
    public Vector4 SpriteBorder { get; set; }

    /// <summary>Keep the sprite's (or icon's) proportions, centred in the rectangle.</summary>
    public bool PreserveAspect { get; set; }

    public FillMethod FillMethod { get; set; }

    /// <summary>See <see cref="UI.FillMethod"/> for what each origin means.</summary>
    public int FillOrigin { get; set; }

    /// <summary>Radial fills sweep clockwise when set.</summary>
    public bool FillClockwise { get; set; } = true;

    /// <summary>How much is drawn, 0..1 (clamped).</summary>
    public float FillAmount
    {
        get => fillAmount;
        set => fillAmount = Math.Clamp(float.IsNaN(value) ? 0 : value, 0, 1);
    }

    /// <summary>The sprite's size in pixels (1 unit per pixel), or nothing for a shape.</summary>
    public override Vector2 PreferredSize => Sprite is null ? Vector2.Zero : new Vector2(Sprite.Width, Sprite.Height);

    /// <summary>Sizes the rectangle to the sprite's pixels.</summary>
    public void SetNativeSize()
    {
        if (Sprite is not null) RectTransform.SizeDelta = new Vector2(Sprite.Width, Sprite.Height);
    }

    /// <summary>
    /// Makes the pixels this image draws now, when frames are drawn: an image first shown during
    /// play (a heads-up display) then rasterises its texture with its screen, not in its first
    /// frame. Rings are left to their first draw: their texture follows the size they are drawn at.
    /// </summary>
    public void PrepareDraw()
    {
        if (!RenderSystem.Get().Renderer.DrawsFrames) return;
        var texture = Sprite ?? Shape switch
        {
            ImageShape.SoftRectangle => ShapeSprites.SoftDisc,
            ImageShape.Circle or ImageShape.Capsule or ImageShape.RoundedRectangle when Thickness <= 0 => ShapeSprites.Disc,
            _ => ShapeSprites.Icon(Shape),
        };
        _ = texture?.Pixels;
    }

    internal override void Draw(UIDrawContext context, in Rect rect, Color color)
    {
        if (fillAmount <= 0 && FillMethod != FillMethod.None) return;
        var r = rect;
        if (PreserveAspect) r = Fit(r, AspectRatio());
        if (r.Width <= 0 || r.Height <= 0) return;

        if (FillMethod is FillMethod.Horizontal or FillMethod.Vertical && fillAmount < 1)
            context.SetLocalClip(LinearFillClip(r));

        var sprite = Sprite;
        if (FillMethod == FillMethod.Radial360 && fillAmount < 1)
        {
            Radial(context, sprite ?? SingleQuadTexture(r), r, Vector2.Zero, Vector2.One, color);
        }
        else if (sprite is not null)
        {
            if (SpriteBorder != Vector4.Zero) SlicedSprite(context, sprite, r, color);
            else context.Quad(sprite, r.Min, r.Max, Vector2.Zero, Vector2.One, color);
        }
        else
        {
            DrawShape(context, r, color);
        }
        context.ClearLocalClip();
    }

    private float AspectRatio()
    {
        if (Sprite is not null) return (float)Sprite.Width / Sprite.Height;
        return Shape is ImageShape.Rectangle or ImageShape.RoundedRectangle or ImageShape.Capsule or ImageShape.SoftRectangle ? 0 : 1;
    }

    private static Rect Fit(in Rect r, float aspect)
    {
        if (aspect <= 0) return r;
        float w = r.Width, h = r.Height;
        if (w / h > aspect) w = h * aspect;
        else h = w / aspect;
        return new Rect(r.X + (r.Width - w) * 0.5f, r.Y + (r.Height - h) * 0.5f, w, h);
    }

    private Rect LinearFillClip(in Rect r)
    {
        if (FillMethod == FillMethod.Horizontal)
        {
            float w = r.Width * fillAmount;
            return FillOrigin == 1 ? new Rect(r.XMax - w, r.Y, w, r.Height) : new Rect(r.X, r.Y, w, r.Height);
        }
        float h = r.Height * fillAmount;
        return FillOrigin == 1 ? new Rect(r.X, r.YMax - h, r.Width, h) : new Rect(r.X, r.Y, r.Width, h);
    }

    /// <summary>The texture of a shape drawn as one quad (radial fills draw every shape so).</summary>
    private Sprite? SingleQuadTexture(in Rect r) => Shape switch
    {
        ImageShape.Rectangle => null,
        ImageShape.Circle or ImageShape.Capsule or ImageShape.RoundedRectangle => Thickness > 0 ? RingFor(r) : ShapeSprites.Disc,
        ImageShape.Ring => RingFor(r),
        ImageShape.SoftRectangle => ShapeSprites.SoftDisc,
        _ => ShapeSprites.Icon(Shape),
    };

    private Sprite RingFor(in Rect r)
    {
        float radius = MathF.Max(1e-3f, MathF.Min(r.Width, r.Height) * 0.5f);
        return ShapeSprites.Ring(Thickness / radius);
    }

    private void DrawShape(UIDrawContext context, in Rect r, Color color)
    {
        switch (Shape)
        {
            case ImageShape.Rectangle:
                if (Thickness > 0) Frame(context, r, Thickness, color);
                else context.Quad(null, r.Min, r.Max, Vector2.Zero, Vector2.One, color);
                break;
            case ImageShape.RoundedRectangle:
            case ImageShape.Capsule:
            {
                float radius = Shape == ImageShape.Capsule ? MathF.Min(r.Width, r.Height) * 0.5f : MathF.Min(CornerRadius, MathF.Min(r.Width, r.Height) * 0.5f);
                if (radius * MathF.Max(context.PixelScale.X, context.PixelScale.Y) < 0.5f)
                {
                    if (Thickness > 0) Frame(context, r, Thickness, color);
                    else context.Quad(null, r.Min, r.Max, Vector2.Zero, Vector2.One, color);
                    break;
                }
                var texture = Thickness > 0 ? ShapeSprites.Ring(Thickness / radius) : ShapeSprites.Disc;
                NineSlice(context, texture, r, new Vector4(radius), new Vector4(0.5f), color);
                break;
            }
            case ImageShape.Circle:
                context.Quad(Thickness > 0 ? RingFor(r) : ShapeSprites.Disc, r.Min, r.Max, Vector2.Zero, Vector2.One, color);
                break;
            case ImageShape.Ring:
                context.Quad(RingFor(r), r.Min, r.Max, Vector2.Zero, Vector2.One, color);
                break;
            case ImageShape.SoftRectangle:
            {
                float soft = MathF.Max(0.01f, MathF.Min(Softness, MathF.Min(r.Width, r.Height) * 0.5f));
                NineSlice(context, ShapeSprites.SoftDisc, r, new Vector4(soft), new Vector4(0.5f), color);
                break;
            }
            default:
                context.Quad(ShapeSprites.Icon(Shape), r.Min, r.Max, Vector2.Zero, Vector2.One, color);
                break;
        }
    }

    /// <summary>A rectangular outline as four bars.</summary>
    private static void Frame(UIDrawContext context, in Rect r, float t, Color color)
    {
        t = MathF.Min(t, MathF.Min(r.Width, r.Height) * 0.5f);
        context.Quad(null, new Vector2(r.X, r.YMax - t), r.Max, Vector2.Zero, Vector2.One, color);
        context.Quad(null, r.Min, new Vector2(r.XMax, r.Y + t), Vector2.Zero, Vector2.One, color);
        context.Quad(null, new Vector2(r.X, r.Y + t), new Vector2(r.X + t, r.YMax - t), Vector2.Zero, Vector2.One, color);
        context.Quad(null, new Vector2(r.XMax - t, r.Y + t), new Vector2(r.XMax, r.YMax - t), Vector2.Zero, Vector2.One, color);
    }

    private void SlicedSprite(UIDrawContext context, Sprite sprite, in Rect r, Color color)
    {
        var b = SpriteBorder; // left, bottom, right, top in pixels
        var uvBorder = new Vector4(b.X / sprite.Width, b.Y / sprite.Height, b.Z / sprite.Width, b.W / sprite.Height);
        NineSlice(context, sprite, r, b, uvBorder, color);
    }

    /// <summary>
    /// Nine quads: corners kept at <paramref name="border"/> units (shrunk together when the
    /// rectangle is smaller), edges and centre stretched. Borders are left, bottom, right, top;
    /// <paramref name="uvBorder"/> gives the same borders in texture fractions.
    /// </summary>
    private static void NineSlice(UIDrawContext context, Sprite? texture, in Rect r, Vector4 border, Vector4 uvBorder, Color color)
    {
        float sx = border.X + border.Z > r.Width ? r.Width / (border.X + border.Z) : 1;
        float sy = border.Y + border.W > r.Height ? r.Height / (border.Y + border.W) : 1;
        Span<float> xs = stackalloc float[] { r.X, r.X + border.X * sx, r.XMax - border.Z * sx, r.XMax };
        Span<float> ys = stackalloc float[] { r.Y, r.Y + border.Y * sy, r.YMax - border.W * sy, r.YMax };
        // Texture v runs downwards: the bottom row of the rectangle samples the bottom of the texture.
        Span<float> us = stackalloc float[] { 0, uvBorder.X, 1 - uvBorder.Z, 1 };
        Span<float> vs = stackalloc float[] { 1, 1 - uvBorder.Y, uvBorder.W, 0 };
        for (int j = 0; j < 3; j++)
        {
            if (ys[j + 1] <= ys[j]) continue;
            for (int i = 0; i < 3; i++)
            {
                if (xs[i + 1] <= xs[i]) continue;
                context.Quad(texture, new Vector2(xs[i], ys[j]), new Vector2(xs[i + 1], ys[j + 1]),
                    new Vector2(us[i], vs[j + 1]), new Vector2(us[i + 1], vs[j]), color);
            }
        }
    }

    /// <summary>A pie of the quad: a fan from the centre along the rectangle's edge.</summary>
    private void Radial(UIDrawContext context, Sprite? texture, in Rect r, Vector2 uvMin, Vector2 uvMax, Color color)
    {
        float startAngle = (FillOrigin & 3) switch { 0 => -90f, 1 => 0f, 2 => 90f, _ => 180f };
        float direction = FillClockwise ? -1 : 1;
        float sweep = fillAmount * 360f;
        Span<Vector2> points = stackalloc Vector2[7];
        Span<float> offsets = stackalloc float[4];
        int count = 0;
        points[count++] = EdgePoint(startAngle);
        int corners = 0;
        for (int k = 0; k < 4; k++)
        {
            float cornerAngle = 45f + 90f * k;
            float offset = ((cornerAngle - startAngle) * direction % 360f + 360f) % 360f;
            if (offset <= 0 || offset >= sweep) continue;
            int at = corners++;
            while (at > 0 && offsets[at - 1] > offset)
            {
                offsets[at] = offsets[at - 1];
                at--;
            }
            offsets[at] = offset;
        }
        for (int k = 0; k < corners; k++) points[count++] = EdgePoint(startAngle + direction * offsets[k]);
        points[count++] = EdgePoint(startAngle + direction * sweep);

        var center = new Vector2(0.5f);
        for (int k = 0; k + 1 < count; k++)
        {
            context.Triangle(texture, Local(r, center), Local(r, points[k]), Local(r, points[k + 1]),
                Uv(uvMin, uvMax, center), Uv(uvMin, uvMax, points[k]), Uv(uvMin, uvMax, points[k + 1]), color);
        }
    }

    /// <summary>Where a ray from the centre of the unit square at an angle (degrees) leaves it.</summary>
    private static Vector2 EdgePoint(float degrees)
    {
        float a = degrees * MathF.PI / 180f;
        var d = new Vector2(MathF.Cos(a), MathF.Sin(a));
        float k = 0.5f / MathF.Max(MathF.Abs(d.X), MathF.Abs(d.Y));
        return new Vector2(0.5f) + d * k;
    }

    private static Vector2 Local(in Rect r, Vector2 n) => new(r.X + r.Width * n.X, r.Y + r.Height * n.Y);

    private static Vector2 Uv(Vector2 uvMin, Vector2 uvMax, Vector2 n) =>
        new(uvMin.X + (uvMax.X - uvMin.X) * n.X, uvMax.Y + (uvMin.Y - uvMax.Y) * n.Y);
}
