/*
 * Checks how the token pair, Sjs and Szzz, admits requests: both halves must belong together, a
 * newer login to the account replaces the pair, and the pair is not tied to the connection that
 * obtained it. Each test sends get_wupin and looks at whether the bag or a xinxi notice comes
 * back.
 */
namespace Sandbox.Tests;

public sealed class TokenTests
{
    /// <summary>
    /// The words are placeholders, because real tokens exist only after login. "|" stands for two
    /// empty tokens, and the last row leaves the second one out.
    /// </summary>
    public static TheoryData<string> WrongPairs => new()
    {
        "own-sjs|wrong",
        "own-sjs|other-szzz",
        "other-sjs|own-szzz",
        "|",
        "own-sjs",
    };

    [Theory]
    [MemberData(nameof(WrongPairs))]
    public async Task A_wrong_token_pair_gets_a_notice_and_nobodys_data(string pair)
    {
        await using var server = await SandboxHarness.StartAsync();
        await using var alice = await SandboxHarness.PlayerAsync(server, "alice");
        await using var bob = await SandboxHarness.PlayerAsync(server, "bob");
        var tokens = pair.Replace("own-sjs", alice.Sjs, StringComparison.Ordinal)
            .Replace("own-szzz", alice.Szzz, StringComparison.Ordinal)
            .Replace("other-sjs", bob.Sjs, StringComparison.Ordinal)
            .Replace("other-szzz", bob.Szzz, StringComparison.Ordinal);

        // Sent with SendAsync, which does not append the client's valid pair.
        await alice.SendAsync("get_wupin|" + tokens);

        Assert.Equal(["xinxi", "登录已失效,请重新登录"], await alice.NextAsync("xinxi"));
    }

    [Fact]
    public async Task A_newer_login_retires_the_old_pair()
    {
        await using var server = await SandboxHarness.StartAsync();
        await using var first = await SandboxHarness.PlayerAsync(server, "bob");
        await using var second = await WireClient.ConnectAsync(server.RegionPorts[1]);
        await second.LoginAsync("bob", "pw");

        await first.SendAuthedAsync("get_wupin");

        await first.NextAsync("xinxi");
    }

    [Fact]
    public async Task The_pair_goes_on_working_on_a_new_connection()
    {
        await using var server = await SandboxHarness.StartAsync();
        await using var first = await SandboxHarness.PlayerAsync(server, "bob");
        await using var second = await WireClient.ConnectAsync(server.RegionPorts[1]);
        // The second connection takes over the pair without logging in, while the first stays
        // open.
        second.UseTokens(first.Sjs, first.Szzz);

        await second.SendAuthedAsync("get_wupin");

        await second.NextAsync("get_wupin");
    }
}
