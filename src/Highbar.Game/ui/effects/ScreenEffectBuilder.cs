/*
 * Turns authored layer records into particle systems in the interface. Build makes the stretched
 * group element, then calls Layer once per record to add a child element with its own system and
 * renderer; the caller keeps the returned group and starts it. The palette and curves derived from
 * a record are held in the static Made table and shared by the systems built from that record, so
 * they must not be changed once made.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using Highbar.Engine.Core;
using Highbar.Engine.Rendering;
using Highbar.Engine.UI;

namespace ZelkGames;

/// <summary>
/// Builds a screen effect inside the interface: a group covering its parent whose own effect
/// throws nothing, with one drawn layer per authored layer under it, so playing, stopping or
/// clearing the group reaches every layer. Nothing plays until asked.
/// </summary>
public static class ScreenEffectBuilder
{
    /// <summary>The effect's group, or null when no layer is authored.</summary>
    public static ParticleSystem? Build(string name, Transform parent, IReadOnlyList<UIEffectLayer> layers)
    {
        if (layers.Count == 0) return null;
        var root = UIFactory.CreateElement(name, parent, Vector2.Zero);
        root.Stretch();
        var group = root.SceneObject.AddComponent<ParticleSystem>();
        group.PlayOnEnable = false;
        group.RateOverTime = 0f;
        group.MaxParticles = 1;
        group.DrawnInScene = false;
        float longest = 0f;
        for (int i = 0; i < layers.Count; i++)
        {
            Layer(root.Transform, layers[i]);
            longest = MathF.Max(longest, layers[i].Duration);
        }
        // The group's cycle is as long as its longest layer: layers of 1 and 2.5 seconds give 2.5.
        group.Duration = longest;
        return group;
    }

    private static void Layer(Transform parent, UIEffectLayer spec)
    {
        var element = UIFactory.CreateElement(spec.Name, parent, Vector2.Zero);
        element.Pin(spec.Anchor, Vector2.Zero, spec.Offset);
        if (spec.Rotation != 0f) element.Transform.LocalEulerAngles = new Vector3(0, 0, spec.Rotation);

        var p = element.SceneObject.AddComponent<ParticleSystem>();
        p.PlayOnEnable = false;
        p.Space = ParticleSpace.Local;
        p.UseUnscaledTime = spec.UnscaledTime;
        p.Duration = spec.Duration;
        p.Looping = spec.Looping;
        p.MaxParticles = spec.MaxParticles;
        p.RateOverTime = spec.Rate;
        for (int i = 0; i < spec.Bursts.Count; i++) p.Bursts.Add(new ParticleBurst(spec.Bursts[i].Time, spec.Bursts[i].Count));
        p.StartLifetime = new FloatRange(spec.Lifetime.X, spec.Lifetime.Y);
        p.StartSpeed = new FloatRange(spec.Speed.X, spec.Speed.Y);
        p.StartSize = new FloatRange(spec.Size.X, spec.Size.Y);
        p.StartSpin = new FloatRange(spec.Spin.X, spec.Spin.Y);
        // The table compares keys by reference, so two records with equal values get separate
        // entries, while building again from the same instance reuses its arrays. Its keys are
        // weak: an entry does not keep a record alive.
        var made = Made.GetValue(spec, static layer => new MadeLayer(layer));
        p.StartColorPalette = made.Palette;
        // The record gives gravity in units per second squared and the system takes a multiple of
        // its own constant, so a record value equal to ParticleSystem.Gravity gives 1.
        p.GravityModifier = spec.Gravity / ParticleSystem.Gravity;
        p.Drag = new FloatRange(spec.Drag.X, spec.Drag.Y);
        p.Shape.Kind = spec.Shape;
        p.Shape.Radius = spec.Radius;
        p.Shape.Arc = spec.Arc;
        p.Shape.Size = spec.Area;
        p.Shape.FromShell = spec.FromEdge;
        // An empty key list made no curve, so the system's own setting stays as it was.
        if (made.Size is { } size) p.SizeOverLifetime = size;
        if (made.Alpha is { } alpha) p.ColorOverLifetime = alpha;

        var renderer = element.SceneObject.AddComponent<UIParticleRenderer>();
        renderer.Shape = spec.Look;
        renderer.Aspect = spec.Aspect;
        renderer.Tumble = spec.Tumble;
    }

    // A layer's palette and curves, made once from its record: every game scene builds the same
    // effects from the same loaded records, and particle systems only read these.
    private static readonly ConditionalWeakTable<UIEffectLayer, MadeLayer> Made = new();

    private sealed class MadeLayer(UIEffectLayer spec)
    {
        public readonly Color[] Palette = Colors(spec.Colors);
        public readonly FloatCurve? Size = spec.SizeOverLife.Count > 0 ? new FloatCurve(Keys(spec.SizeOverLife)) : null;
        public readonly Highbar.Engine.Rendering.ColorGradient? Alpha = spec.AlphaOverLife.Count > 0 ? new Highbar.Engine.Rendering.ColorGradient(AlphaKeys(spec.AlphaOverLife)) : null;
    }

    private static Color[] Colors(IReadOnlyList<string> hex)
    {
        var colors = new Color[hex.Count];
        // Text that does not parse becomes white instead of stopping the build;
        // UIEffectLayer.Validate is where it is reported.
        for (int i = 0; i < hex.Count; i++) colors[i] = Color.TryFromHex(hex[i], out var c) ? c : Color.White;
        return colors;
    }

    /// <summary>
    /// Each key needs at least two numbers, age then factor, or the indexing throws; Validate asks
    /// for exactly two.
    /// </summary>
    private static (float Time, float Value)[] Keys(IReadOnlyList<IReadOnlyList<float>> keys)
    {
        var result = new (float, float)[keys.Count];
        for (int i = 0; i < keys.Count; i++) result[i] = (keys[i][0], keys[i][1]);
        return result;
    }

    private static (float Time, Color Color)[] AlphaKeys(IReadOnlyList<IReadOnlyList<float>> keys)
    {
        var result = new (float, Color)[keys.Count];
        // White at every key means only the alpha changes over a particle's life.
        for (int i = 0; i < keys.Count; i++) result[i] = (keys[i][0], Color.White.WithAlpha(keys[i][1]));
        return result;
    }
}
