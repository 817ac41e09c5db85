using System.Globalization;
using Sandbox;

namespace EndToEnd;

/// <summary>What the session tests share: a sandbox of the test's own, a headless client on it, a new player.</summary>
internal static class Session
{
    /// <summary>A sandbox on free loopback ports with players in memory, quick hashing and no log.</summary>
    public static async Task<SandboxServer> Sandbox(int seed, TimeSpan battles, int startLevel = 1, TimeProvider? time = null)
    {
        var server = new SandboxServer(new SandboxOptions
        {
            RegionPorts = [0, 0, 0],
            ReconnectPort = 0,
            DbPath = SandboxOptions.MemoryDatabase,
            Seed = seed,
            Log = null,
            PasswordIterations = 1000,
            BattleInterval = battles,
            StartLevel = startLevel,
            Time = time ?? TimeProvider.System,
        });
        await server.StartAsync();
        return server;
    }

    /// <summary>The headless client under automation, pointed at <paramref name="server"/>, with its settings in <paramref name="settings"/>.</summary>
    public static ClientProcess Client(SandboxServer server, TempFolder settings, params string[] more) =>
        ClientProcess.Start([
            "--headless", "--automation", "--server", "127.0.0.1",
            "--region-ports", string.Join(',', server.RegionPorts.Select(p => p.ToString(CultureInfo.InvariantCulture))),
            "--reconnect-port", server.ReconnectPort.ToString(CultureInfo.InvariantCulture),
            "--settings-dir", settings.Path, .. more]);

    /// <summary>
    /// Past the consent and the in-game notice, a new account registered as <paramref name="name"/>
    /// and the login tapped; what the login brings is the caller's to wait for.
    /// </summary>
    public static async Task Register(ClientProcess c, string name)
    {
        await c.Ok("press shouye tongyi");
        await c.Ok("tick 2");
        await c.Ok("press arry_button 49");
        await c.Ok("type 0 " + name);
        await c.Ok("type 1 secret-1");
        await c.Ok("tap arry_button 0");
        await c.TickUntil(async () => (await c.Toasts()).Contains("注册成功!"), "registration is confirmed");
        await c.Ok("tap arry_button 1");
    }

    // A toast on its way up takes the taps under it.
    public static Task NoToasts(ClientProcess c) => c.TickUntil(async () => (await c.Toasts()).Count == 0, "the toasts are gone");
}
