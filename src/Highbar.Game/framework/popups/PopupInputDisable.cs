using System.Collections;
using Highbar.Engine.Core;
using Highbar.Engine.UI;

namespace ZelkGames.Framework;

/// <summary>
/// An invisible popup that swallows every touch while it is open: the game ignores touches over
/// interface elements, and the buttons below it get none.
/// </summary>
public sealed class PopupInputDisable : PopupBase
{
    public const string TemplateName = "PopupInputDisable";

    private Routine? timeout;
    // The popup of the play tap is made ahead, and so is its closing wait: a timeout then starts
    // no new routine. A wait still running when a new timeout comes is called off by its ticket.
    private readonly KeptWait closer;
    private readonly WaitForSeconds closeWait = new(0f);
    private int ticket;

    public PopupInputDisable() => closer = new KeptWait(t => { if (t == ticket) Close(0); });

    /// <summary>Closes after <paramref name="seconds"/> of game time.</summary>
    public void Timeout(float seconds)
    {
        CallOffTimeout();
        if (closer.IsFree)
        {
            closeWait.Seconds = seconds;
            RunRoutine(closer.Arm(closeWait, ticket));
        }
        else timeout = StartRoutine(CloseAfterTimeout(seconds));
    }

    private IEnumerator CloseAfterTimeout(float seconds)
    {
        yield return new WaitForSeconds(seconds);
        timeout = null;
        Close(0);
    }

    public override void Close(float delay)
    {
        CallOffTimeout();
        base.Close(delay);
    }

    private void CallOffTimeout()
    {
        StopRoutine(timeout);
        timeout = null;
        ticket++;
    }

    /// <summary>A clear full-window graphic that takes touches; nothing to pop in, nothing to fade.</summary>
    public static PopupTemplate CreateTemplate() => PopupTemplate.Of<PopupInputDisable>(TemplateName, root =>
    {
        var rect = root.AddComponent<RectTransform>();
        rect.Stretch();
        var blocker = root.AddComponent<Image>();
        blocker.Color = Color.Clear;
        blocker.RaycastTarget = true;
        var popup = root.AddComponent<PopupInputDisable>();
        popup.isFullScreen = true;
    });
}
