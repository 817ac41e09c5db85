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

    [KeyboardFact]
    public void Selecting_copying_cutting_the_limit_and_Enter_work_as_on_the_desktop()
    {
        using var server = new TcpListener(IPAddress.Loopback, 0);
        server.Start();
        var settings = Directory.CreateTempSubdirectory("edit-");
        using var display = VirtualDisplay.Start();
        using var client = WindowClient.StartAgainst(display.Name, settings.FullName, ((IPEndPoint)server.LocalEndpoint).Port);
        try
        {
            client.Ask("press shouye tongyi");
            client.Ask("tick 2");
            client.Ask("press arry_button 49");
            client.Ask("tap InputField 0");
            display.FocusClient();

            // Ctrl+A selects all, and typing replaces it.
            display.Run("xdotool", "type", "--delay", "40", "abcdef");
            display.Run("xdotool", "key", "ctrl+a");
            display.Run("xdotool", "type", "--delay", "40", "xy1234");
            // Shift with arrows selects "34"; Ctrl+C copies it, Ctrl+X cuts it.
            display.Run("xdotool", "key", "shift+Left", "shift+Left", "ctrl+c");
            client.Eventually("text InputField 0", a => a.GetProperty("text").GetString() == "xy1234");
            Assert.Equal("34", display.Clipboard());
            display.Run("xdotool", "key", "Home", "shift+Right", "ctrl+x");
            client.Eventually("text InputField 0", a => a.GetProperty("text").GetString() == "y1234");
            Assert.Equal("x", display.Clipboard());

            // A drag from the field's left edge to its right selects everything typed.
            display.PointAt(client, "InputField 0", -1);
            display.Run("xdotool", "mousedown", "1");
            display.PointAt(client, "InputField 0", 1);
            display.Run("xdotool", "mouseup", "1");
            display.Run("xdotool", "type", "--delay", "40", "me");
            client.Eventually("text InputField 0", a => a.GetProperty("text").GetString() == "me");

            // Enter moves on to the password; a masked field never copies.
            display.Run("xdotool", "key", "Return");
            display.Run("xdotool", "type", "--delay", "40", "pw");
            client.Eventually("text InputField 1", a => a.GetProperty("text").GetString() == "pw");
            display.Run("xdotool", "key", "ctrl+a", "ctrl+c", "ctrl+x");
            Assert.Equal("x", display.Clipboard());
            client.Eventually("text InputField 1", a => a.GetProperty("text").GetString() == "pw");

            // Enter in the last field logs in: with the password emptied, the game says so.
            display.Run("xdotool", "key", "BackSpace", "Return");
            client.Eventually("toasts", a => a.GetProperty("texts").EnumerateArray().Any(t => t.GetString() == "账号或者密码不为空"));

            // A paste past the limit (20) is cut there.
            client.Ask("tap InputField 0");
            display.Run("sh", "-c", "printf '一二三四五六七八九十一二三四五六七八九十多余' | xclip -selection clipboard");
            display.Run("xdotool", "key", "ctrl+a", "ctrl+v");
            client.Eventually("text InputField 0", a => a.GetProperty("text").GetString() == "一二三四五六七八九十一二三四五六七八九十");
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
