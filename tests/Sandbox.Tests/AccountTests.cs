/*
 * Covers the life of an account over the wire: registering, logging in on a region port or the
 * reconnect port, and changing the display name, password or account name. Tests either register
 * by hand or let SandboxHarness.PlayerAsync supply a player who can already send authenticated
 * requests. A change is confirmed by its own reply and then by a fresh login, since that shows
 * what the server kept. Refusals arrive as xinxi notices.
 */
namespace Sandbox.Tests;

public sealed class AccountTests
{
    [Fact]
    public async Task Registered_player_logs_in_with_token_pair_and_display_name()
    {
        await using var server = await SandboxHarness.StartAsync();
        await using var client = await WireClient.ConnectAsync(server.RegionPorts[2]);

        await client.RegisterAsync("小明", "secret");
        var reply = await client.LoginAsync("小明", "secret");

        // The four fields are the message kind, two tokens and the display name. The tokens must
        // also differ from each other, so a server that sent one token twice would fail here.
        Assert.Equal(4, reply.Length);
        Assert.NotEmpty(reply[1]);
        Assert.NotEmpty(reply[2]);
        Assert.NotEqual(reply[1], reply[2]);
        Assert.Equal("小明", reply[3]);
    }

    [Fact]
    public async Task Taken_account_name_is_refused_with_the_duplicate_notice()
    {
        await using var server = await SandboxHarness.StartAsync();
        await using var client = await WireClient.ConnectAsync(server.RegionPorts[0]);
        await client.RegisterAsync("bob", "one");

        await client.SendAsync("zhuce|bob|two|1.2");

        Assert.Equal(["xinxi", "账号重复啦"], await client.NextAsync("xinxi"));
        await client.LoginAsync("bob", "one"); // the first password still holds
    }

    /// <summary>
    /// The rows are a wrong password, an unknown account and a wrong password sent as login2. All
    /// three must give the same two-field shape, where a successful login has four fields.
    /// </summary>
    [Theory]
    [InlineData("login|bob|wrong|1.2")]
    [InlineData("login|nobody|one|1.2")]
    [InlineData("login2|bob|wrong|1.2")]
    public async Task Wrong_credentials_get_a_notice_and_no_tokens(string request)
    {
        await using var server = await SandboxHarness.StartAsync();
        await using var client = await WireClient.ConnectAsync(server.RegionPorts[0]);
        await client.RegisterAsync("bob", "one");

        await client.SendAsync(request);

        Assert.Equal(2, (await client.NextAsync("xinxi")).Length);
    }

    /// <summary>
    /// In row order: an empty password, an empty name, each of the two brackets that separate
    /// values inside a field, and a name of 26 letters.
    /// </summary>
    [Theory]
    [InlineData("zhuce|bob||1.2")]
    [InlineData("zhuce||pw|1.2")]
    [InlineData("zhuce|a[b|pw|1.2")]
    [InlineData("zhuce|a]b|pw|1.2")]
    [InlineData("zhuce|abcdefghijklmnopqrstuvwxyz|pw|1.2")]
    public async Task Registration_refuses_names_and_passwords_the_game_cannot_carry(string request)
    {
        await using var server = await SandboxHarness.StartAsync();
        await using var client = await WireClient.ConnectAsync(server.RegionPorts[0]);

        await client.SendAsync(request);

        await client.NextAsync("xinxi");
    }

    [Fact]
    public async Task Relogin_on_the_reconnect_port_is_answered_as_a_login()
    {
        await using var server = await SandboxHarness.StartAsync();
        // The empty block registers bob and disposes his connection at once, so the account exists
        // but its first client is gone before the reconnect port is used.
        await using (await SandboxHarness.PlayerAsync(server, "bob"))
        {
        }
        await using var again = await WireClient.ConnectAsync(server.ReconnectPort);

        var reply = await again.LoginAsync("bob", "pw", "login2");

        Assert.Equal("bob", reply[3]);
    }

    [Fact]
    public async Task Display_name_change_is_kept_and_shown_at_the_next_login()
    {
        await using var server = await SandboxHarness.StartAsync();
        await using var client = await SandboxHarness.PlayerAsync(server, "bob");

        await client.SendAuthedAsync("change_name", "剑客");
        await client.NextAsync("change_name");

        // Login still goes by the account name bob; the changed name shows up in field 3 of the
        // reply.
        Assert.Equal("剑客", (await client.LoginAsync("bob", "pw"))[3]);
    }

    [Fact]
    public async Task Password_change_replaces_the_old_password()
    {
        await using var server = await SandboxHarness.StartAsync();
        await using var client = await SandboxHarness.PlayerAsync(server, "bob", "old");

        await client.SendAuthedAsync("change_mima", "new");
        await client.NextAsync("change_mima");

        // Both halves are needed: the old password must fail and the new one must work, or the
        // server could be accepting either.
        await client.SendAsync("login|bob|old|1.2");
        await client.NextAsync("xinxi");
        await client.LoginAsync("bob", "new");
    }

    [Fact]
    public async Task Account_name_change_moves_the_login_and_refuses_a_taken_name()
    {
        await using var server = await SandboxHarness.StartAsync();
        await using (await SandboxHarness.PlayerAsync(server, "alice"))
        {
        }
        await using var client = await SandboxHarness.PlayerAsync(server, "bob");

        await client.SendAuthedAsync("change_zhanghao", "alice");
        // The refusal comes first and must leave bob's session usable, because the next request is
        // sent on the same connection.
        Assert.Equal("账号重复啦", (await client.NextAsync("xinxi"))[1]);

        await client.SendAuthedAsync("change_zhanghao", "robert");
        await client.NextAsync("change_zhanghao");
        await client.SendAsync("login|bob|pw|1.2");
        await client.NextAsync("xinxi");
        // Renaming the account moves the login to robert but leaves the display name alone, hence
        // bob in field 3.
        Assert.Equal("bob", (await client.LoginAsync("robert", "pw"))[3]);
    }

    [Fact]
    public async Task Heartbeat_gets_no_reply()
    {
        await using var server = await SandboxHarness.StartAsync();
        await using var client = await SandboxHarness.PlayerAsync(server, "bob");

        // Silence can't be awaited directly, so a request that does get an answer follows the
        // heartbeat; a reply to the heartbeat would arrive ahead of the bag.
        await client.SendAuthedAsync("xintiao");
        await client.SendAuthedAsync("get_wupin");

        await client.NextAsync("get_wupin");
    }
}
