using Highbar.Engine.Core;
using Highbar.Engine.Rendering;
using Highbar.Engine.Tweening;
using Highbar.Engine.UI;

namespace ZelkGames;

/// <summary>
/// A two-state switch drawn by two images: a midground that swaps its picture at once and a
/// background whose colour slides between the off and on colours. Sits on an object with a
/// <see cref="Toggle"/>, which it listens to.
/// </summary>
public sealed class CustomUIToggle : ZGBehaviour
{
    public const float ChangeDuration = 0.2f;
    public const float ChangeDelay = 0.05f;

#pragma warning disable IDE1006
    public Image? midground;
    /// <summary>The midground's picture when on and off; no picture hides the midground.</summary>
    public Sprite? onSprite;
    public Sprite? offSprite;

    public Image? background;
    public Color onBG = Color.FromHex("#EAFAE7");
    public Color offBG = Color.FromHex("#F3F3F3");

    private Toggle? _toggle;
    public Toggle? toggle => _toggle ??= GetComponent<Toggle>();
#pragma warning restore IDE1006

    /// <summary>Raised after every change of the toggle.</summary>
    public event Action<bool>? OnValueChanged;

    private bool subscribed;

    protected override void OnStart()
    {
        if (toggle is null || subscribed) return;
        toggle.OnValueChanged.AddListener(OnValueChange);
        subscribed = true;
    }

    protected override void OnDestroy()
    {
        if (subscribed && toggle is not null) toggle.OnValueChanged.RemoveListener(OnValueChange);
    }

    /// <summary>Sets the toggle and shows its look at once.</summary>
    public void Initialize(bool isToggleOn)
    {
        var t = toggle;
        if (t is not null) t.IsOn = isToggleOn;
        bool on = t?.IsOn ?? isToggleOn;
        Tween.KillAll(this);
        ShowSprite(on ? onSprite : offSprite);
        BackgroundColorUpdate(on ? 1 : 0);
    }

    /// <summary>The toggle control's change listener.</summary>
    public void OnValueChange(bool isToggleOn)
    {
        if (isToggleOn) SetOn(ChangeDuration, ChangeDelay);
        else SetOff(ChangeDuration, ChangeDelay);
        OnValueChanged?.Invoke(isToggleOn);
    }

    public void SetOn(float duration, float delay)
    {
        ShowSprite(onSprite);
        SlideBackground(0, 1, duration, delay);
    }

    public void SetOff(float duration, float delay)
    {
        ShowSprite(offSprite);
        SlideBackground(1, 0, duration, delay);
    }

    /// <summary>Background = off colour mixed toward the on colour by <paramref name="t"/>.</summary>
    public void BackgroundColorUpdate(float t)
    {
        if (background is not null) background.Color = Color.Lerp(offBG, onBG, t);
    }

    private void SlideBackground(float from, float to, float duration, float delay)
    {
        Tween.KillAll(this);
        Tween.FromTo(from, to, duration, BackgroundColorUpdate).SetDelay(delay).SetTarget(this);
    }

    private void ShowSprite(Sprite? sprite)
    {
        if (midground is null) return;
        midground.Sprite = sprite;
        midground.Enabled = sprite is not null;
    }
}
