/*
 * Follows a level from its JSON file to a standing scene. LevelScenes.RegisterAll reads and checks
 * the files and registers those that pass, a registered name can then be loaded, and LevelBuilder
 * turns a LevelFile into objects. The shipped files are tested for what they contain and for
 * building without complaints, while damaged ones are written into a temporary copy, so the
 * shipped content stays as it is. Tests that load or build a level make a PieceFixture first;
 * those that just read files do without one.
 */
using Highbar.Engine.Content;
using Highbar.Engine.Core;
using Highbar.Engine.Diagnostics;
using ZelkGames;

namespace Highbar.Game.Tests.level_pieces;

public sealed class LevelFileTests : GameTest
{
    /// <summary>
    /// Twenty regular and four bonus names, written out instead of read from the folder, so that a
    /// level file gone missing, or one added without a change here, fails the first test.
    /// </summary>
    private static readonly string[] ShippedLevels =
        [.. Enumerable.Range(1, 20).Select(i => $"level_{i:00}"), .. Enumerable.Range(1, 4).Select(i => $"bonus_{i:00}")];

    [Fact]
    public void Every_shipped_level_loads_and_builds_without_a_complaint()
    {
        _ = new PieceFixture();
        var names = LevelScenes.RegisterAll(Runtime.Scenes, new ContentLibrary());
        // RegisterAll has to return ordinal order, which puts the bonus names before the regular
        // ones.
        Assert.Equal(ShippedLevels.Order(StringComparer.Ordinal), names);
        foreach (var name in names)
        {
            // Additive, so that the managers made by the fixture stay loaded beside the level.
            var scene = Runtime.Scenes.Load(name, LoadSceneMode.Additive);
            Frame();
            var manager = Component.FindFirst<LevelManager>()!;
            Assert.True(manager.IsInitialized, name);
            Assert.Same(scene, manager.SceneObject.Scene);
            Assert.InRange(manager.GetLevelWidth(), 20f, 200f);
            // The destroyer floor below clears what falls, never the ground the platforms stand on.
            Host.RunSeconds(0.2f);
            var solids = new List<Highbar.Engine.Physics.BoxCollider>();
            // Inactive objects have to be included: a floor that had been switched off would
            // otherwise be missing from the list, and the check would pass without having seen it.
            manager.SceneObject.GetComponentsInChildren(solids, includeInactive: true);
            Assert.All(solids.Where(c => c.Name.Contains("Ground") || c.Name == "PoolFloor"), c => Assert.True(c.SceneObject.ActiveInHierarchy, $"{name}: {c.Name}"));
            // The unload is not awaited, so two frames give it time to finish. A level still
            // standing on the next round could be the one FindFirst returns, and the scene check
            // would then fail.
            Runtime.Scenes.UnloadAsync(scene);
            Frame(2);
        }
        // Looks over the log of the whole run, not of one level; the warning about reading
        // RemoteConfig is the one exception.
        Assert.DoesNotContain(Logged.Entries, e => e.Level >= LogLevel.Warning && !e.Message.Contains("RemoteConfig read"));
    }

    [Fact]
    public void Shipped_levels_keep_their_bars_reachable_and_well_above_the_near_death_height()
    {
        var content = new ContentLibrary();
        foreach (var name in ShippedLevels)
        {
            var level = LevelScenes.Load(content, $"levels/{name}.json")!;
            // The gaps below are measured between neighbours along z, and the order of pieces in a
            // file does not have to follow z.
            var bars = level.Pieces.OfType<BarPiece>().OrderBy(b => b.At.Z).ToList();
            Assert.True(bars.Count >= 4, name);
            Assert.All(bars, b => Assert.True(b.At.Y >= SettingsManager.Settings.HeightOfDeathSensor + 4f, $"{name}: bar at {b.At}"));
            // The first bar must be 7 to 10 from the start platform; after that, neighbouring bars
            // may be 5 to 12 apart.
            Assert.InRange(bars[0].At.Z - level.Start!.At.Z, 7f, 10f);
            for (int i = 1; i < bars.Count; i++)
                Assert.InRange(bars[i].At.Z - bars[i - 1].At.Z, 5f, 12f);
        }
    }

