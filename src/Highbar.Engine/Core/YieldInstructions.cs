namespace Highbar.Engine.Core;

/// <summary>
/// What a routine can yield besides null (next frame), another IEnumerator (run it and wait)
/// and a <see cref="Routine"/> handle (wait for it). Values are read when yielded, so one
/// instance can be cached and yielded again.
/// </summary>
public abstract class YieldInstruction { }

/// <summary>Waits this many seconds of game time.</summary>
public sealed class WaitForSeconds(float seconds) : YieldInstruction
{
    public float Seconds { get; set; } = seconds;
}

/// <summary>Waits this many seconds of real time, whatever the time scale.</summary>
public sealed class WaitForSecondsRealtime(float seconds) : YieldInstruction
{
    public float Seconds { get; set; } = seconds;
}

/// <summary>Resumes right after the next physics step.</summary>
public sealed class WaitForPhysicsStep : YieldInstruction
{
    public static readonly WaitForPhysicsStep Instance = new();
}

/// <summary>Resumes after this frame has been rendered.</summary>
public sealed class WaitForEndOfFrame : YieldInstruction
{
    public static readonly WaitForEndOfFrame Instance = new();
}

/// <summary>A wait checked once per frame until <see cref="KeepWaiting"/> turns false.</summary>
public abstract class CustomYield : YieldInstruction
{
    public abstract bool KeepWaiting { get; }
}

public sealed class WaitUntil(Func<bool> condition) : CustomYield
{
    public override bool KeepWaiting => !condition();
}

public sealed class WaitWhile(Func<bool> condition) : CustomYield
{
    public override bool KeepWaiting => condition();
}
