/*
 * Checks the node tree: searching it, how alpha and input settings pass down from ancestors,
 * cloning, and removal. The trees are mostly built by hand and need no player; only the tests on
 * waking and stopping behaviours put one into a live scene, where Probe journals the callbacks.
 * The clone test is the most involved, as it checks for each kind of field whether the copy points
 * into itself or still to an object outside the template.
 */
using Engine.Nodes;
using Engine.Widgets;

namespace Engine.Tests;

public class NodeTests
{
    private static Node Named(string name, params Component[] components)
    {
        var n = new Node(name);
        foreach (var c in components) n.AddComponent(c);
        return n;
    }

    /// <summary>
    /// Node a1 has two labels, which come in the order they were added. Node b has none, but the
    /// search still goes on to its child. FindInHierarchy starts with the node itself, so it
    /// returns a's own label.
    /// </summary>
    [Fact]
    public void Hierarchy_queries_are_depth_first_pre_order_with_the_node_itself_first()
    {
        var root = Named("root", new Label { Text = "root" });
        var a = root.AddChild(Named("a", new Label { Text = "a" }));
        a.AddChild(Named("a1", new Label { Text = "a1" }, new Label { Text = "a1b" }));
        root.AddChild(Named("b", new Image())).AddChild(Named("b1", new Label { Text = "b1" }));

        Assert.Equal(["root", "a", "a1", "a1b", "b1"], root.GetComponentsInHierarchy<Label>().Select(l => l.Text));
        Assert.Equal("a", a.FindInHierarchy<Label>()!.Text);
        Assert.Single(root.GetComponentsInHierarchy<Image>());
        Assert.Empty(a.GetComponentsInHierarchy<Button>());
    }

    /// <summary>
    /// The effective alpha is the product along the path: 0.5 * 1 * 0.5 = 0.25. A single zero
    /// anywhere makes it 0, and the leaf then counts as not shown.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, 1f, 1f, true)]
    [InlineData(0.5f, 1f, 0.5f, 0.25f, true)]
    [InlineData(1f, 0f, 1f, 0f, false)]
    [InlineData(0f, 1f, 1f, 0f, false)]
    public void Alpha_multiplies_down_the_tree_and_a_hidden_ancestor_hides(float rootA, float midA, float leafA, float effective, bool shown)
    {
        var root = new Node("root") { Alpha = rootA };
        var mid = root.AddChild(new Node("mid") { Alpha = midA });
        var leaf = mid.AddChild(new Node("leaf") { Alpha = leafA });
        Assert.Equal(effective, leaf.EffectiveAlpha, 5);
        Assert.Equal(shown, leaf.IsShown);
    }

    /// <summary>
    /// Hiding the middle node switches off the leaf's effective values but leaves its own flag
    /// alone, so showing the node again restores the leaf without touching it.
    /// </summary>
    [Fact]
    public void Interactable_and_blocking_need_every_ancestor()
    {
        var root = new Node("root");
        var mid = root.AddChild(new Node("mid"));
        var leaf = mid.AddChild(new Node("leaf"));
        mid.SetShown(false);
        Assert.False(leaf.EffectiveInteractable);
        Assert.False(leaf.EffectiveBlocksInput);
        Assert.True(leaf.Interactable);
        mid.SetShown(true);
        Assert.True(leaf.EffectiveInteractable && leaf.EffectiveBlocksInput && leaf.IsShown);
    }

    /// <summary>
    /// One field for each case that cloning must handle: a component, a node, an array, a list, a
    /// reference out of the template and a plain value.
    /// </summary>
    private sealed class RowView : Behaviour
    {
        public Label? Title;
        public Node? Self;
        public Label[] Parts = [];
        public List<Image> Images = [];
        public Label? Outside;
        public int Number;
    }

    /// <summary>
    /// Does nothing to the mesh; only its identity matters, to see whether MeshModifier in the copy
    /// leads to the copied Gradient.
    /// </summary>
    private sealed class Gradient : Behaviour, ILabelMeshModifier
    {
        public void ModifyMesh(Label label, Span<GlyphVertex> vertices) { }
    }

