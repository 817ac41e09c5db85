namespace EndToEnd;

/// <summary>
/// A new player one level short of 30 against a sandbox of its own: points on the character and
/// the pet, a reset, the openers that level 30 brings, a skin made, renamed and worn, and an
/// artifact made (the start-up hides that opener; the setting shows it).
/// </summary>
public sealed class GrowthSessionTests
{
    private static readonly TimeSpan Wait = TimeSpan.FromSeconds(20);

    private static async Task<bool> Toasted(ClientProcess c, string text) => (await c.Toasts()).Contains(text);

    [Fact]
    public async Task Points_skins_and_an_artifact_as_a_new_player_sees_them()
    {
        await using var server = await Session.Sandbox(seed: 11, TimeSpan.FromMilliseconds(50), startLevel: 29);
        using var settings = new TempFolder();
        using var client = Session.Client(server, settings, "--show-hidden-openers");
        await Session.Register(client, "成长");
        await client.TickUntil(() => client.Shown("arry_image", "0"), "the game view");

        // Level 29: 140 free points. Five on strength, then two on the pet's agility, then the pet's reset.
        await client.Ok("tap arry_button 39");
        await client.TickUntil(async () => await client.Text("arry_image 6", 12) == "可用点数:140", "the character's sheet");
        Assert.Equal("成长", await client.Text("arry_image 6", 0));
        await client.Ok("tap arry_button 35");
        Assert.Equal("增加角色力量", await client.Text("arry_text 11"));
        await client.Ok("type 20 5");
        await client.Ok("tap arry_button 42");
        await client.TickUntil(async () => await client.Text("arry_image 6", 8) == "力量:5", "five strength");
        await client.Ok("tap arry_button 38");
        await client.TickUntil(async () => await client.Text("arry_image 6", 0) == "宠物", "the pet's sheet");
        await client.Ok("tap arry_button 36");
        Assert.Equal("增加宠物身法", await client.Text("arry_text 11"));
        await client.Ok("type 20 2");
        await client.Ok("tap arry_button 42");
        await client.TickUntil(async () => await client.Text("arry_image 6", 9) == "身法:2", "two agility on the pet");
        await client.Ok("tap arry_button 40");
        Assert.Equal("重置宠物加点", await client.Text("arry_text 11"));
        await client.Ok("tap arry_button 42");
        await client.TickUntil(() => Toasted(client, "重置成功"), "the reset");
        await client.TickUntil(async () => await client.Text("arry_image 6", 9) == "身法:0", "the pet's points back");
        await client.Ok("tap arry_button 91");

        // The battles bring level 30, and with it the mine and skin openers.
        Assert.False(await client.Shown("arry_button2", "54"));
        await client.TickUntil(() => client.Shown("arry_button2", "54"), "the skin opener at level 30", maxTicks: 6000);
        Assert.True(await client.Shown("arry_button2", "46"));

        // A skin from the starting jade, renamed and worn by the character.
        await client.Ok("tap arry_button2 54");
        await client.Ok("tap arry_button2 56");
        await client.TickUntil(async () => await client.RowText(16, 0) == "皮肤1", "the new skin");
        await client.Ok("tap-row 16 0");
        await client.TickUntil(() => client.Shown("arry_button2", "57"), "the skin's details");
        Assert.StartsWith("速度:", await client.Text("arry_text 51"), StringComparison.Ordinal);
        await client.Ok("type 19 青衫");
        await client.Ok("tap arry_button2 58");
        await client.TickUntil(() => Toasted(client, "改名成功"), "the rename");
        Assert.Equal("青衫", await client.RowText(16, 0));
        await client.Ok("tap arry_button2 59");
        await client.TickUntil(async () => await client.RowText(16, 0, 1) == "角色已穿", "the skin worn");
        Assert.False(await client.Shown("arry_button2", "57"));
        await client.Ok("press arry_button2 53");

        // Artifact 5 from the starting share: two 长剑, one 铁笔 and 100 云铁.
        await client.Ok("tap arry_button2 32");
        await client.TickUntil(async () => await client.RowText(14, 0, 1) == "X2", "the artifact counts");
        await client.Ok("tap-row 14 5");
        await client.TickUntil(async () => await client.Text("arry_text 43", 1) == "长剑X2", "the recipe");
        Assert.Equal(("铁笔X1", "云铁X100"), (await client.Text("arry_text 43", 2), await client.Text("arry_text 43", 3)));
        await client.Ok("tap arry_button2 40");
        await client.TickUntil(async () => await client.RowText(14, 5, 1) == "X1", "artifact 5 made");
        Assert.Equal("X0", await client.RowText(14, 0, 1));
        Assert.False((await client.Ok("report")).GetProperty("shown").GetBoolean(), client.Stderr);

        await client.Ok("quit");
        Assert.Equal(0, await client.WaitForExit(Wait));
    }
}
