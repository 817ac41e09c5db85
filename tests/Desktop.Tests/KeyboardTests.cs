namespace Desktop.Tests;

/// <summary>
/// Real keys into the real window: a private Xvfb, the client driven through automation, and
/// xdotool / xclip pressing keys as a player would. Key presses shorter than a frame must not be
/// lost, pasted Chinese must arrive whole, Tab must move on and Esc must close the open panel;
/// selecting, copying, cutting, the limit and Enter work as in any desktop field.
/// </summary>
public sealed class KeyboardTests
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(15);

    [KeyboardFact]
    public async Task Typing_editing_pasting_Tab_and_Esc_work_in_the_window()
    {
        using var server = new ScriptedServer();
        using var settings = new TempFolder("keys-");
        using var display = VirtualDisplay.Start();
        using var client = StartAgainst(display, settings, server.Port);
        await client.Ok("press shouye tongyi");
        await client.Ok("tick 2");
        await client.Ok("press arry_button 49");
        Assert.Equal("InputField 0", (await client.Ok("tap InputField 0")).GetProperty("hit").GetString());

        display.FocusClient();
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

    [KeyboardFact]
    public async Task Selecting_copying_cutting_the_limit_and_Enter_work_as_on_the_desktop()
    {
        using var server = new ScriptedServer();
        using var settings = new TempFolder("edit-");
        using var display = VirtualDisplay.Start();
        using var client = StartAgainst(display, settings, server.Port);
        await client.Ok("press shouye tongyi");
        await client.Ok("tick 2");
        await client.Ok("press arry_button 49");
        await client.Ok("tap InputField 0");
        display.FocusClient();

        // Ctrl+A selects all, and typing replaces it.
        display.Run("xdotool", "type", "--delay", "40", "abcdef");
        display.Run("xdotool", "key", "ctrl+a");
        display.Run("xdotool", "type", "--delay", "40", "xy1234");
        // Shift with arrows selects "34"; Ctrl+C copies it. Then Ctrl+X cuts the "x".
        display.Run("xdotool", "key", "shift+Left", "shift+Left", "ctrl+c");
        await client.Eventually("text InputField 0", a => a.GetProperty("text").GetString() == "xy1234");
        Assert.Equal("34", display.Clipboard());
        display.Run("xdotool", "key", "Home", "shift+Right", "ctrl+x");
        await client.Eventually("text InputField 0", a => a.GetProperty("text").GetString() == "y1234");
        Assert.Equal("x", display.Clipboard());

        // A drag from the field's left edge to its right selects everything typed.
        await display.PointAt(client, "InputField 0", -1);
        display.Run("xdotool", "mousedown", "1");
        await display.PointAt(client, "InputField 0", 1);
        display.Run("xdotool", "mouseup", "1");
        display.Run("xdotool", "type", "--delay", "40", "me");
        await client.Eventually("text InputField 0", a => a.GetProperty("text").GetString() == "me");

        // Enter moves on to the password; a masked field never copies or cuts.
        display.Run("xdotool", "key", "Return");
        display.Run("xdotool", "type", "--delay", "40", "pw");
        await client.Eventually("text InputField 1", a => a.GetProperty("text").GetString() == "pw");
        display.Run("xdotool", "key", "ctrl+a", "ctrl+c", "ctrl+x");
        Assert.Equal("x", display.Clipboard());
        await client.Eventually("text InputField 1", a => a.GetProperty("text").GetString() == "pw");

        // Enter in the last field logs in: with the password emptied, the game says so.
        display.Run("xdotool", "key", "BackSpace", "Return");
        await client.Eventually("toasts", a => a.GetProperty("texts").EnumerateArray().Any(t => t.GetString() == "账号或者密码不为空"));

        // A paste past the limit (20) is cut there.
        await client.Ok("tap InputField 0");
        display.Run("sh", "-c", "printf '一二三四五六七八九十一二三四五六七八九十多余' | xclip -selection clipboard");
        display.Run("xdotool", "key", "ctrl+a", "ctrl+v");
        await client.Eventually("text InputField 0", a => a.GetProperty("text").GetString() == "一二三四五六七八九十一二三四五六七八九十");
        await client.Ok("quit");
        Assert.Equal(0, await client.WaitForExit(Patience));
    }

    private static ClientProcess StartAgainst(VirtualDisplay display, TempFolder settings, int port)
    {
        var p = port.ToString(System.Globalization.CultureInfo.InvariantCulture);
        return ClientProcess.StartOn(display.Name, "--automation", "--settings-dir", settings.Path,
            "--server", "127.0.0.1", "--region-ports", $"{p},{p},{p}", "--reconnect-port", p);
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
