/*
 * Tests fetching, caching and activating a remote configuration document, and the choice of a
 * source from text. A fetch reads the source off to one side and reports back on a later frame, so
 * FetchAndWait pumps frames until the callback has run. A fetched document waits until Activate
 * makes it the client's Value. Clients in a test share one in-memory store and one clock moved by
 * hand, which lets the tests age a fetch or imitate a second run.
 */
using Highbar.Engine.Content;
using Highbar.Engine.Diagnostics;
using Highbar.Engine.Services;
using Highbar.Engine.Storage;
using Highbar.Engine.Tests.Storage;

namespace Highbar.Engine.Tests.Services;

public sealed class RemoteConfigClientTests : EngineTest
{
    private static readonly TimeSpan Hours3 = TimeSpan.FromHours(3);
    private readonly TempFolder folder = new();
    private readonly LogCapture log = new();
    private readonly ManualClock clock = new(new DateTimeOffset(2025, 3, 1, 12, 0, 0, TimeSpan.Zero));
    private readonly Preferences store = Preferences.InMemory();

    public override void Dispose()
    {
        log.Dispose();
        folder.Dispose();
        base.Dispose();
    }

    private RemoteConfigClient Client(IRemoteConfigSource source, double limitSeconds = 5) =>
        new(source, TimeSpan.FromSeconds(limitSeconds), store, clock);

    /// <summary>
    /// The result stays null until the callback sets it, which tells a fetch that has not completed
    /// from one that completed with a failure. Without an expiry the cache lasts three hours.
    /// </summary>
    private RemoteFetchResult FetchAndWait(RemoteConfigClient client, TimeSpan? expiry = null)
    {
        RemoteFetchResult? result = null;
        client.Fetch(expiry ?? Hours3, r => result = r);
        Assert.True(FramePump.Until(() => Frame(), () => result is not null), "the fetch never completed");
        return result!.Value;
    }

    [Fact]
    public void A_fetched_file_is_kept_and_only_read_after_activation_which_outlives_the_client()
    {
        string path = folder.File("config.json");
        File.WriteAllText(path, """{"DefaultValues":{"ThemeIndex":3}}""");
        var client = Client(new FileConfigSource(path));
        client.SetDefault("""{"built":"in"}""");

        var result = FetchAndWait(client);

        Assert.True(result.Succeeded);
        Assert.False(result.FromCache);
        // The fetch has succeeded, yet Value is still the default: a new document must not change
        // settings before the caller activates it.
        Assert.Equal("""{"built":"in"}""", client.Value);
        Assert.True(client.Activate());
        // Nothing new is waiting after the first activation, so the second reports false.
        Assert.False(client.Activate());
        Assert.Equal("""{"DefaultValues":{"ThemeIndex":3}}""", client.Value);

        // A second client on the same store stands for the next run. It has the activated document
        // without fetching, and that wins over its own default.
        var nextRun = Client(new FileConfigSource(path));
        nextRun.SetDefault("{}");
        Assert.Equal("""{"DefaultValues":{"ThemeIndex":3}}""", nextRun.Value);
    }

    [Fact]
    public void The_completion_runs_on_the_main_thread_and_never_during_the_call()
    {
        var source = new ScriptedSource { Answer = () => "{}" };
        var client = Client(source);
        int mainThread = Environment.CurrentManagedThreadId;
        int? calledOn = null;

        client.Fetch(Hours3, _ => calledOn = Environment.CurrentManagedThreadId);

        // No frame has run since the call, so a callback made inside Fetch would be caught here.
        Assert.Null(calledOn);
        Assert.True(FramePump.Until(() => Frame(), () => calledOn is not null));
        Assert.Equal(mainThread, calledOn);
    }

    [Fact]
    public void A_fetch_younger_than_the_cache_expiry_does_not_ask_the_source_again()
    {
        var source = new ScriptedSource { Answer = () => """{"n":1}""" };
        var client = Client(source);
        FetchAndWait(client);

        clock.Now += TimeSpan.FromHours(2.9);
        var cached = FetchAndWait(client);
        Assert.True(cached.Succeeded);
        Assert.True(cached.FromCache);
        Assert.Equal(1, source.Reads);

        // The fetch is now 2.9 + 0.2 = 3.1 hours old, past the three-hour limit. Its age counts
        // from the last real read: measured from the cached answer it would be only 0.2 hours.
        clock.Now += TimeSpan.FromHours(0.2);
        source.Answer = () => """{"n":2}""";
        var fresh = FetchAndWait(client);
        Assert.False(fresh.FromCache);
        Assert.Equal(2, source.Reads);
        client.Activate();
        Assert.Equal("""{"n":2}""", client.Value);
    }

    [Fact]
    public void A_clock_set_back_before_the_last_fetch_asks_the_source()
    {
        var source = new ScriptedSource { Answer = () => "{}" };
        var client = Client(source);
        FetchAndWait(client);
        // The last fetch now lies five minutes in the future. A plain age check would see minus
        // five minutes and call it fresh.
        clock.Now -= TimeSpan.FromMinutes(5);

        Assert.False(FetchAndWait(client).FromCache);
        Assert.Equal(2, source.Reads);
    }

