using System.Buffers;
using System.Globalization;
using System.Text.Encodings.Web;
using System.Text.Json;
using Highbar.Engine.Diagnostics;

namespace Highbar.Engine.Storage;

/// <summary>
/// The game's persistent key-value store of ints, floats and strings, kept as one JSON file
/// (<c>prefs.json</c>) in the data folder. Changes are written atomically after a short quiet
/// period (see <see cref="Tick"/>) and on <see cref="Flush"/> at quit. Nothing here throws to the
/// game: I/O problems are logged and the data stays dirty so a later write retries.
/// Main thread only.
/// </summary>
/// <remarks>
/// File format (keys sorted, one section per type so the type of every value survives):
/// <code>
/// { "version": 1,
///   "ints":    { "best_level": 12 },
///   "floats":  { "volume": 0.75, "odd": "NaN" },
///   "strings": { "player": "Ana" } }
/// </code>
/// Floats are written in the shortest form that parses back to the same bits; NaN and the
/// infinities, which JSON numbers cannot hold, are written as the strings "NaN", "Infinity" and
/// "-Infinity".
/// </remarks>
public sealed class Preferences
{
    public const string FileName = "prefs.json";
    public const double DefaultDebounceSeconds = 0.5;
    public const double DefaultMaxDelaySeconds = 5.0;

    private const int FormatVersion = 1;
    // A failing disk is not retried every frame: each failure costs an exception and a syscall.
    private const double RetryDelaySeconds = 2.0;

    private static readonly JsonEncodedText VersionName = JsonEncodedText.Encode("version");
    private static readonly JsonEncodedText IntsName = JsonEncodedText.Encode("ints");
    private static readonly JsonEncodedText FloatsName = JsonEncodedText.Encode("floats");
    private static readonly JsonEncodedText StringsName = JsonEncodedText.Encode("strings");

    private readonly Dictionary<string, PrefValue> values = new(StringComparer.Ordinal);
    private readonly double debounceSeconds;
    private readonly double maxDelaySeconds;

    private bool dirty;
    private int changeCount;
    private int changeCountSeen;
    private double lastChangeTime = double.NaN;
    private double pendingSince = double.NaN;
    private double retryAt = double.NegativeInfinity;
    private bool writeFailing;

    // Reused across writes so saving during play stays cheap.
    private readonly ArrayBufferWriter<byte> buffer = new(1024);
    private readonly List<string> sortedKeys = new();
    private Utf8JsonWriter? writer;

    /// <param name="dataFolder">The folder that holds prefs.json; created when missing.</param>
    /// <param name="debounceSeconds">Quiet time (real time) after the last change before a write.</param>
    /// <param name="maxDelaySeconds">
    /// Longest a change may wait when changes never stop (a value set every frame would otherwise
    /// never be written before a crash). Never shorter than the debounce.
    /// </param>
    /// <exception cref="ArgumentException">The folder is null or blank: a wiring bug, not a runtime condition.</exception>
    public Preferences(string dataFolder, double debounceSeconds = DefaultDebounceSeconds, double maxDelaySeconds = DefaultMaxDelaySeconds)
    {
        if (string.IsNullOrWhiteSpace(dataFolder))
            throw new ArgumentException("The preferences need a data folder.", nameof(dataFolder));

        DataFolder = dataFolder;
        FilePath = Path.Combine(dataFolder, FileName);
        TempPath = FilePath + ".tmp";
        this.debounceSeconds = double.IsFinite(debounceSeconds) && debounceSeconds > 0 ? debounceSeconds : 0;
        this.maxDelaySeconds = double.IsFinite(maxDelaySeconds) ? Math.Max(maxDelaySeconds, this.debounceSeconds) : this.debounceSeconds;

        try
        {
            Directory.CreateDirectory(dataFolder);
        }
        catch (Exception e)
        {
            Log.Warning($"preferences: cannot create the data folder {dataFolder}: {e.Message}");
        }

        Load();
    }

    /// <summary>A store that keeps values for this run only (tests, tools); nothing touches the disk.</summary>
    public static Preferences InMemory() => new();

