/*
 * Starts the client as a child process and drives it by one-line commands, checking its JSON
 * answers on one side and the messages the scripted server receives on the other. The four session
 * tests build a server, a settings folder and then a client through StartAgainst, and end with an
 * exit code of 0. The client is declared last because it needs the server's ports and the folder's
 * path, so it is also disposed first. The theory starts no server, since its command lines are
 * refused.
 */
using System.Text.Json;

namespace EndToEnd;

/// <summary>The headless client against a scripted server on loopback, driven as a test would drive it.</summary>
public sealed class HeadlessSessionTests
{
    /// <summary>
    /// Given to one wait at a time, not to a whole test: the login test has four such waits.
    /// </summary>
    private static readonly TimeSpan Wait = TimeSpan.FromSeconds(20);

    /// <summary>
    /// The server must exist before this call, because its ports go on the command line. Arguments
    /// in extra come after the common ones.
    /// </summary>
    private static ClientProcess StartAgainst(RecordingServer server, string settingsDir, params string[] extra)
    {
        var p = server.RegionPorts;
        return ClientProcess.Start([
            "--headless", "--automation", "--server", "127.0.0.1",
            "--region-ports", $"{p[0]},{p[1]},{p[2]}", "--reconnect-port", server.ReconnectPort.ToString(System.Globalization.CultureInfo.InvariantCulture),
            "--settings-dir", settingsDir, "--seed", "7", .. extra]);
    }

    [Fact]
    public async Task Consent_connect_and_type_through_automation_against_a_scripted_server()
    {
        await using var server = new RecordingServer();
        using var settings = new TempFolder();
        using var client = StartAgainst(server, settings.Path);

        Assert.Equal("shouye", (await client.Ok("scene")).GetProperty("name").GetString());
        Assert.True(await client.Shown("shouye", "zhengce"));
        // The press alone is not enough to check the scene: ticks have to run before the client is
        // asked for it again.
        await client.Ok("press shouye tongyi");
        await client.Ok("tick 2");
        Assert.Equal("zhuye", (await client.Ok("scene")).GetProperty("name").GetString());

        // With no region stored the client goes to region 2.
        Assert.Equal(2, await server.WaitForConnection(Wait));

        await client.Ok("type 0 测试账号");
        // The space shows that the rest of the line is the text, not just its next word.
        await client.Ok("type 1 pass word");
        Assert.Equal("测试账号", (await client.Ok("text InputField 0")).GetProperty("text").GetString());
        Assert.Equal("pass word", (await client.Ok("text InputField 1")).GetProperty("text").GetString());
        // Either value of shown passes here; the point is that a button index as high as 50 gets a
        // proper answer.
        Assert.True((await client.Ok("visible arry_button 50")).TryGetProperty("shown", out _));
        Assert.NotNull(await client.Toasts());
        // The client's error output is the failure message, so a shown report explains itself in
        // the test log.
        Assert.False((await client.Ok("report")).GetProperty("shown").GetBoolean(), client.Stderr);

        await client.Ok("quit");
        Assert.Equal(0, await client.WaitForExit(Wait));
        // Standard output held the answers and nothing else.
        Assert.All(client.StdoutLines, l => JsonDocument.Parse(l).RootElement.GetProperty("ok"));
        // The consent was stored in the given folder, not the user's.
        Assert.Contains("yinsi2", await File.ReadAllTextAsync(Path.Combine(settings.Path, "settings.json")));
    }

    [Fact]
    public async Task Login_and_a_server_notice_through_automation_against_a_scripted_server()
    {
        await using var server = new RecordingServer();
        using var settings = new TempFolder();
        using var client = StartAgainst(server, settings.Path);
        await client.Ok("press shouye tongyi");
        await client.Ok("tick 2");
        Assert.Equal(2, await server.WaitForConnection(Wait));

        await client.Ok("type 0 测试账号");
        await client.Ok("type 1 pass word");
        await client.Ok("press arry_button 1");
        // Account and password arrive as typed, Chinese characters and space included, between the
        // command word and a closing 1.2.
        Assert.Equal("login|测试账号|pass word|1.2", server.WaitForMessage("login", Wait));

        await server.Send("login|S1|S2|玩家");
        // The reply crosses a socket, so the tick that handles it is not known beforehand; ticking
        // until the view shows avoids a fixed count.
        await client.TickUntil(() => client.Shown("arry_image", "0"), "the game view is shown");
        Assert.False(await client.Shown("arry_image", "1"));
        // S1 and S2 come from the scripted login reply, so this proves the client kept both and
        // sends them back in that order.
        Assert.Equal("get_wupin|S1|S2", server.WaitForMessage("get_wupin", Wait));

        await server.Send("xinxi|你好,服务器");
        await client.TickUntil(async () => (await client.Toasts()).Contains("你好,服务器"), "the notice is toasted");

        await client.Ok("quit");
        Assert.Equal(0, await client.WaitForExit(Wait));
        // The password is never kept in clear.
        foreach (var f in Directory.EnumerateFiles(settings.Path))
            Assert.DoesNotContain("pass word", await File.ReadAllTextAsync(f));
    }

    [Fact]
    public async Task End_of_input_ends_the_run_with_exit_0()
    {
        await using var server = new RecordingServer();
        using var settings = new TempFolder();
        using var client = StartAgainst(server, settings.Path);
        // An answered command first, so that input closes on a running session and not during
        // start-up.
        await client.Ok("tick 1");
        client.CloseInput();
        Assert.Equal(0, await client.WaitForExit(Wait));
    }

    [Fact]
    public async Task A_bad_command_gets_an_error_line_and_the_session_goes_on()
    {
        await using var server = new RecordingServer();
        using var settings = new TempFolder();
        using var client = StartAgainst(server, settings.Path);
        // Ask rather than Ok, because an answer with ok set to false is what is expected here.
        var bad = await client.Ask("tick many");
        Assert.False(bad.GetProperty("ok").GetBoolean());
        // A tick of 0 reads the clock without moving it; the answer 0 shows that the bad command
        // did not advance it either.
        Assert.Equal(0, (await client.Ok("tick 0")).GetProperty("tick").GetInt64());
        await client.Ok("quit");
        Assert.Equal(0, await client.WaitForExit(Wait));
    }

    /// <summary>
    /// The cases cover two options that are refused together, two ports where the other tests give
    /// three, a rate of zero, a malformed address and an unknown flag.
    /// </summary>
    [Theory]
    [InlineData("--headless", "--screenshot", "x.png")]
    [InlineData("--region-ports", "1,2")]
    [InlineData("--tick-hz", "0")]
    [InlineData("--server", "not-an-address")]
    [InlineData("--no-such-flag")]
    public async Task A_refused_command_line_exits_2_before_starting(params string[] args)
    {
        using var settings = new TempFolder();
        using var client = ClientProcess.Start([.. args, "--settings-dir", settings.Path]);
        Assert.Equal(2, await client.WaitForExit(Wait));
        // The reason for the refusal belongs on standard error; standard output stays empty for
        // whoever parses it.
        Assert.Empty(client.StdoutLines);
        Assert.NotEmpty(client.Stderr);
    }
}
