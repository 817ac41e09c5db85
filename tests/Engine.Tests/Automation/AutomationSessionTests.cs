/*
 * Sends text commands to an AutomationSession and checks both the JSON answers and their effects
 * on the widgets of a TestScene. Commands mostly go through Ask, which runs one line and parses
 * the answer, or through Ok, which also demands success. The effects are then read from the scene
 * itself: tap counters, scroll offset, focus, log entries. xUnit builds a new instance for each
 * test case, so the scene and session in the fields start fresh and no case sees the edits of
 * another.
 */
using System.Text.Json;
using Engine.Automation;
using Engine.Input;
using Engine.Nodes;

namespace Engine.Tests.Automation;

public sealed class AutomationSessionTests
{
    /// <summary>
    /// Fixed answers to compare against. The report holds a line break so that the one-line rule in
    /// Ask is put to work, and the two queued messages let wait-message return without waiting.
    /// </summary>
    private sealed class Extras : IAutomationExtras
    {
        public IReadOnlyList<string> VisibleToasts(Scene scene) => ["先", "后"];

        public (bool Shown, string Text) Report(Scene scene) => (true, "trace\n 出错了");

        public int QueuedMessages(Scene scene) => 2;
    }

    private readonly TestScene t = new();
    private readonly AutomationSession session;

    public AutomationSessionTests() => session = new AutomationSession(t.Player, new Extras());

    /// <summary>
    /// An answer must fit on one line, so a raw line break fails here before any parsing. A break
    /// escaped inside a JSON string is a backslash and an n, and passes.
    /// </summary>
    private JsonElement Ask(string line)
    {
        var answer = session.Execute(line);
        Assert.DoesNotContain('\n', answer);
        return JsonDocument.Parse(answer).RootElement;
    }

    /// <summary>
    /// The failure message carries the command and the whole answer, since a bare false would not
    /// tell which of several commands in a test failed.
    /// </summary>
    private JsonElement Ok(string line)
    {
        var a = Ask(line);
        Assert.True(a.GetProperty("ok").GetBoolean(), $"{line} -> {a}");
        return a;
    }

    /// <summary>
    /// The second argument lists the fields the answer must have. An empty list leaves the loop
    /// with no turns, so only ok is checked. Only presence counts here: a field holding null passes
    /// too.
    /// </summary>
    [Theory]
    [InlineData("scene", "name")]
    [InlineData("tick 1", "tick")]
    [InlineData("wait 0", "")]
    [InlineData("wait-message 0", "queued")]
    [InlineData("tap arry_button 0", "hit")]
    [InlineData("press arry_button 0", "")]
    [InlineData("tap-row 0 1", "hit")]
    [InlineData("type 0 abc", "")]
    [InlineData("toggle 0 on", "")]
    [InlineData("text arry_text 0", "text,colour,size")]
    [InlineData("text arry_button 0 0", "text,colour,size")]
    [InlineData("text InputField 0", "text,colour,size")]
    [InlineData("toggled 0", "on")]
    [InlineData("row-text 0 1 0", "text,colour,size")]
    [InlineData("rows 0", "count")]
    [InlineData("row-image 0 1", "colour,sprite,fill")]
    [InlineData("visible arry_image 1", "alpha,interactable,blocks,shown")]
    [InlineData("image arry_button 0", "colour,sprite,fill")]
    [InlineData("toasts", "texts")]
    [InlineData("report", "shown,text")]
    [InlineData("quit", "")]
    public void Every_command_answers_ok_with_its_fields(string line, string fields)
    {
        var a = Ok(line);
        foreach (var f in fields.Split(',', StringSplitOptions.RemoveEmptyEntries))
            Assert.True(a.TryGetProperty(f, out _), $"{line} lacks {f}: {a}");
    }

