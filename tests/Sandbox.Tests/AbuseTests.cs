/*
 * Checks over real sockets how a SandboxServer limits peers that use up connections, time or
 * password hashing. Tests get their own server from Start, overriding only the limits they probe,
 * then talk to it through WireClient and judge it by the replies or by the stream ending.
 * UntilClosed collects what arrives before the close, so an empty list means a close without
 * notice. Eventually covers state the server updates in its own time, such as its connection
 * count.
 */
using System.Net.Sockets;
using System.Text;

namespace Sandbox.Tests;

/// <summary>Peers that cost the server without playing: too many sockets, sockets that never log in, requests that never end, floods of logins.</summary>
public sealed class AbuseTests
{
    /// <summary>
    /// The defaults are roomy or slow to trigger, so a test that lowers one limit does not run into
    /// another first. The caller owns the returned server and must dispose it.
    /// </summary>
    private static async Task<SandboxServer> Start(
        int maxConnections = 1024, int perAddress = 64, int idleMs = 60_000, int readMs = 60_000,
        int iterations = 1000, int workers = 1, int queue = 64, int accountFailures = 5, int addressFailures = 20, int backOffMs = 30_000)
    {
        // Port 0 lets the system pick a free port, so tests must connect to server.RegionPorts[0]
        // after StartAsync rather than to a fixed number.
        var server = new SandboxServer(new SandboxOptions
        {
            RegionPorts = [0, 0, 0],
            ReconnectPort = 0,
            DbPath = SandboxOptions.MemoryDatabase,
            Seed = 7,
            Log = null,
            MaxConnections = maxConnections,
            MaxConnectionsPerAddress = perAddress,
            LoginIdleTimeout = TimeSpan.FromMilliseconds(idleMs),
            RequestReadTimeout = TimeSpan.FromMilliseconds(readMs),
            PasswordIterations = iterations,
            PasswordWorkers = workers,
            PasswordQueue = queue,
            LoginFailuresPerAccount = accountFailures,
            LoginFailuresPerAddress = addressFailures,
            LoginBackOff = TimeSpan.FromMilliseconds(backOffMs),
        });
        await server.StartAsync();
        return server;
    }

    // The server closed the connection: the read ends (after any notice it sent first).
    private static async Task<List<string>> UntilClosed(WireClient client)
    {
        var got = new List<string>();
        try
        {
            // Only an IOException from the read ends this loop normally; any other exception
            // escapes and fails the test.
            while (true)
                got.Add(await client.ReceiveAsync(Scale.Pick(TimeSpan.FromSeconds(10), TimeSpan.FromMinutes(5))));
        }
        catch (IOException)
        {
            return got;
        }
    }

    /// <summary>
    /// The first row reaches the per-address limit (3 of 5 admitted) and the second the overall
    /// limit (2 of 5). Both rows admit at least two clients, so account p1 exists for the login at
    /// the end.
    /// </summary>
    [Theory]
    // limit in all, limit per address, connections made, admitted
    [InlineData(1024, 3, 5, 3)]
    [InlineData(2, 64, 5, 2)]
    public async Task Connections_past_a_limit_are_told_so_and_closed_and_room_comes_back(int all, int perAddress, int made, int admitted)
    {
        await using var server = await Start(maxConnections: all, perAddress: perAddress);
        var clients = new List<WireClient>();
        for (var i = 0; i < made; i++)
        {
            var client = await WireClient.ConnectAsync(server.RegionPorts[0]);
            clients.Add(client);
            if (i < admitted)
            {
                await client.RegisterAsync("p" + i, "pw");
                continue;
            }
            // Refused at once: the notice, then the end of the stream.
            Assert.Equal(["xinxi|" + Core.ConnectionGuard.Full], await UntilClosed(client));
        }
        await clients[0].DisposeAsync();
        // The server notices the disconnect some time after the client disposes, so connecting
        // before the count drops could still be refused.
        await Eventually(() => server.ConnectionCount < admitted);
        await using var again = await WireClient.ConnectAsync(server.RegionPorts[0]);
        await again.LoginAsync("p1", "pw");
        foreach (var c in clients.Skip(1))
            await c.DisposeAsync();
    }

    [Fact]
    public async Task A_connection_that_does_not_log_in_is_closed_and_one_that_did_stays()
    {
        // At full size the game's own two minutes.
        var idleMs = Scale.Pick(200, (int)new SandboxOptions().LoginIdleTimeout.TotalMilliseconds);
        await using var server = await Start(idleMs: idleMs);
        await using var idle = await WireClient.ConnectAsync(server.RegionPorts[0]);
        await using var player = await SandboxHarness.PlayerAsync(server, "bob");
        // The wait for this close also proves that the limit has run out before the logged-in
        // player is tested.
        Assert.Empty(await UntilClosed(idle));

        // Logged in, the player may be quiet for as long as he likes.
        await Task.Delay(idleMs + Scale.Pick(400, 5000));
        await player.SendAuthedAsync("bat_start");
        await player.ExpectAsync("jy");
    }

