using System.Diagnostics;
using System.Text.Json;

namespace Desktop.Tests;

/// <summary>
/// Real keys into the real window: a private Xvfb, the client driven through automation, and
/// xdotool / xclip pressing keys as a player would. Key presses shorter than a frame must not be
/// lost, pasted Chinese must arrive whole, Tab must move on and Esc must close the open panel.
/// </summary>
public sealed class KeyboardTests
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(15);

    [KeyboardFact]
    public async Task Typing_editing_pasting_Tab_and_Esc_work_in_the_window()
    {
        using var server = new ScriptedServer();
        var port = server.Port.ToString(System.Globalization.CultureInfo.InvariantCulture);
        using var settings = new TempFolder("keys-");
        using var display = VirtualDisplay.Start();
        using var client = ClientProcess.StartOn(display.Name, "--automation", "--settings-dir", settings.Path,
            "--server", "127.0.0.1", "--region-ports", $"{port},{port},{port}", "--reconnect-port", port);
        await client.Ok("press shouye tongyi");
        await client.Ok("tick 2");
        await client.Ok("press arry_button 49");
        Assert.Equal("InputField 0", (await client.Ok("tap InputField 0")).GetProperty("hit").GetString());

        display.Run("xdotool", "search", "--sync", "--name", "挂机", "windowfocus", "--sync", "mousemove", "--window", "%1", "20", "20");
        display.Run("xdotool", "type", "--delay", "60", "hello");
        display.Run("xdotool", "key", "BackSpace");
        display.Run("sh", "-c", "printf '中文粘贴' | xclip -selection clipboard");
        display.Run("xdotool", "key", "ctrl+v");
        display.Run("xdotool", "key", "Tab");
        display.Run("xdotool", "type", "--delay", "60", "pw");

        await client.Eventually("text InputField 0", a => a.GetProperty("text").GetString() == "hell中文粘贴");
        await client.Eventually("text InputField 1", a => a.GetProperty("text").GetString() == "pw");

        await client.Ok("press arry_button 65");
        Assert.True(await client.Shown("arry_button", "66"));
        display.Run("xdotool", "key", "Escape");
        await client.Eventually("visible arry_button 66", a => !a.GetProperty("shown").GetBoolean());
        await client.Ok("quit");
        Assert.Equal(0, await client.WaitForExit(Patience));
    }

    /// <summary>A private Xvfb on a display number it picks itself.</summary>
    private sealed class VirtualDisplay : IDisposable
    {
        private readonly Process xvfb;

        private VirtualDisplay(Process xvfb, string name)
        {
            this.xvfb = xvfb;
            Name = name;
        }

        public string Name { get; }

        public static VirtualDisplay Start()
        {
            var psi = new ProcessStartInfo("Xvfb") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            foreach (var a in new[] { "-displayfd", "1", "-screen", "0", "1024x1024x24", "-nolisten", "tcp" }) psi.ArgumentList.Add(a);
            var p = Process.Start(psi)!;
            _ = p.StandardError.ReadToEndAsync();
            var line = p.StandardOutput.ReadLineAsync();
            if (!line.Wait(Patience) || string.IsNullOrWhiteSpace(line.Result))
            {
                p.Kill(true);
                throw new InvalidOperationException("Xvfb did not start");
            }
            return new VirtualDisplay(p, ":" + line.Result.Trim());
        }

        public void Run(string program, params string[] args)
        {
            // Not redirected: xclip stays behind to serve the clipboard and would hold a pipe open.
            var psi = new ProcessStartInfo(program) { UseShellExecute = false };
            foreach (var a in args) psi.ArgumentList.Add(a);
            psi.Environment["DISPLAY"] = Name;
            using var p = Process.Start(psi)!;
            Assert.True(p.WaitForExit((int)Patience.TotalMilliseconds), $"{program} hung");
            Assert.True(p.ExitCode == 0, $"{program} {string.Join(' ', args)} failed with exit code {p.ExitCode}");
            // Give the window a few of its event reads to take the keys in.
            Thread.Sleep(150);
        }

        public void Dispose()
        {
            if (!xvfb.HasExited) xvfb.Kill(entireProcessTree: true);
            xvfb.WaitForExit(5000);
            xvfb.Dispose();
        }
    }
}

/// <summary>Needs Xvfb, xdotool, xclip and a CJK font; skipped without them, except on CI where that is a failure.</summary>
public sealed class KeyboardFactAttribute : FactAttribute
{
    public KeyboardFactAttribute()
    {
        var missing = new[] { "Xvfb", "xdotool", "xclip" }.Where(p => !TestMachine.OnPath(p)).ToList();
        if ((missing.Count > 0 || TestMachine.Fonts.Value is null) && !TestMachine.IsCi)
            Skip = $"needs Xvfb, xdotool, xclip and a CJK font (missing: {string.Join(", ", missing)})";
    }
}
