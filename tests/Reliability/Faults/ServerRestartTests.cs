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
        using var rig = Sandboxes.Rig([.. relay.Ports.Take(3)], relay.Ports[3], wire);
        var faults = new Watch(rig);
        Sandboxes.Register(rig, faults, "重启玩家");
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
        var s = await Sandboxes.Start([0, 0, 0], 0, folder.File("sandbox.db"), TimeSpan.FromMilliseconds(50));
        relay.Point([.. s.RegionPorts, s.ReconnectPort]);
        return s;
    }
}
