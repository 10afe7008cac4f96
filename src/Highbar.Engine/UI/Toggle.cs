using Highbar.Engine.Core;

namespace Highbar.Engine.UI;

/// <summary>
/// An on/off switch: a click flips it and tells the listeners; the indicator graphic (a
/// check mark, a knob) fades in when on and out when off.
/// </summary>
public sealed class Toggle : Selectable, IPointerClickHandler
{
    private bool isOn;
    private ToggleGroup? group;
    private Graphic? indicator;

    /// <summary>Shown when on.</summary>
    public Graphic? Indicator
    {
        get => indicator;
        set
        {
            indicator = value;
            ShowIndicator(instant: true);
        }
    }

    /// <summary>Seconds the indicator takes to fade (real time).</summary>
    public float IndicatorFade { get; set; } = 0.1f;

    public UIEvent<bool> OnValueChanged { get; } = new();

    public ToggleGroup? Group
    {
        get => group;
        set
        {
            if (ReferenceEquals(group, value)) return;
            group?.Unregister(this);
            group = value;
            group?.Register(this);
            if (isOn) group?.NotifyOn(this);
        }
    }

    public bool IsOn
    {
        get => isOn;
        set => Set(value, notify: true);
    }

    public void SetIsOnWithoutNotify(bool value) => Set(value, notify: false);

    public void OnPointerClick(PointerEventData pointer) => Flip();

    /// <summary>What a click does, from code.</summary>
    public void Flip()
    {
        if (!IsInteractable()) return;
        IsOn = !isOn;
    }

    private void Set(bool value, bool notify)
    {
        if (isOn == value) return;
        // The last toggle of a group that must keep one on cannot be switched off.
        if (!value && group is { AllowSwitchOff: false } && group.OnlyOnToggle(this)) return;
        isOn = value;
        if (value) group?.NotifyOn(this);
        ShowIndicator(instant: false);
        if (notify) OnValueChanged.Invoke(value);
    }

    private void ShowIndicator(bool instant) => indicator?.CrossFadeAlpha(isOn ? 1 : 0, instant ? 0 : IndicatorFade);

    protected override void OnEnable()
    {
        base.OnEnable();
        ShowIndicator(instant: true);
    }

    protected override void OnDestroy() => group?.Unregister(this);
}

/// <summary>Toggles of which at most one is on (exactly one unless switching off is allowed).</summary>
public sealed class ToggleGroup : Component
{
    private readonly List<Toggle> toggles = new();

    public bool AllowSwitchOff { get; set; }

    public IReadOnlyList<Toggle> Toggles => toggles;

    public Toggle? ActiveToggle
    {
        get
        {
            foreach (var t in toggles) if (t.IsOn) return t;
            return null;
        }
    }

    public bool AnyTogglesOn() => ActiveToggle is not null;

    public void SetAllTogglesOff(bool notify = true)
    {
        bool allow = AllowSwitchOff;
        AllowSwitchOff = true;
        foreach (var t in toggles)
        {
            if (notify) t.IsOn = false;
            else t.SetIsOnWithoutNotify(false);
        }
        AllowSwitchOff = allow;
    }

    internal void Register(Toggle t)
    {
        if (!toggles.Contains(t)) toggles.Add(t);
    }

    internal void Unregister(Toggle t) => toggles.Remove(t);

    internal void NotifyOn(Toggle on)
    {
        foreach (var t in toggles)
            if (!ReferenceEquals(t, on) && t.IsOn) t.IsOn = false;
    }

    internal bool OnlyOnToggle(Toggle t)
    {
        foreach (var other in toggles)
            if (!ReferenceEquals(other, t) && other.IsOn) return false;
        return true;
    }
}
