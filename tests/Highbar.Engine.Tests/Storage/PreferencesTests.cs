/*
 * Runs Preferences, a store of int, float and string values in one JSON file, against a real
 * temporary folder. Many tests set values in one store, write them through Flush, Save or Tick,
 * then open a second store on the same folder to see what reached the disk. Others plant damaged,
 * leftover or hand-written files before opening the store, or block its folder so that writes
 * fail. xUnit makes a new instance of the class for each test case, so folder and log capture are
 * not shared between cases.
 */
using System.Text;
using System.Text.RegularExpressions;
using Highbar.Engine.Diagnostics;
using Highbar.Engine.Storage;

namespace Highbar.Engine.Tests.Storage;

public sealed class PreferencesTests : IDisposable
{
    private readonly TempFolder folder = new();
    private readonly LogCapture log = new();

    public void Dispose()
    {
        // Takes the sink out of the static log and puts back the minimum level that LogCapture
        // lowered to Debug.
        log.Dispose();
        folder.Dispose();
    }

    private string PrefsFile => folder.File(Preferences.FileName);
    /// <summary>
    /// Must match the name the store uses for its half-written file, because the crash test plants
    /// a file here and expects the store to remove it.
    /// </summary>
    private string TempFile => PrefsFile + ".tmp";

    /// <summary>
    /// Gives bare file names without the folder, since the tests match them against anchored
    /// patterns and rebuild the path with folder.File.
    /// </summary>
    private string[] BadFiles() =>
        Directory.GetFiles(folder.Path, Preferences.FileName + ".bad-*").Select(Path.GetFileName).ToArray()!;

    // ---- round trip ----

    public static TheoryData<string, object> StoredValues => new()
    {
        { "int zero", 0 },
        { "int min", int.MinValue },
        { "int max", int.MaxValue },
        { "float whole", 5f },
        { "float tenth", 0.1f },
        { "float third", 1f / 3f },
        { "float negative zero", -0f },
        { "float smallest subnormal", float.Epsilon },
        { "float max", float.MaxValue },
        { "float lowest", float.MinValue },
        { "float past 2^24", 16777218f },
        { "float nan", float.NaN },
        { "float +inf", float.PositiveInfinity },
        { "float -inf", float.NegativeInfinity },
        { "string empty", "" },
        { "string unicode", "Ünïcødé ñ 日本語 😀" },
        { "string quotes and escapes", "say \"hi\" \\ back\\slash\n\ttab /* not a comment */" },
        { "string json-looking", "{\"ints\":{\"x\":1}}" },
        { "key \"quoted\" ü 😀", "keys are escaped too" },
    };

    [Theory]
    [MemberData(nameof(StoredValues))]
    public void A_value_comes_back_from_a_new_store_with_the_same_type_and_bits(string key, object value)
    {
        var first = new Preferences(folder.Path);
        // Picks the setter by the boxed type, so 5f is stored as a float even though it is a whole
        // number.
        switch (value)
        {
            case int i: first.SetInt(key, i); break;
            case float f: first.SetFloat(key, f); break;
            case string s: first.SetString(key, s); break;
        }
        Assert.True(first.Flush());

        var second = new Preferences(folder.Path);
        Assert.True(second.HasKey(key));
        switch (value)
        {
            case int i:
                Assert.Equal(i, second.GetInt(key, 12345));
                // Reading under another type gives the caller's default: the stored int is not
                // converted to a float.
                Assert.Equal(-1f, second.GetFloat(key, -1f));
                break;
            case float f:
                // Compares bit patterns because float equality calls -0f and 0f equal, which would
                // hide a lost sign.
                Assert.Equal(BitConverter.SingleToInt32Bits(f), BitConverter.SingleToInt32Bits(second.GetFloat(key, 12345f)));
                Assert.Equal(-1, second.GetInt(key, -1));
                break;
            case string s:
                Assert.Equal(s, second.GetString(key, "default"));
                Assert.Equal(-1, second.GetInt(key, -1));
                break;
        }
        Assert.Empty(log.Warnings);
    }

