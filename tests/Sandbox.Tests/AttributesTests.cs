/*
 * Tests how points are spent, shown and given back for the character and the pet, and how the two
 * bonuses are raised. The start level passed to the harness fixes how many points there are, so
 * the expected numbers follow from it: five a level for the character and three for the pet,
 * counted from level 2. Which sheet qiehuan_shuxing shows depends on the one shown before, so the
 * order of requests matters. A successful spend sends the sheet first and a notice after it, and
 * both have to be read.
 */
namespace Sandbox.Tests;

/// <summary>Points earned by level and spent on the character or the pet, the reset, and the two bonuses.</summary>
public sealed class AttributesTests
{
    // Fields after the kind: 9 strength, 10 agility, 11 wisdom, 13 free points.
    private static (string Str, string Agi, string Wis, string Free) Points(string[] f) => (f[9], f[10], f[11], f[13]);

    [Fact]
    public async Task Points_go_to_the_character_or_the_pet_and_the_switch_shows_the_other()
    {
        await using var server = await SandboxHarness.StartAsync(startLevel: 11);
        await using var bob = await SandboxHarness.PlayerAsync(server, "bob");

        await bob.SendAuthedAsync("get_shuxing");
        var sheet = await bob.NextAsync("get_shuxing");
        Assert.Equal(19, sheet.Length);
        Assert.Equal(("bob", "11"), (sheet[1], sheet[2]));
        // Level 11 is ten levels gained, at five points each.
        Assert.Equal(("0", "0", "0", "可用点数:50"), Points(sheet));

        await bob.SendAuthedAsync("shiyong_guoshi", "0", "5");
        var after = await bob.NextAsync("get_shuxing");
        Assert.Equal(("5", "0", "0", "可用点数:45"), Points(after));
        // Field 4 is the attack: five points at 4 each add 20, compared with the first sheet
        // because the base value is not fixed here.
        Assert.Equal(int.Parse(sheet[4]) + 20, int.Parse(after[4])); // 4 attack a point
        Assert.Equal("xinxi|加点成功", await bob.ReceiveAsync());

        await bob.SendAuthedAsync("qiehuan_shuxing", "");
        var pet = await bob.NextAsync("get_chongwu");
        // The pet has its own pool: ten levels gained at three points each make 30, untouched by
        // the five spent on the character.
        Assert.Equal(("宠物", "0", "0", "0", "可用点数:30"), (pet[1], pet[9], pet[10], pet[11], pet[13]));
        await bob.SendAuthedAsync("chongwu_add", "1", "30");
        Assert.Equal(("0", "30", "0", "可用点数:0"), Points(await bob.NextAsync("get_chongwu")));
        // Takes the notice that follows the sheet, so that the next read finds the answer to the
        // switch.
        await bob.ReceiveAsync();

        await bob.SendAuthedAsync("qiehuan_shuxing", "");
        Assert.Equal(("5", "0", "0", "可用点数:45"), Points(await bob.NextAsync("get_shuxing")));
    }

    /// <summary>
    /// At level 11 the pools are 50 and 30, so 51 and 31 are one too many. The other rows ask for
    /// an attribute past the last one, 2, or for an amount that is zero, negative or no number.
    /// </summary>
    [Theory]
    [InlineData("shiyong_guoshi", "0", "51", "可用属性点不足")]
    [InlineData("chongwu_add", "2", "31", "可用属性点不足")]
    [InlineData("shiyong_guoshi", "3", "1", "加点数量不对")]
    [InlineData("shiyong_guoshi", "0", "0", "加点数量不对")]
    [InlineData("chongwu_add", "0", "-1", "加点数量不对")]
    [InlineData("chongwu_add", "0", "x", "加点数量不对")]
    public async Task Too_many_points_or_a_bad_request_is_refused_and_changes_nothing(string op, string attr, string amount, string notice)
    {
        await using var server = await SandboxHarness.StartAsync(startLevel: 11);
        await using var bob = await SandboxHarness.PlayerAsync(server, "bob");
        await bob.SendAuthedAsync(op, attr, amount);
        Assert.Equal("xinxi|" + notice, await bob.ReceiveAsync());
        // A new player is on the character sheet, so one switch brings up the pet's.
        await bob.SendAuthedAsync(op == "chongwu_add" ? "qiehuan_shuxing" : "get_shuxing", "");
        var f = (await bob.ReceiveAsync()).Split('|');
        Assert.Equal(("0", "0", "0"), (f[9], f[10], f[11]));
    }

    [Fact]
    public async Task A_reset_gives_the_points_back_to_that_wearer_only()
    {
        // Two levels gained give the character 10 points and the pet 6.
        await using var server = await SandboxHarness.StartAsync(startLevel: 3);
        await using var bob = await SandboxHarness.PlayerAsync(server, "bob");
        await bob.SendAuthedAsync("shiyong_guoshi", "2", "4");
        await bob.NextAsync("get_shuxing");
        await bob.ReceiveAsync();
        await bob.SendAuthedAsync("chongwu_add", "2", "6");
        await bob.NextAsync("get_chongwu");
        await bob.ReceiveAsync();

        // Argument 1 picks the pet. The request kind and the reply kind are spelled differently,
        // and each literal has to match what goes over the wire.
        await bob.SendAuthedAsync("chongzhgi", "1");
        await bob.NextAsync("chongzhi");
        Assert.Equal(("0", "0", "0", "可用点数:6"), Points(await bob.NextAsync("get_chongwu")));
        await bob.SendAuthedAsync("get_shuxing");
        // Both sheets now show 6 free points, the pet's by refund and the character's as 10 less
        // 4. The 4 still in wisdom is what proves the character was left alone.
        Assert.Equal(("0", "0", "4", "可用点数:6"), Points(await bob.NextAsync("get_shuxing")));
    }

    [Fact]
    public async Task A_bonus_is_raised_for_gold_or_stones_and_refused_when_they_run_out()
    {
        await using var server = await SandboxHarness.StartAsync();
        await using var bob = await SandboxHarness.PlayerAsync(server, "bob");
        await bob.SendAuthedAsync("get_add_sanwei", "0");
        Assert.Equal("get_add_sanwei|0", await bob.ReceiveAsync());
        await bob.SendAuthedAsync("send_tisheng", "0");
        Assert.Equal("xinxi|金币不够,提升需要200金币", await bob.ReceiveAsync());

        // Ten stones to start with: raises 1 to 4 cost 1, 2, 3, 4.
        for (var i = 1; i <= 4; i++)
        {
            await bob.SendAuthedAsync("send_tisheng", "1");
            Assert.Equal("wupin_jian", (await bob.ReceiveAsync()).Split('|')[0]);
            Assert.Equal("get_add_sanwei|" + i, await bob.ReceiveAsync());
            Assert.Equal("xinxi|提升成功", await bob.ReceiveAsync());
        }
        // The four raises used up 1+2+3+4, all ten stones, so the fifth, at 5, is refused and the
        // bonus stays at 4.
        await bob.SendAuthedAsync("send_tisheng", "1");
        Assert.Equal("xinxi|强化石不够,提升需要5个", await bob.ReceiveAsync());
        await bob.SendAuthedAsync("get_add_sanwei", "1");
        Assert.Equal("get_add_sanwei|4", await bob.ReceiveAsync());
        // Bonuses are numbered 0 and 1, so 2 is refused.
        await bob.SendAuthedAsync("get_add_sanwei", "2");
        Assert.Equal("xinxi", (await bob.ReceiveAsync()).Split('|')[0]);
    }
}
