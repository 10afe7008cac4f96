using Highbar.Engine.Tweening;
using Highbar.Engine.UI;
using ZelkGames.Framework;

namespace ZelkGames;

/// <summary>
/// The main menu: greets the player when the level has loaded, grows its play button and gem
/// panel in, and starts the level from the play button or from a tap anywhere on the screen.
/// </summary>
public sealed class MainMenuUIHandler : BaseUIHandler
{
    public const float IntroTime = 0.5f;
    public const float PlayIntroDelay = 0.3f;
    public const float CurrencyIntroDelay = 0.2f;
    public const float PlayButtonWidth = 432f;
    public const float CurrencyPanelWidth = 380f;
    public const float InputBlockSeconds = 1.5f;

    private MenuFadeHandler? _menuFade;
    private EventDelegateManager? hub;
    private bool isShown;

#pragma warning disable IDE1006
    public MenuFadeHandler? menuFade => _menuFade ??= GetComponent<MenuFadeHandler>();
    public Image? playButtonImage;
    public RectTransform? currencyPanel;
    public Text? playText;
    public Text? currencyText;
#pragma warning restore IDE1006

    protected override void OnStart()
    {
        base.OnStart();
        hub = EventDelegateManager.Instance;
        if (hub is not null) hub.OnInitialTouch += OnInitialTouch;
        if (currencyText is not null) currencyText.Value = "<sprite=0> " + (UserDataManager.Instance?.Currency ?? 0).ToIntString();
        menuFade?.Appear(0f, false);
        // The play tap blocks input with this popup; made now, the tap builds nothing.
        PopupManager.Instance?.MakeAhead<PopupInputDisable>();
    }

    protected override void OnDestroy()
    {
        if (hub is not null) hub.OnInitialTouch -= OnInitialTouch;
    }

    // A touch that no button took, while the menu shows, is the level's first touch; it also
    // starts the level, so hiding the menu never leaves the player without a way to play.
    protected override void OnUpdate()
    {
        if (!isShown || InputManager.Instance is not { } input) return;
        if (!input.LeftSideTouchDownReading && !input.RightSideTouchDownReading) return;
        if (GameManager.Instance is not { CurrentState: GameStates.LoadingLevel } manager) return;
        manager.ScreenTouchedOnGameplay();
        OnPlayButtonClick();
    }

    public void OnPlayButtonClick()
    {
        if (GameManager.Instance is not { } manager) return;
        isShown = false;
        manager.LevelStarted();
        PopupManager.Instance?.Show<PopupInputDisable>(0f, false)?.Timeout(InputBlockSeconds);
    }

    public void OnInitialTouch() => menuFade?.Disappear(false);

    public override void AppearStarted()
    {
        isShown = true;
        ScreenTweens.Width(playButtonImage, PlayButtonWidth, PlayIntroDelay, IntroTime, Ease.InOutQuart);
        ScreenTweens.Reveal(PlayIntroDelay, IntroTime, Ease.InOutQuart, playText);
        ScreenTweens.Width(currencyPanel, CurrencyPanelWidth, CurrencyIntroDelay, IntroTime, Ease.InOutQuart);
        ScreenTweens.Reveal(CurrencyIntroDelay, IntroTime, Ease.InOutQuart, currencyText);
    }

    public override void DisappearStarted() => isShown = false;
}