    /// <summary>
    /// The lines cover unknown commands, missing or extra arguments, indices that are negative, too
    /// large or not numbers, and widgets of the wrong kind. The screenshot line fails because no
    /// Screenshot delegate is set on this session. The last one names a widget that the scene
    /// called "first" has, as a later test shows, but this scene does not answer to it.
    /// </summary>
    [Theory]
    [InlineData("fly away")]
    [InlineData("")]
    [InlineData("visible arry_nothing 1")]
    [InlineData("visible arry_text 2")]
    [InlineData("visible arry_text -1")]
    [InlineData("visible arry_text one")]
    [InlineData("press arry_text 0")]
    [InlineData("press arry_button 9")]
    [InlineData("tap arry_button")]
    [InlineData("tap arry_button 0 extra")]
    [InlineData("type 5 x")]
    [InlineData("type x hello")]
    [InlineData("toggle 0 maybe")]
    [InlineData("toggle 1 on")]
    [InlineData("tick many")]
    [InlineData("tick -1")]
    [InlineData("wait soon")]
    [InlineData("wait-message -1")]
    [InlineData("text arry_button 0 7")]
    [InlineData("row-text 0 6 0")]
    [InlineData("row-text 1 0 0")]
    [InlineData("tap-row 0 99")]
    [InlineData("image arry_text 0")]
    [InlineData("rows x")]
    [InlineData("screenshot /tmp/x.png")]
    [InlineData("press shouye tongyi")]
    public void A_failed_command_answers_an_error_and_changes_nothing(string line)
    {
        // Taken before and after the command, so a command that fails halfway, having already
        // tapped, typed, scrolled or ticked, is caught as well.
        var before = Snapshot();
        var a = Ask(line);
        Assert.False(a.GetProperty("ok").GetBoolean());
        Assert.False(string.IsNullOrEmpty(a.GetProperty("error").GetString()));
        Assert.Equal(before, Snapshot());
        Assert.False(session.QuitRequested);
    }

    /// <summary>
    /// Joins the state that commands can touch into one string, so a single comparison covers it.
    /// Focus enters only as whether there is none, not as which input holds it. A command that
    /// changes state of another kind needs that state added here, or its failed form is not really
    /// tested.
    /// </summary>
    private string Snapshot() => string.Join("|", t.Taps0, t.Taps1, t.Taps3, t.RowTaps, t.Input0.Text, t.Toggle0.IsOn,
        t.Player.Loop.Ticks, t.List0.ScrollOffset, InputFocus.Get(t.Player) is null);

    /// <summary>
    /// Extras reports two queued messages, so the condition holds from the start and the count
    /// comes straight back despite the longest permitted wait.
    /// </summary>
    [Fact]
    public void Waiting_for_a_message_ends_at_once_when_one_waits()
    {
        // Ten minutes if it slept instead: the test run would hang here.
        Assert.Equal(2, Ok($"wait-message {AutomationSession.MaxWaitMs}").GetProperty("queued").GetInt32());
    }

    /// <summary>
    /// The four buttons stand for the four outcomes: reached, covered, disabled and hidden. The
    /// answer is ok each time; the hit field tells what took the tap.
    /// </summary>
    [Fact]
    public void Tap_goes_through_hit_testing_and_names_what_took_it()
    {
        Assert.Equal("arry_button 0", Ok("tap arry_button 0").GetProperty("hit").GetString());
        Assert.Equal(1, t.Taps0);

        // Covered by a later sibling: the overlay takes the tap, the button never hears of it.
        Assert.Equal("arry_image 0", Ok("tap arry_button 1").GetProperty("hit").GetString());
        Assert.Equal(0, t.Taps1);

        // Not interactable: swallowed, no callback runs (it would throw and be logged).
        var logged = 0;
        // Registered only now, so the count covers this tap and the one after it, not the earlier
        // ones.
        t.Player.Log.Register((_, _, _) => logged++);
        Assert.Equal("arry_button 2", Ok("tap arry_button 2").GetProperty("hit").GetString());
        Assert.Equal(0, logged);

        // Inside a hidden panel: the tap falls through to the background.
        Assert.Equal("canvas", Ok("tap arry_button 3").GetProperty("hit").GetString());
        Assert.Equal(0, t.Taps3);
    }

    /// <summary>
    /// Button 1 lies under the overlay and button 3 sits in the hidden panel. A tap reaches
    /// neither, but press skips hit testing and runs both callbacks.
    /// </summary>
    [Fact]
    public void Press_runs_a_button_even_where_a_tap_could_not_reach()
    {
        Ok("press arry_button 1");
        Ok("press arry_button 3");
        Assert.Equal((1, 1), (t.Taps1, t.Taps3));
    }

    /// <summary>
    /// Press runs button 2 although it is not interactable, and its callback throws. The ok answer
    /// means that the command was carried out, not that the game's callback succeeded; that failure
    /// shows only in the log.
    /// </summary>
    [Fact]
    public void An_error_in_a_tap_callback_is_logged_and_the_answer_is_still_ok()
    {
        var logged = new List<string>();
        t.Player.Log.Register((m, _, type) => { if (type == Logging.LogType.Exception) logged.Add(m); });
        Ok("press arry_button 2");
        Assert.Single(logged);
    }

