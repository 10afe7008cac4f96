using System.Collections;
using System.Numerics;
using Highbar.Engine.Core;
using Highbar.Engine.Rendering;
using Highbar.Engine.Tweening;
using Highbar.Engine.UI;
using ZelkGames.Framework;

namespace ZelkGames;

/// <summary>
/// The settings menu of the main screen: the settings button opens and closes a row of child
/// buttons that pop out one after another and back in reverse order. The child button of this
/// game switches vibration feedback.
/// </summary>
public sealed class SettingsHandler : ZGBehaviour
{
#pragma warning disable IDE1006
    /// <summary>Seconds of each child button's pop.</summary>
    public float buttonPopSpeed = 0.15f;
    /// <summary>Seconds between two child buttons.</summary>
    public float buttonPopDelay = 0.05f;

    public Button? settingsButton;
    public Button? hapticButton;

    /// <summary>The images that show the two buttons' pictures.</summary>
    public Image? settingsButtonImage;
    public Image? hapticButtonImage;

    public Sprite? settingsClosedImage;
    public Sprite? settingsOpenImage;
    public Sprite? hapticDisabledImage;
    public Sprite? hapticEnabledImage;

    /// <summary>The child buttons in the order they pop out; the haptic button is added at the end when the menu starts.</summary>
    public List<Button> buttons = new();

    public bool isSettingsMenuOpen { get; private set; }
#pragma warning restore IDE1006

    private Routine? walk;

    protected override void OnStart()
    {
        if (hapticButton is not null) buttons.Add(hapticButton);
        settingsButton?.OnClick.AddListener(OnSettingsButtonClick);
        hapticButton?.OnClick.AddListener(OnHapticButtonClick);
        foreach (var button in buttons)
        {
            button.Transform.LocalScale = Vector3.Zero;
            if (button.TargetGraphic is { } graphic) graphic.Alpha = 0;
        }
        ShowSettingsPicture();
    }

    public void OnSettingsButtonClick()
    {
        isSettingsMenuOpen = !isSettingsMenuOpen;
        ShowSettingsPicture();
        // The last tap decides: a walk still under way would pop out buttons of a closed menu.
        StopRoutine(walk);
        if (!isSettingsMenuOpen)
        {
            walk = StartRoutine(HideButtons());
            return;
        }
        ShowHapticPicture();
        walk = StartRoutine(ShowButtons());
    }

    public void OnHapticButtonClick()
    {
        ZelkHapticManager.IsDisabled = !ZelkHapticManager.IsDisabled;
        ShowHapticPicture();
    }

    private void ShowSettingsPicture()
    {
        if (settingsButtonImage is not null) settingsButtonImage.Sprite = isSettingsMenuOpen ? settingsOpenImage : settingsClosedImage;
    }

    private void ShowHapticPicture()
    {
        if (hapticButtonImage is not null) hapticButtonImage.Sprite = ZelkHapticManager.IsDisabled ? hapticDisabledImage : hapticEnabledImage;
    }

    private IEnumerator ShowButtons()
    {
        for (int i = 0; i < buttons.Count; i++)
        {
            Pop(buttons[i], 1, Ease.OutBack, Ease.OutSine);
            yield return new WaitForSeconds(buttonPopDelay);
        }
    }

    private IEnumerator HideButtons()
    {
        for (int i = buttons.Count - 1; i >= 0; i--)
        {
            Pop(buttons[i], 0, Ease.InBack, Ease.InSine);
            yield return new WaitForSeconds(buttonPopDelay);
        }
    }

    // The newer tween takes the button over from one still running.
    private void Pop(Button button, float to, Ease scaleEase, Ease fadeEase)
    {
        Tween.KillAll(button.Transform);
        button.Transform.TweenLocalScale(to, buttonPopSpeed).SetEase(scaleEase);
        if (button.TargetGraphic is not { } graphic) return;
        Tween.KillAll(graphic);
        graphic.TweenFade(to, buttonPopSpeed).SetEase(fadeEase);
    }
}
