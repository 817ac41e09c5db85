/*
 * Plays the life of a mine over the wire: a player opens it in a field, fights its guards or its
 * holder to occupy it, and harvests it once it is ripe. OpenAsync, DetailsAsync and FightAsync
 * wrap the command exchanges that the tests share. A mine must be opened before its id can be
 * used, and a challenge must be waiting before FightAsync is called. Tests that check seconds use
 * a StillTime clock, which moves only when they move it.
 */
using System.Globalization;

namespace Sandbox.Tests;

public sealed class MinesTests
{
    private static readonly DateTimeOffset Start = DateTimeOffset.UnixEpoch + TimeSpan.FromDays(20000);

    private static string I(long n) => n.ToString(CultureInfo.InvariantCulture);

    // Opens a mine in a field; its id, name and grade.
    private static async Task<string[]> OpenAsync(WireClient client, int field)
    {
        await client.SendAuthedAsync("kuang_cj", I(field));
        var opened = await client.NextAsync("kuang_cj");
        // The message name, then the id, name and grade.
        Assert.Equal(4, opened.Length);
        Assert.InRange(Fields.Int(opened[3]), 0, 2);
        return opened;
    }

    /// <summary>
    /// The reply holds the grade at 1, the finder at 2, the holder at 3 (无 for nobody), the seconds
    /// until ripe at 4 and the seconds of occupying cooldown at 5.
    /// </summary>
    private static async Task<string[]> DetailsAsync(WireClient client, string id)
    {
        await client.SendAuthedAsync("get_kuang_xq", id);
        // Expect: once the battle feed runs, its messages come in between.
        return await client.ExpectAsync("get_kuang_xq");
    }

    // Fights the waiting challenge: the mine battle's messages, from "kuang_bat" to its result.
    private static async Task<List<string>> FightAsync(WireClient client)
    {
        await client.SendAuthedAsync("bat_start");
        await client.ExpectAsync("kuang_bat");
        // Starting the list with this entry lets the loop look at the last element at once, and
        // puts the line-up of both sides at index 1.
        var fight = new List<string> { "kuang_bat" };
        // A battle ends in one of two messages: bat_js_sb, which stands alone, or bat_js_sl2
        // followed by its text. Both must end the loop, or a lost fight would go on reading.
        while (fight[^1] != "bat_js_sb" && !fight[^1].StartsWith("bat_js_sl2|", StringComparison.Ordinal))
            fight.Add(await client.ReceiveAsync());
        return fight;
    }

    [Fact]
    public async Task A_search_on_an_empty_spot_opens_a_mine_its_finder_holds_nothing_of_yet()
    {
        await using var server = await SandboxHarness.StartAsync(time: new StillTime(Start));
        await using var bob = await SandboxHarness.PlayerAsync(server, "bob");

        var opened = await OpenAsync(bob, 3);
        await bob.SendAuthedAsync("get_tian", "3");
        Assert.Equal(["get_tian", opened[1] + "[" + opened[2] + "[" + opened[3]], await bob.NextAsync("get_tian"));
        await bob.SendAuthedAsync("get_tian", "4");
        // The neighbouring field stays empty: the answer is only the message name.
        Assert.Equal(["get_tian"], await bob.NextAsync("get_tian"));
        Assert.Equal(["get_kuang_xq", opened[3], "bob", "无", "28800", "0"], await DetailsAsync(bob, opened[1]));

        // The view tied to no field lists the mines nobody holds.
        await bob.SendAuthedAsync("get_tian", "-1");
        Assert.Contains(opened[1] + "[" + opened[2] + "[" + opened[3], await bob.NextAsync("get_tian"));
    }

