using System.Net;
using Desktop.Cli;
using Sandbox;

namespace Desktop.Composition;

/// <summary>The sandbox server run inside the client's process, on loopback, for offline play.</summary>
internal sealed class SandboxHost
{
    private readonly SandboxServer server;
    private bool stopped;

    private SandboxHost(SandboxServer server) => this.server = server;

    /// <summary>The ports it really listens on (a configured 0 becomes a free port).</summary>
    public IReadOnlyList<int> RegionPorts => server.RegionPorts;

    public int ReconnectPort => server.ReconnectPort;

    /// <summary>Starts listening on the configured ports; fails plainly when one is taken.</summary>
    public static SandboxHost Start(ClientSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        // The database's folder is made by the sandbox itself, for the user alone.
        var server = new SandboxServer(new SandboxOptions
        {
            RegionPorts = settings.Game.RegionPorts,
            ReconnectPort = settings.Game.ReconnectPort,
            ListenAddress = IPAddress.Loopback,
            DbPath = settings.SandboxDbPath,
            Seed = settings.Seed,
            Log = Console.Error,
        });
        // Start-up happens before the loop exists and on the thread that will own the window,
        // so waiting here stalls nothing; the window must not move to a pool thread.
        server.StartAsync().GetAwaiter().GetResult();
        return new SandboxHost(server);
    }

    public void Stop()
    {
        if (stopped) return;
        stopped = true;
        server.StopAsync().GetAwaiter().GetResult();
    }
}
