/*
 * Checks which widget a tap at a canvas point reaches and what the tap then sets off. Each test
 * builds a small node tree in code, with positions measured from the parent's centre and y growing
 * upward. HitTest.Find is used where the widget found is the whole question; HitTest.TapAt, which
 * needs a started player, is used where listeners, toggles, focus or the log matter.
 */
using Desktop.Window;
using Engine.Nodes;
using Engine.Widgets;

namespace Desktop.Tests;

public class HitTestTests
{
    /// <summary>
    /// The position is the box's centre relative to its parent, so a box of width 100 at x = 0
    /// spans -50 to 50.
    /// </summary>
    private static Node Box(Node parent, string name, float x, float y, float w, float h, bool button = false)
    {
        var n = Tree.Add(parent, name, x, y, w, h);
        n.AddComponent(new Image());
        if (button) n.AddComponent(new Button());
        return n;
    }

    [Fact]
    public void Tap_on_a_panel_background_reaches_the_panel_root_button()
    {
        var root = CodeScenes.Canvas();
        var panel = Box(root, "panel", 0, 0, 720, 1280, button: true);
        var inner = Box(panel, "frame", 0, 0, 500, 600);
        Box(inner, "decor", 0, 200, 100, 100);
        var closed = 0;
        panel.GetComponent<Button>()!.AddListener(() => closed++);
        var player = CodeScenes.Start("t", () => root);

        // The point lies in decor, which spans x -50 to 50 and y 150 to 250. Neither decor nor
        // frame has a button, so the tap climbs through the parents to the panel.
        var (hit, _) = HitTest.TapAt(player, root, new Vector2(10, 210));

        Assert.Same(panel, hit);
        Assert.Equal(1, closed);
    }

    [Fact]
    public void Tap_on_a_hidden_widget_reaches_what_lies_below()
    {
        var root = CodeScenes.Canvas();
        var below = Box(root, "below", 0, 0, 200, 200, button: true);
        // Added after below and larger, so it would win the tap if it were not hidden.
        var hidden = Box(root, "hidden", 0, 0, 300, 300, button: true);
        hidden.SetShown(false);
        Assert.Same(below, HitTest.Find(root, Vector2.Zero));

        // Shown but letting taps through works the same way.
        hidden.Alpha = 1;
        // Set with the alpha back at 1, so that the second lookup does not depend on the widget
        // being transparent.
        hidden.BlocksInput = false;
        Assert.Same(below, HitTest.Find(root, Vector2.Zero));
    }

    [Fact]
    public void A_non_interactable_group_swallows_the_tap()
    {
        var root = CodeScenes.Canvas();
        var below = Box(root, "below", 0, 0, 400, 400, button: true);
        var group = Tree.Add(root, "group", 0, 0, 400, 400);
        // Set on the group alone; the button inside is left as it was and still has to stay
        // silent.
        group.Interactable = false;
        var inside = Box(group, "inside", 0, 0, 200, 200, button: true);
        int belowTaps = 0, insideTaps = 0;
        below.GetComponent<Button>()!.AddListener(() => belowTaps++);
        inside.GetComponent<Button>()!.AddListener(() => insideTaps++);
        var player = CodeScenes.Start("t", () => root);

        var (hit, _) = HitTest.TapAt(player, root, Vector2.Zero);

        // The button is still reported as the hit although its listener does not run. That is how
        // the tap is kept from below, which lies under the same point.
        Assert.Same(inside, hit);
        Assert.Equal(0, insideTaps);
        Assert.Equal(0, belowTaps);
    }

    [Fact]
    public void Topmost_wins_later_siblings_and_children_above()
    {
        var root = CodeScenes.Canvas();
        var first = Box(root, "first", 0, 0, 300, 300, button: true);
        var second = Box(root, "second", 50, 0, 300, 300, button: true);
        // Spans x -135 to -105, inside first but just left of second, which starts at -100.
        var child = Box(first, "child", -120, 0, 30, 80, button: true);

        // Both first and second cover the origin, and the later sibling wins.
        Assert.Same(second, HitTest.Find(root, new Vector2(0, 0)));
        Assert.Same(child, HitTest.Find(root, new Vector2(-120, 0)));
        // Lies left of both child and second, so first alone is under it.
        Assert.Same(first, HitTest.Find(root, new Vector2(-140, 120)));
        Assert.Null(HitTest.Find(root, new Vector2(340, 600)));
    }

    [Fact]
    public void Rows_scrolled_out_of_a_container_are_not_hit()
    {
        var root = CodeScenes.Canvas();
        var behind = Box(root, "behind", 0, 0, 720, 1280, button: true);
        var list = Box(root, "list", 0, 0, 400, 100);
        // With no padding or spacing the rows follow each other at exactly their height of 100.
        list.AddComponent(new Container { Layout = ContainerLayout.List, Padding = 0, Spacing = 0 });
        var row0 = Box(list, "row0", 0, 0, 400, 100, button: true);
        // Given the same position as row0; the container's layout puts it 100 lower.
        var row1 = Box(list, "row1", 0, 0, 400, 100, button: true);

        Assert.Same(row0, HitTest.Find(root, Vector2.Zero));
        // row1 lies just below the list, outside its clip.
        Assert.Same(behind, HitTest.Find(root, new Vector2(0, -100)));
        // One row height: row1 moves up into the list's visible area and takes row0's place at the
        // origin.
        list.GetComponent<Container>()!.ScrollOffset = 100;
        Assert.Same(row1, HitTest.Find(root, Vector2.Zero));
    }

    [Fact]
    public void Toggles_flip_and_input_fields_take_focus()
    {
        var root = CodeScenes.Canvas();
        var t = Tree.Add(root, "toggle", -200, 0, 100, 50);
        var toggle = t.AddComponent(new Toggle());
        var f = Tree.Add(root, "field", 200, 0, 200, 50);
        var field = f.AddComponent(new InputField());
        var player = CodeScenes.Start("t", () => root);

        // A toggle is operated by the tap but takes no focus, hence null here and the field below.
        Assert.Null(HitTest.TapAt(player, root, new Vector2(-200, 0)).Focus);
        Assert.True(toggle.IsOn);
        Assert.Same(field, HitTest.TapAt(player, root, new Vector2(200, 0)).Focus);
    }

    [Fact]
    public void An_error_in_a_tap_callback_goes_to_the_log()
    {
        var root = CodeScenes.Canvas();
        var b = Box(root, "b", 0, 0, 100, 100, button: true);
        b.GetComponent<Button>()!.AddListener(() => throw new InvalidOperationException("boom"));
        var player = CodeScenes.Start("t", () => root);
        var logged = new List<string>();
        // Registered before the tap, so the message is caught when the listener throws.
        player.Log.Register((message, _, _) => logged.Add(message));

        // The exception must not come out of this call, or the test would end here before looking
        // at the log.
        HitTest.TapAt(player, root, Vector2.Zero);

        // Looks for the exception's text within a message, so the wording around it is free to
        // change.
        Assert.Contains(logged, m => m.Contains("boom", StringComparison.Ordinal));
    }
}
