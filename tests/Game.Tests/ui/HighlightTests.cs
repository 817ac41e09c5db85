/*
 * Checks how a denglu instance colours selected and unselected buttons and how it shows or hides
 * widgets, on loose nodes without a scene or player. Look flattens the colours of a button's first
 * image and first label into eight bytes, which are compared with the Selected and Unselected
 * tables. The visibility tests read alpha, interactable and input blocking together, because a
 * hide turns off all three.
 */
using Engine.Nodes;
using Engine.Widgets;
using Game;

namespace Game.Tests.Ui;

public class HighlightTests
{
    /// <summary>
    /// The first four bytes are the image's colour and the last four the label's, in the order Look
    /// returns them.
    /// </summary>
    private static readonly int[] Selected = [67, 67, 67, 255, 231, 231, 231, 255];
    private static readonly int[] Unselected = [233, 233, 233, 255, 111, 111, 111, 255];

    private readonly denglu c = new(new GameConfig());

    private static List<Button> Buttons(int n) =>
        [.. Enumerable.Range(0, n).Select(i => Tree.GameButton(new Node($"b{i}")))];

    private static int[] Look(Button b) =>
        [.. b.Node.FindInHierarchy<Image>()!.Colour.ToBytes(), .. b.Node.FindInHierarchy<Label>()!.Colour.ToBytes()];

    /// <summary>
    /// Each letter stands for one button, s for selected and u for unselected. An index outside 0
    /// to 2 is no error: it leaves every button unselected.
    /// </summary>
    [Theory]
    [InlineData(1, "usu")]
    [InlineData(0, "suu")]
    [InlineData(2, "uus")]
    [InlineData(-1, "uuu")]
    [InlineData(3, "uuu")]
    [InlineData(int.MinValue, "uuu")]
    public void Heibai_sz_selects_only_button_n(int n, string expected)
    {
        var buttons = Buttons(3);
        c.heibai_sz(buttons, n);
        for (var i = 0; i < 3; i++)
            Assert.Equal(expected[i] == 's' ? Selected : Unselected, Look(buttons[i]));
    }

    [Fact]
    public void Heibai_paints_the_first_image_and_label_only()
    {
        var b = Buttons(1)[0];
        // The button has more than one label; the second is watched to show that heibai leaves it
        // alone.
        var second = b.Node.GetComponentsInHierarchy<Label>()[1];
        var before = second.Colour;
        c.heibai(b, 0);
        Assert.Equal(Selected, Look(b));
        Assert.Equal(before, second.Colour);
        // Here 0 selects and another value unselects, the reverse of the Pane helpers below, where
        // 0 hides.
        c.heibai(b, 7);
        Assert.Equal(Unselected, Look(b));
    }

    [Theory]
    [InlineData(0, new[] { true, false })]
    [InlineData(1, new[] { false, true })]
    [InlineData(-1, new[] { false, false })]
    public void Heibai_image_sz_shows_only_image_n(int n, bool[] shown)
    {
        var images = new List<Image> { new Node("a").AddComponent(new Image()), new Node("b").AddComponent(new Image()) };
        // Starting with the first shown and the second hidden makes the case n = 1 flip both
        // images.
        images[1].Node.SetShown(false);
        c.heibai_image_sz(images, n);
        Assert.Equal(shown, images.Select(i => i.Node.Alpha == 1f && i.Node.Interactable && i.Node.BlocksInput).ToArray());
    }

    public static TheoryData<string> Widgets => ["button", "image", "label", "input"];

    [Theory]
    [MemberData(nameof(Widgets))]
    public void Visibility_shows_on_non_zero_hides_on_zero_and_repeats_are_free(string kind)
    {
        var node = new Node(kind);
        Action<int> dis = kind switch
        {
            "button" => sz => c.Pane_dis(node.AddComponentOnce<Button>(), sz),
            "image" => sz => c.Pane_image_dis(node.AddComponentOnce<Image>(), sz),
            "label" => sz => c.Pane_text_dis(node.AddComponentOnce<Label>(), sz),
            _ => sz => c.Pane_input_dis(node.AddComponentOnce<InputField>(), sz),
        };

        dis(0);
        Assert.Equal((0f, false, false), (node.Alpha, node.Interactable, node.BlocksInput));
        // A negative number shows as well, since only zero hides.
        dis(-3);
        Assert.Equal((1f, true, true), (node.Alpha, node.Interactable, node.BlocksInput));

        // Showing a shown panel changes nothing, its children included.
        var child = node.AddChild(new Node("child"));
        // Half alpha on the child would be lost if showing the parent again also reset its
        // children.
        child.Alpha = 0.5f;
        dis(1);
        Assert.Equal((1f, true, true), (node.Alpha, node.Interactable, node.BlocksInput));
        Assert.Equal(0.5f, child.Alpha);
    }
}

internal static class NodeTestExtensions
{
    /// <summary>
    /// Returns the component already on the node and adds one only if there is none. The visibility
    /// test calls its action three times on one node, so a plain add would pile up components.
    /// </summary>
    public static T AddComponentOnce<T>(this Node node) where T : Component, new() =>
        node.GetComponent<T>() ?? node.AddComponent(new T());
}
