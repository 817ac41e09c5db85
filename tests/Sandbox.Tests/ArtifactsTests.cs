/*
 * Exercises artifacts through the wire: reading the counts, asking for a recipe, making one from
 * others, and queueing dungeon fights. Requests and notices are answered in a fixed order, so most
 * steps read the very next message and a missing or extra one fails the test. The dungeon test
 * goes on into the battle feed, because queued fights are fought there and not when they are asked
 * for.
 */
namespace Sandbox.Tests;

/// <summary>Artifact counts, recipes, making one, and the dungeon fights that win materials.</summary>
public sealed class ArtifactsTests
{
    private static async Task<string[]> CountsAsync(WireClient c)
    {
        // The counts come as one field joined by closing brackets, with the artifact's number as
        // its index in the returned array.
        await c.SendAuthedAsync("get_shenqi");
        return (await c.NextAsync("get_shenqi"))[1].Split(']');
    }

    /// <summary>
    /// Artifacts stand in tiers of five. The recipe takes two of the one five below and one of its
    /// right-hand neighbour, wrapping within that tier: 9 needs two of 4 and one of 0, and 29 needs
    /// two of 24 and one of 20. Numbers 0 to 4 have no recipe and give empty fields.
    /// </summary>
    [Theory]
    [InlineData("0", "get_shenqi_xq||")]
    [InlineData("4", "get_shenqi_xq||")]
    [InlineData("5", "get_shenqi_xq|0[2|1[1")]
    [InlineData("9", "get_shenqi_xq|4[2|0[1")]
    [InlineData("29", "get_shenqi_xq|24[2|20[1")]
    public async Task Each_artifact_beyond_the_first_tier_is_made_of_two_below_it(string artifact, string details)
    {
        await using var server = await SandboxHarness.StartAsync();
        await using var bob = await SandboxHarness.PlayerAsync(server, "bob");
        await bob.SendAuthedAsync("get_shenqi_xq", artifact);
        Assert.Equal(details, await bob.ReceiveAsync());
    }

    [Fact]
    public async Task A_new_player_makes_artifact_5_once_and_then_lacks_its_ingredients()
    {
        await using var server = await SandboxHarness.StartAsync();
        await using var bob = await SandboxHarness.PlayerAsync(server, "bob");
        var counts = await CountsAsync(bob);
        Assert.Equal(30, counts.Length);
        // Two of artifact 0 and one of artifact 1 are exactly the recipe of 5, so a single making
        // empties both.
        Assert.Equal(["2", "1", "0", "0", "0", "0"], counts[..6]);

        await bob.SendAuthedAsync("shenqi_hc", "5");
        Assert.Equal("wupin_jian|1|1|0", await bob.ReceiveAsync());
        Assert.Equal(["0", "0", "0", "0", "0", "1"], (await bob.NextAsync("get_shenqi"))[1].Split(']')[..6]);
        Assert.Equal("xinxi|合成成功", await bob.ReceiveAsync());

        await bob.SendAuthedAsync("shenqi_hc", "5");
        // The notice counts artifacts from one, so its number 1 is the artifact that requests call
        // 0.
        Assert.Equal("xinxi|合成需要2个1号神器", await bob.ReceiveAsync());
        await bob.SendAuthedAsync("shenqi_hc", "0");
        Assert.Equal("xinxi|神器材料不够,合成需要100个", await bob.ReceiveAsync());
        Assert.Equal("1", (await CountsAsync(bob))[5]);
    }

    /// <summary>
    /// Valid artifact numbers run from 0 to 29, so 30 and -1 lie just outside both ends; x is no
    /// number at all.
    /// </summary>
    [Theory]
    [InlineData("shenqi_hc", "30")]
    [InlineData("shenqi_hc", "-1")]
    [InlineData("get_shenqi_xq", "x")]
    [InlineData("shenqi_bat", "3", "3")]
    [InlineData("shenqi_bat", "31", "0")]
    public async Task An_artifact_or_fight_that_does_not_exist_gets_a_notice(params string[] request)
    {
        await using var server = await SandboxHarness.StartAsync();
        await using var bob = await SandboxHarness.PlayerAsync(server, "bob");
        await bob.SendAuthedAsync(request);
        Assert.Equal("xinxi", (await bob.ReceiveAsync()).Split('|')[0]);
    }

    [Fact]
    public async Task The_dungeon_fights_come_in_the_feed_up_to_the_days_allowance()
    {
        await using var server = await SandboxHarness.StartAsync();
        await using var bob = await SandboxHarness.PlayerAsync(server, "bob");
        for (var i = 0; i < 10; i++)
        {
            // Taking the remainder by three cycles the last argument through 0, 1 and 2 while the
            // ten allowed fights are used up.
            await bob.SendAuthedAsync("shenqi_bat", "3", (i % 3).ToString(System.Globalization.CultureInfo.InvariantCulture));
            Assert.Equal("shenqi_bat", await bob.ReceiveAsync());
        }
        await bob.SendAuthedAsync("shenqi_bat", "3", "0");
        Assert.Equal("xinxi|今天的副本次数已经用完了", await bob.ReceiveAsync());

        // The feed fights them first: a dungeon fight ends in its own result line or a loss.
        await bob.SendAuthedAsync("bat_start");
        // Reads past lineups and actions to the first result. A loss ends the test as well,
        // because the outcome is left to chance; a win must carry the dungeon's own kind,
        // bat_js_sl2.
        while (true)
        {
            var f = (await bob.ReceiveAsync()).Split('|');
            if (f[0] == "bat_js_sb") break;
            if (f[0] is "bat_js_sl" or "bat_js_sl2")
            {
                Assert.Equal("bat_js_sl2", f[0]);
                Assert.StartsWith("副本胜利", f[1], StringComparison.Ordinal);
                break;
            }
        }
    }
}
