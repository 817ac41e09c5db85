namespace Desktop.Tests;

/// <summary>A recording played in the real window, with no server: the window's own real-time loop plays it.</summary>
public sealed class ReplayWindowTests
{
    [DisplayFact]
    public void A_recording_plays_in_the_window_with_no_server()
    {
        using var dir = new TempFolder("replay-window-");
        // Consent given before, as on the player's machine: the main scene starts at once.
        Directory.CreateDirectory(dir.File("settings"));
        File.WriteAllText(dir.File("settings", "settings.json"), """{ "yinsi2": "1" }""");
        File.WriteAllText(dir.File("run.jsonl"), string.Join('\n',
            """{"recording":1,"client":"1.2.0","tickHz":50,"seed":3,"started":"2025-01-01T00:00:00Z"}""",
            """{"tick":2,"in":"login|S1|***|阿飞"}""",
            """{"tick":2,"out":"get_wupin|S1|***"}""",
            """{"tick":4,"in":"xinxi|欢迎回来"}""") + "\n");

        var (code, errors) = TestMachine.RunWithDisplay("dotnet",
            [ClientProcess.DesktopDll, "--replay", dir.File("run.jsonl"), "--settings-dir", dir.File("settings"),
             "--trace", dir.File("replay.trace"), "--screenshot", dir.File("shot.png"), "--after-ticks", "20"],
            TimeSpan.FromSeconds(90));

        Assert.True(code == 0, $"the window run failed ({code}): {errors}");
        Assert.True(File.Exists(dir.File("shot.png")));
        // Both messages were played on their ticks by the window's loop; the login reply's requests went nowhere.
        Assert.Equal(["tick 2 < login|S1|***|阿飞", "tick 2 > get_wupin|S1|***", "tick 2 > bat_start|S1|***", "tick 4 < xinxi|欢迎回来"],
                     File.ReadAllLines(dir.File("replay.trace")));
    }
}
