using System.Collections;
using Highbar.Engine.Core;

namespace ZelkGames.Framework.Ads;

/// <summary>
/// The framework object's component that every ad reload waits on. The one created last is
/// the instance all waits run on.
/// </summary>
public sealed class ExponentialBackoff : ZGBehaviour
{
    public const string TAG = "ExponentialBackoff";

#pragma warning disable IDE1006
    internal static ExponentialBackoff? _instance;
#pragma warning restore IDE1006

    static ExponentialBackoff() => EngineRuntime.RegisterStaticReset(() => _instance = null);

    protected override void OnCreate() => _instance = this;

    protected override void OnDestroy()
    {
        if (ReferenceEquals(_instance, this)) _instance = null;
    }

    /// <summary>A schedule of its own for one ad object, starting at the first delay.</summary>
    public static ExpBackoff CreateExpBackoff(Action callback, string name) => new(callback, name);

    /// <summary>Waits <paramref name="delay"/> seconds of game time, then runs the callback.</summary>
    public static IEnumerator BackoffCoroutine(float delay, Action callback, string name)
    {
        ZelkLog.Log(TAG, string.Format(System.Globalization.CultureInfo.CurrentCulture, "{0} will wait: {1} seconds before callback", name, delay));
        yield return new WaitForSeconds(delay);
        ZelkLog.Log(TAG, string.Format(System.Globalization.CultureInfo.CurrentCulture, "{0} calling callback...", name));
        callback();
    }
}

/// <summary>
/// The retry schedule of one ad object: each failure waits the next delay of the table before
/// the callback runs again; the last delay repeats; a success starts the table over. At most
/// one wait is pending.
/// </summary>
public sealed class ExpBackoff
{
    private static readonly float[] DelayTable = { 0, 1, 2, 4, 8, 10, 10, 15, 30, 60, 90 };

#pragma warning disable IDE1006
    private Routine? _coroutine;
    private int _currentDelayIndex;
#pragma warning restore IDE1006
    private readonly Action afterWait;

    internal ExpBackoff(Action callback, string name)
    {
        Callback = callback ?? throw new ArgumentNullException(nameof(callback));
        Name = name ?? throw new ArgumentNullException(nameof(name));
        Delays = (float[])DelayTable.Clone();
        afterWait = () =>
        {
            Stop();
            Callback();
        };
    }

    /// <summary>Seconds of game time, in order.</summary>
    public float[] Delays { get; }

    public Action Callback { get; }
    public string Name { get; }

    /// <summary>A wait is pending.</summary>
    public bool IsWaiting => _coroutine is { IsDone: false };

    /// <summary>Index of the delay the next failure waits.</summary>
    public int CurrentDelayIndex => _currentDelayIndex;

    public void Start()
    {
        if (IsWaiting) return;
        float delay = Delays[_currentDelayIndex];
        if (_currentDelayIndex < Delays.Length - 1) _currentDelayIndex++;
        if (delay <= 0)
        {
            Callback();
            return;
        }
        var host = ExponentialBackoff._instance;
        if (host is null || !EngineObject.IsAlive(host))
        {
            ZelkLog.LogE(ExponentialBackoff.TAG, Name + ": there is no ExponentialBackoff on the framework object; the retry is dropped.");
            return;
        }
        _coroutine = host.StartRoutine(ExponentialBackoff.BackoffCoroutine(delay, afterWait, Name));
    }

    public void Stop()
    {
        _coroutine?.Stop();
        _coroutine = null;
    }

    public void Reset()
    {
        _currentDelayIndex = 0;
        Stop();
    }
}
