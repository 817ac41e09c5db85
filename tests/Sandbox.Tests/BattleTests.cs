/*
 * Runs the battle feed from bat_start and judges it through BattleStream, which checks each
 * message while the tests compare tallies, names and logs. The battleMs setting is the pause
 * between fights: short where many fights are wanted, long where a test has to act between two of
 * them. Further tests cover separate feeds for two players, repeatability from a seed, and what is
 * kept after a disconnect.
 */
namespace Sandbox.Tests;

public sealed class BattleTests
{
    [Fact]
    public async Task Battle_feed_parses_as_the_client_reads_it()
    {
        await using var server = await SandboxHarness.StartAsync(battleMs: 5);
        await using var client = await SandboxHarness.PlayerAsync(server, "bob");
        var stream = new BattleStream(client);

        await client.SendAuthedAsync("bat_start");
        // The experience message that opens the feed is read here, so the stream's log begins with
        // the first lineup.
        Assert.Equal("jy", (await client.ReceiveAsync()).Split('|')[0]);
        await stream.ReadFightsAsync(40);

        // Reading stops at the fortieth result, before another lineup can be read, so lineups and
        // results match exactly.
        Assert.Equal(40, stream.Lineups);
        Assert.True(stream.Actions >= 40);
        Assert.True(stream.Wins > 0);
        // Wins and drops depend on chance; forty fights give both room to happen.
        Assert.True(stream.Drops > 0);
        Assert.Equal("bob", stream.FirstLineupNames[0]);
    }

    [Fact]
    public async Task Two_players_fight_at_once_each_in_their_own_feed()
    {
        await using var server = await SandboxHarness.StartAsync();
        await using var alice = await SandboxHarness.PlayerAsync(server, "alice");
        await using var bob = await SandboxHarness.PlayerAsync(server, "bob");
        var a = new BattleStream(alice);
        var b = new BattleStream(bob);

        await alice.SendAuthedAsync("bat_start");
        await bob.SendAuthedAsync("bat_start");
        await Task.WhenAll(a.ReadFightsAsync(3), b.ReadFightsAsync(3));

        Assert.Equal("alice", a.FirstLineupNames[0]);
        Assert.Equal("bob", b.FirstLineupNames[0]);
        // Within a lineup the name stands between opening brackets, so this text finds bob as a
        // fighter in alice's feed.
        Assert.DoesNotContain(a.Log, m => m.Contains("[bob[", StringComparison.Ordinal));
    }

    [Fact]
    public async Task Same_seed_fights_the_same_first_battle()
    {
        // Each call has a server of its own with the same seed, and reading ends at the first
        // result, so the two logs cover the same stretch and can be compared message by message.
        async Task<List<string>> FirstFight()
        {
            await using var server = await SandboxHarness.StartAsync(seed: 42);
            await using var client = await SandboxHarness.PlayerAsync(server, "bob");
            var stream = new BattleStream(client);
            await client.SendAuthedAsync("bat_start");
            await stream.ReadFightsAsync(1);
            return stream.Log;
        }

        Assert.Equal(await FirstFight(), await FirstFight());
    }

    [Fact]
    public async Task Bat_start_twice_keeps_one_feed()
    {
        await using var server = await SandboxHarness.StartAsync(battleMs: 200);
        await using var client = await SandboxHarness.PlayerAsync(server, "bob");
        var stream = new BattleStream(client);

        await client.SendAuthedAsync("bat_start");
        await client.SendAuthedAsync("bat_start");
        await stream.ReadFightsAsync(3);

        // Two feeds would deliver about two lineups per interval and interleave fights.
        var kinds = stream.Log.Select(m => m.Split('|')[0]).Where(k => k is "ss_a" or "bat_js_sl" or "bat_js_sb").ToList();
        // One feed gives lineup, result, lineup, result, so even positions hold lineups. Three
        // fights give six entries, checked at 0, 2 and 4; overlapping fights would put two lineups
        // side by side.
        for (var i = 0; i + 1 < kinds.Count; i += 2)
            Assert.Equal("ss_a", kinds[i]);
    }

    [Fact]
    public async Task What_was_sent_before_a_disconnect_is_kept()
    {
        await using var server = await SandboxHarness.StartAsync(battleMs: 1000);
        // The helper's client is already disposed when this returns, so the login below is a true
        // return after a disconnect.
        var stream = await FightAndLeaveAsync(server, fights: 2);

        await using var again = await WireClient.ConnectAsync(server.ReconnectPort);
        await again.LoginAsync("bob", "pw", "login2");
        await again.SendAuthedAsync("get_wuqi");
        var list = await again.NextAsync("getwuqi");
        await again.SendAuthedAsync("bat_start");
        var jy = await again.ExpectAsync("jy");

        // Experience is a running total, so the opening jy must repeat the last value the player
        // saw before leaving.
        Assert.Equal(stream.LastExp, jy[1]);
        // With no wq_sl seen, no count was announced and the four starting pieces are expected.
        // The 2 taken off is the message kind and the closing field.
        Assert.Equal(stream.LastPieceCount ?? 4, list.Length - 2);
    }

    /// <summary>
    /// Plays the given number of fights as bob and disconnects. The returned stream is good for its
    /// tallies and log; its client is disposed, so it can't read on.
    /// </summary>
    internal static async Task<BattleStream> FightAndLeaveAsync(SandboxServer server, int fights)
    {
        await using var client = await SandboxHarness.PlayerAsync(server, "bob");
        var stream = new BattleStream(client);
        await client.SendAuthedAsync("bat_start");
        await stream.ReadFightsAsync(fights);
        // A fight's messages go out together: take the rest of the last one, then leave well before the next.
        await stream.DrainAsync(TimeSpan.FromMilliseconds(150));
        return stream;
    }
}
