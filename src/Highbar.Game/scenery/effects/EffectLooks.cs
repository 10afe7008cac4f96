using System.Numerics;
using Highbar.Engine.Core;
using Highbar.Engine.Rendering;

namespace ZelkGames;

/// <summary>The particle looks of the scenery's effects: the gem burst, the foam cubes, the water splash, and splat sprites.</summary>
public static class EffectLooks
{
    public const string SplashTemplate = "WaterSplash";
    public const string SplatTemplate = "Splat";

    private static Sprite? spark;
    private static Sprite? drop;
    private static Mesh? cube;

    static EffectLooks() => EngineRuntime.RegisterStaticReset(() =>
    {
        spark = drop = null;
        cube = null;
    });

    private static Sprite Spark => spark ??= ProceduralSprites.Shape("GemSpark", 32, 32, (x, y) =>
    {
        float ax = MathF.Abs(x), ay = MathF.Abs(y);
        float arms = MathF.Max(1 - ax * 5 - ay * 1.1f, 1 - ay * 5 - ax * 1.1f);
        float core = 1 - MathF.Sqrt(x * x + y * y) * 2f;
        return Math.Clamp(MathF.Max(arms, core), 0, 1);
    });

    private static Sprite Drop => drop ??= ProceduralSprites.Circle(32, 0.4f, "SplashDrop");
    private static Mesh Cube => cube ??= Meshes.Box();

    /// <summary>Cyan and white sparks flying out of a picked gem and fading (world space, so the next gem may restart it).</summary>
    public static ParticleSystem GemBurst(Transform parent)
    {
        var o = new SceneObject("ZelkParticle", parent);
        var p = o.AddComponent<ParticleSystem>();
        p.PlayOnEnable = false;
        p.Duration = 0.1f;
        p.RateOverTime = 0;
        p.Bursts.Add(new ParticleBurst(0, 22));
        p.Shape.Kind = ParticleShapeKind.Sphere;
        p.Shape.Radius = 0.25f;
        p.StartSpeed = new FloatRange(2.5f, 5.5f);
        p.StartLifetime = new FloatRange(0.35f, 0.7f);
        p.StartSize = new FloatRange(0.18f, 0.4f);
        p.StartSpin = new FloatRange(-200f, 200f);
        p.StartColor = new ColorRange(Color.FromHex("#2EE6C8"), Color.White);
        p.Drag = 2.2f;
        p.ColorOverLifetime = Highbar.Engine.Rendering.ColorGradient.FadeOut(Color.White);
        p.SizeOverLifetime = FloatCurve.Linear(1f, 0.2f);
        p.Space = ParticleSpace.World;
        p.Sprite = Spark;
        p.MaxParticles = 64;
        return p;
    }

