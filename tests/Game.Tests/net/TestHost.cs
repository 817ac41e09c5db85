/*
 * Supplies the rig for the network tests: a client that runs without its start-up sequence and a
 * loopback server that tests script by hand. TestHost puts a TestDenglu on the root of a one-scene
 * player and records its log entries; ScriptedServer accepts connections and hands out a Peer for
 * each. Nothing ticks on its own, so a test moves the game with Ticks, while WaitQueued only
 * watches the receive thread's queue. Waits are bounded, so a fault ends in an exception instead
 * of a hang.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using Engine;
using Engine.Logging;
using Engine.Nodes;
using Engine.Platform;
using Engine.Scenes;
using Engine.Stores;
using Game;

namespace Game.Tests.Net;

/// <summary>The controller without the start-up sequence, so tests drive only the connection and the pump.</summary>
internal sealed class TestDenglu(GameConfig config) : denglu(config)
{
    public List<string> Toasts { get; } = [];

    /// <summary>
    /// Replaces the base method without calling it, and sends toasts to the list so tests can count
    /// them.
    /// </summary>
    protected override void Awake() => ToastSink = Toasts.Add;

    protected override void Start() { }
}

/// <summary>A player running one scene whose root carries a <see cref="TestDenglu"/>.</summary>
internal sealed class TestHost : IDisposable
{
    public TestHost(GameConfig config)
    {
        Denglu = new TestDenglu(config);
        var root = new Node("zhuye");
        root.AddComponent(Denglu);
        Player = new Player(new PlayerOptions
        {
            Scenes = new OneScene(root),
            Settings = new MemorySettingsStore(),
            Credentials = new MemoryCredentialStore(),
            Platform = new RecordingPlatform(),
            Sprites = new SpriteLibrary(Path.GetTempPath()),
        });
        // Registered before the scene starts, so entries logged during start-up are caught too.
        // The second argument is not kept.
        Player.Log.Register((m, s, t) => Entries.Add((m, t)));
        Player.StartScene("zhuye");
    }

    public Player Player { get; }

    public TestDenglu Denglu { get; }

    public List<(string Message, LogType Type)> Entries { get; } = [];

    /// <summary>
    /// Runs the loop on the calling thread, so the effects of a tick are visible when this returns.
    /// </summary>
    public void Ticks(int n)
    {
        for (var i = 0; i < n; i++) Player.Loop.Tick();
    }

    /// <summary>Waits (bounded) until the receive thread has queued at least <paramref name="count"/> messages.</summary>
    public void WaitQueued(int count)
    {
        // The wait itself does not tick, so messages pile up untouched and a test can then take
        // them one tick at a time.
        var deadline = Environment.TickCount64 + 5000;
        while (Denglu.QueuedCount < count)
        {
            if (Environment.TickCount64 > deadline)
                throw new TimeoutException($"queued {Denglu.QueuedCount} of {count}");
            Thread.Sleep(2);
        }
    }

    /// <summary>
    /// Closes the client's connection only. The servers belong to the test, which disposes them
    /// after the host.
    /// </summary>
    public void Dispose() => Denglu.CloseConnection();

    /// <summary>
    /// A test names just the ports it uses and the rest stay at 1. The position in RegionPorts is
    /// the region number that xuanqu_int selects.
    /// </summary>
    public static GameConfig Config(int region0 = 1, int region1 = 1, int region2 = 1, int reconnect = 1, int timeoutMs = 4000) => new()
    {
        ServerAddress = "127.0.0.1",
        RegionPorts = [region0, region1, region2],
        ReconnectPort = reconnect,
        ConnectTimeoutMs = timeoutMs,
    };

    private sealed class OneScene(Node root) : ISceneLibrary
    {
        /// <summary>
        /// Returns the same root for whatever name is asked, so a host can run its scene once but
        /// not rebuild it fresh.
        /// </summary>
        public SceneData Build(string name) =>
            new(name, root, new Dictionary<string, Node[]>(), new Dictionary<string, Node>());
    }
}




/// <summary>A game server on loopback that the test scripts byte by byte.</summary>
internal sealed class ScriptedServer : IDisposable
{
    private readonly TcpListener listener;
    private readonly List<Peer> peers = [];

    public ScriptedServer(int backlog = 16)
    {
        // Port 0 lets the system pick a free port, so servers in one test or in parallel tests do
        // not collide.
        listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start(backlog);
        // The real number is known only after Start has bound the socket.
        Port = ((IPEndPoint)listener.LocalEndpoint).Port;
    }

    public int Port { get; }

    /// <summary>A connection is waiting to be accepted within <paramref name="ms"/>.</summary>
    public bool HasPending(int ms = 200) => listener.Server.Poll(ms * 1000, SelectMode.SelectRead);

    public Peer Accept()
    {
        // Polls first because AcceptSocket would block without limit if no client came.
        if (!HasPending(5000)) throw new TimeoutException("no connection arrived");
        var peer = new Peer(listener.AcceptSocket());
        // Kept so that Dispose closes the accepted sockets, even when a test ignores the returned
        // Peer.
        peers.Add(peer);
        return peer;
    }

    public void Dispose()
    {
        foreach (var p in peers) p.Dispose();
        listener.Stop();
    }
}

internal sealed class Peer(Socket socket) : IDisposable
{
    /// <summary>
    /// The options are set while the field is initialised, before any send or read can use the
    /// socket.
    /// </summary>
    private readonly Socket socket = Configure(socket);

    public void Send(string text) => Send(Encoding.UTF8.GetBytes(text));

    public void Send(byte[] bytes) => socket.Send(bytes);

    /// <summary>Exactly <paramref name="count"/> bytes, or a timeout.</summary>
    public byte[] Read(int count)
    {
        var buf = new byte[count];
        var got = 0;
        // TCP may hand over fewer bytes than asked for, so the loop goes on until the buffer is
        // full.
        while (got < count)
        {
            var n = socket.Receive(buf, got, count - got, SocketFlags.None);
            // Zero bytes means the other end has closed. Without this check the loop would never
            // end.
            if (n == 0) throw new IOException($"closed after {got} of {count} bytes");
            got += n;
        }
        return buf;
    }

    /// <summary>
    /// The expected text sets only how many bytes to read; the caller compares the result. Anything
    /// beyond that length stays in the socket, where Silent will notice it.
    /// </summary>
    public string ReadText(string expected) => Encoding.UTF8.GetString(Read(Encoding.UTF8.GetByteCount(expected)));

    /// <summary>Nothing arrives within <paramref name="ms"/>.</summary>
    public bool Silent(int ms = 100) => !socket.Poll(ms * 1000, SelectMode.SelectRead);

    /// <summary>Orderly close: the client's next read returns zero bytes.</summary>
    public void Close() => socket.Shutdown(SocketShutdown.Both);

    public void Dispose() => socket.Dispose();

    private static Socket Configure(Socket s)
    {
        // Small writes go out at once instead of being held back and merged, which the
        // split-message tests depend on.
        s.NoDelay = true;
        // A read that gets nothing for five seconds throws a SocketException.
        s.ReceiveTimeout = 5000;
        return s;
    }
}
