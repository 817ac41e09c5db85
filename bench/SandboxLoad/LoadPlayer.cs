using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Text;
using Sandbox;

namespace SandboxLoad;

/// <summary>
/// One simulated player: logs in, starts its battle feed, then sends one request a second and
/// times each reply while it keeps reading the feed.
/// </summary>
internal sealed class LoadPlayer(int index, int players, int port, TimeSpan battleInterval)
{
    private static readonly string[] Requests = ["get_wupin", "get_wuqi"];
    private static readonly string[] Replies = ["get_wupin", "getwuqi"];

    private readonly TcpClient _tcp = new() { NoDelay = true };
    private readonly List<byte> _partial = [];
    private readonly Queue<string> _inbox = new();
    private NetworkStream _stream = null!;
    private string _sjs = "", _szzz = "";
    // The sandbox holds a player's next fight until the client can have replayed the last one:
    // (its messages + the lunge's 10 steps) steps of 20 ms, or the interval when that is longer.
    private const int LungeSteps = 10;
    private static readonly TimeSpan ReplayStep = new SandboxOptions().ReplayStep;

    private long _lastBattle;
    private int _fightMessages;
    private long _expectingSince;
    private volatile string? _expecting;

    public List<double> LatenciesMs { get; } = [];
    public long MessagesIn { get; private set; }
    public long RequestsOut { get; private set; }
    public double LongestBattleGapMs { get; private set; }
    public string? Failure { get; private set; }

    /// <summary>The longest quiet spell of the feed over what the server promises for it.</summary>
    public double WorstGapRatio { get; private set; }

    /// <summary>A feed quiet for more than three times the pause the server promises.</summary>
    public bool Stalled => WorstGapRatio > 3;

    public async Task ConnectAndLoginAsync(CancellationToken cancel)
    {
        await _tcp.ConnectAsync(IPAddress.Loopback, port, cancel);
        _stream = _tcp.GetStream();
        var name = $"load{index:D4}";
        await SendAsync($"zhuce|{name}|pw{index}|1.2", cancel);
        await ExpectAsync("zhuce", cancel);
        await SendAsync($"login|{name}|pw{index}|1.2", cancel);
        var login = (await ExpectAsync("login", cancel)).Split('|');
        (_sjs, _szzz) = (login[1], login[2]);
    }

    /// <summary>Runs until <paramref name="stop"/>; counts only what happens from now on.</summary>
    public async Task RunAsync(CancellationToken stop)
    {
        Task? reader = null;
        try
        {
            await SendAsync($"bat_start|{_sjs}|{_szzz}", stop);
            _lastBattle = 0;
            reader = ReadLoopAsync(stop);
            var n = 0;
            // Spread the players' requests over the second.
            await Task.Delay(TimeSpan.FromMilliseconds(index * 1000.0 / players), stop);
            using var timer = new PeriodicTimer(TimeSpan.FromSeconds(1));
            do
            {
                if (_expecting is not null)
                    continue; // the previous reply is late; its latency keeps growing
                var k = n++ % Requests.Length;
                _expecting = Replies[k];
                Interlocked.Exchange(ref _expectingSince, Stopwatch.GetTimestamp());
                await SendAsync($"{Requests[k]}|{_sjs}|{_szzz}", stop);
                RequestsOut++;
            }
            while (await timer.WaitForNextTickAsync(stop));
            await reader;
        }
        catch (OperationCanceledException)
        {
        }
        catch (Exception e) when (e is IOException or SocketException)
        {
            Failure = e.Message;
        }
        finally
        {
            var now = Stopwatch.GetTimestamp();
            if (_lastBattle != 0) Gap(_lastBattle, now);
            // The reader ends on the same token; closing the socket under it would read as the
            // server closing the connection.
            if (reader is not null) await reader;
            _tcp.Dispose();
        }
    }

    private async Task ReadLoopAsync(CancellationToken stop)
    {
        var buffer = new byte[64 * 1024];
        var start = Stopwatch.GetTimestamp();
        try
        {
            while (!stop.IsCancellationRequested)
            {
                var n = await _stream.ReadAsync(buffer, stop);
                if (n == 0)
                {
                    if (!stop.IsCancellationRequested) Failure = "server closed the connection";
                    return;
                }
                var now = Stopwatch.GetTimestamp();
                Frame(buffer.AsSpan(0, n));
                while (_inbox.TryDequeue(out var message))
                {
                    MessagesIn++;
                    _fightMessages++;
                    var kind = message.AsSpan(0, Math.Max(0, message.IndexOf('|') is var p && p < 0 ? message.Length : p)).ToString();
                    if (kind is "ss_a" or "bat_s" or "bat_js_sl" or "bat_js_sb")
                    {
                        Gap(_lastBattle == 0 ? start : _lastBattle, now);
                        if (kind == "ss_a") _fightMessages = 0;
                        _lastBattle = now;
                    }
                    else if (kind == _expecting)
                    {
                        LatenciesMs.Add(Stopwatch.GetElapsedTime(Interlocked.Read(ref _expectingSince), now).TotalMilliseconds);
                        _expecting = null;
                    }
                    else if (kind == "xinxi")
                    {
                        Failure = "notice: " + message;
                    }
                }
            }
        }
        catch (OperationCanceledException)
        {
        }
    }

    private void Gap(long since, long now)
    {
        var gap = Stopwatch.GetElapsedTime(since, now);
        var promised = TimeSpan.FromTicks(Math.Max(battleInterval.Ticks, (_fightMessages + LungeSteps) * ReplayStep.Ticks));
        LongestBattleGapMs = Math.Max(LongestBattleGapMs, gap.TotalMilliseconds);
        WorstGapRatio = Math.Max(WorstGapRatio, gap / promised);
    }

    private async Task SendAsync(string message, CancellationToken cancel) =>
        await _stream.WriteAsync(Encoding.UTF8.GetBytes(message + ";"), cancel);

    private async Task<string> ExpectAsync(string kind, CancellationToken cancel)
    {
        var buffer = new byte[64 * 1024];
        while (true)
        {
            while (_inbox.TryDequeue(out var message))
            {
                if (message.Split('|')[0] == kind)
                    return message;
                if (message.StartsWith("xinxi|", StringComparison.Ordinal))
                    throw new InvalidOperationException($"player {index}: {message}");
            }
            var n = await _stream.ReadAsync(buffer, cancel);
            if (n == 0)
                throw new IOException("server closed the connection");
            Frame(buffer.AsSpan(0, n));
        }
    }

    private void Frame(ReadOnlySpan<byte> bytes)
    {
        foreach (var b in bytes)
        {
            if (b == (byte)';')
            {
                if (_partial.Count > 0)
                    _inbox.Enqueue(Encoding.UTF8.GetString([.. _partial]));
                _partial.Clear();
            }
            else
            {
                _partial.Add(b);
            }
        }
    }
}
