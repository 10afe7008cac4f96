/*
 * Builds ready-configured particle systems for level pieces and hands them to the caller, who owns
 * them through the parent transform passed in. Confetti makes one system per colour pair under a
 * single root and leaves playing to the caller, while Twinkle makes one looping system. Both draw
 * their sprites from lazily filled static fields, so effects share one star and one square until a
 * static reset clears them.
 */
using System.Numerics;
using Highbar.Engine.Core;
using Highbar.Engine.Rendering;

namespace ZelkGames;

/// <summary>The particle looks of the pieces: confetti at the finish and the twinkle of gems.</summary>
public static class LevelEffects
{
    private static Sprite? star, square;

    /// <summary>
    /// Clearing the cached sprites makes the next effect after a reset draw them again.
    /// </summary>
    static LevelEffects() => EngineRuntime.RegisterStaticReset(() => star = square = null);

    private static readonly (string A, string B)[] ConfettiColours =
    [
        ("#FF5C6C", "#FF9AA5"),
        ("#FFD24A", "#FFF3B0"),
        ("#3FD6B0", "#8A6CF0"),
    ];

    private static Sprite Star => star ??= ProceduralSprites.Shape("Twinkle", 32, 32, (x, y) =>
    {
        // A four-pointed glint: bright along the axes, soft in the middle.
        float ax = MathF.Abs(x), ay = MathF.Abs(y);
        // Each arm fades five times faster across its axis than along it: at (0.5, 0) the value is
        // 1 - 0.6 = 0.4, at (0.5, 0.5) it is negative and clamps to 0.
        float arms = MathF.Max(1 - ax * 6 - ay * 1.2f, 1 - ay * 6 - ax * 1.2f);
        float core = 1 - MathF.Sqrt(x * x + y * y) * 2.2f;
        return Math.Clamp(MathF.Max(arms, core), 0, 1);
    });

    private static Sprite Square => square ??= ProceduralSprites.RoundedSquare(16, 0.25f, "Confetti");

    /// <summary>A confetti cannon under <paramref name="parent"/>, shooting up and along the course when played.</summary>
    public static ParticleSystem Confetti(Transform parent, Vector3 localPosition, int count = 36)
    {
        var root = new SceneObject("Confetti", parent);
        root.Transform.LocalPosition = localPosition;
        ParticleSystem? main = null;
        for (int i = 0; i < ConfettiColours.Length; i++)
        {
            // The later colours hang under the first, so the rotation set on the root after the
            // loop turns them all.
            var o = i == 0 ? root : new SceneObject("Confetti" + i, root.Transform);
            var p = o.AddComponent<ParticleSystem>();
            p.PlayOnEnable = false;
            p.Looping = false;
            p.Duration = 0.4f;
            p.RateOverTime = 0;
            // Integer division drops the remainder: 36 gives 12 per colour, and a count below 3
            // gives none.
            p.Bursts.Add(new ParticleBurst(0, count / ConfettiColours.Length));
            p.Shape.Kind = ParticleShapeKind.Cone;
            p.Shape.Angle = 30;
            p.Shape.Radius = 0.5f;
            p.StartSpeed = new FloatRange(7f, 12f);
            p.StartLifetime = new FloatRange(1.4f, 2.2f);
            p.StartSize = new FloatRange(0.16f, 0.28f);
            p.StartSpin = new FloatRange(-360f, 360f);
            p.StartColor = new ColorRange(Color.FromHex(ConfettiColours[i].A), Color.FromHex(ConfettiColours[i].B));
            p.GravityModifier = 0.6f;
            p.Drag = 0.8f;
            p.Space = ParticleSpace.World;
            p.SizeOverLifetime = new FloatCurve((0, 1), (0.85f, 1), (1, 0));
            p.Sprite = Square;
            p.MaxParticles = count;
            main ??= p;
        }
        // Up and a little forward along the course.
        root.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.PI / 2 + 0.35f);
        // Not null, because the colour table has entries and the first pass sets it.
        return main!;
    }

    /// <summary>A slow twinkle around a gem.</summary>
    public static ParticleSystem Twinkle(Transform parent)
    {
        var o = new SceneObject("Twinkle", parent);
        var p = o.AddComponent<ParticleSystem>();
        p.Looping = true;
        p.Duration = 1f;
        p.RateOverTime = 2.5f;
        p.Shape.Kind = ParticleShapeKind.Sphere;
        p.Shape.Radius = 0.35f;
        p.StartSpeed = new FloatRange(0.05f, 0.2f);
        p.StartLifetime = new FloatRange(0.5f, 0.8f);
        p.StartSize = new FloatRange(0.4f, 0.6f);
        p.StartColor = new ColorRange(Color.White, Color.FromHex("#C9FFF6"));
        p.SizeOverLifetime = new FloatCurve((0, 0), (0.35f, 1), (1, 0));
        p.Space = ParticleSpace.Local;
        p.Sprite = Star;
        // At 2.5 a second living at most 0.8 seconds, about two are alive at once, well under this
        // cap.
        p.MaxParticles = 6;
        return p;
    }
}
