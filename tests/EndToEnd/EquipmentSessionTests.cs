namespace EndToEnd;

/// <summary>
/// A new player against the in-process sandbox: wear, strengthen, lock, sell, the pet's slots, the
/// one-key sale, a recycle switch, the bag and its fruit, all through automation.
/// </summary>
public sealed class EquipmentSessionTests
{
    private static readonly TimeSpan Wait = TimeSpan.FromSeconds(20);

    private static async Task Toast(ClientProcess c, params string[] any) =>
        await c.TickUntil(async () => (await c.Toasts()).Any(t => any.Any(t.StartsWith)), "a toast: " + string.Join(" / ", any));

    private static async Task OpenRow(ClientProcess c, int row, string name)
    {
        await Session.NoToasts(c);
        Assert.Equal("equip_row", (await c.Ok("tap-row 5 " + row)).GetProperty("hit").GetString());
        await c.TickUntil(async () => await c.Shown("arry_button", "54") && (await c.Text("arry_text 15")).StartsWith(name, StringComparison.Ordinal),
            "the details of " + name);
    }

    [Fact]
    public async Task A_new_player_works_on_equipment_and_eats_fruit()
    {
        using var settings = new TempFolder();
        using var c = ClientProcess.Start("--headless", "--automation", "--sandbox", "--region-ports", "0,0,0",
            "--reconnect-port", "0", "--settings-dir", settings.Path, "--seed", "5");
        await Session.Register(c, "装备玩家");
        await c.TickUntil(async () => await c.RowText(11, 0, 0) == "强化石", "the bag arrives");

        // The equipment list follows the bag: the weapon and armour are worn, a ring and boots are not.
        await c.Ok("press arry_button 13");
        await c.TickUntil(async () => await c.Rows(5) >= 2, "the spare pieces are listed");
        Assert.Equal("爆裂武器", await c.Text("arry_button 73"));
        Assert.Equal(("爆裂战戒", "爆裂战靴"), (await c.RowText(5, 0, 0), await c.RowText(5, 1, 0)));

        await OpenRow(c, 0, "爆裂战戒");
        await c.Ok("press arry_button 57");
        await c.TickUntil(async () => await c.Text("arry_button 74") == "爆裂战戒", "the ring is worn");
        Assert.False(await c.Shown("arry_button", "54"));

        await c.Ok("press arry_button 74");
        await c.TickUntil(() => c.Shown("arry_button", "54"), "the worn ring's details");
        await c.Ok("press arry_button2 70");
        await Toast(c, "强化成功", "强化失败");

        // Locked boots are not sold; unlocked they are.
        await OpenRow(c, 0, "爆裂战靴");
        await c.Ok("press arry_button 58");
        await c.TickUntil(async () => await c.RowText(5, 0, 1) == "锁", "the boots are locked");
        await OpenRow(c, 0, "爆裂战靴");
        await c.Ok("press arry_button 59");
        await Toast(c, "锁定的装备不能出售");
        await c.Ok("press arry_button 58");
        await c.TickUntil(async () => await c.RowText(5, 0, 1) == "", "the boots are unlocked");
        await OpenRow(c, 0, "爆裂战靴");
        await c.Ok("press arry_button 59");
        await Toast(c, "出售成功");

        // The pet's view: the character's ring is not there; worn from this view it is the pet's.
        await c.Ok("press arry_button 89");
        Assert.Equal("", await c.Text("arry_button 74"));
        await c.Ok("press arry_button 88");
        await c.Ok("press arry_button 74");
        await c.TickUntil(() => c.Shown("arry_button", "54"), "the ring's details");
        await c.Ok("press arry_button 89");
        await c.Ok("press arry_button 57");
        await c.TickUntil(async () => await c.Rows(5) >= 1 && await c.RowText(5, 0, 0) == "爆裂战戒", "the ring comes off into the list");
        await OpenRow(c, 0, "爆裂战戒");
        await c.Ok("press arry_button 57");
        await c.TickUntil(async () => await c.Text("arry_button 74") == "爆裂战戒", "the pet wears the ring");

        // The one-key sale asks first; what is left to sell is the server's call.
        await c.Ok("press arry_button 69");
        Assert.Equal("一键出售", await c.Text("arry_text 11"));
        await c.Ok("press arry_button 42");
        await Toast(c, "一键出售了", "没有可以出售的装备");
        await c.Ok("press arry_button 12");

        // Recycling of white pieces switched on; the sandbox turns such drops into gold from now on.
        await c.Ok("press arry_button 79");
        await c.Ok("tick 20");
        Assert.False((await c.Ok("toggled 0")).GetProperty("on").GetBoolean());
        await c.Ok("toggle 0 on");
        await c.Ok("tick 20");
        await c.Ok("press arry_button 78");

        // The bag: a stack's details, then a fruit eaten.
        await c.Ok("press arry_button2 0");
        await Session.NoToasts(c);
        await c.Ok("tap-row 11 0");
        Assert.Equal("强化石", await c.Text("arry_text 27"));
        await c.Ok("press arry_button2 3");
        Assert.Equal("力量果实 数量:20 上架数量:0", await c.Text("arry_text 6"));
        await c.Ok("press arry_button 17");
        await c.TickUntil(async () => await c.Text("arry_text 6") == "力量果实 数量:19 上架数量:0", "a fruit is eaten");
        Assert.StartsWith("当前力量:1,", await c.Text("arry_text 7"), StringComparison.Ordinal);

        Assert.False((await c.Ok("report")).GetProperty("shown").GetBoolean(), c.Stderr);
        await c.Ok("quit");
        Assert.Equal(0, await c.WaitForExit(Wait));
    }
}