    [Fact]
    public void Setting_another_type_replaces_the_value_and_its_type()
    {
        var prefs = new Preferences(folder.Path);
        prefs.SetInt("level", 3);
        prefs.SetString("level", "three");

        // A key holds one type at a time. Once "level" is a string, the int read falls back to 7,
        // and the reloaded store counts one entry, not two.
        Assert.Equal(7, prefs.GetInt("level", 7));
        Assert.Equal("three", prefs.GetString("level"));

        prefs.Flush();
        var reloaded = new Preferences(folder.Path);
        Assert.Equal(7, reloaded.GetInt("level", 7));
        Assert.Equal("three", reloaded.GetString("level"));
        Assert.Equal(1, reloaded.Count);
    }

    [Fact]
    public void Missing_keys_give_the_callers_default()
    {
        var prefs = new Preferences(folder.Path);
        Assert.Equal(0, prefs.GetInt("nope"));
        Assert.Equal(9, prefs.GetInt("nope", 9));
        Assert.Equal(0f, prefs.GetFloat("nope"));
        Assert.Equal(2.5f, prefs.GetFloat("nope", 2.5f));
        Assert.Equal("", prefs.GetString("nope"));
        Assert.Equal("x", prefs.GetString("nope", "x"));
        Assert.False(prefs.HasKey("nope"));
    }

    [Fact]
    public void Deleted_keys_stay_deleted_after_a_reload()
    {
        var prefs = new Preferences(folder.Path);
        prefs.SetInt("a", 1);
        prefs.SetFloat("b", 2f);
        prefs.SetString("c", "3");
        prefs.DeleteKey("a");
        // Deleting a key that was never set must pass quietly and leave the other entries alone.
        prefs.DeleteKey("never-there");
        prefs.Flush();

        var reloaded = new Preferences(folder.Path);
        Assert.False(reloaded.HasKey("a"));
        Assert.True(reloaded.HasKey("b"));
        Assert.True(reloaded.HasKey("c"));

        reloaded.DeleteAll();
        Assert.False(reloaded.HasKey("b"));
        reloaded.Flush();

        var empty = new Preferences(folder.Path);
        Assert.Equal(0, empty.Count);
        Assert.Equal(0f, empty.GetFloat("b"));
    }

    [Fact]
    public void A_file_written_by_hand_in_the_documented_format_loads()
    {
        // The loader has to accept the comment and the trailing comma. NaN and the infinities are
        // written as strings because JSON has no number form for them.
        File.WriteAllText(PrefsFile, """
            {
              // hand-edited while debugging
              "version": 1,
              "ints": { "best_level": 12 },
              "floats": { "volume": 0.75, "broken": "NaN", "far": "-Infinity" },
              "strings": { "player": "Ana" },
            }
            """);

        var prefs = new Preferences(folder.Path);

        Assert.Empty(log.Warnings);
        Assert.Equal(12, prefs.GetInt("best_level"));
        Assert.Equal(0.75f, prefs.GetFloat("volume"));
        Assert.True(float.IsNaN(prefs.GetFloat("broken")));
        Assert.Equal(float.NegativeInfinity, prefs.GetFloat("far"));
        Assert.Equal("Ana", prefs.GetString("player"));
    }

    // ---- when writes happen ----

    [Fact]
    public void Tick_writes_only_once_the_debounce_has_passed_since_the_change()
    {
        var prefs = new Preferences(folder.Path, debounceSeconds: 0.5);
        // Gives the store a current time before the change. The wait then runs from 100.0, so
        // 100.49 is still too early and 100.5 is exactly on the limit, which counts as passed.
        prefs.Tick(100.0);
        prefs.SetInt("gems", 4);

        prefs.Tick(100.0);
        prefs.Tick(100.49);
        Assert.False(File.Exists(PrefsFile));
        Assert.True(prefs.IsDirty);

        prefs.Tick(100.5);
        Assert.True(File.Exists(PrefsFile));
        Assert.False(prefs.IsDirty);
        Assert.Equal(4, new Preferences(folder.Path).GetInt("gems"));
    }

