using System.Text.Json;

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

    // The busy view's typing and the test's questions share one automation channel.
    private readonly SemaphoreSlim gate = new(1, 1);

    [KeyboardFact]
    public async Task Every_quick_click_and_double_click_counts_idle_and_busy()
    {
        using var settings = new TempFolder("clicks-");
        using var display = VirtualDisplay.Start();
        using var client = ClientProcess.StartOn(display.Name, "--automation", "--settings-dir", settings.Path,
            "--sandbox", "--region-ports", "0,0,0", "--reconnect-port", "0");
        display.FocusClient();
        // Consent and notice, each with one quick click.
        await Click(display, client, "shouye tongyi");
        await client.Eventually("scene", a => a.GetProperty("name").GetString() == "zhuye");
        await client.Ok("tick 2");
        await Click(display, client, "arry_button 49");
        await client.Eventually("visible arry_button 50", a => !a.GetProperty("shown").GetBoolean());

        // Idle: the login form draws a frame for each toast and then nothing. Logging in with
        // empty fields toasts once a tap; without ticks the toasts stay up to be counted.
        await display.PointAt(client, "arry_button 1");
        await Burst(display, client, EmptyLogin);

        await LogIn(client);
        // Busy: the game view redrawn every frame (the chat line changes all the time) while the
        // clicks come; the opener that is not done yet toasts once a tap.
        await display.PointAt(client, "arry_button2 5");
        using var busy = new CancellationTokenSource();
        var typing = Task.Run(async () =>
        {
            for (var n = 0; !busy.IsCancellationRequested; n++)
            {
                await Ask(client, $"type 9 {n}");
                await Task.Delay(5);
            }
        });
        await Burst(display, client, NotDone);
        await busy.CancelAsync();
        await typing;
        await client.Ok("quit");
    }

    /// <summary>15 single clicks, then 15 double clicks: 45 toasts of <paramref name="text"/>.</summary>
    private async Task Burst(VirtualDisplay display, ClientProcess client, string text)
    {
        for (var i = 0; i < Clicks; i++) display.Run(40, "xdotool", "click", "1");
        await Toasts(client, text, Clicks);
        for (var i = 0; i < Clicks; i++) display.Run(40, "xdotool", "click", "--repeat", "2", "--delay", "1", "1");
        await Toasts(client, text, 3 * Clicks);
    }

    private async Task Toasts(ClientProcess client, string text, int expected)
    {
        var deadline = DateTime.UtcNow + ClientProcess.AnswerTimeout;
        var count = -1;
        while (DateTime.UtcNow < deadline)
        {
            var answer = await Ask(client, "toasts");
            count = answer.GetProperty("texts").EnumerateArray().Count(t => t.GetString() == text);
            if (count == expected) return;
            await Task.Delay(100);
        }
        Assert.Fail($"{count} toasts of '{text}', not {expected}: clicks were lost\n{client.Stderr}");
    }

    private async Task<JsonElement> Ask(ClientProcess client, string line)
    {
        await gate.WaitAsync();
        try
        {
            return await client.Ok(line);
        }
        finally
        {
            gate.Release();
        }
    }

    private static async Task Click(VirtualDisplay display, ClientProcess client, string widget)
    {
        await display.PointAt(client, widget);
        display.Run("xdotool", "click", "1");
    }

    /// <summary>Registers and logs in on the in-process sandbox, then lets the login toasts go.</summary>
    private static async Task LogIn(ClientProcess client)
    {
        await client.Ok("type 0 clicker");
        await client.Ok("type 1 pass123");
        await client.Ok("press arry_button 0");
        await client.TickUntil(async () => (await client.Toasts()).Count > 3 * Clicks, "the registration answered");
        await client.Ok("press arry_button 1");
        await client.TickUntil(() => client.Shown("arry_image", "0"), "the game view shown");
        await client.TickUntil(async () => (await client.Toasts()).Count == 0, "every toast gone");
    }
}
