using System.Numerics;
using Highbar.Engine.Core;
using Highbar.Engine.Rendering;

namespace Highbar.Engine.UI;

/// <summary>
/// Draws the particle effect on the same object as part of the interface: in the element's
/// own space (interface units, y up, origin at the pivot), at the element's place in the
/// canvas's drawing order, faded by its groups. The scene's cameras then leave that effect
/// alone. Each particle is a quad of the sprite or shape, turned by its spin; a local-space
/// effect's gravity pulls towards the canvas's bottom in interface units per second squared
/// (<see cref="ParticleSystem.Gravity"/> × the modifier).
/// </summary>
public sealed class UIParticleRenderer : Graphic
{
    private ParticleSystem? particles;

    /// <summary>The image of each particle; null draws <see cref="Shape"/>.</summary>
    public Sprite? Sprite { get; set; }

    /// <summary>Drawn when there is no sprite: a plain rectangle, a disc, a soft disc (<see cref="ImageShape.SoftRectangle"/>) or an icon.</summary>
    public ImageShape Shape { get; set; } = ImageShape.Rectangle;

    /// <summary>A particle's width over its height; its size is its height.</summary>
    public float Aspect { get; set; } = 1f;

    /// <summary>How far a particle narrows as it spins, 0 (never) to 1 (edge-on at times): flat pieces seem to tumble.</summary>
    public float Tumble { get; set; }

    /// <summary>The effect drawn: the one on the same object.</summary>
    public ParticleSystem? Particles
    {
        get
        {
            if (particles is null)
            {
                particles = GetComponent<ParticleSystem>();
                if (particles is not null) particles.DrawnInScene = false;
            }
            return particles;
        }
    }

    protected override void OnCreate()
    {
        base.OnCreate();
        RaycastTarget = false;
    }

    protected override void OnEnable() => _ = Particles;

    internal override void Draw(UIDrawContext context, in Rect rect, Color color)
    {
        var system = Particles;
        if (system is null || system.ParticleCount == 0) return;
        var texture = Texture();
        bool world = system.Space == ParticleSpace.World;
        var toLocal = Matrix4x4.Identity;
        if (world && !Matrix4x4.Invert(Transform.LocalToWorldMatrix, out toLocal)) return;
        var colorCurve = system.ColorOverLifetime;
        var sizeCurve = system.SizeOverLifetime;
        float aspect = MathF.Max(0f, Aspect);
        float tumble = Math.Clamp(Tumble, 0f, 1f);
        var live = system.Particles;
        for (int i = 0; i < live.Length; i++)
        {
            ref readonly var p = ref live[i];
            float t = p.NormalizedAge;
            float height = p.StartSize * (sizeCurve?.Evaluate(t) ?? 1f);
            if (height <= 0f) continue;
            var tint = colorCurve is null ? p.StartColor : p.StartColor * colorCurve.Evaluate(t);
            var c = tint * color;
            if (c.A <= 0.002f) continue;
            float width = height * aspect;
            // The spin axis's random x gives each piece its own phase.
            if (tumble > 0f) width *= 1f - tumble * (1f - MathF.Abs(MathF.Cos(p.Angle * 1.7f + p.RotationAxis.X * MathF.PI)));
            var position = world ? Vector3.Transform(p.Position, toLocal) : p.Position;
            float cos = MathF.Cos(p.Angle), sin = MathF.Sin(p.Angle);
            var right = new Vector2(cos, sin) * (width * 0.5f);
            var up = new Vector2(-sin, cos) * (height * 0.5f);
            context.Quad(texture, new Vector2(position.X, position.Y), right, up, c);
        }
    }

    private Sprite? Texture()
    {
        if (Sprite is not null) return Sprite;
        return Shape switch
        {
            ImageShape.Rectangle => null,
            ImageShape.SoftRectangle => ShapeSprites.SoftDisc,
            ImageShape.Ring => ShapeSprites.Ring(0.3f),
            ImageShape.RoundedRectangle or ImageShape.Capsule or ImageShape.Circle => ShapeSprites.Disc,
            _ => ShapeSprites.Icon(Shape),
        };
    }
}