    [Fact]
    public void A_new_change_restarts_the_debounce()
    {
        var prefs = new Preferences(folder.Path, debounceSeconds: 0.5);
        prefs.SetInt("gems", 1);
        prefs.Tick(10.0);
        prefs.Tick(10.4);
        prefs.SetInt("gems", 2);
        // The second change counts from this Tick, the first to see it. At 10.9 only 0.45 s have
        // passed, and the write is due at 10.95; without the restart it would have come at 10.5.
        prefs.Tick(10.45);
        prefs.Tick(10.9);
        Assert.False(File.Exists(PrefsFile));

        prefs.Tick(10.95);
        Assert.Equal(2, new Preferences(folder.Path).GetInt("gems"));
    }

    [Fact]
    public void Changes_that_never_stop_are_still_written_by_the_maximum_delay()
    {
        var prefs = new Preferences(folder.Path, debounceSeconds: 0.5, maxDelaySeconds: 3.0);
        double t = 0;
        // Runs 179 frames, the last at 178/60, about 2.97 s. A change in every frame keeps
        // restarting the 0.5 s debounce, so only the 3 s maximum delay can cause the write that
        // follows.
        for (int frame = 0; frame < 60 * 3 - 1; frame++, t += 1.0 / 60)
        {
            prefs.SetFloat("distance", frame);
            prefs.Tick(t);
        }
        Assert.False(File.Exists(PrefsFile));

        prefs.SetFloat("distance", 999f);
        prefs.Tick(3.0);
        Assert.True(File.Exists(PrefsFile));
    }

    [Fact]
    public void Setting_the_stored_value_again_is_not_a_change()
    {
        var prefs = new Preferences(folder.Path);
        prefs.SetInt("i", 1);
        prefs.SetFloat("f", float.NaN);
        prefs.SetString("s", "x");
        prefs.Flush();

        prefs.SetInt("i", 1);
        // NaN never equals itself under ==, so the store needs another comparison to see that
        // nothing changed here.
        prefs.SetFloat("f", float.NaN);
        // Builds a separate string object with the same text, so a comparison by reference would
        // wrongly report a change.
        prefs.SetString("s", new string('x', 1));
        Assert.False(prefs.IsDirty);

        prefs.SetFloat("f", -0f);
        prefs.SetFloat("f", 0f);
        Assert.True(prefs.IsDirty);
    }

    [Fact]
    public void Save_writes_only_when_dirty_and_Flush_always_writes()
    {
        var prefs = new Preferences(folder.Path);
        prefs.SetInt("a", 1);
        Assert.True(prefs.Save());
        Assert.True(File.Exists(PrefsFile));

        // Removing the file behind the store's back shows who touches the disk: Save returns true
        // with nothing to do and the file stays missing, while Flush writes it again.
        File.Delete(PrefsFile);
        Assert.True(prefs.Save());
        Assert.False(File.Exists(PrefsFile));

        Assert.True(prefs.Flush());
        Assert.Equal(1, new Preferences(folder.Path).GetInt("a"));
    }

    [Fact]
    public void The_data_folder_is_created_when_missing()
    {
        // Two folder levels are missing, so the store has to create the parent as well.
        string nested = Path.Combine(folder.Path, "deep", "er");
        var prefs = new Preferences(nested);
        prefs.SetString("k", "v");
        Assert.True(prefs.Flush());
        Assert.Equal("v", new Preferences(nested).GetString("k"));
    }

    // ---- damaged files and crashes ----

