/*
 * Runs the server's life from start through serving to stop. StartAsync opens and migrates the
 * database, registers the features with the dispatcher, binds the ports and only then starts one
 * accept loop per listener plus a sweep loop. An accept loop asks the guard for a place, wraps the
 * socket in a Connection and hands it to ServeAsync, which runs it against the dispatcher and
 * cleans up after it. The connection table and the stop token are shared by these tasks. StopAsync
 * takes things down in the order that lets running work finish before the database closes.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Security.Cryptography;
using Sandbox.Core;
using Sandbox.Features;
using Sandbox.Storage;

namespace Sandbox;

/// <summary>
/// The local game server. Listens on the three region ports and the reconnect port (all serve the
/// same game), gives each connection its own task, and keeps players in SQLite.
/// </summary>
public sealed class SandboxServer : IAsyncDisposable
{
    private readonly SandboxOptions _options;
    /// <summary>
    /// Cancelled once, by StopAsync; it ends the accept loops and the sweep loop.
    /// </summary>
    private readonly CancellationTokenSource _stop = new();
    private readonly SessionStore _sessions = new();
    /// <summary>
    /// Keyed by connection id. The task is kept beside the connection so that StopAsync can wait
    /// for its cleanup; the accept loop adds an entry and ServeAsync removes it.
    /// </summary>
    private readonly ConcurrentDictionary<long, (Connection Connection, Task Task)> _connections = new();
    private readonly List<TcpListener> _listeners = [];
    private readonly List<Task> _acceptLoops = [];
    private ConnectionGuard? _guard;
    private Database? _database;
    private Dispatcher? _dispatcher;
    private IReadOnlyList<IFeature> _features = [];
    private ProtocolTrace? _trace;
    /// <summary>
    /// Shared by the accept loops, hence Interlocked; the first connection gets id 1.
    /// </summary>
    private long _nextConnection;
    private int _state; // 0 new, 1 started, 2 stopped

    /// <summary>
    /// Validating here makes bad settings fail before a file or port is touched.
    /// </summary>
    public SandboxServer(SandboxOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        options.Validate();
        _options = options;
    }

    /// <summary>The bound region ports, region 0 first (an asked-for 0 reads back as the port chosen).</summary>
    public IReadOnlyList<int> RegionPorts { get; private set; } = [];

    /// <summary>The bound reconnect port.</summary>
    public int ReconnectPort { get; private set; }

    /// <summary>The seed in use (the given one, or the one picked at start).</summary>
    public int Seed { get; private set; }

    /// <summary>Connections open now.</summary>
    public int ConnectionCount => _connections.Count;

    /// <summary>
    /// Does its work synchronously, so a failure is thrown by the call itself and the returned task
    /// is already complete. The token is looked at only on entry.
    /// </summary>
    public Task StartAsync(CancellationToken cancellationToken = default)
    {
        cancellationToken.ThrowIfCancellationRequested();
        // Moves 0 to 1 for one caller only; a second start, or a start after a stop, throws.
        if (Interlocked.CompareExchange(ref _state, 1, 0) != 0)
            throw new InvalidOperationException("the server was already started");
        try
        {
            // A picked seed lies from 0 to int.MaxValue - 1. It is settled first because the
            // features are built with it.
            Seed = _options.Seed ?? RandomNumberGenerator.GetInt32(int.MaxValue);
            _trace = _options.Trace is null ? null : new ProtocolTrace(_options.Trace);
            _guard = new ConnectionGuard(_options);
            _database = Database.Open(_options.DbPath);
            _features = Wiring.Build(_database, _sessions, _options, Seed);
            // Needs the built features, since they supply the schema steps, and must finish before
            // a request can reach their tables.
            _database.Migrate(_features.Select(f => new FeatureSchema(f.Name, f.SchemaSteps)));
            _dispatcher = new Dispatcher(_sessions, _trace, _options.Log);
            foreach (var feature in _features)
                feature.Register(_dispatcher);

            // Maps an asked-for fixed port to its bound one. Regions 20006, 20005, 20006 with
            // reconnect 20005 open two listeners, yet RegionPorts still has three entries.
            var byPort = new Dictionary<int, int>();
            int Bind(int port)
            {
                // The same fixed port named twice is one listener; each 0 gets its own.
                if (port != 0 && byPort.TryGetValue(port, out var bound))
                    return bound;
                var listener = new TcpListener(_options.ListenAddress, port);
                try
                {
                    listener.Start(512);
                }
                catch (SocketException e) when (e.SocketErrorCode == SocketError.AddressAlreadyInUse)
                {
                    listener.Dispose();
                    // Said so that the player knows which port, why, and what to do about it.
                    throw new IOException($"port {port} on {_options.ListenAddress} is already in use (is the game or the sandbox running already?); " +
                                          "choose other ports with --region-ports and --reconnect-port", e);
                }
                // Recorded as soon as it listens, so the outer catch can release it if a later
                // port fails.
                _listeners.Add(listener);
                bound = ((IPEndPoint)listener.LocalEndpoint).Port;
                if (port != 0)
                    byPort[port] = bound;
                return bound;
            }
            RegionPorts = [.. _options.RegionPorts.Select(Bind)];
            ReconnectPort = Bind(_options.ReconnectPort);
            // Loops start after the last bind, so a failure on the fourth port leaves no loop
            // running on the first three.
            foreach (var listener in _listeners)
                _acceptLoops.Add(Task.Run(() => AcceptLoopAsync(listener)));
            // Kept with the accept loops so that StopAsync waits for it too.
            _acceptLoops.Add(Task.Run(SweepLoopAsync));
        }
        catch
        {
            foreach (var listener in _listeners)
                listener.Dispose();
            _database?.Dispose();
            throw;
        }
        return Task.CompletedTask;
    }

    public async Task StopAsync()
    {
        // Only the call that finds state 1 does the work. Later calls return at once, without
        // waiting for the first to finish.
        if (Interlocked.Exchange(ref _state, 2) != 1)
            return;
        // Cancelled before the listeners stop, so an accept that fails because of the stop is seen
        // as the end and not retried.
        await _stop.CancelAsync().ConfigureAwait(false);
        foreach (var listener in _listeners)
            listener.Stop();
        // Past this point no new connection can enter the table, so the passes below see them all.
        await Task.WhenAll(_acceptLoops).ConfigureAwait(false);
        foreach (var feature in _features)
            await feature.StopAsync().ConfigureAwait(false);
        foreach (var (connection, _) in _connections.Values)
            connection.Close("server stopping");
        // Waits for each connection's cleanup, where features still get OnDisconnected; hence the
        // database is disposed after it.
        await Task.WhenAll(_connections.Values.Select(c => c.Task)).ConfigureAwait(false);
        _database!.Dispose();
        _stop.Dispose();
    }

    public async ValueTask DisposeAsync() => await StopAsync().ConfigureAwait(false);

    private async Task AcceptLoopAsync(TcpListener listener)
    {
        while (!_stop.IsCancellationRequested)
        {
            Socket socket;
            try
            {
                socket = await listener.AcceptSocketAsync(_stop.Token).ConfigureAwait(false);
            }
            catch (Exception) when (_stop.IsCancellationRequested)
            {
                return; // stopping: the listener may be gone before this accept began ("Not listening")
            }
            catch (SocketException)
            {
                continue; // a failed accept concerns that one client
            }
            var address = (socket.RemoteEndPoint as IPEndPoint)?.Address ?? IPAddress.None;
            // A granted place must be given back: ServeAsync releases it in its finally, under the
            // same address.
            if (!_guard!.TryAdmit(address))
            {
                ConnectionGuard.Refuse(socket);
                continue;
            }
            // Turns off Nagle's algorithm, so small messages are not held back to be merged.
            socket.NoDelay = true;
            var connection = new Connection(Interlocked.Increment(ref _nextConnection), new NetworkStream(socket, ownsSocket: true),
                _options.SendQueueLimit, _options.MaxMessageBytes, _trace, address);
            // Holds the task until its table entry exists. Otherwise a connection that ended at
            // once could remove its entry before it was added, leaving it there for good.
            // Continuations run asynchronously so that SetResult does not serve the connection on
            // the accept loop.
            var started = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
            var task = Task.Run(async () =>
            {
                await started.Task.ConfigureAwait(false);
                await ServeAsync(connection).ConfigureAwait(false);
            });
            _connections[connection.Id] = (connection, task);
            started.SetResult();
        }
    }

    /// <summary>
    /// Lives as long as one connection. A fault is logged and closes that connection alone; the
    /// others run on.
    /// </summary>
    private async Task ServeAsync(Connection connection)
    {
        try
        {
            await connection.RunAsync(_dispatcher!.Dispatch).ConfigureAwait(false);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            _options.Log?.WriteLine($"sandbox: connection #{connection.Id} failed: {e}");
            connection.Close("fault");
        }
        finally
        {
            _trace?.Note(connection.Id, "closed: " + connection.CloseReason);
            // The session is detached before the features hear of the disconnect. The table entry
            // goes after them, so StopAsync cannot overlook a connection whose features are still
            // cleaning up.
            _sessions.Detach(connection);
            foreach (var feature in _features)
                feature.OnDisconnected(connection);
            _connections.TryRemove(connection.Id, out _);
            _guard!.Release(connection.Address);
        }
    }

    // Runs with the accept loops and ends with them.
    private async Task SweepLoopAsync()
    {
        // Ticks that fall due during a long sweep merge into one, so sweeps neither overlap nor
        // pile up. Cancellation is swallowed so that StopAsync's wait does not throw.
        using var timer = new PeriodicTimer(_guard!.SweepPeriod);
        try
        {
            while (await timer.WaitForNextTickAsync(_stop.Token).ConfigureAwait(false))
                _guard.Sweep(_connections.Values.Select(c => c.Connection));
        }
        catch (OperationCanceledException)
        {
        }
    }
}
