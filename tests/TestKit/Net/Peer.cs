using System.Net.Sockets;
using System.Text;

namespace TestKit;

/// <summary>The server's end of one client connection; every read waits five seconds at most.</summary>
public sealed class Peer(Socket socket) : IDisposable
{
    private readonly Socket socket = Configure(socket);

    public void Send(string text) => Send(Encoding.UTF8.GetBytes(text));

    public void Send(byte[] bytes) => socket.Send(bytes);

    /// <summary>Exactly <paramref name="count"/> bytes, or a timeout.</summary>
    public byte[] Read(int count)
    {
        var buf = new byte[count];
        var got = 0;
        while (got < count)
        {
            var n = socket.Receive(buf, got, count - got, SocketFlags.None);
            if (n == 0) throw new IOException($"closed after {got} of {count} bytes");
            got += n;
        }
        return buf;
    }

    public string ReadText(string expected) => Encoding.UTF8.GetString(Read(Encoding.UTF8.GetByteCount(expected)));

    /// <summary>Nothing arrives within <paramref name="ms"/>.</summary>
    public bool Silent(int ms = 100) => !socket.Poll(ms * 1000, SelectMode.SelectRead);

    /// <summary>
    /// From now on reads and throws away whatever the client sends, on a thread of its own, so a
    /// client that sends a lot never blocks on a full socket. Ends when the connection does.
    /// </summary>
    public void Drain()
    {
        socket.ReceiveTimeout = 0;
        var reader = new Thread(() =>
        {
            var buf = new byte[64 * 1024];
            while (true)
            {
                try
                {
                    if (socket.Receive(buf) == 0) return;
                }
                catch (Exception e) when (e is SocketException or ObjectDisposedException)
                {
                    return;
                }
            }
        }) { IsBackground = true, Name = "drain" };
        reader.Start();
    }

    /// <summary>Orderly close: the client's next read returns zero bytes.</summary>
    public void Close() => socket.Shutdown(SocketShutdown.Both);

    public void Dispose() => socket.Dispose();

    private static Socket Configure(Socket s)
    {
        s.NoDelay = true;
        s.ReceiveTimeout = 5000;
        return s;
    }
}
