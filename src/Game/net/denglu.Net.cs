using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Game;

// Connection and framing. Two threads meet here: the main thread connects, sends and closes; the
// receive thread only reads, frames and appends to the queue. The queue is the only data they
// share, under one lock held for a single append or a single take.
// A connect never blocks the main thread: it is started here and finished by the system on a
// pool thread that only records the outcome (PendingConnect). The main thread picks the outcome
// up at the next tick or send and finishes as the blocking connect would have: the receive
// thread and the re-login on success, the same error to the reporter on failure. At most one
// connect is in flight: every connect first closes the connection, which abandons the previous
// attempt; a request made meanwhile waits for it instead of starting another.
public partial class denglu
{
    // One read moves at most this many bytes.
    private const int ReadBytes = 102400;

    // How long CloseConnection waits for the receive thread to notice its socket is gone.
    private const int JoinTimeoutMs = 2000;

    // Requests kept while a connect is in flight; more than a few means the player is tapping at
    // a server that does not answer, and the rest are dropped as on a dead connection.
    private const int MaxWaitingRequests = 32;

    /// <summary>Server IPv4 address, parsed on every connect.</summary>
    public string ipaddress = "";

    /// <summary>Port of the automatic reconnect.</summary>
    public int port;

    /// <summary>Ports of regions 0, 1 and 2.</summary>
    public int[] qu_sz = [];

    /// <summary>Selected region; start-up reads it from the settings, the region buttons change it.</summary>
    public int xuanqu_int = 2;

    /// <summary>Client version, sent as "1.2" by login, registration and re-login.</summary>
    public float vers = 1.2f;

    internal Socket? clientSocket;

    internal Thread? thread;

    // The current connection's socket once its receive thread has ended (peer closed, reset, or
    // we closed it). A socket can still claim Connected after the peer's orderly close, so this
    // is what makes the next SendMessage reconnect instead of writing into a dead stream.
    private Socket? deadSocket;

    // The connect in flight and the requests made since it started, in order. Main thread only.
    private PendingConnect? connecting;
    private readonly List<string> waiting = [];

    // The only data the two threads share; it carries its own lock. Made once, with the
    // configured bounds, before any connection.
    private InboundQueue message = null!;

    internal string vers_text => vers.ToString(CultureInfo.InvariantCulture);

    /// <summary>The current connection is up and its receive thread is reading it.</summary>
    internal bool IsConnected
    {
        get
        {
            var s = Volatile.Read(ref clientSocket);
            return connecting is null && s is not null && s.Connected && !ReferenceEquals(Volatile.Read(ref deadSocket), s);
        }
    }

    /// <summary>A connect is in flight.</summary>
    internal bool Connecting => connecting is not null;

    /// <summary>Messages received and not yet handled (one is handled a tick).</summary>
    internal int QueuedMessages => message.Count;

    // Connection settings come from the deployment config; called once from the constructor.
    private void InitConnection()
    {
        ipaddress = Config.ServerAddress;
        port = Config.ReconnectPort;
        qu_sz = [.. Config.RegionPorts];
        message = new InboundQueue(Config.InboundQueueBytes, Config.InboundQueueMessages);
    }

    /// <summary>Starts a connection to the selected region's port; once up, the receive thread starts.</summary>
    // Never inlined: a failed connect's report must name it, however often it has run before.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    public void ConnectToServer()
    {
        if (!Replaying) Connect(qu_sz[xuanqu_int], relogin: false);
    }

    /// <summary>Starts the reconnect to the reconnect port; once up, the re-login request goes first.</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    public void ConnectToServer2() => Connect(port, relogin: true);

    /// <summary>
    /// Sends one request (";" is appended here). While a connect is in flight the request waits for
    /// it; on a dead connection it is dropped and the reconnect starts instead.
    /// </summary>
    public void SendMessage(string message)
    {
        ArgumentNullException.ThrowIfNull(message);
        if (Replaying)
        {
            Traced(message);
            return;
        }
        // A connect that failed since the last look is reported here, to this caller, as a
        // blocking connect in this call would have been; the request is lost with it.
        PollConnect();
        if (connecting is not null)
        {
            if (waiting.Count < MaxWaitingRequests) waiting.Add(message);
            return;
        }
        var socket = clientSocket;
        if (socket is not null && IsConnected)
        {
            Send(socket, message);
            return;
        }
        // The request is dropped: the new connection first has to log in again.
        CloseConnection();
        ConnectToServer2();
    }

    /// <summary>
    /// Finishes the connect in flight once the system has ended it: on success starts the receive
    /// thread, sends the re-login (for the reconnect) and then the requests that waited; on failure
    /// drops them and throws the connect's error. Main thread; each tick and each send call it.
    /// </summary>
    internal void PollConnect()
    {
        var attempt = connecting;
        if (attempt is null || !attempt.Ended(out var outcome)) return;
        connecting = null;
        string[] held = [.. waiting];
        waiting.Clear();
        if (outcome != SocketError.Success)
        {
            // The socket stays in clientSocket, closed, so the next send tries again.
            attempt.Socket.Dispose();
            throw attempt.Failure();
        }
        StartReceiving(attempt.Socket);
        // Straight onto the new socket: going through SendMessage could reconnect again, and again,
        // if the server drops us at once.
        if (attempt.Relogin) Send(attempt.Socket, "login2|" + globe.name + "|" + globe.password + "|" + vers_text);
        foreach (var request in held) Send(attempt.Socket, request);
    }

