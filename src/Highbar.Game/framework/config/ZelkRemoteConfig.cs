using System.Text.Json.Nodes;
using Highbar.Engine.Core;
using Highbar.Engine.Diagnostics;
using Highbar.Engine.Services;
using Highbar.Engine.Storage;

namespace ZelkGames.Framework.Config;

/// <summary>
/// The remote configuration: starts from the document the previous run fetched (or the built-in
/// one), asks the source for a fresh copy and stops waiting after 12 s, so the game can start.
/// </summary>
/// <remarks>
/// A document that is not JSON, lacks "DefaultValues" or "ABTests", or holds a value of the
/// wrong kind never replaces what is in force: the values stay, and the log says what was wrong.
/// </remarks>
public class ZelkRemoteConfig
{
    public const string TAG = "ZelkRemoteConfig";
    public const string configKey = "game_config";
    public const string LastFetchedConfigKey = "Zelkframework.RemoteConfig.LastFetchedConfigKey";
    public const string BuiltInDocumentPath = "remote/game_config.json";
    /// <summary>Longest the start waits for the fetch.</summary>
    public const float StartTimeoutSeconds = 12f;

    // Stands in only when the shipped built-in document cannot be read: every value then takes its default.
    private const string EmptyDocument = """{"DefaultValues":{},"ABTests":{}}""";

    private readonly IRemoteConfigSource? sourceOverride;
    private readonly List<string> problems = new();
    private RemoteConfigClient? client;
    private Action? onComplete;

    public ZelkRemoteConfig() { }

    /// <summary>Fetches from <paramref name="source"/> instead of the source named in the framework settings.</summary>
    public ZelkRemoteConfig(IRemoteConfigSource source) => sourceOverride = source ?? throw new ArgumentNullException(nameof(source));

#pragma warning disable IDE1006 // the framework's names
    /// <summary>The document text this run started from; empty until <see cref="Init"/>.</summary>
    public string defaultUsed { get; private set; } = "";

    /// <summary>Set by the first of fetch completion and timeout.</summary>
    public bool isInitialized { get; private set; }
#pragma warning restore IDE1006

    public RemoteConfigClass RemoteConfig { get; private set; } = new();

    /// <summary>The built-in document shipped in the content folder.</summary>
    public static string DEFAULT_JSON
    {
        get
        {
            var content = EngineRuntime.Current.Content;
            string text;
            try
            {
                text = content.LoadText(BuiltInDocumentPath);
            }
            catch (Exception e) when (e is Highbar.Engine.Content.ContentException)
            {
                ZelkLog.LogE(TAG, $"The built-in document cannot be read ({e.Message}); every value takes its default.");
                return EmptyDocument;
            }
            if (RemoteConfigDocument.TryParse(text, out string? problem) is null)
            {
                ZelkLog.LogE(TAG, $"The built-in document {content.DisplayName(BuiltInDocumentPath)} is unusable: {problem}; every value takes its default.");
                return EmptyDocument;
            }
            return text;
        }
    }

    /// <summary>The document text saved at the last fetch completion.</summary>
    public static string LastFetchedConfig
    {
        get => Prefs.GetString(LastFetchedConfigKey, "");
        set => Prefs.SetString(LastFetchedConfigKey, value);
    }

    /// <summary>Starts the service; <paramref name="onComplete"/> runs once, at fetch completion or after 12 s.</summary>
    public virtual void Init(bool consent, Action onComplete)
    {
        this.onComplete = onComplete;
        // Real time: a stalled first frame or a stopped clock must not hold the game back.
        ZelkFramework.InvokeAfterRealtime(CompleteTimeout, StartTimeoutSeconds);
        RemoteConfig = new RemoteConfigClass();

        defaultUsed = ChooseStartDocument();
        var document = RemoteConfigDocument.TryParse(defaultUsed, out _)!;
        Fill(ABHandler.UpdateWithABTest(document, fromFetched: false));

        client = CreateClient();
        if (client is null) return;
        client.SetDefault(defaultUsed);
        var expiry = TimeSpan.FromHours(ZelkFramework.Settings.RemoteConfigCacheExpirationHours);
        client.Fetch(expiry, OnFetchCompleted);
    }

