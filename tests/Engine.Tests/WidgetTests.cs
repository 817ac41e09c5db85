/*
 * Checks the widgets directly on nodes and components, without a player or a running scene. The
 * first half covers markup runs, label caching, toggle notification and input limits; the second
 * half covers list and grid layout, mostly through boxes built by ListOf. Layout tests read world
 * positions straight after a change, with no explicit layout call between. Y grows upwards and an
 * unplaced box is centred on the origin, so a view 200 high spans -100 to 100.
 */
using Engine.Nodes;
using Engine.Widgets;

namespace Engine.Tests;

public class WidgetTests
{
    /// <summary>
    /// Each expected run reads text|RRGGBBAA, with - for no colour, and runs are joined by a
    /// semicolon. Six digits gain an FF alpha, and closing an inner tag returns to the outer
    /// colour, which is why d is 08FFE4FF again. Malformed markup comes back whole as one
    /// uncoloured run.
    /// </summary>
    [Theory]
    [InlineData("plain", "plain|-")]
    [InlineData("<color=#FF0909>甲</color>乙", "甲|FF0909FF;乙|-")]
    [InlineData("a<color=#08FFE4>b<color=#00000080>c</color>d</color>e", "a|-;b|08FFE4FF;c|00000080;d|08FFE4FF;e|-")]
    [InlineData("<color=#FF0909>open", "<color=#FF0909>open|-")]
    [InlineData("stray</color>", "stray</color>|-")]
    [InlineData("<color=#GG0000>x</color>", "<color=#GG0000>x</color>|-")]
    [InlineData("<color=# FFFFF>x</color>", "<color=# FFFFF>x</color>|-")]
    [InlineData("<color=#FF0909", "<color=#FF0909|-")]
    [InlineData("1 < 2", "1 < 2|-")]
    [InlineData("", "")]
    public void Markup_cuts_colour_runs_and_shows_malformed_markup_as_plain_text(string text, string expected)
    {
        var runs = Markup.Parse(text);
        // Empty text must give no runs at all: a single empty run would print as "|-" instead of
        // "".
        var shown = string.Join(";", runs.Select(r => $"{r.Text}|{(r.Colour is { } c ? c.ToHex()[1..] : "-")}"));
        Assert.Equal(expected, shown);
    }

    [Fact]
    public void Label_reparses_runs_only_when_its_text_changes()
    {
        var label = new Label { Text = "<color=#FF0000>a</color>" };
        var first = label.Runs;
        // Same compares references, so an equal but newly parsed list would fail.
        Assert.Same(first, label.Runs);
        label.Text = "b";
        Assert.Equal("b", Assert.Single(label.Runs).Text);
    }

    [Fact]
    public void A_plain_label_shows_its_tags_as_text_until_it_is_made_plain_no_more()
    {
        var label = new Label { Text = "<color=#FF0000>a</color>", Plain = true };
        Assert.Equal(new TextRun("<color=#FF0000>a</color>", null), Assert.Single(label.Runs));
        // The read above has already produced runs, so changing Plain must discard them even
        // though Text stays the same.
        label.Plain = false;
        Assert.Equal(new TextRun("a", Colour.FromBytes(255, 0, 0)), Assert.Single(label.Runs));
    }

    [Fact]
    public void Toggle_fires_only_on_a_change_of_value()
    {
        var toggle = new Toggle();
        var seen = new List<bool>();
        toggle.AddListener(seen.Add);
        toggle.IsOn = true;
        toggle.IsOn = true;
        // Puts the value back to false silently, which makes the next assignment a real change.
        // The four steps therefore give two notifications: the first and the last.
        toggle.SetWithoutNotify(false);
        toggle.IsOn = true;
        Assert.Equal([true, true], seen);
    }

    [Theory]
    [InlineData("abcdef", 4, "abcd")]
    [InlineData("ab", 0, "ab")]
    public void Input_field_keeps_to_its_limit_and_masks_only_what_it_shows(string typed, int limit, string kept)
    {
        // Initialisers assign in the order written, so the limit is in place before Text arrives.
        // A limit of 0 means no limit: "ab" is kept whole.
        var field = new InputField { CharacterLimit = limit, Password = true, Text = typed };
        Assert.Equal(kept, field.Text);
        Assert.Equal(new string('*', kept.Length), field.DisplayText);
    }

