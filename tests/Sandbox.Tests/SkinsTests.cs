/*
 * Plays the skin operations against an in-memory server and checks the messages that come back.
 * MakeAsync, ListAsync and ValuesAsync wrap the three requests nearly every test needs: create a
 * skin, list the skins, read one skin's numbers. Replies are split at '|', list rows at '[' and
 * entry lists at ']'. Many requests are answered by several messages in a fixed order, so tests
 * read each one before sending the next request.
 */
namespace Sandbox.Tests;

/// <summary>Skins made from jade, renamed, worn, refreshed, devoured and given up, over the wire.</summary>
public sealed class SkinsTests
{
    // Makes a skin from one jade; its id. A new player has two.
    private static async Task<string> MakeAsync(WireClient c)
    {
        await c.SendAuthedAsync("pifu_zhizuo", "");
        // The first message must report the jade taken from the bag. A refusal would arrive as
        // xinxi and fail here, before an id is read.
        Assert.Equal("wupin_jian", (await c.ReceiveAsync()).Split('|')[0]);
        return (await c.NextAsync("pifu_add"))[1];
    }

    /// <summary>
    /// Returns the rows without the operation name, each as id[name[state, where state is 0 for not
    /// worn, 1 for worn by the character and 2 for worn by the pet. No skins give an empty array.
    /// </summary>
    private static async Task<string[]> ListAsync(WireClient c)
    {
        await c.SendAuthedAsync("get_pifu", "");
        return (await c.NextAsync("get_pifu"))[1..];
    }

    private static async Task<long[]> ValuesAsync(WireClient c, string id)
    {
        await c.SendAuthedAsync("pifu_dianji", id);
        return [.. (await c.NextAsync("pifu_dianji"))[1..].Select(long.Parse)];
    }

    [Fact]
    public async Task Make_rename_and_wear_show_in_the_list_and_a_third_needs_more_jade()
    {
        await using var server = await SandboxHarness.StartAsync();
        await using var bob = await SandboxHarness.PlayerAsync(server, "bob");
        Assert.Empty(await ListAsync(bob));

        var a = await MakeAsync(bob);
        var b = await MakeAsync(bob);
        // The two jade are used up by a and b, so the third attempt is refused.
        await bob.SendAuthedAsync("pifu_zhizuo", "");
        Assert.Equal("xinxi|勾玉不够,制作皮肤需要1个", await bob.ReceiveAsync());
        Assert.Equal(5, (await ValuesAsync(bob, a)).Length);

        await bob.SendAuthedAsync("pifu_cname", a, "青衫");
        await bob.NextAsync("pifu_cname");
        await bob.SendAuthedAsync("pifu_chuanxie", a, "0");
        await bob.NextAsync("pifu_chuanxie");
        // The list arrives unasked after each change of wear. Skin b still has its default name,
        // numbered 2 as the second one made.
        Assert.Equal([$"{a}[青衫[1", $"{b}[皮肤2[0"], (await bob.NextAsync("get_pifu"))[1..]);

        // The pet takes the other; the character's comes off when worn again.
        await bob.SendAuthedAsync("pifu_chuanxie", b, "1");
        await bob.NextAsync("pifu_chuanxie");
        await bob.NextAsync("get_pifu");
        await bob.SendAuthedAsync("pifu_chuanxie", a, "0");
        await bob.NextAsync("pifu_chuanxie");
        // Skin a went from 1 to 0 by the repeated request, while b stays at 2, so the two wearers
        // do not affect each other.
        Assert.Equal([$"{a}[青衫[0", $"{b}[皮肤2[2"], (await bob.NextAsync("get_pifu"))[1..]);
    }

    /// <summary>
    /// The names are empty, contain one of the separators [ ] ^, or are 13 characters long. A '['
    /// inside a name would add a field to its list row.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("a[b")]
    [InlineData("a]b")]
    [InlineData("a^b")]
    [InlineData("一二三四五六七八九十一二三")]
    public async Task A_name_that_would_cut_its_row_is_refused(string name)
    {
        await using var server = await SandboxHarness.StartAsync();
        await using var bob = await SandboxHarness.PlayerAsync(server, "bob");
        var a = await MakeAsync(bob);
        await bob.SendAuthedAsync("pifu_cname", a, name);
        Assert.StartsWith("xinxi|皮肤名字不能为空", await bob.ReceiveAsync());
        // The default name is still there, so the refused rename stored nothing.
        Assert.Equal([$"{a}[皮肤1[0"], await ListAsync(bob));
    }

