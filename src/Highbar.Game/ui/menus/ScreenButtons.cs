using System.Numerics;
using Highbar.Engine.UI;

namespace ZelkGames;

/// <summary>
/// The button a player would press next on the shown screen, and where on the window it is,
/// so the built-in player can tap it like a person rather than call the game manager: Play on
/// the main menu, Retry after a loss, No Thanks or Next after a win, and on the second-chance
/// offer the video when one is wanted and ready, else No Thanks once it has come in.
/// </summary>
public static class ScreenButtons
{
    /// <summary>The window position (pixels from the bottom left) of the button to press now, if any is ready.</summary>
    public static bool TryNext(UIHandler? ui, bool takeSecondChance, out Vector2 at)
    {
        at = default;
        var button = Next(ui, takeSecondChance);
        if (button is null) return false;
        at = button.GetComponent<RectTransform>()!.ScreenCenter;
        return true;
    }

    public static Button? Next(UIHandler? ui, bool takeSecondChance)
    {
        if (ui is null) return null;
        // Nothing takes a tap under the loading cover or an open popup (the input blocker after Play).
        if (ui[UIHandlerType.Loading] is { } cover && cover.SceneObject.ActiveInHierarchy) return null;
        if (Framework.PopupManager.Instance is { } popups && popups.HasActivePopup()) return null;
        if (Settled(ui, UIHandlerType.SecondChance) is SecondChanceUIHandler offer)
        {
            if (!offer.IsCountingDown) return null;
            if (takeSecondChance && RewardedVideo.IsReady() && Ready(offer.watchButton) is { } watch) return watch;
            return Ready(offer.noThanksButton?.GetComponent<Button>());
        }
        if (Settled(ui, UIHandlerType.GameOver) is GameOverUIHandler lost) return Ready(ButtonOf(lost.texts.continueButtonImage));
        if (Settled(ui, UIHandlerType.StageCompleted) is StageCompleteUIHandler stage) return Ready(stage.noThanksButton);
        if (Settled(ui, UIHandlerType.LevelCompleted) is LevelCompleteUIHandler bonus) return Ready(ButtonOf(bonus.texts.continueButtonImage));
        if (Settled(ui, UIHandlerType.Main) is MainMenuUIHandler menu && GameManager.Instance is { CurrentState: GameStates.LoadingLevel })
            return Ready(ButtonOf(menu.playButtonImage));
        return null;
    }

    // A screen counts once it is fully in: shown, opaque and not on its way out.
    private static BaseUIHandler? Settled(UIHandler ui, UIHandlerType type)
    {
        if (ui[type] is not { } panel || !panel.SceneObject.ActiveInHierarchy) return null;
        var screen = panel.baseUI;
        if (screen?.cg is { } group && group.Alpha < 0.999f) return null;
        return screen;
    }

    private static Button? ButtonOf(Graphic? graphic) => graphic?.GetComponent<Button>();

    private static Button? Ready(Button? button) => button is not null && button.IsInteractable() ? button : null;
}
