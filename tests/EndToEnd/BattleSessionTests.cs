namespace EndToEnd;

/// <summary>A new player against the in-process sandbox: battles replay, then a map, a cave room and the world boss.</summary>
public sealed class BattleSessionTests
{
    private static readonly TimeSpan Wait = TimeSpan.FromSeconds(20);

    [Fact]
    public async Task Battles_replay_and_the_player_chooses_where_to_fight()
    {
        using var settings = new TempFolder();
        using var client = ClientProcess.Start("--headless", "--automation", "--sandbox", "--region-ports", "0,0,0",
            "--reconnect-port", "0", "--settings-dir", settings.Path, "--seed", "5");
        await Session.Register(client, "勇者");

        // The first lineup puts the player in slot 0; the fight's result reaches the log.
        await client.TickUntil(async () => await client.Text("arry_image 19") == "勇者", "the player's slot shows the name");
        await client.TickUntil(async () => (await client.RowText(10, 0)).Contains("战斗", StringComparison.Ordinal), "a result line in the log");
        Assert.StartsWith("<color=#FF0909>勇者</color>战斗", await client.RowText(10, 0), StringComparison.Ordinal);
        Assert.StartsWith("经验:", await client.Text("arry_image 6", 13), StringComparison.Ordinal);

        await client.Ok("tap arry_button 87");
        await client.Ok("tap arry_button 82");
        await client.TickUntil(async () => await client.Text("arry_text 9") == "艾森大陆 Lv30-35", "the map changes");
        Assert.False(await client.Shown("arry_button", "86"));

        // A cave room: tier 1, the first room, entered with the code its details show.
        await client.Ok("tap arry_button 87");
        await client.Ok("tap-row 8 0");
        await client.TickUntil(async () => (await client.Ok("rows 1")).GetProperty("count").GetInt32() == 6, "the rooms of tier 1");
        Assert.Equal("1阶魔洞 1房 人数:0,精英怪:1", await client.RowText(1, 0));
        await client.Ok("tap-row 1 0");
        await client.TickUntil(() => client.Shown("arry_button", "2"), "the room dialog");
        var code = await client.Text("arry_text 1");
        await client.Ok("type 5 " + code);
        await client.Ok("tap arry_button 3");
        await client.TickUntil(async () => await client.Text("arry_button 4") == "勇者", "the player sits in the room");
        Assert.Equal("等待进入", await client.Text("arry_button 5"));

        // The world boss: its panel says when it comes; a fight is taken or refused by the clock.
        await client.Ok("tap arry_button 86");
        await client.Ok("tap arry_button2 6");
        await client.TickUntil(async () => (await client.Text("arry_text 29")).StartsWith("世界boss进入倒计时:", StringComparison.Ordinal), "the boss countdown");
        Assert.StartsWith("世界Boss:Lv", await client.Text("arry_text 30"), StringComparison.Ordinal);
        await client.Ok("tap arry_button2 8");
        await client.TickUntil(async () => !await client.Shown("arry_button2", "7") || (await client.Toasts()).Contains("世界boss还未开启"),
            "the boss fight is taken or refused");

        Assert.False((await client.Ok("report")).GetProperty("shown").GetBoolean(), client.Stderr);
        await client.Ok("quit");
        Assert.Equal(0, await client.WaitForExit(Wait));
    }
}
