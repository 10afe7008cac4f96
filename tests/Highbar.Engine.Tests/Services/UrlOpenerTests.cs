/*
 * Checks that UrlOpener hands only absolute http and https addresses to its launcher and turns a
 * refusal, a failed launch or an exception into false plus an error in the log. The constructor
 * puts a recording launcher into the static UrlOpener and a memory sink into the static log, so
 * the tests can see both without starting a browser.
 */
using Highbar.Engine.Diagnostics;
using Highbar.Engine.Services;

namespace Highbar.Engine.Tests.Services;

/// <summary>Stands in for the desktop's opener and notes what it was given.</summary>
internal sealed class RecordingLauncher : IUrlLauncher
{
    public readonly List<Uri> Opened = new();
    public bool Succeeds { get; set; } = true;
    public Exception? Throws { get; set; }

    public bool Launch(Uri address)
    {
        // Throwing comes before recording, so a launch that throws leaves Opened unchanged.
        if (Throws is not null) throw Throws;
        Opened.Add(address);
        return Succeeds;
    }
}

public sealed class UrlOpenerTests : EngineTest
{
    private readonly RecordingLauncher launcher = new();
    private readonly MemoryLogSink log = new();

    public UrlOpenerTests()
    {
        UrlOpener.Launcher = launcher;
        Log.AddSink(log);
    }

    public override void Dispose()
    {
        // The log outlives the test, so a sink left in place would go on collecting lines.
        Log.RemoveSink(log);
        base.Dispose();
    }

    [Theory]
    [InlineData("https://example.org/privacy", "https://example.org/privacy")]
    [InlineData("http://example.org/terms?lang=en#top", "http://example.org/terms?lang=en#top")]
    [InlineData("  HTTPS://Example.org/a b  ", "https://example.org/a%20b")]
    public void Web_addresses_are_handed_to_the_launcher(string address, string expected)
    {
        Assert.True(UrlOpener.Open(address));
        // AbsoluteUri is the normalised form: outer spaces go, scheme and host turn lower case,
        // and the inner space becomes %20.
        Assert.Equal(expected, Assert.Single(launcher.Opened).AbsoluteUri);
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData("example.org/privacy")]
    [InlineData("/etc/passwd")]
    [InlineData("file:///etc/passwd")]
    [InlineData("market://details?id=com.example.game")]
    [InlineData("javascript:alert(1)")]
    [InlineData("mailto:someone@example.org")]
    [InlineData("ftp://example.org/file")]
    [InlineData("-help")]
    [InlineData("https://")]
    public void Anything_but_an_absolute_http_address_is_refused_and_logged(string? address)
    {
        Assert.False(UrlOpener.Open(address));
        Assert.Empty(launcher.Opened);
        Assert.True(log.Contains(LogLevel.Error, "refused to open"));
    }

    [Fact]
    public void A_launcher_that_fails_or_throws_is_reported_as_a_failure()
    {
        launcher.Succeeds = false;
        Assert.False(UrlOpener.Open("https://example.org"));
        // The message ends in a slash because Uri gives a bare host the root path.
        Assert.True(log.Contains(LogLevel.Error, "could not open https://example.org/"));

        launcher.Throws = new System.ComponentModel.Win32Exception("no such program");
        // Clearing drops the first failure's line, so the next check sees only what the exception
        // logged.
        log.Clear();
        Assert.False(UrlOpener.Open("https://example.org"));
        Assert.True(log.Contains(LogLevel.Error, "no such program"));
    }

    [Fact]
    public void A_reset_puts_the_desktop_opener_back()
    {
        Assert.Same(launcher, UrlOpener.Launcher);
        Highbar.Engine.Core.EngineRuntime.Reset();
        Assert.Same(DesktopUrlLauncher.Instance, UrlOpener.Launcher);
    }
}
