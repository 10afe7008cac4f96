using Highbar.Engine.Content;

namespace ZelkGames;

/// <summary>How the loader starts the game, shipped as content/settings/loading.json.</summary>
public sealed record LoadingSettings : IContentValidated
{
    public const string ContentPath = "settings/loading.json";

    /// <summary>Scenes loaded beside the loader for the whole run, in this order.</summary>
    public IReadOnlyList<string> PermanentScenes { get; init; } = [];

    /// <summary>The scene shown while the framework starts; the first game scene replaces it.</summary>
    public string InitialScene { get; init; } = GameManager.GameSceneName;

    /// <summary>Load the initial scene over following frames instead of at once.</summary>
    public bool LoadAsync { get; init; }

    public int TargetFrameRate { get; init; } = 60;

    /// <summary>Tweens the tweening library makes room for at start.</summary>
    public int TweenCapacity { get; init; } = 256;

    public IEnumerable<ContentError> Validate()
    {
        if (string.IsNullOrWhiteSpace(InitialScene)) yield return ContentError.At("$.initialScene", "must name a scene");
        for (int i = 0; i < PermanentScenes.Count; i++)
            if (string.IsNullOrWhiteSpace(PermanentScenes[i])) yield return ContentError.At($"$.permanentScenes[{i}]", "must name a scene");
        if (TargetFrameRate < 1) yield return ContentError.At("$.targetFrameRate", "must be at least 1");
        if (TweenCapacity < 0) yield return ContentError.At("$.tweenCapacity", "must not be negative");
    }
}
