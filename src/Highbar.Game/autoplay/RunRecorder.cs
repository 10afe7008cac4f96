/*
 * Gathers running totals while the game plays and turns them into a RunReport when asked.
 * OnFrameStart keeps the subscriptions on the current EventDelegateManager and
 * CharacterPoseHandler, whose events open and close attempts and count flips. The inAttempt flag
 * links the two sides: the state handlers set it, and FrameDone reads it to decide which totals a
 * frame's time and bytes join. Report and Write only read the totals, so they can be called more
 * than once.
 */
using System.Diagnostics;
using System.Text.Json;
using Highbar.Engine.Core;
using Highbar.Engine.Physics;

namespace ZelkGames;

/// <summary>
/// Counts what a run did: frames and their CPU time, physics steps, managed allocation during
/// play, and each attempt's result, flips, points and gems. The host loop reports each frame's
/// time; the attempts are read off the game's own notifications (the level starting, the second
/// chance offered, game over or completion), so they are counted whoever plays.
/// </summary>
public sealed class RunRecorder : EngineSystem
{
    private static readonly JsonSerializerOptions Json = new() { PropertyNamingPolicy = JsonNamingPolicy.CamelCase, WriteIndented = true };

    private readonly int seed;
    private readonly List<LevelAttemptReport> attempts = new();
    /// <summary>
    /// Only the first frames entries hold samples; the rest is spare room that must stay out of the
    /// statistics.
    /// </summary>
    private double[] frameMs = new double[1 << 16];
    /// <summary>
    /// The play totals include the attempt totals, so Report gets the frames between attempts by
    /// subtraction.
    /// </summary>
    private long frames, steps, playFrames, playBytes, attemptFrames, attemptBytes, physicsBytes, lastPhysicsBytes;
    /// <summary>
    /// playing turns on at the first attempt and stays on; inAttempt goes on and off with each
    /// attempt.
    /// </summary>
    private bool playing, inAttempt;
    private long wallStart = Stopwatch.GetTimestamp();

    /// <summary>
    /// The delegates are kept in fields so that the instance added to an event is the same one
    /// later removed from it.
    /// </summary>
    private readonly Action countFlip;
    private readonly Action<GameStates> onStateChange;
    private readonly Action onNearDeath;
    private EventDelegateManager? hub;
    private CharacterPoseHandler? character;
    private int flips;
    private bool secondChance;
    private int number, id;
    /// <summary>
    /// startGameTime is reset for each attempt, while attemptWall adds up over all of them.
    /// </summary>
    private double startGameTime, attemptWall;
    private long startFrame;

    public RunRecorder(int seed)
    {
        this.seed = seed;
        countFlip = () => { if (inAttempt) flips++; };
        onStateChange = OnStateChange;
        // Once set, the flag holds until the next attempt starts; an offer outside an attempt
        // leaves it unchanged.
        onNearDeath = () => secondChance |= inAttempt;
    }

    /// <summary>
    /// This is the live list, not a copy, so it grows as attempts finish.
    /// </summary>
    public IReadOnlyList<LevelAttemptReport> Attempts => attempts;

    public long Frames => frames;

    protected override void OnPhysicsStep(float fixedDeltaTime) => steps++;

    /// <summary>One frame ran in <paramref name="seconds"/> of CPU time and allocated <paramref name="bytes"/>.</summary>
    public void FrameDone(double seconds, long bytes)
    {
        if (frames == frameMs.Length) Array.Resize(ref frameMs, frameMs.Length * 2);
        frameMs[frames++] = seconds * 1000.0;
        long physics = Physics.LibraryAllocatedBytes;
        // The library's figure is read as a running total and differenced every frame, even before
        // play. If this came after the playing check, the first play frame would be charged with
        // everything allocated since startup.
        long physicsThisFrame = physics - lastPhysicsBytes;
        lastPhysicsBytes = physics;
        if (!playing) return;
        playFrames++;
        playBytes += bytes;
        physicsBytes += physicsThisFrame;
        if (!inAttempt) return;
        attemptFrames++;
        attemptBytes += bytes;
        attemptWall += seconds;
    }

    /// <summary>Each game scene brings its own notification hub; an attempt left open by a scene that went is dropped.</summary>
    protected override void OnFrameStart()
    {
        var current = EventDelegateManager.Instance;
        if (ReferenceEquals(current, hub)) return;
        if (hub is not null)
        {
            hub.OnStateChange -= onStateChange;
            hub.OnNearDeathTouched -= onNearDeath;
        }
        hub = current;
        inAttempt = false;
        // Followed from the scene's start, not the attempt's: joining the character's other listeners makes garbage.
        Follow(hub is null ? null : Component.FindFirst<CharacterPoseHandler>());
        if (hub is null) return;
        hub.OnStateChange += onStateChange;
        hub.OnNearDeathTouched += onNearDeath;
    }

