/*
 * Covers where a player can fight: regions and maps, cave rooms, the world boss and the daily
 * dungeon, along with the pause between fights. Most tests start a server and talk to it through
 * one or two clients, and the boss test moves the server's clock by hand. The pause is worked out
 * by BattleFeature without a server. WaitAsync polls for a change that reaches the server with no
 * reply to wait for.
 */
using Sandbox.Features.Battle;

namespace Sandbox.Tests;

public sealed class MapsTests
{
    // The default world boss comes every 3 minutes and is open for the first minute of each.
    private static readonly DateTimeOffset BossOpen = DateTimeOffset.UnixEpoch + TimeSpan.FromMinutes(3 * 1000) + TimeSpan.FromSeconds(10);

    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 6)]
    [InlineData(5, 26)]
    public async Task A_region_gives_the_map_that_suits_a_new_player(int region, int map)
    {
        await using var server = await SandboxHarness.StartAsync();
        await using var bob = await SandboxHarness.PlayerAsync(server, "bob");
        await bob.SendAuthedAsync("ditu_change", region.ToString(System.Globalization.CultureInfo.InvariantCulture));
        Assert.Equal(["ditu_change", map.ToString(System.Globalization.CultureInfo.InvariantCulture)], await bob.NextAsync("ditu_change"));
    }

    [Theory]
    [InlineData("ditu_change", "6")]
    [InlineData("ditu_change", "x")]
    [InlineData("get_room", "20")]
    [InlineData("get_roomxq", "0", "6")]
    [InlineData("jinru_room", "-1", "0", "1234")]
    public async Task A_place_that_does_not_exist_gets_a_notice(params string[] request)
    {
        await using var server = await SandboxHarness.StartAsync();
        await using var bob = await SandboxHarness.PlayerAsync(server, "bob");
        // The cases go past the end of a range, below zero and to text that is no number; all must
        // end in the same notice.
        await bob.SendAuthedAsync(request);
        Assert.Equal(["xinxi", "没有这个地方"], await bob.NextAsync("xinxi"));
    }

    [Fact]
    public async Task A_room_is_entered_with_the_code_its_details_showed_and_lists_who_sits_there()
    {
        await using var server = await SandboxHarness.StartAsync();
        await using var bob = await SandboxHarness.PlayerAsync(server, "bob");
        await using var ann = await SandboxHarness.PlayerAsync(server, "ann");

        await bob.SendAuthedAsync("get_room", "2");
        var rooms = await bob.NextAsync("get_room");
        // The tag and six rooms, so the room with index n is found at n+1.
        Assert.Equal(7, rooms.Length);
        Assert.All(rooms[1..], r => Assert.StartsWith("0[", r, StringComparison.Ordinal));

        // Bob has not asked for the details yet, so no code has been shown to him.
        await bob.SendAuthedAsync("jinru_room", "2", "1", "0000");
        Assert.Equal("房间码错误", (await bob.NextAsync("xinxi"))[1]);

        await bob.SendAuthedAsync("get_roomxq", "2", "1");
        var details = await bob.NextAsync("get_roomxq");
        // Both indexes count from 0 but are shown from 1: "2", "1" is tier 3, room 2.
        Assert.StartsWith("3阶魔洞2房", details[1], StringComparison.Ordinal);
        Assert.Matches("^[0-9]{4}$", details[2]);
        await ann.SendAuthedAsync("jinru_room", "2", "1", details[2]); // another player's code is not hers
        Assert.Equal("房间码错误", (await ann.NextAsync("xinxi"))[1]);
        // Ann's failed attempt must not have used up bob's code.
        await bob.SendAuthedAsync("jinru_room", "2", "1", details[2]);
        Assert.Equal(["jinru_room", "bob[1"], await bob.NextAsync("jinru_room"));

        await ann.SendAuthedAsync("get_roomxq", "2", "1");
        var code = (await ann.NextAsync("get_roomxq"))[2];
        await ann.SendAuthedAsync("jinru_room", "2", "1", code);
        Assert.Equal(["jinru_room", "bob[1", "ann[1"], await ann.NextAsync("jinru_room"));
        await ann.SendAuthedAsync("get_room", "2");
        // Index 2 is room 1, behind the tag and room 0; the row starts with the number of players
        // seated.
        Assert.StartsWith("2[", (await ann.NextAsync("get_room"))[2], StringComparison.Ordinal);

        // A code is good for one entry; leaving the server frees the seat.
        await ann.SendAuthedAsync("jinru_room", "2", "1", code);
        Assert.Equal("房间码错误", (await ann.NextAsync("xinxi"))[1]);
        await bob.DisposeAsync();
        // The server learns of the closed connection in its own time, so the list is asked for
        // again until ann sits there alone.
        await WaitAsync(async () =>
        {
            await ann.SendAuthedAsync("get_room", "2");
            return (await ann.NextAsync("get_room"))[2].StartsWith("1[", StringComparison.Ordinal);
        });
    }

    [Fact]
    public async Task A_cave_room_fights_monsters_of_its_tier()
    {
        // The short battle interval keeps the wait for two fights small.
        await using var server = await SandboxHarness.StartAsync(battleMs: 5);
        await using var bob = await SandboxHarness.PlayerAsync(server, "bob");
        await bob.SendAuthedAsync("get_roomxq", "5", "0");
        var code = (await bob.NextAsync("get_roomxq"))[2];
        await bob.SendAuthedAsync("jinru_room", "5", "0", code);
        await bob.NextAsync("jinru_room");

        await bob.SendAuthedAsync("bat_start");
        var stream = new BattleStream(bob);
        await stream.ReadFightsAsync(2);
        // Tier 6 monsters are level 60: they hit a level 1 player for well over a hundred.
        var monsterHits = stream.Log.Where(m => m.StartsWith("bat_s|", StringComparison.Ordinal))
            .Select(m => m.Split('|')).Where(f => f[1] != "0").Select(f => int.Parse(f[3].Split(']')[0].Split('[')[0], System.Globalization.CultureInfo.InvariantCulture));
        // The damage is the number at the head of the fourth field, and lines with 0 in the second
        // field are left out as the player's own hits. For example, "bat_s|0|1|5]1]0.5]0]0]"
        // carries 5 but is skipped.
        Assert.Contains(monsterHits, h => h > 100);
        Assert.True(stream.Losses > 0);
    }

    [Fact]
    public async Task The_world_boss_is_fought_once_while_it_is_open()
    {
        // The clock starts ten seconds into a round, since 3000 minutes is a whole number of
        // three-minute rounds.
        var time = new StillTime(BossOpen);
        await using var server = await SandboxHarness.StartAsync(battleMs: 5, time: time);
        await using var bob = await SandboxHarness.PlayerAsync(server, "bob");

        await bob.SendAuthedAsync("get_fuben");
        Assert.Equal(["get_fuben", "已开启", "20"], await bob.NextAsync("get_fuben"));
        await bob.SendAuthedAsync("shijie_battle", "");
        await bob.NextAsync("shijie_battle");
        // The clock has not moved, so this is a second try in the same round.
        await bob.SendAuthedAsync("shijie_battle", "");
        Assert.Equal("本轮世界boss已经挑战过了", (await bob.NextAsync("xinxi"))[1]);

        await bob.SendAuthedAsync("bat_start");
        // From here battle messages mix with the replies, so the test waits for a message by its
        // tag.
        var lineup = await bob.ExpectAsync("ss_a");
        Assert.StartsWith("-1[世界Boss[2[", lineup[^1], StringComparison.Ordinal);

        // 10 seconds plus 65 makes 75 into the round: past the open minute, with 180 - 75 = 105
        // seconds to go, which is 1分45秒.
        time.Now += TimeSpan.FromMinutes(1) + TimeSpan.FromSeconds(5);
        await bob.SendAuthedAsync("get_fuben");
        Assert.Equal(["get_fuben", "1分45秒", "20"], await bob.ExpectAsync("get_fuben"));
        await bob.SendAuthedAsync("shijie_battle", "");
        // Bob has also fought in this round, but the closed boss is what he must be told about.
        Assert.Equal("世界boss还未开启", (await bob.ExpectAsync("xinxi"))[1]);
    }

    [Fact]
    public async Task A_new_player_has_the_days_dungeon_battles()
    {
        await using var server = await SandboxHarness.StartAsync();
        await using var bob = await SandboxHarness.PlayerAsync(server, "bob");
        await bob.SendAuthedAsync("get_huoqu");
        Assert.Equal(["get_huoqu", "10"], await bob.NextAsync("get_huoqu"));
    }

    /// <summary>
    /// The wait is the longer of the interval and the replay time, (messages + 10) * step. For 30
    /// messages at 20 ms that is 800 ms, below 3000 but above 40; a step of 0 leaves the interval.
    /// </summary>
    [Theory]
    [InlineData(3000, 20, 30, 3000)]  // the interval is the longer wait
    [InlineData(40, 20, 30, 800)]     // 30 messages and a lunge of 10 steps at 20 ms
    [InlineData(40, 0, 30, 40)]
    public void The_next_fight_waits_until_the_last_can_have_been_replayed(int intervalMs, int stepMs, int messages, int waitMs)
    {
        var options = new SandboxOptions { BattleInterval = TimeSpan.FromMilliseconds(intervalMs), ReplayStep = TimeSpan.FromMilliseconds(stepMs) };
        // Pause is worked out from the options and the message count, so the other collaborators
        // can be null here; a Pause that used one of them would fail this test.
        var feature = new BattleFeature(null!, options, 0, null!, null!, null!, null!, []);
        Assert.Equal(TimeSpan.FromMilliseconds(waitMs), feature.Pause(messages));
    }

    /// <summary>
    /// Tries at once and then about every 20 ms, up to 100 times, so it gives up after two seconds
    /// plus the time the checks take. The check may run many times and must bear repeating.
    /// </summary>
    private static async Task WaitAsync(Func<Task<bool>> done)
    {
        for (var i = 0; i < 100; i++)
        {
            if (await done()) return;
            await Task.Delay(20);
        }
        Assert.Fail("it did not happen");
    }
}
