/*
 * Checks the built scenes against what game code relies on when it reaches nodes by array name and
 * slot number: filled slots, widgets inside their panels, draw order, starting visibility and the
 * position of widgets in the hierarchy. xUnit builds one SceneFixture for the class, so the tests
 * share its nodes and must only read them; the broken-binding test builds its own scene from
 * altered text. Slot lookups go to the main scene through scenes.Slot, while Short translates the
 * compact codes of the theory data and IndexAtRoot turns a node into its draw position. Many
 * checks index into GetComponentsInHierarchy, so inserting a widget can shift the numbers of those
 * after it.
 */
using System.Reflection;
using Engine.Nodes;
using Engine.Scenes;
using Engine.Widgets;
using Game;

namespace Game.Tests.Scenes;

/// <summary>
/// Lint of the scene files: the slots, panels, templates and containers the game code addresses
/// are all there, where the code and the player expect them.
/// </summary>
public sealed class SceneLintTests(SceneFixture scenes) : IClassFixture<SceneFixture>
{
    /// <summary>
    /// The keys double as the theory cases of ArrayNames and as field names looked up on denglu by
    /// reflection, so an entry must match a public field there that carries SlotsAttribute.
    /// </summary>
    private static readonly Dictionary<string, Type> WidgetOf = new()
    {
        ["arry_text"] = typeof(Label),
        ["arry_button2"] = typeof(Button),
        ["arry_button"] = typeof(Button),
        ["InputField"] = typeof(InputField),
        ["arry_image"] = typeof(Image),
        ["arry_toggle"] = typeof(Toggle),
        ["fuqinC_sz"] = typeof(Container),
    };

    public static TheoryData<string> ArrayNames() => [.. WidgetOf.Keys];

    [Theory]
    [MemberData(nameof(ArrayNames))]
    public void Every_slot_exists_at_the_minimum_size_with_its_widget(string array)
    {
        // The required size comes from the attribute on the game's own field, so raising the
        // minimum there makes this test demand more slots without an edit here.
        var minimum = typeof(denglu).GetField(array)!.GetCustomAttribute<SlotsAttribute>()!.Minimum;
        var nodes = scenes.Main.Arrays[array];
        Assert.True(nodes.Length >= minimum, $"{array} has {nodes.Length} slots, needs {minimum}");
        // A node bound to two slots of one array would let two features drive the same widget;
        // Distinct then drops it and the counts differ.
        Assert.Equal(nodes.Length, nodes.Distinct().Count());
        // The type must match exactly, so a subclass of the widget does not count, while further
        // components on the same node are fine.
        for (var i = 0; i < nodes.Length; i++)
            Assert.True(nodes[i].Components.Any(c => c.GetType() == WidgetOf[array]), $"{array} {i} ({nodes[i].Path}) lacks its widget");
    }

    // Row pools and per-reply rows: template and the container its copies go into.
    public static TheoryData<string, int, int> RowTemplates() => new()
    {
        { "arry_text", 0, 0 },
        { "arry_button", 68, 8 },
        { "arry_button", 68, 9 },
        { "arry_button2", 41, 19 },
        { "arry_button", 33, 10 },
        { "arry_button2", 1, 11 },
        { "arry_button2", 1, 13 },
        { "arry_button2", 34, 14 },
        { "arry_button2", 48, 15 },
        { "arry_button2", 55, 16 },
        { "arry_button", 51, 5 },
        { "arry_button", 51, 6 },
        { "arry_button", 19, 2 },
        { "arry_image", 2, 1 },
        { "arry_image", 7, 3 },
        { "arry_image", 8, 4 },
        { "arry_button2", 14, 12 },
        { "arry_image", 23, 17 },
        { "arry_image", 24, 18 },
    };