    private Preferences()
    {
        DataFolder = "";
        FilePath = "";
        TempPath = "";
        memoryOnly = true;
    }

    private readonly bool memoryOnly;

    /// <summary>True for <see cref="InMemory"/> stores.</summary>
    public bool IsMemoryOnly => memoryOnly;

    public string DataFolder { get; }
    public string FilePath { get; }
    internal string TempPath { get; }

    /// <summary>True while there are changes not yet on disk.</summary>
    public bool IsDirty => dirty;

    public int Count => values.Count;

    public int GetInt(string key, int defaultValue = 0)
    {
        if (!CheckKey(key)) return defaultValue;
        return values.TryGetValue(key, out var v) && v.Kind == PrefKind.Int ? v.Bits : defaultValue;
    }

    public float GetFloat(string key, float defaultValue = 0f)
    {
        if (!CheckKey(key)) return defaultValue;
        return values.TryGetValue(key, out var v) && v.Kind == PrefKind.Float ? BitConverter.Int32BitsToSingle(v.Bits) : defaultValue;
    }

    public string GetString(string key, string defaultValue = "")
    {
        if (!CheckKey(key)) return defaultValue;
        return values.TryGetValue(key, out var v) && v.Kind == PrefKind.String ? v.Text! : defaultValue;
    }

    public void SetInt(string key, int value) => Set(key, new PrefValue(PrefKind.Int, value, null));

    public void SetFloat(string key, float value) =>
        Set(key, new PrefValue(PrefKind.Float, BitConverter.SingleToInt32Bits(value), null));

    /// <summary>Stores the string; null is stored as the empty string.</summary>
    public void SetString(string key, string value) => Set(key, new PrefValue(PrefKind.String, 0, value ?? ""));

    public bool HasKey(string key) => CheckKey(key) && values.ContainsKey(key);

    public void DeleteKey(string key)
    {
        if (CheckKey(key) && values.Remove(key)) MarkChanged();
    }

    public void DeleteAll()
    {
        if (values.Count == 0) return;
        values.Clear();
        MarkChanged();
    }

    /// <summary>Writes now if anything changed. Returns whether the data is on disk.</summary>
    public bool Save() => !dirty || Write();

    /// <summary>Writes now, changed or not (used on quit). Returns whether the write succeeded.</summary>
    public bool Flush() => Write();

    /// <summary>
    /// Called once per frame with the real-time clock. Writes once the store is dirty and no change
    /// has come for the debounce time, or once changes have waited the maximum delay. A change is
    /// timed from the first tick that sees it, so a write can come up to a frame late.
    /// </summary>
    public void Tick(double realTimeSeconds)
    {
        if (!dirty || double.IsNaN(realTimeSeconds)) return;
        double now = realTimeSeconds;
        if (changeCount != changeCountSeen)
        {
            changeCountSeen = changeCount;
            lastChangeTime = now;
            if (double.IsNaN(pendingSince)) pendingSince = now;
        }
        // A clock that jumped back restarts the wait rather than stalling it.
        if (now < lastChangeTime) lastChangeTime = now;
        if (now < pendingSince) pendingSince = now;
        if (now < retryAt - RetryDelaySeconds) retryAt = now;
        if (now < retryAt) return;

        bool quiet = now - lastChangeTime >= debounceSeconds;
        bool overdue = now - pendingSince >= maxDelaySeconds;
        if (!quiet && !overdue) return;

        if (!Write()) retryAt = now + RetryDelaySeconds;
    }

    private void Set(string key, PrefValue value)
    {
        if (!CheckKey(key)) return;
        if (values.TryGetValue(key, out var old) && old.Equals(value)) return;
        values[key] = value;
        MarkChanged();
    }

    private void MarkChanged()
    {
        dirty = true;
        changeCount++;
    }

    private static bool CheckKey(string key)
    {
        if (key is not null) return true;
        Log.Warning("preferences: a null key was used; ignored");
        return false;
    }

    // ---- writing ----