    /// <summary>
    /// Builds a box with a list container and fixed-height rows. The container is added before the
    /// rows, so its layout has to take in children that arrive later.
    /// </summary>
    private static (Node Box, Container Layout) ListOf(int rows, float rowHeight = 50, float viewHeight = 200)
    {
        var box = new Node("box") { Size = new(300, viewHeight) };
        var layout = box.AddComponent(new Container { Layout = ContainerLayout.List, Spacing = 10, Padding = 5 });
        for (var i = 0; i < rows; i++) box.AddChild(new Node($"row{i}") { Size = new(300, rowHeight) });
        return (box, layout);
    }

    [Fact]
    public void List_layout_stacks_rows_from_the_top_and_scrolls_them_up()
    {
        var (box, layout) = ListOf(5);
        // Top edge at +100, padding 5: the first row's centre is 25 below that.
        Assert.Equal(new Vector2(0, 70), box.Children[0].WorldCentre);
        // One step down is a row plus the spacing: 70 - (50 + 10) = 10.
        Assert.Equal(new Vector2(0, 10), box.Children[1].WorldCentre);
        // Padding counts at both ends: 250 of rows, 40 of gaps and 10 of padding make 300, leaving
        // 100 to scroll in a view of 200.
        Assert.Equal(5 * 50 + 4 * 10 + 10, layout.ContentHeight);
        Assert.Equal(layout.ContentHeight - 200, layout.MaxScroll);

        // Far beyond the end, so the offset is clamped to 100 and the first row moves up from 70
        // to 170.
        layout.ScrollOffset = 1000;
        Assert.Equal(layout.MaxScroll, layout.ScrollOffset);
        Assert.Equal(70 + layout.MaxScroll, box.Children[0].WorldCentre.Y);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    [InlineData(9)]
    [InlineData(4)]
    public void ScrollTo_brings_the_row_fully_into_view_from_any_offset(int row)
    {
        var (box, layout) = ListOf(10);
        // Ten rows make 600 of content, so the starts are 0, 400 and 200. Between them they make a
        // row lie above, below or already inside the view before the call.
        foreach (var start in new[] { 0f, layout.MaxScroll, layout.MaxScroll / 2 })
        {
            layout.ScrollOffset = start;
            layout.ScrollTo(row);
            var (_, bottom, _, height) = box.Children[row].WorldRect;
            Assert.InRange(bottom, -100f, 100f);
            Assert.InRange(bottom + height, -100f, 100f);
        }
    }

    [Fact]
    public void Grid_layout_fills_rows_left_to_right()
    {
        var box = new Node("grid") { Size = new(400, 400) };
        box.AddComponent(new Container { Layout = ContainerLayout.Grid, Columns = 3, CellSize = new(100, 100), Spacing = 10, Padding = 0 });
        for (var i = 0; i < 4; i++) box.AddChild(new Node($"c{i}") { Size = new(100, 100) });
        // Three cells and two gaps are 320 wide and centred in the box, so the first column's
        // centre is -160 + 50 = -110. The top row is at 200 - 50 = 150, and the fourth cell wraps
        // to 150 - 110 = 40.
        Assert.Equal(new Vector2(-110, 150), box.Children[0].WorldCentre);
        Assert.Equal(new Vector2(110, 150), box.Children[2].WorldCentre);
        Assert.Equal(new Vector2(-110, 40), box.Children[3].WorldCentre);
    }

    [Fact]
    public void A_cloned_container_lays_out_its_own_children()
    {
        var (box, _) = ListOf(2);
        var parent = new Node("parent");
        var copy = Node.Clone(box, parent);
        // Reads the source first, then expects the copy's rows at the same centres, which holds
        // because the parent has no position of its own.
        _ = box.Children[0].WorldCentre;
        Assert.Equal(new Vector2(0, 70), copy.Children[0].WorldCentre);
        Assert.Equal(new Vector2(0, 10), copy.Children[1].WorldCentre);
    }

    [Fact]
    public void Changing_spacing_relays_out_at_once()
    {
        var (box, layout) = ListOf(2);
        // This read settles the layout with the old spacing, so the later 0 can only come from a
        // new pass.
        Assert.Equal(10, box.Children[1].WorldCentre.Y);
        layout.Spacing = 20;
        Assert.Equal(0, box.Children[1].WorldCentre.Y);
    }
}
