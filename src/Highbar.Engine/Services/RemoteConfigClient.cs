using System.Globalization;
using System.Text.Json;
using Highbar.Engine.Core;
using Highbar.Engine.Diagnostics;
using Highbar.Engine.Storage;

namespace Highbar.Engine.Services;

/// <summary>How one fetch ended.</summary>
public readonly record struct RemoteFetchResult(bool Succeeded, bool FromCache, string? Error);

/// <summary>
/// Fetches the game's configuration document from its source and keeps three versions of it:
/// the default the game set, the last fetched document, and the activated one the game reads.
/// Fetched and activated documents are kept in the preferences, so a run starts with what the
/// previous one activated.
/// </summary>
/// <remarks>
/// Main thread only. The read runs on a worker thread under <see cref="TimeLimit"/>; its result is
/// applied, and the caller's completion called, at the start of a later frame. A source that fails,
/// answers late, answers with too much or answers with something that is not JSON gives a failed
/// fetch and leaves the kept documents as they were.
/// </remarks>
public sealed class RemoteConfigClient
{
    /// <summary>The largest document accepted; configuration is a few kilobytes.</summary>
    public const int MaxDocumentBytes = 1 << 20;

    public const string FetchedKey = "Highbar.RemoteConfig.Fetched";
    public const string FetchedAtKey = "Highbar.RemoteConfig.FetchedAtUtcTicks";
    public const string ActiveKey = "Highbar.RemoteConfig.Active";

    private readonly Preferences store;
    private readonly TimeProvider clock;
    private readonly List<Action<RemoteFetchResult>> waiting = new();
    private string defaultDocument = "";

    public RemoteConfigClient(IRemoteConfigSource source, TimeSpan timeLimit, Preferences? store = null, TimeProvider? clock = null)
    {
        ArgumentNullException.ThrowIfNull(source);
        if (!(timeLimit > TimeSpan.Zero)) throw new ArgumentOutOfRangeException(nameof(timeLimit), timeLimit, "a fetch needs some time");
        Source = source;
        TimeLimit = timeLimit;
        this.store = store ?? EngineRuntime.Current.Preferences;
        this.clock = clock ?? TimeProvider.System;
    }

    public IRemoteConfigSource Source { get; }
    public TimeSpan TimeLimit { get; }
    public bool IsFetching { get; private set; }

    /// <summary>What <see cref="Value"/> gives while nothing has ever been activated.</summary>
    public void SetDefault(string document) => defaultDocument = document ?? "";

    /// <summary>The activated document, or the default when none was ever activated.</summary>
    public string Value => store.HasKey(ActiveKey) ? store.GetString(ActiveKey) : defaultDocument;

    public bool HasFetchedDocument => store.HasKey(FetchedKey);

    /// <summary>The last fetched document, activated or not; null when nothing was ever fetched.</summary>
    public string? FetchedValue => store.HasKey(FetchedKey) ? store.GetString(FetchedKey) : null;

    /// <summary>UTC time of the last successful fetch, if any.</summary>
    public DateTime? LastFetchTime =>
        long.TryParse(store.GetString(FetchedAtKey), NumberStyles.Integer, CultureInfo.InvariantCulture, out long ticks)
        && ticks >= DateTime.MinValue.Ticks && ticks <= DateTime.MaxValue.Ticks
            ? new DateTime(ticks, DateTimeKind.Utc)
            : null;

    /// <summary>
    /// Gets a fresh document unless the last fetched one is younger than
    /// <paramref name="cacheExpiration"/>, in which case that one is used without asking the source.
    /// <paramref name="onComplete"/> runs on the main thread, never during this call. A fetch asked
    /// for while one is under way waits for that one.
    /// </summary>
    public void Fetch(TimeSpan cacheExpiration, Action<RemoteFetchResult> onComplete)
    {
        ArgumentNullException.ThrowIfNull(onComplete);
        var dispatcher = MainThreadDispatcher.ForCurrentRuntime();
        waiting.Add(onComplete);
        if (IsFetching) return;
        IsFetching = true;

        if (IsCacheFresh(cacheExpiration))
        {
            dispatcher.Post(() => Finish(null, new RemoteFetchResult(true, true, null)));
            return;
        }
        dispatcher.BeginOffThreadWork();
        _ = ReadOffThread(Source, TimeLimit, dispatcher);
    }

    /// <summary>Makes the last fetched document the one <see cref="Value"/> gives. False when there was nothing new.</summary>
    public bool Activate()
    {
        if (!store.HasKey(FetchedKey)) return false;
        string fetched = store.GetString(FetchedKey);
        if (store.HasKey(ActiveKey) && store.GetString(ActiveKey) == fetched) return false;
        store.SetString(ActiveKey, fetched);
        return true;
    }

    private bool IsCacheFresh(TimeSpan cacheExpiration)
    {
        if (cacheExpiration <= TimeSpan.Zero || !HasFetchedDocument || LastFetchTime is not { } at) return false;
        var age = clock.GetUtcNow().UtcDateTime - at;
        // A clock set back makes the age negative: fetch rather than trust it.
        return age >= TimeSpan.Zero && age < cacheExpiration;
    }

    private async Task ReadOffThread(IRemoteConfigSource source, TimeSpan limit, MainThreadDispatcher dispatcher)
    {
        string? text = null;
        string? error = null;
        using var cancel = new CancellationTokenSource(limit);
        try
        {
            // WaitAsync holds the limit even against a source that ignores its token.
            text = await Task.Run(() => source.ReadAsync(cancel.Token), cancel.Token).WaitAsync(limit).ConfigureAwait(false);
            error = CheckDocument(text);
        }
        catch (Exception e) when (e is TimeoutException or OperationCanceledException)
        {
            error = $"no answer within {limit.TotalSeconds.ToString("0.###", CultureInfo.InvariantCulture)} s";
        }
        catch (Exception e)
        {
            error = e.Message;
        }
        if (error is not null) text = null;
        dispatcher.PostFinishedWork(() => Finish(text, new RemoteFetchResult(error is null, false, error)));
    }

    /// <summary>Null when <paramref name="text"/> is one JSON value, else what is wrong with it.</summary>
    public static string? CheckDocument(string? text)
    {
        if (string.IsNullOrWhiteSpace(text)) return "the document is empty";
        if (text.Length > MaxDocumentBytes) return $"the document is longer than {MaxDocumentBytes} characters";
        try
        {
            using var _ = JsonDocument.Parse(text, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
            return null;
        }
        catch (JsonException e)
        {
            return $"the document is not JSON: {e.Message}";
        }
    }

    private void Finish(string? fetched, RemoteFetchResult result)
    {
        IsFetching = false;
        if (fetched is not null)
        {
            store.SetString(FetchedKey, fetched);
            store.SetString(FetchedAtKey, clock.GetUtcNow().UtcDateTime.Ticks.ToString(CultureInfo.InvariantCulture));
        }
        if (result.Succeeded)
            Log.Debug(result.FromCache ? $"remote config: last fetch is recent, kept it ({Source.Description})" : $"remote config: fetched {Source.Description}");
        else
            Log.Warning($"remote config: fetching {Source.Description} failed: {result.Error}");

        var callbacks = waiting.ToArray();
        waiting.Clear();
        foreach (var callback in callbacks)
        {
            try { callback(result); }
            catch (Exception e) { Log.Error($"remote config: a fetch completion threw: {e}"); }
        }
    }
}