    /// <summary>The document in force: the start document until initialised, then the client's activated one.</summary>
    public string GetConfig() => isInitialized && client is not null ? client.Value : defaultUsed;

    /// <summary>Re-derives <see cref="RemoteConfig"/> from <see cref="GetConfig"/>, with the user's test applied.</summary>
    public void UpdateConfig()
    {
        var document = Parse(GetConfig());
        if (document is null) return;
        Fill(ABHandler.UpdateWithABTest(document, fromFetched: true));
    }

    public List<string> GetABList()
    {
        var keys = new List<string>();
        var document = Parse(GetConfig());
        if (document is null) return keys;
        foreach (var pair in RemoteConfigDocument.ABTests(document)) keys.Add(pair.Key);
        return keys;
    }

    public void ForceUserToJoinABTest(string abKey)
    {
        var document = Parse(GetConfig());
        if (document is null) return;
        ABHandler.ForceUserToJoinABTest(abKey, document);
        UpdateConfig();
    }

    private string ChooseStartDocument()
    {
        string stored = LastFetchedConfig;
        if (string.IsNullOrEmpty(stored)) return DEFAULT_JSON;
        if (RemoteConfigDocument.TryParse(stored, out string? problem) is null)
        {
            ZelkLog.LogE(TAG, $"The document kept from the last run is unusable ({problem}); starting from the built-in one.");
            return DEFAULT_JSON;
        }
        return stored;
    }

    private RemoteConfigClient? CreateClient()
    {
        var settings = ZelkFramework.Settings;
        var source = sourceOverride;
        if (source is null && !RemoteConfigSources.TryCreate(settings.RemoteConfigSource, EngineRuntime.Current.Content, out source, out string? error))
        {
            ZelkLog.LogE(TAG, $"No fetch: {error}. The game starts after the timeout with the values it has.");
            return null;
        }
        return new RemoteConfigClient(source!, TimeSpan.FromSeconds(settings.RemoteConfigTimeLimitSeconds), clock: ZelkClock.Provider);
    }

    private void OnFetchCompleted(RemoteFetchResult result)
    {
        var fetchedClient = client;
        if (fetchedClient is null) return;
        // A usable fetch becomes the service's current document even when it comes too late for
        // this run: the running values are not touched, and the next start begins from it.
        if (result.Succeeded && fetchedClient.FetchedValue is { } fetched)
        {
            if (RemoteConfigDocument.TryParse(fetched, out string? problem) is null)
                ZelkLog.LogE(TAG, $"The fetched document is unusable ({problem}); the values in force stay.");
            else
                fetchedClient.Activate();
        }
        LastFetchedConfig = fetchedClient.Value;

        if (isInitialized)
        {
            Log.Info("Completed by Fetch but Game is already started!");
            return;
        }
        isInitialized = true;
        UpdateConfig();
        Complete();
    }

    private void CompleteTimeout()
    {
        if (isInitialized)
        {
            Log.Info("Completed by Timeout but Game is already fetched!");
            return;
        }
        Log.Info("Completed by Timeout!");
        isInitialized = true;
        UpdateConfig();
        Complete();
    }

    private void Complete()
    {
        var callback = onComplete;
        onComplete = null;
        callback?.Invoke();
    }

    private static JsonObject? Parse(string text)
    {
        var document = RemoteConfigDocument.TryParse(text, out string? problem);
        if (document is null) ZelkLog.LogE(TAG, $"The configuration document is unusable ({problem}); the values in force stay.");
        return document;
    }

    private void Fill(JsonObject document)
    {
        problems.Clear();
        RemoteConfigReader.Fill(RemoteConfig, RemoteConfigDocument.DefaultValues(document), problems);
        foreach (string problem in problems) ZelkLog.LogE(TAG, problem + "; the value in force stays.");
    }
}
