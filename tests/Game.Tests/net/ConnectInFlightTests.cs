using Game;

namespace Game.Tests.Net;

// Shares globe's re-login account with the scene tests: one at a time.
[Collection(MainRig.Collection)]
public sealed class ConnectInFlightTests : IDisposable
{
    private readonly HangingServer stuck = new();
    private readonly TestHost host;
    private readonly List<(string Message, string Stack)> reported = [];

    public ConnectInFlightTests()
    {
        // Region and reconnect both hang; a minute is longer than any test here may take.
        host = new TestHost(TestHost.Config(region2: stuck.Port, reconnect: stuck.Port, timeoutMs: 60_000));
        host.Player.Log.Register((m, s, t) =>
        {
            if (t == Engine.Logging.LogType.Exception) reported.Add((m, s));
        });
        globe.name = "zhang";
        globe.password = "mima123";
    }

    public void Dispose()
    {
        host.Dispose();
        stuck.Dispose();
    }

    private denglu D => host.Denglu;

    public static TheoryData<string, string[], string> Cases => new()
    {
        // A request on a dead connection starts the reconnect and is lost; later ones wait for it.
        { "requests", ["send a", "send b", "send c"], "login2|zhang|mima123|1.2;b;c;" },
        // A region connect abandons the one in flight (and what waited for it); there is still one.
        { "region", ["send a", "send b", "region", "send c"], "c;" },
        // The heartbeat is a request like any other.
        { "heartbeat", ["send a", "login", "150 ticks"], "login2|zhang|mima123|1.2;xintiao|s|z;" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void While_a_connect_hangs_the_game_goes_on_and_one_connect_ends_as_a_blocking_one_would(
        string name, string[] steps, string wire)
    {
        Assert.NotNull(name);
        foreach (var step in steps)
        {
            switch (step)
            {
                case "region": D.ConnectToServer(); break;
                case "login": (D.login, globe.sjs, globe.szzz) = (true, "s", "z"); break;
                case "150 ticks": host.Ticks(150); break;
                default: D.SendMessage(step[5..]); break;
            }
        }
        Assert.True(D.Connecting);

        // The tick goes on meanwhile: it handles what is queued.
        var handled = new List<string>();
        D.On("k", f => handled.Add(f[1]));
        D.Enqueue("k|1");
        host.Ticks(1);
        Assert.Equal(["1"], handled);

        var server = stuck.Release();
        host.Settle();
        Assert.True(D.IsConnected);
        Assert.Equal(wire, server.ReadText(wire));
        Assert.True(server.Silent());
        Assert.False(stuck.HasPending(300), "a second connect was made");
        Assert.Empty(reported);
    }

    [Fact]
    public void A_connect_that_fails_later_is_reported_with_the_call_that_asked_for_it()
    {
        using var h = new TestHost(TestHost.Config(region2: stuck.Port, reconnect: stuck.Port, timeoutMs: 200));
        var stacks = new List<string>();
        h.Player.Log.Register((m, s, t) => stacks.Add(s));
        h.Denglu.SendMessage("get_wupin|s|z");
        h.Denglu.SendMessage("bat_start|s|z");
        h.Settle();
        var stack = Assert.Single(stacks);
        Assert.Contains(nameof(denglu.ConnectToServer2), stack, StringComparison.Ordinal);
        Assert.Contains(nameof(denglu.SendMessage), stack, StringComparison.Ordinal);
        Assert.False(h.Denglu.Connecting);

        // The failed connect is over: the next request tries again.
        h.Denglu.SendMessage("xintiao|s|z");
        Assert.True(h.Denglu.Connecting);
    }
}
