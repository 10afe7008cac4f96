/*
 * Runs the screen between a won level and the next one. AppearStarted credits the gems, writes the
 * labels and starts two independent sequences: a delayed decline button, and a tween chain in
 * which the grown watch button triggers the ribbon, the gems and the repeating shine.
 * DisappearStarted clears isShown and stops the shine. Both the decline tap and a rewarded video
 * leave through OnNoThanksButtonTap, the video adding its gems first.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Highbar.Engine.Core;
using Highbar.Engine.Randomness;
using Highbar.Engine.Rendering;
using Highbar.Engine.Tweening;
using Highbar.Engine.UI;

namespace ZelkGames;

/// <summary>
/// The screen after every regular level: credits the level's gems as it opens and offers five
/// times the amount for a rewarded video (the video adds the other four).
/// </summary>
public sealed class StageCompleteUIHandler : BaseUIHandler
{
    public const string CollectedFormat = "<sprite=0> {0}";
    public const string StageFormat = "Stage {0}";
    public const float IntroDelay = 0.7f;
    public const float IntroTime = 0.5f;
    public const float WatchButtonWidth = 495f;
    public const float RibbonHeight = 157f;
    public const float BadgePopTime = 0.25f;
    public const float GemPopTime = 0.5f;
    public const float FirstGemDelay = 0.2f;
    public const float SecondGemDelay = 0.3f;
    public const float DeclineWait = 2f;
    public const float DeclineFadeTime = 0.5f;
    public const float DeclineEnableWait = 0.5f;
    public const float ShineFirstWait = 1f;
    public const float ShineSweepTime = 1.5f;
    public const float ShineFromX = -332f;
    public const float ShineToX = 332f;
    public const float ShineMinGap = 2f;
    public const float ShineMaxGap = 4f;
    /// <summary>
    /// One less than OfferMultiplier, because the opening credit already counts once. With 10 gems,
    /// 10 are credited on opening and 40 after the video, matching the 50 on the label. Change the
    /// two together.
    /// </summary>
    public const int VideoExtraMultiplier = 4;
    public const int OfferMultiplier = 5;

    private readonly RandomGenerator shineRandom = new(Environment.TickCount);
    private MenuFadeHandler? _menuFade;
    private Routine? shineRoutine;
    /// <summary>
    /// Read by the tween callback and the shine loop, which can still run when the screen starts to
    /// close.
    /// </summary>
    private bool isShown;

#pragma warning disable IDE1006
    /// <summary>
    /// Looked up on first use and cached; a null result is looked up again on the next access.
    /// </summary>
    public MenuFadeHandler? menuFade => _menuFade ??= GetComponent<MenuFadeHandler>();
    public Text? levelText;
    public Text? zelkBonusText;
    public Text? noThanksText;
    public Button? noThanksButton;
    public Button? watchButton;
    public Text? x5Text;
    public Text? collectedText;
    public Text? collectedZelkAmountText;
    public ParticleSystem? confettiParticle;
    public ParticleSystem? zelkShineParticles;
    public RectTransform? watchButtonRoot;
    public RectTransform? ribbon;
    public RectTransform? zelk1;
    public RectTransform? zelk2;
    public RectTransform? shine;
#pragma warning restore IDE1006

    /// <summary>The gems collected in the level just finished.</summary>
    public int zelkRewardAmount => GameManager.Instance?.CollectedZelkAmount ?? 0;

    protected override void OnStart()
    {
        base.OnStart();
        menuFade?.Disappear(true);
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
        int amount = zelkRewardAmount;
        // Each call credits the amount, so this must run once per finished level. The amount is
        // read once above, so the credit and the labels below agree.
        if (UserDataManager.Instance is { } data) data.SetCurrency(data.Currency + amount, CurrencySetType.Animated, null);
        zelkShineParticles?.Play();
        StartRoutine(DeclineButtonRoutine());
        confettiParticle?.Play();
        RefreshOffer();

        // Heads the chain: the button is full width after 0.7 + 0.5 = 1.2 seconds, and only then
        // do the ribbon, gems and shine begin. Without watchButtonRoot none of them start.
        if (watchButtonRoot is not null)
            watchButtonRoot.TweenWidth(WatchButtonWidth, IntroTime).SetEase(Ease.InOutQuart).SetDelay(IntroDelay).OnComplete(OnWatchButtonGrown);
        // Reveal sets the label's alpha to 0 at once, so the value written below stays unseen
        // until the fade.
        ScreenTweens.Reveal(IntroDelay, IntroTime, Ease.InOutQuart, zelkBonusText);

        if (collectedZelkAmountText is not null) collectedZelkAmountText.Value = string.Format(CultureInfo.InvariantCulture, CollectedFormat, amount);
        if (zelkBonusText is not null) zelkBonusText.Value = (OfferMultiplier * amount).ToString(CultureInfo.InvariantCulture);
        // StageNumber uses integer division: with 4 levels per bonus, a stored level of 4 to 8
        // gives stage 1 and 9 gives stage 2.
        if (levelText is not null) levelText.Value = string.Format(CultureInfo.InvariantCulture, StageFormat, StageNumber(UserDataManager.Instance?.CurrentLevel ?? 0, SettingsManager.Settings.LevelsPerBonus));
    }

    public override void DisappearStarted()
    {
        isShown = false;
        StopRoutine(shineRoutine);
        shineRoutine = null;
    }

    /// <summary>The stage shown after a win; <paramref name="currentLevel"/> is already advanced.</summary>
    public static int StageNumber(int currentLevel, int levelsPerBonus) => (currentLevel + 1) / (levelsPerBonus + 1);

    private void OnWatchButtonGrown()
    {
        if (ribbon is not null)
            ribbon.TweenHeight(RibbonHeight, IntroTime).SetEase(Ease.OutBack).OnComplete(PopBadge);
        zelk1?.Transform.TweenLocalScale(Vector3.One, GemPopTime).SetEase(Ease.OutBack).SetDelay(FirstGemDelay);
        zelk2?.Transform.TweenLocalScale(Vector3.One, GemPopTime).SetEase(Ease.OutBack).SetDelay(SecondGemDelay);
        // The grow tween may finish after the screen began to close, so the shine starts only
        // while it is still shown. The handle is kept for DisappearStarted to stop.
        if (isShown && IsActiveAndEnabled) shineRoutine = StartRoutine(ShineRoutine());
    }

    private void PopBadge() => x5Text?.Transform.TweenLocalScale(Vector3.One, BadgePopTime).SetEase(Ease.OutBack);

    private IEnumerator DeclineButtonRoutine()
    {
        yield return new WaitForSeconds(DeclineWait);
        noThanksText?.TweenFade(1f, DeclineFadeTime).SetEase(Ease.OutSine);
        // The fade is not awaited; this wait equals DeclineFadeTime, so the button accepts taps
        // 2.5 seconds in, just as its text is fully visible. Keep the two constants in step.
        yield return new WaitForSeconds(DeclineEnableWait);
        if (noThanksButton is not null) noThanksButton.Interactable = true;
    }

    private IEnumerator ShineRoutine()
    {
        yield return new WaitForSeconds(ShineFirstWait);
        // Repeats a sweep and a random pause until the screen closes; without a shine rectangle it
        // ends after the first wait.
        while (isShown && shine is not null)
        {
            float elapsed = 0f;
            while (elapsed < ShineSweepTime)
            {
                elapsed += Time.DeltaTime;
                // The clamp makes the last step land exactly on ShineToX even when a frame
                // overshoots the sweep time. Halfway, at 0.75 seconds, t is 0.5 and x is -332 +
                // 664 * 0.5 = 0.
                float t = Easing.InOutQuart(Math.Clamp(elapsed / ShineSweepTime, 0f, 1f));
                shine.AnchoredPosition = new Vector2(ShineFromX + (ShineToX - ShineFromX) * t, shine.AnchoredPosition.Y);
                yield return null;
            }
            yield return new WaitForSeconds(shineRandom.Range(ShineMinGap, ShineMaxGap));
        }
    }

    public void OnWatchForZelkButtonTap() => RewardedVideo.Request(RewardedVideo.StageCompletePlacement, OnWatchVideoEnded);

    private void OnWatchVideoEnded(bool rewarded)
    {
        // Without a reward the screen stays open, and the player can still decline or ask again.
        if (!rewarded) return;
        // Goes before the move to the next level, because RewardZelks reads the collected amount
        // from the GameManager again.
        RewardZelks();
        OnNoThanksButtonTap();
    }

    /// <summary>The four extra times the amount, on top of the one credited as the screen opened.</summary>
    public void RewardZelks() => UserDataManager.Instance?.AddCurrency(VideoExtraMultiplier * zelkRewardAmount, CurrencySetType.Animated, null);

    public void OnNoThanksButtonTap() => GameManager.Instance?.NextLevel();
}
