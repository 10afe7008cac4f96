using Highbar.Engine.Rendering;

namespace ZelkGames;

/// <summary>
/// The materials one theme draws with, by the names its file uses: the level pieces' shared
/// "main", "bar" and "water", the theme's own "stage", "stageFloor" and "background", and accents.
/// </summary>
public sealed class ThemePalette
{
    private readonly Dictionary<string, Material> byName = new(StringComparer.Ordinal);

    public ThemePalette(string theme, ThemeMaterialsSpec spec)
    {
        byName[MaterialNames.Main] = LevelMaterials.Main;
        byName[MaterialNames.Bar] = LevelMaterials.Bar;
        byName[MaterialNames.Water] = LevelMaterials.Water;
        Stage = Make(theme + ".Stage", spec.Stage);
        StageFloor = Make(theme + ".StageFloor", spec.StageFloor);
        Background = Make(theme + ".Background", spec.Background);
        byName[MaterialNames.Stage] = Stage;
        byName[MaterialNames.StageFloor] = StageFloor;
        byName[MaterialNames.Background] = Background;
        foreach (var (name, accent) in spec.Accents) byName[name] = Make(theme + "." + name, accent);
    }

    public Material Stage { get; }
    public Material StageFloor { get; }
    public Material Background { get; }

    /// <summary>The material of a name the theme file was checked to know.</summary>
    public Material this[string name] =>
        byName.TryGetValue(name, out var m) ? m : throw new KeyNotFoundException($"no material named '{name}' in this theme");

    public static Material Make(string name, MaterialSpec spec)
    {
        var shader = spec.Shader switch
        {
            MaterialShader.Background => ShaderKind.Background,
            MaterialShader.Unlit => ShaderKind.Unlit,
            _ => ShaderKind.Lit,
        };
        var m = new Material(name, shader)
        {
            Color = spec.Color,
            Transparent = spec.Transparent,
            DoubleSided = spec.DoubleSided,
        };
        m.SetColor(MaterialProperty.MColor, spec.MaskColor);
        if (shader == ShaderKind.Background)
        {
            m.SetFloat("_DepthFogStart", spec.DepthFogStart);
            m.SetFloat("_DepthFogEnd", spec.DepthFogEnd);
        }
        return m;
    }
}