    public static TheoryData<string, byte[]> DamagedFiles => new()
    {
        { "garbage bytes", [0x00, 0xFF, 0x13, 0x37, 0xC0, 0xDE, 0x00, 0x7B] },
        { "empty file", [] },
        { "cut off mid-write", Encoding.UTF8.GetBytes("{\"version\":1,\"ints\":{\"a\":") },
        { "not an object", Encoding.UTF8.GetBytes("[1,2,3]") },
        { "no version", Encoding.UTF8.GetBytes("{\"ints\":{\"a\":1}}") },
        { "newer version", Encoding.UTF8.GetBytes("{\"version\":2,\"ints\":{\"a\":1}}") },
        { "fraction in ints", Encoding.UTF8.GetBytes("{\"version\":1,\"ints\":{\"a\":1.5}}") },
        { "string in floats", Encoding.UTF8.GetBytes("{\"version\":1,\"floats\":{\"a\":\"fast\"}}") },
        { "float literal out of range", Encoding.UTF8.GetBytes("{\"version\":1,\"floats\":{\"a\":1e39}}") },
        { "key stored twice", Encoding.UTF8.GetBytes("{\"version\":1,\"ints\":{\"a\":1},\"strings\":{\"a\":\"x\"}}") },
        { "unknown section", Encoding.UTF8.GetBytes("{\"version\":1,\"bools\":{\"a\":true}}") },
    };

    /// <summary>
    /// One bad detail condemns the whole file: a version other than 1, an unknown section, a key
    /// present in two sections, or 1e39, which is above the float maximum of about 3.4e38. No entry
    /// is rescued, so "a" reads as the default even where its own text was valid.
    /// </summary>
    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void A_damaged_file_is_kept_aside_and_the_store_starts_from_defaults(string what, byte[] content)
    {
        // The label only names the case in the test output.
        _ = what;
        File.WriteAllBytes(PrefsFile, content);

        var prefs = new Preferences(folder.Path);

        Assert.Equal(0, prefs.Count);
        Assert.Equal(7, prefs.GetInt("a", 7));
        // The damaged file is moved, not copied. Its bytes must survive unchanged under a name
        // with a UTC time stamp, and the single warning must mention both the old path and the new
        // name.
        Assert.False(File.Exists(PrefsFile));
        string bad = Assert.Single(BadFiles());
        Assert.Matches(@"^prefs\.json\.bad-\d{8}T\d{6}Z$", bad);
        Assert.Equal(content, File.ReadAllBytes(folder.File(bad)));
        var warning = Assert.Single(log.Warnings);
        Assert.Contains(PrefsFile, warning.Message);
        Assert.Contains(bad, warning.Message);

        prefs.SetInt("a", 2);
        Assert.True(prefs.Save());
        // Drops the warning about the damaged file, so the last check covers only the reload of
        // the newly saved one.
        log.Sink.Clear();
        Assert.Equal(2, new Preferences(folder.Path).GetInt("a"));
        Assert.Empty(log.Warnings);
    }

    [Fact]
    public void A_second_damaged_file_does_not_overwrite_the_first_one_kept_aside()
    {
        File.WriteAllText(PrefsFile, "first garbage");
        // Opening the store is what moves the bad file aside; the instance itself is not needed.
        _ = new Preferences(folder.Path);
        File.WriteAllText(PrefsFile, "second garbage");
        _ = new Preferences(folder.Path);

        var kept = BadFiles().Select(f => File.ReadAllText(folder.File(f))).OrderBy(s => s).ToArray();
        Assert.Equal(["first garbage", "second garbage"], kept);
        // Both files can be set aside within the same second and get the same stamp, so a "-" and
        // a number may follow to keep the names apart.
        Assert.All(BadFiles(), f => Assert.Matches(@"^prefs\.json\.bad-\d{8}T\d{6}Z(-\d+)?$", f));
    }

    [Theory]
    [InlineData(true, "{\"version\":1,\"ints\":{\"gems\":999}}")]
    [InlineData(true, "{\"version\":1,\"ints\":{\"ge")]
    [InlineData(false, "{\"version\":1,\"ints\":{\"gems\":999}}")]
    [InlineData(false, "{\"version\":1,\"ints\":{\"ge")]
    public void A_temp_file_left_by_a_crash_is_never_taken_as_the_data(bool completeFileBeside, string tempContent)
    {
        if (completeFileBeside)
        {
            var before = new Preferences(folder.Path);
            before.SetInt("gems", 5);
            before.Flush();
        }
        File.WriteAllText(TempFile, tempContent);

        var prefs = new Preferences(folder.Path);

        // A temp file is ignored even when it parses: with a finished file beside it the answer is
        // 5, otherwise the default 0, and never the 999 from the temp file.
        Assert.Equal(completeFileBeside ? 5 : 0, prefs.GetInt("gems"));
        Assert.False(File.Exists(TempFile));
        // The leftover is deleted rather than kept aside, because it does not count as a damaged
        // preferences file.
        Assert.Empty(BadFiles());

        prefs.SetInt("gems", 6);
        Assert.True(prefs.Save());
        Assert.False(File.Exists(TempFile));
        Assert.Equal(6, new Preferences(folder.Path).GetInt("gems"));
    }

