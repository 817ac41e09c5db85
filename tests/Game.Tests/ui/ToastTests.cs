/*
 * Checks two pieces of the main scene's interface: the toasts that text_dis_f shows, and the error
 * report filled from the player's log. Each test starts its own rig, shows toasts or writes log
 * entries, steps the loop by whole ticks and reads the resulting nodes. A toast starts at Y 80,
 * climbs 5 a tick for 79 ticks to 475, stays there, and is hidden on tick 120. Hidden entries
 * remain in texts_list and are taken again by later toasts, so list order is not always showing
 * order.
 */
using Engine.Logging;
using Engine.Widgets;
using Game;

namespace Game.Tests.Ui;

/// <summary>
/// xUnit runs the classes of one collection one after another, which the scenes need because they
/// share process-wide state.
/// </summary>
[Collection(MainRig.Collection)]
public sealed class ToastTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test, so no toast or tick count carries over from one
    /// test to the next.
    /// </summary>
    private readonly MainRig s = new MainRig().Started();

    private denglu C => s.C;

    public void Dispose() => s.Dispose();

    private static float Y(Label toast) => toast.Node.LocalPosition.Y;

    /// <summary>
    /// Index 0 is the label on the toast's root node; the message is in the label of its child
    /// node, at index 1.
    /// </summary>
    private static string Text(Label toast) => toast.Node.GetComponentsInHierarchy<Label>()[1].Text;

    [Fact]
    public void A_toast_rises_holds_and_hides_on_its_120th_tick()
    {
        C.text_dis_f("强化成功");
        var t = C.texts_list.Single();
        Assert.Same(s.C.fuqinC_sz[0].Node, t.Node.Parent);
        Assert.Equal("强化成功", Text(t));
        Assert.Equal(80f, Y(t));

        s.Ticks(1);
        Assert.Equal(85f, Y(t));
        // With the tick above this makes 79 steps of 5: 80 + 79 * 5 = 475, the top of the climb.
        s.Ticks(78);
        Assert.Equal(475f, Y(t));
        // 79 + 40 = 119 ticks, the last on which the toast is still visible.
        s.Ticks(40);
        Assert.Equal((475f, 1f), (Y(t), t.Node.Alpha));
        s.Ticks(1);
        Assert.Equal((0f, false, false), (t.Node.Alpha, t.Node.Interactable, t.Node.BlocksInput));
        Assert.Equal(0, t.Node.GetComponent<text_dis>()!.jc);
    }

    // However the entry is found (a fresh copy, or a hidden one reused) and whenever the toast is
    // shown (between ticks, as a tap; or inside a tick, from a message handler), it rises from its
    // first tick after the showing and hides on its 120th.
    [Theory]
    [InlineData(false, false)]
    [InlineData(false, true)]
    [InlineData(true, false)]
    [InlineData(true, true)]
    public void Every_toast_lasts_120_of_its_ticks(bool reused, bool fromHandler)
    {
        if (reused)
        {
            // 120 ticks hide this toast and free its entry; Single below then proves that the next
            // showing took that entry and added no second one.
            C.text_dis_f("earlier");
            s.Ticks(120);
        }
        C.On("toast_test", f => C.text_dis_f(f[1]));
        if (fromHandler)
        {
            C.Enqueue("toast_test|shown");
            s.Ticks(1); // the tick whose handler shows it
        }
        else C.text_dis_f("shown");
        var t = C.texts_list.Single();
        Assert.Equal("shown", Text(t));
        // In the handler case one tick has already run, yet the toast must still be at its
        // starting height.
        Assert.Equal((80f, 1f), (Y(t), t.Node.Alpha));

        s.Ticks(1);
        Assert.Equal(85f, Y(t));
        s.Ticks(118);
        Assert.Equal((475f, 1f), (Y(t), t.Node.Alpha));
        s.Ticks(1);
        Assert.Equal(0f, t.Node.Alpha);
    }

    [Fact]
    public void Three_toasts_on_one_tick_use_three_entries_and_the_next_reuses_the_first()
    {
        C.text_dis_f("a");
        C.text_dis_f("b");
        C.text_dis_f("c");
        Assert.Equal(["a", "b", "c"], C.texts_list.Select(Text));
        Assert.Equal(["a", "b", "c"], new GameAutomationExtras().VisibleToasts(s.Scene));

        s.Ticks(120);
        Assert.All(C.texts_list, t => Assert.Equal(0f, t.Node.Alpha));
        Assert.Empty(new GameAutomationExtras().VisibleToasts(s.Scene));

        C.text_dis_f("d");
        Assert.Equal(3, C.texts_list.Count);
        var first = C.texts_list[0];
        Assert.Equal(("d", 1f, 80f), (Text(first), first.Node.Alpha, Y(first)));
        Assert.Equal(["d"], new GameAutomationExtras().VisibleToasts(s.Scene));
    }

    [Fact]
    public void Automation_lists_toasts_oldest_first_even_when_a_newer_one_reuses_entry_0()
    {
        C.text_dis_f("a");
        s.Ticks(50);
        C.text_dis_f("b");
        // 50 + 70 = 120 ticks for "a", but only 70 for "b".
        s.Ticks(70); // "a" is hidden now, "b" still up
        C.text_dis_f("c");
        // "c" sits in entry 0 ahead of "b", so reading texts_list in order would give c, b; the
        // automation has to give b, c.
        Assert.Same(C.texts_list[0], C.texts_list.Single(t => Text(t) == "c"));
        Assert.Equal(["b", "c"], new GameAutomationExtras().VisibleToasts(s.Scene));
    }

    [Fact]
    public void A_toast_shown_50_ticks_later_stands_250_lower()
    {
        C.text_dis_f("first");
        s.Ticks(50);
        C.text_dis_f("second");
        // The first toast goes from 330 to 430 here, still climbing, so the gap stays 50 * 5 =
        // 250. Past its 79th tick it would stand still and the gap would shrink.
        for (var i = 0; i < 20; i++)
        {
            s.Ticks(1);
            Assert.Equal(250f, Y(C.texts_list[0]) - Y(C.texts_list[1]));
        }
    }

    // Five notices on five ticks in a row (as the achievements send them): each toast stays
    // readable, the newest at the bottom, and they keep apart all the way up.
    [Fact]
    public void Toasts_shown_a_few_ticks_apart_stack_instead_of_covering_one_another()
    {
        var height = C.arry_text[0].Node.Size.Y;
        for (var i = 0; i < 5; i++)
        {
            C.text_dis_f("notice " + i);
            s.Ticks(1);
        }
        // The last check comes after 5 + 109 = 114 ticks, before the first toast hides on 120, so
        // all five are visible throughout. One tick of climb alone would part neighbours by only
        // 5.
        for (var t = 0; t < 110; t++)
        {
            var ys = C.texts_list.Select(Y).ToList();
            for (var i = 1; i < ys.Count; i++)
                Assert.True(ys[i - 1] - ys[i] >= height, $"tick {t}: toast {i - 1} at {ys[i - 1]}, toast {i} at {ys[i]}");
            s.Ticks(1);
        }
        // Each still lasts its 120 ticks: the last but one hides on tick 3 + 120.
        s.Ticks(8);
        Assert.Equal(["notice 4"], new GameAutomationExtras().VisibleToasts(s.Scene));
    }

    [Fact]
    public void An_empty_toast_still_rises_and_hides()
    {
        C.text_dis_f("");
        var t = C.texts_list.Single();
        s.Ticks(79);
        Assert.Equal(475f, Y(t));
        s.Ticks(41);
        Assert.Equal(0f, t.Node.Alpha);
    }

    [Fact]
    public void The_template_itself_never_moves()
    {
        var template = C.arry_text[0];
        C.text_dis_f("x");
        // A template that rose like a toast would be at 80 + 30 * 5 = 230 by now.
        s.Ticks(30);
        Assert.Equal(80f, Y(template));
        Assert.Null(template.Node.GetComponent<text_dis>());
    }
}