    /// <summary>
    /// The template's own alpha stays 1 and the hiding comes from an ancestor: a copy placed in the
    /// container leaves that ancestor behind and is visible, whereas a template with alpha 0 would
    /// pass its invisibility on.
    /// </summary>
    [Theory]
    [MemberData(nameof(RowTemplates))]
    public void Templates_are_visible_themselves_under_a_hidden_parent_and_their_container_is_drawn(string array, int slot, int container)
    {
        var template = scenes.Slot(array, slot);
        Assert.Equal(1f, template.Alpha);
        // Passing this also proves that the template has a parent, which the IsUnder check below
        // depends on.
        Assert.True(template.HasHiddenAncestor(), $"{template.Path} would be drawn itself");
        var box = scenes.Slot("fuqinC_sz", container);
        // Copies land in the container, which must not sit with the templates.
        Assert.False(box.IsUnder(template.Parent!), $"{box.Path} is hidden with the templates");
        // Only the container's own alpha counts here, because many containers sit in panels that
        // start hidden, such as container 5 inside arry_button 12.
        Assert.Equal(1f, box.Alpha);
        var c = box.GetComponent<Container>()!;
        // Container 0 takes the toasts, which place themselves from text_dis.StartY and rise tick
        // by tick; a layout would compete with that movement. The other containers arrange their
        // rows.
        if (container == 0) Assert.Equal(ContainerLayout.None, c.Layout);
        else
        {
            Assert.NotEqual(ContainerLayout.None, c.Layout);
            // Containers 9 and 19 are the two in the table that may go without scrolling.
            Assert.True(c.Scrollable || container == 19 || container == 9, $"{box.Path} does not scroll");
        }
        // Image rows take their tap from the first button inside them.
        if (array == "arry_image" && container is 1 or 17 or 18)
            Assert.NotNull(template.FindInHierarchy<Button>());
    }

    // A grid places each copy at the centre of its cell at the template's own size: a copy wider
    // or taller than the cell covers its neighbours and the selected one's outline.
    [Theory]
    [MemberData(nameof(RowTemplates))]
    public void Grid_rows_fit_their_cells(string array, int slot, int container)
    {
        // Rows going into a list or an unlaid container return early and pass, since only a grid
        // has cells to overflow. A template exactly as large as its cell is accepted.
        var grid = scenes.Slot("fuqinC_sz", container).GetComponent<Container>()!;
        if (grid.Layout != ContainerLayout.Grid) return;
        var size = scenes.Slot(array, slot).Size;
        Assert.True(size.X <= grid.CellSize.X && size.Y <= grid.CellSize.Y,
            $"{array} {slot} is {size.X} x {size.Y}, the cells of fuqinC_sz {container} {grid.CellSize.X} x {grid.CellSize.Y}");
    }

    /// <summary>
    /// The image must sit on the template node itself, while the caption may be on a descendant.
    /// </summary>
    [Theory]
    [InlineData("arry_button", 68)]
    [InlineData("arry_button2", 41)]
    public void Highlighted_templates_have_a_background_and_a_caption(string array, int slot)
    {
        var t = scenes.Slot(array, slot);
        Assert.NotNull(t.GetComponent<Image>());
        Assert.NotNull(t.FindInHierarchy<Label>());
    }

    /// <summary>
    /// The toast's first label must be on the template node and its second on another node below
    /// it, because labels come in hierarchy order and a node precedes its children.
    /// </summary>
    [Fact]
    public void The_toast_template_is_a_label_with_a_child_label_and_the_toasts_draw_above_the_panels()
    {
        var toast = scenes.Slot("arry_text", 0);
        var labels = toast.GetComponentsInHierarchy<Label>();
        Assert.Same(toast.GetComponent<Label>(), labels[0]);
        Assert.True(labels.Count >= 2);
        Assert.NotSame(toast, labels[1].Node);

        var root = scenes.Main.Root.Children;
        var toasts = scenes.Slot("fuqinC_sz", 0);
        Assert.Same(scenes.Main.Root, toasts.Parent);
        // Later children of the root are drawn over earlier ones, so a higher index means on top.
        foreach (var panel in new[] { scenes.Slot("arry_button", 50), scenes.Slot("arry_image", 1), scenes.Slot("arry_button", 41) })
            Assert.True(IndexAtRoot(toasts) > IndexAtRoot(panel), $"toasts drawn under {panel.Path}");
        // At most three root children may follow the toasts: with 20 children, index 16 is the
        // lowest that passes. One of those three is the report screen, which has to be last.
        Assert.True(IndexAtRoot(toasts) >= root.Count - 4);
    }

