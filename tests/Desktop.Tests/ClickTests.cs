namespace Desktop.Tests;

/// <summary>
/// Real clicks into the real window. xdotool's click sends the press and the release together, so
/// both reach the window between two of its reads, as a quick touchpad tap does: every one of them
/// must still count, single or double, in an idle window and in one that draws every frame.
/// </summary>
public sealed class ClickTests
{
    private const int Clicks = 15;
    private const string EmptyLogin = "账号或者密码不为空";
    private const string NotDone = "此功能还未做";

    [KeyboardFact]
    public void Every_quick_click_and_double_click_counts_idle_and_busy()
    {
        var settings = Directory.CreateTempSubdirectory("clicks-");
        using var display = VirtualDisplay.Start();
        using var client = WindowClient.Start(display.Name, settings.FullName, "--sandbox", "--region-ports", "0,0,0", "--reconnect-port", "0");
        try
        {
            display.FocusClient();
            // Consent and notice, each with one quick click.
            Click(display, client, "shouye tongyi");
            client.Eventually("scene", a => a.GetProperty("name").GetString() == "zhuye");
            client.Ask("tick 2");
            Click(display, client, "arry_button 49");
            client.Eventually("visible arry_button 50", a => !a.GetProperty("shown").GetBoolean());

            // Idle: the login form draws a frame for each toast and then nothing. Logging in with
            // empty fields toasts once a tap; without ticks the toasts stay up to be counted.
            display.PointAt(client, "arry_button 1");
            for (var i = 0; i < Clicks; i++) display.Run(40, "xdotool", "click", "1");
            client.Eventually("toasts", a => Count(a, EmptyLogin) == Clicks);
            for (var i = 0; i < Clicks; i++) display.Run(40, "xdotool", "click", "--repeat", "2", "--delay", "1", "1");
            client.Eventually("toasts", a => Count(a, EmptyLogin) == 3 * Clicks);

            LogIn(client);
            // Busy: the game view redrawn every frame (the chat line changes all the time) while
            // the clicks come; the opener that is not done yet toasts once a tap.
            using var busy = new CancellationTokenSource();
            var typing = Task.Run(() =>
            {
                for (var n = 0; !busy.IsCancellationRequested; n++)
                {
                    client.Ask($"type 9 {n}");
                    Thread.Sleep(5);
                }
            });
            display.PointAt(client, "arry_button2 5");
            for (var i = 0; i < Clicks; i++) display.Run(40, "xdotool", "click", "1");
            client.Eventually("toasts", a => Count(a, NotDone) == Clicks);
            for (var i = 0; i < Clicks; i++) display.Run(40, "xdotool", "click", "--repeat", "2", "--delay", "1", "1");
            client.Eventually("toasts", a => Count(a, NotDone) == 3 * Clicks);
            busy.Cancel();
            typing.GetAwaiter().GetResult();
            client.Ask("quit");
        }
        finally
        {
            settings.Delete(recursive: true);
        }
    }

    private static void Click(VirtualDisplay display, WindowClient client, string widget)
    {
        display.PointAt(client, widget);
        display.Run("xdotool", "click", "1");
    }

    private static int Count(System.Text.Json.JsonElement toasts, string text) =>
        toasts.GetProperty("texts").EnumerateArray().Count(t => t.GetString() == text);

    /// <summary>Registers and logs in on the in-process sandbox, then lets the login toasts go.</summary>
    private static void LogIn(WindowClient client)
    {
        client.Ask("type 0 clicker");
        client.Ask("type 1 pass123");
        client.Ask("press arry_button 0");
        client.Ask("wait 800");
        client.Ask("tick 20");
        client.Ask("press arry_button 1");
        client.Ask("wait 800");
        client.Ask("tick 20");
        client.Eventually("visible arry_image 0", a => a.GetProperty("shown").GetBoolean());
        client.Ask("tick 130");
        client.Eventually("toasts", a => a.GetProperty("texts").GetArrayLength() == 0);
    }
}
