/*
 * Checks the change counter that each scene keeps, read through Stamp, and the list layout that
 * depends on it. Scene builds a player around a small tree, and tests with two of them show that
 * an edit in one leaves the other's count alone. Further tests cover trees outside any scene,
 * edits from two threads at once, and a list that moves into a scene after it was laid out.
 */
using Engine.Nodes;
using Engine.Widgets;

namespace Engine.Tests;

/// <summary>Each scene counts the changes of its own tree, and only those.</summary>
public class ChangesTests
{
    /// <summary>
    /// The child carries a Label and an Image because the edits below look both up and assume they
    /// are there.
    /// </summary>
    private static (Player Player, Node Root, Node Child) Scene(string name)
    {
        var root = CodeScenes.Canvas();
        var child = Tree.Add(root, "child", 0, 0, 100, 50);
        child.AddComponent(new Label());
        child.AddComponent(new Image());
        return (TestPlayer.WithScene(root, name), root, child);
    }

    private static long Stamp(Player p) => p.CurrentScene!.Changes.Stamp;

    /// <summary>
    /// Each name selects one case in Edit. "focus" has none of its own and lands in the default, so
    /// a new name added here without a case would quietly test focus again.
    /// </summary>
    public static TheoryData<string> Edits => ["size", "alpha", "label", "image", "child", "destroy", "component", "focus"];

    private static void Edit(string what, Player player, Node root, Node child)
    {
        switch (what)
        {
            case "size": child.Size = new Vector2(7, 7); break;
            case "alpha": child.SetShown(false); break;
            case "label": child.GetComponent<Label>()!.Text = "新"; break;
            case "image": child.GetComponent<Image>()!.Colour = Colour.FromBytes(1, 2, 3); break;
            case "child": child.AddChild(new Node("grandchild")); break;
            case "destroy": child.Destroy(); break;
            case "component": root.AddComponent(new Toggle()); break;
            default: Input.InputFocus.Set(player, root.AddComponent(new InputField())); break;
        }
    }

    [Theory]
    [MemberData(nameof(Edits))]
    public void A_change_marks_its_own_scene_and_no_other(string what)
    {
        var (a, rootA, childA) = Scene("a");
        var (b, _, _) = Scene("b");
        // Read only after both scenes exist, so that building them does not count towards the
        // edit.
        var (beforeA, beforeB) = (Stamp(a), Stamp(b));

        Edit(what, a, rootA, childA);

        // Only growth is required, as one edit may count more than once: the focus case adds a
        // component and then sets the focus.
        Assert.True(Stamp(a) > beforeA, what + " was not counted");
        Assert.Equal(beforeB, Stamp(b));
    }

    /// <summary>
    /// Edits to the loose tree leave the count alone. Attaching it counts, and from then on so does
    /// an edit to a node deeper inside it, which shows that the whole subtree joined the scene.
    /// </summary>
    [Fact]
    public void A_tree_outside_any_scene_counts_nowhere_until_it_enters_one()
    {
        var (player, root, _) = Scene("a");
        var before = Stamp(player);
        var loose = new Node("loose");
        loose.Size = new Vector2(3, 3);
        loose.AddComponent(new Label { Text = "x" }).Text = "y";
        loose.AddChild(new Node("inner"));
        Assert.Equal(before, Stamp(player));

        root.AddChild(loose);
        Assert.True(Stamp(player) > before);
        var inside = Stamp(player);
        loose.Children[0].Size = new Vector2(1, 1);
        Assert.True(Stamp(player) > inside);
    }

    [Fact]
    public void Scenes_on_two_threads_each_count_exactly_their_own_changes()
    {
        const int Edits = 20_000;
        var scenes = new[] { Scene("a"), Scene("b") };
        var before = scenes.Select(s => Stamp(s.Player)).ToArray();
        // Holds both threads until each is ready, so that their edits overlap.
        using var start = new Barrier(2);
        var threads = scenes.Select(s => new Thread(() =>
        {
            start.SignalAndWait();
            // The width alternates between 0 and 1, so each assignment differs from the one before
            // and counts once. A lost update, or one counted in the wrong scene, breaks the exact
            // sum below.
            for (var i = 0; i < Edits; i++) s.Child.Size = new Vector2(i % 2, 1);
        })).ToList();
        threads.ForEach(t => t.Start());
        threads.ForEach(t => t.Join());

        Assert.Equal([before[0] + Edits, before[1] + Edits], scenes.Select(s => Stamp(s.Player)));
    }

    // The list caches its layout against the counter: a change must lay it out anew wherever the
    // list is, and a busy scene next to it must not be what makes that happen.
    [Fact]
    public void A_list_lays_out_anew_after_its_own_changes_in_a_scene_or_out_of_one()
    {
        var list = new Node("list") { Size = new Vector2(200, 400) };
        list.AddComponent(new Container { Layout = ContainerLayout.List, Spacing = 0, Padding = 0 });
        var first = Tree.Add(list, "first", 0, 0, 200, 100);
        var second = Tree.Add(list, "second", 0, 0, 200, 100);
        // The list is 400 high and centred on 0, so its top is at 200. The first row fills 200 to
        // 100 and the second 100 to 0, with its centre at 50. With the first at 200 high, the
        // second spans 0 to -100, centre -50; at 50 high it spans 150 to 50, centre 100.
        Assert.Equal(50f, second.WorldCentre.Y);

        first.Size = new Vector2(200, 200);
        Assert.Equal(-50f, second.WorldCentre.Y);

        var (player, root, _) = Scene("a");
        var (other, _, otherChild) = Scene("b");
        root.AddChild(list);
        // Entering the scene changes which counter the list depends on, but not where its rows
        // lie.
        Assert.Equal(-50f, second.WorldCentre.Y);
        otherChild.Size = new Vector2(5, 5);
        first.Size = new Vector2(200, 50);
        Assert.Equal(100f, second.WorldCentre.Y);
        Assert.True(Stamp(player) > 0 && Stamp(other) > 0);
    }
}
