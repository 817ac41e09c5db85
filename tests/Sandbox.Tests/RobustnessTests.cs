/*
 * Sends the server broken, oversized, incomplete and unknown input and checks that it goes on
 * serving. Most tests follow one pattern: log a player in through SandboxHarness, send the bad
 * input, then make an ordinary get_wupin request and wait for its answer. The last test has no
 * client and checks the error of a server that cannot bind its port.
 */
using System.Text;

namespace Sandbox.Tests;

public sealed class RobustnessTests
{
    [Fact]
    public async Task Garbage_bytes_end_neither_the_server_nor_another_players_feed()
    {
        // A 20 ms battle interval lets the five fights awaited at the end arrive quickly.
        await using var server = await SandboxHarness.StartAsync(battleMs: 20);
        await using var bystander = await SandboxHarness.PlayerAsync(server, "alice");
        var feed = new BattleStream(bystander);
        await bystander.SendAuthedAsync("bat_start");
        await using var vandal = await SandboxHarness.PlayerAsync(server, "bob");
        var junk = new byte[20_000];
        // The fixed seed gives the same junk on every run, so a failure can be repeated.
        new Random(3).NextBytes(junk);

        await vandal.SendRawAsync(junk);
        // C3 must be followed by a continuation byte and 28 is none, FF never occurs in UTF-8, and
        // E2 82 is a three-byte character cut short.
        await vandal.SendRawAsync([0xC3, 0x28, 0xFF, (byte)'|', (byte)';', (byte)';', 0xE2, 0x82, (byte)';']);
        await vandal.SendAuthedAsync("get_wupin");

        // ExpectAsync passes over whatever notices the junk may have caused before the real
        // answer.
        await vandal.ExpectAsync("get_wupin");
        await feed.ReadFightsAsync(5);
    }

    [Fact]
    public async Task An_oversized_unterminated_message_is_dropped_and_the_stream_recovers()
    {
        await using var server = await SandboxHarness.StartAsync();
        await using var client = await SandboxHarness.PlayerAsync(server, "bob");

        // The text is ASCII, so this is 10 + 1,200,000 bytes. It begins with a real operation name
        // but is sent raw, with no end of message.
        var huge = Encoding.UTF8.GetBytes("get_wupin|" + new string('x', 1_200_000));
        await client.SendRawAsync(huge);
        await client.SendAsync("|" + client.Sjs + "|" + client.Szzz); // the tail of the dropped message
        await client.SendAuthedAsync("get_wupin");

        // ReceiveAsync takes the first message of any kind, so an answer to the dropped message or
        // to its tail would fail here.
        var next = await client.ReceiveAsync();
        Assert.StartsWith("get_wupin", next, StringComparison.Ordinal);
        Assert.True(next.Length < 1000);
    }

    /// <summary>
    /// The rows cover missing tokens, missing fields, an unknown name and a known name in capitals,
    /// which is not accepted as login.
    /// </summary>
    [Theory]
    [InlineData("qianghua_mofa|1|2", "xinxi")]
    [InlineData("login", "xinxi")]
    [InlineData("login|bob", "xinxi")]
    [InlineData("zhuce|x", "xinxi")]
    [InlineData("get_wupin", "xinxi")]
    [InlineData("change_name|{sjs}|{szzz}", "xinxi")]
    [InlineData("wuqiXq|{sjs}|{szzz}", "xinxi")]
    [InlineData("wuqiXq|1|{sjs}|{szzz}", "xinxi")]
    [InlineData("LOGIN|bob|pw|1.2", "xinxi")]
    public async Task Malformed_or_unknown_requests_get_a_notice_and_the_session_goes_on(string request, string reply)
    {
        await using var server = await SandboxHarness.StartAsync();
        await using var client = await SandboxHarness.PlayerAsync(server, "bob");

        // Attribute arguments must be constants, so the tokens of this session are put in at run
        // time. SendAsync adds none itself, unlike SendAuthedAsync.
        await client.SendAsync(request.Replace("{sjs}", client.Sjs, StringComparison.Ordinal).Replace("{szzz}", client.Szzz, StringComparison.Ordinal));
        await client.NextAsync(reply);

        await client.SendAuthedAsync("get_wupin");
        await client.NextAsync("get_wupin");
    }

    [Fact]
    public async Task A_client_that_hangs_up_mid_message_leaves_the_server_serving()
    {
        await using var server = await SandboxHarness.StartAsync();
        // The quitter is disposed at the end of this block, with battles started and half a
        // request sent, before bob connects.
        await using (var quitter = await SandboxHarness.PlayerAsync(server, "alice"))
        {
            await quitter.SendAuthedAsync("bat_start");
            await quitter.SendRawAsync(Encoding.UTF8.GetBytes("get_wu"));
        }
        await using var client = await SandboxHarness.PlayerAsync(server, "bob");

        await client.SendAuthedAsync("get_wupin");

        await client.NextAsync("get_wupin");
    }

    // A second copy of the game on the same ports: the start fails, naming the port and the way out.
    [Fact]
    public async Task A_port_already_taken_fails_the_start_with_the_port_and_the_flags_to_change_it()
    {
        // Port 0 lets the system pick a free port, which stays occupied until the listener is
        // disposed at the end of the test.
        using var taken = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        taken.Start();
        var port = ((System.Net.IPEndPoint)taken.LocalEndpoint).Port;
        // Only the middle region port is fixed; the others are 0 and cannot clash, so the message
        // must name this one.
        var server = new SandboxServer(new SandboxOptions { RegionPorts = [0, port, 0], ReconnectPort = 0, DbPath = SandboxOptions.MemoryDatabase, Log = null });

        var e = await Assert.ThrowsAsync<IOException>(() => server.StartAsync());
        Assert.Contains($"port {port} on 127.0.0.1 is already in use", e.Message, StringComparison.Ordinal);
        Assert.Contains("--region-ports", e.Message, StringComparison.Ordinal);
    }
}
