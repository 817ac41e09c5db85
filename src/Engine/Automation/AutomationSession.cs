/*
 * Turns a text line into an action on, or a query of, the player's current scene and packs the
 * result as an AutomationAnswer string. Execute is the entry: it strips the line end, Run cuts off
 * the command word and dispatches on it, and the chosen method finds its node through
 * AutomationTargets. Refusals travel as CommandException up to Execute, which makes them error
 * answers. Taps go through HitTest, as in the window, while press, type and toggle reach their
 * widget directly. The loop is stepped only by tick; wait and wait-message block the calling
 * thread instead.
 */
using System.Text.Json;
using Engine.Input;
using Engine.Nodes;
using Engine.Widgets;
using static Engine.Automation.AutomationTargets;

namespace Engine.Automation;

/// <summary>
/// Runs automation commands, one line in, one JSON line out. Main thread only. Every command
/// checks all its arguments before it touches anything, so a failed command changes nothing.
/// </summary>
public sealed class AutomationSession(Player player, IAutomationExtras? extras = null)
{
    /// <summary>The longest single "wait", so a typo cannot park a test run for hours.</summary>
    public const int MaxWaitMs = 600_000;

    /// <summary>
    /// Checked once at construction, so the command methods use it without a null test.
    /// </summary>
    public Player Player { get; } = player ?? throw new ArgumentNullException(nameof(player));

    /// <summary>
    /// When null, toasts, report and wait-message answer an error; the other commands do not need
    /// it.
    /// </summary>
    public IAutomationExtras? Extras { get; } = extras;

    /// <summary>Writes a PNG of the current frame and returns true; null in headless runs.</summary>
    public Func<string, bool>? Screenshot { get; set; }

    /// <summary>Set once a "quit" command was answered.</summary>
    public bool QuitRequested { get; private set; }

    /// <summary>Runs one command line and returns its one-line JSON answer.</summary>
    public string Execute(string line)
    {
        try
        {
            // A null line is treated as an empty one and ends as the "empty command" error.
            return Run((line ?? "").TrimEnd('\r', '\n'));
        }
        catch (CommandException e)
        {
            return AutomationAnswer.Error(e.Message);
        }
#pragma warning disable CA1031 // an automation client must always get its one answer line
        catch (Exception e)
#pragma warning restore CA1031
        {
            // A refused command gives its bare message; an unexpected failure has the exception
            // type in front, which lets a client tell the two apart.
            return AutomationAnswer.Error($"{e.GetType().Name}: {e.Message}");
        }
    }

