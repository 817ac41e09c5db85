/*
 * Checks which node a point on the canvas reaches and what a tap there sets off. HitTest.TopmostAt
 * only finds the node, while HitTest.Tap also picks the widget that should react, runs it and
 * moves the focus. Results are read from the value Tap returns and from the counters, toggle
 * changes and focus around TestScene.
 */
using System.Numerics;
using Engine.Input;

namespace Engine.Tests.Automation;

public sealed class HitTestTests
{
    private readonly TestScene t = new();

    /// <summary>
    /// Hit is the topmost node, here the label; Target is the button above it in the tree that
    /// takes the tap.
    /// </summary>
    [Fact]
    public void A_tap_on_a_label_inside_a_button_goes_to_the_button()
    {
        var label = t.Button0.Children[0];
        Assert.Same(label, HitTest.TopmostAt(t.Root, t.Button0.WorldCentre));
        var r = HitTest.Tap(t.Player, t.Button0.WorldCentre);
        Assert.Equal((label, t.Button0, true), (r.Hit, r.Target, r.Performed));
        Assert.Equal(1, t.Taps0);
    }

    /// <summary>
    /// The overlay covers button 1 and normally takes its taps.
    /// </summary>
    [Fact]
    public void A_pass_through_layer_lets_taps_reach_what_is_under_it()
    {
        t.Overlay.BlocksInput = false;
        Assert.True(HitTest.Tap(t.Player, t.Button1.WorldCentre).Performed);
        Assert.Equal(1, t.Taps1);
    }

    /// <summary>
    /// The panel starts hidden, so it must be shown first. At alpha 0.2 the count rises to 1; at 0
    /// the second tap misses and it stays 1.
    /// </summary>
    [Fact]
    public void A_faded_but_shown_panel_still_takes_taps_and_a_see_through_one_does_not()
    {
        t.HiddenPanel.SetShown(true);
        t.HiddenPanel.Alpha = 0.2f;
        HitTest.Tap(t.Player, t.Button3.WorldCentre);
        Assert.Equal(1, t.Taps3);
        t.HiddenPanel.Alpha = 0f;
        HitTest.Tap(t.Player, t.Button3.WorldCentre);
        Assert.Equal(1, t.Taps3);
    }

    /// <summary>
    /// The button is still found as the target but not run, so nothing beneath it gets the tap
    /// either.
    /// </summary>
    [Fact]
    public void A_non_interactable_parent_group_swallows_the_tap()
    {
        t.HiddenPanel.SetShown(true);
        t.HiddenPanel.Interactable = false;
        var r = HitTest.Tap(t.Player, t.Button3.WorldCentre);
        Assert.Equal((t.Button3, false), (r.Target, r.Performed));
        Assert.Equal(0, t.Taps3);
    }

    [Theory]
    [InlineData(200, -620)] // row 2 pokes out below the list: clipped
    [InlineData(0, 700)]    // above the canvas: the letterbox
    [InlineData(400, 0)]
    public void Points_outside_what_is_drawn_hit_no_widget_there(float x, float y)
    {
        var hit = HitTest.TopmostAt(t.Root, new Vector2(x, y));
        // Either nothing or the bare canvas is accepted; what matters is that no widget is hit.
        Assert.True(hit is null || hit == t.Root, $"hit {hit}");
    }

    [Fact]
    public void Tapping_an_input_focuses_it_and_a_button_takes_focus_away()
    {
        var input = t.Input0.Node;
        var r = HitTest.Tap(t.Player, input.WorldCentre);
        Assert.True(r.Performed);
        Assert.Same(t.Input0, InputFocus.Get(t.Player));
        Assert.Equal(t.Input0.Text.Length, t.Input0.Caret);
        HitTest.Tap(t.Player, t.Button0.WorldCentre);
        Assert.Null(InputFocus.Get(t.Player));
    }

    /// <summary>
    /// Nothing clears the focus by hand: hiding the node is enough for Get to answer null.
    /// </summary>
    [Fact]
    public void A_focused_input_that_is_hidden_loses_focus()
    {
        InputFocus.Set(t.Player, t.Input0);
        t.Input0.Node.SetShown(false);
        Assert.Null(InputFocus.Get(t.Player));
    }

    [Fact]
    public void Tapping_a_toggle_flips_it()
    {
        HitTest.Tap(t.Player, t.Toggle0.Node.WorldCentre);
        HitTest.Tap(t.Player, t.Toggle0.Node.WorldCentre);
        Assert.Equal([true, false], t.ToggleChanges);
    }
}
