/*
 * Sets up particle systems over one floor and leaves them running. Build only creates and
 * configures objects; afterwards the engine's updates drive the particles, Replay restarts the
 * cube burst and Sway carries the shared parent of the trail and the ring. Emitter makes the two
 * free-standing systems that need an aim, while the sparkles, trail and ring are created inline
 * because each hangs under a parent. The sprite systems share one dot texture and get their colour
 * from StartColor.
 */
using System.Numerics;
using Highbar.Engine.Core;
using Highbar.Engine.Rendering;

namespace Highbar.Showcase;

/// <summary>
/// Four effects side by side: a cone fountain of sprites with gravity, a sphere burst of
/// cubes with its child sparkles, a world-space trail from a moving emitter and a
/// local-space ring that moves with it.
/// </summary>
internal static class ParticlesScene
{
    public static void Build()
    {
        ShowcaseKit.Lighting(fogStart: 30, fogEnd: 120);
        ShowcaseKit.Camera(new Vector3(0, 4.5f, -16), new Vector3(0, 4f, 0), fov: 45);
        ShowcaseKit.Shape("Floor", Meshes.Box(), ShowcaseKit.Lit("Floor", Color.FromHex("#B9C3EE")), new Vector3(0, -0.5f, 40), new Vector3(120, 1, 110));
        var dot = ProceduralSprites.Circle(32, 0.5f);

        var fountain = Emitter("Fountain", new Vector3(-1.9f, 0.2f, 0), Vector3.UnitY);
        fountain.Looping = true;
        // At 70 a second with lifetimes of 1.4 to 1.8 seconds, about 112 particles are alive once
        // the flow is steady (70 × 1.6).
        fountain.RateOverTime = 70;
        fountain.Shape.Angle = 12;
        fountain.Shape.Radius = 0.1f;
        fountain.StartSpeed = new FloatRange(6, 8);
        fountain.StartLifetime = new FloatRange(1.4f, 1.8f);
        fountain.StartSize = new FloatRange(0.15f, 0.3f);
        fountain.GravityModifier = 0.9f;
        fountain.StartColor = new ColorRange(ShowcaseKit.Mint, Color.FromHex("#4FB8F0"));
        fountain.ColorOverLifetime = ColorGradient.FadeOut(Color.White);
        fountain.Sprite = dot;

        var burst = Emitter("CubeBurst", new Vector3(1.6f, 2.2f, 0), Vector3.UnitY);
        burst.Duration = 0.5f;
        // With no continuous rate, the entry in Bursts is the one source of cubes.
        burst.RateOverTime = 0;
        burst.Bursts.Add(new ParticleBurst(0, 30, 40));
        burst.Shape.Kind = ParticleShapeKind.Sphere;
        burst.Shape.Radius = 0.3f;
        burst.StartSpeed = new FloatRange(2, 5);
        burst.StartSize = new FloatRange(0.2f, 0.35f);
        burst.StartSpin = new FloatRange(60, 300);
        burst.GravityModifier = 0.6f;
        burst.StartColor = new ColorRange(ShowcaseKit.Coral, ShowcaseKit.Sun);
        // Cubes keep their full size for 70% of their life, then shrink to nothing by its end, so
        // they don't pop out of view.
        burst.SizeOverLifetime = new FloatCurve((0, 1), (0.7f, 1), (1, 0));
        burst.RenderMode = ParticleRenderMode.Mesh;
        burst.Mesh = Meshes.Box();
        // FirstAt stays 0, so Replay plays the burst on its first update and then again 1.2, 2.4,
        // 3.6 seconds later.
        burst.SceneObject.AddComponent<Replay>().Every = 1.2f;
        var child = new SceneObject("Sparkles", burst.Transform).AddComponent<ParticleSystem>();
        // The sparkles must not start by themselves: Replay plays the parent system and that sets
        // off its children, which keeps them in step with the cubes.
        child.PlayOnEnable = false;
        child.Duration = 0.3f;
        child.RateOverTime = 0;
        child.Bursts.Add(new ParticleBurst(0.05f, 20));
        child.Shape.Kind = ParticleShapeKind.Sphere;
        child.StartSpeed = new FloatRange(3, 6);
        child.StartLifetime = new FloatRange(0.3f, 0.6f);
        child.StartSize = 0.12f;
        child.StartColor = (ColorRange)ShowcaseKit.Sun;
        child.ColorOverLifetime = ColorGradient.FadeOut(Color.White);
        child.Sprite = dot;

        var mover = new SceneObject("Mover");
        mover.Transform.Position = new Vector3(0, 7f, 0);
        var sway = mover.AddComponent<Sway>();
        // One sine cycle takes 2.5 seconds around the position set above: a quarter in, at 0.625
        // s, the mover is at (1.8, 7.8, 0), and at 1.875 s at (-1.8, 6.2, 0).
        sway.Offset = new Vector3(1.8f, 0.8f, 0);
        sway.Period = 2.5f;
        var trail = new SceneObject("Trail", mover.Transform).AddComponent<ParticleSystem>();
        trail.Looping = true;
        // World space leaves each particle where it was born, which is what draws the path; about
        // 72 are alive at a time (60 × 1.2).
        trail.Space = ParticleSpace.World;
        trail.RateOverTime = 60;
        trail.Shape.Kind = ParticleShapeKind.Point;
        trail.StartSpeed = 0.3f;
        trail.StartLifetime = 1.2f;
        trail.StartSize = new FloatRange(0.2f, 0.3f);
        trail.StartColor = (ColorRange)ShowcaseKit.Violet;
        trail.ColorOverLifetime = ColorGradient.FadeOut(Color.White);
        trail.SizeOverLifetime = FloatCurve.Linear(1, 0);
        trail.Sprite = dot;
        var ring = new SceneObject("Ring", mover.Transform).AddComponent<ParticleSystem>();
        ring.Looping = true;
        ring.Space = ParticleSpace.Local;
        ring.RateOverTime = 30;
        ring.Shape.Kind = ParticleShapeKind.Sphere;
        ring.Shape.Radius = 0.8f;
        ring.Shape.FromShell = true;
        // Without speed the particles stay on the 0.8 shell they spawn on, and local space carries
        // them along with the mover.
        ring.StartSpeed = 0;
        ring.StartLifetime = 0.8f;
        ring.StartSize = 0.14f;
        ring.StartColor = (ColorRange)ShowcaseKit.Mint;
        ring.Sprite = dot;
    }

    private static ParticleSystem Emitter(string name, Vector3 position, Vector3 direction)
    {
        var o = new SceneObject(name);
        o.Transform.Position = position;
        // LookAt takes a point, not a direction, so the direction is added to the position.
        o.Transform.LookAt(position + direction);
        return o.AddComponent<ParticleSystem>();
    }
}
