using Highbar.Engine.Content;
using Highbar.Engine.Diagnostics;

namespace ZelkGames;

/// <summary>Reads a tuning record for a scene; a missing or broken file is logged and the record's own values serve.</summary>
public static class AuthoredRecord
{
    public static T Load<T>(ContentLibrary content, string path) where T : class, new()
    {
        if (content.TryLoadWithErrors(path, out T? record, out var errors)) return record;
        foreach (var e in errors) Log.Error($"{typeof(T).Name} not loaded, using the built-in values: {e}");
        return new T();
    }
}
