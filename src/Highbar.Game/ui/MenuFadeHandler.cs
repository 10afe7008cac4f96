using System.Collections;
using Highbar.Engine.Core;
using Highbar.Engine.Diagnostics;

namespace ZelkGames;

/// <summary>
/// Shows or hides one panel through the fade elements on its object and tells the panel's
/// screen logic when the fade begins and ends. A panel is shown while its object is active.
/// </summary>
public sealed class MenuFadeHandler : ZGBehaviour
{
#pragma warning disable IDE1006
    /// <summary>False: the fades and the wait for their end run on real time, so panels move while the game is stopped.</summary>
    public bool WillFadeScaledTime;

    private UIFadeBase[] _uiFadeElements = Array.Empty<UIFadeBase>();
    private BaseUIHandler? _baseUI;
    private bool isFadeElementsInitialized;
    private Routine? pendingCompletion;

    public BaseUIHandler? baseUI => _baseUI ??= GetComponent<BaseUIHandler>();

    public UIFadeBase[] uiFadeElements
    {
        get
        {
            if (!isFadeElementsInitialized) InitializeFadeElements();
            return _uiFadeElements;
        }
    }
#pragma warning restore IDE1006

    protected override void OnStart() => InitializeFadeElements();

    public void InitializeFadeElements()
    {
        _uiFadeElements = FadeElementsOf(SceneObject);
        isFadeElementsInitialized = true;
        if (baseUI is null) Log.Error($"panel '{Name}' has no screen logic (BaseUIHandler) on its object");
    }

    // Counted first so the array is the only allocation: a panel has one or two fade elements,
    // and every game scene makes its seven panels again.
    private static UIFadeBase[] FadeElementsOf(SceneObject panel)
    {
        var components = panel.Components;
        int count = 0;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is UIFadeBase fade && EngineObject.IsAlive(fade)) count++;
        if (count == 0) return Array.Empty<UIFadeBase>();
        var found = new UIFadeBase[count];
        count = 0;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is UIFadeBase fade && EngineObject.IsAlive(fade)) found[count++] = fade;
        return found;
    }

    /// <summary>Activates the panel and fades it in; returns the longest element time.</summary>
    public float Appear(float initialDelay, bool isInstant)
    {
        SceneObject.SetActive(true);
        baseUI?.EnsureContent();
        float total = 0f;
        foreach (var element in uiFadeElements) total = MathF.Max(total, element.Appear(initialDelay, isInstant));
        baseUI?.AppearStarted();
        StartCompletion(total, appeared: true);
        return total;
    }

    /// <summary>Fades the panel out and deactivates it when done; returns the longest element time.</summary>
    public float Disappear(bool isInstant)
    {
        float total = 0f;
        foreach (var element in uiFadeElements) total = MathF.Max(total, element.Disappear(isInstant));
        baseUI?.DisappearStarted();
        StartCompletion(total, appeared: false);
        return total;
    }

    // A newer show or hide replaces the wait of the previous one: a hide that finishes after the
    // panel was shown again must not switch it off.
    private void StartCompletion(float seconds, bool appeared)
    {
        pendingCompletion?.Stop();
        pendingCompletion = null;
        ticket++; // calls off the kept wait if it runs
        if (!IsActiveAndEnabled)
        {
            if (!appeared) OnMenuFadeOut();
            return;
        }
        // Panels switch at every level's start and end: the kept wait serves unless it is still running.
        if (completion.IsFree)
        {
            completionAppears = appeared;
            scaledWait.Seconds = seconds;
            realWait.Seconds = seconds;
            RunRoutine(completion.Arm(WillFadeScaledTime ? scaledWait : realWait, ticket));
        }
        else pendingCompletion = StartRoutine(WaitThenComplete(seconds, appeared));
    }

    // The wait of WaitThenComplete, kept for the next show or hide; a called-off one does nothing when it ends.
    private readonly KeptWait completion;
    private readonly WaitForSeconds scaledWait = new(0f);
    private readonly WaitForSecondsRealtime realWait = new(0f);
    private int ticket;
    private bool completionAppears;

    public MenuFadeHandler() => completion = new KeptWait(Completed);

    private void Completed(int forTicket)
    {
        if (forTicket != ticket) return;
        if (completionAppears) OnMenuFadeIn();
        else OnMenuFadeOut();
    }

    private IEnumerator WaitThenComplete(float seconds, bool appeared)
    {
        // Always at least one frame, so the completion of an instant change comes in a later frame.
        yield return WillFadeScaledTime ? new WaitForSeconds(seconds) : new WaitForSecondsRealtime(seconds);
        pendingCompletion = null;
        if (appeared) OnMenuFadeIn();
        else OnMenuFadeOut();
    }

    private void OnMenuFadeIn() => baseUI?.AppearCompleted();

    private void OnMenuFadeOut()
    {
        baseUI?.DisappearCompleted();
        SceneObject.SetActive(false);
    }
}
