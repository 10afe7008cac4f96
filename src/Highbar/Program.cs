/*
 * Parses the arguments and runs the launcher, returning the exit code of whichever ended the
 * process.
 */
namespace Highbar;

public static class Program
{
    public static int Main(string[] args)
    {
        var options = CommandLineOptions.Parse(args, Console.Error, out int exitCode, out _);
        if (options is null) return exitCode;
        return Launcher.Run(options);
    }
}
