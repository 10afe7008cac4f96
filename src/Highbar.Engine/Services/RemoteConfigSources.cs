using System.Diagnostics.CodeAnalysis;
using Highbar.Engine.Content;

namespace Highbar.Engine.Services;

/// <summary>Turns the source named in settings into a source: an https address, or a file path.</summary>
public static class RemoteConfigSources
{
    /// <summary>
    /// "https://..." is fetched over the network; anything with another scheme is refused; anything
    /// else is a file path, relative paths resolved against the content folder.
    /// </summary>
    public static bool TryCreate(string? source, ContentLibrary content, [NotNullWhen(true)] out IRemoteConfigSource? created, [NotNullWhen(false)] out string? error)
    {
        ArgumentNullException.ThrowIfNull(content);
        created = null;
        error = null;
        string text = source?.Trim() ?? "";
        if (text.Length == 0)
        {
            error = "no source named";
            return false;
        }
        if (text.Contains("://", StringComparison.Ordinal))
        {
            if (!Uri.TryCreate(text, UriKind.Absolute, out var address))
            {
                error = $"'{text}' is not a valid address";
                return false;
            }
            if (!HttpsConfigSource.IsHttps(address))
            {
                error = $"'{text}' is not an https address; only https addresses are fetched";
                return false;
            }
            created = new HttpsConfigSource(address);
            return true;
        }
        try
        {
            created = new FileConfigSource(Path.IsPathRooted(text) ? text : content.FullPath(text));
            return true;
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            error = $"'{text}' is not a usable file path: {e.Message}";
            return false;
        }
    }
}
