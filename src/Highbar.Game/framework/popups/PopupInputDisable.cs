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

    /// <summary>Closes after <paramref name="seconds"/> of game time.</summary>
    public void Timeout(float seconds)
    {
        StopRoutine(timeout);
        timeout = StartRoutine(CloseAfterTimeout(seconds));
    }

    private IEnumerator CloseAfterTimeout(float seconds)
    {
        yield return new WaitForSeconds(seconds);
        timeout = null;
        Close(0);
    }

    public override void Close(float delay)
    {
        StopRoutine(timeout);
        timeout = null;
        base.Close(delay);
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