    /// <summary>
    /// Being the last child puts the report over everything else once it is shown. The font size
    /// has little room: at the default scale of 0.75, 19 units come to 14.25 px, while 18 would
    /// give 13.5 and fall below the floor.
    /// </summary>
    [Fact]
    public void The_report_screen_is_the_last_child_of_the_root_hidden_with_a_first_label()
    {
        var report = scenes.Main.Fields["denglu.endbutton"];
        Assert.Same(scenes.Main.Root.Children[^1], report);
        Assert.Equal(0f, report.Alpha);
        Assert.NotNull(report.GetComponent<Button>());
        var label = report.FindInHierarchy<Label>()!;
        Assert.True(label.Wrap);
        // Small, so a long trace fits, yet no smaller than the legibility floor (14 px at the default size).
        Assert.Equal(19, label.FontSize);
    }

    /// <summary>
    /// Pins the flat order of images and buttons, as one extra image anywhere in the panel would
    /// shift every combatant after it. The 17 images are the panel's own plus a card and a bar for
    /// each of eight slots.
    /// </summary>
    [Fact]
    public void The_battle_panel_holds_eight_combatant_slots_in_the_order_the_replay_reads()
    {
        var panel = scenes.Slot("arry_image", 19);
        var images = panel.GetComponentsInHierarchy<Image>();
        Assert.Equal(17, images.Count);
        Assert.Same(panel.GetComponent<Image>(), images[0]);
        var buttons = panel.GetComponentsInHierarchy<Button>();
        Assert.Equal(8, buttons.Count);
        // Resting heights by slot: 0 and 1 in the bottom row, 2 to 4 in the middle, 5 to 7 at the
        // top. Swapping two cards between rows in the scene file fails here even though the counts
        // still match.
        float[] rows = [-234.4f, -234.4f, -14.6f, -14.6f, -14.6f, 235.67f, 235.67f, 235.67f];
        for (var k = 0; k < 8; k++)
        {
            // Image 0 is the panel, so slot k has its card at 2k + 1 and its bar at 2k + 2; slot
            // 3, for example, uses images 7 and 8.
            var root = images[2 * k + 1].Node;
            var bar = images[2 * k + 2];
            Assert.Same(root, buttons[k].Node);
            Assert.Same(panel, root.Parent);
            Assert.Same(root, bar.Node.Parent);
            Assert.NotEqual(FillMode.None, bar.Fill);
            // The bar must be the only direct child with an image; a second one would break the
            // card and bar pairing.
            Assert.Single(root.Children, c => c.GetComponent<Image>() is not null);
            Assert.Equal(rows[k], root.LocalPosition.Y, 2);
            // The name is the first label; the floating numbers have a visible parent and a
            // visible template that is never drawn itself.
            var name = root.FindInHierarchy<Label>()!;
            Assert.Same(root, name.Node.Parent);
            // Single throws when a card has no container child or more than one, so each card
            // needs exactly one parent for its floating numbers.
            var fx = root.Children.Single(c => c.GetComponent<Container>() is not null);
            Assert.Equal(1f, fx.Alpha);
            var floats = root.Descendants().Select(n => n.GetComponent<Label>()).OfType<Label>().Where(l => l != name).ToList();
            Assert.Contains(floats, l => l.Node.Alpha == 1f && l.Node.HasHiddenAncestor());
            // The hit flash resets the card to white, so white must be its resting colour.
            Assert.Equal(Colour.White, root.GetComponent<Image>()!.Colour);
        }
    }

    // The numbers over the top row rise some 300 units: the panel clips them to itself, without
    // moving its slots (no layout) or taking the wheel (nothing to scroll).
    [Fact]
    public void The_battle_panel_clips_its_floating_numbers_to_itself()
    {
        var panel = scenes.Slot("arry_image", 19).GetComponent<Container>();
        Assert.NotNull(panel);
        Assert.Equal((ContainerLayout.None, true, 0f), (panel.Layout, panel.Scrollable, panel.MaxScroll));
    }