    /// <summary>Soft white and blue cubes bursting up and falling, with a smaller puff as a child effect.</summary>
    public static ParticleSystem FoamCubes(Transform parent)
    {
        var o = new SceneObject("FoamCubesParticle", parent);
        // Up the world's y: the cone opens along the object's +z.
        o.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.PI / 2f);
        var p = Cubes(o, 40, new FloatRange(4f, 8f), new FloatRange(0.16f, 0.32f));
        var puff = new SceneObject("Puff", o.Transform);
        Cubes(puff, 16, new FloatRange(1.5f, 3f), new FloatRange(0.08f, 0.16f));
        return p;
    }

    private static ParticleSystem Cubes(SceneObject o, int count, FloatRange speed, FloatRange size)
    {
        var p = o.AddComponent<ParticleSystem>();
        p.PlayOnEnable = false;
        p.Duration = 0.3f;
        p.RateOverTime = 0;
        p.Bursts.Add(new ParticleBurst(0, count));
        p.Shape.Kind = ParticleShapeKind.Cone;
        p.Shape.Angle = 38;
        p.Shape.Radius = 0.6f;
        p.StartSpeed = speed;
        p.StartLifetime = new FloatRange(1.1f, 1.7f);
        p.StartSize = size;
        p.StartSpin = new FloatRange(90f, 360f);
        p.GravityModifier = 1f;
        p.Space = ParticleSpace.World;
        p.StartColor = new ColorRange(Color.White, Color.FromHex("#BDEBFF"));
        p.SizeOverLifetime = new FloatCurve((0, 1), (0.8f, 1), (1, 0));
        p.RenderMode = ParticleRenderMode.Mesh;
        p.Mesh = Cube;
        p.MaxParticles = count;
        return p;
    }

    /// <summary>A pooled splash: a ring of drops thrown up and out of the water, and a few slower ones in the middle.</summary>
    public static void Splash(SceneObject root)
    {
        root.AddComponent<WaterSplashHandler>();
        root.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.PI / 2f);
        var p = Drops(root, 26, 22f, new FloatRange(5f, 8f));
        p.Shape.FromShell = true;
        Drops(new SceneObject("Middle", root.Transform), 10, 8f, new FloatRange(2f, 4f));
    }

    private static ParticleSystem Drops(SceneObject o, int count, float angle, FloatRange speed)
    {
        var p = o.AddComponent<ParticleSystem>();
        p.PlayOnEnable = false;
        p.Duration = 0.2f;
        p.RateOverTime = 0;
        p.Bursts.Add(new ParticleBurst(0, count));
        p.Shape.Kind = ParticleShapeKind.Cone;
        p.Shape.Angle = angle;
        p.Shape.Radius = 0.5f;
        p.StartSpeed = speed;
        p.StartLifetime = new FloatRange(0.6f, 1.1f);
        p.StartSize = new FloatRange(0.15f, 0.32f);
        p.GravityModifier = 1.3f;
        p.Space = ParticleSpace.World;
        p.StartColor = new ColorRange(Color.White, Color.FromHex("#D4F6FF"));
        p.SizeOverLifetime = new FloatCurve((0, 0.6f), (0.2f, 1), (1, 0.4f));
        p.Sprite = Drop;
        p.MaxParticles = count;
        return p;
    }

    /// <summary>A pooled paint splat: a flat sprite facing the course's side.</summary>
    public static void Splat(SceneObject root)
    {
        root.AddComponent<SpriteRenderer>();
        root.AddComponent<Splatter>();
    }

    // Made once: every game scene asks for the same splats again.
    private static readonly List<Sprite> splats = new();

    /// <summary>Splat shapes, each from its own seed; the sprites are shared, the list is the caller's.</summary>
    public static List<Sprite> SplatSprites(int count)
    {
        for (int i = splats.Count; i < count; i++) splats.Add(ProceduralSprites.Splat(1000 + i * 7919, 128, "Splat" + i));
        var sprites = new List<Sprite>(count);
        for (int i = 0; i < count; i++) sprites.Add(splats[i]);
        return sprites;
    }

    /// <summary>The pool items of the scenery's effects; registers their templates once per runtime.</summary>
    public static IReadOnlyList<ObjectPoolItem> PoolItems(TemplateRegistry templates, int splashes, int splats)
    {
        if (!templates.Contains(SplashTemplate)) templates.Register(SplashTemplate, Splash);
        if (!templates.Contains(SplatTemplate)) templates.Register(SplatTemplate, Splat);
        return
        [
            ObjectPoolItem.Of<WaterSplashHandler>(templates.Get(SplashTemplate), splashes, shouldExpand: true),
            ObjectPoolItem.Of<Splatter>(templates.Get(SplatTemplate), splats, shouldExpand: true),
        ];
    }

    /// <summary>Adds the effect items to a pool that has not started yet, once.</summary>
    public static void AddTo(ObjectPooler pool, TemplateRegistry templates, int splashes, int splats)
    {
        foreach (var item in PoolItems(templates, splashes, splats))
        {
            bool present = false;
            foreach (var existing in pool.ItemsToPool) present |= existing.ClassName == item.ClassName;
            if (!present) pool.ItemsToPool.Add(item);
        }
    }
}
