/*
 * Talks to a server on the loopback address in messages that end in ';' and hold fields split by
 * '|'. ConnectAsync opens the connection, the send methods write to the stream, and ReceiveAsync
 * hands out one message at a time, with ExpectAsync and NextAsync filtering on its first field.
 * LoginAsync or UseTokens must set the token pair before SendAuthedAsync has a useful one to
 * append. The buffer, framer and queue are shared without a lock, so run one receive at a time.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace TestKit;

/// <summary>A bare protocol client: frames at ';' on its own, so it checks the server rather than sharing its code.</summary>
public sealed class WireClient : IAsyncDisposable
{
    public static readonly TimeSpan Patience = TimeSpan.FromSeconds(10);

    private readonly TcpClient _tcp;
    private readonly NetworkStream _stream;
    /// <summary>
    /// One read can complete several messages; those not yet asked for wait here in arrival order.
    /// </summary>
    private readonly Queue<string> _inbox = new();
    private readonly byte[] _buffer = new byte[64 * 1024];
    /// <summary>
    /// Keeps the unfinished tail between reads, so the same instance must serve the whole
    /// connection.
    /// </summary>
    private readonly WireFrames _frames = new();

    private WireClient(TcpClient tcp)
    {
        _tcp = tcp;
        _stream = tcp.GetStream();
    }

    public string Sjs { get; private set; } = "";

    public string Szzz { get; private set; } = "";

    public static async Task<WireClient> ConnectAsync(int port)
    {
        var tcp = new TcpClient();
        using var timeout = new CancellationTokenSource(Patience);
        await tcp.ConnectAsync(IPAddress.Loopback, port, timeout.Token);
        return new WireClient(tcp);
    }

    public async Task SendAsync(string message) => await SendRawAsync(Encoding.UTF8.GetBytes(message + ";"));

    /// <summary>
    /// Adds no ';', so a caller can send part of a message, or several in one write.
    /// </summary>
    public async Task SendRawAsync(byte[] bytes)
    {
        using var timeout = new CancellationTokenSource(Patience);
        await _stream.WriteAsync(bytes, timeout.Token);
    }

    /// <summary>Sends an operation of the logged-in player, token pair appended.</summary>
    public Task SendAuthedAsync(params string[] fields) => SendAsync(string.Join('|', [.. fields, Sjs, Szzz]));

    /// <summary>
    /// A queued message is returned without reading. Otherwise one time limit covers all the reads
    /// needed: "a|1;b|2;c" queues two messages, and the "c" waits in the framer for its ';'.
    /// </summary>
    public async Task<string> ReceiveAsync(TimeSpan? patience = null)
    {
        using var timeout = new CancellationTokenSource(patience ?? Patience);
        while (_inbox.Count == 0)
        {
            int n;
            try
            {
                n = await _stream.ReadAsync(_buffer, timeout.Token);
            }
            catch (OperationCanceledException)
            {
                throw new TimeoutException("no message from the server in time");
            }
            if (n == 0)
                throw new IOException("the server closed the connection");
            // Empty messages are dropped, so a read that brings only ";" or an unfinished message
            // goes round the loop again.
            foreach (var m in _frames.Feed(_buffer, n))
                if (m.Length > 0) _inbox.Enqueue(m);
        }
        return _inbox.Dequeue();
    }

    /// <summary>Skips messages until one of <paramref name="kind"/>; its fields.</summary>
    public async Task<string[]> ExpectAsync(string kind, TimeSpan? patience = null)
    {
        // Skipped messages use up the same allowance: with 10 seconds, one skipped after 4 leaves
        // 6 for the rest.
        var deadline = DateTime.UtcNow + (patience ?? Patience);
        while (true)
        {
            var left = deadline - DateTime.UtcNow;
            if (left <= TimeSpan.Zero)
                throw new TimeoutException($"no '{kind}' in time");
            var fields = (await ReceiveAsync(left)).Split('|');
            if (fields[0] == kind)
                return fields;
        }
    }

    /// <summary>The next message, which must be of <paramref name="kind"/>.</summary>
    public async Task<string[]> NextAsync(string kind)
    {
        var message = await ReceiveAsync();
        var fields = message.Split('|');
        Assert.True(fields[0] == kind, $"expected '{kind}', got '{message}'");
        return fields;
    }

    public async Task RegisterAsync(string account, string password)
    {
        await SendAsync($"zhuce|{account}|{password}|1.2");
        await NextAsync("zhuce");
    }

    /// <summary>Logs in and keeps the token pair; the login reply's fields.</summary>
    public async Task<string[]> LoginAsync(string account, string password, string operation = "login")
    {
        await SendAsync($"{operation}|{account}|{password}|1.2");
        // The reply must be "login" whatever operation was sent. Field 0 is that kind, so the
        // tokens are fields 1 and 2.
        var reply = await NextAsync("login");
        Sjs = reply[1];
        Szzz = reply[2];
        return reply;
    }

    public void UseTokens(string sjs, string szzz)
    {
        Sjs = sjs;
        Szzz = szzz;
    }

    public ValueTask DisposeAsync()
    {
        _tcp.Dispose();
        return ValueTask.CompletedTask;
    }
}