    [Fact]
    public void The_log_panel_is_dark_and_its_rows_hold_fifteen_lines()
    {
        var rows = scenes.Slot("fuqinC_sz", 10);
        var ground = rows.Parent!.GetComponent<Image>()!.Colour;
        // Luminance runs from 0 for black to 1 for white. For a neutral grey the limit falls
        // between byte values 89 (about 0.0999) and 90 (about 0.102). Alpha plays no part.
        Assert.True(Luminance(ground) < 0.1, $"log ground {ground} is not dark");
        Assert.True(rows.IsUnder(scenes.Slot("arry_image", 0)));
        // The buttons and the input group must be siblings of the row container, not children of
        // it, or they would be among the rows it lays out and scrolls.
        foreach (var slot in new[] { 71, 72 })
            Assert.Same(rows.Parent, scenes.Slot("arry_button", slot).Parent);
        Assert.Same(rows.Parent, scenes.Slot("arry_image", 18).Parent);
    }

    // Panel roots (button-rooted) start hidden; the privacy notice starts shown.
    [Theory]
    [InlineData("arry_button2", new[] { 2, 3, 7, 12, 15, 22, 23, 33, 38, 47, 49, 53, 57, 63, 69, 81 })]
    [InlineData("arry_button", new[] { 2, 12, 24, 26, 29, 41, 44, 54, 62, 66, 70, 78, 86, 96, 99, 106 })]
    public void Panels_start_hidden_and_close_on_their_background(string array, int[] panels)
    {
        foreach (var slot in panels)
        {
            var p = scenes.Slot(array, slot);
            // Alpha and Interactable are separate properties, so a panel hidden by alpha alone in
            // the scene file still fails.
            Assert.Equal(0f, p.Alpha);
            Assert.False(p.Interactable);
            Assert.NotNull(p.GetComponent<Button>());
            // The canvas is 720 x 1280, so this leaves a margin of 20 units in width and 80 in
            // height.
            Assert.True(p.WorldSize.X >= 700 && p.WorldSize.Y >= 1200, $"{p.Path} does not cover the screen");
        }
        Assert.Equal(1f, scenes.Slot("arry_button", 50).Alpha);
    }