    private string Run(string line)
    {
        var (command, rest) = Cut(line.TrimStart());
        // "type" and "screenshot" take the rest of the line verbatim: texts may hold spaces.
        if (command == "type") return Type(rest);
        if (command == "screenshot") return TakeScreenshot(rest.Trim());
        // Empty pieces are dropped, so repeated spaces between arguments do no harm: "tap
        // arry_button   3" still gives two arguments.
        var a = rest.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        // Names match by exact case. Need throws before the action on its right is evaluated, so
        // a[0] and a[1] exist by then, and an optional third argument arrives as null. "scene"
        // reads CurrentScene itself and answers a null name where the others would fail with "no
        // scene is loaded".
        return command switch
        {
            "tap" => Need(a, 2, 2, "tap ARRAY SLOT") ?? Tap(Resolve(SceneOf(Player), a[0], a[1])),
            "press" => Need(a, 2, 2, "press ARRAY SLOT") ?? Press(a[0], a[1]),
            "tap-row" => Need(a, 2, 2, "tap-row SLOT ROW") ?? TapRow(a[0], a[1]),
            "toggle" => Need(a, 2, 2, "toggle SLOT on|off") ?? SetToggle(a[0], a[1]),
            "tick" => Need(a, 1, 1, "tick N") ?? Tick(a[0]),
            "wait" => Need(a, 1, 1, "wait MS") ?? Wait(a[0]),
            "wait-message" => Need(a, 1, 1, "wait-message MS") ?? WaitMessage(a[0]),
            "text" => Need(a, 2, 3, "text ARRAY SLOT [N]") ?? Text(a[0], a[1], a.ElementAtOrDefault(2)),
            "toggled" => Need(a, 1, 1, "toggled SLOT") ?? Toggled(a[0]),
            "row-text" => Need(a, 2, 3, "row-text SLOT ROW N") ?? RowText(a[0], a[1], a.ElementAtOrDefault(2)),
            "rows" => Need(a, 1, 1, "rows SLOT") ?? Rows(a[0]),
            "row-image" => Need(a, 2, 3, "row-image SLOT ROW [N]") ?? RowImage(a[0], a[1], a.ElementAtOrDefault(2)),
            "visible" => Need(a, 2, 2, "visible ARRAY SLOT") ?? Visible(a[0], a[1]),
            "image" => Need(a, 2, 3, "image ARRAY SLOT [N]") ?? ImageOf(a[0], a[1], a.ElementAtOrDefault(2)),
            "toasts" => Need(a, 0, 0, "toasts") ?? Toasts(),
            "report" => Need(a, 0, 0, "report") ?? Report(),
            "scene" => Need(a, 0, 0, "scene") ?? AutomationAnswer.Ok(w => w.WriteNullableString("name", Player.CurrentScene?.Name)),
            "quit" => Need(a, 0, 0, "quit") ?? Quit(),
            "" => throw new CommandException("empty command"),
            _ => throw new CommandException($"unknown command '{command}'"),
        };
    }

    private static (string Head, string Tail) Cut(string line)
    {
        // Only the first space is consumed: "0  hi" gives "0" and " hi", so typed text keeps its
        // own leading spaces. Without a space the tail is empty.
        var space = line.IndexOf(' ', StringComparison.Ordinal);
        return space < 0 ? (line, "") : (line[..space], line[(space + 1)..]);
    }

    // Null when the count is right, so a command reads "Need(...) ?? Act(...)".
    private static string? Need(string[] args, int min, int max, string usage) =>
        args.Length < min || args.Length > max ? throw new CommandException($"usage: {usage}") : null;

    // ---- actions ----

    private string Tap(Node node)
    {
        // Taken before the tap, because a callback may bring in another scene and the taker must
        // be named by the arrays of the scene it was hit in.
        var scene = SceneOf(Player);
        // The tap goes to whatever lies on top at the node's centre, which need not be the node
        // asked for; compare "hit" with the request to find out. A target that is not interactable
        // swallows the tap and is still named, and null means nothing was hit.
        var result = HitTest.Tap(Player, node.WorldCentre);
        return AutomationAnswer.Ok(w => w.WriteNullableString("hit", Describe(scene, result.TakenBy)));
    }

    private string Press(string array, string slot)
    {
        // There is no hit test here, so a node covering the button does not matter, and focus is
        // not cleared as HitTest.TapTarget would do.
        var button = Widget<Button>(SceneOf(Player), array, slot);
        Player.Tap(button);
        return AutomationAnswer.Ok();
    }

    private string TapRow(string slot, string row)
    {
        var container = Container(SceneOf(Player), slot);
        // Row checks the index first, so a bad row number fails before the container scrolls.
        var rowNode = Row(container, slot, row);
        // Must come before Tap reads the row's centre: in a scrollable container HitTest skips the
        // children when the point is outside the container's rectangle, so a row out of view could
        // not be hit.
        container.ScrollTo(Number(row));
        // An image row is tapped on its first button: the row itself only frames it.
        var target = HitTest.TargetOf(rowNode) == rowNode ? rowNode
            : rowNode.FindInHierarchy<Button>()?.Node ?? rowNode;
        return Tap(target);
    }

