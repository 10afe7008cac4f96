namespace Highbar.Engine.Rendering;

/// <summary>
/// A TrueType font for text. <see cref="Default"/> is the backend's choice (a bold sans found
/// on the machine, else the backend's built-in font); a face from a file names the file.
/// </summary>
public sealed class FontFace
{
    private FontFace(string name, string? path)
    {
        Name = name;
        FilePath = path;
    }

    public string Name { get; }

    /// <summary>Null means the default face.</summary>
    public string? FilePath { get; }

    public static FontFace Default { get; } = new("Default", null);

    public static FontFace FromFile(string path)
    {
        if (!File.Exists(path)) throw new FileNotFoundException($"font file not found: {path}", path);
        return new FontFace(Path.GetFileNameWithoutExtension(path), Path.GetFullPath(path));
    }

    public override string ToString() => $"Font '{Name}'";
}
