namespace Highbar.Engine.Storage;

/// <summary>Where the game keeps what it writes: preferences, logs, analytics.</summary>
public static class DataPaths
{
    /// <summary>
    /// The data folder: the explicit choice if given, else $XDG_DATA_HOME/highbar,
    /// else ~/.local/share/highbar.
    /// </summary>
    public static string Resolve(string? explicitDir)
    {
        if (!string.IsNullOrWhiteSpace(explicitDir)) return Path.GetFullPath(explicitDir);
        string? xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (!string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, "highbar");
        string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return Path.Combine(home, ".local", "share", "highbar");
    }
}