    /// <summary>
    /// 20 is past the last field, and -2 is no view. -1 is good for looking at unheld mines but not
    /// for opening one. A new server has no mine 999, and text that is no number gets a notice too.
    /// </summary>
    [Theory]
    [InlineData("get_tian", "20")]
    [InlineData("get_tian", "-2")]
    [InlineData("kuang_cj", "-1")]
    [InlineData("kuang_cj", "x")]
    [InlineData("get_kuang_xq", "999")]
    [InlineData("kuang_ss", "999")]
    [InlineData("kuang_sh", "abc")]
    [InlineData("zhanling", "999")]
    public async Task A_field_or_mine_that_does_not_exist_gets_a_notice(string op, string arg)
    {
        await using var server = await SandboxHarness.StartAsync();
        await using var bob = await SandboxHarness.PlayerAsync(server, "bob");
        await bob.SendAuthedAsync(op, arg);
        Assert.Equal("xinxi", (await bob.NextAsync("xinxi"))[0]);
    }

    [Fact]
    public async Task A_field_holds_twenty_mines()
    {
        await using var server = await SandboxHarness.StartAsync();
        await using var bob = await SandboxHarness.PlayerAsync(server, "bob");
        for (var i = 0; i < 20; i++) await OpenAsync(bob, 0);
        await bob.SendAuthedAsync("kuang_cj", "0");
        Assert.Equal(["xinxi", "这块灵田已经没有空地了"], await bob.NextAsync("xinxi"));
        await bob.SendAuthedAsync("get_tian", "0");
        // The message name and twenty rows: the refused search added none.
        Assert.Equal(21, (await bob.NextAsync("get_tian")).Length);
    }

    [Fact]
    public async Task Occupying_is_the_next_battle_against_the_guards_and_a_win_makes_the_mine_yours()
    {
        var time = new StillTime(Start);
        // The asserts below need bob to win, and the guards are fought at the level given here.
        await using var server = await SandboxHarness.StartAsync(battleMs: 5, time: time, startLevel: 60);
        await using var bob = await SandboxHarness.PlayerAsync(server, "bob");
        var id = (await OpenAsync(bob, 0))[1];

        await bob.SendAuthedAsync("zhanling", id);
        Assert.Equal(["xinxi", "向矿脉发起了挑战,战斗即将开始"], await bob.NextAsync("xinxi"));
        // The clock has not moved, so the full 600 seconds remain. The cooldown starts with the
        // challenge itself, before the battle is fought.
        await bob.SendAuthedAsync("zhanling", id);
        Assert.Equal(["xinxi", "占领冷却中,还要600秒"], await bob.NextAsync("xinxi"));

        var fight = await FightAsync(bob);
        // The line-up names bob on his side as 0 and the guards on the other as -1.
        Assert.StartsWith("ss_a|0[bob[", fight[1], StringComparison.Ordinal);
        Assert.Contains("-1[矿脉守卫[", fight[1], StringComparison.Ordinal);
        Assert.Contains(fight, m => m.StartsWith("bat_s|", StringComparison.Ordinal));
        Assert.StartsWith("bat_js_sl2|占领了", fight[^1], StringComparison.Ordinal);

        var details = await DetailsAsync(bob, id);
        // Bob is now the holder, and the cooldown still shows 600 because the clock stands still.
        Assert.Equal(("bob", "600"), (details[3], details[5]));
        // The cooldown is still running, yet the notice is about holding the mine: that check
        // comes first.
        await bob.SendAuthedAsync("zhanling", id);
        Assert.Equal(["xinxi", "你已经占领了此矿"], await bob.ExpectAsync("xinxi"));
        await bob.SendAuthedAsync("get_tian", "-1");
        Assert.DoesNotContain((await bob.ExpectAsync("get_tian"))[1..], row => row.StartsWith(id + "[", StringComparison.Ordinal));
    }

