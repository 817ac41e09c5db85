using Sandbox;

namespace Reliability.Faults;

/// <summary>
/// The sandbox goes down and comes back while the player plays: the client logs in again on its
/// own at the next request, asks for its lists afresh, and every piece the server had sent it
/// before the restart is still there, from the restarted server's own store. The client's ports
/// are a relay's, held throughout, so no other program can take them while the server is down.
/// </summary>
[Collection(MainRig.Collection)]
public sealed class ServerRestartTests : IAsyncLifetime
{
    private readonly TempFolder folder = new();
    private readonly PortRelay relay = new(4);
    private SandboxServer sandbox = null!;

    public async Task InitializeAsync() => sandbox = await Start();

    public async Task DisposeAsync()
    {
        await sandbox.DisposeAsync();
        await relay.DisposeAsync();
        folder.Dispose();
    }

    [Fact]
    public async Task What_the_server_confirmed_before_a_restart_comes_back_after_the_automatic_re_login()
    {
        var wire = new StringWriter();
        using var rig = new MainRig(serverUp: false, config: c =>
        {
            c.RegionPorts = [.. relay.Ports.Take(3)];
            c.ReconnectPort = relay.Ports[3];
            c.Wire = new WireLog(wire, null, null);
        });
        var faults = new Watch(rig);
        rig.Type(0, "重启玩家");
        rig.Type(1, "secret-1");
        rig.Tap1(0);
        faults.Until(() => rig.Toasts.Contains("注册成功!"), "the registration");
        rig.Tap1(1);
        // Battles drop pieces; a few of them are what the server has confirmed.
        faults.Until(() => rig.C.list_wuqi.Count >= 3, "pieces from battles", maxTicks: 60_000);
        var confirmed = rig.C.list_wuqi.Select(p => p.id).ToList();

        relay.Drop();
        await sandbox.DisposeAsync();
        faults.Until(() => !rig.C.IsConnected, "the dropped connection noticed");
        sandbox = await Start();
        var mark = wire.ToString().Length;

        // The player goes on: a request finds the connection dead and logs in again.
        faults.Until(() =>
        {
            rig.Tap1(25);
            return wire.ToString()[mark..].Contains("< getwuqi", StringComparison.Ordinal);
        }, "the equipment from the restarted server", maxTicks: 60_000);

        var after = rig.C.list_wuqi.Select(p => p.id).ToList();
        Assert.Empty(confirmed.Except(after));
        Assert.Contains("> login2|重启玩家|", wire.ToString()[mark..], StringComparison.Ordinal);
        Assert.True(faults.MostReceivers <= 1, $"{faults.MostReceivers} receive threads alive at once");
    }

    private async Task<SandboxServer> Start()
    {
        var s = new SandboxServer(new SandboxOptions
        {
            RegionPorts = [0, 0, 0],
            ReconnectPort = 0,
            DbPath = folder.File("sandbox.db"),
            Seed = 5,
            BattleInterval = TimeSpan.FromMilliseconds(50),
            PasswordIterations = 1000,
            Log = null,
        });
        await s.StartAsync();
        relay.Point([.. s.RegionPorts, s.ReconnectPort]);
        return s;
    }
}
