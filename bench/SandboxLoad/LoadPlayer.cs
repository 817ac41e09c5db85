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

    private static readonly byte[][] BattleKinds = [.. new[] { "ss_a", "bat_s", "bat_js_sl", "bat_js_sb" }.Select(Encoding.UTF8.GetBytes)];
    private static readonly byte[][] ReplyKinds = [.. Replies.Select(Encoding.UTF8.GetBytes)];

    private readonly TcpClient _tcp = new() { NoDelay = true };
    private readonly Queue<string> _inbox = new();
    // The start of a message cut across reads. The feed is read as bytes, and only the kind of
    // each message is looked at, so the load clients cost the machine little beside the server.
    private byte[] _carry = new byte[4096];
    private int _carried;
    private NetworkStream _stream = null!;
    private string _sjs = "", _szzz = "";
    // The sandbox holds a player's next fight until the client can have replayed the last one:
    // (its messages + the lunge's 10 steps) steps of 20 ms, or the interval when that is longer.
    private const int LungeSteps = 10;
    private static readonly TimeSpan ReplayStep = new SandboxOptions().ReplayStep;

    private long _lastBattle;
    private int _fightMessages;
    private long _expectingSince;
    private volatile byte[]? _expecting;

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
                _expecting = ReplyKinds[k];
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
                Frame(buffer.AsSpan(0, n), message => Take(message, start, now));
            }
        }
        catch (OperationCanceledException)
        {
        }
    }

    private void Take(ReadOnlySpan<byte> message, long start, long now)
    {
        MessagesIn++;
        _fightMessages++;
        var bar = message.IndexOf((byte)'|');
        var kind = bar < 0 ? message : message[..bar];
        if (Is(kind, BattleKinds))
        {
            Gap(_lastBattle == 0 ? start : _lastBattle, now);
            if (kind.SequenceEqual(BattleKinds[0])) _fightMessages = 0;
            _lastBattle = now;
        }
        else if (_expecting is { } expecting && kind.SequenceEqual(expecting))
        {
            LatenciesMs.Add(Stopwatch.GetElapsedTime(Interlocked.Read(ref _expectingSince), now).TotalMilliseconds);
            _expecting = null;
        }
        else if (kind.SequenceEqual("xinxi"u8))
        {
            Failure = "notice: " + Encoding.UTF8.GetString(message);
        }
    }

    private static bool Is(ReadOnlySpan<byte> kind, byte[][] kinds)
    {
        foreach (var k in kinds)
        {
            if (kind.SequenceEqual(k)) return true;
        }
        return false;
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
            Frame(buffer.AsSpan(0, n), message => _inbox.Enqueue(Encoding.UTF8.GetString(message)));
        }
    }

    private delegate void MessageHandler(ReadOnlySpan<byte> message);

    // Hands each whole message (without its ';') to onMessage; keeps the unfinished tail.
    private void Frame(ReadOnlySpan<byte> bytes, MessageHandler onMessage)
    {
        while (bytes.IndexOf((byte)';') is var end and >= 0)
        {
            if (_carried > 0)
            {
                Carry(bytes[..end]);
                onMessage(_carry.AsSpan(0, _carried));
                _carried = 0;
            }
            else if (end > 0)
            {
                onMessage(bytes[..end]);
            }
            bytes = bytes[(end + 1)..];
        }
        Carry(bytes);
    }

    private void Carry(ReadOnlySpan<byte> bytes)
    {
        if (_carried + bytes.Length > _carry.Length)
            Array.Resize(ref _carry, Math.Max(_carry.Length * 2, _carried + bytes.Length));
        bytes.CopyTo(_carry.AsSpan(_carried));
        _carried += bytes.Length;
    }
}
