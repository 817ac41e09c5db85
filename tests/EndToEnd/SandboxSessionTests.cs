/*
 * Lets the client host its own server and checks the session from outside, through scene, toasts,
 * report screen and the database file left in the settings folder. One test stops once the client
 * is connected; the other goes on to register an account and log in with it. Both pass port 0
 * throughout, so parallel runs do not fight over fixed ports.
 */
namespace EndToEnd;

/// <summary>The headless client with its in-process sandbox server: a real account, over real TCP.</summary>
public sealed class SandboxSessionTests
{
    private static readonly TimeSpan Wait = TimeSpan.FromSeconds(20);

    /// <summary>
    /// Neither --server nor --sandbox is given, so this covers what the client does by default.
    /// </summary>
    [Fact]
    public async Task The_client_starts_its_sandbox_on_free_ports_and_connects_to_it()
    {
        using var settings = new TempFolder();
        using var client = ClientProcess.Start("--headless", "--automation", "--region-ports", "0,0,0",
            "--reconnect-port", "0", "--settings-dir", settings.Path);
        await client.Ok("press shouye tongyi");
        // Ten ticks rather than two, to let a connection failure show up before the report is
        // checked.
        await client.Ok("tick 10");
        Assert.Equal("zhuye", (await client.Ok("scene")).GetProperty("name").GetString());
        // A failed connect would have reached the report screen.
        Assert.False((await client.Ok("report")).GetProperty("shown").GetBoolean(), client.Stderr);
        await client.Ok("quit");
        Assert.Equal(0, await client.WaitForExit(Wait));
        // The file in the given folder is the evidence that a sandbox ran with this folder as its
        // home.
        Assert.True(File.Exists(Path.Combine(settings.Path, "sandbox.db")));
    }

    [Fact]
    public async Task Register_and_log_in_against_the_in_process_sandbox()
    {
        using var settings = new TempFolder();
        // Port 0 everywhere: the sandbox takes free ports and the client follows them.
        using var client = ClientProcess.Start("--headless", "--automation", "--sandbox", "--region-ports", "0,0,0",
            "--reconnect-port", "0", "--settings-dir", settings.Path, "--seed", "3");

        await client.Ok("press shouye tongyi");
        await client.Ok("tick 2");
        Assert.Equal("zhuye", (await client.Ok("scene")).GetProperty("name").GetString());

        await client.Ok("type 0 e2e玩家");
        await client.Ok("type 1 secret-1");
        await client.Ok("press arry_button 0");
        // Login must wait for this toast, since the account has to exist first.
        await client.TickUntil(async () => (await client.Toasts()).Contains("注册成功!"), "registration is confirmed");

        await client.Ok("press arry_button 1");
        // The inputs still hold the name and password typed for registration, so the login needs
        // no retyping.
        await client.TickUntil(() => client.Shown("arry_image", "0"), "the game view is shown after login");
        Assert.False((await client.Ok("report")).GetProperty("shown").GetBoolean(), client.Stderr);

        await client.Ok("quit");
        Assert.Equal(0, await client.WaitForExit(Wait));
        Assert.True(File.Exists(Path.Combine(settings.Path, "sandbox.db")));
    }
}