    /// <summary>Registers the handler of one inbound message kind.</summary>
    internal void On(string kind, Action<string[]> handler)
    {
        ArgumentNullException.ThrowIfNull(kind);
        ArgumentNullException.ThrowIfNull(handler);
        if (!handlers.TryAdd(kind, handler))
            throw new InvalidOperationException($"message kind '{kind}' already has a handler");
    }

    /// <summary>Stops the receive thread and closes the connection, if any; a connect in flight is abandoned.</summary>
    public void CloseConnection()
    {
        connecting = null;
        waiting.Clear();
        var socket = clientSocket;
        if (socket is not null)
        {
            Volatile.Write(ref deadSocket, socket);
            try
            {
                // Shutdown wakes a read blocked on this socket; closing alone may not on every platform.
                if (socket.Connected) socket.Shutdown(SocketShutdown.Both);
            }
            catch (SocketException)
            {
                // Already reset by the peer; closing below is all that is left to do.
            }
            socket.Dispose();
        }
        var t = thread;
        if (t is not null && t != Thread.CurrentThread) t.Join(JoinTimeoutMs);
    }

    internal int QueuedCount => message.Count;

    private bool TryTakeMessage(out string? next) => message.TryTake(out next);

    // Tests queue messages as if the receive thread had.
    internal void Enqueue(string m) => message.Append(m);

    private void Connect(int toPort, bool relogin)
    {
        // One connection, one receive thread and one connect in flight at a time.
        CloseConnection();
        var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp) { NoDelay = true };
        clientSocket = socket;
        if (!IPAddress.TryParse(ipaddress, out var address) || address.AddressFamily != AddressFamily.InterNetwork)
        {
            // Nothing to wait for: reported to the caller at once. The socket stays in
            // clientSocket, closed, so the next send tries again.
            socket.Dispose();
            throw new FormatException($"server address '{ipaddress}' is not an IPv4 address");
        }
        // A connect that hangs gives up after the configured time and is reported exactly like a
        // refused one.
        connecting = PendingConnect.Start(socket, new IPEndPoint(address, toPort), Config.ConnectTimeoutMs, relogin);
    }

    private void StartReceiving(Socket socket)
    {
        // The old connection's receive thread has ended (CloseConnection), so nobody appends
        // while the queue is reopened for the new one.
        message.Reopen();
        var receiver = new Thread(ReceiveMessage) { IsBackground = true, Name = "receive" };
        thread = receiver;
        receiver.Start(new Receiver(socket, ReceiveLogger()));
    }

    private void Send(Socket socket, string text)
    {
        Traced(text);
        var bytes = Encoding.UTF8.GetBytes(text + ";");
        try
        {
            var sent = 0;
            while (sent < bytes.Length) sent += socket.Send(bytes, sent, bytes.Length - sent, SocketFlags.None);
        }
        catch (Exception e) when (e is SocketException or ObjectDisposedException)
        {
            Volatile.Write(ref deadSocket, socket);
            throw;
        }
    }

    // The receive thread may not touch the log directly (its callbacks are main-thread code), so
    // its one log line is posted to the main thread.
    private Action<string>? ReceiveLogger()
    {
        var player = IsAttached && Node.Scene is { } scene ? scene.Player : null;
        if (player is null) return null;
        return line => player.Post(() => player.Log.Warning(line));
    }

    private sealed record Receiver(Socket Socket, Action<string>? Log);

    // Body of the receive thread. Ends when its socket is replaced, closed, reset or closed by
    // the peer, or when the inbound queue is full; nothing it meets reaches the main thread's
    // error reporter. A full queue means the server sends faster than the game takes messages:
    // the thread marks the connection dead, then closes it itself, so the server's flood stops
    // at once rather than at the next request; the next SendMessage reconnects. A send that
    // races with that close fails like any failed send.
    private void ReceiveMessage(object? state)
    {
        var (own, log) = (Receiver)state!;
        var buffer = new byte[ReadBytes];
        using var framer = new MessageFramer();
        var sink = message.Sink;
        try
        {
            while (ReferenceEquals(Volatile.Read(ref clientSocket), own) && own.Connected)
            {
                var n = own.Receive(buffer);
                if (n == 0) return; // orderly close by the server
                var dropped = framer.Feed(buffer.AsSpan(0, n), sink);
                if (dropped > 0)
                    log?.Invoke($"dropped {dropped} server message(s) longer than {MessageFramer.DefaultMaxMessageBytes} bytes");
                if (message.Overflowed)
                {
                    log?.Invoke($"inbound queue full (at most {message.MaxMessages} messages, {message.MaxBytes} bytes): closing the connection");
                    Volatile.Write(ref deadSocket, own);
                    own.Dispose();
                    return;
                }
            }
        }
#pragma warning disable CA1031 // a failed read only ends this thread; the next send reconnects
        catch (Exception)
#pragma warning restore CA1031
        {
        }
        finally
        {
            Volatile.Write(ref deadSocket, own);
        }
    }
}
