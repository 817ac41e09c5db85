/*
 * Runs a registration, two logins and a password change with the trace on, then searches the
 * written text. Operation and account names must be there, with *** in place of each password, and
 * the session's Szzz must not appear.
 */
namespace Sandbox.Tests;

public sealed class TraceTests
{
    [Fact]
    public async Task Trace_shows_the_traffic_but_no_password_or_token_secret()
    {
        var trace = new StringWriter();
        string szzz;
        // The server is disposed before the trace is read, so no traffic is still being written.
        await using (var server = await SandboxHarness.StartAsync(trace: trace))
        {
            await using var client = await WireClient.ConnectAsync(server.RegionPorts[0]);
            await client.RegisterAsync("bob", "pw-first");
            await client.LoginAsync("bob", "pw-first");
            await client.SendAuthedAsync("change_mima", "pw-second");
            await client.NextAsync("change_mima");
            await client.LoginAsync("bob", "pw-second", "login2");
            // Kept in an outer variable, because the client is gone when the text is checked.
            szzz = client.Szzz;
        }

        var text = trace.ToString();
        Assert.Contains("< zhuce|bob|***|1.2", text, StringComparison.Ordinal);
        Assert.Contains("< login2|bob|***|1.2", text, StringComparison.Ordinal);
        Assert.Contains("< change_mima|***|", text, StringComparison.Ordinal);
        Assert.Contains("> change_mima", text, StringComparison.Ordinal);
        Assert.DoesNotContain("pw-first", text, StringComparison.Ordinal);
        Assert.DoesNotContain("pw-second", text, StringComparison.Ordinal);
        Assert.DoesNotContain(szzz, text, StringComparison.Ordinal);
    }
}
