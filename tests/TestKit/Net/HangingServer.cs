using System.Net.Sockets;

namespace TestKit;

/// <summary>
/// A server that answers no connect: it listens, never accepts, and its listen queue is full, so
/// a client's connect gets no answer and waits (the system resends its request now and then).
/// <see cref="Release"/> makes room again: the next resend of a waiting client gets through.
/// </summary>
public sealed class HangingServer : IDisposable
{
    private readonly ScriptedServer server = new(backlog: 0);
    private readonly List<Socket> queued = [];
    private Socket? waiting;

    public HangingServer()
    {
        for (var i = 0; i < 64; i++)
        {
            var s = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
            var pending = s.BeginConnect("127.0.0.1", server.Port, null, null);
            if (!pending.AsyncWaitHandle.WaitOne(300))
            {
                // The first that got no answer: the queue is full from here on.
                waiting = s;
                return;
            }
            queued.Add(s);
        }
        throw new InvalidOperationException("the listen queue never filled");
    }

    public int Port => server.Port;

    /// <summary>
    /// Empties the queue and accepts the next connection that arrives: the waiting client's, when
    /// the system resends its connect (about a second later).
    /// </summary>
    public Peer Release()
    {
        // Our own waiting connect must not take the room meant for the client.
        waiting?.Dispose();
        waiting = null;
        foreach (var _ in queued) server.Accept();
        return server.Accept(TimeSpan.FromSeconds(10));
    }

    /// <summary>A connection is waiting to be accepted within <paramref name="ms"/>.</summary>
    public bool HasPending(int ms) => server.HasPending(ms);

    public void Dispose()
    {
        waiting?.Dispose();
        foreach (var s in queued) s.Dispose();
        server.Dispose();
    }
}
