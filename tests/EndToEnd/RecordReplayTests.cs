/*
 * Plays one session twice and compares the traces. The first client registers, logs in and stays
 * until a battle is recorded, writing a recording and a trace. The test then checks the recording
 * for secrets and takes its last tick from it. The second client gets that recording in place of a
 * server and runs past that tick, after which the received messages in both traces must match line
 * for line.
 */
using System.Text.Json;

namespace EndToEnd;

/// <summary>
/// A player's run against the in-process sandbox, recorded and traced by the real client, then
/// replayed by another client process with no server at all.
/// </summary>
public sealed class RecordReplayTests
{
    private static readonly TimeSpan Wait = TimeSpan.FromSeconds(20);

    /// <summary>
    /// Both runs go through this same step, so both clocks stand one tick on when the rest begins.
    /// </summary>
    private static async Task Consent(ClientProcess client)
    {
        await client.Ok("press shouye tongyi");
        await client.Ok("tick 1");
        Assert.Equal("zhuye", (await client.Ok("scene")).GetProperty("name").GetString());
    }

    [Fact]
    public async Task A_run_recorded_against_the_sandbox_replays_the_same_messages_with_no_server()
    {
        using var dir = new TempFolder("record-");
        var (recording, trace, replayTrace) = (dir.File("run.jsonl"), dir.File("run.trace"), dir.File("replay.trace"));

        // The braces matter: this client has quit and been disposed before its files are read
        // below.
        using (var client = ClientProcess.Start("--headless", "--automation", "--sandbox", "--region-ports", "0,0,0", "--reconnect-port", "0",
                   "--settings-dir", dir.File("player"), "--record", recording, "--trace", trace))
        {
            await Consent(client);
            await client.Ok("type 0 录像玩家");
            await client.Ok("type 1 secret-pw-1");
            await client.Ok("press arry_button 0");
            await client.TickUntil(async () => (await client.Toasts()).Contains("注册成功!"), "registration is confirmed");
            await client.Ok("press arry_button 1");
            await client.TickUntil(() => client.Shown("arry_image", "0"), "the game view is shown after login");
            // The bag, the equipment and the first battle's stream.
            await client.TickUntil(async () => File.ReadAllText(recording).Contains("\"in\":\"bat_s|", StringComparison.Ordinal), "a battle is recorded");
            await client.Ok("quit");
            Assert.Equal(0, await client.WaitForExit(Wait));
        }

        var recorded = File.ReadAllText(recording);
        foreach (var f in new[] { recorded, File.ReadAllText(trace) })
            Assert.DoesNotContain("secret-pw-1", f);
        var lines = recorded.Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => JsonDocument.Parse(l).RootElement).ToList();
        // Lines without an "in" message count as empty text, and Single fails unless exactly one
        // login reply was recorded.
        var loginReply = lines.Select(l => l.TryGetProperty("in", out var m) ? m.GetString()! : "").Single(m => m.StartsWith("login|", StringComparison.Ordinal));
        // Index 0 is the command word, so this is the second field after it, which the recording
        // must hold masked.
        Assert.Equal("***", loginReply.Split('|')[2]);
        // The first line is skipped because the others are the ones relied on to carry a tick.
        var lastTick = lines.Skip(1).Max(l => l.GetProperty("tick").GetInt64());

        // A settings folder of its own, so nothing the first run stored can help the replay.
        using (var client = ClientProcess.Start("--headless", "--automation", "--settings-dir", dir.File("developer"),
                   "--replay", recording, "--trace", replayTrace))
        {
            await Consent(client);
            // Consent has already run one tick, so a last recorded tick of 500 leaves the clock at
            // 501, past the final message.
            await client.Ok($"tick {lastTick}");
            Assert.True(await client.Shown("arry_image", "0"), client.Stderr);
            Assert.False((await client.Ok("report")).GetProperty("shown").GetBoolean(), client.Stderr);
            await client.Ok("quit");
            Assert.Equal(0, await client.WaitForExit(Wait));
        }

        // Every message was taken on the tick it was taken on first.
        static string[] Taken(string file) => [.. File.ReadLines(file).Where(l => l.Contains(" < ", StringComparison.Ordinal))];
        // The arrays are compared in order and as whole lines, so a missing, extra or reordered
        // message fails too.
        Assert.Equal(Taken(trace), Taken(replayTrace));
    }
}
