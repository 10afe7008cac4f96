using Highbar.Engine.Core;
using Highbar.Engine.UI;

namespace ZelkGames;

/// <summary>
/// Repeats a button's action while it is held, faster the longer it is held: the first
/// repeat after 25 frame units (20 on the first hold after creation), then 15, 5 and from
/// then on every 2. A click that ends a hold which already repeated adds no tap.
/// </summary>
public sealed class ButtonHoldController : ZGBehaviour, IPointerDownHandler, IPointerUpHandler
{
    /// <summary>Frames at 60 per second: hold times are counted in these.</summary>
    private const float FrameUnitsPerSecond = 60;
    private const float TimeCheckAfterRelease = 25;
    private const float TimeCheckStep = 10;
    private const float ShortestTimeCheck = 2;

#pragma warning disable IDE1006 // the game names these in lower case
    private Button? button;
    private bool isHolding;
    private bool upgradedWithHold;
    private float timeCounter;
    private float timeCheckToUpgrade = 20;
#pragma warning restore IDE1006
    private Action? tapped;

    /// <summary>Raised with true for a plain tap, with false for each repeat of a hold.</summary>
    public event Action<bool>? OnHoldTap;

    protected override void OnCreate()
    {
        button = GetComponent<Button>();
        tapped = ButtonTapped;
        button?.OnClick.AddListener(tapped);
    }

    protected override void OnDestroy()
    {
        if (button is not null && tapped is not null) button.OnClick.RemoveListener(tapped);
    }

    // The interface sends no release to a switched-off handler, so a hold must end here
    // or the button would go on repeating when it is shown again.
    protected override void OnDisable()
    {
        if (isHolding) EndHold();
    }

    public void OnPointerDown(PointerEventData pointer)
    {
        isHolding = true;
        upgradedWithHold = false;
    }

    public void OnPointerUp(PointerEventData pointer) => EndHold();

    /// <summary>The button's click: a plain tap, unless this press already repeated.</summary>
    public void ButtonTapped()
    {
        if (!upgradedWithHold) OnHoldTap?.Invoke(true);
    }

    protected override void OnUpdate()
    {
        if (!isHolding || button is null || !button.IsInteractable()) return;
        timeCounter += Time.DeltaTime * FrameUnitsPerSecond;
        if (timeCounter < timeCheckToUpgrade) return;
        timeCheckToUpgrade = MathF.Max(timeCheckToUpgrade - TimeCheckStep, ShortestTimeCheck);
        timeCounter = 0;
        OnHoldTap?.Invoke(false);
        upgradedWithHold = true;
    }

    private void EndHold()
    {
        isHolding = false;
        timeCheckToUpgrade = TimeCheckAfterRelease;
    }
}
