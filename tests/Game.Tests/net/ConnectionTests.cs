/*
 * Runs the client's connect, receive, close and re-login paths over real loopback sockets and
 * checks what each end sees. The region server takes the first connect and the reconnect server
 * takes the one a later send makes after the connection is lost. The servers must exist before the
 * host, because their ports go into its config. Received bytes are framed and queued on the
 * client's own thread, and the game's ticks take them out, so tests wait for the queue first and
 * tick afterwards.
 */
using System.Net.Sockets;
using System.Text;
using Game;

namespace Game.Tests.Net;

// Shares globe's token pair and re-login account with the scene tests: one at a time.
[Collection(MainRig.Collection)]
public sealed class ConnectionTests : IDisposable
{
    private readonly ScriptedServer region = new();
    private readonly ScriptedServer reconnect = new();
    private readonly TestHost host;

    public ConnectionTests()
    {
        // Regions 0 and 1 keep the config's default port. Region 2 is the one a new denglu
        // selects, so a plain ConnectToServer lands on this server.
        host = new TestHost(TestHost.Config(region2: region.Port, reconnect: reconnect.Port));
        globe.name = "zhang";
        globe.password = "mima123";
    }

    public void Dispose()
    {
        // The client closes first, while its peers are still open, so teardown does not look to it
        // like a server that went away.
        host.Dispose();
        region.Dispose();
        reconnect.Dispose();
    }

    private denglu D => host.Denglu;

    /// <summary>
    /// Registers a handler for "k", and a kind takes one handler, so a test can call this once. A
    /// tick handles at most one message, hence the loop until the queue is empty.
    /// </summary>
    private List<string> Drain()
    {
        var got = new List<string>();
        D.On("k", f => got.Add(f[1]));
        while (D.QueuedCount > 0) host.Ticks(1);
        return got;
    }

    [Fact]
    public void Messages_split_across_reads_arrive_whole_and_in_order()
    {
        D.ConnectToServer();
        var server = region.Accept();
        server.Send("k|1;k|2;k|");
        host.WaitQueued(2);
        // The "k|" left over from the first send joins "三" to make the third message. The second
        // ';' ends an empty message, which is dropped, and "k|4" is the fourth. The last "k|"
        // stays open.
        var bytes = Encoding.UTF8.GetBytes("三;;k|4;k|");
        server.Send(bytes[..2]); // cuts the first character in two
        // Gives the client time to read the two bytes alone. Without the pause TCP could deliver
        // both parts together and the split character would go untested.
        Thread.Sleep(30);
        server.Send(bytes[2..]);
        // Completes no message: "k|5" has no ';', so the count stays at four and Drain must not
        // return it.
        server.Send("5");
        host.WaitQueued(4);
        Assert.Equal(["1", "2", "三", "4"], Drain());
    }

    [Fact]
    public void A_live_connection_gets_the_request_and_one_separator()
    {
        D.ConnectToServer();
        var server = region.Accept();
        host.Settle();
        D.SendMessage("qianghua|17|s|z");
        Assert.Equal("qianghua|17|s|z;", server.ReadText("qianghua|17|s|z;"));
        // ReadText stops after the expected bytes, so a doubled ';' or a second message would
        // still be waiting here.
        Assert.True(server.Silent());
    }

    [Fact]
    public void Server_close_ends_the_receive_thread_and_the_next_send_logs_in_again_on_the_reconnect_port()
    {
        D.ConnectToServer();
        var first = region.Accept();
        host.Settle();
        first.Close();
        // Waiting for the thread to end comes before the IsConnected check, which could otherwise
        // run before the client has noticed the close.
        Assert.True(D.thread!.Join(5000), "receive thread should end on a zero-byte read");
        Assert.False(D.IsConnected);

        // This text never reaches the server. The send finds no connection, opens one to the
        // reconnect port and sends the login2 line built from globe's name and password and the
        // client version.
        D.SendMessage("get_wupin|s|z");

        var second = reconnect.Accept();
        host.Settle();
        Assert.Equal("login2|zhang|mima123|1.2;", second.ReadText("login2|zhang|mima123|1.2;"));
        Assert.True(second.Silent());
        // The re-login must not try the region port as well.
        Assert.False(region.HasPending(50));
        Assert.True(D.IsConnected);
    }

