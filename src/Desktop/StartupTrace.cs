using System.Diagnostics;
using System.Globalization;

namespace Desktop;

/// <summary>
/// Milestones of the start, in milliseconds since the process began, on standard error when
/// IDLE_STARTUP_TRACE is set: where the time to the first frame goes. Costs nothing when unset.
/// </summary>
internal static class StartupTrace
{
    private static readonly bool On = !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("IDLE_STARTUP_TRACE"));

    private static readonly DateTime Began = On ? Process.GetCurrentProcess().StartTime : default;

    public static void Mark(string what)
    {
        if (!On) return;
        var ms = (DateTime.Now - Began).TotalMilliseconds;
        Console.Error.WriteLine(string.Create(CultureInfo.InvariantCulture, $"startup {ms,7:0.0} ms  {what} [{Environment.CurrentManagedThreadId}]"));
    }
}