    /// <summary>
    /// The offset starts at zero and must have grown after the command, which proves that the
    /// scrolling came from tap-row. The hit is the button's own name within the row, without an
    /// index.
    /// </summary>
    [Fact]
    public void Tap_row_scrolls_the_row_into_view_and_taps_its_button()
    {
        Assert.Equal(0f, t.List0.ScrollOffset);
        var a = Ok("tap-row 0 3");
        Assert.True(t.List0.ScrollOffset > 0);
        Assert.Equal(1, t.RowTaps);
        Assert.Equal("buy", a.GetProperty("hit").GetString());
    }

    /// <summary>
    /// The text is all that follows the index and its space, so inner spaces survive, and "type 0 "
    /// with nothing after the space empties the input. Typing also gives the input focus, as a tap
    /// on it would.
    /// </summary>
    [Fact]
    public void Type_replaces_the_text_and_text_reads_it_back_unmasked()
    {
        Assert.Equal("秘密", Ok("text InputField 0").GetProperty("text").GetString());
        Ok("type 0 smoke test 账号");
        Assert.Equal("smoke test 账号", t.Input0.Text);
        Assert.Same(t.Input0, InputFocus.Get(t.Player));
        Ok("type 0 ");
        Assert.Equal("", Ok("text InputField 0").GetProperty("text").GetString());
    }

    [Fact]
    public void Text_answers_markup_colour_and_size_and_keeps_chinese_readable()
    {
        var raw = session.Execute("text arry_text 0");
        Assert.Contains("标题", raw);
        var a = JsonDocument.Parse(raw).RootElement;
        Assert.Equal("<color=#FF0909>标题</color>", a.GetProperty("text").GetString());
        // Four numbers from 0 to 255, the last being the opacity.
        Assert.Equal([10, 20, 30, 255], a.GetProperty("colour").EnumerateArray().Select(e => e.GetInt32()));
        Assert.Equal(30, a.GetProperty("size").GetInt32());
        Assert.Equal("确定", Ok("text arry_button 0").GetProperty("text").GetString());
    }

    /// <summary>
    /// Ok goes through Ask, which rejects a raw line break, and the parsed text must equal what was
    /// set. Together these show that the break and the control character are escaped and come back
    /// unchanged.
    /// </summary>
    [Fact]
    public void Line_breaks_inside_a_text_stay_escaped_on_one_line()
    {
        t.Label0.Text = "一\n二\u0001";
        Assert.Equal("一\n二\u0001", Ok("text arry_text 0").GetProperty("text").GetString());
    }

    /// <summary>
    /// The second "on" finds the toggle already on and fires nothing, so three commands leave two
    /// changes: true, then false.
    /// </summary>
    [Fact]
    public void Toggle_sets_the_state_as_a_tap_would_and_fires_once()
    {
        Ok("toggle 0 on");
        Ok("toggle 0 on");
        Assert.True(Ok("toggled 0").GetProperty("on").GetBoolean());
        Ok("toggle 0 off");
        Assert.Equal([true, false], t.ToggleChanges);
    }

    /// <summary>
    /// The answer is the running total, not the number of steps just made: 3, then 3 + 2 = 5. Zero
    /// steps is valid and just reads the total, still 5.
    /// </summary>
    [Fact]
    public void Tick_steps_ticks_and_frames_and_answers_the_total()
    {
        Assert.Equal(3, Ok("tick 3").GetProperty("tick").GetInt64());
        Assert.Equal(5, Ok("tick 2").GetProperty("tick").GetInt64());
        Assert.Equal((5, 5), (t.Counter.Ticks, t.Counter.Frames));
        Assert.Equal(5, Ok("tick 0").GetProperty("tick").GetInt64());
    }

    /// <summary>
    /// Rows count from 0, so index 4 is the fifth of six. The last number of row-text picks the
    /// label within the row: 0 is the title, 1 the text on the button.
    /// </summary>
    [Fact]
    public void Rows_row_text_and_images_read_the_container()
    {
        Assert.Equal(6, Ok("rows 0").GetProperty("count").GetInt32());
        Assert.Equal("第4行", Ok("row-text 0 4 0").GetProperty("text").GetString());
        Assert.Equal("买", Ok("row-text 0 4 1").GetProperty("text").GetString());
        var img = Ok("row-image 0 2");
        Assert.Equal("row_2", img.GetProperty("sprite").GetString());
        Assert.Equal(0.5, img.GetProperty("fill").GetDouble(), 3);
        // An image without a sprite still has the field, holding JSON null, so a client can tell
        // it from a failed command.
        Assert.Equal(JsonValueKind.Null, Ok("image arry_button 0").GetProperty("sprite").ValueKind);
    }

