/*
 * Exercises the TextEditing functions on fields and node trees built in memory, so no window,
 * display or font is needed. Caret and Anchor are UTF-16 indices into Text, and the selection is
 * what lies between them; when they are equal, nothing is selected. The first tests edit a single
 * field: inserting, selecting, copying and deleting. The others build a small canvas and ask where
 * Enter, Tab or Esc should lead, which depends on which nodes are shown and how they are arranged.
 */
using Desktop.Window;
using Engine.Nodes;
using Engine.Widgets;

namespace Desktop.Tests;

public class TextEditingTests
{
    /// <summary>
    /// A limit of 0 means no limit, as the first two rows show. With "abc" and a limit of 5 there
    /// is room for two more, so "defg" gives only "de" and the caret ends at 3 + 2 = 5.
    /// </summary>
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

    // Selections are anchor..caret. Ops: a letter types it, < and > are arrows, ^ is Shift, H/E
    // Home/End, B/D Backspace/Delete, A select all.
    [Theory]
    [InlineData("abcdef", 1, 4, "X", "aXef", 2, 2)]          // typing replaces the selection
    [InlineData("abcdef", 4, 1, "B", "aef", 1, 1)]           // a backwards selection deletes the same
    [InlineData("abcdef", 1, 4, "D", "aef", 1, 1)]
    [InlineData("abcdef", 1, 4, "<", "abcdef", 1, 1)]        // an arrow collapses to that end
    [InlineData("abcdef", 1, 4, ">", "abcdef", 4, 4)]
    [InlineData("abcdef", 3, 3, "^<^<", "abcdef", 3, 1)]     // Shift with arrows grows from the anchor
    [InlineData("abcdef", 3, 3, "^E", "abcdef", 3, 6)]
    [InlineData("abcdef", 3, 3, "^H>", "abcdef", 3, 3)]
    [InlineData("abcdef", 2, 2, "AZ", "Z", 1, 1)]            // select all, then type
    public void Selections_are_made_replaced_and_collapsed_as_on_the_desktop(string text, int anchor, int caret, string ops, string expected, int expectedAnchor, int expectedCaret)
    {
        var f = new InputField { Text = text };
        f.Select(anchor, caret);
        // Shift holds for the one operation after '^': the continue skips the reset at the end of
        // the loop. So "^<^<" from 3 moves the caret to 2 and then 1 while the anchor stays at 3,
        // and in "^H>" the arrow is unshifted and collapses the selection 0..3 to its right end.
        var shift = false;
        foreach (var op in ops)
        {
            switch (op)
            {
                case '^': shift = true; continue;
                case '<': TextEditing.Left(f, shift); break;
                case '>': TextEditing.Right(f, shift); break;
                case 'H': TextEditing.Home(f, shift); break;
                case 'E': TextEditing.End(f, shift); break;
                case 'B': TextEditing.Backspace(f); break;
                case 'D': TextEditing.Delete(f); break;
                case 'A': TextEditing.SelectAll(f); break;
                // Any other character is typed as it is, so a row cannot type the letters used as
                // operations, such as A or B.
                default: TextEditing.Insert(f, op.ToString()); break;
            }
            shift = false;
        }
        Assert.Equal((expected, expectedAnchor, expectedCaret), (f.Text, f.Anchor, f.Caret));
    }

    [Fact]
    public void The_limit_counts_the_text_a_paste_replaces_and_says_when_it_cut()
    {
        var f = new InputField { CharacterLimit = 5, Text = "abcde" };
        f.Select(1, 3);
        // The selected text does not count against the limit: 5 - (5 - 2) = 2, so "XY" goes in and
        // "ZW" is dropped. The result is true when something was cut off, not when something was
        // inserted.
        Assert.True(TextEditing.Insert(f, "XYZW"));   // room for 2 once "bc" goes
        Assert.Equal("aXYde", f.Text);
        Assert.False(TextEditing.Insert(new InputField { CharacterLimit = 5 }, "abc"));
        var full = new InputField { CharacterLimit = 2, Text = "ab" };
        Assert.True(TextEditing.Insert(full, "c"));     // typing into a full field is shown too
        Assert.Equal("ab", full.Text);
    }

