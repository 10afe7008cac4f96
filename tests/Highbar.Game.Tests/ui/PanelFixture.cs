/*
 * Gives the panel tests a panel with known timing and a log of what it was told. TimedPanel puts a
 * fade handler, a delay element and a RecordingScreen on one object, so a test can start a fade
 * and then read from the screen when each notification came.
 */
using Highbar.Engine.Core;
using ZelkGames;

namespace Highbar.Game.Tests.ui;

/// <summary>Screen logic that notes when each notification came, in real time.</summary>
internal sealed class RecordingScreen : BaseUIHandler
{
    public readonly List<(string Call, float At)> Calls = new();

    public override void AppearStarted() => Calls.Add((nameof(AppearStarted), Time.RealTime));
    public override void AppearCompleted() => Calls.Add((nameof(AppearCompleted), Time.RealTime));
    public override void DisappearStarted() => Calls.Add((nameof(DisappearStarted), Time.RealTime));
    public override void DisappearCompleted() => Calls.Add((nameof(DisappearCompleted), Time.RealTime));

    /// <summary>
    /// Gives the time of the first such call only. Without one it returns NaN, which lies in no
    /// range, so a range check on it fails.
    /// </summary>
    public float When(string call)
    {
        foreach (var c in Calls) if (c.Call == call) return c.At;
        return float.NaN;
    }

    public int Count(string call)
    {
        int n = 0;
        foreach (var c in Calls) if (c.Call == call) n++;
        return n;
    }
}

/// <summary>A panel whose only element waits: its show and hide take exactly the given times.</summary>
internal sealed class TimedPanel
{
    public TimedPanel(string name, float appearTime, float disappearTime, Transform? parent = null)
    {
        Object = new SceneObject(name, parent);
        Fade = Object.AddComponent<MenuFadeHandler>();
        Delay = Object.AddComponent<UIFadeDelay>();
        Delay.appearDelay = appearTime;
        Delay.disappearDelay = disappearTime;
        Screen = Object.AddComponent<RecordingScreen>();
    }

    public SceneObject Object { get; }
    public MenuFadeHandler Fade { get; }
    public UIFadeDelay Delay { get; }
    public RecordingScreen Screen { get; }
}