    // Where each panel keeps its widgets: panel, then the members it holds.
    [Theory]
    [InlineData("b 12", "b 73 b 74 b 75 b 76 b 77 c 5 b 108 b 109 b 110 b 111 b 112 t 19 b 88 b 89 t 23")]
    [InlineData("b 54", "t 15 img 12 b2 70 b 56 b 57 b 58 b 59 b 55 in 6")]
    [InlineData("b2 3", "t 27 t 24 t 25 t 26 t 28 b2 4 in 13 in 14")]
    [InlineData("b2 7", "b2 8 t 29 t 30")]
    [InlineData("b2 12", "b2 13 in 15")]
    [InlineData("b2 15", "t 31 t 32 t 33 t 34 t 35 t 36 t 37 b2 16 in 16 b2 17 b2 18 b2 20 b2 21")]
    [InlineData("b2 22", "c 13")]
    [InlineData("b2 23", "t 38 t 39 t 40 t 41 b2 24 in 17")]
    [InlineData("b2 33", "c 14 t 42 t 43 b2 40 b2 39")]
    [InlineData("b2 38", "b2 35 b2 36 b2 37 t 44 t 45")]
    [InlineData("b2 47", "c 19 c 15 b2 77")]
    [InlineData("b2 49", "t 46 t 47 t 48 t 49 t 50 b2 50 b2 51 b2 52")]
    [InlineData("b2 53", "c 16 b2 56")]
    [InlineData("b2 57", "t 51 t 52 t 53 t 54 t 55 t 56 in 19 b2 58 b2 59 b2 60 b2 61 b2 62 b2 64 b2 65 b2 66 b2 67 b2 68")]
    [InlineData("b2 63", "c 17")]
    [InlineData("b2 69", "c 18")]
    [InlineData("b2 81", "b2 79 b2 80 b2 42 t 57")]
    [InlineData("b 2", "t 10 t 1 in 5 b 3")]
    [InlineData("b 24", "b 60 b 61 img 14 img 15")]
    [InlineData("img 14", "b 20 b 21 b 22 c 2")]
    [InlineData("img 15", "c 9 img 13 c 6 b 64 in 7 b 92")]
    [InlineData("b 26", "c 3 b 27")]
    [InlineData("b 29", "c 4 b 30 b 31 b 32")]
    [InlineData("b 41", "t 11 t 14 b 42 in 20")]
    [InlineData("b 44", "b 45 t 58 t 13")]
    [InlineData("b 50", "b 46 b 47 b 48 b 49")]
    [InlineData("b 62", "t 16 img 17 b 63")]
    [InlineData("b 70", "img 6 b 38 b 35 b 36 b 37 b 40")]
    [InlineData("b 78", "tg 0 tg 1 tg 2")]
    [InlineData("b 86", "b 81 b 82 b 83 b 84 b 85 b 90 t 9 b2 9 b2 10 b2 31 b2 71 img 20 img 21 img 22 c 12 b2 11")]
    [InlineData("b 96", "t 20")]
    [InlineData("b 99", "b2 75 b2 76 b 100 b 101 b 102 b 103 b 104 b 105 b2 19 b2 25 b2 26 b2 27 b2 28 b2 29")]
    [InlineData("b 106", "t 22 in 11 b 107")]
    [InlineData("img 1", "in 0 in 1 b 1 b 0 b2 72 b2 73 b2 82")]
    [InlineData("img 3", "b 4 b 5 b 6 b 7 b 8 b 9 b 11")]
    [InlineData("img 4", "c 8 c 1 t 5")]
    [InlineData("img 18", "in 9 b 93 in 10 b 97")]
    [InlineData("img 0", "img 19 c 10 b 13 b2 0 b 39 b 87 b2 6 b 25 b 98 b 28 b 95 b 79 b 43 b 65 b2 46 b2 54 b 23 b2 32 b2 78")]
    public void Each_panel_holds_its_widgets(string panel, string members)
    {
        // Members are read as pairs of prefix and number: "t 10 t 1 in 5 b 3" means texts 10 and
        // 1, input 5 and button 3. A missing number would misalign every pair after it. Any depth
        // counts as inside, so a widget in a nested group passes for the outer panel too.
        var p = Short(panel);
        var parts = members.Split(' ');
        for (var i = 0; i < parts.Length; i += 2)
        {
            var m = Short(parts[i] + " " + parts[i + 1]);
            Assert.True(m.IsUnder(p), $"{parts[i]} {parts[i + 1]} ({m.Path}) is not in {panel} ({p.Path})");
        }
    }

    // An opener sits outside the panel it opens, reachable from where the player is.
    [Theory]
    [InlineData("b 13", "b 12")]
    [InlineData("b2 0", "b2 2")]
    [InlineData("b 39", "b 70")]
    [InlineData("b 87", "b 86")]
    [InlineData("b2 6", "b2 7")]
    [InlineData("b 25", "b 26")]
    [InlineData("b 113", "b 29")]
    [InlineData("b 98", "b 99")]
    [InlineData("b 28", "b 106")]
    [InlineData("b 95", "b 96")]
    [InlineData("b 79", "b 78")]
    [InlineData("b 43", "b 44")]
    [InlineData("b 65", "b 66")]
    [InlineData("b2 46", "b2 47")]
    [InlineData("b2 54", "b2 53")]
    [InlineData("b 23", "b 24")]
    [InlineData("b2 32", "b2 33")]
    [InlineData("b2 78", "b2 81")]
    [InlineData("b2 11", "b2 12")]
    [InlineData("b2 39", "b2 38")]
    public void Openers_sit_outside_their_panels(string opener, string panel)
    {
        // An opener inside its own panel would be hidden along with it, leaving the player no way
        // to open it.
        var o = Short(opener);
        var p = Short(panel);
        Assert.False(o.IsUnder(p));
        // The pattern fails both when there is no label at all and when the first label's text is
        // empty.
        Assert.True(o.FindInHierarchy<Label>() is { Text.Length: > 0 }, $"{opener} has no caption");
    }