    private bool Write()
    {
        if (memoryOnly)
        {
            dirty = false;
            return true;
        }
        try
        {
            Directory.CreateDirectory(DataFolder);
            ReadOnlySpan<byte> bytes = Encode();
            // bufferSize 0: the whole document goes down in one write, no second buffer needed.
            using (var stream = new FileStream(TempPath, FileMode.Create, FileAccess.Write, FileShare.None, bufferSize: 0))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }
            // A rename within one folder replaces the file in one step: a crash leaves the old
            // prefs.json or the new one, never a mix.
            File.Move(TempPath, FilePath, overwrite: true);
        }
        catch (Exception e)
        {
            if (!writeFailing)
            {
                writeFailing = true;
                Log.Warning($"preferences: cannot write {FilePath}: {e.Message}; will retry");
            }
            TryDelete(TempPath);
            return false;
        }

        dirty = false;
        pendingSince = double.NaN;
        retryAt = double.NegativeInfinity;
        if (writeFailing)
        {
            writeFailing = false;
            Log.Info($"preferences: {FilePath} written again");
        }
        return true;
    }

    private ReadOnlySpan<byte> Encode()
    {
        buffer.ResetWrittenCount();
        if (writer is null)
            writer = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true, Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping });
        else
            writer.Reset(buffer);

        sortedKeys.Clear();
        foreach (var key in values.Keys) sortedKeys.Add(key);
        sortedKeys.Sort(StringComparer.Ordinal);

        writer.WriteStartObject();
        writer.WriteNumber(VersionName, FormatVersion);
        WriteSection(writer, IntsName, PrefKind.Int);
        WriteSection(writer, FloatsName, PrefKind.Float);
        WriteSection(writer, StringsName, PrefKind.String);
        writer.WriteEndObject();
        writer.Flush();
        return buffer.WrittenSpan;
    }

    private void WriteSection(Utf8JsonWriter w, JsonEncodedText name, PrefKind kind)
    {
        w.WriteStartObject(name);
        foreach (var key in sortedKeys)
        {
            var v = values[key];
            if (v.Kind != kind) continue;
            switch (kind)
            {
                case PrefKind.Int:
                    w.WriteNumber(key, v.Bits);
                    break;
                case PrefKind.Float:
                    float f = BitConverter.Int32BitsToSingle(v.Bits);
                    if (float.IsFinite(f)) w.WriteNumber(key, f);
                    else w.WriteString(key, float.IsNaN(f) ? "NaN" : f > 0 ? "Infinity" : "-Infinity");
                    break;
                default:
                    w.WriteString(key, v.Text);
                    break;
            }
        }
        w.WriteEndObject();
    }

    // ---- loading ----

    private void Load()
    {
        bool hasFile = File.Exists(FilePath);
        if (File.Exists(TempPath))
        {
            // The rename is the commit point, so a temp file is an interrupted write and never the
            // data. With prefs.json beside it, prefs.json is the last complete write. Alone, it can
            // only come from the very first write and may be half on disk; we drop it rather than
            // trust it, losing at most that first session's unsaved values.
            if (hasFile)
                Log.Info($"preferences: removed {TempPath} left by an interrupted write");
            else
                Log.Warning($"preferences: ignored {TempPath} left by an interrupted first write; starting from defaults");
            TryDelete(TempPath);
        }
        if (!hasFile) return;

        string? problem;
        try
        {
            byte[] bytes = File.ReadAllBytes(FilePath);
            problem = Parse(bytes, values);
        }
        catch (Exception e)
        {
            problem = "unreadable: " + e.Message;
        }
        if (problem is null) return;

        values.Clear();
        string? aside = MoveAside();
        Log.Warning(aside is null
            ? $"preferences: {FilePath} is damaged ({problem}); could not move it aside; starting from defaults"
            : $"preferences: {FilePath} is damaged ({problem}); kept as {Path.GetFileName(aside)}; starting from defaults");
    }

    /// <summary>Fills <paramref name="into"/>; returns null when good, else what is wrong.</summary>
    private static string? Parse(byte[] bytes, Dictionary<string, PrefValue> into)
    {
        ReadOnlyMemory<byte> json = bytes;
        if (bytes.AsSpan().StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF])) json = json[3..];

        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException e)
        {
            return $"invalid JSON at line {(e.LineNumber ?? 0) + 1}";
        }

        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) return "the document is not a JSON object";
            bool sawVersion = false;
            foreach (var section in root.EnumerateObject())
            {
                switch (section.Name)
                {
                    case "version":
                        if (section.Value.ValueKind != JsonValueKind.Number || !section.Value.TryGetInt32(out int version) || version != FormatVersion)
                            return $"unsupported version {section.Value.GetRawText()}";
                        sawVersion = true;
                        break;
                    case "ints":
                    case "floats":
                    case "strings":
                        if (section.Value.ValueKind != JsonValueKind.Object) return $"'{section.Name}' is not an object";
                        foreach (var entry in section.Value.EnumerateObject())
                        {
                            if (!TryReadValue(section.Name, entry.Value, out var value))
                                return $"bad value for '{entry.Name}' in '{section.Name}'";
                            if (!into.TryAdd(entry.Name, value))
                                return $"key '{entry.Name}' is stored twice";
                        }
                        break;
                    default:
                        return $"unknown field '{section.Name}'";
                }
            }
            return sawVersion ? null : "no version";
        }
    }

    private static bool TryReadValue(string section, JsonElement e, out PrefValue value)
    {
        value = default;
        switch (section)
        {
            case "ints":
                if (e.ValueKind != JsonValueKind.Number || !e.TryGetInt32(out int i)) return false;
                value = new PrefValue(PrefKind.Int, i, null);
                return true;
            case "floats":
                float f;
                if (e.ValueKind == JsonValueKind.Number)
                {
                    // An out-of-range literal parses to infinity; we never write one, so it is damage.
                    if (!e.TryGetSingle(out f) || !float.IsFinite(f)) return false;
                }
                else if (e.ValueKind == JsonValueKind.String)
                {
                    switch (e.GetString())
                    {
                        case "NaN": f = float.NaN; break;
                        case "Infinity": f = float.PositiveInfinity; break;
                        case "-Infinity": f = float.NegativeInfinity; break;
                        default: return false;
                    }
                }
                else return false;
                value = new PrefValue(PrefKind.Float, BitConverter.SingleToInt32Bits(f), null);
                return true;
            default:
                if (e.ValueKind != JsonValueKind.String) return false;
                value = new PrefValue(PrefKind.String, 0, e.GetString()!);
                return true;
        }
    }

    /// <summary>Renames the damaged file to prefs.json.bad-&lt;UTC stamp&gt;; returns the new path or null.</summary>
    private string? MoveAside()
    {
        string stamp = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        string basePath = $"{FilePath}.bad-{stamp}";
        for (int n = 1; n < 1000; n++)
        {
            string candidate = n == 1 ? basePath : $"{basePath}-{n}";
            if (File.Exists(candidate) || Directory.Exists(candidate)) continue;
            try
            {
                File.Move(FilePath, candidate, overwrite: false);
                return candidate;
            }
            catch (IOException) when (File.Exists(candidate))
            {
                // Taken between the check and the move; try the next name.
            }
            catch (Exception)
            {
                return null;
            }
        }
        return null;
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception)
        {
            // Best effort: a leftover temp file is ignored at load and truncated by the next write.
        }
    }

    private enum PrefKind : byte
    {
        Int = 1,
        Float = 2,
        String = 3,
    }

    // Ints and floats share Bits to keep the value small. Floats compare by bits: NaN equals itself
    // (no rewrite every frame) and -0 over 0 is a change.
    private readonly struct PrefValue : IEquatable<PrefValue>
    {
        public readonly PrefKind Kind;
        public readonly int Bits;
        public readonly string? Text;

        public PrefValue(PrefKind kind, int bits, string? text)
        {
            Kind = kind;
            Bits = bits;
            Text = text;
        }

        public bool Equals(PrefValue other) =>
            Kind == other.Kind && Bits == other.Bits && string.Equals(Text, other.Text, StringComparison.Ordinal);

        public override bool Equals(object? obj) => obj is PrefValue other && Equals(other);

        public override int GetHashCode() => HashCode.Combine(Kind, Bits, Text);
    }
}
