namespace PhysicsTimerStrip;

/// <summary>How many times one method of the library calls one Stopwatch member.</summary>
public sealed record TimerCallSite(string Method, string Member, int Count)
{
    public override string ToString() => $"{Member} x{Count} in {Method}";
}

/// <summary>
/// The Stopwatch calls the library makes because it is compiled with its diagnostics on: World.Step
/// times its phases, Island.Solve times every joint solve of every iteration. Nothing of ours reads
/// those times. The table is exact, so a library that calls Stopwatch anywhere else, or not here,
/// is refused until someone has looked at it.
/// </summary>
public static class TimerCallSites
{
    public const string AssemblyName = "Aether.Physics2D";
    public static readonly Version AssemblyVersion = new(2, 2, 0, 0);

    private const string IslandSolve =
        "System.Void nkast.Aether.Physics2D.Dynamics.Island::Solve(nkast.Aether.Physics2D.Dynamics.TimeStep&,nkast.Aether.Physics2D.Common.Vector2&)";
    private const string WorldStep =
        "System.Void nkast.Aether.Physics2D.Dynamics.World::Step(System.Single,nkast.Aether.Physics2D.Dynamics.SolverIterations&)";

    public static readonly IReadOnlyList<TimerCallSite> Stripped =
    [
        new(IslandSolve, "Start", 3),
        new(IslandSolve, "Stop", 3),
        new(IslandSolve, "get_ElapsedTicks", 1),
        new(IslandSolve, "Reset", 1),
        new(WorldStep, "Start", 1),
        new(WorldStep, "get_ElapsedTicks", 6),
        new(WorldStep, "Stop", 1),
        new(WorldStep, "Reset", 1),
    ];

    /// <summary>The stopwatches themselves are made once per world and island; those stay.</summary>
    public static readonly IReadOnlyList<TimerCallSite> Kept =
    [
        new("System.Void nkast.Aether.Physics2D.Dynamics.Island::.ctor()", ".ctor", 1),
        new("System.Void nkast.Aether.Physics2D.Dynamics.World::.ctor()", ".ctor", 1),
    ];
}
