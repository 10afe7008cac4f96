/*
 * Checks the theme content that ships with the game by loading it through ThemeLibrary, not by
 * building themes in code. The tests go from the whole to the part: the theme sets, each theme's
 * looks, materials and colour schemes, a level built under one theme, and the geometry of a rail.
 * Has instantiates a template and looks inside the copy, while the broken-file test writes its own
 * content folder and points the runtime at it. The order of ReadAhead and UseContent in that test
 * decides which content has been read before the sets are asked for.
 */
using System.Numerics;
using Highbar.Engine.Content;
using Highbar.Engine.Core;
using Highbar.Engine.Diagnostics;
using Highbar.Engine.Rendering;
using ZelkGames;

namespace Highbar.Game.Tests.scenery.themes;

public class ShippedThemesTests : GameTest
{
    [Fact]
    public void Two_or_more_sets_of_three_or_more_themes_ship_and_the_built_in_index_picks_the_grand_tour()
    {
        // Reading Sets loads the shipped themes, so the check for warnings further down covers
        // that load and has to come after it.
        var sets = ThemeLibrary.Sets;
        Assert.True(sets.Count >= 2);
        Assert.All(sets, s => Assert.True(s.Themes.Count >= 3, s.Name));
        Assert.DoesNotContain(Logged.Entries, e => e.Level >= LogLevel.Warning);
        // The index in the shipped configuration and the order of the sets have to agree: index 1
        // picks the second set, so reordering the sets without changing the document would fail
        // here.
        var document = Runtime.Content.LoadText("remote/game_config.json");
        Assert.Contains("\"ThemeIndex\": 1", document);
        Assert.Equal("Grand tour", sets[1].Name);
        Assert.Equal(6, sets[1].Themes.Count);
    }

    /// <summary>
    /// Test data is gathered before a test instance exists, so this lists the themes through a
    /// ContentLibrary of its own. A new theme file in the folder gets its own test case without a
    /// change here.
    /// </summary>
    public static TheoryData<string> ThemeNames()
    {
        var data = new TheoryData<string>();
        // The file that defines the sets lies in the same folder as the themes. It is left out by
        // file name alone, so a difference in the folder part of the two paths does not matter.
        foreach (var path in new ContentLibrary().List(ThemeSetsFile.Folder))
            if (Path.GetFileName(path) != Path.GetFileName(ThemeSetsFile.ContentPath)) data.Add(Path.GetFileNameWithoutExtension(path));
        return data;
    }

    /// <summary>
    /// The themes are looked up by file name without extension, the same key a set uses to list
    /// them.
    /// </summary>
    [Theory]
    [MemberData(nameof(ThemeNames))]
    public void Every_theme_has_every_look_a_floor_a_background_its_materials_and_four_schemes(string name)
    {
        var theme = ThemeLibrary.Themes[name];
        Assert.True(theme.Colors.Count >= 4);
        Assert.NotNull(theme.BackgroundMaterial);
        Assert.NotNull(theme.StageMaterial);
        Assert.NotNull(theme.StageFloorMaterial);
        Assert.True(theme.Light is not null, "each theme sets its own light");

        Has<Component>(theme.StartPlatformVisual, withRenderers: true);
        Has<FinishPlatformVisualHandler>(theme.EndPlatformVisual, withRenderers: true);
        Has<RegularBarVisualHandler>(theme.RegularBarVisual, withRenderers: true);
        Has<BarVisualHandler>(theme.StationaryBarVisual, withRenderers: true);
        Has<BarVisualHandler>(theme.MovingBarVisual, withRenderers: true);
        Has<RailBuilder>(theme.LinearRailBarVisual, withRenderers: true);
        Has<Component>(theme.FlywheelVisual, withRenderers: true);
        Has<Component>(theme.SlideVisual, withRenderers: true);
        Has<FloorBase>(theme.Floor, withRenderers: false);
        Has<BackgroundBase>(theme.Background, withRenderers: false);
    }

    /// <summary>
    /// Instantiates the template and searches the copy, inactive children included, because a look
    /// may hold parts that are switched off at first. With withRenderers set, the copy must also
    /// have meshes with vertices, so a look that is present but draws nothing fails.
    /// </summary>
    private static void Has<T>(Template? template, bool withRenderers) where T : class
    {
        Assert.NotNull(template);
        var copy = template.Instantiate();
        Assert.NotNull(copy.GetComponentInChildren<T>(includeInactive: true));
        if (withRenderers)
        {
            var renderers = new List<MeshRenderer>();
            copy.GetComponentsInChildren(renderers, includeInactive: true);
            // The check that follows passes on an empty list, so the list must first be shown to
            // hold something.
            Assert.NotEmpty(renderers);
            Assert.All(renderers, r => Assert.True(r.Mesh!.VertexCount > 0));
        }
        // Removes the copy at once, so that the next look is checked without leftovers from this
        // one.
        EngineObject.DestroyImmediate(copy);
    }

    /// <summary>Read on first use, read ahead on a worker thread, or read ahead from other content (which must not be used).</summary>
    public static TheoryData<string> WaysToRead => new() { "on first use", "read ahead", "read ahead from other content" };

