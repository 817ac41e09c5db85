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
    public void Typing_editing_pasting_Tab_and_Esc_work_in_the_window()
    {
        using var server = new ScriptedServer();
        var port = server.Port.ToString(System.Globalization.CultureInfo.InvariantCulture);
        using var settings = new TempFolder("keys-");
        using var display = VirtualDisplay.Start();
        using var client = Client.Start(display.Name, settings.Path, port);
        client.Ask("press shouye tongyi");
        client.Ask("tick 2");
        client.Ask("press arry_button 49");
        Assert.Equal("InputField 0", client.Ask("tap InputField 0").GetProperty("hit").GetString());

        display.Run("xdotool", "search", "--sync", "--name", "挂机", "windowfocus", "--sync", "mousemove", "--window", "%1", "20", "20");
        display.Run("xdotool", "type", "--delay", "60", "hello");
        display.Run("xdotool", "key", "BackSpace");
        display.Run("sh", "-c", "printf '中文粘贴' | xclip -selection clipboard");
        display.Run("xdotool", "key", "ctrl+v");
        display.Run("xdotool", "key", "Tab");
        display.Run("xdotool", "type", "--delay", "60", "pw");

        client.Eventually("text InputField 0", a => a.GetProperty("text").GetString() == "hell中文粘贴");
        client.Eventually("text InputField 1", a => a.GetProperty("text").GetString() == "pw");

        client.Ask("press arry_button 65");
        Assert.True(client.Ask("visible arry_button 66").GetProperty("shown").GetBoolean());
        display.Run("xdotool", "key", "Escape");
        client.Eventually("visible arry_button 66", a => !a.GetProperty("shown").GetBoolean());
        client.Ask("quit");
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

    /// <summary>The real client in a window, answering automation commands.</summary>
    private sealed class Client : IDisposable
    {
        private readonly Process process;

        private Client(Process process) => this.process = process;

        public static Client Start(string display, string settingsDir, string port)
        {
            var psi = new ProcessStartInfo("dotnet")
            {
                UseShellExecute = false,
                RedirectStandardInput = true,
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                StandardOutputEncoding = System.Text.Encoding.UTF8,
                StandardInputEncoding = new System.Text.UTF8Encoding(false),
            };
            foreach (var a in new[]
                     {
                         Path.Combine(AppContext.BaseDirectory, "Desktop.dll"), "--automation", "--settings-dir", settingsDir,
                         "--server", "127.0.0.1", "--region-ports", $"{port},{port},{port}", "--reconnect-port", port,
                     })
                psi.ArgumentList.Add(a);
            psi.Environment["DISPLAY"] = display;
            psi.Environment["LP_NUM_THREADS"] = "2";
            var p = Process.Start(psi)!;
            _ = p.StandardError.ReadToEndAsync();
            return new Client(p);
        }

        public JsonElement Ask(string command)
        {
            process.StandardInput.WriteLine(command);
            process.StandardInput.Flush();
            var line = process.StandardOutput.ReadLineAsync();
            Assert.True(line.Wait(Patience), $"no answer to '{command}'");
            Assert.NotNull(line.Result);
            var answer = JsonDocument.Parse(line.Result).RootElement.Clone();
            Assert.True(answer.GetProperty("ok").GetBoolean(), $"'{command}' failed: {line.Result}");
            return answer;
        }

        /// <summary>Asks again until the answer holds, for a while.</summary>
        public void Eventually(string command, Func<JsonElement, bool> holds)
        {
            var deadline = DateTime.UtcNow + Patience;
            JsonElement last;
            do
            {
                last = Ask(command);
                if (holds(last)) return;
                Thread.Sleep(100);
            }
            while (DateTime.UtcNow < deadline);
            Assert.Fail($"'{command}' still answers {last}");
        }

        public void Dispose()
        {
            if (!process.WaitForExit(5000)) process.Kill(entireProcessTree: true);
            process.Dispose();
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
