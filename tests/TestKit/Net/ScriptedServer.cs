using System.Net;
using System.Net.Sockets;

namespace TestKit;

/// <summary>
/// A game server on loopback that the test scripts byte by byte. Its port is the system's choice
/// and stays its own from the start: a server made down holds the port bound but does not listen,
/// so a connect is refused until <see cref="Up"/>, and no one else can take the port meanwhile.
/// </summary>
public sealed class ScriptedServer : IDisposable
{
    private readonly Socket socket = new(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
    private readonly List<Peer> peers = [];
    private readonly int backlog;

    public ScriptedServer(bool up = true, int backlog = 16)
    {
        this.backlog = backlog;
        socket.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        Port = ((IPEndPoint)socket.LocalEndPoint!).Port;
        if (up) Up();
    }

    public int Port { get; }

    public bool IsUp { get; private set; }

    /// <summary>Starts listening on the same port, as a server coming back would.</summary>
    public void Up()
    {
        if (IsUp) return;
        socket.Listen(backlog);
        IsUp = true;
    }

    /// <summary>A connection is waiting to be accepted within <paramref name="ms"/>.</summary>
    public bool HasPending(int ms = 200) => IsUp && socket.Poll(ms * 1000, SelectMode.SelectRead);

    public Peer Accept() => Accept(TimeSpan.FromSeconds(5));

    public Peer Accept(TimeSpan patience)
    {
        if (!HasPending((int)patience.TotalMilliseconds)) throw new TimeoutException($"no connection arrived on port {Port}");
        var peer = new Peer(socket.Accept());
        peers.Add(peer);
        return peer;
    }

    public void Dispose()
    {
        foreach (var p in peers) p.Dispose();
        socket.Dispose();
    }
}