    /// <summary>
    /// All three ways of reading must end the same: one set holding only Snow, and an error that
    /// names the file, the field and the refused value.
    /// </summary>
    [Theory]
    [MemberData(nameof(WaysToRead))]
    public void A_broken_theme_file_is_refused_with_its_field_named_and_its_set_goes_on_without_it(string reading)
    {
        // A fresh name for each case keeps the runs from sharing a folder.
        string root = Path.Combine(Path.GetTempPath(), "highbar-themes-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(root, ThemeSetsFile.Folder));
        var shipped = new ContentLibrary();
        File.WriteAllText(Path.Combine(root, ThemeSetsFile.ContentPath), "{ \"sets\": [ { \"name\": \"two\", \"themes\": [\"snow\", \"broken\"] } ] }");
        File.Copy(shipped.FullPath("themes/snow.json"), Path.Combine(root, "themes", "snow.json"));
        // A copy of the snow theme with one wrong value, so nothing else can be the cause of the
        // refusal. If the replaced text were no longer in snow.json, the copy would be valid and
        // the set would show two themes, failing the test.
        File.WriteAllText(Path.Combine(root, "themes", "broken.json"),
            shipped.LoadText("themes/snow.json").Replace("\"post\": \"wood\"", "\"post\": \"marble\""));
        try
        {
            // Reads ahead before the content is switched. If that result were used afterwards, the
            // shipped sets would appear in place of the single one written here.
            if (reading == "read ahead from other content") ThemeLibrary.ReadAhead(shipped);
            Runtime.UseContent(new ContentLibrary(root));
            if (reading == "read ahead") ThemeLibrary.ReadAhead(Runtime.Content);
            var set = Assert.Single(ThemeLibrary.Sets);
            Assert.Equal(["Snow"], set.Themes.Select(t => t.Name));
            Assert.True(Logged.Contains(LogLevel.Error, "broken.json"));
            Assert.True(Logged.Contains(LogLevel.Error, "$.looks.barFrame.post"));
            Assert.True(Logged.Contains(LogLevel.Error, "marble"));
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }

    /// <summary>
    /// Level 1 with four or more schemes takes scheme 1, since schemes go round by level; hence
    /// Colors[1] below. The theme manager is made before the scene loads, so the theme is already
    /// chosen when the level is built.
    /// </summary>
    [Fact]
    public void A_level_built_under_a_theme_wears_its_looks_its_colours_its_floor_and_its_background()
    {
        var canyon = ThemeLibrary.Themes["canyon"];
        ThemeFixture.Manager(1, ThemeFixture.Set(canyon));
        LevelScenes.RegisterAll(Runtime.Scenes, Runtime.Content);
        Runtime.Scenes.Load("level_01", LoadSceneMode.Additive);
        Frame(3);

        var start = Component.FindFirst<StartPlatformHandler>()!;
        Assert.Contains(canyon.StartPlatformVisual!.Name, Names(start.visualRoot!));
        Assert.Equal(canyon.Colors[1].BarColor, LevelMaterials.Bar.Color);
        Assert.Equal(canyon.Colors[1].StageColor, canyon.StageMaterial!.GetColor(MaterialProperty.MColor));
        var level = LevelManager.Instance!;
        Assert.NotNull(level.GetComponentInChildren<HardFloor>());
        var wall = level.GetComponentInChildren<WallBackground>()!;
        Assert.Equal(level.CharacterStartPoint!.Position.Z - 40f, wall.Transform.Position.Z, 3);
    }

    /// <summary>
    /// Gives the direct children only; a visual nested deeper would not be found.
    /// </summary>
    private static List<string> Names(Transform root)
    {
        var names = new List<string>();
        for (int i = 0; i < root.ChildCount; i++) names.Add(root.GetChild(i).SceneObject.Name);
        return names;
    }

    /// <summary>
    /// The start has x = 1 but the rail is expected at x = 0 along its whole length, so the
    /// sideways part of the input must be dropped.
    /// </summary>
    [Fact]
    public void A_rail_is_laid_from_its_start_to_its_end_on_the_line_behind_the_grips()
    {
        var rail = ThemeLibrary.Themes["city_dusk"].LinearRailBarVisual!.Instantiate().GetComponent<RailBuilder>()!;
        var start = new Vector3(1f, 5f, 2f);
        var end = new Vector3(0f, 9f, 12f);
        rail.BuildRail(start, end);
        var mid = rail.midVisual!.Transform;
        Assert.Equal(new Vector3(0f, 5f, 2f), mid.Position);
        // The middle piece's local z from 0 to 1 must span the whole rail: from (0, 5, 2) to (0,
        // 9, 12), about 10.77 units. This checks its direction and its stretch together.
        var far = mid.TransformPoint(new Vector3(0f, 0f, 1f));
        Assert.Equal(0f, far.X, 3);
        Assert.Equal(9f, far.Y, 3);
        Assert.Equal(12f, far.Z, 3);
        Assert.Equal(new Vector3(0f, 9f, 12f), rail.endVisual!.Transform.Position);
        Assert.Equal(new Vector3(0f, 5f, 2f), rail.startVisual!.Transform.Position);
    }
}
