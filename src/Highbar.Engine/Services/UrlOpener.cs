using System.Diagnostics;
using System.Diagnostics.CodeAnalysis;
using Highbar.Engine.Core;
using Highbar.Engine.Diagnostics;

namespace Highbar.Engine.Services;

/// <summary>Hands a checked web address to whatever shows it.</summary>
public interface IUrlLauncher
{
    /// <summary>False when the address could not be handed over.</summary>
    bool Launch(Uri address);
}

/// <summary>
/// Opens web pages (privacy texts, the store page) in the desktop's browser. Only absolute
/// http and https addresses are ever opened; anything else is refused and logged, because the
/// addresses come from authored texts and settings and the desktop's opener would happily run
/// a file path or a custom scheme.
/// </summary>
public static class UrlOpener
{
    private static IUrlLauncher launcher = DesktopUrlLauncher.Instance;

    static UrlOpener() => EngineRuntime.RegisterStaticReset(() => launcher = DesktopUrlLauncher.Instance);

    /// <summary>Who opens the checked addresses: the desktop's opener unless replaced (tests record instead).</summary>
    public static IUrlLauncher Launcher
    {
        get => launcher;
        set => launcher = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>Opens the address when it is a safe web address; false (with an error line) otherwise.</summary>
    public static bool Open(string? address)
    {
        if (!TryParse(address, out var uri, out string? reason))
        {
            Log.Error($"UrlOpener: refused to open '{address}': {reason}");
            return false;
        }
        bool launched;
        try { launched = launcher.Launch(uri); }
        catch (Exception e)
        {
            Log.Error($"UrlOpener: could not open {uri.AbsoluteUri}: {e.Message}");
            return false;
        }
        if (launched) Log.Debug($"UrlOpener: opened {uri.AbsoluteUri}");
        else Log.Error($"UrlOpener: could not open {uri.AbsoluteUri}");
        return launched;
    }

    /// <summary>An absolute http or https address with a host, and nothing else.</summary>
    public static bool TryParse(string? address, [NotNullWhen(true)] out Uri? uri, [NotNullWhen(false)] out string? reason)
    {
        uri = null;
        string text = address?.Trim() ?? "";
        if (text.Length == 0)
        {
            reason = "no address";
            return false;
        }
        if (!Uri.TryCreate(text, UriKind.Absolute, out var parsed))
        {
            reason = "not an absolute address";
            return false;
        }
        // A Unix path such as /etc/passwd parses as an absolute file address.
        if (parsed.Scheme != Uri.UriSchemeHttp && parsed.Scheme != Uri.UriSchemeHttps)
        {
            reason = $"the scheme '{parsed.Scheme}' is not http or https";
            return false;
        }
        if (parsed.Host.Length == 0)
        {
            reason = "no host";
            return false;
        }
        uri = parsed;
        reason = null;
        return true;
    }
}

/// <summary>
/// The desktop's own opener (xdg-open on Linux, open on macOS, explorer on Windows), started with
/// the address as its single argument: no shell ever sees it.
/// </summary>
public sealed class DesktopUrlLauncher : IUrlLauncher
{
    public static DesktopUrlLauncher Instance { get; } = new();

    public static string OpenerProgram =>
        OperatingSystem.IsWindows() ? "explorer.exe" : OperatingSystem.IsMacOS() ? "open" : "xdg-open";

    public bool Launch(Uri address)
    {
        var start = new ProcessStartInfo(OpenerProgram)
        {
            UseShellExecute = false,
            RedirectStandardOutput = false,
            RedirectStandardError = false,
            CreateNoWindow = true,
        };
        start.ArgumentList.Add(address.AbsoluteUri);
        using var process = Process.Start(start);
        return process is not null;
    }
}
