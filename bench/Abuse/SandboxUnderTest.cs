/*
 * Starts the sandbox dll as a child process and hands it over only after its ready line has
 * appeared on standard error, so callers can connect straight away. Disposing it kills the
 * process.
 */
using System.Globalization;

namespace Abuse;

/// <summary>The sandbox server as its own process, on free loopback ports, with a throwaway database.</summary>
internal sealed class SandboxUnderTest : IDisposable
{
    private SandboxUnderTest(Child child, int[] ports)
    {
        Process = child;
        Port = ports[0];
    }

    public Child Process { get; }

    /// <summary>Region 0's port.</summary>
    public int Port { get; }

    public static async Task<SandboxUnderTest> StartAsync(string dll, IEnumerable<string> extra)
    {
        // Taken in one call, which holds all four ports before releasing any, so they differ:
        // three for the regions, the last for reconnecting.
        var ports = Child.FreePorts(4);
        string P(int i) => ports[i].ToString(CultureInfo.InvariantCulture);
        var child = Child.Start(dll,
            ["--region-ports", $"{P(0)},{P(1)},{P(2)}", "--reconnect-port", P(3), "--db", ":memory:", "--seed", "1", .. extra],
            readyLine: "listening on");
        try
        {
            await child.Ready(TimeSpan.FromSeconds(30));
        }
        catch (TimeoutException)
        {
            // No SandboxUnderTest exists yet to own the child, so it is killed here, and its error
            // output goes into the exception.
            var why = child.Stderr;
            child.Dispose();
            throw new InvalidOperationException("the sandbox did not start: " + why);
        }
        return new SandboxUnderTest(child, ports);
    }

    public void Dispose() => Process.Dispose();
}
