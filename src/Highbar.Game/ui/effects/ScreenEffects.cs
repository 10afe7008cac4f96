using System.Numerics;
using System.Text.Json.Serialization;
using Highbar.Engine.Content;
using Highbar.Engine.Core;
using Highbar.Engine.Rendering;
using Highbar.Engine.UI;

namespace ZelkGames;

/// <summary>
/// The particle effects the screens play over their panels, shipped as
/// content/ui/screen_effects.json. Each effect is a group of layers that play and stop together.
/// </summary>
public sealed record ScreenEffects : IContentValidated
{
    public const string ContentPath = "ui/screen_effects.json";

    /// <summary>Thrown over the end screens when they open.</summary>
    public IReadOnlyList<UIEffectLayer> Confetti { get; init; } = [];

    /// <summary>Twinkles around the gems the stage screen credits.</summary>
    public IReadOnlyList<UIEffectLayer> GemSparkle { get; init; } = [];

    /// <summary>The glow of the stage bar's bonus point while it is lit.</summary>
    public IReadOnlyList<UIEffectLayer> BonusShine { get; init; } = [];

    public IEnumerable<ContentError> Validate()
    {
        foreach (var (name, layers) in new[] { ("confetti", Confetti), ("gemSparkle", GemSparkle), ("bonusShine", BonusShine) })
            for (int i = 0; i < layers.Count; i++)
                foreach (var e in layers[i].Validate($"$.{name}[{i}]"))
                    yield return e;
    }
}

/// <summary>A burst of a layer: a number of particles at a time of its cycle.</summary>
public sealed record UIEffectBurst(float Time, int Count);

/// <summary>
/// One particle layer of a screen effect, in interface units: where it sits in its parent,
/// what it throws and how the pieces look.
/// </summary>
public sealed record UIEffectLayer
{
    public string Name { get; init; } = "Layer";

    /// <summary>Point of the parent (0..1 on each axis) the layer sits at, and the offset from it.</summary>
    [JsonConverter(typeof(Vector2ArrayConverter))] public Vector2 Anchor { get; init; } = new(0.5f);
    [JsonConverter(typeof(Vector2ArrayConverter))] public Vector2 Offset { get; init; }

    /// <summary>Turns the layer, degrees counter-clockwise: the arc of directions is centred on the layer's up.</summary>
    public float Rotation { get; init; }

    /// <summary>point, circle (radius) or rectangle (area); the flat shapes throw within the arc.</summary>
    public ParticleShapeKind Shape { get; init; } = ParticleShapeKind.Circle;
    public float Radius { get; init; }
    public float Arc { get; init; } = 360f;
    [JsonConverter(typeof(Vector2ArrayConverter))] public Vector2 Area { get; init; } = Vector2.One;
    public bool FromEdge { get; init; }

    /// <summary>Seconds of one cycle; a looping layer repeats until stopped.</summary>
    public float Duration { get; init; } = 1f;
    public bool Looping { get; init; }
    public int MaxParticles { get; init; } = 100;
    /// <summary>Particles per second while the cycle runs.</summary>
    public float Rate { get; init; }
    public IReadOnlyList<UIEffectBurst> Bursts { get; init; } = [];

    /// <summary>Ranges [least, most] each particle draws from: seconds, units per second, units, degrees per second.</summary>
    [JsonConverter(typeof(Vector2ArrayConverter))] public Vector2 Lifetime { get; init; } = Vector2.One;
    [JsonConverter(typeof(Vector2ArrayConverter))] public Vector2 Speed { get; init; }
    [JsonConverter(typeof(Vector2ArrayConverter))] public Vector2 Size { get; init; } = new(20f);
    [JsonConverter(typeof(Vector2ArrayConverter))] public Vector2 Spin { get; init; }

    /// <summary>Each particle takes one of these ("#RRGGBB" or "#RRGGBBAA").</summary>
    public IReadOnlyList<string> Colors { get; init; } = ["#FFFFFF"];

