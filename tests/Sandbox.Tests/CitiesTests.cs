/*
 * Follows a city from founding to tolls, entry, rerolled bonuses and levels. The helpers found a
 * city, read its details and earn gold, and most tests are built from them. Amounts are checked to
 * the coin, which works because a new player's gold is known and tests that depend on time use a
 * clock that moves when told to. City details hold the owner in field 1, three bonuses in 2 to 4,
 * the level in 5 and the uncollected tolls in 7.
 */
namespace Sandbox.Tests;

public sealed class CitiesTests
{
    /// <summary>
    /// A fixed moment, so runs do not depend on the real date. A running clock would let tolls grow
    /// between two reads and upset the exact sums.
    /// </summary>
    private static readonly DateTimeOffset Start = DateTimeOffset.UnixEpoch + TimeSpan.FromDays(20000);

    // Founds a city in area 1, sub-area 2; its id, from the list the founder is sent unasked.
    private static async Task<string> FoundAsync(WireClient client, string name)
    {
        await client.SendAuthedAsync("chuangjian_zc", "1", "2", name);
        // Four messages answer a founding, read here in the order they are sent; the list with the
        // new id comes last.
        Assert.Equal(["wupin_jian", "0", "0", "0"], await client.NextAsync("wupin_jian"));
        await client.NextAsync("chuangjian_zc");
        Assert.Equal(["xinxi", "城池" + name + "建成了"], await client.NextAsync("xinxi"));
        // A row starts with the id and ends with the name. Including the bracket in the match
        // keeps out a city whose longer name merely ends the same way, and Single fails if the
        // city is missing or listed twice.
        var row = (await client.NextAsync("get_cheng"))[1..].Single(r => r.EndsWith("[" + name, StringComparison.Ordinal));
        return row.Split('[')[0];
    }

    private static async Task<string[]> DetailsAsync(WireClient client, string id)
    {
        await client.SendAuthedAsync("zhucheng_xq", id);
        return await client.ExpectAsync("zhucheng_xq");
    }

    // Ad rewards are how a test player comes by gold: 50 per level and one more.
    private static async Task EarnAsync(WireClient client, int ads)
    {
        // At level 1 an ad pays 50 times 2, or 100 gold; at level 10 it pays 50 times 11, or 550.
        for (var i = 0; i < ads; i++)
        {
            await client.SendAuthedAsync("ad_send");
            await client.ExpectAsync("get_ggt");
        }
    }

    [Fact]
    public async Task A_city_is_founded_of_five_building_stones_and_listed_in_its_sub_area()
    {
        await using var server = await SandboxHarness.StartAsync(time: new StillTime(Start));
        await using var bob = await SandboxHarness.PlayerAsync(server, "bob");
        var id = await FoundAsync(bob, "青城");

        var details = await DetailsAsync(bob, id);
        Assert.Equal(8, details.Length);
        Assert.Equal("bob", details[1]);
        Assert.All(details[2..5], b => Assert.InRange(Fields.Int(b), 1, 10));
        Assert.Equal(["1", "0", "0"], details[5..]);

        await bob.SendAuthedAsync("get_cheng", "1", "3", "");
        // A place without cities answers with the bare message kind and no rows, and so does area
        // 0, where none can be founded.
        Assert.Equal(["get_cheng"], await bob.NextAsync("get_cheng"));
        await bob.SendAuthedAsync("get_cheng", "0", "0", "");
        Assert.Equal(["get_cheng"], await bob.NextAsync("get_cheng"));
    }

    /// <summary>
    /// The first three rows name a place outside the range; the others use a valid place with a
    /// bracket, a caret or a name of 13 characters.
    /// </summary>
    [Theory]
    [InlineData("0", "0", "城", "这里不能建城")]
    [InlineData("4", "0", "城", "这里不能建城")]
    [InlineData("1", "6", "城", "这里不能建城")]
    [InlineData("1", "0", "白[帝", "城池名字不合适")]
    [InlineData("1", "0", "白^帝", "城池名字不合适")]
    [InlineData("1", "0", "一二三四五六七八九十一二三", "城池名字不合适")]
    public async Task A_city_in_no_place_for_one_or_with_a_bad_name_is_refused(string area, string sub, string name, string notice)
    {
        await using var server = await SandboxHarness.StartAsync();
        await using var bob = await SandboxHarness.PlayerAsync(server, "bob");
        await bob.SendAuthedAsync("chuangjian_zc", area, sub, name);
        Assert.Equal(["xinxi", notice], await bob.NextAsync("xinxi"));
    }