    [Fact]
    public async Task Devouring_adds_a_share_of_the_other_and_removes_it_and_give_up_drops_one_entry()
    {
        await using var server = await SandboxHarness.StartAsync();
        await using var bob = await SandboxHarness.PlayerAsync(server, "bob");
        var a = await MakeAsync(bob);
        var b = await MakeAsync(bob);
        // Both sets of values are read beforehand, since b no longer exists once it is devoured.
        var mine = await ValuesAsync(bob, a);
        var theirs = await ValuesAsync(bob, b);

        await bob.SendAuthedAsync("pifu_tunshi", a);
        // The candidates are the player's other skins; a itself is not offered.
        Assert.Equal(["pifu_tunshi", $"{b}[皮肤2"], await bob.NextAsync("pifu_tunshi"));
        await bob.SendAuthedAsync("tunshi_send", a, b);
        var percent = int.Parse((await bob.NextAsync("tunshi_send"))[1]);
        // The server picks the share and reports it; both bounds are allowed.
        Assert.InRange(percent, 20, 40);
        Assert.Equal([$"{a}[皮肤1[0"], (await bob.NextAsync("get_pifu"))[1..]);
        var after = await ValuesAsync(bob, a);
        // Integer arithmetic, multiplying before dividing and rounding down: a value of 7 at 30
        // percent adds 210 / 100 = 2.
        Assert.Equal(mine.Zip(theirs, (m, t) => m + t * percent / 100), after);

        // The "1" selects the same value as index 1 of ValuesAsync; its entries come joined by
        // ']'.
        await bob.SendAuthedAsync("fangqi_get", a, "1");
        var entries = (await bob.NextAsync("fangqi_get"))[1].Split(']').Select(long.Parse).ToList();
        await bob.SendAuthedAsync("fangqi_send", a, "1", "0");
        await bob.NextAsync("fangqi_send");
        // Giving up entry 0 lowers the value by exactly the amount that entry had.
        Assert.Equal(after[1] - entries[0], (await ValuesAsync(bob, a))[1]);

        await bob.SendAuthedAsync("pifu_tunshi", a);
        // With only a left the reply is the bare name without a '|', and a notice follows it.
        Assert.Equal("pifu_tunshi", await bob.ReceiveAsync());
        Assert.Equal(["xinxi", "没有可以吞噬的皮肤,先制作一个吧"], await bob.NextAsync("xinxi"));
    }

    [Fact]
    public async Task An_empty_entry_list_still_carries_its_field()
    {
        await using var server = await SandboxHarness.StartAsync();
        await using var bob = await SandboxHarness.PlayerAsync(server, "bob");
        var a = await MakeAsync(bob);
        await bob.SendAuthedAsync("fangqi_get", a, "0");
        var n = (await bob.NextAsync("fangqi_get"))[1].Split(']').Length;
        for (var k = 0; k < n; k++)
        {
            // Index 0 is given up each time, because the list gets shorter and a counting index
            // would run past its end.
            await bob.SendAuthedAsync("fangqi_send", a, "0", "0");
            await bob.NextAsync("fangqi_send");
        }
        await bob.SendAuthedAsync("fangqi_get", a, "0");
        // The raw text is compared because the closing '|' is the point: the empty list is still
        // sent as a field.
        Assert.Equal("fangqi_get|", await bob.ReceiveAsync());
    }

    /// <summary>
    /// In order: an unknown id, an id that is no number, a skin devouring itself, a value index
    /// past the five there are, an entry index too high, a wearer that is neither 0 nor 1, and a
    /// refresh without gold.
    /// </summary>
    [Theory]
    [InlineData("pifu_dianji", "999")]
    [InlineData("pifu_shuaxin", "x")]
    [InlineData("tunshi_send", "{a}", "{a}")]
    [InlineData("fangqi_get", "{a}", "5")]
    [InlineData("fangqi_send", "{a}", "0", "9")]
    [InlineData("pifu_chuanxie", "{a}", "2")]
    [InlineData("pifu_shuaxin", "{a}")]
    public async Task Another_players_skin_a_bad_index_or_no_gold_gets_a_notice(params string[] args)
    {
        await using var server = await SandboxHarness.StartAsync();
        await using var bob = await SandboxHarness.PlayerAsync(server, "bob");
        var a = await MakeAsync(bob);
        await using var eve = await SandboxHarness.PlayerAsync(server, "eve");
        // The id is known only once the skin is made, so {a} in the rows is replaced here.
        await bob.SendAuthedAsync([.. args.Select(x => x.Replace("{a}", a, StringComparison.Ordinal))]);
        Assert.Equal("xinxi", (await bob.ReceiveAsync()).Split('|')[0]);
        // Eve cannot reach Bob's skin.
        await eve.SendAuthedAsync("pifu_dianji", a);
        Assert.Equal("xinxi|没有这个皮肤", await eve.ReceiveAsync());
    }
}
