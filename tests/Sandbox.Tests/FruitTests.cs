/*
 * Runs the fruit requests against a new server for each case. The first test eats one kind of
 * fruit until the stock no longer covers the price and checks the panel on the way; the second
 * sends requests that must be refused with a notice.
 */
namespace Sandbox.Tests;

/// <summary>The fruit panel comes with the bag; eating fruit buys raises, each five raises one fruit dearer.</summary>
public sealed class FruitTests
{
    [Fact]
    public async Task The_bag_brings_the_fruit_panel_and_eating_raises_the_attribute()
    {
        await using var server = await SandboxHarness.StartAsync();
        await using var bob = await SandboxHarness.PlayerAsync(server, "bob");
        await bob.SendAuthedAsync("get_wupin");
        await bob.NextAsync("get_wupin");
        Assert.Equal("get_beibao|20|0|10|0|0", string.Join('|', await bob.NextAsync("get_beibao")));

        var panels = new List<string>();
        // Each success sends two messages, the new panel and then a notice, while a refusal sends
        // the notice alone. The loop ends because fruit is used up with every raise.
        while (true)
        {
            await bob.SendAuthedAsync("shiyong_guoshi", "0");
            var reply = await bob.ReceiveAsync();
            if (reply.StartsWith("xinxi", StringComparison.Ordinal))
            {
                Assert.Equal("xinxi|力量果实不够,需要3颗", reply);
                break;
            }
            panels.Add(reply);
            Assert.Equal("xinxi|使用成功,力量+1", await bob.ReceiveAsync());
        }

        // Five raises at one fruit, five at two, one at three: 18 of the 20.
        Assert.Equal(11, panels.Count);
        // Five raises at one fruit leave 15 of 20. The last field matches the raises divided by
        // five, rounded down, and the next price is one more: 11 raises give 2, so the twelfth
        // costs 3 and the 2 left are too few.
        Assert.Equal("get_beibao|15|0|10|5|1", panels[4]);
        Assert.Equal("get_beibao|2|0|10|11|2", panels[^1]);
    }

    [Theory]
    [InlineData("3")]
    [InlineData("x")]
    [InlineData("0", "5")]
    [InlineData("0", "5", "6")]
    public async Task Another_kind_or_layout_gets_a_notice(params string[] args)
    {
        await using var server = await SandboxHarness.StartAsync();
        await using var bob = await SandboxHarness.PlayerAsync(server, "bob");
        await bob.SendAuthedAsync(["shiyong_guoshi", .. args]);
        Assert.Equal("xinxi", (await bob.ReceiveAsync()).Split('|')[0]);
    }
}