    [Fact]
    public async Task A_player_founds_one_city_and_a_name_is_taken_once()
    {
        await using var server = await SandboxHarness.StartAsync();
        await using var bob = await SandboxHarness.PlayerAsync(server, "bob");
        await using var ann = await SandboxHarness.PlayerAsync(server, "ann");
        await FoundAsync(bob, "青城");

        // The name is new and the place differs, so the city bob already has is what stops him;
        // ann has none, so for her it is the name.
        await bob.SendAuthedAsync("chuangjian_zc", "2", "0", "白帝");
        Assert.Equal(["xinxi", "你已经有一座城池了"], await bob.NextAsync("xinxi"));
        await ann.SendAuthedAsync("chuangjian_zc", "2", "0", "青城");
        Assert.Equal(["xinxi", "城池名字已被占用"], await ann.NextAsync("xinxi"));
    }

    [Fact]
    public async Task Tolls_collect_over_time_and_from_visitors_and_the_owner_collects_them_as_gold()
    {
        var time = new StillTime(Start);
        await using var server = await SandboxHarness.StartAsync(time: time);
        await using var bob = await SandboxHarness.PlayerAsync(server, "bob");
        await using var ann = await SandboxHarness.PlayerAsync(server, "ann");
        var id = await FoundAsync(bob, "青城");

        await ann.SendAuthedAsync("shezhi_guolufei", id, "100");
        Assert.Equal(["xinxi", "这不是你的城池"], await ann.NextAsync("xinxi"));
        // One above the limit of 1000, to test the edge.
        await bob.SendAuthedAsync("shezhi_guolufei", id, "1001");
        Assert.Equal(["xinxi", "过路费在0到1000之间"], await bob.NextAsync("xinxi"));
        await bob.SendAuthedAsync("shezhi_guolufei", id, "100");
        Assert.Equal(["shezhi_guolufei", "100"], await bob.NextAsync("shezhi_guolufei"));

        // Ten minutes at 100 a traveller and level 1 bring 50; ann pays 100 on her way in.
        time.Now += TimeSpan.FromMinutes(10);
        await ann.SendAuthedAsync("jinru_cheng", id);
        // Ann has no gold yet. Being turned away must add nothing to the tolls, or the total below
        // would be over 150.
        Assert.Equal("金币不足,过路费100", (await ann.NextAsync("xinxi"))[1]);
        await EarnAsync(ann, 1);
        await ann.SendAuthedAsync("jinru_cheng", id);
        Assert.Equal(["jb", "0"], await ann.ExpectAsync("jb"));
        await ann.ExpectAsync("jinru_cheng");
        Assert.Equal("进入了青城,缴纳过路费100", (await ann.NextAsync("xinxi"))[1]);
        // The 50 from ten minutes of travellers plus the 100 ann paid.
        Assert.Equal("150", (await DetailsAsync(bob, id))[7]);

        await bob.SendAuthedAsync("lingqu_guolufei", id);
        await bob.NextAsync("lingqu_guolufei");
        Assert.Equal(["jb", "150"], await bob.NextAsync("jb"));
        // The clock has not moved since the collection, so nothing new has come in and exactly 0
        // is left.
        Assert.Equal("0", (await DetailsAsync(bob, id))[7]);

        // The owner comes in free.
        await bob.SendAuthedAsync("jinru_cheng", id);
        await bob.NextAsync("jinru_cheng");
    }

    [Fact]
    public async Task Rerolling_and_levelling_up_cost_gold()
    {
        await using var server = await SandboxHarness.StartAsync(startLevel: 10);
        await using var bob = await SandboxHarness.PlayerAsync(server, "bob");
        var id = await FoundAsync(bob, "青城");

        await bob.SendAuthedAsync("cheng_shengji", id);
        Assert.Equal(["xinxi", "金币不足,需要500"], await bob.NextAsync("xinxi"));
        // Two ads at level 10 bring 1100 gold. Levelling up takes 500 and leaves 600; the reroll
        // takes 200 and leaves 400.
        await EarnAsync(bob, 2);
        await bob.SendAuthedAsync("cheng_shengji", id);
        Assert.Equal(["jb", "600"], await bob.ExpectAsync("jb"));
        await bob.ExpectAsync("cheng_shengji");
        await bob.SendAuthedAsync("jiacheng_xilian", id);
        Assert.Equal(["jb", "400"], await bob.ExpectAsync("jb"));
        var bonuses = await bob.ExpectAsync("jiacheng_xilian");
        // After one level-up a bonus may reach 15, where a new city's stops at 10.
        Assert.All(bonuses[1..], b => Assert.InRange(Fields.Int(b), 1, 15));
        // Compares the three rerolled bonuses and the level, now 2, with the stored details, so
        // the reply and what was kept must agree.
        Assert.Equal(bonuses[1..].Append("2"), (await DetailsAsync(bob, id))[2..6]);
    }
}
