using Highbar.Engine.Content;
using Highbar.Engine.Core;
using Highbar.Engine.Diagnostics;

namespace ZelkGames;

/// <summary>
/// The level scenes: one per file in content/levels/ (the level lists excepted), named after the
/// file without its extension ("level_01", "bonus_01"). Each file is read and checked when it is
/// registered; a broken one is refused with its errors logged (file, piece and field) and the
/// other levels carry on.
/// </summary>
public static class LevelScenes
{
    /// <summary>Registers a scene for every valid level file and returns the registered names (already registered ones included).</summary>
    public static IReadOnlyList<string> RegisterAll(SceneManager scenes, ContentLibrary content)
    {
        var names = new List<string>();
        foreach (var path in content.List(LevelFile.Folder))
        {
            if (string.Equals(Path.GetFileName(path), LevelFile.SetupFileName, StringComparison.Ordinal)) continue;
            string name = SceneNameOf(path);
            if (scenes.IsRegistered(name))
            {
                names.Add(name);
                continue;
            }
            var description = Describe(content, path);
            if (description is null) continue;
            scenes.Register(description);
            names.Add(name);
        }
        return names;
    }

    /// <summary>The scene description of one level file, or null (with the errors logged) when the file is broken.</summary>
    public static SceneDescription? Describe(ContentLibrary content, string relativePath)
    {
        var level = Load(content, relativePath);
        if (level is null) return null;
        string name = SceneNameOf(relativePath);
        return new SceneDescription(name, _ => LevelBuilder.Build(level, name));
    }

    /// <summary>A level file read and checked, or null with every problem logged.</summary>
    public static LevelFile? Load(ContentLibrary content, string relativePath)
    {
        if (content.TryLoadWithErrors(relativePath, out LevelFile? level, out var errors)) return level;
        foreach (var error in errors) Log.Error($"level refused: {error}");
        return null;
    }

    /// <summary>"levels/level_01.json" → "level_01".</summary>
    public static string SceneNameOf(string relativePath) => Path.GetFileNameWithoutExtension(relativePath);
}