    [Fact]
    public void Bonus_levels_are_rich_in_gems()
    {
        var content = new ContentLibrary();
        // A line of gems counts with all its gems and a single gem as one, so a line of 12 and two
        // singles make 14.
        static int Gems(LevelFile l) => l.Pieces.Sum(p => p switch { GemLinePiece g => g.Count, GemPiece => 1, _ => 0 });
        int richestRegular = ShippedLevels.Where(n => n.StartsWith("level_")).Max(n => Gems(LevelScenes.Load(content, $"levels/{n}.json")!));
        // Integer arithmetic, multiplied before it is divided: if the richest regular level had 45
        // gems, the limit would be 135 / 2 = 67 and a bonus level would need 68.
        foreach (var bonus in ShippedLevels.Where(n => n.StartsWith("bonus_")))
            Assert.True(Gems(LevelScenes.Load(content, $"levels/{bonus}.json")!) > richestRegular * 3 / 2, bonus);
    }

    // (what breaks, the text replaced, its replacement, the path reported, words of the problem)
    public static TheoryData<string, string, string, string, string> Corruptions => new()
    {
        { "unknown piece", "\"type\": \"bar\", \"at\": { \"z\": 14.5", "\"type\": \"ramp\", \"at\": { \"z\": 14.5", "$.pieces[2].type", "unknown type \"ramp\"" },
        { "unknown field", "{ \"type\": \"bar\", \"at\": { \"z\": 14.5, \"y\": 10 } }", "{ \"type\": \"bar\", \"at\": { \"z\": 14.5, \"y\": 10 }, \"aimBak\": false }", "$.pieces[2].aimBak", "unknown field 'aimBak'; did you mean 'aimBack'?" },
        { "unknown field of a position", "\"at\": { \"z\": 14.5, \"y\": 10 }", "\"at\": { \"x\": 3, \"z\": 14.5, \"y\": 10 }", "$.pieces[2].at.x", "unknown field 'x'" },
        { "bar too low", "\"at\": { \"z\": 14.5, \"y\": 10 }", "\"at\": { \"z\": 14.5, \"y\": 2 }", "$.pieces[2].at.y", "bar: 2 is out of range 4..40" },
        { "wrong kind of value", "\"at\": { \"z\": 14.5, \"y\": 10 }", "\"at\": { \"z\": \"far\", \"y\": 10 }", "$.pieces[2].at.z", "expected a number" },
        { "position missing", "{ \"type\": \"bar\", \"at\": { \"z\": 14.5, \"y\": 10 } }", "{ \"type\": \"bar\" }", "$.pieces[2]", "missing required field 'at'" },
        { "no start", "{ \"type\": \"startPlatform\", \"at\": { \"z\": 0, \"y\": 5 } },", "", "$.pieces", "no startPlatform" },
        { "no finish", ",\n    { \"type\": \"finishPole\", \"at\": { \"z\": 34.5, \"y\": 2 } }", "", "$.pieces", "no finish" },
        { "two finishes", "{ \"type\": \"finishPole\", \"at\": { \"z\": 34.5, \"y\": 2 } }", "{ \"type\": \"finishPole\", \"at\": { \"z\": 34.5, \"y\": 2 } }, { \"type\": \"finishPool\", \"at\": { \"z\": 40, \"y\": 1 } }", "$.pieces[9]", "a second finish (finishPool)" },
        { "pole out of range", "{ \"type\": \"finishPole\", \"at\": { \"z\": 34.5, \"y\": 2 } }", "{ \"type\": \"finishPole\", \"at\": { \"z\": 34.5, \"y\": 2 }, \"poleHeight\": 90 }", "$.pieces[8].poleHeight", "finishPole: 90 is out of range 3..30" },
        { "gem line of one", "\"count\": 3, \"height\": 1.2 }", "\"count\": 1, \"height\": 1.2 }", "$.pieces[5].count", "gemArc: 1 is out of range 2..60" },
        { "not JSON", "\"pieces\": [", "\"pieces\": [[", "$.pieces[0]", "invalid JSON at line 14" },
    };

