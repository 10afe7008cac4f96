using Highbar.Engine.Core;

namespace Highbar.Engine.Rendering;

/// <summary>Which program draws a material.</summary>
public enum ShaderKind
{
    /// <summary>Directional light, ambient, fog and vertex colours; mask blends _Color to _MColor.</summary>
    Lit,
    /// <summary>Like lit, with faces fading to _ForwardFogColor / _DepthFogColor with distance: for backdrops.</summary>
    Background,
    /// <summary>Colour only, no light; still fogged.</summary>
    Unlit,
    /// <summary>Three-colour gradient behind everything: _Color1 sky, _Color2 horizon, _Color3 bottom.</summary>
    Sky,
    /// <summary>Animated low-poly surface with a fresnel edge colour (_FresColor).</summary>
    Water,
    /// <summary>Textured, alpha blended, unlit (sprites and sprite particles).</summary>
    Sprite,
}

/// <summary>
/// A shared look: a shader and named colour and float properties. Renderers hold a reference,
/// so changing a material changes every object that uses it. Property names are looked up
/// once into ids (<see cref="MaterialProperty"/>) so per-frame reads do no string work.
/// </summary>
public sealed class Material
{
    public const string ColorName = "_Color";

    private Color[] colors = Array.Empty<Color>();
    private bool[] hasColor = Array.Empty<bool>();
    private float[] floats = Array.Empty<float>();
    private bool[] hasFloat = Array.Empty<bool>();

    public Material(string name, ShaderKind shader = ShaderKind.Lit)
    {
        Name = name;
        Shader = shader;
        Color = Color.White;
    }

    public string Name { get; set; }
    public ShaderKind Shader { get; set; }

    /// <summary>Alpha blended and drawn after opaque objects, without writing depth.</summary>
    public bool Transparent { get; set; }

    /// <summary>Draw both sides of each triangle.</summary>
    public bool DoubleSided { get; set; }

    /// <summary>An optional texture multiplied into the colour (sprites use their own).</summary>
    public Sprite? Texture { get; set; }

    /// <summary>Grows with every change, so a backend can tell when to resend uniforms.</summary>
    public int Version { get; private set; }

    /// <summary>The standard colour, "_Color".</summary>
    public Color Color
    {
        get => GetColor(MaterialProperty.Color);
        set => SetColor(MaterialProperty.Color, value);
    }

    public void SetColor(string name, Color value) => SetColor(MaterialProperty.Id(name), value);

    public void SetColor(int propertyId, Color value)
    {
        Grow(ref colors, ref hasColor, propertyId);
        colors[propertyId] = value;
        hasColor[propertyId] = true;
        Version++;
    }

    /// <summary>The colour, or the property's default (white for "_Color", gray for the rest) when never set.</summary>
    public Color GetColor(string name) => GetColor(MaterialProperty.Id(name));

    public Color GetColor(int propertyId) =>
        (uint)propertyId < (uint)colors.Length && hasColor[propertyId] ? colors[propertyId] : MaterialProperty.DefaultColor(propertyId);

    public bool HasColor(string name) => HasColor(MaterialProperty.Id(name));

    public bool HasColor(int propertyId) => (uint)propertyId < (uint)hasColor.Length && hasColor[propertyId];

    public void SetFloat(string name, float value) => SetFloat(MaterialProperty.Id(name), value);

    public void SetFloat(int propertyId, float value)
    {
        Grow(ref floats, ref hasFloat, propertyId);
        floats[propertyId] = value;
        hasFloat[propertyId] = true;
        Version++;
    }

    public float GetFloat(string name, float fallback = 0) => GetFloat(MaterialProperty.Id(name), fallback);

    public float GetFloat(int propertyId, float fallback = 0) =>
        (uint)propertyId < (uint)floats.Length && hasFloat[propertyId] ? floats[propertyId] : fallback;

    public bool HasFloat(string name) => HasFloat(MaterialProperty.Id(name));

    public bool HasFloat(int propertyId) => (uint)propertyId < (uint)hasFloat.Length && hasFloat[propertyId];

    /// <summary>A separate material with the same shader and values (for an object that must differ).</summary>
    public Material Clone(string? name = null)
    {
        var m = new Material(name ?? Name + " (copy)", Shader)
        {
            Transparent = Transparent,
            DoubleSided = DoubleSided,
            Texture = Texture,
            colors = (Color[])colors.Clone(),
            hasColor = (bool[])hasColor.Clone(),
            floats = (float[])floats.Clone(),
            hasFloat = (bool[])hasFloat.Clone(),
        };
        return m;
    }

    private static void Grow<T>(ref T[] values, ref bool[] flags, int id)
    {
        if (id < 0) throw new ArgumentOutOfRangeException(nameof(id), id, "not a material property id");
        if (id < values.Length) return;
        int size = Math.Max(id + 1, MaterialProperty.Count);
        Array.Resize(ref values, size);
        Array.Resize(ref flags, size);
    }

    public override string ToString() => $"Material '{Name}' ({Shader})";
}

/// <summary>Material property names and their ids. The common ones have fixed ids.</summary>
public static class MaterialProperty
{
    public const int Color = 0;
    public const int MColor = 1;
    public const int Color1 = 2;
    public const int Color2 = 3;
    public const int Color3 = 4;
    public const int ForwardFogColor = 5;
    public const int DepthFogColor = 6;
    public const int FresColor = 7;

    private static readonly object gate = new();
    private static readonly Dictionary<string, int> ids = new(StringComparer.Ordinal);
    private static readonly List<string> names = new();

    static MaterialProperty()
    {
        foreach (var n in new[] { "_Color", "_MColor", "_Color1", "_Color2", "_Color3", "_ForwardFogColor", "_DepthFogColor", "_FresColor" })
            Id(n);
    }

    /// <summary>How many names have ids so far.</summary>
    public static int Count
    {
        get { lock (gate) return names.Count; }
    }

    /// <summary>The id of a property name, given out on first use and kept for the process.</summary>
    public static int Id(string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        lock (gate)
        {
            if (ids.TryGetValue(name, out int id)) return id;
            id = names.Count;
            names.Add(name);
            ids[name] = id;
            return id;
        }
    }

    public static string NameOf(int id)
    {
        lock (gate) return (uint)id < (uint)names.Count ? names[id] : $"#{id}";
    }

    /// <summary>What an unset colour reads as: white for the main colours, neutral gray for the rest.</summary>
    public static Core.Color DefaultColor(int id) => id is Color or MColor ? Core.Color.White : Core.Color.Gray;
}
