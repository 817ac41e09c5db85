/*
 * Checks ads, membership, realm time and achievements, which feed one another: claimed ads bring
 * gold, gold buys realm minutes, and the tenth ad completes an achievement that pays a day of
 * membership. Each test starts its own server. Where a day or minutes must pass, the test moves a
 * StillTime clock by hand, so the remaining counts and times are exact.
 */
namespace Sandbox.Tests;

public sealed class MembershipAndAdsTests
{
    /// <summary>
    /// A whole number of days after the epoch is midnight UTC, so adding one day lands at the start
    /// of the next.
    /// </summary>
    private static readonly DateTimeOffset Start = DateTimeOffset.UnixEpoch + TimeSpan.FromDays(20000);

    /// <summary>
    /// In the reply, index 1 is the ads left today and index 2 the days of membership, with -1 for
    /// none.
    /// </summary>
    private static async Task<string[]> CountAsync(WireClient client)
    {
        await client.SendAuthedAsync("get_ggt");
        return await client.ExpectAsync("get_ggt");
    }

    /// <summary>
    /// Asking for a tab also pays out what has been reached in it; the notices of those payments
    /// follow the reply and are left for the caller to read.
    /// </summary>
    private static async Task<string[]> AchievementsAsync(WireClient client, string tab)
    {
        await client.SendAuthedAsync("get_chengjiu", tab);
        return await client.ExpectAsync("get_chengjiu");
    }

    [Fact]
    public async Task A_new_player_has_ten_ads_no_membership_and_no_realm_time()
    {
        await using var server = await SandboxHarness.StartAsync();
        await using var bob = await SandboxHarness.PlayerAsync(server, "bob");

        Assert.Equal(["get_ggt", "10", "-1"], await CountAsync(bob));
        await bob.SendAuthedAsync("get_huiyuan");
        Assert.Equal(["get_huiyuan", "0"], await bob.NextAsync("get_huiyuan"));
        await bob.SendAuthedAsync("get_jieyu");
        Assert.Equal(["get_jieyu", "0"], await bob.NextAsync("get_jieyu"));
    }

    [Fact]
    public async Task Each_claim_brings_its_gold_until_the_days_count_is_used_and_the_next_day_brings_a_new_count()
    {
        var time = new StillTime(Start);
        await using var server = await SandboxHarness.StartAsync(time: time, startLevel: 3);
        await using var bob = await SandboxHarness.PlayerAsync(server, "bob");

        // Ten claims, with the count after each running from 9 down to 0.
        for (var left = 9; left >= 0; left--)
        {
            await bob.SendAuthedAsync("ad_send");
            await bob.NextAsync("jb");
            await bob.NextAsync("jb_b");
            Assert.Equal(["xinxi", "广告奖励:金币+200"], await bob.NextAsync("xinxi"));
            Assert.Equal(["get_ggt", left.ToString(System.Globalization.CultureInfo.InvariantCulture), "-1"], await bob.NextAsync("get_ggt"));
        }
        // The eleventh claim brings no gold, but the count is still sent again after the notice.
        await bob.SendAuthedAsync("ad_send");
        Assert.Equal(["xinxi", "今日广告次数已用完"], await bob.NextAsync("xinxi"));
        Assert.Equal(["get_ggt", "0", "-1"], await bob.NextAsync("get_ggt"));

        time.Now += TimeSpan.FromDays(1);
        Assert.Equal("10", (await CountAsync(bob))[1]);
    }