    /// <summary>
    /// Each row damages one spot of level_01 and names the JSON path and the words the refusal must
    /// contain. Piece indices count from zero: the shipped finish is pieces[8], so a second one put
    /// after it is reported as pieces[9].
    /// </summary>
    [Theory]
    [MemberData(nameof(Corruptions))]
    public void A_corrupted_copy_is_refused_naming_file_piece_and_field(string @case, string find, string replace, string path, string problem)
    {
        using var folder = new CopiedContent();
        string text = File.ReadAllText(folder.Level("level_01"));
        // A row depends on the exact text of the shipped file. Without this check an edited
        // level_01 would give an index of -1 and a puzzling slice error below.
        Assert.True(text.Contains(find), $"{@case}: the shipped level_01 changed; update the case");
        int at = text.IndexOf(find, StringComparison.Ordinal);
        // Replaces just the first match. An empty replacement cuts the text out, as the rows
        // without a start or a finish do.
        File.WriteAllText(folder.Level("level_01"), text[..at] + replace + text[(at + find.Length)..]);

        var names = LevelScenes.RegisterAll(Runtime.Scenes, folder.Library);

        Assert.DoesNotContain("level_01", names);
        Assert.False(Runtime.Scenes.IsRegistered("level_01"));
        Assert.Contains("level_02", names); // the others carry on
        // Throws when no error names the file, so a level that is dropped silently fails as well.
        var refusal = Logged.Entries.First(e => e.Level == LogLevel.Error && e.Message.Contains("level_01.json"));
        // The colon after the path makes the match exact: an error at $.pieces[2].type does not
        // pass for one expected at $.pieces[2].
        Assert.True(refusal.Message.Contains($"level refused: content/levels/level_01.json: {path}: ", StringComparison.Ordinal), refusal.Message);
        Assert.True(refusal.Message.Contains(problem, StringComparison.Ordinal), refusal.Message);
    }

    [Fact]
    public void A_built_level_idles_without_allocating()
    {
        // A bonus level: every gem spins, bobs and twinkles; bars, pole and boxes stand ready.
        _ = new PieceFixture(PieceFixture.BonusLevel);
        LevelScenes.RegisterAll(Runtime.Scenes, new ContentLibrary());
        Runtime.Scenes.Load("level_20", LoadSceneMode.Additive);
        // Lets start-up work and its one-time allocations pass before the measuring begins.
        Frame(120);
        // Counts allocations of the current thread, so work on other threads does not disturb the
        // result. The limit is exact: a single small object in 300 frames fails the test.
        long before = GC.GetAllocatedBytesForCurrentThread();
        Frame(300);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void A_level_that_fails_to_build_is_taken_down_whole()
    {
        _ = new PieceFixture();
        // Checked files never get here without a finish; the builder still refuses to leave half a level.
        var broken = new LevelFile { Pieces = [new StartPlatformPiece { At = new PiecePosition { Y = 5 } }, new BarPiece { At = new PiecePosition { Z = 9, Y = 10 } }] };
        Assert.Null(LevelBuilder.Build(broken, "half"));
        Assert.Null(SceneObject.Find("half"));
        // Looks for a bar by type as well, because one left outside the level's root would not
        // show in the search by name.
        Assert.Null(Component.FindFirst<RegularBar>());
        Assert.True(Logged.Contains(LogLevel.Error, "level 'half' could not be built"));
    }

    [Fact]
    public void The_level_lists_are_not_a_level()
    {
        var names = LevelScenes.RegisterAll(Runtime.Scenes, new ContentLibrary());
        Assert.DoesNotContain("level_setup", names);
        // A file refused as a level would also be absent from the names, but with an error; this
        // shows that level_setup is passed over instead.
        Assert.DoesNotContain(Logged.Entries, e => e.Level == LogLevel.Error);
    }

    /// <summary>The shipped content copied to a temporary folder named "content", to be damaged at will.</summary>
    private sealed class CopiedContent : IDisposable
    {
        /// <summary>
        /// A fresh GUID for each copy keeps tests that run side by side, or a folder left over from
        /// an earlier run, from getting in the way.
        /// </summary>
        private readonly string root = Path.Combine(Path.GetTempPath(), "hb-levels-" + Guid.NewGuid().ToString("N"));

        public CopiedContent()
        {
            // The folder name matters, because the refusals are expected to give the path as
            // content/levels/level_01.json.
            string content = Path.Combine(root, "content");
            var shipped = new ContentLibrary();
            Directory.CreateDirectory(Path.Combine(content, "levels"));
            // The listed paths start at the content root and include the levels folder, which
            // File.Copy does not create; that is why it is made first.
            foreach (var file in shipped.List(LevelFile.Folder))
                File.Copy(shipped.FullPath(file), Path.Combine(content, file));
            Library = new ContentLibrary(content);
        }

        public ContentLibrary Library { get; }

        public string Level(string name) => Library.FullPath($"levels/{name}.json");

        public void Dispose()
        {
            // A folder that cannot be deleted because something still uses it stays in the
            // temporary directory instead of failing a test that has passed.
            try { Directory.Delete(root, recursive: true); }
            catch (IOException) { }
        }
    }
}
