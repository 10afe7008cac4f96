using Highbar.Engine.Core;

namespace ZelkGames;

/// <summary>
/// The level scene's own manager, one root object per level scene: it knows the start and
/// finish platforms and reports the level ready on its first frame, which is what the
/// character waits for before it takes its place at the start point. On that frame it also
/// places the current theme's floor and background under itself.
/// </summary>
public sealed class LevelManager : MonoSingleton<LevelManager>
{
#pragma warning disable IDE1006 // scene references keep the game's names
    public StartPlatformHandler? StartPlatform;
    public FinishPlatformHandler? FinishPlatform;
#pragma warning restore IDE1006

    /// <summary>True from the level scene's first frame on.</summary>
    public bool IsInitialized { get; private set; }

    /// <summary>Where the character starts; null for a level without a start platform.</summary>
    public Transform? CharacterStartPoint => StartPlatform != null ? StartPlatform.StartPoint : null;

    // A creation hook of its own: the manager goes with its level scene.
    protected override void OnCreate() { }

    protected override void OnStart()
    {
        IsInitialized = true;
        // The theme's floor and background span the course themselves once they start.
        if (LevelThemeManager.CurrentTheme is not { } theme) return;
        theme.Floor?.Instantiate(Transform);
        theme.Background?.Instantiate(Transform);
    }

    /// <summary>Forward distance from the start point to the finish point; 0 when either is missing.</summary>
    public float GetLevelWidth()
    {
        var start = CharacterStartPoint;
        var finish = FinishPlatform != null ? FinishPlatform.FinishPoint : null;
        if (start == null || finish == null) return 0f;
        return finish.Position.Z - start.Position.Z;
    }
}
