using System.Diagnostics;
using System.Text.Json;
using Highbar.Engine.Core;
using Highbar.Engine.Hosting;
using Highbar.Engine.Services;
using Highbar.Engine.Storage;
using ZelkGames.Framework;
using ZelkGames.Framework.Config;

namespace Highbar.Game.Tests.framework;

/// <summary>A wall clock the test moves by hand; local time is UTC so hours and days add up plainly.</summary>
internal sealed class ManualClock(DateTimeOffset start) : TimeProvider
{
    public DateTimeOffset Now { get; set; } = start;

    public override DateTimeOffset GetUtcNow() => Now;

    public override TimeZoneInfo LocalTimeZone => TimeZoneInfo.Utc;

    public void Advance(TimeSpan by) => Now += by;
}

/// <summary>
/// A configuration source the test controls: it answers at once with <see cref="Document"/>, or,
/// when that is null, waits until <see cref="Answer"/> is called (forever if never).
/// </summary>
internal sealed class ControlledSource : IRemoteConfigSource
{
    private readonly TaskCompletionSource<string> late = new(TaskCreationOptions.RunContinuationsAsynchronously);

    public string? Document { get; set; }
    public int Reads { get; private set; }
    public string Description => "test source";

    public Task<string> ReadAsync(CancellationToken cancel)
    {
        Reads++;
        return Document is { } text ? Task.FromResult(text) : late.Task;
    }

    public void Answer(string text) => late.TrySetResult(text);
}

/// <summary>
/// A fresh engine with a data folder on disk, a hand-moved wall clock and helpers to build the
/// framework object and to read what the analytics services wrote.
/// </summary>
public abstract class FrameworkTest : GameTest
{
    internal static readonly DateTimeOffset Start = new(2025, 3, 1, 12, 0, 0, TimeSpan.Zero);

    protected FrameworkTest()
    {
        DataFolder = Path.Combine(Path.GetTempPath(), "highbar-framework-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataFolder);
        Store = Preferences.InMemory();
        Prepare(Runtime);
    }

    protected string DataFolder { get; }
    internal ManualClock Clock { get; } = new(Start);
    protected Preferences Store { get; }

    /// <summary>The host of the run under test (a restart replaces it).</summary>
    protected HeadlessHost CurrentHost { get; private set; } = null!;

    private void Prepare(EngineRuntime runtime)
    {
        runtime.UseDataDirectory(DataFolder);
        runtime.UsePreferences(Store);
        ZelkClock.Use(Clock);
        CurrentHost = new HeadlessHost(runtime);
    }

    /// <summary>The next start of the game: a new engine over the same stored preferences and data folder.</summary>
    protected void Restart() => Prepare(EngineRuntime.Reset());

    protected void Frames(int count) => CurrentHost.Run(count);

    protected void Seconds(double seconds) => CurrentHost.RunSeconds(seconds);

    /// <summary>Frames, with worker threads let run between them, until the condition holds.</summary>
    protected void FramesUntil(Func<bool> condition, double timeoutSeconds = 10)
    {
        var watch = Stopwatch.StartNew();
        while (!condition())
        {
            Assert.True(watch.Elapsed.TotalSeconds < timeoutSeconds, "waited too long");
            CurrentHost.Run(1);
            Thread.Sleep(1);
        }
    }

    /// <summary>The framework object, its services located, with the remote configuration reading <paramref name="source"/>.</summary>
    internal ZelkFramework BuildFramework(IRemoteConfigSource? source = null, ZelkRemoteConfig? remoteConfig = null)
    {
        var framework = new SceneObject("ZelkFramework").AddComponent<ZelkFramework>();
        if (remoteConfig is not null) ZelkServices.AddService(remoteConfig);
        else if (source is not null) ZelkServices.AddService(new ZelkRemoteConfig(source));
        return framework;
    }

    /// <summary>Starts the chain and runs until the game may start.</summary>
    protected void StartAndWaitUntilReady()
    {
        ZelkFramework.StartGDPR();
        FramesUntil(() => ZelkFramework.IsGameReadyToStart);
    }

    internal static string Document(string defaultValues, string abTests = "{}") =>
        $$"""{"DefaultValues":{{{defaultValues}}},"ABTests":{{abTests}}}""";

    /// <summary>The built-in values with some replaced or removed (a null value removes the key).</summary>
    internal static string BuiltInWith(params (string Key, string? Json)[] changes)
    {
        var values = new List<(string, string)>
        {
            ("first_interstitial_time", "10"), ("interstitial_frequency", "30"), ("max_game_count_for_ads", "2"),
            ("abTestsFilter", "0"), ("IsRetractable", "true"), ("HoldingTimeScale", "0.8"), ("ThemeIndex", "1"),
            ("is_generating_zelk", "true"), ("characterSkinSetupId", "\"Default\""), ("LevelSetupIndex", "0"),
            ("helpingHandMultiplier", "1.0"),
        };
        foreach (var (key, json) in changes)
        {
            int at = values.FindIndex(v => v.Item1 == key);
            if (at >= 0) values.RemoveAt(at);
            if (json is not null) values.Insert(at >= 0 ? at : values.Count, (key, json));
        }
        return string.Join(",", values.Select(v => $"\"{v.Item1}\":{v.Item2}"));
    }

    /// <summary>Every line an analytics service wrote, parsed.</summary>
    protected List<JsonElement> SinkLines(string service)
    {
        AnalyticsSink.Flush();
        string path = Path.Combine(DataFolder, AnalyticsSink.FolderName, service + ".jsonl");
        if (!File.Exists(path)) return new List<JsonElement>();
        return File.ReadAllLines(path).Select(line => JsonDocument.Parse(line).RootElement.Clone()).ToList();
    }

    protected List<string> SinkEvents(string service) => SinkLines(service).Select(l => l.GetProperty("event").GetString()!).ToList();

    public override void Dispose()
    {
        base.Dispose();
        try { Directory.Delete(DataFolder, recursive: true); } catch (IOException) { }
    }
}