    /// <summary>
    /// Alpha, interactable and blocks are the node's own values, while shown also takes in its
    /// ancestors. Button 3 therefore answers alpha 1 and shown false at once.
    /// </summary>
    [Fact]
    public void Visible_answers_the_own_group_and_whether_every_ancestor_shows_it()
    {
        var panel = Ok("visible arry_image 1");
        Assert.Equal(0, panel.GetProperty("alpha").GetDouble());
        Assert.False(panel.GetProperty("shown").GetBoolean());
        // The button's own group is untouched; only its parent is hidden.
        var inside = Ok("visible arry_button 3");
        Assert.Equal(1, inside.GetProperty("alpha").GetDouble());
        Assert.True(inside.GetProperty("interactable").GetBoolean());
        Assert.True(inside.GetProperty("blocks").GetBoolean());
        Assert.False(inside.GetProperty("shown").GetBoolean());
    }

    [Fact]
    public void Toasts_and_report_come_from_the_game()
    {
        Assert.Equal(["先", "后"], Ok("toasts").GetProperty("texts").EnumerateArray().Select(e => e.GetString()));
        var r = Ok("report");
        Assert.True(r.GetProperty("shown").GetBoolean());
        Assert.Equal("trace\n 出错了", r.GetProperty("text").GetString());
    }

    /// <summary>
    /// Without a delegate the command fails with a message. With one, the file name is the whole
    /// rest of the line, spaces included, and a delegate that returns false turns into a failed
    /// answer.
    /// </summary>
    [Fact]
    public void Screenshot_uses_the_host_and_fails_plainly_without_one()
    {
        Assert.Equal("no window in headless mode", Ask("screenshot a.png").GetProperty("error").GetString());
        var written = new List<string>();
        session.Screenshot = f => { written.Add(f); return true; };
        Assert.Equal("out dir/a.png", Ok("screenshot out dir/a.png").GetProperty("file").GetString());
        Assert.Equal(["out dir/a.png"], written);
        session.Screenshot = _ => false;
        Assert.False(Ask("screenshot b.png").GetProperty("ok").GetBoolean());
    }

    /// <summary>
    /// The command still gets its ok answer; stopping is only a flag, set on both the session and
    /// the player, for the caller to act on.
    /// </summary>
    [Fact]
    public void Quit_answers_then_asks_to_stop()
    {
        Ok("quit");
        Assert.True(session.QuitRequested);
        Assert.True(t.Player.QuitRequested);
    }

    /// <summary>
    /// Widgets here go by two names instead of a name and an index, and index addresses fail. The
    /// exact string also pins the order of the answer's fields. The current scene is checked after
    /// a tick because a scene load takes effect only when a tick ends.
    /// </summary>
    [Fact]
    public void The_first_scene_is_addressed_by_behaviour_and_field()
    {
        var first = new TestScene("first");
        var s = new AutomationSession(first.Player);
        Assert.Equal("first", JsonDocument.Parse(s.Execute("scene")).RootElement.GetProperty("name").GetString());
        Assert.Contains("\"ok\":false", s.Execute("press shouye nothing"));
        Assert.Contains("\"ok\":false", s.Execute("visible arry_text 0"));
        Assert.Equal("{\"ok\":true,\"hit\":\"shouye tongyi\"}", s.Execute("tap shouye tongyi"));
        Assert.Equal(1, first.Agreed);
        s.Execute("tick 1");
        Assert.Equal("main", first.Player.CurrentScene?.Name);
    }

    /// <summary>
    /// The extras argument is optional. Without it, the two commands that Extras answers elsewhere
    /// must fail with an answer rather than throw.
    /// </summary>
    [Fact]
    public void Toasts_without_a_game_to_ask_is_an_error()
    {
        var bare = new AutomationSession(t.Player);
        Assert.Contains("\"ok\":false", bare.Execute("toasts"));
        Assert.Contains("\"ok\":false", bare.Execute("report"));
    }
}
