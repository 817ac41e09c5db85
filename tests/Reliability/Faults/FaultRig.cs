using Engine.Logging;

namespace Reliability.Faults;

/// <summary>
/// The real main scene against a <see cref="FaultServer"/>, with the checks that hold through
/// every fault: never more than one receive thread alive (counted by the system's own thread
/// list, so a thread that leaked is seen too), never two connections of the client open at once.
/// </summary>
internal sealed class FaultRig : IDisposable
{
    // The mail opener asks the server for the mail: an ordinary request a player makes.
    private const int MailOpener = 25;
    private const int ReconnectButton = 114;

    public FaultRig(FaultServer server, Action<GameConfig>? config = null)
    {
        Server = server;
        Rig = new MainRig(serverUp: false, config: c =>
        {
            c.RegionPorts = [server.RegionPort, server.RegionPort, server.RegionPort];
            c.ReconnectPort = server.ReconnectPort;
            config?.Invoke(c);
        });
        Rig.Player.Log.Register((m, _, t) =>
        {
            if (t == LogType.Exception) Errors.Add(m);
            if (t == LogType.Warning) Warnings.Add(m);
        });
        watch = new Watch(Rig, () =>
            $"errors: {string.Join(" / ", Errors)}; last received: {string.Join(" / ", server.Received.TakeLast(20).Select(r => r.Connection + ":" + r.Message))}");
    }

    private readonly Watch watch;

    public MainRig Rig { get; }

    public FaultServer Server { get; }

    public denglu C => Rig.C;

    public List<string> Errors { get; } = [];

    public List<string> Warnings { get; } = [];

    /// <summary>The most receive threads seen alive at once.</summary>
    public int MostReceivers => watch.MostReceivers;

    /// <summary>Ticks until the condition holds, bounded, watching the receive threads.</summary>
    public void Until(Func<bool> condition, string what, int maxTicks = 20_000) => watch.Until(condition, what, maxTicks);

    /// <summary>A rig that has connected to the server and logged in.</summary>
    public static FaultRig LoggedIn(FaultServer server)
    {
        var rig = new FaultRig(server);
        rig.Until(() => server.Accepted == 1, "the first connect");
        rig.LogIn();
        return rig;
    }

    /// <summary>Logs in on the current connection and waits for the equipment.</summary>
    public void LogIn()
    {
        var on = Server.Accepted - 1;
        Rig.Type(0, FaultServer.Account);
        Rig.Type(1, FaultServer.Password);
        Rig.Tap1(1);
        Until(() => Server.Got("get_wuqi|s|z", on) && C.list_wuqi.Count == Server.Pieces.Count, "the login and the equipment");
    }

    /// <summary>A request a player makes: opening the mail.</summary>
    public void Play() => Rig.Tap1(MailOpener);

    public void Reconnect() => Rig.Tap1(ReconnectButton);

    /// <summary>
    /// After a fault: the player keeps tapping; the first request finds the connection dead and
    /// logs in again on the reconnect port; once the server has answered, requests go through on
    /// the new connection and the equipment is the server's.
    /// </summary>
    /// <param name="before">Connections the server had accepted when the fault struck (default: now).</param>
    public void RecoversAndPlaysOn(int before = -1)
    {
        if (before < 0) before = Server.Accepted;
        Until(() =>
        {
            if (Server.Accepted == before) Play();
            return Server.Accepted > before;
        }, "a new connection");
        var on = Server.Accepted - 1;
        Until(() => Server.Got($"login2|{FaultServer.Account}|{FaultServer.Password}|1.2", on), "the re-login");
        Until(() => Server.Got("get_wuqi|s|z", on), "the lists asked for again");
        Play();
        Until(() => Server.Got("youjian_get||s|z", on), "a request after the re-login");
        Assert.Equal(Server.Pieces.Count, C.list_wuqi.Count);
        Assert.Equal(0, Server.Overlaps);
        Assert.True(MostReceivers <= 1, $"{MostReceivers} receive threads alive at once");
    }

    public void Dispose() => Rig.Dispose();
}
