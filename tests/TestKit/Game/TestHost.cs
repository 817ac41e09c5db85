using Engine;
using Engine.Logging;
using Engine.Nodes;
using Game;

namespace TestKit;

/// <summary>The controller without the start-up sequence, so tests drive only the connection and the pump.</summary>
public sealed class TestDenglu(GameConfig config) : denglu(config)
{
    /// <summary>Toasts the pump would show, in order.</summary>
    public List<string> Toasts { get; } = [];

    protected override void Awake() => ToastSink = Toasts.Add;

    protected override void Start() { }
}

/// <summary>A player running one scene whose root carries a <see cref="TestDenglu"/>; globe starts afresh.</summary>
public sealed class TestHost : IDisposable
{
    public TestHost(GameConfig config)
    {
        globe.Reset();
        Denglu = new TestDenglu(config);
        var root = new Node("zhuye");
        root.AddComponent(Denglu);
        var scenes = new CodeScenes();
        scenes.Makers["zhuye"] = () => root;
        Player = TestPlayer.Create(scenes);
        Player.Log.Register((m, s, t) => Entries.Add((m, t)));
        Player.StartScene("zhuye");
    }

    public Player Player { get; }

    public TestDenglu Denglu { get; }

    public List<(string Message, LogType Type)> Entries { get; } = [];

    public void Ticks(int n)
    {
        for (var i = 0; i < n; i++) Player.Loop.Tick();
    }

    /// <summary>Waits (bounded) until the receive thread has queued at least <paramref name="count"/> messages.</summary>
    public void WaitQueued(int count) => Queued.Wait(Denglu, count);

    /// <summary>Waits (bounded) for the connect in flight to end and finishes it as the next tick would; a failure is logged.</summary>
    public void Settle() => Connects.Settle(Player, Denglu);

    public void Dispose() => Denglu.CloseConnection();

    /// <summary>
    /// Loopback ports for the client. Port 1 is a privileged port no test server takes: a connect
    /// there is refused.
    /// </summary>
    public static GameConfig Config(int region0 = 1, int region1 = 1, int region2 = 1, int reconnect = 1, int timeoutMs = 4000) => new()
    {
        ServerAddress = "127.0.0.1",
        RegionPorts = [region0, region1, region2],
        ReconnectPort = reconnect,
        ConnectTimeoutMs = timeoutMs,
    };
}

/// <summary>Waits for the receive thread, which runs on its own: there is no tick to await.</summary>
internal static class Queued
{
    /// <summary>A connect still in flight is finished first (its receive thread is what queues); a failed one throws.</summary>
    public static void Wait(denglu d, int count)
    {
        var deadline = Environment.TickCount64 + 5000;
        while (d.QueuedCount < count)
        {
            d.PollConnect();
            if (Environment.TickCount64 > deadline)
                throw new TimeoutException($"queued {d.QueuedCount} of {count}");
            Thread.Sleep(2);
        }
    }
}

/// <summary>
/// A connect ends on the system's time, not on a tick: waits for it (bounded) and finishes it
/// where the next tick would, without running that tick, so tests keep their tick counts.
/// </summary>
public static class Connects
{
    public static void Settle(Player player, denglu d)
    {
        var deadline = Environment.TickCount64 + 5000;
        while (true)
        {
            // As the tick would: a failed connect is reported, not thrown at the test.
            player.Guard(d.PollConnect);
            if (!d.Connecting) return;
            if (Environment.TickCount64 > deadline) throw new TimeoutException("the connect did not end");
            Thread.Sleep(1);
        }
    }
}