    /// <summary>Pull towards the bottom of the screen, units per second squared; fraction of speed lost per second, [least, most].</summary>
    public float Gravity { get; init; }
    [JsonConverter(typeof(Vector2ArrayConverter))] public Vector2 Drag { get; init; }

    /// <summary>Keys [age 0..1, factor] over a particle's life; empty keeps the start value.</summary>
    public IReadOnlyList<IReadOnlyList<float>> SizeOverLife { get; init; } = [];
    public IReadOnlyList<IReadOnlyList<float>> AlphaOverLife { get; init; } = [];

    /// <summary>What each particle is: rectangle, circle, softRectangle (a soft dot), sparkle, star...</summary>
    public ImageShape Look { get; init; } = ImageShape.Rectangle;
    /// <summary>Width over height of a piece, and how far it narrows as it spins (0..1).</summary>
    public float Aspect { get; init; } = 1f;
    public float Tumble { get; init; }

    /// <summary>Runs on real time, so a slowed or paused world does not slow it.</summary>
    public bool UnscaledTime { get; init; } = true;

    public IEnumerable<ContentError> Validate(string at)
    {
        foreach (var (name, v) in new[] { ("radius", Radius), ("gravity", Gravity), ("rotation", Rotation) })
            if (!float.IsFinite(v)) yield return ContentError.At($"{at}.{name}", "must be a number");
        foreach (var (name, v) in new[] { ("rate", Rate), ("aspect", Aspect) })
            if (!float.IsFinite(v) || v < 0) yield return ContentError.At($"{at}.{name}", "must be 0 or more");
        if (!float.IsFinite(Duration) || Duration <= 0) yield return ContentError.At($"{at}.duration", "must be more than 0 seconds");
        if (!float.IsFinite(Arc) || Arc < 0 || Arc > 360) yield return ContentError.At($"{at}.arc", "must be 0 to 360 degrees");
        if (!float.IsFinite(Tumble) || Tumble < 0 || Tumble > 1) yield return ContentError.At($"{at}.tumble", "must be between 0 and 1");
        if (MaxParticles < 1) yield return ContentError.At($"{at}.maxParticles", "must be 1 or more");
        foreach (var (name, r) in new[] { ("lifetime", Lifetime), ("speed", Speed), ("size", Size), ("spin", Spin), ("drag", Drag) })
            if (!float.IsFinite(r.X) || !float.IsFinite(r.Y) || r.Y < r.X) yield return ContentError.At($"{at}.{name}", "must be [least, most] with least no more than most");
        if (Lifetime.X <= 0) yield return ContentError.At($"{at}.lifetime", "must be more than 0 seconds");
        if (Size.X < 0) yield return ContentError.At($"{at}.size", "must be 0 or more");
        if (Drag.X < 0) yield return ContentError.At($"{at}.drag", "must be 0 or more");
        for (int i = 0; i < Bursts.Count; i++)
            if (Bursts[i].Count < 0 || !float.IsFinite(Bursts[i].Time) || Bursts[i].Time < 0)
                yield return ContentError.At($"{at}.bursts[{i}]", "needs a time of 0 or more seconds and a count of 0 or more");
        if (Colors.Count == 0) yield return ContentError.At($"{at}.colors", "needs at least one colour");
        for (int i = 0; i < Colors.Count; i++)
            if (!Color.TryFromHex(Colors[i], out _)) yield return ContentError.At($"{at}.colors[{i}]", $"'{Colors[i]}' is not \"#RRGGBB\" or \"#RRGGBBAA\"");
        foreach (var (name, keys) in new[] { ("sizeOverLife", SizeOverLife), ("alphaOverLife", AlphaOverLife) })
            for (int i = 0; i < keys.Count; i++)
                if (keys[i].Count != 2 || !float.IsFinite(keys[i][0]) || !float.IsFinite(keys[i][1]) || keys[i][0] < 0 || keys[i][0] > 1)
                    yield return ContentError.At($"{at}.{name}[{i}]", "must be [age 0..1, factor]");
    }
}
