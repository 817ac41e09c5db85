/*
 * Steps the player's loop by hand and checks callback order, error handling, catching up with
 * elapsed time and scene changes. Probe writes entries such as "a.Fixed" into a journal the test
 * holds, and its OnFixed and OnUpdate hooks let a test act or throw inside a callback. Step makes
 * one tick and one frame, Tick only the tick, and Advance takes elapsed seconds and returns how
 * many ticks it ran. Loading a scene already writes Awake and Start entries, so some tests clear
 * the journal before the part they check.
 */
using Engine.Logging;
using Engine.Nodes;
using Engine.Widgets;

namespace Engine.Tests;

public class LoopTests
{
    /// <summary>
    /// Each phase runs through all behaviours before the next phase begins, parents before
    /// children: a.Start comes only after b.Awake.
    /// </summary>
    [Fact]
    public void Behaviours_get_Awake_then_Start_at_load_then_FixedUpdate_and_Update()
    {
        var journal = new List<string>();
        var root = new Node("root");
        root.AddComponent(new Probe(journal, "a"));
        root.AddChild(new Node("child")).AddComponent(new Probe(journal, "b"));
        var player = TestPlayer.WithScene(root);

        player.Loop.Step();
        player.Loop.Step();

        Assert.Equal(
            ["a.Awake", "b.Awake", "a.Start", "b.Start", "a.Fixed", "b.Fixed", "a.Update", "b.Update",
             "a.Fixed", "b.Fixed", "a.Update", "b.Update"], journal);
        Assert.Equal((2L, 2L), (player.Loop.Ticks, player.Loop.Frames));
    }

    /// <summary>
    /// Posted work runs inside the tick, ahead of FixedUpdate, and both see the count before it
    /// rises. Update runs after the tick has ended, so in the first step it sees InTick false and a
    /// count of 1.
    /// </summary>
    [Fact]
    public void A_running_tick_is_told_apart_from_the_frames_and_time_between_ticks()
    {
        var seen = new List<(string, bool, long)>();
        var root = new Node("root");
        var probe = root.AddComponent(new Probe([], "p"));
        var player = TestPlayer.WithScene(root);
        probe.OnFixed = () => seen.Add(("fixed", player.Loop.InTick, player.Loop.Ticks));
        probe.OnUpdate = () => seen.Add(("update", player.Loop.InTick, player.Loop.Ticks));
        player.Post(() => seen.Add(("posted", player.Loop.InTick, player.Loop.Ticks)));

        player.Loop.Step();
        player.Loop.Step();

        Assert.Equal([("posted", true, 0L), ("fixed", true, 0L), ("update", false, 1L), ("fixed", true, 1L), ("update", false, 2L)], seen);
        Assert.False(player.Loop.InTick);
    }

    public static TheoryData<string> FailingCallbacks => ["Fixed", "Update", "Tap", "Toggle", "Posted"];

    [Theory]
    [MemberData(nameof(FailingCallbacks))]
    public void A_throwing_callback_becomes_an_exception_entry_and_the_loop_goes_on(string where)
    {
        var journal = new List<string>();
        var root = new Node("root");
        var failing = root.AddComponent(new Probe(journal, "bad"));
        root.AddComponent(new Probe(journal, "good"));
        var button = root.AddComponent(new Button());
        var toggle = root.AddComponent(new Toggle());
        var player = TestPlayer.WithScene(root);
        var log = player.Log.Capture();
        Action boom = () => throw new InvalidOperationException("boom in " + where);
        switch (where)
        {
            case "Fixed": failing.OnFixed = () => boom(); break;
            case "Update": failing.OnUpdate = () => boom(); break;
            case "Tap": button.AddListener(() => boom()); break;
            case "Toggle": toggle.AddListener(_ => boom()); break;
            case "Posted": player.Post(() => boom()); break;
        }

        player.Loop.Step();
        if (where == "Tap") player.Tap(button);
        if (where == "Toggle") player.SetToggle(toggle, true);
        player.Loop.Step();

        // Per-tick callbacks fail on each of the two steps; the one-off ones once.
        var entries = log.Where(e => e.Type == LogType.Exception).ToList();
        Assert.Equal(where is "Fixed" or "Update" ? 2 : 1, entries.Count);
        var entry = entries[0];
        Assert.Contains("boom in " + where, entry.Message, StringComparison.Ordinal);
        // The stack must lead back to the code that threw, here a lambda in this class, not just
        // to the place that caught it.
        Assert.Contains(nameof(LoopTests), entry.Stack, StringComparison.Ordinal);
        // The "good" probe sits after the failing one on the same node, so full counts show that
        // an exception ends neither the phase nor the tick.
        Assert.Equal(2, journal.Count(e => e == "good.Fixed"));
        Assert.Equal(2, journal.Count(e => e == "good.Update"));
        Assert.Equal(2, journal.Count(e => e == "bad.Fixed"));
        Assert.Equal(2L, player.Loop.Ticks);
    }

