using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Reliability.Faults;

/// <summary>
/// A game server on loopback that plays a small, fixed game and can be made to misbehave: one
/// port for every region and one for the re-login. It answers the login (and the re-login) with a
/// token pair, the bag with one stack and the equipment with <see cref="Pieces"/>, records every
/// message with the connection it came on, and checks at each accept that the client's earlier
/// connections are closed: one connection at a time.
/// </summary>
internal sealed class FaultServer : IDisposable
{
    public const string Account = "zhang";
    public const string Password = "pw";

    private readonly Listener region;
    private readonly Listener reconnect;
    private readonly List<Connection> connections = [];
    private readonly Lock gate = new();

    public FaultServer(bool up = true)
    {
        region = new Listener(this, up);
        reconnect = new Listener(this, up);
    }

    public int RegionPort => region.Port;

    public int ReconnectPort => reconnect.Port;

    /// <summary>The equipment the server holds for the player, as rows; the "getwuqi" reply sends them.</summary>
    public List<string> Pieces { get; } = ["1[25[0[0[1[2[0[5", "2[31[1[0[2[0[1[3"];

    /// <summary>Extra answers, tried before the built-in ones; null lets the built-in answer.</summary>
    public Func<string, string?>? Answer { get; set; }

    /// <summary>Connections that found an earlier connection of the client still open when they were accepted.</summary>
    public int Overlaps { get; private set; }

    public int Accepted
    {
        get { lock (gate) return connections.Count; }
    }

    /// <summary>Every message received, with the index of the connection it came on.</summary>
    public List<(int Connection, string Message)> Received
    {
        get
        {
            lock (gate) return [.. connections.SelectMany(c => c.Received.ToArray().Select(m => (c.Index, m)))];
        }
    }

    public bool Got(string message, int onConnection = -1) =>
        Received.Any(r => r.Message == message && (onConnection < 0 || r.Connection == onConnection));

    /// <summary>The newest connection.</summary>
    public Connection Newest
    {
        get { lock (gate) return connections[^1]; }
    }

    public void Up()
    {
        region.Up();
        reconnect.Up();
    }

    public void UpReconnect() => reconnect.Up();

    /// <summary>Stops listening and drops every connection, as a server going down does; <see cref="Up"/> brings it back on the same ports.</summary>
    public void Down()
    {
        region.Down();
        reconnect.Down();
        lock (gate)
            foreach (var c in connections) c.Dispose();
    }

    public void Dispose()
    {
        Down();
        region.Dispose();
        reconnect.Dispose();
    }

    private void Admit(Socket socket)
    {
        lock (gate)
        {
            // The client closes before it connects again, and its FIN travels ahead of its SYN.
            if (connections.Any(c => c.ClientStillOpen)) Overlaps++;
            var c = new Connection(this, socket, connections.Count);
            connections.Add(c);
            c.Start();
        }
    }

    private string? Reply(string message)
    {
        if (Answer?.Invoke(message) is { } custom) return custom;
        var op = message.Split('|')[0];
        return op switch
        {
            "login" or "login2" when message == $"{op}|{Account}|{Password}|1.2" => "login|s|z|阿飞",
            "get_wupin" => "get_wupin|1[0[12[0[0[0",
            "get_wuqi" => "getwuqi|" + string.Join('|', Pieces) + "|0",
            _ => null,
        };
    }

    /// <summary>One client connection: a reader that records and answers, and writes the test scripts.</summary>
    internal sealed class Connection(FaultServer server, Socket socket, int index) : IDisposable
    {
        private readonly WireFrames frames = new();
        private volatile bool closed;

        public int Index { get; } = index;

        public Socket Socket { get; } = socket;

        public List<string> Received { get; } = [];

        /// <summary>The client has not closed its end (our reader has not seen its end of stream).</summary>
        public bool ClientStillOpen => !closed && !AtEnd();

        public void Start() => new Thread(Read) { IsBackground = true, Name = "fault-server" }.Start();

        public void Send(string text) => Send(Encoding.UTF8.GetBytes(text));

        public void Send(byte[] bytes)
        {
            try
            {
                Socket.Send(bytes);
            }
            catch (Exception e) when (e is SocketException or ObjectDisposedException)
            {
                // The client went away: what a server meets when a client drops it.
            }
        }

        /// <summary>Each byte in a send of its own, a moment apart, so the client reads them one at a time.</summary>
        public void Trickle(string text)
        {
            foreach (var b in Encoding.UTF8.GetBytes(text))
            {
                Send([b]);
                Thread.Sleep(1);
            }
        }

        /// <summary>Half of a message, then a reset: the client's read fails mid-message.</summary>
        public void ResetAfter(string partial)
        {
            Send(partial);
            Socket.LingerState = new LingerOption(true, 0);
            Socket.Close();
            closed = true;
        }

        /// <summary>Orderly close: the client's next read returns no bytes.</summary>
        public void Close()
        {
            try
            {
                Socket.Shutdown(SocketShutdown.Both);
            }
            catch (SocketException)
            {
            }
        }

        public void Dispose()
        {
            closed = true;
            Socket.Dispose();
        }

        private bool AtEnd()
        {
            try
            {
                return Socket.Poll(0, SelectMode.SelectRead) && Socket.Available == 0;
            }
            catch (Exception e) when (e is SocketException or ObjectDisposedException)
            {
                return true;
            }
        }

        private void Read()
        {
            var buffer = new byte[64 * 1024];
            try
            {
                while (true)
                {
                    var n = Socket.Receive(buffer);
                    if (n == 0) break;
                    foreach (var m in frames.Feed(buffer, n))
                    {
                        if (m.Length == 0) continue;
                        lock (Received) Received.Add(m);
                        if (server.Reply(m) is { } reply) Send(reply + ";");
                    }
                }
            }
            catch (Exception e) when (e is SocketException or ObjectDisposedException)
            {
            }
            closed = true;
        }
    }

    // A port that stays ours while the server is down: bound, refusing, until it listens again.
    private sealed class Listener : IDisposable
    {
        private readonly FaultServer server;
        private Socket socket;
        private Thread? accepting;

        public Listener(FaultServer server, bool up)
        {
            this.server = server;
            socket = Bound(0);
            Port = ((IPEndPoint)socket.LocalEndPoint!).Port;
            if (up) Up();
        }

        public int Port { get; }

        public bool IsUp { get; private set; }

        public void Up()
        {
            if (IsUp) return;
            socket.Listen(16);
            IsUp = true;
            var listening = socket;
            accepting = new Thread(() => AcceptLoop(listening)) { IsBackground = true, Name = "fault-accept" };
            accepting.Start();
        }

        public void Down()
        {
            if (!IsUp) return;
            IsUp = false;
            socket.Dispose();
            accepting?.Join(2000);
            // Bound again at once, so the port stays ours and refuses until Up.
            socket = Bound(Port);
        }

        public void Dispose() => socket.Dispose();

        private static Socket Bound(int port)
        {
            var s = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
            s.SetSocketOption(SocketOptionLevel.Socket, SocketOptionName.ReuseAddress, true);
            s.Bind(new IPEndPoint(IPAddress.Loopback, port));
            return s;
        }

        private void AcceptLoop(Socket listening)
        {
            try
            {
                while (true) server.Admit(listening.Accept());
            }
            catch (Exception e) when (e is SocketException or ObjectDisposedException)
            {
            }
        }
    }
}
