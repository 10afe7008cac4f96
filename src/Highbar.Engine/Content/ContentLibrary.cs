using System.Diagnostics.CodeAnalysis;

namespace Highbar.Engine.Content;

/// <summary>
/// The authored data under the content folder (copied next to the executable; the command line
/// can point elsewhere). Paths are relative to the folder and use '/'.
/// </summary>
public sealed class ContentLibrary
{
    /// <summary>A null or blank root means <see cref="DefaultRoot"/>.</summary>
    public ContentLibrary(string? rootDir = null)
    {
        Root = Path.GetFullPath(string.IsNullOrWhiteSpace(rootDir) ? DefaultRoot : rootDir);
        string name = Path.GetFileName(Path.TrimEndingDirectorySeparator(Root));
        displayPrefix = name.Length == 0 ? "" : name + "/";
    }

    public static string DefaultRoot => Path.Combine(AppContext.BaseDirectory, "content");

    public string Root { get; }

    // Errors name files from the content folder's own name, as authors see them: content/levels/level_01.json.
    private readonly string displayPrefix;

    public string FullPath(string relativePath) => Path.GetFullPath(Path.Combine(Root, relativePath));

    /// <summary>How errors name a file: the content folder's name and the path inside it.</summary>
    public string DisplayName(string relativePath) => displayPrefix + relativePath.Replace('\\', '/');

    public bool Exists(string relativePath) => File.Exists(FullPath(relativePath));

    /// <summary>Files in a folder of the content, as relative paths in ordinal order; empty if the folder is missing.</summary>
    public IReadOnlyList<string> List(string relativeDir, string searchPattern = "*.json")
    {
        string dir = FullPath(relativeDir);
        if (!Directory.Exists(dir)) return [];
        var files = Directory.GetFiles(dir, searchPattern)
            .Select(f => Path.GetRelativePath(Root, f).Replace('\\', '/'))
            .ToList();
        files.Sort(StringComparer.Ordinal);
        return files;
    }

    /// <exception cref="ContentException">Missing, unreadable, not JSON, not a <typeparamref name="T"/>, or invalid.</exception>
    public T Load<T>(string relativePath)
    {
        if (TryLoadWithErrors(relativePath, out T? value, out var errors)) return value;
        throw new ContentException(errors);
    }

    /// <summary>For callers that refuse a broken document and carry on; <paramref name="error"/> is the first problem.</summary>
    public bool TryLoad<T>(string relativePath, [NotNullWhen(true)] out T? value, [NotNullWhen(false)] out ContentError? error)
    {
        if (TryLoadWithErrors(relativePath, out value, out var errors))
        {
            error = null;
            return true;
        }
        error = errors[0];
        return false;
    }

    /// <summary>Like <see cref="TryLoad{T}"/>, with every problem found (validation can report several).</summary>
    public bool TryLoadWithErrors<T>(string relativePath, [NotNullWhen(true)] out T? value, out IReadOnlyList<ContentError> errors)
    {
        string display = DisplayName(relativePath ?? "");
        value = default;
        if (!TryReadBytes(relativePath, display, out byte[]? bytes, out var readError))
        {
            errors = [readError];
            return false;
        }
        bool ok = ContentJson.TryRead(bytes, display, out value, out var found);
        errors = found;
        return ok;
    }

    /// <summary>A text file (shader source, notification texts) as a string.</summary>
    /// <exception cref="ContentException">Missing or unreadable.</exception>
    public string LoadText(string relativePath)
    {
        string display = DisplayName(relativePath ?? "");
        if (!TryReadBytes(relativePath, display, out byte[]? bytes, out var error)) throw new ContentException(error);
        using var reader = new StreamReader(new MemoryStream(bytes), detectEncodingFromByteOrderMarks: true);
        return reader.ReadToEnd();
    }

    private bool TryReadBytes(string? relativePath, string display, [NotNullWhen(true)] out byte[]? bytes, [NotNullWhen(false)] out ContentError? error)
    {
        bytes = null;
        error = null;
        if (string.IsNullOrWhiteSpace(relativePath))
        {
            error = new ContentError(display, "$", "no file named");
            return false;
        }
        try
        {
            bytes = File.ReadAllBytes(FullPath(relativePath));
            return true;
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            error = new ContentError(display, "$", "file not found");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            error = new ContentError(display, "$", $"cannot read the file: {e.Message}");
        }
        return false;
    }
}
