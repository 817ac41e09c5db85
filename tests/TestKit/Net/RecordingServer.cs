using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace TestKit;

/// <summary>
/// A game server stand-in on loopback: three region ports and a reconnect port, all chosen by
/// the system. It records every message a client sends (without the ";") and sends whatever the
/// test tells it to the newest connection.
/// </summary>
public sealed class RecordingServer : IAsyncDisposable
{
    private readonly TcpListener[] listeners;
    private readonly CancellationTokenSource stop = new();
    private readonly BlockingCollection<string> received = [];
    private readonly ConcurrentQueue<(int Listener, TcpClient Client)> connections = new();
    private readonly List<Task> loops = [];
    private readonly SemaphoreSlim accepted = new(0);

    public RecordingServer()
    {
        listeners = [.. Enumerable.Range(0, 4).Select(_ => new TcpListener(IPAddress.Loopback, 0))];
        for (var i = 0; i < listeners.Length; i++)
        {
            listeners[i].Start();
            var index = i;
            loops.Add(Task.Run(() => AcceptLoop(index)));
        }
    }

    public int[] RegionPorts => [.. listeners.Take(3).Select(Port)];

    public int ReconnectPort => Port(listeners[3]);

    /// <summary>Every message received so far, oldest first.</summary>
    public List<string> Log { get; } = [];

    /// <summary>The listener index (0-2 regions, 3 reconnect) of the first connection to arrive.</summary>
    public async Task<int> WaitForConnection(TimeSpan timeout)
    {
        if (!await accepted.WaitAsync(timeout)) throw new TimeoutException("no client connected");
        return connections.First().Listener;
    }

    /// <summary>The next message received that starts with <paramref name="prefix"/>; earlier ones are skipped.</summary>
    public string WaitForMessage(string prefix, TimeSpan timeout)
    {
        var deadline = DateTime.UtcNow + timeout;
        while (true)
        {
            var left = deadline - DateTime.UtcNow;
            if (left <= TimeSpan.Zero || !received.TryTake(out var m, left))
                throw new TimeoutException($"no message starting with '{prefix}'; got: {string.Join(" / ", Log)}");
            if (m.StartsWith(prefix, StringComparison.Ordinal)) return m;
        }
    }

    /// <summary>Sends one message (";" appended) to the newest connection.</summary>
    public async Task Send(string message)
    {
        var client = connections.Last().Client;
        var bytes = Encoding.UTF8.GetBytes(message + ";");
        await client.GetStream().WriteAsync(bytes, stop.Token);
    }

    private static int Port(TcpListener l) => ((IPEndPoint)l.LocalEndpoint).Port;

    private async Task AcceptLoop(int index)
    {
        try
        {
            while (!stop.IsCancellationRequested)
            {
                var client = await listeners[index].AcceptTcpClientAsync(stop.Token);
                connections.Enqueue((index, client));
                accepted.Release();
                _ = Task.Run(() => ReadLoop(client));
            }
        }
        catch (Exception e) when (e is OperationCanceledException or SocketException or ObjectDisposedException)
        {
        }
    }

    private async Task ReadLoop(TcpClient client)
    {
        var buffer = new byte[8192];
        var frames = new WireFrames();
        try
        {
            var stream = client.GetStream();
            while (true)
            {
                var n = await stream.ReadAsync(buffer, stop.Token);
                if (n == 0) return;
                foreach (var message in frames.Feed(buffer, n))
                {
                    lock (Log) Log.Add(message);
                    received.Add(message);
                }
            }
        }
        catch (Exception e) when (e is OperationCanceledException or IOException or SocketException or ObjectDisposedException)
        {
        }
    }

    public async ValueTask DisposeAsync()
    {
        await stop.CancelAsync();
        foreach (var l in listeners) l.Stop();
        foreach (var (_, c) in connections) c.Dispose();
        await Task.WhenAll(loops).WaitAsync(TimeSpan.FromSeconds(5));
        stop.Dispose();
        received.Dispose();
        accepted.Dispose();
    }
}
