using Mono.Cecil;

namespace PhysicsTimerStrip;

/// <summary>The library is not the one <see cref="TimerCallSites"/> was written for.</summary>
public sealed class StripRefusedException(string message) : Exception(message);

/// <summary>Writes the physics library without its diagnostic Stopwatch calls and with its sweep's outline arrays kept (<see cref="SweepScratch"/>), or refuses.</summary>
public static class PhysicsLibraryStripper
{
    /// <summary>Returns how many calls were stripped; throws <see cref="StripRefusedException"/> instead of writing an unknown library.</summary>
    public static int Strip(string input, string output)
    {
        int stripped;
        string temporary = output + "." + Environment.ProcessId + ".tmp";
        using (var module = ModuleDefinition.ReadModule(input, new ReaderParameters { ReadingMode = ReadingMode.Immediate }))
        {
            var name = module.Assembly.Name;
            if (name.Name != TimerCallSites.AssemblyName || name.Version != TimerCallSites.AssemblyVersion)
                throw new StripRefusedException($"{input} is {name.Name} {name.Version}; only {TimerCallSites.AssemblyName} {TimerCallSites.AssemblyVersion} is known. " +
                                                "Check where this version calls Stopwatch and update TimerCallSites.cs.");

            var expected = TimerCallSites.Stripped.Concat(TimerCallSites.Kept).ToHashSet();
            var found = StopwatchCalls.Find(module);
            if (!expected.SetEquals(found))
            {
                var differences = expected.Except(found).Select(s => "expected, not found: " + s)
                    .Concat(found.Except(expected).Select(s => "found, not expected: " + s));
                throw new StripRefusedException($"the Stopwatch calls in {input} are not where they are in {name.Name} {name.Version}; " +
                                                $"update TimerCallSites.cs. {string.Join("; ", differences)}");
            }

            stripped = StopwatchCalls.Strip(module);
            SweepScratch.Apply(module);
            // Written beside the output and moved in, so a reader never sees half a file.
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(output))!);
            module.Write(temporary);
        }

        List<TimerCallSite> left;
        using (var written = ModuleDefinition.ReadModule(temporary))
            left = StopwatchCalls.Find(written).Except(TimerCallSites.Kept).ToList();
        if (left.Count > 0)
        {
            File.Delete(temporary);
            throw new StripRefusedException($"the stripped library still calls Stopwatch: {string.Join(", ", left)}");
        }
        File.Move(temporary, output, overwrite: true);
        return stripped;
    }
}
