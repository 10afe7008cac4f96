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
    private readonly TimeoutClose closer;
    private int ticket;

    public PopupInputDisable() => closer = new TimeoutClose(this);

    /// <summary>Closes after <paramref name="seconds"/> of game time.</summary>
    public void Timeout(float seconds)
    {
        CallOffTimeout();
        if (closer.IsFree) RunRoutine(closer.Arm(ticket, seconds));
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

    /// <summary>Waits, then closes the popup unless its ticket was called off.</summary>
    private sealed class TimeoutClose(PopupInputDisable popup) : IEnumerator
    {
        private readonly WaitForSeconds wait = new(0f);
        private int ticket;
        private bool waiting, done = true;

        public bool IsFree => done;

        public object? Current => waiting ? wait : null;

        public TimeoutClose Arm(int forTicket, float seconds)
        {
            ticket = forTicket;
            wait.Seconds = seconds;
            waiting = false;
            done = false;
            return this;
        }

        public bool MoveNext()
        {
            if (done) return false;
            if (!waiting)
            {
                waiting = true;
                return true;
            }
            waiting = false;
            done = true;
            if (ticket == popup.ticket) popup.Close(0);
            return false;
        }

        public void Reset() => done = true;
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
