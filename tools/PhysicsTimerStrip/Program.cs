using PhysicsTimerStrip;

// Usage: PhysicsTimerStrip <package Aether.Physics2D.dll> <output dll>
// A refusal is printed as an MSBuild error, so the build stops with the reason.
if (args.Length != 2)
    return Fail("usage: PhysicsTimerStrip <input Aether.Physics2D.dll> <output dll>");

try
{
    int stripped = PhysicsLibraryStripper.Strip(args[0], args[1]);
    Console.WriteLine($"PhysicsTimerStrip: {stripped} Stopwatch calls stripped, sweep outline arrays kept -> {args[1]}");
    return 0;
}
catch (StripRefusedException refused)
{
    return Fail(refused.Message);
}

static int Fail(string message)
{
    Console.Error.WriteLine($"PhysicsTimerStrip : error PTS0001: {message}");
    return 1;
}