    [Fact]
    public void The_login_panel_masks_the_password_and_draws_above_the_game_view()
    {
        Assert.True(scenes.Slot("InputField", 1).GetComponent<InputField>()!.Password);
        Assert.False(scenes.Slot("InputField", 0).GetComponent<InputField>()!.Password);
        Assert.True(scenes.Slot("InputField", 12).GetComponent<InputField>()!.Password);
        Assert.True(IndexAtRoot(scenes.Slot("arry_image", 1)) > IndexAtRoot(scenes.Slot("arry_image", 0)));
        Assert.Equal(1f, scenes.Slot("arry_image", 1).Alpha);
        // Names and slots are paired by position, and the slots are not consecutive: the third
        // region is arry_button2 82, not 74.
        string[] regions = ["一区", "二区", "三区"];
        int[] slots = [72, 73, 82];
        for (var i = 0; i < 3; i++)
            Assert.Equal(regions[i], scenes.Slot("arry_button2", slots[i]).FindInHierarchy<Label>()!.Text);
    }

    /// <summary>
    /// The button must lie outside both root panels, since hiding either would hide it as well, and
    /// after the login panel in the root's order, or that panel would cover it.
    /// </summary>
    [Fact]
    public void Reconnect_stays_reachable_whether_the_login_panel_is_shown_or_not()
    {
        var reconnect = scenes.Slot("arry_button", 114);
        Assert.False(reconnect.IsUnder(scenes.Slot("arry_image", 1)));
        Assert.False(reconnect.IsUnder(scenes.Slot("arry_image", 0)));
        Assert.True(reconnect.IsShown);
        Assert.True(IndexAtRoot(reconnect) > IndexAtRoot(scenes.Slot("arry_image", 1)));
    }

    [Fact]
    public void Worn_slots_and_equipment_rows_have_three_images_and_their_labels()
    {
        // Entry w belongs to arry_button 73 + w, so equipicon_06 is expected on button 75. The
        // icon is the third image in hierarchy order, after two others; a missing sprite yields
        // null and fails the comparison.
        string[] icons = ["equipicon_07", "equipicon_05", "equipicon_06", "equipicon_02", "equipicon_03"];
        for (var w = 0; w < 5; w++)
        {
            var slot = scenes.Slot("arry_button", 73 + w);
            Assert.True(slot.GetComponentsInHierarchy<Image>().Count >= 3);
            Assert.True(slot.GetComponentsInHierarchy<Label>().Count >= 3);
            Assert.Equal(icons[w], slot.GetComponentsInHierarchy<Image>()[2].Sprite?.Name);
        }
        var row = scenes.Slot("arry_button", 51);
        Assert.True(row.GetComponentsInHierarchy<Image>().Count >= 3);
        var labels = row.GetComponentsInHierarchy<Label>();
        Assert.True(labels.Count >= 4);
        // The third label of the row must start out empty in the scene file.
        Assert.Equal("", labels[2].Text);
        // The second argument of Range is a count, so this covers buttons 4 to 9. Their third
        // image must be one that can be partly filled.
        foreach (var seat in Enumerable.Range(4, 6).Select(s => scenes.Slot("arry_button", s)))
        {
            Assert.True(seat.GetComponentsInHierarchy<Image>().Count >= 3);
            Assert.NotEqual(FillMode.None, seat.GetComponentsInHierarchy<Image>()[2].Fill);
        }
    }

