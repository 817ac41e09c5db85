namespace EndToEnd;

/// <summary>
/// A new player of level 30 against a sandbox of its own, on a clock the test moves: a mine opened,
/// taken in a fight and harvested once ripe; a city founded, its toll set and collected, entered;
/// realm time bought; the achievements; a rewarded video watched to its end for its gold, and one
/// closed early for nothing.
/// </summary>
public sealed class MinesCitiesAdsSessionTests
{
    private const string Name = "矿主";
    private static readonly TimeSpan Wait = TimeSpan.FromSeconds(20);

    private static async Task<bool> Toasted(ClientProcess c, string text) => (await c.Toasts()).Contains(text);

    private static async Task<bool> ToastedLike(ClientProcess c, string start) =>
        (await c.Toasts()).Any(t => t.StartsWith(start, StringComparison.Ordinal));

    [Fact]
    public async Task Mines_a_city_realm_time_achievements_and_rewarded_videos_as_a_new_player_sees_them()
    {
        var time = new StillTime(DateTimeOffset.UnixEpoch + TimeSpan.FromDays(20000));
        await using var server = await Session.Sandbox(seed: 5, TimeSpan.FromMilliseconds(50), startLevel: 30, time);
        using var settings = new TempFolder();
        using var client = Session.Client(server, settings);
        await Session.Register(client, Name);
        await client.TickUntil(() => client.Shown("arry_button2", "46"), "the mine opener at level 30");

        // Field 1, where the panel opens: an empty spot searched opens a mine; its details name its finder.
        await client.Ok("tap arry_button2 46");
        await client.Ok("tap-row 19 0");
        await client.TickUntil(async () => await client.Shown("arry_button2", "47"), "the mine panel");
        await client.Ok("tap-row 15 0");
        Assert.Equal("矿详情:空", await client.Text("arry_text 46"));
        await client.Ok("tap arry_button2 50");
        await client.TickUntil(async () => (await client.RowText(15, 0, 1)).EndsWith("矿脉", StringComparison.Ordinal), "the new mine");
        Assert.False(await client.Shown("arry_button2", "49"));
        await client.Ok("tap-row 15 0");
        await client.TickUntil(async () => await client.Text("arry_text 47") == "发现者:" + Name, "the mine's details");
        Assert.Equal("占领者:无", await client.Text("arry_text 48"));
        Assert.Equal("成熟剩余时间:28800", await client.Text("arry_text 49"));

        // Taking it is the next battle: the mine panels give way to it.
        await client.Ok("tap arry_button2 51");
        await client.TickUntil(() => Toasted(client, "向矿脉发起了挑战,战斗即将开始"), "the challenge");
        await client.TickUntil(async () => !await client.Shown("arry_button2", "47"), "the mine battle", maxTicks: 1000);
        // A fresh list closes the details open on the old one: details opened before it is handled
        // (no tick in between) close when it is, and the row is tapped again on the fresh list.
        await client.Ok("tap arry_button2 46");
        await client.Ok("tap-row 15 0");
        Assert.True(await client.Shown("arry_button2", "49"));
        await client.TickUntil(async () => !await client.Shown("arry_button2", "49"), "the fresh list");
        await client.Ok("tap-row 15 0");
        await client.TickUntil(async () => await client.Text("arry_text 48") == "占领者:" + Name, "the mine taken");
        await client.Ok("tap arry_button2 52");
        await client.TickUntil(() => ToastedLike(client, "矿还没有成熟"), "a harvest too early");

        // Eight hours on, the ripe mine is harvested and leaves the field.
        time.Now += TimeSpan.FromSeconds(28800);
        await client.Ok("tap arry_button2 52");
        await client.TickUntil(() => Toasted(client, "收货成功"), "the harvest");
        Assert.Equal("", await client.RowText(15, 0, 1));
        await client.Ok("press arry_button2 47");

        // A city in area 1, sub-area 1, of the five starting building stones.
        await client.Ok("tap arry_button 87");
        await client.Ok("tap arry_button2 10");
        await client.Ok("tick 5");
        Assert.Equal("31-35", await client.Text("arry_image 22", 0));
        await client.Ok("tap arry_button2 11");
        await client.Ok("type 15 青城");
        await client.Ok("tap arry_button2 13");
        await client.TickUntil(() => Toasted(client, "城池青城建成了"), "the city founded");
        Assert.False(await client.Shown("arry_button2", "12"));
        await client.Ok("tap arry_button2 10");
        await client.TickUntil(async () => await client.Rows(12) == 1, "the city listed");
        Assert.Equal("青城", await client.RowText(12, 0));
        await client.Ok("tap-row 12 0");
        await client.TickUntil(() => client.Shown("arry_button2", "15"), "the city's details");
        Assert.Equal((Name, "1", "0"), (await client.Text("arry_text 31"), await client.Text("arry_text 35"), await client.Text("arry_text 36")));
        await client.Ok("type 16 200");
        await client.Ok("tap arry_button2 16");
        await client.TickUntil(() => Toasted(client, "设置成功!"), "the toll set");
        Assert.Equal("200", await client.Text("arry_text 36"));

        // An hour of travellers, collected; then the owner walks in free.
        time.Now += TimeSpan.FromHours(1);
        await client.Ok("tap arry_button2 18");
        await client.TickUntil(() => Toasted(client, "领取成功!"), "the tolls collected");
        Assert.Equal("0", await client.Text("arry_text 37"));
        await client.Ok("tap arry_button2 17");
        await client.TickUntil(async () => !await client.Shown("arry_button", "86"), "the city entered");
        Assert.False(await client.Shown("arry_button2", "15"));
        await client.TickUntil(() => Toasted(client, "进入了青城"), "the welcome");

        // Ten minutes of realm time for 100 gold.
        await client.Ok("tap arry_button 28");
        await client.TickUntil(async () => await client.Text("arry_text 22") == "界域时间:0", "the realm time");
        await client.Ok("type 11 10");
        await client.Ok("tap arry_button 107");
        await client.TickUntil(async () => await client.Text("arry_text 22") == "界域时间:10", "the realm time bought");
        await client.Ok("press arry_button 106");

        // The achievements: level 30 reached, a mine harvested, a city built, the minutes bought.
        await client.Ok("tap arry_button 98");
        await client.TickUntil(async () => await client.Text("arry_button 100") == "等级达到5(5/5)", "the growth tab");
        Assert.Equal("已领取", await client.Text("arry_button 100", 1));
        await client.Ok("tap arry_button2 76");
        await client.TickUntil(async () => await client.Text("arry_button 102") == "收获1座矿脉(1/1)", "the collection tab");
        Assert.Equal("建造1座城池(1/1)", await client.Text("arry_button 105"));
        await client.Ok("press arry_button 99");

        // A video watched to its end brings its gold and takes one view.
        await client.Ok("tap arry_button 43");
        await client.TickUntil(async () => await client.Text("arry_text 58") == "当前剩余广告次数10次", "the views left");
        await client.TickUntil(async () => await client.Text("arry_text 13") == "广告就绪:可以观看", "a video ready");
        await client.Ok("tap arry_button 45");
        Assert.True(await client.Shown("ad_video", "screen"));
        await client.TickUntil(async () => await client.Text("ad_video countdown") == "奖励已到账", "the video to its end", maxTicks: 1000);
        await client.TickUntil(() => ToastedLike(client, "广告奖励:金币+"), "the reward");
        await client.TickUntil(async () => await client.Text("arry_text 58") == "当前剩余广告次数9次", "one view taken");
        await client.Ok("tap ad_video close");
        await client.Ok("tick 2");
        Assert.False(await client.Shown("ad_video", "screen"));

        // One closed early brings nothing.
        await client.Ok("press arry_button 44");
        await client.Ok("tap arry_button 43");
        await client.TickUntil(async () => await client.Text("arry_text 13") == "广告就绪:可以观看", "a second video ready");
        await client.Ok("tap arry_button 45");
        await client.Ok("tick 300");
        await client.Ok("tap ad_video close");
        await client.Ok("tick 600");
        Assert.Equal("当前剩余广告次数9次", await client.Text("arry_text 58"));
        Assert.False((await client.Ok("report")).GetProperty("shown").GetBoolean(), client.Stderr);

        await client.Ok("quit");
        Assert.Equal(0, await client.WaitForExit(Wait));
    }
}
