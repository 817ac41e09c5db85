/*
 * Checks what a game tick does with the connection: it handles at most one queued message, and
 * once logged in it sends a heartbeat at every 150th tick. The constructor connects to a scripted
 * server before each test and sets globe's token pair. Some tests send through the socket and must
 * wait for the queue, while others use Enqueue or fenxi_get and skip the network, so they can tick
 * or check at once.
 */
using Engine.Logging;
using Game;

namespace Game.Tests.Net;

// Shares globe's token pair and re-login account with the scene tests: one at a time.
[Collection(MainRig.Collection)]
public sealed class PumpTests : IDisposable
{
    private readonly ScriptedServer region = new();
    private readonly TestHost host;
    private readonly Peer server;

    public PumpTests()
    {
        // Both ports lead to the same server, so an unexpected reconnect would arrive here too.
        host = new TestHost(TestHost.Config(region2: region.Port, reconnect: region.Port));
        host.Denglu.ConnectToServer();
        server = region.Accept();
        host.Settle();
        // The heartbeat carries this pair, which is why the tests expect "xintiao|S1|Z1;".
        globe.sjs = "S1";
        globe.szzz = "Z1";
    }

    public void Dispose()
    {
        host.Dispose();
        region.Dispose();
    }

    private denglu D => host.Denglu;

    [Fact]
    public void Without_login_three_hundred_ticks_send_nothing()
    {
        // Two stretches of 150 ticks cover two heartbeat periods.
        host.Ticks(150);
        Assert.Equal(0, D.jc);
        host.Ticks(150);
        Assert.Equal(0, D.jc);
        Assert.True(server.Silent());
    }

    [Fact]
    public void Logged_in_the_heartbeat_goes_out_on_ticks_150_and_300()
    {
        D.login = true;
        // One tick short of the period, so the next one must send. The second round shows that
        // counting starts again after a heartbeat.
        host.Ticks(149);
        Assert.True(server.Silent(50));
        host.Ticks(1);
        Assert.Equal("xintiao|S1|Z1;", server.ReadText("xintiao|S1|Z1;"));
        host.Ticks(149);
        Assert.True(server.Silent(50));
        host.Ticks(1);
        Assert.Equal("xintiao|S1|Z1;", server.ReadText("xintiao|S1|Z1;"));
    }

    [Fact]
    public void One_message_per_tick_oldest_first()
    {
        var seen = new List<string>();
        D.On("k", f => seen.Add(f[1]));
        server.Send("k|a;k|b;k|c;");
        // Ticks begin once all three are queued, otherwise a tick could find nothing and the
        // counts below would shift.
        host.WaitQueued(3);
        host.Ticks(1);
        Assert.Equal(["a"], seen);
        host.Ticks(1);
        Assert.Equal(["a", "b"], seen);
        // One tick takes "c" and the other four find an empty queue, which must be harmless.
        host.Ticks(5);
        Assert.Equal(["a", "b", "c"], seen);
    }

    [Fact]
    public void Unknown_kinds_and_a_kind_with_a_trailing_space_are_dropped_silently()
    {
        // "login" has its real handler: had it run, the token pair and the flag would have changed.
        D.Enqueue("login |S|Z|name");
        D.Enqueue("LOGIN|S|Z|name");
        D.Enqueue("nosuchkind");
        host.Ticks(3);
        Assert.Equal(("S1", "Z1", false), (globe.sjs, globe.szzz, D.login));
        // An unknown kind still uses up its message and its tick.
        Assert.Equal(0, D.QueuedCount);
        Assert.Empty(host.Entries);
    }

    [Fact]
    public void A_failing_handler_is_reported_its_message_discarded_and_the_next_tick_goes_on()
    {
        var seen = new List<string>();
        D.On("boom", _ => throw new InvalidOperationException("handler blew up"));
        D.On("k", f => seen.Add(f[1]));
        D.Enqueue("boom|1");
        D.Enqueue("k|after");
        host.Ticks(1);
        var reported = Assert.Single(host.Entries, e => e.Type == LogType.Exception);
        Assert.Contains("handler blew up", reported.Message, StringComparison.Ordinal);
        // The failing tick took its own message and nothing more, so "k|after" is still waiting.
        Assert.Equal(1, D.QueuedCount);
        host.Ticks(1);
        Assert.Equal(["after"], seen);
        // Still one exception after the second tick: the failed message was not put back and tried
        // again.
        Assert.Single(host.Entries, e => e.Type == LogType.Exception);
    }

    [Fact]
    public void Fields_keep_empty_ones()
    {
        string[]? got = null;
        D.On("k", f => got = f);
        // Calls the dispatcher directly, with no queue or tick, so the handler has run when this
        // returns.
        D.fenxi_get("k||x|");
        Assert.Equal(["k", "", "x", ""], got!);
    }

    [Fact]
    public void A_kind_has_one_handler()
    {
        D.On("k", _ => { });
        Assert.Throws<InvalidOperationException>(() => D.On("k", _ => { }));
    }

    [Theory]
    [InlineData(false, "张三", "abc")]
    [InlineData(true, "a|b")]
    [InlineData(true, "ok", "x;y")]
    [InlineData(true, "|", ";")]
    [InlineData(false)]
    public void Typed_text_with_a_separator_is_refused_with_one_toast(bool refused, params string[] texts)
    {
        var t = host.Denglu;
        // '|' separates fields and ';' ends messages on the wire, so either one inside typed text
        // would change the message. One bad text refuses the whole call, two still give one toast,
        // and no texts at all are accepted.
        Assert.Equal(refused, t.TextRefused(texts));
        Assert.Equal(refused ? [denglu.RefusedText] : [], t.Toasts);
    }
}
