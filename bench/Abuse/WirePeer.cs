/*
 * Speaks the game's text protocol over one TCP socket: messages end in ';' and their fields are
 * split by '|'. NextAsync cuts the received stream into messages, and ExpectAsync calls it until
 * the wanted kind turns up. The receive state has no lock, so only one read may run at a time.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Abuse;

/// <summary>A bare game client on the wire: sends requests, reads whole messages.</summary>
internal sealed class WirePeer : IDisposable
{
    private readonly Socket socket = new(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp) { NoDelay = true };
    private readonly byte[] buffer = new byte[64 * 1024];
    /// <summary>
    /// Text after the last ';', kept between receives: "ab;c" followed by "d;" yields "ab" and
    /// "cd".
    /// </summary>
    private readonly StringBuilder partial = new();
    private readonly Queue<string> inbox = new();

    public static async Task<WirePeer> ConnectAsync(int port)
    {
        var peer = new WirePeer();
        await peer.socket.ConnectAsync(IPAddress.Loopback, port).WaitAsync(TimeSpan.FromSeconds(10));
        return peer;
    }

    public async Task SendAsync(string request) => await socket.SendAsync(Encoding.UTF8.GetBytes(request + ";"));

    /// <summary>The next whole message, or null when the server closed the connection.</summary>
    public async Task<string?> NextAsync(CancellationToken cancel)
    {
        // One receive can queue several messages, and later calls then return without touching the
        // socket.
        while (inbox.Count == 0)
        {
            var n = await socket.ReceiveAsync(buffer, cancel);
            // An unfinished message is dropped when the connection closes.
            if (n == 0) return null;
            foreach (var c in Encoding.UTF8.GetString(buffer, 0, n))
            {
                if (c != ';')
                {
                    partial.Append(c);
                    continue;
                }
                if (partial.Length > 0) inbox.Enqueue(partial.ToString());
                partial.Clear();
            }
        }
        return inbox.Dequeue();
    }

    /// <summary>Skips messages until one of <paramref name="kind"/>; its fields.</summary>
    public async Task<string[]> ExpectAsync(string kind, CancellationToken cancel)
    {
        while (true)
        {
            var m = await NextAsync(cancel) ?? throw new IOException("closed while waiting for " + kind);
            var fields = m.Split('|');
            if (fields[0] == kind) return fields;
            // A xinxi in place of the wanted answer is treated as a refusal, so the caller fails
            // at once instead of waiting on. Other kinds are discarded.
            if (fields[0] == "xinxi" && kind != "xinxi") throw new InvalidOperationException("refused: " + m);
        }
    }

    public void Dispose() => socket.Dispose();
}
