using Desktop.Window;
using Engine.Nodes;
using Engine.Widgets;

namespace Desktop.Tests;

public class TextEditingTests
{
    [Theory]
    [InlineData("", 0, "中文", 0, "中文", 2)]
    [InlineData("ab", 1, "X", 0, "aXb", 2)]
    [InlineData("abc", 3, "defg", 5, "abcde", 5)]      // the limit cuts the paste
    [InlineData("ab", 2, "cd\nef", 0, "abcd", 4)]      // a pasted line ends at its break
    [InlineData("abcde", 5, "x", 5, "abcde", 5)]       // full field takes nothing
    public void Insert_puts_text_at_the_caret(string text, int caret, string typed, int limit, string expected, int expectedCaret)
    {
        var f = new InputField { Text = text, CharacterLimit = limit };
        f.Caret = caret;
        TextEditing.Insert(f, typed);
        Assert.Equal(expected, f.Text);
        Assert.Equal(expectedCaret, f.Caret);
    }

    [Fact]
    public void Caret_moves_and_deletes_whole_characters_outside_the_basic_plane()
    {
        var f = new InputField { Text = "a😀b" }; // the emoji is two UTF-16 units
        f.Caret = 3;
        TextEditing.Left(f);
        Assert.Equal(1, f.Caret);
        TextEditing.Right(f);
        Assert.Equal(3, f.Caret);
        TextEditing.Backspace(f);
        Assert.Equal("ab", f.Text);
        Assert.Equal(1, f.Caret);
        TextEditing.Delete(f);
        Assert.Equal("a", f.Text);
        TextEditing.Home(f);
        TextEditing.Backspace(f);
        Assert.Equal("a", f.Text);
        TextEditing.End(f);
        Assert.Equal(1, f.Caret);
    }

    [Fact]
    public void Tab_goes_to_the_next_shown_interactable_field_and_wraps()
    {
        var root = CodeScenes.Canvas();
        var a = Tree.Add(root, "a", 0, 100, 200, 50).AddComponent(new InputField());
        var hidden = Tree.Add(root, "h", 0, 0, 200, 50);
        hidden.AddComponent(new InputField());
        hidden.SetShown(false);
        var b = Tree.Add(root, "b", 0, -100, 200, 50).AddComponent(new InputField());

        Assert.Same(a, TextEditing.NextField(root, null));
        Assert.Same(b, TextEditing.NextField(root, a));
        Assert.Same(a, TextEditing.NextField(root, b));
    }

    [Fact]
    public void Esc_taps_the_topmost_open_panel()
    {
        var root = CodeScenes.Canvas();
        Panel(root, "hud", listeners: false);
        var bag = Panel(root, "bag", listeners: true);
        var group = Tree.Add(root, "popups", 0, 0, 720, 1280);
        var details = Panel(group, "details", listeners: true);
        var closedDialog = Panel(root, "dialog", listeners: true);
        closedDialog.SetShown(false);
        // A small button drawn above everything (like the reconnect button) is not a panel.
        var small = Tree.Add(root, "reconnect", 300, 600, 120, 60);
        small.AddComponent(new Button()).AddListener(() => { });

        Assert.Same(details, TextEditing.EscTarget(root));
        details.SetShown(false);
        Assert.Same(bag, TextEditing.EscTarget(root));
        bag.SetShown(false);
        Assert.Null(TextEditing.EscTarget(root));
    }

    private static Node Panel(Node parent, string name, bool listeners)
    {
        var n = Tree.Add(parent, name, 0, 0, 720, 1280);
        n.AddComponent(new Image());
        var b = n.AddComponent(new Button());
        if (listeners) b.AddListener(() => { });
        return n;
    }
}
