using Highbar.Engine.Core;
using Highbar.Engine.Rendering;

namespace ZelkGames;

/// <summary>
/// The shared materials of the level pieces, one set per runtime. Every piece of a kind draws
/// with the same material, so recolouring it (the themes do, by name) recolours them all.
/// Masked faces (platform tops, pole stripes) take the material's "_MColor".
/// </summary>
public static class LevelMaterials
{
    public const string MainName = "LevelMain";
    public const string BarName = "LevelBar";
    public const string StageName = "LevelStage";
    public const string BoxName = "LevelBox";
    public const string ZelkName = "Zelk";
    public const string ShineName = "LevelShine";
    public const string WaterName = "LevelWater";
    public const string ObstacleName = "LevelObstacle";

    private static Set? current;

    static LevelMaterials() => EngineRuntime.RegisterStaticReset(() => current = null);

    /// <summary>Platform frames, bar uprights and pole bases; the mask shows the bar colour.</summary>
    public static Material Main => Get().Main;
    /// <summary>Grips and the finish pole.</summary>
    public static Material Bar => Get().Bar;
    /// <summary>Platform bodies; their tops are masked and show "_MColor".</summary>
    public static Material Stage => Get().Stage;
    public static Material Box => Get().Box;
    public static Material Zelk => Get().Zelk;
    /// <summary>The bonus-level shine around bars.</summary>
    public static Material Shine => Get().Shine;
    public static Material Water => Get().Water;
    /// <summary>Blocks the helping hand steers around.</summary>
    public static Material Obstacle => Get().Obstacle;

    /// <summary>Every material of the set, for a theme that paints them by name.</summary>
    public static IReadOnlyList<Material> All => Get().All;

    public static Material? Find(string name)
    {
        foreach (var m in All) if (m.Name == name) return m;
        return null;
    }

    private static Set Get() => current ??= new Set();

    private sealed class Set
    {
        public readonly Material Main = Lit(MainName, "#FFFFFF", "#FF5C6C");
        public readonly Material Bar = Lit(BarName, "#FFB020", "#FFFFFF");
        public readonly Material Stage = Lit(StageName, "#5B7CF0", "#FFFFFF");
        public readonly Material Box = Lit(BoxName, "#FFFFFF", "#FFF6E0");
        public readonly Material Zelk = Lit(ZelkName, "#19E8C4", "#C8FFF6");
        public readonly Material Obstacle = Lit(ObstacleName, "#FF5C6C", "#FFFFFF");
        public readonly Material Shine = Transparent(ShineName, new Color(1f, 0.86f, 0.3f, 0.45f));
        public readonly Material Water;
        public readonly Material[] All;

        public Set()
        {
            Water = WaterSurface.DefaultMaterial();
            Water.Name = WaterName;
            Water.Color = Color.FromHex("#7FE3F7");
            Water.SetColor(MaterialProperty.FresColor, Color.FromHex("#3F7FD8"));
            All = [Main, Bar, Stage, Box, Zelk, Obstacle, Shine, Water];
        }

        private static Material Lit(string name, string color, string mask)
        {
            var m = new Material(name) { Color = Color.FromHex(color) };
            m.SetColor(MaterialProperty.MColor, Color.FromHex(mask));
            return m;
        }

        private static Material Transparent(string name, Color color) =>
            new(name, ShaderKind.Unlit) { Color = color, Transparent = true, DoubleSided = true };
    }
}