    [Fact]
    public async Task A_mine_another_player_holds_is_fought_against_that_player()
    {
        var time = new StillTime(Start);
        await using var server = await SandboxHarness.StartAsync(battleMs: 5, time: time, startLevel: 60);
        await using var bob = await SandboxHarness.PlayerAsync(server, "bob");
        await using var ann = await SandboxHarness.PlayerAsync(server, "ann");
        var id = (await OpenAsync(bob, 0))[1];
        await bob.SendAuthedAsync("zhanling", id);
        await bob.NextAsync("xinxi");
        await FightAsync(bob);

        // One second past the 600-second cooldown that bob's challenge started.
        time.Now += TimeSpan.FromSeconds(601);
        await ann.SendAuthedAsync("zhanling", id);
        await ann.NextAsync("xinxi");
        var fight = await FightAsync(ann);
        // The place of -1, where the guards stood for an unheld mine, is now taken by bob.
        Assert.Contains("|-1[bob[2[", fight[1], StringComparison.Ordinal);
    }

    [Fact]
    public async Task Only_the_keeper_searches_and_a_search_restarts_the_ripening()
    {
        var time = new StillTime(Start);
        await using var server = await SandboxHarness.StartAsync(time: time);
        await using var bob = await SandboxHarness.PlayerAsync(server, "bob");
        await using var ann = await SandboxHarness.PlayerAsync(server, "ann");
        // Bob has only found this mine, not occupied it; that is enough to let him search it and
        // to refuse ann.
        var id = (await OpenAsync(bob, 2))[1];

        await ann.SendAuthedAsync("kuang_ss", id);
        Assert.Equal(["xinxi", "只有矿主才能搜索此矿"], await ann.NextAsync("xinxi"));

        time.Now += TimeSpan.FromSeconds(1000);
        // 28800 − 1000 seconds.
        Assert.Equal("27800", (await DetailsAsync(bob, id))[4]);
        await bob.SendAuthedAsync("kuang_ss", id);
        var grade = (await bob.NextAsync("kuang_ss"))[1];
        // Picks the grade and the ripening time out of the details. The grade must be the one the
        // search just gave, and the time is back at the full 28800.
        Assert.Equal([grade, "28800"], (await DetailsAsync(bob, id)).Where((_, i) => i is 1 or 4));
    }

    [Fact]
    public async Task A_ripe_mine_is_harvested_by_its_owner_once_for_gold_and_material()
    {
        var time = new StillTime(Start);
        await using var server = await SandboxHarness.StartAsync(battleMs: 5, time: time, startLevel: 60);
        await using var bob = await SandboxHarness.PlayerAsync(server, "bob");
        var opened = await OpenAsync(bob, 0);
        var (id, grade) = (opened[1], Fields.Int(opened[3]));

        // Unlike searching, harvesting is refused to a finder who does not hold the mine.
        await bob.SendAuthedAsync("kuang_sh", id);
        Assert.Equal(["xinxi", "只有矿主才能收获此矿"], await bob.NextAsync("xinxi"));
        await bob.SendAuthedAsync("zhanling", id);
        await bob.NextAsync("xinxi");
        await FightAsync(bob);
        await bob.SendAuthedAsync("kuang_sh", id);
        Assert.Equal(["xinxi", "矿还没有成熟,还要28800秒"], await bob.ExpectAsync("xinxi"));

        // Exactly the ripening time: 0 seconds left already counts as ripe.
        time.Now += TimeSpan.FromSeconds(28800);
        Assert.Equal("0", (await DetailsAsync(bob, id))[4]);
        await bob.SendAuthedAsync("kuang_sh", id);
        await bob.ExpectAsync("kuang_sh");
        // In field 0: 100 gold a grade, and the grade's material (云铁, 海魂沙, 熔松), one a grade.
        await bob.ExpectAsync("jb");
        // After the stack's id come the material's kind and the amount, both 1 + grade. Grade 0
        // gives one of kind 1, grade 2 three of kind 3.
        Assert.Matches($@"^wupin_add\|\d+\[{1 + grade}\[{1 + grade}\[0\[0\[0$", string.Join('|', await bob.ExpectAsync("wupin_add")));

        // The harvest removes the mine itself, so a second try finds nothing to harvest.
        await bob.SendAuthedAsync("kuang_sh", id);
        Assert.Equal(["xinxi", "这座矿脉已经不在了"], await bob.ExpectAsync("xinxi"));
    }
}
