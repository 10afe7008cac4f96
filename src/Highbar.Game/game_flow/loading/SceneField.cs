using System.Collections.Concurrent;
using System.Globalization;
using System.Text.Json.Serialization;
using Highbar.Engine.Content;
using Highbar.Engine.Storage;

namespace ZelkGames;

/// <summary>
/// One level scene in a level list: the scene to load, the identifier analytics report, and
/// whether the level comes back once the list has been played through.
/// </summary>
public sealed record SceneField : IContentValidated
{
    public const string RepeatCountKeySuffix = "LevelRepeatCount";

#pragma warning disable IDE1006 // the level lists keep the game's field names
    /// <summary>The scene to load; the level file's name without its extension.</summary>
    public string sceneName { get; init; } = "";

    /// <summary>The level's identifier, reported with analytics events and keying its repeat counter.</summary>
    public int id { get; init; }

    /// <summary>Whether the level may be played again once the list has been played through.</summary>
    public bool canRepeat { get; init; } = true;
#pragma warning restore IDE1006

    /// <summary>The preference key of the repeat counter: the decimal id followed by "LevelRepeatCount".</summary>
    [JsonIgnore]
    public string RepeatCountKey => RepeatCountKeys.GetOrAdd(id, static id => id.ToString(CultureInfo.InvariantCulture) + RepeatCountKeySuffix);

    // One text per level id: the counter is read at every level's start and end.
    private static readonly ConcurrentDictionary<int, string> RepeatCountKeys = new();

    /// <summary>How many times the level has been completed; kept in the preferences.</summary>
    [JsonIgnore]
    public int RepeatCount
    {
        get => Prefs.GetInt(RepeatCountKey, 0);
        set => Prefs.SetInt(RepeatCountKey, value);
    }

    public static implicit operator string(SceneField field) => field.sceneName;

    public override string ToString() => sceneName;

    public IEnumerable<ContentError> Validate()
    {
        if (string.IsNullOrWhiteSpace(sceneName)) yield return ContentError.At("$.sceneName", "must name a level scene");
    }
}