    [Fact]
    public void A_source_that_never_answers_fails_at_the_time_limit_and_keeps_what_was_there()
    {
        var source = new ScriptedSource { Answer = () => """{"old":true}""" };
        // The limit runs out although the test never moves the clock during the wait, so it is not
        // measured on that clock.
        var client = Client(source, limitSeconds: 0.05);
        FetchAndWait(client);
        client.Activate();
        // Four hours is past the three-hour expiry, so the next fetch has to go to the source and
        // not to the cache.
        clock.Now += TimeSpan.FromHours(4);
        source.Answer = null;

        var result = FetchAndWait(client);

        Assert.False(result.Succeeded);
        Assert.Contains("no answer within 0.05 s", result.Error);
        Assert.False(client.IsFetching);
        // A failed fetch leaves nothing to activate.
        Assert.False(client.Activate());
        Assert.Equal("""{"old":true}""", client.Value);
        Assert.True(log.Sink.Contains(LogLevel.Warning, "fetching scripted source failed"));
    }

    /// <summary>
    /// The answers are functions so that the "thrown" case fails while the source is being read.
    /// The "too long" one is a valid JSON string of MaxDocumentBytes plus two quotes, so only its
    /// length can be refused.
    /// </summary>
    public static TheoryData<string, Func<string>> BadAnswers => new()
    {
        { "not JSON", () => "{ DefaultValues: " },
        { "empty", () => "   " },
        { "too long", () => "\"" + new string('x', RemoteConfigClient.MaxDocumentBytes) + "\"" },
        { "thrown", () => throw new IOException("disk gone") },
    };

    [Theory]
    [MemberData(nameof(BadAnswers))]
    public void A_bad_answer_is_a_failed_fetch_that_changes_nothing(string why, Func<string> answer)
    {
        var source = new ScriptedSource { Answer = () => """{"good":1}""" };
        var client = Client(source);
        FetchAndWait(client);
        clock.Now += TimeSpan.FromHours(4);
        source.Answer = answer;

        var result = FetchAndWait(client);

        Assert.False(result.Succeeded, why);
        Assert.NotNull(result.Error);
        // The good document was fetched but not yet activated. Activating it now shows that the
        // bad answer did not replace the one that was waiting.
        client.Activate();
        Assert.Equal("""{"good":1}""", client.Value);
    }

    [Fact]
    public void A_missing_file_is_a_failed_fetch()
    {
        var client = Client(new FileConfigSource(folder.File("absent.json")));
        client.SetDefault("{}");

        var result = FetchAndWait(client);

        Assert.False(result.Succeeded);
        Assert.False(client.HasFetchedDocument);
        Assert.Equal("{}", client.Value);
    }

    [Fact]
    public void A_fetch_asked_for_during_another_shares_it()
    {
        var source = new ScriptedSource { Answer = () => "{}" };
        var client = Client(source);
        int calls = 0;
        // A zero expiry rules out the cache, so a single read for two callbacks means that the
        // second call joined the first.
        client.Fetch(TimeSpan.Zero, _ => calls++);
        client.Fetch(TimeSpan.Zero, _ => calls++);

        Assert.True(FramePump.Until(() => Frame(), () => calls == 2));
        // Further frames would reveal a callback that runs twice.
        Frame(3);
        Assert.Equal(2, calls);
        Assert.Equal(1, source.Reads);
    }

    /// <summary>
    /// The last column is the resulting address for an accepted web source, and a piece of the
    /// error message for a refused one. Uri writes the scheme in lower case, so "HTTPS" comes back
    /// as "https".
    /// </summary>
    public static TheoryData<string, bool, string> Sources => new()
    {
        { "https://example.org/config.json", true, "https://example.org/config.json" },
        { "HTTPS://example.org/c", true, "https://example.org/c" },
        { "remote/game_config.json", true, "remote/game_config.json" },
        { "http://example.org/config.json", false, "only https" },
        { "ftp://example.org/config.json", false, "only https" },
        { "file:///etc/passwd", false, "only https" },
        { "https://", false, "not a valid address" },
        { "  ", false, "no source named" },
    };

    [Theory]
    [MemberData(nameof(Sources))]
    public void Sources_are_https_addresses_or_paths_in_the_content_folder(string text, bool accepted, string expected)
    {
        var content = new ContentLibrary(folder.Path);

        bool ok = RemoteConfigSources.TryCreate(text, content, out var source, out string? error);

        Assert.Equal(accepted, ok);
        if (!accepted)
        {
            Assert.Contains(expected, error);
            return;
        }
        // A relative path must end up below the content folder. Anything else accepted has to be
        // an https source with the expected address.
        if (source is FileConfigSource file) Assert.Equal(Path.Combine(folder.Path, "remote", "game_config.json"), file.FullPath);
        else Assert.Equal(expected, Assert.IsType<HttpsConfigSource>(source).Address.ToString());
    }

    [Fact]
    public void An_https_source_refuses_any_other_scheme()
    {
        // The constructor makes this check itself, so a source built without RemoteConfigSources
        // is held to the same rule.
        Assert.Throws<ArgumentException>(() => new HttpsConfigSource(new Uri("http://example.org/")));
    }
}
