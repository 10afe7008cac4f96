using Mono.Cecil;
using Mono.Cecil.Cil;

namespace PhysicsTimerStrip;

/// <summary>Finds and rewrites the library's uses of System.Diagnostics.Stopwatch.</summary>
public static class StopwatchCalls
{
    private const string StopwatchType = "System.Diagnostics.Stopwatch";

    /// <summary>Every use of a Stopwatch member, counted per method and member.</summary>
    public static List<TimerCallSite> Find(ModuleDefinition module)
    {
        var counts = new Dictionary<(string Method, string Member), int>();
        foreach (var (method, instruction) in Uses(module))
        {
            var key = (method.FullName, ((MemberReference)instruction.Operand).Name);
            counts[key] = counts.GetValueOrDefault(key) + 1;
        }
        return counts.Select(c => new TimerCallSite(c.Key.Method, c.Key.Member, c.Value)).ToList();
    }

    /// <summary>
    /// Start, Stop and Reset become a pop of the stopwatch; ElapsedTicks becomes a pop and a zero.
    /// The instruction is changed in place so branches to it still land; the new code is shorter
    /// than the call it replaces, so no short branch goes out of range.
    /// </summary>
    public static int Strip(ModuleDefinition module)
    {
        int stripped = 0;
        foreach (var (method, instruction) in Uses(module).ToList())
        {
            var member = ((MemberReference)instruction.Operand).Name;
            if (member is not ("Start" or "Stop" or "Reset" or "get_ElapsedTicks")) continue;
            instruction.OpCode = OpCodes.Pop;
            instruction.Operand = null;
            if (member == "get_ElapsedTicks")
            {
                var il = method.Body.GetILProcessor();
                var zero = il.Create(OpCodes.Ldc_I4_0);
                il.InsertAfter(instruction, zero);
                il.InsertAfter(zero, il.Create(OpCodes.Conv_I8));
            }
            stripped++;
        }
        return stripped;
    }

    private static IEnumerable<(MethodDefinition Method, Instruction Instruction)> Uses(ModuleDefinition module)
    {
        foreach (var type in module.GetTypes())
        foreach (var method in type.Methods)
        {
            if (!method.HasBody) continue;
            foreach (var instruction in method.Body.Instructions)
                if (instruction.Operand is MemberReference { DeclaringType.FullName: StopwatchType })
                    yield return (method, instruction);
        }
    }
}
