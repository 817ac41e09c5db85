using System.Net;
using System.Net.Sockets;

namespace Desktop.Tests;

/// <summary>
/// Real keys into the real window: a private Xvfb, the client driven through automation, and
/// xdotool / xclip pressing keys as a player would. Key presses shorter than a frame must not be
/// lost, pasted Chinese must arrive whole, Tab must move on and Esc must close the open panel.
/// </summary>
public sealed class KeyboardTests
{
    [KeyboardFact]
    public void Typing_editing_pasting_Tab_and_Esc_work_in_the_window()
    {
        using var server = new TcpListener(IPAddress.Loopback, 0);
        server.Start();
        var settings = Directory.CreateTempSubdirectory("keys-");
        using var display = VirtualDisplay.Start();
        using var client = WindowClient.StartAgainst(display.Name, settings.FullName, ((IPEndPoint)server.LocalEndpoint).Port);
        try
        {
            client.Ask("press shouye tongyi");
            client.Ask("tick 2");
            client.Ask("press arry_button 49");
            Assert.Equal("InputField 0", client.Ask("tap InputField 0").GetProperty("hit").GetString());

            display.FocusClient();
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
        finally
        {
            settings.Delete(recursive: true);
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