    [Fact]
    public void Copy_and_cut_take_the_selection_but_never_from_a_masked_field()
    {
        var f = new InputField { Text = "secret" };
        f.Select(0, 3);
        Assert.Equal("sec", TextEditing.Copy(f));
        Assert.Equal("sec", TextEditing.Cut(f));
        Assert.Equal("ret", f.Text);
        // Cutting leaves no selection behind, and copying with none gives null rather than an
        // empty string.
        Assert.Null(TextEditing.Copy(f));             // nothing selected
        var pw = new InputField { Text = "secret", Password = true };
        TextEditing.SelectAll(pw);
        Assert.Null(TextEditing.Copy(pw));
        // Cutting from a masked field must also leave the text alone, or the user would lose it
        // without having it on the clipboard.
        Assert.Null(TextEditing.Cut(pw));
        Assert.Equal("secret", pw.Text);
    }

    [Fact]
    public void Enter_moves_through_a_form_and_presses_its_button_from_the_last_field()
    {
        var root = CodeScenes.Canvas();
        var go = Tree.Add(root, "go", 0, -200, 200, 50).AddComponent(new Button());
        var account = Tree.Add(root, "a", 0, 100, 200, 50).AddComponent(new InputField { Submit = go });
        var password = Tree.Add(root, "p", 0, 0, 200, 50).AddComponent(new InputField { Submit = go });
        var loose = Tree.Add(root, "l", 0, -100, 200, 50).AddComponent(new InputField());

        // Enter returns the field to move to and the button to press, at most one of them set
        // here. Fields belong together through their Submit button: after the password comes go,
        // not the loose field, and the loose field, having no Submit, leads nowhere.
        Assert.Equal((password, (Button?)null), TextEditing.Enter(root, account));
        Assert.Equal(((InputField?)null, go), TextEditing.Enter(root, password));
        Assert.Equal(((InputField?)null, (Button?)null), TextEditing.Enter(root, loose));
        password.Node.SetShown(false);                // a hidden field is skipped
        Assert.Equal(((InputField?)null, go), TextEditing.Enter(root, account));
    }

    [Fact]
    public void Caret_moves_and_deletes_whole_characters_outside_the_basic_plane()
    {
        var f = new InputField { Text = "a😀b" }; // the emoji is two UTF-16 units
        // The indices are a = 0, the emoji = 1 and 2, b = 3. Each move or delete has to take both
        // halves of the emoji, since a caret at 2 would split it and leave an invalid string.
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
        // Backspace at the very start has nothing before it and must leave the text unchanged.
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

        // With no field focused, Tab starts at the first one. The hidden field lies between a and
        // b both in the tree and on screen, so it would be the answer to the second call if it
        // were not skipped.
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

        // Details wins because it comes later in the tree than bag, though it is nested one level
        // deeper. The dialog comes later still but is hidden.
        Assert.Same(details, TextEditing.EscTarget(root));
        details.SetShown(false);
        Assert.Same(bag, TextEditing.EscTarget(root));
        bag.SetShown(false);
        // The hud is still shown and as large as the other panels, but its button has no listener,
        // so there is nothing for Esc to tap.
        Assert.Null(TextEditing.EscTarget(root));
    }

    /// <summary>
    /// Builds a node of 720 by 1280 with an image and a button, the shape EscTarget takes for a
    /// panel; without listeners it stands for a background that cannot be closed.
    /// </summary>
    private static Node Panel(Node parent, string name, bool listeners)
    {
        var n = Tree.Add(parent, name, 0, 0, 720, 1280);
        n.AddComponent(new Image());
        var b = n.AddComponent(new Button());
        if (listeners) b.AddListener(() => { });
        return n;
    }
}
