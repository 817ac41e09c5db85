/*
 * Checks the store that keeps secrets in the desktop keyring, once against live daemons and once
 * with its tool missing. The long test starts the bus first, passes the address it prints to the
 * keyring daemon and the store through one shared environment, and waits for the keyring to answer
 * before using it. Start and Stop handle the child processes, which are ended in reverse order.
 */
using System.Diagnostics;
using Engine.Stores;

namespace Engine.Tests;

/// <summary>
/// The keyring store against a real gnome-keyring on a private D-Bus session that the test starts
/// and stops itself, so the user's own keyring is never touched.
/// </summary>
public sealed class SecretServiceStoreTests
{
    private static readonly string[] Tools = ["dbus-daemon", "gnome-keyring-daemon", "secret-tool"];

    [SkippableFact]
    public async Task Secrets_round_trip_through_a_real_keyring()
    {
        var missing = Tools.Where(t => !CredentialStores.OnPath(t)).ToList();
        if (missing.Count > 0)
        {
            var why = $"needs {string.Join(", ", missing)} (apt: dbus gnome-keyring libsecret-tools)";
            // On a build server a missing tool fails the test, so it cannot drop out there
            // unnoticed; elsewhere it is skipped.
            if (Environment.GetEnvironmentVariable("CI") == "true") Assert.Fail(why);
            Skip.If(true, why);
        }

        using var dir = new TempFolder();
        var runtime = Path.Combine(dir.Path, "run");
        Directory.CreateDirectory(runtime);
        // The XDG rules ask for a runtime folder that just its owner can enter, mode 0700.
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(runtime, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        // Home and the XDG folders point into the temporary folder, so files the daemons write by
        // these variables land there.
        var env = new Dictionary<string, string>
        {
            ["HOME"] = dir.Path,
            ["XDG_RUNTIME_DIR"] = runtime,
            ["XDG_DATA_HOME"] = Path.Combine(dir.Path, "data"),
            ["XDG_CONFIG_HOME"] = Path.Combine(dir.Path, "config"),
        };

        // Without a fork the daemon stays the process held here, which Stop can end. The address
        // goes to descriptor 1, standard output.
        using var bus = Start("dbus-daemon", ["--session", "--nofork", "--print-address=1"], env);
        try
        {
            var address = await bus.StandardOutput.ReadLineAsync().WaitAsync(TimeSpan.FromSeconds(10));
            Assert.False(string.IsNullOrEmpty(address), "dbus-daemon printed no address");
            // Has to be set before the keyring starts, because Start copies the dictionary into
            // the child at launch.
            env["DBUS_SESSION_BUS_ADDRESS"] = address!;

            using var keyring = Start("gnome-keyring-daemon", ["--unlock", "--components=secrets", "--foreground"], env);
            try
            {
                // --unlock reads the login keyring's password from stdin.
                await keyring.StandardInput.WriteAsync("test-keyring-password");
                // The end of input marks the end of the password.
                keyring.StandardInput.Close();

                var store = new SecretServiceStore(environment: env, timeout: TimeSpan.FromSeconds(10));
                var deadline = DateTime.UtcNow.AddSeconds(15);
                // The daemon needs a moment to appear on the bus, so the store is probed again
                // after 200 ms pauses until the 15 seconds are used up.
                while (!store.Probe(TimeSpan.FromSeconds(3)))
                {
                    Assert.True(DateTime.UtcNow < deadline, "the keyring did not come up");
                    await Task.Delay(200);
                }

                var warnings = new List<string>();
                store.Warn = warnings.Add;
                // Holds a space, a line break, non-ASCII letters and shell characters, which would
                // come back changed after a shell, line-wise reading or a wrong encoding.
                const string secret = "pä ss\nwörd-密码;|$(rm -rf)";
                Assert.Null(store.Get("mima"));
                store.Set("mima", secret);
                Assert.Equal(secret, store.Get("mima"));
                store.Set("mima", "second");
                // A new store object finds the value, so it lives in the keyring and not in the
                // first object; the next line shows that another application name does not see it.
                Assert.Equal("second", new SecretServiceStore(environment: env).Get("mima"));
                Assert.Null(new SecretServiceStore("another-app", env).Get("mima"));
                store.Delete("mima");
                Assert.Null(store.Get("mima"));
                // Deleting a key that is already gone must stay silent, which the check for no
                // warnings covers.
                store.Delete("mima");
                Assert.Empty(warnings);
            }
            finally
            {
                // Disposing a Process just releases the handle and leaves the program running, so
                // it is stopped here, before the bus it talks to.
                Stop(keyring);
            }
        }
        finally
        {
            Stop(bus);
        }
    }

    [Fact]
    public void A_missing_tool_gives_no_secret_and_a_warning_without_it()
    {
        var warnings = new List<string>();
        var store = new SecretServiceStore(tool: "no-such-secret-tool-here", timeout: TimeSpan.FromSeconds(5)) { Warn = warnings.Add };
        Assert.False(store.Probe(TimeSpan.FromSeconds(2)));
        store.Set("mima", "hunter2");
        Assert.Null(store.Get("mima"));
        // Probe, Set and Get each meet the missing tool, yet the three calls may add just two
        // warnings in total.
        Assert.Equal(2, warnings.Count);
        Assert.All(warnings, w => Assert.DoesNotContain("hunter2", w, StringComparison.Ordinal));
    }

    private static Process Start(string program, string[] args, Dictionary<string, string> env)
    {
        var psi = new ProcessStartInfo(program)
        {
            UseShellExecute = false,
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        foreach (var a in args) psi.ArgumentList.Add(a);
        foreach (var (k, v) in env) psi.Environment[k] = v;
        var p = Process.Start(psi) ?? throw new InvalidOperationException($"{program} did not start");
        // The error stream is redirected and has to be read, or a child that writes a lot would
        // block on a full pipe. The text itself is dropped.
        p.ErrorDataReceived += (_, _) => { };
        p.BeginErrorReadLine();
        return p;
    }

    private static void Stop(Process p)
    {
        try
        {
            // Ends child processes too, then waits up to five seconds so they are gone before the
            // temporary folder is. The exception is swallowed because one thrown from a finally
            // block would hide the test's own failure.
            if (!p.HasExited) p.Kill(entireProcessTree: true);
            p.WaitForExit(5000);
        }
        catch (InvalidOperationException)
        {
        }
    }
}
