namespace ZelkGames;

/// <summary>One finished attempt at a level.</summary>
public sealed record LevelAttemptReport(int Number, int Id, string Result, int Score, int Flips, int Gems, bool SecondChance, double GameSeconds, long Frames);

/// <summary>Frame times over the run, in milliseconds of CPU time.</summary>
public sealed record FrameTimeReport(double Mean, double P50, double P99, double Max);

/// <summary>
/// Managed allocation after the first level's start, split between frames of an attempt (play) and
/// frames between attempts (end screens, the reload behind the loading screen, the next start), with
/// the whole run's average and the physics library's own garbage beside them.
/// </summary>
public sealed record AllocationReport(
    long InAttemptFrames,
    double InAttemptBytesPerFrame,
    long BetweenAttemptsFrames,
    double BetweenAttemptsBytesPerFrame,
    double WholeRunBytesPerFrame,
    double PhysicsLibraryBytesPerFrame);

/// <summary>
/// The frames of attempts alone, without end screens, reloads and advertisements: how much faster
/// than its own game time a level is simulated while it is played.
/// </summary>
public sealed record AttemptSpeedReport(long Frames, double GameSeconds, double WallSeconds, double RealtimeFactor);

/// <summary>
/// The run report written by <c>--report</c>. <see cref="AllocatedBytesPerFrame"/> is steady play's
/// figure: bytes allocated in the frames of attempts over those frames. A reload between attempts
/// builds two scenes afresh by design and is counted apart, in <see cref="Allocation"/>.
/// </summary>
public sealed record RunReport(
    int Seed,
    long Frames,
    long PhysicsSteps,
    double WallSeconds,
    double GameSeconds,
    double RealtimeFactor,
    FrameTimeReport FrameMs,
    double AllocatedBytesPerFrame,
    IReadOnlyList<LevelAttemptReport> Levels,
    int Won,
    int Lost,
    AllocationReport Allocation,
    AttemptSpeedReport DuringAttempts);
