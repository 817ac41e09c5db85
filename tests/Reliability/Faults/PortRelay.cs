using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;

namespace Reliability.Faults;

/// <summary>
/// Loopback ports held for the whole test, each relaying its connections to a port of the server
/// behind it. A server that stops and starts again binds fresh ports of its own, so nothing else on
/// the machine can take the client's ports in between. While no server is behind (after
/// <see cref="Drop"/>), new connections wait in the listen queue, as at a server still starting.
/// </summary>
internal sealed class PortRelay : IAsyncDisposable
{
    private readonly TcpListener[] listeners;
    private readonly Task[] acceptLoops;
    private readonly CancellationTokenSource stop = new();
    private readonly ConcurrentDictionary<Socket, byte> open = new();
    private readonly Lock gate = new();
    private TaskCompletionSource<int[]> targets = new(TaskCreationOptions.RunContinuationsAsynchronously);

    public PortRelay(int count)
    {
        listeners = [.. Enumerable.Range(0, count).Select(_ => new TcpListener(IPAddress.Loopback, 0))];
        foreach (var l in listeners) l.Start();
        acceptLoops = [.. listeners.Select((l, i) => Task.Run(() => AcceptAsync(l, i)))];
    }

    /// <summary>The ports the client is given, one per server port.</summary>
    public IReadOnlyList<int> Ports => [.. listeners.Select(l => ((IPEndPoint)l.LocalEndpoint).Port)];

    /// <summary>From now on, connections to port i go on to <paramref name="serverPorts"/>[i].</summary>
    public void Point(IReadOnlyList<int> serverPorts)
    {
        lock (gate) targets.TrySetResult([.. serverPorts]);
    }

    /// <summary>No server behind any more: new connections wait until the next <see cref="Point"/>.</summary>
    public void Drop()
    {
        lock (gate)
            if (targets.Task.IsCompleted) targets = new(TaskCreationOptions.RunContinuationsAsynchronously);
    }

    private async Task AcceptAsync(TcpListener listener, int index)
    {
        while (!stop.IsCancellationRequested)
        {
            Task<int[]> next;
            lock (gate) next = targets.Task;
            try
            {
                var ports = await next.WaitAsync(stop.Token);
                var client = await listener.AcceptSocketAsync(stop.Token);
                _ = RelayAsync(client, ports[index]);
            }
            catch (Exception) when (stop.IsCancellationRequested)
            {
                return; // stopped: the listener may have gone before the accept began
            }
        }
    }

    private async Task RelayAsync(Socket client, int serverPort)
    {
        using var server = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp) { NoDelay = true };
        client.NoDelay = true;
        open[client] = 0;
        open[server] = 0;
        try
        {
            await server.ConnectAsync(IPAddress.Loopback, serverPort, stop.Token);
            await using var up = new NetworkStream(client, ownsSocket: false);
            await using var down = new NetworkStream(server, ownsSocket: false);
            // Either side ending ends both, as the one connection the client thinks it has.
            await Task.WhenAny(up.CopyToAsync(down, stop.Token), down.CopyToAsync(up, stop.Token));
        }
        catch (Exception e) when (e is SocketException or IOException or OperationCanceledException)
        {
            // A refused or broken connection is the client's to notice: it is closed below.
        }
        finally
        {
            open.TryRemove(client, out _);
            open.TryRemove(server, out _);
            client.Close();
        }
    }

    public async ValueTask DisposeAsync()
    {
        await stop.CancelAsync();
        foreach (var l in listeners) l.Stop();
        await Task.WhenAll(acceptLoops);
        foreach (var s in open.Keys) s.Close();
        stop.Dispose();
    }
}
