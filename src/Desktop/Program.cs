/*
 * Runs the command line between two trace marks; its result becomes the process exit code.
 */
using Desktop.Cli;

namespace Desktop;

internal static class Program
{
    private static int Main(string[] args)
    {
        StartupTrace.Mark("main");
        var code = CommandLine.Run(args);
        StartupTrace.Mark("exit");
        return code;
    }
}