    [Fact]
    public void Clone_copies_look_children_and_behaviours_and_remaps_fields_into_the_copy()
    {
        // Belongs to no node of the template, so the copy must go on pointing to this same object.
        var outside = new Label { Text = "elsewhere" };
        var template = new Node("row") { LocalPosition = new(3, 4), Size = new(100, 20), Scale = new(2, 2), Alpha = 0.5f, Interactable = false };
        var title = template.AddComponent(new Label { Text = "t", FontSize = 30, Colour = Colour.Black });
        var image = template.AddChild(new Node("icon")).AddComponent(new Image { FillAmount = 0.3f });
        var gradient = template.AddComponent(new Gradient());
        title.MeshModifier = gradient;
        var view = template.AddComponent(new RowView { Number = 7, Outside = outside });
        view.Title = title;
        view.Self = template;
        view.Parts = [title, outside];
        view.Images = [image];
        var button = template.AddComponent(new Button());
        var taps = 0;
        button.AddListener(() => taps++);
        var toggle = template.AddComponent(new Toggle());
        // Turned on before the listener is added, so the final count of taps can only come from
        // what happens to the copy.
        toggle.SetWithoutNotify(true);
        toggle.AddListener(_ => taps++);

        var parent = new Node("list");
        // With a child already there, looking at the last one shows that the copy is appended.
        parent.AddChild(new Node("first"));
        var copy = Node.Clone(template, parent);

        Assert.Same(copy, parent.Children[^1]);
        Assert.Equal((new Vector2(3, 4), new Vector2(100, 20), new Vector2(2, 2), 0.5f, false),
                     (copy.LocalPosition, copy.Size, copy.Scale, copy.Alpha, copy.Interactable));
        var copyTitle = copy.GetComponent<Label>()!;
        Assert.NotSame(title, copyTitle);
        Assert.Equal(("t", 30, Colour.Black), (copyTitle.Text, copyTitle.FontSize, copyTitle.Colour));
        Assert.Equal(0.3f, copy.Children.Single().GetComponent<Image>()!.FillAmount);

        var copyView = copy.GetComponent<RowView>()!;
        Assert.NotSame(view, copyView);
        Assert.Same(copyTitle, copyView.Title);
        Assert.Same(copy, copyView.Self);
        Assert.Same(outside, copyView.Outside);
        Assert.Equal(7, copyView.Number);
        // One array holds both cases: the title is swapped for its copy and the outside label is
        // kept.
        Assert.Same(copyTitle, copyView.Parts[0]);
        Assert.Same(outside, copyView.Parts[1]);
        // The template's array must be untouched, which shows that the copy got an array of its
        // own instead of changing a shared one.
        Assert.Same(title, view.Parts[0]);
        Assert.Same(copy.Children[0].GetComponent<Image>(), copyView.Images.Single());
        Assert.Same(image, view.Images.Single());
        Assert.Same(copy.GetComponent<Gradient>(), copyTitle.MeshModifier);

        // Runtime listeners stay with the original; the state itself is copied.
        Assert.Equal(0, copy.GetComponent<Button>()!.ListenerCount);
        Assert.True(copy.GetComponent<Toggle>()!.IsOn);
        // Both listeners raise the same counter, so zero after switching the copied toggle and
        // tapping the copied button shows that neither came along.
        copy.GetComponent<Toggle>()!.IsOn = false;
        copy.GetComponent<Button>()!.Tap();
        Assert.Equal(0, taps);
    }

    /// <summary>
    /// Awake runs during Clone itself, while Start waits for the next tick. The two Start entries
    /// at the end are one from the template at load and one from the copy.
    /// </summary>
    [Fact]
    public void Clone_into_a_live_scene_wakes_the_copy_but_not_twice_the_template()
    {
        var journal = new List<string>();
        var root = new Node("root");
        var template = root.AddChild(new Node("template"));
        template.AddComponent(new Probe(journal, "p"));
        var player = TestPlayer.WithScene(root);
        Assert.Equal(["p.Awake", "p.Start"], journal);

        Node.Clone(template, root);
        Assert.Equal(["p.Awake", "p.Start", "p.Awake"], journal);
        player.Loop.Tick();
        Assert.Equal(2, journal.Count(e => e == "p.Start"));
    }

    [Fact]
    public void DestroyChildren_removes_them_at_once_and_their_behaviours_stop()
    {
        var journal = new List<string>();
        var root = new Node("root");
        var list = root.AddChild(new Node("list"));
        for (var i = 0; i < 3; i++) list.AddChild(new Node($"row{i}")).AddComponent(new Probe(journal, $"r{i}"));
        var player = TestPlayer.WithScene(root);
        player.Loop.Tick();
        // Kept from before the removal, since afterwards the list no longer leads to it.
        var row = list.Children[0];

        list.DestroyChildren();

        Assert.Empty(list.Children);
        Assert.Null(row.Parent);
        Assert.Null(row.Scene);
        journal.Clear();
        // The journal was cleared after the removal, so an entry here would mean that a removed
        // behaviour is still being called.
        player.Loop.Step();
        Assert.Empty(journal);
    }

    /// <summary>
    /// Node a is already the parent of b, so the call would close a cycle, and walks up or down the
    /// tree would never end.
    /// </summary>
    [Fact]
    public void A_node_cannot_be_added_under_itself()
    {
        var a = new Node("a");
        var b = a.AddChild(new Node("b"));
        Assert.Throws<InvalidOperationException>(() => b.AddChild(a));
    }
}
