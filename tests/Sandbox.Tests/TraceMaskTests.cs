namespace Sandbox.Tests;

/// <summary>Requests dressed up so that an exact-name mask misses their password, sent to a real server with its trace on.</summary>
public sealed class TraceMaskTests
{
    private const string Secret = "PW-秘-1";

    public static TheoryData<string, string> Requests => new()
    {
        // Not an operation the server has: nothing beyond the name is written.
        { $"login |bob|{Secret}|1.2", "login |***|***|***" },
        { $"LOGIN|bob|{Secret}|1.2", "LOGIN|***|***|***" },
        { $"\0login|bob|{Secret}|1.2", "\0login|***|***|***" },
        { $"ｌｏｇｉｎ|bob|{Secret}|1.2", "ｌｏｇｉｎ|***|***|***" },
        { $"no_such_op|{Secret}", "no_such_op|***" },
        // Known operations: the password by its place, however many fields it was cut into.
        { $"login|bob|{Secret}|1.2", "login|bob|***|1.2" },
        { $"zhuce|bob|{Secret}", "zhuce|bob|***" },
        { $"login2|bob|PW|秘-1|1.2", "login2|bob|***|***|1.2" },
    };

    [Theory]
    [MemberData(nameof(Requests))]
    public async Task A_password_never_reaches_the_trace_however_the_request_is_spelt(string request, string masked)
    {
        var trace = new StringWriter();
        await using (var server = await SandboxHarness.StartAsync(trace: trace))
        {
            await using var client = await WireClient.ConnectAsync(server.RegionPorts[0]);
            await client.SendAsync(request);
            await client.SendAsync("xintiao");
            await client.ReceiveAsync();
        }
        var text = trace.ToString();
        Assert.Contains("< " + masked + "\n", text.ReplaceLineEndings("\n"), StringComparison.Ordinal);
        Assert.DoesNotContain(Secret, text, StringComparison.Ordinal);
        Assert.DoesNotContain("秘-1", text, StringComparison.Ordinal);
    }

    [Fact]
    public async Task A_password_change_cut_in_two_is_masked_whole()
    {
        var trace = new StringWriter();
        await using (var server = await SandboxHarness.StartAsync(trace: trace))
        {
            await using var client = await SandboxHarness.PlayerAsync(server, "bob");
            await client.SendAuthedAsync("change_mima", "PW", "秘-1");
            await client.ReceiveAsync();
        }
        Assert.DoesNotContain("秘-1", trace.ToString(), StringComparison.Ordinal);
        Assert.Contains("< change_mima|***|***|", trace.ToString(), StringComparison.Ordinal);
    }
}
