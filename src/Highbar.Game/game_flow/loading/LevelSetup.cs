using Highbar.Engine.Content;

namespace ZelkGames;

/// <summary>The ordered lists of regular and bonus levels one player plays through.</summary>
public sealed record LevelSetup : IContentValidated
{
    public IReadOnlyList<SceneField> Levels { get; init; } = [];
    public IReadOnlyList<SceneField> BonusLevels { get; init; } = [];

    public IEnumerable<ContentError> Validate()
    {
        // The level choice indexes both lists by the level number; an empty one has nothing to give.
        if (Levels.Count == 0) yield return ContentError.At("$.levels", "must list at least one level");
        if (BonusLevels.Count == 0) yield return ContentError.At("$.bonusLevels", "must list at least one level");
        for (int i = 0; i < Levels.Count; i++)
            if (Levels[i] is null) yield return ContentError.At($"$.levels[{i}]", "must be a level, not null");
        for (int i = 0; i < BonusLevels.Count; i++)
            if (BonusLevels[i] is null) yield return ContentError.At($"$.bonusLevels[{i}]", "must be a level, not null");
    }
}

/// <summary>
/// Every level setup of the game, shipped as content/levels/level_setup.json; the remote
/// configuration picks one by its index.
/// </summary>
public sealed record LevelSetupList : IContentValidated
{
    public const string ContentPath = "levels/level_setup.json";

    public IReadOnlyList<LevelSetup> LevelSetups { get; init; } = [];

    public IEnumerable<ContentError> Validate()
    {
        if (LevelSetups.Count == 0) yield return ContentError.At("$.levelSetups", "must hold at least one setup");
        // The repeat counter is keyed by id alone: one id naming two scenes would mix their counts.
        var sceneOfId = new Dictionary<int, string>();
        for (int s = 0; s < LevelSetups.Count; s++)
        {
            var setup = LevelSetups[s];
            if (setup is null)
            {
                yield return ContentError.At($"$.levelSetups[{s}]", "must be a setup, not null");
                continue;
            }
            foreach (var error in IdClashes(setup.Levels, $"$.levelSetups[{s}].levels", sceneOfId)) yield return error;
            foreach (var error in IdClashes(setup.BonusLevels, $"$.levelSetups[{s}].bonusLevels", sceneOfId)) yield return error;
        }
    }

    private static IEnumerable<ContentError> IdClashes(IReadOnlyList<SceneField> fields, string path, Dictionary<int, string> sceneOfId)
    {
        for (int i = 0; i < fields.Count; i++)
        {
            var f = fields[i];
            if (f is null) continue;
            if (!sceneOfId.TryAdd(f.id, f.sceneName) && sceneOfId[f.id] != f.sceneName)
                yield return ContentError.At($"{path}[{i}].id", $"{f.id} already names '{sceneOfId[f.id]}'");
        }
    }
}
