using Highbar.Engine.Diagnostics;
using ZelkGames.Framework;

namespace ZelkGames;

/// <summary>
/// Decides which level scene the stored level number stands for and has the loader bring it
/// in when the game scene starts.
/// </summary>
public sealed class LevelHandler : ZGBehaviour
{
#pragma warning disable IDE1006 // scene-configured fields keep the game's names
    /// <summary>The level setups to choose from; the remote configuration's index picks one.</summary>
    public List<LevelSetup> levelSetupList = new();

    private LevelSetup? _levelSetup;
#pragma warning restore IDE1006

    /// <summary>The setup in use: the one at the remote index, cached on first use; null when the list is empty.</summary>
    public LevelSetup? levelSetup
    {
        get
        {
            if (_levelSetup is not null) return _levelSetup;
            if (levelSetupList.Count == 0) return null;
            int index = RemoteLevelSetupIndex;
            // The index comes from a remote document: one out of range falls back to the first setup.
            if (index < 0 || index >= levelSetupList.Count)
            {
                Log.Warning($"level setup {index} does not exist ({levelSetupList.Count} setups); using setup 0");
                index = 0;
            }
            return _levelSetup = levelSetupList[index];
        }
        set => _levelSetup = value;
    }

    /// <summary>The level scene for <see cref="UserDataManager.CurrentLevel"/>; null without a setup.</summary>
    public SceneField? CurrentLevel
    {
        get
        {
            if (levelSetup is not { } setup) return null;
            int current = UserDataManager.Instance?.CurrentLevel ?? 0;
            int perBonus = SettingsManager.Settings.LevelsPerBonus;
            // The segment's bonus flag is fixed for the game scene; without a segment manager it is worked out here.
            bool isBonus = LevelSegmentManager.Instance?.IsBonusLevel ?? LevelSegment.For(current, perBonus).IsBonusLevel;
            return LevelChoice.For(setup, current, perBonus, isBonus);
        }
    }

    protected override void OnStart()
    {
        var level = CurrentLevel;
        if (level is null)
        {
            Log.Error("no level to load: the level setup list is empty");
            return;
        }
        if (LoadingManager.Instance is { } loader) loader.LoadLevel(level.sceneName);
        else Log.Debug($"no loader in the run; level '{level.sceneName}' is not loaded");
    }

    // Read only with a framework in the run: a game scene opened on its own keeps to setup 0.
    private static int RemoteLevelSetupIndex => ZelkFramework.Instance is null ? 0 : ZelkFramework.RemoteConfig.LevelSetupIndex;
}
