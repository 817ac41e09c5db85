using System.Text;

namespace Reliability.Faults;

/// <summary>
/// The network failing under a logged-in player: refused connects, a reset in the middle of a
/// message, an orderly close, one byte a read, bytes that are not UTF-8, a message that never
/// ends, a burst of messages far past the inbound bound. After each the player goes on: the next
/// request logs in again, the lists come back, requests go through; one receive thread and one
/// connection at a time.
/// </summary>
[Collection(MainRig.Collection)]
public sealed class NetworkFaultTests
{
    [Fact]
    public void A_refused_connect_at_start_is_reported_and_the_reconnect_button_gets_the_player_in()
    {
        using var server = new FaultServer(up: false);
        using var rig = new FaultRig(server);
        rig.Until(() => rig.Rig.Report.Shown, "the refused connect reported");

        server.Up();
        rig.Reconnect();
        rig.Until(() => server.Accepted == 1, "the connect");
        rig.LogIn();
        rig.Play();
        rig.Until(() => server.Got("youjian_get||s|z", 0), "a request");
        Assert.Equal(0, server.Overlaps);
        // The system's thread list sees the receive thread, so the bound below is a real one.
        Assert.Equal(1, rig.MostReceivers);
    }

    [Fact]
    public void A_connect_that_hangs_keeps_the_game_ticking_and_goes_on_once_the_server_answers()
    {
        using var hanging = new HangingServer();
        using var server = new FaultServer();
        using var rig = new FaultRig(server, c =>
        {
            c.RegionPorts = [hanging.Port, hanging.Port, hanging.Port];
            c.ConnectTimeoutMs = 60_000;
        });

        // The start-up's connect gets no answer; the loop ticks and takes messages meanwhile.
        rig.C.Enqueue("xinxi|等待中");
        rig.Rig.Ticks(2);
        Assert.True(rig.C.Connecting);
        Assert.Contains("等待中", rig.Rig.Toasts);

        var peer = hanging.Release();
        rig.Until(() => rig.C.IsConnected, "the connect ended");
        rig.Rig.Type(0, FaultServer.Account);
        rig.Rig.Type(1, FaultServer.Password);
        rig.Rig.Tap1(1);
        rig.Until(() => peer.Silent(0) == false, "the login on the connection");
        Assert.Equal($"login|{FaultServer.Account}|{FaultServer.Password}|1.2;", peer.ReadText("login|zhang|pw|1.2;"));
        // One connect: nothing else came.
        Assert.False(hanging.HasPending(200));
        Assert.Empty(rig.Errors);
        Assert.True(rig.MostReceivers <= 1);
    }

    [Fact]
    public void A_refused_re_login_loses_its_request_and_the_next_one_logs_in_again()
    {
        using var server = new FaultServer();
        using var rig = FaultRig.LoggedIn(server);

        server.Down();
        rig.Until(() => !rig.C.IsConnected, "the dropped connection noticed");
        rig.Play();
        rig.Until(() => rig.Errors.Count > 0, "the refused re-login reported");

        server.Up();
        rig.RecoversAndPlaysOn();
    }

    public static TheoryData<string> Drops => ["reset in the middle of a message", "orderly close"];

    [Theory]
    [MemberData(nameof(Drops))]
    public void A_connection_dropped_by_the_server_is_logged_in_again_by_the_next_request(string how)
    {
        using var server = new FaultServer();
        using var rig = FaultRig.LoggedIn(server);

        if (how.StartsWith("reset", StringComparison.Ordinal)) server.Newest.ResetAfter("getwuqi|9[1");
        else server.Newest.Close();
        rig.Until(() => !rig.C.IsConnected, "the dropped connection noticed");

        rig.RecoversAndPlaysOn();
        // The half message of the dead connection never reached a handler.
        Assert.DoesNotContain(rig.C.list_wuqi, p => p.id == 9);
        Assert.Empty(rig.Errors);
    }

    [Fact]
    public void Messages_that_come_one_byte_a_read_arrive_whole_and_in_order()
    {
        using var server = new FaultServer();
        using var rig = FaultRig.LoggedIn(server);

        var feed = new Thread(() => server.Newest.Trickle("chat|张三|2|你好，世界|;wuqi_add|7[3[0[0[1[1[0[0;xinxi|逐字;"));
        feed.Start();
        rig.Until(() => rig.Rig.Toasts.Contains("逐字"), "the last message");
        feed.Join();

        Assert.Contains(globe.liaotian, l => l.Contains("你好，世界", StringComparison.Ordinal));
        Assert.Contains(rig.C.list_wuqi, p => p.id == 7);
        Assert.Empty(rig.Errors);
        Assert.Equal(1, server.Accepted);
    }

    [Fact]
    public void Bytes_that_are_not_utf8_are_shown_as_replacement_characters_and_the_connection_goes_on()
    {
        using var server = new FaultServer();
        using var rig = FaultRig.LoggedIn(server);

        server.Newest.Send([.. "xinxi|"u8, 0xFF, 0xC3, .. "好;"u8, 0xED, 0xA0, 0x80, .. ";xinxi|之后;"u8]);
        rig.Until(() => rig.Rig.Toasts.Contains("之后"), "the message after them");

        Assert.Contains("\uFFFD\uFFFD好", rig.Rig.Toasts);
        Assert.Empty(rig.Errors);
        rig.Play();
        rig.Until(() => server.Got("youjian_get||s|z", 0), "a request on the same connection");
    }

    [Fact]
    public void A_message_that_never_ends_is_dropped_past_the_limit_and_the_stream_resumes_after_it()
    {
        using var server = new FaultServer();
        using var rig = FaultRig.LoggedIn(server);

        var endless = Encoding.ASCII.GetBytes("xinxi|" + new string('x', MessageFramer.DefaultMaxMessageBytes + 10));
        var feed = new Thread(() =>
        {
            server.Newest.Send(endless);
            server.Newest.Send(";xinxi|之后;");
        });
        feed.Start();
        // The receive thread's warning reaches the log on a later tick.
        rig.Until(() => rig.Rig.Toasts.Contains("之后") && rig.Warnings.Count > 0, "the message after it, and the warning");
        feed.Join();

        Assert.Single(rig.Warnings, w => w.Contains("longer than", StringComparison.Ordinal));
        Assert.Empty(rig.Errors);
        Assert.Equal(1, server.Accepted);
    }

    [Fact]
    public void A_burst_of_a_hundred_thousand_messages_stays_within_the_bound_and_the_player_goes_on()
    {
        using var server = new FaultServer();
        using var rig = FaultRig.LoggedIn(server);
        var before = Memory();

        var burst = Encoding.ASCII.GetBytes(string.Concat(Enumerable.Repeat("jy|1;", 100_000)));
        var feed = new Thread(() => server.Newest.Send(burst));
        feed.Start();
        var most = 0;
        rig.Until(() =>
        {
            most = Math.Max(most, rig.C.QueuedCount);
            return most > 0 && !feed.IsAlive && rig.C.QueuedCount == 0;
        }, "the burst worked off", maxTicks: 200_000);

        Assert.InRange(most, 1, rig.C.Config.InboundQueueMessages);
        // What a burst leaves behind is the bounded queue's ring at most, not the burst.
        Assert.InRange(Memory() - before, long.MinValue, 16L << 20);
        Assert.Empty(rig.Errors);
        // The client closed the flooding connection; a heartbeat may already have logged in again.
        rig.RecoversAndPlaysOn(before: 1);
    }

    private static long Memory()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        return GC.GetTotalMemory(forceFullCollection: true);
    }
}
