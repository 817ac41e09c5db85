/*
 * Runs the headless runner in process, with a player whose scene holds one counting component. The
 * automation tests feed commands from a string and read the exit code, the answers or the counts;
 * the real-time test has no input and ends by cancellation.
 */
using Desktop.Headless;
using Engine;
using Engine.Automation;
using Engine.Nodes;
using Engine.Platform;
using Engine.Scenes;
using Engine.Stores;

namespace EndToEnd.Headless;

public sealed class HeadlessRunnerTests
{
    private sealed class Probe : Behaviour
    {
        /// <summary>
        /// Ticks is raised before OnTick runs, so the callback sees the current tick already
        /// counted.
        /// </summary>
        public int Starts, Ticks;
        public Action? OnTick;

        protected override void Start() => Starts++;

        protected override void FixedUpdate()
        {
            Ticks++;
            OnTick?.Invoke();
        }
    }

    private static (Player, Probe) Make()
    {
        // Made outside the scene maker so that the test holds the very instance the scene runs.
        var probe = new Probe();
        var scenes = new CodeScenes();
        scenes.Makers["first"] = () =>
        {
            var root = new Node("canvas");
            root.AddComponent(probe);
            return root;
        };
        var player = TestPlayer.Create(scenes);
        player.StartScene("first");
        return (player, probe);
    }

    [Fact]
    public void One_answer_per_line_until_quit_and_nothing_after_it()
    {
        var (player, probe) = Make();
        // A fixed line ending keeps the exact comparison below free of a stray carriage return.
        var output = new StringWriter { NewLine = "\n" };
        // Six lines go in and five answers come out: the empty line is answered with an error, the
        // one after quit not at all.
        var code = HeadlessRunner.RunAutomation(player, new AutomationSession(player),
            new StringReader("scene\nfly\n\ntick 3\nquit\ntick 5\n"), output);
        Assert.Equal(0, code);
        var lines = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(5, lines.Length);
        Assert.Contains("\"ok\":false", lines[1]);
        Assert.Contains("\"ok\":false", lines[2]);
        Assert.Equal("{\"ok\":true,\"tick\":3}", lines[3]);
        Assert.InRange(probe.Ticks, 3, 3 + player.Loop.MaxCatchUpTicks);
    }

    [Fact]
    public void The_scene_is_started_before_the_first_command_but_not_ticked()
    {
        var (player, probe) = Make();
        HeadlessRunner.RunAutomation(player, new AutomationSession(player), new StringReader(""), TextWriter.Null);
        Assert.Equal((1, 0), (probe.Starts, probe.Ticks));
        Assert.Equal(0, player.Loop.Ticks);
    }

    [Fact]
    public void A_game_that_quits_by_itself_ends_the_run_with_its_code()
    {
        var (player, _) = Make();
        // Posted work runs once the runner drives the player, so code 3 comes back without a quit
        // command.
        player.Post(() => player.Quit(3));
        var code = HeadlessRunner.RunAutomation(player, new AutomationSession(player), new StringReader("tick 1\nscene\n"), TextWriter.Null);
        Assert.Equal(3, code);
    }

    [Fact]
    public void The_real_time_bot_stops_when_cancelled()
    {
        var (player, probe) = Make();
        // The timeout only keeps a hang from lasting; the third tick normally cancels. Ticks of
        // the same catch-up burst may still follow, hence the range.
        using var stop = new CancellationTokenSource(TimeSpan.FromSeconds(30));
        probe.OnTick = () => { if (probe.Ticks == 3) stop.Cancel(); };
        HeadlessRunner.RunRealtime(player, stop.Token);
        Assert.InRange(probe.Ticks, 3, 3 + player.Loop.MaxCatchUpTicks);
    }
}