    private string Type(string rest)
    {
        // "type 0 a b" puts "a b" in slot 0, and "type 0" empties the field. A second space before
        // the slot makes the slot empty and gives the usage error.
        var (slot, text) = Cut(rest);
        if (slot.Length == 0) throw new CommandException("usage: type SLOT TEXT");
        var input = Widget<InputField>(SceneOf(Player), "InputField", slot);
        // Set puts the caret at the end of the old text, so the caret is placed again once the new
        // text, which replaces the old, is in.
        InputFocus.Set(Player, input);
        input.Text = text;
        input.Caret = input.Text.Length;
        return AutomationAnswer.Ok();
    }

    private string SetToggle(string slot, string state)
    {
        // The state is set, not flipped, so sending "on" twice leaves the toggle on. The word is
        // checked before the toggle is looked up.
        var on = state switch
        {
            "on" => true,
            "off" => false,
            _ => throw new CommandException($"toggle state must be on or off, not '{state}'"),
        };
        var toggle = Widget<Toggle>(SceneOf(Player), "arry_toggle", slot);
        Player.SetToggle(toggle, on);
        return AutomationAnswer.Ok();
    }

    private string Tick(string count)
    {
        // The answer is the loop's total, not the number run here: with 100 ticks behind it, "tick
        // 3" answers 103, or less if the game quits on the way. "tick 0" just reads the counter.
        var n = Number(count);
        if (n < 0) throw new CommandException("tick count must not be negative");
        // A quit from the game (a refuse button, say) ends the run; later ticks would be moot.
        for (var i = 0; i < n && !Player.QuitRequested; i++) Player.Loop.Step();
        return AutomationAnswer.Ok(w => w.WriteNumber("tick", Player.Loop.Ticks));
    }

    private static string Wait(string ms)
    {
        // Zero is allowed. The sleep holds the calling thread, so the session runs no ticks
        // meanwhile.
        var n = Number(ms);
        if (n < 0 || n > MaxWaitMs) throw new CommandException($"wait must be 0 to {MaxWaitMs} ms");
        Thread.Sleep(n);
        return AutomationAnswer.Ok();
    }

    /// <summary>
    /// Waits for the network without ticking: until a server message waits to be handled (at once
    /// when one already does), at most <paramref name="ms"/> ms. Answers how many wait.
    /// </summary>
    private string WaitMessage(string ms)
    {
        var n = Number(ms);
        if (n < 0 || n > MaxWaitMs) throw new CommandException($"wait-message must be 0 to {MaxWaitMs} ms");
        var scene = SceneOf(Player);
        var extras = Extras ?? throw new CommandException("this game gives no server messages to automation");
        var clock = System.Diagnostics.Stopwatch.StartNew();
        int queued;
        // The queue is read before the clock, so "wait-message 0" takes one look without sleeping.
        // Running out of time is not an error: it answers 0 queued.
        while ((queued = extras.QueuedMessages(scene)) == 0 && clock.ElapsedMilliseconds < n)
            Thread.Sleep(1);
        return AutomationAnswer.Ok(w => w.WriteNumber("queued", queued));
    }

    private string TakeScreenshot(string file)
    {
        // The path comes from the rest of the line with its ends trimmed, so it may hold spaces
        // inside.
        if (file.Length == 0) throw new CommandException("usage: screenshot FILE");
        if (Screenshot is not { } shoot) throw new CommandException("no window in headless mode");
        if (!shoot(file)) throw new CommandException($"could not write {file}");
        return AutomationAnswer.Ok(w => w.WriteString("file", file));
    }

    private string Quit()
    {
        // This flag belongs to the session and is set only here; the loop in Tick watches the
        // player's own QuitRequested.
        QuitRequested = true;
        Player.Quit(0);
        return AutomationAnswer.Ok();
    }

    // ---- queries ----

    private string Text(string array, string slot, string? n)
    {
        // Giving N skips the input field case: "text InputField 0" answers the field's value,
        // "text InputField 0 0" the first label in its hierarchy.
        var node = Resolve(SceneOf(Player), array, slot);
        // An input field answers its value as typed, never the masked form.
        if (n is null && node.GetComponent<InputField>() is { } input)
            return AutomationAnswer.Ok(w =>
            {
                w.WriteString("text", input.Text);
                w.WriteColour("colour", input.TextColour);
                w.WriteNumber("size", input.FontSize);
            });
        return LabelAnswer(Nth<Label>(node, n, $"{array} {slot}"));
    }