    [Fact]
    public void A_send_after_close_connection_reconnects()
    {
        D.ConnectToServer();
        region.Accept();
        host.Settle();
        D.CloseConnection();
        // Checked without a Join: the thread has to be finished by the time CloseConnection
        // returns.
        Assert.False(D.thread!.IsAlive);
        D.SendMessage("xintiao|s|z");
        var again = reconnect.Accept();
        host.Settle();
        Assert.Equal("login2|zhang|mima123|1.2;", again.ReadText("login2|zhang|mima123|1.2;"));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void Connect_goes_to_the_selected_regions_port(int xuanqu)
    {
        using var a = new ScriptedServer();
        using var b = new ScriptedServer();
        using var c = new ScriptedServer();
        // A separate host with three listening regions. The fixture's own host stays unconnected,
        // and its reconnect server is used to show that a first connect does not go there.
        using var h = new TestHost(TestHost.Config(a.Port, b.Port, c.Port, reconnect.Port));
        h.Denglu.xuanqu_int = xuanqu;
        h.Denglu.ConnectToServer();
        ScriptedServer[] servers = [a, b, c];
        // The chosen server gets up to 2000 ms for the connect to arrive, the others 20 ms to stay
        // quiet. With xuanqu 1 the waits are 20, 2000 and 20. A connection counts as pending
        // without being accepted.
        for (var i = 0; i < 3; i++) Assert.Equal(i == xuanqu, servers[i].HasPending(i == xuanqu ? 2000 : 20));
        Assert.False(reconnect.HasPending(20));
    }

    [Fact]
    public void Defaults_come_from_the_config_with_region_two_selected()
    {
        // Built without a player or scene, so these values must be in place once the constructor
        // returns.
        var d = new denglu(new GameConfig());
        Assert.Equal(2, d.xuanqu_int);
        Assert.Equal([20006, 20005, 20001], d.qu_sz);
        Assert.Equal(20001, d.qu_sz[d.xuanqu_int]);
        Assert.Equal(7799, d.port);
        Assert.Equal("1.2", d.vers_text);
        Assert.Equal(GameInfo.Version, d.vers_text);
    }

    [Fact]
    public void A_refused_connect_is_reported_when_it_ends_and_starts_no_thread()
    {
        using var down = new ScriptedServer(up: false);
        using var h = new TestHost(TestHost.Config(region2: down.Port));
        h.Denglu.ConnectToServer();
        h.Settle();
        // Exactly one entry: the failure is reported through the log, not thrown from
        // ConnectToServer, and not reported twice.
        var (message, type) = Assert.Single(h.Entries);
        Assert.Equal(Engine.Logging.LogType.Exception, type);
        Assert.Contains(nameof(SocketException), message, StringComparison.Ordinal);
        Assert.Null(h.Denglu.thread);
        Assert.False(h.Denglu.IsConnected);
        Assert.False(h.Denglu.Connecting);
    }

    [Fact]
    public void A_connect_that_hangs_times_out_like_a_refused_one()
    {
        using var stuck = new HangingServer();
        // A short limit in place of the 4000 ms default keeps the test quick.
        using var h = new TestHost(TestHost.Config(region2: stuck.Port, timeoutMs: 300));
        h.Denglu.ConnectToServer();
        h.Settle();
        var (message, _) = Assert.Single(h.Entries);
        // The expected text is taken from the exception itself, because the system's wording
        // differs by platform and language.
        Assert.Contains(new SocketException((int)SocketError.TimedOut).Message, message, StringComparison.Ordinal);
        Assert.Null(h.Denglu.thread);
        Assert.False(h.Denglu.IsConnected);
    }

    [Fact]
    public void A_bad_server_address_fails_like_a_connect()
    {
        var config = TestHost.Config(region2: region.Port);
        // A host name where an IP literal is needed. The parse fails before any socket work, so
        // the exception reaches the caller directly instead of the log.
        config.ServerAddress = "game.server";
        using var h = new TestHost(config);
        Assert.Throws<FormatException>(h.Denglu.ConnectToServer);
    }
}

public sealed class OversizeTests : IDisposable
{
    private readonly ScriptedServer region = new();
    private readonly TestHost host;

    public OversizeTests() => host = new TestHost(TestHost.Config(region2: region.Port));

    public void Dispose()
    {
        host.Dispose();
        region.Dispose();
    }

    [Fact]
    public void An_unterminated_message_past_one_mebibyte_is_dropped_with_a_warning_not_an_error()
    {
        host.Denglu.ConnectToServer();
        var server = region.Accept();
        // One byte over the limit with no separator in it. The "tail;" that follows still belongs
        // to the dropped message and only ends it, so "k|ok" is the first message to be queued.
        server.Send(new byte[MessageFramer.DefaultMaxMessageBytes + 1].Select(_ => (byte)'x').ToArray());
        server.Send("tail;k|ok;");
        host.WaitQueued(1);
        // The warning is posted by the receive thread and shows up on a later tick.
        var deadline = Environment.TickCount64 + 5000;
        while (host.Entries.Count == 0 && Environment.TickCount64 < deadline)
        {
            host.Ticks(1);
            Thread.Sleep(1);
        }
        // The ticks that brought the warning out also took "k|ok". It has no handler here and is
        // dropped without a log entry, which leaves the warning as the single one.
        Assert.Equal(0, host.Denglu.QueuedCount);
        var (message, type) = Assert.Single(host.Entries);
        Assert.Equal(Engine.Logging.LogType.Warning, type);
        Assert.Contains("dropped 1", message, StringComparison.Ordinal);
        Assert.True(host.Denglu.IsConnected);
    }
}
