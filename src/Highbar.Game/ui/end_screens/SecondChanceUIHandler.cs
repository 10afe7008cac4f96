using System.Collections;
using Highbar.Engine.Core;
using Highbar.Engine.Tweening;
using Highbar.Engine.UI;

namespace ZelkGames;

/// <summary>
/// The second-chance offer: five seconds of real time, shown as a draining ring, during which a
/// rewarded video revives the character. Declining, or letting the time run out, ends the run.
/// </summary>
public sealed class SecondChanceUIHandler : BaseUIHandler
{
    public const float FillTime = 0.5f;
    public const float CountdownStartWait = 0.5f;
    public const float CountdownDuration = 5f;
    public const float DeclineDelay = 1.5f;
    public const float DeclineFadeTime = 0.5f;

    private MenuFadeHandler? _menuFade;
    private Routine? countdown;
    private bool isShown;

#pragma warning disable IDE1006
    public MenuFadeHandler? menuFade => _menuFade ??= GetComponent<MenuFadeHandler>();
    public Image? fill;
    public ColorGradient colorGrad = new((0f, Color.Red), (1f, Color.Green));
    public CanvasGroup? noThanksButton;
    public Button? watchButton;
    public bool isCountDownFinished;
    public bool isSecondChanceGranted;
    public bool isVideoWatching;
#pragma warning restore IDE1006

    /// <summary>Whether the countdown is running (the offer's answer is read from now on).</summary>
    public bool IsCountingDown => countdown is not null;

    /// <summary>Seconds counted so far by the running countdown.</summary>
    public float timer { get; private set; }

    protected override void OnStart()
    {
        if (cg is { } group) group.Alpha = 1f;
        if (HasContent) ContentBuilt();
        menuFade?.Disappear(true);
    }

    // The decline stays hidden until the countdown offers it; the ring starts full-coloured.
    protected override void ContentBuilt()
    {
        if (noThanksButton is not null)
        {
            noThanksButton.Interactable = false;
            noThanksButton.BlocksRaycasts = false;
            noThanksButton.Alpha = 0f;
        }
        if (fill is not null) fill.Color = colorGrad.Evaluate(1f);
    }

    // A video may finish loading while the screen is up; the offer follows it.
    protected override void OnUpdate() => RefreshOffer();

    private void RefreshOffer()
    {
        if (watchButton is not null) watchButton.Interactable = RewardedVideo.IsReady();
    }

    public override void AppearStarted()
    {
        isShown = true;
        RefreshOffer();
    }

    public override void AppearCompleted()
    {
        isCountDownFinished = false;
        isSecondChanceGranted = false;
        isVideoWatching = false;
        if (fill is null)
        {
            StartCountdown();
            return;
        }
        fill.TweenFillAmount(1f, FillTime).SetEase(Ease.InOutQuart).SetRealTime().OnComplete(StartCountdown);
    }

    // An offer answered during the fill must not start a countdown on the way out.
    public override void DisappearStarted()
    {
        isShown = false;
        if (fill is not null) Tween.KillAll(fill);
        StopRoutine(countdown);
        countdown = null;
    }

    private void StartCountdown()
    {
        if (!isShown || !IsActiveAndEnabled) return;
        StopRoutine(countdown);
        countdown = StartRoutine(Countdown());
    }

    private IEnumerator Countdown()
    {
        yield return new WaitForSecondsRealtime(CountdownStartWait);
        StartRoutine(DeclineButtonRoutine());
        timer = 0f;
        while (true)
        {
            if (!isVideoWatching) timer += Time.UnscaledDeltaTime;
            float v = Math.Clamp(1f - timer / CountdownDuration, 0f, 1f);
            if (fill is not null)
            {
                fill.FillAmount = v;
                fill.Color = colorGrad.Evaluate(v);
            }
            yield return null;
            if (isCountDownFinished || timer >= CountdownDuration)
            {
                countdown = null;
                GameManager.Instance?.OnSecondChanceEnded(isSecondChanceGranted);
                yield break;
            }
        }
    }

    private IEnumerator DeclineButtonRoutine()
    {
        yield return new WaitForSecondsRealtime(DeclineDelay);
        if (noThanksButton is null) yield break;
        var fade = noThanksButton.TweenFade(1f, DeclineFadeTime).SetEase(Ease.InOutSine).SetRealTime();
        yield return new WaitWhile(() => fade.IsActive);
        noThanksButton.Interactable = true;
        noThanksButton.BlocksRaycasts = true;
    }

    public void OnSecondChanceClick()
    {
        isVideoWatching = true;
        RewardedVideo.Request(RewardedVideo.SecondChancePlacement, OnSecondChanceVideoEnded);
        isVideoWatching = false;
    }

    private void OnSecondChanceVideoEnded(bool rewarded)
    {
        if (!rewarded) return;
        isCountDownFinished = true;
        isSecondChanceGranted = true;
    }

    public void OnNoThanksClick()
    {
        isCountDownFinished = true;
        isSecondChanceGranted = false;
    }
}