    // ---- failures never reach the game ----

    [Fact]
    public void A_failing_write_is_logged_once_per_streak_and_retried_later()
    {
        string blocked = folder.File("not-a-folder");
        // A file sitting at the folder's path makes both creating the folder and writing into it
        // fail.
        File.WriteAllText(blocked, "a file where the data folder should be");

        var prefs = new Preferences(blocked, debounceSeconds: 0.1);
        prefs.SetInt("gems", 3);
        log.Sink.Clear();

        Assert.False(prefs.Save());
        Assert.False(prefs.Flush());
        // Ticks from 0 to 4.5 s in steps longer than the 0.1 s debounce, so retries come due, yet
        // the streak must still show one warning.
        for (int frame = 0; frame < 10; frame++) prefs.Tick(frame * 0.5);
        Assert.True(prefs.IsDirty);
        Assert.Single(log.Warnings);

        File.Delete(blocked);
        // No setter is called after the block is gone. The value stayed dirty in memory, and the
        // jump to 60 s leaves time for the retry to come due.
        prefs.Tick(60.0);
        Assert.False(prefs.IsDirty);
        Assert.Equal(3, new Preferences(blocked).GetInt("gems"));

        Directory.Delete(blocked, recursive: true);
        File.WriteAllText(blocked, "blocked again");
        // The successful write ended the first streak, so the next failure has to warn again, but
        // only once for the two calls.
        log.Sink.Clear();
        prefs.SetInt("gems", 4);
        Assert.False(prefs.Save());
        Assert.False(prefs.Save());
        Assert.Single(log.Warnings);
    }

    [Fact]
    public void Null_keys_are_ignored_with_a_warning()
    {
        var prefs = new Preferences(folder.Path);
        string key = null!;

        prefs.SetInt(key, 1);
        prefs.SetFloat(key, 1f);
        prefs.SetString(key, "x");
        prefs.DeleteKey(key);

        Assert.Equal(5, prefs.GetInt(key, 5));
        Assert.Equal(5f, prefs.GetFloat(key, 5f));
        Assert.Equal("d", prefs.GetString(key, "d"));
        Assert.False(prefs.HasKey(key));
        Assert.False(prefs.IsDirty);
        Assert.NotEmpty(log.Warnings);
        // Writing still works, so the ignored calls left no null key behind to break it.
        Assert.True(prefs.Flush());
    }

    [Fact]
    public void Reading_and_writing_numbers_and_ticking_do_not_allocate()
    {
        // The long debounce does not run out during the loop, whose last tick is at about 16 s, so
        // it sets off no file write there.
        var prefs = new Preferences(folder.Path, debounceSeconds: 1000);
        // Creates both entries and calls the setters once before measuring, so the cost of adding
        // keys is not counted.
        prefs.SetInt("i", 0);
        prefs.SetFloat("f", 0f);
        prefs.Tick(0);

        // Counts this thread only, so tests running in parallel do not disturb the figure.
        long before = GC.GetAllocatedBytesForCurrentThread();
        int sum = 0;
        for (int n = 0; n < 1000; n++)
        {
            prefs.SetInt("i", n);
            prefs.SetFloat("f", n * 0.5f);
            sum += prefs.GetInt("i") + (int)prefs.GetFloat("f") + (prefs.HasKey("i") ? 1 : 0);
            prefs.Tick(n * 0.016);
        }
        // Taken before the assertions, which may allocate themselves. Checking sum also keeps the
        // reads in use.
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.True(sum > 0);
        Assert.Equal(0, allocated);
    }
}
