/*
 * Runs the stripper against the real package library and against damaged copies of it. The first
 * test strips the library and compares input and output through Mono.Cecil. The theory has Alter
 * change one detail of a copy in memory, saves it, and expects Strip to refuse with a matching
 * reason and leave no output. The last test feeds the stripper its own result. The libraries are
 * only read as metadata and IL, so their physics code is not run here.
 */
using System.Reflection;
using Mono.Cecil;
using Mono.Cecil.Cil;
using PhysicsTimerStrip;

namespace PhysicsTimerStrip.Tests;

public sealed class PhysicsLibraryStripperTests : IDisposable
{
    /// <summary>
    /// Comes from this test assembly's metadata; Single throws if the key is missing or present
    /// twice, so the tests cannot start without exactly one path.
    /// </summary>
    private static readonly string PackageAssembly = typeof(PhysicsLibraryStripperTests).Assembly
        .GetCustomAttributes<AssemblyMetadataAttribute>().Single(a => a.Key == "PhysicsPackageAssembly").Value!;

    /// <summary>
    /// xUnit builds a new instance for each test and theory row, so no run sees another's files.
    /// </summary>
    private readonly string folder = Directory.CreateTempSubdirectory("physics-timer-strip-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Fact]
    public void The_package_library_loses_every_timer_call_and_keeps_everything_else()
    {
        string output = Path.Combine(folder, "Aether.Physics2D.dll");

        // Strip counts call instructions, not table rows: 3+3+1+1 in Island.Solve and 1+6+1+1 in
        // World.Step make 17.
        Assert.Equal(TimerCallSites.Stripped.Sum(s => s.Count), PhysicsLibraryStripper.Strip(PackageAssembly, output));

        using var original = ModuleDefinition.ReadModule(PackageAssembly);
        using var stripped = ModuleDefinition.ReadModule(output);
        // Compared as sets because Find lists sites in module order; TimerCallSite is a record, so
        // method, member and count must all match.
        Assert.Equal(TimerCallSites.Kept.ToHashSet(), StopwatchCalls.Find(stripped).ToHashSet());
        Assert.Equal(original.Assembly.Name.FullName, stripped.Assembly.Name.FullName);
        var added = new[]
        {
            $"nkast.Aether.Physics2D.Common.Vector2[] nkast.Aether.Physics2D.Collision.DistanceProxy::{SweepScratch.OutlineMethod}(System.Int32)",
            $"nkast.Aether.Physics2D.Dynamics.Body[] nkast.Aether.Physics2D.Dynamics.World::{SweepScratch.PairMethod}(System.Int32)",
        };
        // Compares signatures, not bodies. Both sides need the same ordinal sort, and duplicates
        // stay in the lists, so a lost or doubled method shows.
        Assert.Equal(Methods(original).Concat(added).Order(StringComparer.Ordinal), Methods(stripped));
        Assert.Empty(Directory.GetFiles(folder, "*.tmp"));
    }

    /// <summary>
    /// The first string selects a case in Alter and must match its label exactly; the second is a
    /// fragment of the refusal message. The first three rows fail Strip's own checks, the last two
    /// pass those and fail in SweepScratch.Apply.
    /// </summary>
    public static TheoryData<string, string> Altered => new()
    {
        { "another version", "only Aether.Physics2D 2.2.0.0 is known" },
        { "a timer call more", "found, not expected: Start x1 in System.Void nkast.Aether.Physics2D.Dynamics.World::ClearForces()" },
        { "a timer call fewer", "expected, not found: Start x3 in System.Void nkast.Aether.Physics2D.Dynamics.Island::Solve" },
        { "an outline array fewer", "constructor makes 4 outline arrays, not 5" },
        { "a distance proxy more", "World.SolveTOI builds 3 distance proxies, not 2" },
    };

    [Theory]
    [MemberData(nameof(Altered))]
    public void A_library_not_laid_out_as_expected_is_refused_and_nothing_is_written(string alteration, string reason)
    {
        string input = Path.Combine(folder, "altered.dll"), output = Path.Combine(folder, "Aether.Physics2D.dll");
        using (var module = ModuleDefinition.ReadModule(PackageAssembly))
        {
            Alter(module, alteration);
            // Written before the module is disposed, because Cecil reads lazily by default and may
            // still need the source file.
            module.Write(input);
        }

        var refused = Assert.Throws<StripRefusedException>(() => PhysicsLibraryStripper.Strip(input, output));

        Assert.Contains(reason, refused.Message);
        Assert.False(File.Exists(output));
        // Each refusal here is thrown before Strip writes its temporary file, so none may remain.
        Assert.Empty(Directory.GetFiles(folder, "*.tmp"));
    }

    [Fact]
    public void A_library_already_stripped_is_refused()
    {
        string once = Path.Combine(folder, "once.dll");
        PhysicsLibraryStripper.Strip(PackageAssembly, once);

        // Stripping keeps name and version, so the second run passes the version check and is
        // stopped by the missing Stopwatch calls.
        var refused = Assert.Throws<StripRefusedException>(() => PhysicsLibraryStripper.Strip(once, Path.Combine(folder, "twice.dll")));

        Assert.Contains("expected, not found", refused.Message);
    }

    private static void Alter(ModuleDefinition module, string alteration)
    {
        var world = module.GetType("nkast.Aether.Physics2D.Dynamics.World");
        switch (alteration)
        {
            case "another version":
                module.Assembly.Name.Version = new Version(2, 3, 0, 0);
                break;
            case "a timer call more":
                var start = module.ImportReference(typeof(System.Diagnostics.Stopwatch).GetMethod("Start"));
                var il = world.Methods.Single(m => m.Name == "ClearForces").Body.GetILProcessor();
                var first = il.Body.Instructions[0];
                // Inserted in front of the same instruction each time, so the three end up in the
                // order written: this, its _watch field, then the call.
                il.InsertBefore(first, il.Create(OpCodes.Ldarg_0));
                il.InsertBefore(first, il.Create(OpCodes.Ldfld, world.Fields.Single(f => f.Name == "_watch")));
                il.InsertBefore(first, il.Create(OpCodes.Callvirt, start));
                break;
            case "a timer call fewer":
                var solve = module.GetType("nkast.Aether.Physics2D.Dynamics.Island").Methods.Single(m => m.Name == "Solve");
                var call = solve.Body.Instructions.First(i => i.Operand is MethodReference { Name: "Start" });
                // Pop consumes the stopwatch that Start would have taken, so the stack stays
                // balanced while the count drops from 3 to 2.
                call.OpCode = OpCodes.Pop;
                call.Operand = null;
                break;
            case "an outline array fewer":
                var proxy = module.GetType("nkast.Aether.Physics2D.Collision.DistanceProxy");
                var ctor = proxy.Methods.Single(m => m.IsConstructor && m.Parameters.Count == 2);
                // The array is still made but its element type is no longer Vector2, so Apply
                // counts 4 instead of 5.
                ctor.Body.Instructions.First(i => i.OpCode == OpCodes.Newarr).Operand = module.TypeSystem.Object;
                break;
            case "a distance proxy more":
                var toi = world.Methods.Single(m => m.Name == "SolveTOI").Body;
                var built = toi.Instructions.First(i => i.OpCode == OpCodes.Newobj && i.Operand is MethodReference { DeclaringType.Name: "DistanceProxy" });
                var more = toi.GetILProcessor();
                // Builds a proxy from a null shape and index 0 at the method's start and pops it.
                // Each insertion goes after the previous one, giving null, 0, newobj, pop, and a
                // count of 3.
                more.InsertBefore(toi.Instructions[0], more.Create(OpCodes.Ldnull));
                more.InsertAfter(toi.Instructions[0], more.Create(OpCodes.Ldc_I4_0));
                more.InsertAfter(toi.Instructions[1], more.Create(OpCodes.Newobj, (MethodReference)built.Operand));
                more.InsertAfter(toi.Instructions[2], more.Create(OpCodes.Pop));
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(alteration), alteration, null);
        }
    }

    /// <summary>
    /// GetTypes also returns nested types, so their methods are compared too.
    /// </summary>
    private static List<string> Methods(ModuleDefinition module) =>
        module.GetTypes().SelectMany(t => t.Methods).Select(m => m.FullName).Order(StringComparer.Ordinal).ToList();
}
