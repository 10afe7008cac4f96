namespace Highbar.Engine.Core;

/// <summary>The clocks of one runtime. Read them through <see cref="Time"/>.</summary>
public sealed class Clock
{
    public const float DefaultFixedDeltaTime = 0.02f;
    public const float DefaultMaximumDeltaTime = 0.3333333f;
    /// <summary>A fixed step of zero or less would never advance; this is used instead.</summary>
    public const float MinimumFixedDeltaTime = 0.0001f;

    private float timeScale = 1f;
    private float fixedDeltaTime = DefaultFixedDeltaTime;
    private float maximumDeltaTime = DefaultMaximumDeltaTime;

    public float TimeScale
    {
        get => timeScale;
        set => timeScale = float.IsFinite(value) ? MathF.Max(0f, value) : 1f;
    }

    public float FixedDeltaTime
    {
        get => fixedDeltaTime;
        set => fixedDeltaTime = float.IsFinite(value) ? MathF.Max(MinimumFixedDeltaTime, value) : DefaultFixedDeltaTime;
    }

    public float MaximumDeltaTime
    {
        get => maximumDeltaTime;
        set => maximumDeltaTime = float.IsFinite(value) && value > 0 ? value : DefaultMaximumDeltaTime;
    }

    /// <summary>Scaled frame time (the fixed step while physics steps are running).</summary>
    public float DeltaTime => InPhysicsStep ? fixedDeltaTime : FrameDeltaTime;
    public float FrameDeltaTime { get; internal set; }
    public float UnscaledDeltaTime { get; internal set; }
    /// <summary>Game clock: scaled seconds since start.</summary>
    public double GameTime { get; internal set; }
    /// <summary>Real clock: unscaled seconds since start.</summary>
    public double RealTime { get; internal set; }
    /// <summary>Physics clock: fixed steps taken times their length.</summary>
    public double PhysicsTime { get; internal set; }
    public int FrameCount { get; internal set; }
    public bool InPhysicsStep { get; internal set; }
    /// <summary>Physics steps taken in the current frame.</summary>
    public int PhysicsStepsThisFrame { get; internal set; }

    internal double accumulator;
}

/// <summary>The current runtime's clocks; what game code reads.</summary>
public static class Time
{
    private static Clock C => EngineRuntime.Current.Clock;

    public static float TimeScale { get => C.TimeScale; set => C.TimeScale = value; }
    public static float FixedDeltaTime { get => C.FixedDeltaTime; set => C.FixedDeltaTime = value; }
    public static float MaximumDeltaTime { get => C.MaximumDeltaTime; set => C.MaximumDeltaTime = value; }
    public static float DeltaTime => C.DeltaTime;
    public static float UnscaledDeltaTime => C.UnscaledDeltaTime;
    public static float GameTime => (float)C.GameTime;
    public static float RealTime => (float)C.RealTime;
    public static float PhysicsTime => (float)C.PhysicsTime;
    public static int FrameCount => C.FrameCount;
    public static bool InPhysicsStep => C.InPhysicsStep;
}
