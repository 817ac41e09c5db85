using System.Text;
using Game;

namespace Game.Tests.Net;

public sealed class InboundBoundTests
{
    [Theory]
    // max bytes, max messages, message length, appends, accepted
    [InlineData(64, 1000, 7, 20, 8)] // bytes: 8 × (7 + 1) = 64
    [InlineData(1 << 20, 5, 7, 20, 5)] // messages
    [InlineData(64, 5, 100, 3, 0)] // one message larger than the whole bound
    public void Appends_past_a_bound_are_refused_and_the_queue_stays_refusing_until_reopened(
        int maxBytes, int maxMessages, int length, int appends, int accepted)
    {
        var queue = new InboundQueue(maxBytes, maxMessages);
        var results = Enumerable.Range(0, appends).Select(i => queue.Append(Message(i, length))).ToList();
        Assert.Equal(accepted, results.TakeWhile(ok => ok).Count());
        Assert.All(results.Skip(accepted), ok => Assert.False(ok));
        Assert.Equal(accepted < appends, queue.Overflowed);
        Assert.Equal(accepted, queue.Count);

        // Room again, but nothing more comes in until the next connection reopens the queue.
        if (accepted > 0) Assert.True(queue.TryTake(out _));
        Assert.False(queue.Append("k"));
        queue.Reopen();
        Assert.False(queue.Overflowed);
        if (accepted > 0) Assert.True(queue.Append("k"));
        var taken = new List<string>();
        while (queue.TryTake(out var m)) taken.Add(m!);
        Assert.Equal(Enumerable.Range(1, Math.Max(0, accepted - 1)).Select(i => Message(i, length)).Append("k").Take(accepted), taken);
    }

    [Fact]
    public void A_run_that_would_pass_the_bound_is_refused_whole()
    {
        var queue = new InboundQueue(maxBytes: 1 << 20, maxMessages: 3);
        Assert.True(queue.AppendRun("a;b;"u8, 2));
        Assert.False(queue.AppendRun("c;d;"u8, 2));
        Assert.Equal(2, queue.Count);
    }

    [Theory]
    // current, need, max, grown
    [InlineData(1 << 16, 70_000, 1 << 25, 1 << 17)]
    [InlineData(1 << 16, 1 << 24, 1 << 25, 1 << 24)]
    [InlineData(1 << 16, (1 << 24) + 1, 20_000_000, 20_000_000)] // doubling would pass the bound
    [InlineData(1 << 30, (1 << 30) + 1, int.MaxValue - 64, int.MaxValue - 64)] // doubling 2^30 wraps an int
    public void Growth_doubles_up_to_the_bound_and_never_wraps(int current, int need, int max, int grown) =>
        Assert.Equal(grown, InboundQueue.GrownSize(current, need, max));

    private static string Message(int i, int length) => ("k" + i).PadRight(length, 'x')[..length];
}

// Shares globe's re-login account with the scene tests: one at a time.
[Collection(MainRig.Collection)]
public sealed class InboundFloodTests : IDisposable
{
    private readonly ScriptedServer region = new();
    private readonly ScriptedServer reconnect = new();

    public void Dispose()
    {
        region.Dispose();
        reconnect.Dispose();
    }

    [Theory]
    // bound by messages, bound by bytes (the flood's messages are 10 bytes with their ';'); at
    // full size the game's own bounds and a flood of 1.1 GiB
    [InlineData(100, 1 << 20)]
    [InlineData(10_000, 1200)]
    public void A_server_that_floods_past_the_bound_is_disconnected_with_one_warning_and_the_next_request_logs_in_again(
        int maxMessages, int maxBytes)
    {
        var config = TestHost.Config(region2: region.Port, reconnect: reconnect.Port);
        config.InboundQueueMessages = Scale.Pick(maxMessages, InboundQueue.DefaultMaxMessages);
        config.InboundQueueBytes = Scale.Pick(maxBytes, InboundQueue.DefaultMaxBytes);
        (maxMessages, maxBytes) = (config.InboundQueueMessages, config.InboundQueueBytes);
        using var host = new TestHost(config);
        globe.name = "zhang";
        globe.password = "mima123";
        host.Denglu.ConnectToServer();
        var server = region.Accept();

        // Fifty first, queued whole, then a flood the game does not tick through.
        server.Send(Flood(0, 50));
        host.WaitQueued(50);
        SendUntilRefused(server, Scale.Pick(1, 1100));
        // The client closed its end: an orderly end, or a reset for the flood it left unread.
        var end = Record.Exception(() => server.Read(1));
        Assert.True(end is IOException or System.Net.Sockets.SocketException { SocketErrorCode: System.Net.Sockets.SocketError.ConnectionReset }, end?.ToString());
        Assert.True(host.Denglu.thread!.Join(5000));
        Assert.False(host.Denglu.IsConnected);

        // What was queued is a whole, ordered prefix of what was sent.
        var got = new List<string>();
        host.Denglu.On("k", f => got.Add(f[1]));
        while (host.Denglu.QueuedCount > 0) host.Ticks(1);
        Assert.InRange(got.Count, 50, Math.Min(maxMessages, maxBytes / 10));
        Assert.Equal(Enumerable.Range(0, got.Count).Select(Number), got);
        var warning = Assert.Single(host.Entries);
        Assert.Equal(Engine.Logging.LogType.Warning, warning.Type);
        Assert.Contains("inbound queue full", warning.Message, StringComparison.Ordinal);

        host.Denglu.SendMessage("xintiao|s|z");
        var again = reconnect.Accept();
        host.Settle();
        Assert.Equal("login2|zhang|mima123|1.2;", again.ReadText("login2|zhang|mima123|1.2;"));
        again.Send("k|after;");
        host.WaitQueued(1);
        host.Ticks(1);
        Assert.Equal("after", got[^1]);
    }

    // MiB of messages from number 50 on, until the client's end is gone.
    private static void SendUntilRefused(Peer server, int mib)
    {
        var chunk = Flood(50, (1 << 20) / 10);
        try
        {
            for (var i = 0; i < mib; i++)
                server.Send(chunk);
        }
        catch (System.Net.Sockets.SocketException)
        {
            // Closed by the client mid-flood.
        }
    }

    private static string Number(int i) => i.ToString("D7", System.Globalization.CultureInfo.InvariantCulture);

    // Messages "k|0000123;", 10 bytes each.
    private static byte[] Flood(int from, int count) =>
        Encoding.ASCII.GetBytes(string.Concat(Enumerable.Range(from, count).Select(i => "k|" + Number(i) + ";")));
}