    private void OnStateChange(GameStates state)
    {
        switch (state)
        {
            // A repeated LevelStarting during an open attempt is ignored, so it cannot reset the
            // counts halfway. The guards below likewise let an attempt be closed only once.
            case GameStates.LevelStarting when !inAttempt:
                AttemptStarted();
                break;
            case GameStates.GameOver when inAttempt:
                AttemptEnded(won: false);
                break;
            case GameStates.LevelCompleted when inAttempt:
                AttemptEnded(won: true);
                break;
        }
    }

    private void AttemptStarted()
    {
        playing = true;
        inAttempt = true;
        var manager = GameManager.Instance;
        // The stored level counts from zero, so 4 is reported as 5; without user data the number
        // is 1. The id falls back to this number when no level is loaded.
        number = (UserDataManager.Instance?.CurrentLevel ?? 0) + 1;
        id = manager?.LevelHandler?.CurrentLevel?.id ?? number;
        flips = 0;
        secondChance = false;
        startGameTime = Time.GameTime;
        startFrame = frames;
        // Catches a character that appeared or was replaced after the hub changed; for the same
        // one Follow does nothing.
        Follow(Component.FindFirst<CharacterPoseHandler>());
    }

    private void AttemptEnded(bool won)
    {
        // Cleared before the next FrameDone, so the next frame reported counts as between
        // attempts.
        inAttempt = false;
        var manager = GameManager.Instance;
        attempts.Add(new LevelAttemptReport(number, id, won ? "won" : "lost", manager?.Score ?? 0, flips, manager?.CollectedZelkAmount ?? 0,
            secondChance, Time.GameTime - startGameTime, frames - startFrame));
    }

    private void Follow(CharacterPoseHandler? player)
    {
        if (ReferenceEquals(player, character)) return;
        // The old character is let go before the new one is joined, so a flip is counted once and
        // only from the character being followed.
        if (character != null) character.OnFlip -= countFlip;
        character = player;
        if (character != null) character.OnFlip += countFlip;
    }

    public RunReport Report()
    {
        double wall = Stopwatch.GetElapsedTime(wallStart).TotalSeconds;
        double game = Time.GameTime;
        int won = 0;
        foreach (var a in attempts) if (a.Result == "won") won++;
        // Lost is whatever was not won among the finished attempts; an attempt still open is in
        // neither. The report holds the live attempts list itself.
        return new RunReport(seed, frames, steps, wall, game, wall > 0 ? game / wall : 0, FrameTimes(),
            PerFrame(attemptBytes, attemptFrames), attempts, won, attempts.Count - won,
            new AllocationReport(attemptFrames, PerFrame(attemptBytes, attemptFrames), playFrames - attemptFrames,
                PerFrame(playBytes - attemptBytes, playFrames - attemptFrames), PerFrame(playBytes, playFrames),
                PerFrame(physicsBytes, playFrames)),
            DuringAttempts());
    }

    public void Write(string path)
    {
        // The full path is taken first so that a bare file name still yields a folder, which must
        // exist before the write. An existing file is replaced.
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        File.WriteAllText(path, JsonSerializer.Serialize(Report(), Json));
    }

    private AttemptSpeedReport DuringAttempts()
    {
        double game = 0;
        foreach (var a in attempts) game += a.GameSeconds;
        return new AttemptSpeedReport(attemptFrames, game, attemptWall, attemptWall > 0 ? game / attemptWall : 0);
    }

    private FrameTimeReport FrameTimes()
    {
        // With no frames there is no mean to divide for and no last element to take, so the
        // figures are all zero.
        if (frames == 0) return new FrameTimeReport(0, 0, 0, 0);
        // Sorting a copy of the filled part keeps the spare zeros out of the percentiles and
        // leaves frameMs in frame order.
        var sorted = new double[frames];
        Array.Copy(frameMs, sorted, frames);
        Array.Sort(sorted);
        double sum = 0;
        foreach (var t in sorted) sum += t;
        return new FrameTimeReport(sum / frames, Percentile(sorted, 0.5), Percentile(sorted, 0.99), sorted[^1]);
    }

    private static double PerFrame(long bytes, long frames) => frames > 0 ? (double)bytes / frames : 0;

    /// <summary>
    /// Picks the sample nearest to the rank, without interpolation: for 101 samples and p = 0.99
    /// the rank is 99 + 0.5, floored to index 99. The array must be sorted and not empty.
    /// </summary>
    private static double Percentile(double[] sorted, double p) => sorted[Math.Min(sorted.Length - 1, (int)Math.Floor(p * (sorted.Length - 1) + 0.5))];
}
