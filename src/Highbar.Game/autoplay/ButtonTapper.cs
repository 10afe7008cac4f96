using Highbar.Engine.Input;

namespace ZelkGames;

/// <summary>
/// Presses the screens' buttons as a person does: once the next button is ready (see
/// <see cref="ScreenButtons"/>) it waits a moment, then taps where the button is on the window.
/// The wait also keeps it from tapping a button twice while its screen goes.
/// </summary>
public sealed class ButtonTapper
{
    private readonly ScriptedInputSource finger;
    private readonly AutoPlaySettings settings;
    private float readySince = -1f;

    public ButtonTapper(ScriptedInputSource finger, AutoPlaySettings settings)
    {
        this.finger = finger;
        this.settings = settings;
    }

    /// <summary>Buttons tapped so far.</summary>
    public int Taps { get; private set; }

    /// <summary>One frame's look at the screens at real time <paramref name="now"/>; true when it tapped.</summary>
    public bool Step(UIHandler? ui, float now)
    {
        if (!ScreenButtons.TryNext(ui, settings.TakeSecondChance, out var at))
        {
            readySince = -1f;
            return false;
        }
        if (readySince < 0f) readySince = now;
        if (now - readySince < settings.ButtonDelay) return false;
        finger.Tap(0, at);
        readySince = -1f;
        Taps++;
        return true;
    }

    /// <summary>No screen is up: a button seen later starts its wait afresh.</summary>
    public void Forget() => readySince = -1f;
}