    private string RowText(string slot, string row, string? n)
    {
        // Nothing is scrolled, so a row outside the visible part can be read too.
        var rowNode = Row(Container(SceneOf(Player), slot), slot, row);
        return LabelAnswer(Nth<Label>(rowNode, n, $"row {row} of fuqinC_sz {slot}"));
    }

    private static string LabelAnswer(Label label) => AutomationAnswer.Ok(w =>
    {
        w.WriteString("text", label.Text);
        w.WriteColour("colour", label.Colour);
        w.WriteNumber("size", label.FontSize);
    });

    private string Toggled(string slot)
    {
        var toggle = Widget<Toggle>(SceneOf(Player), "arry_toggle", slot);
        return AutomationAnswer.Ok(w => w.WriteBoolean("on", toggle.IsOn));
    }

    private string Rows(string slot)
    {
        var container = Container(SceneOf(Player), slot);
        // Counts the same child list that Row indexes, without asking whether a child is shown;
        // valid row numbers run from 0 to count - 1.
        return AutomationAnswer.Ok(w => w.WriteNumber("count", container.Node.Children.Count));
    }

    private string RowImage(string slot, string row, string? n)
    {
        var rowNode = Row(Container(SceneOf(Player), slot), slot, row);
        var image = Nth<Image>(rowNode, n, $"row {row} of fuqinC_sz {slot}");
        return AutomationAnswer.Ok(w => w.WriteImage(image));
    }

    private string ImageOf(string array, string slot, string? n)
    {
        var image = Nth<Image>(Resolve(SceneOf(Player), array, slot), n, $"{array} {slot}");
        return AutomationAnswer.Ok(w => w.WriteImage(image));
    }

    private string Visible(string array, string slot)
    {
        // Alpha, interactable and blocks are the node's own values. HitTest also takes the
        // ancestors into account, so a node with alpha 1 under a parent with alpha 0 still cannot
        // be hit.
        var node = Resolve(SceneOf(Player), array, slot);
        return AutomationAnswer.Ok(w =>
        {
            w.WriteNumber("alpha", node.Alpha);
            w.WriteBoolean("interactable", node.Interactable);
            w.WriteBoolean("blocks", node.BlocksInput);
            w.WriteBoolean("shown", node.IsShown);
            // Where it is on the canvas (units, origin at the centre, y up), for pointing at it from outside.
            var (left, bottom, width, height) = node.WorldRect;
            // WorldRect gives the lower left corner, so half the size is added: left -100, bottom
            // 200, width 50 and height 20 give the centre [-75, 210].
            w.WriteStartArray("centre");
            w.WriteNumberValue(left + width / 2);
            w.WriteNumberValue(bottom + height / 2);
            w.WriteEndArray();
            w.WriteStartArray("size");
            w.WriteNumberValue(width);
            w.WriteNumberValue(height);
            w.WriteEndArray();
        });
    }

    private string Toasts()
    {
        var scene = SceneOf(Player);
        // Missing extras are an error rather than an empty list, so a client cannot mistake them
        // for "no toasts".
        var extras = Extras ?? throw new CommandException("this game gives no toasts to automation");
        var texts = extras.VisibleToasts(scene);
        return AutomationAnswer.Ok(w =>
        {
            w.WriteStartArray("texts");
            foreach (var t in texts) w.WriteStringValue(t);
            w.WriteEndArray();
        });
    }

    private string Report()
    {
        var scene = SceneOf(Player);
        var extras = Extras ?? throw new CommandException("this game gives no report screen to automation");
        var (shown, text) = extras.Report(scene);
        return AutomationAnswer.Ok(w =>
        {
            // The text is written whether or not the screen is shown, so read "shown" first.
            w.WriteBoolean("shown", shown);
            w.WriteString("text", text);
        });
    }
}