[Collection(MainRig.Collection)]
public sealed class ReporterTests : IDisposable
{
    private readonly MainRig s = new MainRig().Started();

    public void Dispose() => s.Dispose();

    /// <summary>
    /// The whole report text; comparing for equality also proves that the message line is absent
    /// and that an earlier trace is not kept.
    /// </summary>
    private string Expected(string trace) => trace + "\n 兄弟出错了,烦请您截个图,向作者反馈一下." + s.Config.AuthorContact;

    [Theory]
    [InlineData(LogType.Log)]
    [InlineData(LogType.Warning)]
    [InlineData(LogType.Error)]
    public void Plain_log_lines_do_not_show_the_report(LogType type)
    {
        s.Player.Log.Write("something", "at somewhere", type);
        Assert.Equal((false, ""), s.Report);
    }

    [Fact]
    public void An_exception_shows_its_stack_trace_without_the_message_line()
    {
        s.Player.Log.Write("the message line", "trace one", LogType.Exception);
        Assert.Equal((true, Expected("trace one")), s.Report);
        var e = s.C.endbutton.Node;
        Assert.True(e.Interactable && e.BlocksInput);
    }

    [Fact]
    public void A_second_error_replaces_the_first()
    {
        s.Player.Log.Write("one", "trace one", LogType.Exception);
        s.Player.Log.Write("two", "trace two", LogType.Exception);
        Assert.Equal((true, Expected("trace two")), s.Report);
    }

    [Fact]
    public void An_error_escaping_a_tap_reaches_the_report()
    {
        var b = s.C.arry_button[34];
        b.AddListener(() => throw new InvalidOperationException("boom"));
        s.Tap(b);
        var (shown, text) = s.Report;
        Assert.True(shown);
        // The throwing lambda's stack frame carries the name of the method that encloses it.
        Assert.Contains(nameof(An_error_escaping_a_tap_reaches_the_report), text, StringComparison.Ordinal);
        Assert.DoesNotContain("boom", text, StringComparison.Ordinal);
        Assert.EndsWith(s.Config.AuthorContact, text, StringComparison.Ordinal);
    }

    [Fact]
    public void The_report_names_source_files_from_the_repository_root_not_the_build_machine()
    {
        var b = s.C.arry_button[34];
        b.AddListener(() => throw new InvalidOperationException("boom"));
        s.Tap(b);
        var text = s.Report.Text;
        // Frames of the game's own code and of the engine that ran the tap, mapped at build time.
        Assert.Contains(" in tests/Game.Tests/ui/ToastTests.cs:line ", text, StringComparison.Ordinal);
        Assert.Contains(" in src/Engine/", text, StringComparison.Ordinal);
        Assert.DoesNotContain(" in /", text, StringComparison.Ordinal);
        // The part of the output path before the first "tests" is the checkout's root, for example
        // /work/repo/ from /work/repo/tests/Game.Tests/bin/.
        Assert.DoesNotContain(AppContext.BaseDirectory.Split("tests", 2)[0], text, StringComparison.Ordinal);
    }

    [Fact]
    public void The_main_thread_is_recorded()
    {
        // The field is static, so it holds the thread of the scene started last; here that is the
        // thread running this test.
        Assert.Equal(Environment.CurrentManagedThreadId, denglu.mainThreadId);
    }
}
