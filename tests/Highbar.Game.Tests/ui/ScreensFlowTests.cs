using Highbar.Engine.Core;
using Highbar.Engine.Storage;
using Highbar.Engine.UI;
using ZelkGames;

namespace Highbar.Game.Tests.ui;

/// <summary>
/// The play loop through the real game scene and its screens, with no character: the game
/// manager gets the calls the character would make, and every screen is left by its buttons.
/// </summary>
public class ScreensFlowTests : GameTest
{
    private GameManager LoadGameScene()
    {
        GameSceneBuilder.Register(Runtime);
        Runtime.Scenes.Load(GameSceneBuilder.SceneName, LoadSceneMode.Additive);
        Host.RunSeconds(1f);
        return GameManager.Instance!;
    }

    private GameManager AfterReload(GameManager old)
    {
        Assert.True(Host.RunUntil(() => GameManager.Instance is { } m && !ReferenceEquals(m, old), 240));
        Host.RunSeconds(1f);
        return GameManager.Instance!;
    }

    private static T Screen<T>(GameManager manager, UIHandlerType type) where T : Component =>
        manager.uiHandler![type]!.SceneObject.GetComponent<T>()!;

    private static bool Shown(GameManager manager, UIHandlerType type) => manager.uiHandler![type]!.SceneObject.ActiveSelf;

    private static void Press(Button? button)
    {
        Assert.NotNull(button);
        Assert.True(button.IsInteractable(), $"{button.Name} is not pressable");
        button.Press();
    }

    private static Button? ButtonNamed(GameManager manager, UIHandlerType type, string name)
    {
        var buttons = new List<Button>();
        manager.uiHandler![type]!.SceneObject.GetComponentsInChildren(buttons, includeInactive: true);
        foreach (var b in buttons) if (b.Name == name) return b;
        return null;
    }

    [Fact]
    public void Menu_play_fall_decline_game_over_retry_win_stage_complete_next()
    {
        var manager = LoadGameScene();
        Assert.True(Shown(manager, UIHandlerType.Main));
        Assert.False(Shown(manager, UIHandlerType.InGame));

        Press(ButtonNamed(manager, UIHandlerType.Main, "Play Button"));
        Host.RunSeconds(1f);
        Assert.Equal(GameStates.LevelStarting, manager.CurrentState);
        Assert.False(Shown(manager, UIHandlerType.Main));
        Assert.True(Shown(manager, UIHandlerType.InGame));

        // The character's part: the jump ends, points are scored, it falls.
        manager.GameStarted();
        manager.Score = 50;
        bool died = false;
        EventDelegateManager.Instance!.OnSecondChanceDeath += () => died = true;
        manager.PlayerTouchedNearDeath();
        Host.RunSeconds(1f);
        Assert.True(Shown(manager, UIHandlerType.SecondChance));
        Assert.False(ButtonNamed(manager, UIHandlerType.SecondChance, "Revive Button")!.IsInteractable()); // no video ready
        Host.RunSeconds(3.2f); // the decline button comes in 3 s after the offer has appeared
        Press(ButtonNamed(manager, UIHandlerType.SecondChance, "No Thanks"));
        Host.RunSeconds(0.2f);
        Assert.True(died);
        manager.GameOver(); // the character ends the run when the offer is declined

        Host.RunSeconds(2f);
        Assert.True(Shown(manager, UIHandlerType.GameOver));
        Assert.Equal("LEVEL 1", Screen<GameOverUIHandler>(manager, UIHandlerType.GameOver).texts.levelText!.Value);
        Press(ButtonNamed(manager, UIHandlerType.GameOver, "Retry Button"));
        manager = AfterReload(manager);

        Assert.True(Shown(manager, UIHandlerType.Main));
        Press(ButtonNamed(manager, UIHandlerType.Main, "Play Button"));
        Host.RunSeconds(1f);
        manager.GameStarted();
        manager.CollectedZelkAmount = 7;
        double gems = UserDataManager.Instance!.Currency;
        manager.LevelCompleted();
        Host.RunSeconds(2.5f);
        Assert.True(Shown(manager, UIHandlerType.StageCompleted));
        Assert.Equal(gems + 7, UserDataManager.Instance.Currency);
        Host.RunSeconds(2.6f);
        Press(ButtonNamed(manager, UIHandlerType.StageCompleted, "No Thanks"));
        manager = AfterReload(manager);

        Assert.Equal(1, Prefs.GetInt(UserDataManager.CurrentLevelKey));
        Assert.True(Shown(manager, UIHandlerType.Main));
        Assert.Equal(GameStates.LoadingLevel, manager.CurrentState);
        var stageBar = manager.uiHandler![UIHandlerType.Main]!.SceneObject.GetComponentInChildren<ProgressBarHandler>()!;
        Assert.Equal(1, stageBar.currentSegment); // the menu's bar now stands on the second level of the group
    }
}