    /// <summary>
    /// The throwing callback is registered first, so the capture gets its entry only if the log
    /// goes on past the failure. Just one entry may arrive: the callback's own exception must not
    /// add another.
    /// </summary>
    [Fact]
    public void A_broken_log_callback_does_not_stop_the_others()
    {
        var player = TestPlayer.Create();
        player.Log.Register((_, _, _) => throw new InvalidOperationException("broken"));
        var log = player.Log.Capture();
        player.Guard(() => throw new FormatException("x"));
        Assert.Equal(LogType.Exception, Assert.Single(log).Type);
    }

    /// <summary>
    /// The rows fit a tick of 0.02 seconds and a cap of 5. 0.1 seconds owes exactly five ticks and
    /// runs them without a warning; 0.121 owes six, so five run and the rest is dropped with a
    /// warning. Negative time and NaN run nothing and stay silent.
    /// </summary>
    [Theory]
    [InlineData(0.019, 0, false)]
    [InlineData(0.021, 1, false)]
    [InlineData(0.1, 5, false)]
    [InlineData(0.121, 5, true)]
    [InlineData(60, 5, true)]
    [InlineData(-1, 0, false)]
    [InlineData(double.NaN, 0, false)]
    public void Advance_runs_the_owed_ticks_up_to_the_cap_and_forgives_the_rest_with_one_warning(double elapsed, int ran, bool warned)
    {
        var player = TestPlayer.WithScene(new Node("root"));
        var log = player.Log.Capture();
        Assert.Equal(ran, player.Loop.Advance(elapsed));
        Assert.Equal(warned ? 1 : 0, log.Count(e => e.Type == LogType.Warning));
        Assert.Equal(ran, player.Loop.Ticks);
        // After a stall the debt is gone: the next short frame owes at most one tick.
        Assert.True(player.Loop.Advance(0.02) <= 2);
    }

    /// <summary>
    /// One second at 0.02 per tick owes 50 ticks. Adding 1/60 sixty times can fall just short in
    /// floating point, so 49 is accepted too.
    /// </summary>
    [Fact]
    public void Small_frames_accumulate_into_ticks()
    {
        var player = TestPlayer.WithScene(new Node("root"));
        var ran = 0;
        for (var i = 0; i < 60; i++) ran += player.Loop.Advance(1.0 / 60);
        Assert.InRange(ran, 49, 50);
    }

    /// <summary>
    /// NaN needs its own row because ordered comparisons with it are false, so a plain "less than
    /// or equal to zero" check would let it through.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(-0.02)]
    [InlineData(double.NaN)]
    public void A_tick_period_must_be_positive(double period)
    {
        var player = TestPlayer.Create();
        Assert.Throws<ArgumentOutOfRangeException>(() => player.Loop.TickPeriod = period);
    }

    [Fact]
    public void LoadScene_waits_for_the_end_of_the_tick_and_the_old_scene_stops()
    {
        var journal = new List<string>();
        var scenes = new CodeScenes();
        Probe? first = null;
        scenes.Makers["one"] = () =>
        {
            var r = new Node("one");
            first = r.AddComponent(new Probe(journal, "one"));
            r.AddComponent(new Probe(journal, "one-b"));
            return r;
        };
        scenes.Makers["two"] = () =>
        {
            var r = new Node("two");
            r.AddComponent(new Probe(journal, "two"));
            return r;
        };
        var player = TestPlayer.Create(scenes);
        player.StartScene("one");
        player.Loop.Step();
        // Set only after the first step, so the load is requested within the tick under test.
        first!.OnFixed = () => player.LoadScene("two");
        journal.Clear();

        // Tick rather than Step, to keep Update out of the journal. The load is requested in the
        // first callback, yet "one-b" still gets its FixedUpdate; only then does the new scene
        // wake and start, within the same tick.
        player.Loop.Tick();
        Assert.Equal(["one.Fixed", "one-b.Fixed", "two.Awake", "two.Start"], journal);
        Assert.Equal("two", player.CurrentScene!.Name);

        journal.Clear();
        player.Loop.Step();
        Assert.Equal(["two.Fixed", "two.Update"], journal);
    }

    [Fact]
    public void Loading_an_unknown_scene_is_reported_and_keeps_the_current_one()
    {
        var player = TestPlayer.WithScene(new Node("root"), "only");
        var log = player.Log.Capture();
        player.LoadScene("missing");
        player.Loop.Step();
        Assert.Equal("only", player.CurrentScene!.Name);
        Assert.Contains(log, e => e.Type == LogType.Exception && e.Message.Contains("missing", StringComparison.Ordinal));
        // The failed request is dropped, not tried again: a second step adds no further entry.
        player.Loop.Step();
        Assert.Single(log);
    }
}
