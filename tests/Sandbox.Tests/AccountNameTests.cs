/*
 * Checks which account names and passwords the server accepts, and which different spellings lead
 * to the same account. Each test starts its own server, connects to its first region port and
 * exchanges lines whose fields are split by a bar. A refusal is judged by the notice that answers
 * the request, and a later login then shows what the server really holds.
 */
namespace Sandbox.Tests;

public sealed class AccountNameTests
{
    public static TheoryData<string, string, string> Refused => new()
    {
        { "a NUL in the password", "bob", "pw\0" },
        { "a tab in the password", "bob", "p\tw" },
        { "a blank name", " ", "pw" },
        { "an ideographic blank", "\u3000\u3000", "pw" },
        { "a right-to-left override", "bo\u202Eb", "pw" },
        { "a zero-width space", "bo\u200Bb", "pw" },
        { "a control character in the name", "bo\u0007b", "pw" },
        { "a full-width bracket that folds into a separator", "bo\uFF3Bb", "pw" },
        { "a combining accent", "jose\u0301", "pw" },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public async Task Registration_refuses_what_cannot_be_seen_or_would_pass_for_another(string why, string account, string password)
    {
        // The reason is a label for the row in the test output; this assertion is its one use in
        // the body.
        Assert.NotNull(why);
        await using var server = await SandboxHarness.StartAsync();
        await using var client = await WireClient.ConnectAsync(server.RegionPorts[0]);
        await client.SendAsync($"zhuce|{account}|{password}|1.2");
        // Just the message kind is compared, because the rows break different rules and the
        // wording is left open.
        Assert.Equal("xinxi", (await client.ReceiveAsync()).Split('|')[0]);
        await client.SendAsync($"login|{account}|{password}|1.2");
        // The same pair is tried again: had the refused registration been stored, this would be a
        // login reply with tokens.
        Assert.Equal("xinxi|账号或密码错误", await client.ReceiveAsync());
    }

    [Fact]
    public async Task A_password_with_a_nul_added_does_not_open_the_account()
    {
        await using var server = await SandboxHarness.StartAsync();
        await using var client = await WireClient.ConnectAsync(server.RegionPorts[0]);
        await client.RegisterAsync("alice", "pw");
        // If the server trimmed the password or cut it at the NUL, these would shrink to pw and
        // open the account.
        foreach (var wrong in new[] { "pw\0", "pw\0\0", "pw\n" })
        {
            await client.SendAsync($"login|alice|{wrong}|1.2");
            Assert.Equal("xinxi|账号或密码错误", await client.ReceiveAsync());
        }
        await client.LoginAsync("alice", "pw");
    }

    [Fact]
    public async Task A_full_width_name_is_the_same_account_as_its_plain_spelling()
    {
        await using var server = await SandboxHarness.StartAsync();
        await using var client = await WireClient.ConnectAsync(server.RegionPorts[0]);
        await client.RegisterAsync("ｂｏｂ", "pw");
        await client.SendAsync("zhuce|bob|other|1.2");
        Assert.Equal("xinxi|账号重复啦", await client.ReceiveAsync());
        // The account was registered in full-width letters, so a plain bob in field 3 shows that
        // the name is folded before it is kept.
        Assert.Equal("bob", (await client.LoginAsync("bob", "pw"))[3]);
        Assert.Equal("bob", (await client.LoginAsync("ｂｏｂ", "pw"))[3]);
        Assert.Equal("bob", (await client.LoginAsync("\U0001D41B\U0001D428\U0001D41B", "pw"))[3]); // mathematical bold
    }
}