    [Theory]
    [InlineData("silent")]
    [InlineData("one byte at a time")]
    public async Task A_request_that_does_not_end_in_time_closes_its_connection(string how)
    {
        var readMs = Scale.Pick(200, (int)new SandboxOptions().RequestReadTimeout.TotalMilliseconds);
        // The login idle limit is ten times the read limit, which keeps it from being what closes
        // the connection here.
        await using var server = await Start(readMs: readMs, idleMs: 10 * readMs);
        await using var player = await SandboxHarness.PlayerAsync(server, "bob");
        // There is no closing ';', so the server is left holding an unfinished request.
        await player.SendRawAsync("xintiao|"u8.ToArray());
        // Reading starts before the trickle so that the close is seen while bytes are still being
        // sent, which stops the loop below early.
        var closed = UntilClosed(player);
        if (how != "silent")
        {
            // Bytes keep coming, the request never ends.
            for (var i = 0; i < 10 * readMs / 20 && !closed.IsCompleted; i++)
            {
                try
                {
                    await player.SendRawAsync("x"u8.ToArray());
                }
                catch (Exception e) when (e is IOException or SocketException)
                {
                    // A write may hit the closed socket before the pending read reports it; the
                    // assertion below still decides the result.
                    break;
                }
                await Task.Delay(20);
            }
        }
        Assert.Empty(await closed);
    }

    [Fact]
    public async Task An_unfinished_request_past_its_smaller_limit_is_dropped_and_the_stream_goes_on()
    {
        await using var server = await Start();
        await using var client = await WireClient.ConnectAsync(server.RegionPorts[0]);
        // 16,385 bytes, one more than 16 KiB, and then the ';' that ends the oversized request.
        // Registering on the same connection shows that the next request is read from a clean
        // start.
        await client.SendRawAsync(Encoding.ASCII.GetBytes(new string('x', (16 << 10) + 1) + ";"));
        await client.RegisterAsync("bob", "pw");
    }

    [Fact]
    public async Task Logins_past_what_the_hashing_threads_can_take_are_turned_away_at_once()
    {
        // One thread, one waiting: a hash of this many rounds keeps the thread busy while the rest arrive.
        await using var server = await Start(iterations: 2_000_000, workers: 1, queue: 1);
        var clients = await Task.WhenAll(Enumerable.Range(0, 6).Select(_ => WireClient.ConnectAsync(server.RegionPorts[0])));
        await Task.WhenAll(clients.Select(c => c.SendAsync("login|nobody|pw|1.2")));
        var answers = await Task.WhenAll(clients.Select(c => c.ReceiveAsync(TimeSpan.FromSeconds(60))));
        var busy = answers.Count(a => a == "xinxi|" + Features.Accounts.AccountFeature.Busy);
        // Of six logins, one can be hashing and one waiting, which leaves four refused. If the
        // thread has not yet taken the first when the others arrive, only the waiting place is
        // free and five are refused.
        Assert.InRange(busy, 4, 5);
        Assert.All(answers, a => Assert.Contains(a, new[] { "xinxi|" + Features.Accounts.AccountFeature.Busy, "xinxi|账号或密码错误" }));
        foreach (var c in clients)
            await c.DisposeAsync();
    }

    /// <summary>
    /// In the first row bob fails three times and meets the account limit. In the second, bob,
    /// other1, other2 and other3 fail once each, so only the address limit of 4 can hold bob back.
    /// </summary>
    [Theory]
    // failures allowed per account, per address, wrong logins, of how many accounts
    [InlineData(3, 100, 3, 1)]
    [InlineData(100, 4, 4, 4)]
    public async Task Failed_logins_past_the_limit_back_off_without_hashing_then_the_right_password_works(
        int perAccount, int perAddress, int wrong, int accounts)
    {
        await using var server = await Start(accountFailures: perAccount, addressFailures: perAddress, backOffMs: 500);
        await using var client = await WireClient.ConnectAsync(server.RegionPorts[0]);
        await client.RegisterAsync("bob", "pw");
        for (var i = 0; i < wrong; i++)
        {
            await client.SendAsync($"login|{(i % accounts == 0 ? "bob" : "other" + i)}|wrong|1.2");
            Assert.Equal("xinxi|账号或密码错误", await client.ReceiveAsync());
        }
        // Even the right password waits out the back-off.
        await client.SendAsync("login|bob|pw|1.2");
        Assert.StartsWith("xinxi|登录失败次数太多", await client.ReceiveAsync(), StringComparison.Ordinal);

        // Longer than the 500 ms back-off, with a margin for timing.
        await Task.Delay(700);
        await client.LoginAsync("bob", "pw");
    }

    /// <summary>
    /// Polls for about five seconds, then asks once more so that a condition never met fails the
    /// test.
    /// </summary>
    private static async Task Eventually(Func<bool> done)
    {
        for (var i = 0; i < 500 && !done(); i++)
            await Task.Delay(10);
        Assert.True(done());
    }
}
