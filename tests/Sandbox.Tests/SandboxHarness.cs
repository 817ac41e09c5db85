/*
 * Starts real servers for the tests and brings players onto them. With every port set to 0 the
 * system picks free ones, so callers read the actual numbers from RegionPorts after StartAsync has
 * returned. The caller owns the server and each client and must dispose them.
 */
namespace Sandbox.Tests;

/// <summary>A server on ephemeral loopback ports with a fast clock and cheap hashing.</summary>
internal static class SandboxHarness
{
    public static async Task<SandboxServer> StartAsync(
        string db = SandboxOptions.MemoryDatabase, TextWriter? trace = null, int seed = 7, int battleMs = 40,
        int replayMs = 0, TimeProvider? time = null, int startLevel = 1)
    {
        var server = new SandboxServer(new SandboxOptions
        {
            RegionPorts = [0, 0, 0],
            ReconnectPort = 0,
            DbPath = db,
            Seed = seed,
            Trace = trace,
            Log = null,
            BattleInterval = TimeSpan.FromMilliseconds(battleMs),
            // No client replays here: fights follow each other at the interval.
            ReplayStep = TimeSpan.FromMilliseconds(replayMs),
            Time = time ?? TimeProvider.System,
            PasswordIterations = 1000,
            StartLevel = startLevel,
        });
        await server.StartAsync();
        return server;
    }

    /// <summary>
    /// Registers before logging in, so the account must be new to this server; for an existing one,
    /// connect and log in directly.
    /// </summary>
    public static async Task<WireClient> PlayerAsync(SandboxServer server, string account, string password = "pw")
    {
        var client = await WireClient.ConnectAsync(server.RegionPorts[0]);
        await client.RegisterAsync(account, password);
        await client.LoginAsync(account, password);
        return client;
    }
}