    /// <summary>
    /// Most of these are minimums and leave room for extra labels at the end of a group; the
    /// buttons of arry_image 13 must be exactly five.
    /// </summary>
    [Fact]
    public void Label_groups_read_in_hierarchy_order_hold_enough_labels()
    {
        Assert.True(scenes.Slot("arry_image", 6).GetComponentsInHierarchy<Label>().Count >= 19);
        Assert.True(scenes.Slot("arry_image", 12).GetComponentsInHierarchy<Label>().Count >= 15);
        Assert.True(scenes.Slot("arry_image", 17).GetComponentsInHierarchy<Label>().Count >= 8);
        Assert.True(scenes.Slot("arry_text", 43).GetComponentsInHierarchy<Label>().Count >= 4);
        Assert.Equal(5, scenes.Slot("arry_image", 13).GetComponentsInHierarchy<Button>().Count);
        Assert.True(scenes.Slot("arry_image", 22).GetComponentsInHierarchy<Button>().Count >= 1);
    }

    /// <summary>
    /// Field keys are the behaviour's name, a dot and the field's name. Unlike most panels of the
    /// main scene, this one must start shown.
    /// </summary>
    [Fact]
    public void The_first_scene_binds_the_consent_panel_and_its_four_buttons()
    {
        var fields = scenes.First.Fields;
        var panel = fields["shouye.zhengce"];
        Assert.NotNull(panel.GetComponent<Button>());
        Assert.Equal(1f, panel.Alpha);
        foreach (var f in new[] { "tongyi", "jujue", "yinsi", "xieyi" })
        {
            var b = fields["shouye." + f];
            Assert.NotNull(b.GetComponent<Button>());
            Assert.True(b.IsUnder(panel));
            Assert.True(b.FindInHierarchy<Label>() is { Text.Length: > 0 });
        }
    }

    [Fact]
    public void A_broken_binding_is_refused_by_the_loader()
    {
        // Moves one binding from slot 114 to 113, which leaves 114 empty and claims 113 twice. If
        // the scene file no longer contained this exact text, Replace would change nothing, no
        // exception would come and the test would fail.
        var yaml = File.ReadAllText(Path.Combine(scenes.Library.Folder, "zhuye.yaml"))
            .Replace("bind: arry_button 114", "bind: arry_button 113", StringComparison.Ordinal);
        var e = Assert.Throws<SceneException>(() => scenes.Library.BuildFromText(yaml, "zhuye.yaml"));
        Assert.Contains(e.Errors, m => m.Contains("114", StringComparison.Ordinal));
    }

    /// <summary>
    /// Turns a compact code into a main-scene node: "b2 72" gives arry_button2 slot 72. An unknown
    /// prefix throws with the whole code as its message.
    /// </summary>
    private Node Short(string s)
    {
        var parts = s.Split(' ');
        var array = parts[0] switch
        {
            "t" => "arry_text", "b2" => "arry_button2", "b" => "arry_button", "in" => "InputField",
            "img" => "arry_image", "tg" => "arry_toggle", "c" => "fuqinC_sz",
            _ => throw new ArgumentException(s),
        };
        return scenes.Slot(array, int.Parse(parts[1], System.Globalization.CultureInfo.InvariantCulture));
    }

    /// <summary>
    /// Climbs to the ancestor directly below the main root and returns its position there, so nodes
    /// at different depths can be compared by draw order. The node must lie below that root: the
    /// root itself, or a node of the other scene, would climb past the top and throw a null
    /// reference.
    /// </summary>
    private int IndexAtRoot(Node n)
    {
        while (n.Parent != scenes.Main.Root) n = n.Parent!;
        return scenes.Main.Root.Children.ToList().IndexOf(n);
    }

    /// <summary>
    /// Relative luminance of an sRGB colour with components from 0 to 1: each is first made linear,
    /// then weighted. The weights add up to 1, so white gives 1 and black 0.
    /// </summary>
    private static double Luminance(Colour c)
    {
        static double Lin(double v) => v <= 0.04045 ? v / 12.92 : Math.Pow((v + 0.055) / 1.055, 2.4);
        return 0.2126 * Lin(c.R) + 0.7152 * Lin(c.G) + 0.0722 * Lin(c.B);
    }
}