    [Fact]
    public async Task Realm_time_is_bought_with_gold_and_runs_down_in_minutes()
    {
        var time = new StillTime(Start);
        await using var server = await SandboxHarness.StartAsync(time: time);
        await using var bob = await SandboxHarness.PlayerAsync(server, "bob");

        // A minute costs 10 gold, so 30 minutes need 300.
        await bob.SendAuthedAsync("goumai_jieyu", "30");
        Assert.Equal(["xinxi", "金币不足,需要300"], await bob.NextAsync("xinxi"));
        // One below the range, a negative, a non-number and one above the range all get the same
        // notice.
        foreach (var bad in (string[])["0", "-3", "x", "100001"])
        {
            await bob.SendAuthedAsync("goumai_jieyu", bad);
            Assert.Equal(["xinxi", "购买数量在1到100000之间"], await bob.NextAsync("xinxi"));
        }

        // Three claims raise the balance to exactly 300, as the purchase below leaves 0.
        for (var i = 0; i < 3; i++)
        {
            await bob.SendAuthedAsync("ad_send");
            await bob.ExpectAsync("get_ggt");
        }
        await bob.SendAuthedAsync("goumai_jieyu", "30");
        Assert.Equal(["jb", "0"], await bob.NextAsync("jb"));
        await bob.NextAsync("jb_b");
        Assert.Equal(["get_jieyu", "30"], await bob.NextAsync("get_jieyu"));
        Assert.Equal(["xinxi", "购买了30分钟界域时间,花费300金币"], await bob.NextAsync("xinxi"));

        // 90 seconds leave 28.5 of the 30 minutes; the answer of 29 shows that a started minute
        // counts as whole.
        time.Now += TimeSpan.FromSeconds(90);
        await bob.SendAuthedAsync("get_jieyu");
        Assert.Equal(["get_jieyu", "29"], await bob.NextAsync("get_jieyu"));
    }

    [Fact]
    public async Task Achievements_come_in_two_tabs_of_twelve_with_their_progress_and_pay_out_once()
    {
        // Level 12 is past the goals of 5 and 10 but short of 20, so one tab shows both paid and
        // open entries.
        await using var server = await SandboxHarness.StartAsync(startLevel: 12);
        await using var bob = await SandboxHarness.PlayerAsync(server, "bob");

        var growth = await AchievementsAsync(bob, "0");
        // The message name and twelve entries.
        Assert.Equal(13, growth.Length);
        Assert.All(growth[1..], e => Assert.Equal(3, e.Split('[').Length));
        // An entry is title, progress and reward. Progress stops at the goal, 5/5 at level 12, and
        // the reward already reads as claimed in the reply that pays it.
        Assert.Equal(["等级达到5", "5/5", "已领取"], growth[1].Split('['));
        Assert.Equal(["等级达到20", "12/20", "金币+1000"], growth[3].Split('['));
        Assert.Equal(["xinxi", "达成成就:等级达到5,获得金币+200"], await bob.NextAsync("xinxi"));
        Assert.Equal(["xinxi", "达成成就:等级达到10,获得金币+500"], await bob.NextAsync("xinxi"));

        // Paid once: the second look brings no gold and no notice.
        await bob.SendAuthedAsync("get_chengjiu", "0");
        await bob.NextAsync("get_chengjiu");
        // A marker question: a second payment's notice would arrive ahead of this answer.
        await bob.SendAuthedAsync("get_jieyu");
        await bob.NextAsync("get_jieyu");

        var collection = await AchievementsAsync(bob, "1");
        Assert.Equal(13, collection.Length);
        // Entry 0 is the message name, so index 8 is the eighth achievement.
        Assert.Equal(["观看10次广告", "0/10", "会员1天"], collection[8].Split('['));

        await bob.SendAuthedAsync("get_chengjiu", "2");
        Assert.Equal(["xinxi", "没有这一页成就"], await bob.NextAsync("xinxi"));
    }

    [Fact]
    public async Task Ten_ads_make_a_member_for_a_day_who_then_claims_without_the_video()
    {
        var time = new StillTime(Start);
        await using var server = await SandboxHarness.StartAsync(time: time);
        await using var bob = await SandboxHarness.PlayerAsync(server, "bob");
        for (var i = 0; i < 10; i++)
        {
            await bob.SendAuthedAsync("ad_send");
            await bob.ExpectAsync("get_ggt");
        }
        // This look at the tab is needed for more than the assert: it is what pays out the day of
        // membership checked next.
        Assert.Equal("观看10次广告[10/10[已领取", (await AchievementsAsync(bob, "1"))[8]);

        Assert.Equal(["get_ggt", "0", "1"], await CountAsync(bob));
        await bob.SendAuthedAsync("get_huiyuan");
        // One day in minutes: 24 × 60.
        Assert.Equal(["get_huiyuan", "1440"], await bob.ExpectAsync("get_huiyuan"));

        // The same step of one day renews the ads and ends the membership, so the count returns to
        // 10 and the days to -1.
        time.Now += TimeSpan.FromDays(1);
        Assert.Equal(["get_ggt", "10", "-1"], await CountAsync(bob));
    }
}
