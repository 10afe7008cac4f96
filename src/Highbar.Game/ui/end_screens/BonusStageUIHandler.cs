using System.Collections;
using System.Numerics;
using Highbar.Engine.Core;
using Highbar.Engine.Tweening;
using Highbar.Engine.UI;

namespace ZelkGames;

/// <summary>
/// The banner that opens a bonus level: pops in, spreads its title, then folds away. Each wait
/// counts from the start of the tweens before it, so the steps overlap a little.
/// </summary>
public sealed class BonusStageUIHandler : ZGBehaviour
{
    public const float PopTime = 0.25f;
    public const float PopSettle = 0.125f;
    public const float SpreadTime = 0.5f;
    public const float OpenWidth = 580f;
    public const float HoldTime = 2f;
    public const float FoldSettle = 0.375f;

    private EventDelegateManager? hub;
    // Made once: a bonus level's banner then makes only its routine.
    private readonly WaitForSeconds popSettle = new(PopSettle), hold = new(HoldTime), foldSettle = new(FoldSettle);
    private readonly Action<float> revealTitle;

    public BonusStageUIHandler() => revealTitle = t => ScreenTweens.SetReveal(bonusStageText, t);

#pragma warning disable IDE1006
    public Image? background;
    public Text? bonusStageText;
    /// <summary>The banner that scales in and out; this object when not set.</summary>
    public Transform? banner;
#pragma warning restore IDE1006

    private Transform Banner => banner ?? Transform;

    protected override void OnStart()
    {
        hub = EventDelegateManager.Instance;
        if (hub is not null) hub.OnCharacterStartRunning += Initialize;
    }

    protected override void OnDestroy()
    {
        if (hub != null) hub.OnCharacterStartRunning -= Initialize;
    }

    public void Initialize()
    {
        bool isBonus = LevelSegmentManager.Instance?.IsBonusLevel ?? false;
        if (!isBonus)
        {
            Banner.SceneObject.SetActive(false);
            return;
        }
        Banner.SceneObject.SetActive(true);
        RunRoutine(Play());
    }

    private IEnumerator Play()
    {
        Banner.LocalScale = Vector3.Zero;
        Banner.TweenLocalScale(Vector3.One, PopTime).SetEase(Ease.OutBack);
        yield return popSettle;

        float closedWidth = background?.RectTransform.Width ?? 0f;
        ScreenTweens.Width(background, OpenWidth, 0f, SpreadTime, Ease.OutQuart);
        ScreenTweens.SetReveal(bonusStageText, 0f);
        Tween.FromTo(0f, 1f, SpreadTime, revealTitle).SetEase(Ease.OutQuart).SetDelay(0f);
        yield return hold;

        Tween.FromTo(1f, 0f, SpreadTime, revealTitle).SetEase(Ease.InQuart);
        ScreenTweens.Width(background, closedWidth, 0f, SpreadTime, Ease.InQuart);
        yield return foldSettle;

        Banner.TweenLocalScale(Vector3.Zero, PopTime).SetEase(Ease.InBack);
    }
}
