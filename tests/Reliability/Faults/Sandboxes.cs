using Sandbox;

namespace Reliability.Faults;

/// <summary>The sandbox as these suites run it: quick hashing, no log, a fixed seed, battles at the pace asked for.</summary>
internal static class Sandboxes
{
    public static async Task<SandboxServer> Start(int[] regions, int reconnect, string db, TimeSpan battles, TimeSpan? replayStep = null)
    {
        var s = new SandboxServer(new SandboxOptions
        {
            RegionPorts = regions,
            ReconnectPort = reconnect,
            DbPath = db,
            Seed = 5,
            BattleInterval = battles,
            ReplayStep = replayStep ?? TimeSpan.FromMilliseconds(20),
            PasswordIterations = 1000,
            Log = null,
        });
        await s.StartAsync();
        return s;
    }

    /// <summary>A rig on the real scene pointed at the sandbox, with the client's wire trace going to <paramref name="trace"/>.</summary>
    public static MainRig Rig(SandboxServer sandbox, TextWriter trace) => Rig(sandbox.RegionPorts, sandbox.ReconnectPort, trace);

    /// <summary>A rig on the real scene pointed at these ports (a relay's, say).</summary>
    public static MainRig Rig(IReadOnlyList<int> regionPorts, int reconnectPort, TextWriter trace) => new(serverUp: false, config: c =>
    {
        c.RegionPorts = [.. regionPorts];
        c.ReconnectPort = reconnectPort;
        c.Wire = new WireLog(trace, null, null);
    });

    /// <summary>Registers a new player and logs in.</summary>
    public static void Register(MainRig rig, Watch watch, string account)
    {
        rig.Type(0, account);
        rig.Type(1, "secret-1");
        rig.Tap1(0);
        watch.Until(() => rig.Toasts.Contains("注册成功!"), "the registration");
        rig.Tap1(1);
    }
}
