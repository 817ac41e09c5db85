using Engine.Nodes;
using Engine.Widgets;

namespace Desktop.Window;

/// <summary>Keyboard editing of the focused input field, and keyboard navigation. No display needed.</summary>
public static class TextEditing
{
    /// <summary>
    /// Types or pastes <paramref name="typed"/> over the selection (or at the caret). True when the
    /// field's limit cut some of it off, which the player is shown.
    /// </summary>
    public static bool Insert(InputField field, string typed)
    {
        ArgumentNullException.ThrowIfNull(field);
        if (string.IsNullOrEmpty(typed)) return false;
        // One-line fields: a pasted line break ends the paste, as it would a typed line.
        var cut = typed.AsSpan();
        var nl = cut.IndexOfAny('\r', '\n');
        if (nl >= 0) cut = cut[..nl];
        if (cut.IsEmpty) return false;
        var (start, length) = field.Selection;
        var kept = field.Text.Length - length;
        var room = field.CharacterLimit > 0 ? Math.Max(0, field.CharacterLimit - kept) : int.MaxValue;
        var limited = cut.Length > room;
        if (limited)
        {
            var n = room;
            if (n > 0 && char.IsHighSurrogate(cut[n - 1])) n--;
            cut = cut[..n];
        }
        // A full field keeps its selection: nothing of the typed text would take its place.
        if (cut.IsEmpty) return limited;
        field.Text = string.Concat(field.Text.AsSpan(0, start), cut, field.Text.AsSpan(start + length));
        field.Caret = start + cut.Length;
        return limited;
    }

    public static void Backspace(InputField field)
    {
        ArgumentNullException.ThrowIfNull(field);
        if (DeleteSelection(field)) return;
        var caret = field.Caret;
        if (caret == 0) return;
        var n = caret >= 2 && char.IsLowSurrogate(field.Text[caret - 1]) && char.IsHighSurrogate(field.Text[caret - 2]) ? 2 : 1;
        field.Text = field.Text.Remove(caret - n, n);
        field.Caret = caret - n;
    }

    public static void Delete(InputField field)
    {
        ArgumentNullException.ThrowIfNull(field);
        if (DeleteSelection(field)) return;
        var caret = field.Caret;
        if (caret >= field.Text.Length) return;
        var n = caret + 1 < field.Text.Length && char.IsHighSurrogate(field.Text[caret]) && char.IsLowSurrogate(field.Text[caret + 1]) ? 2 : 1;
        field.Text = field.Text.Remove(caret, n);
        field.Caret = caret;
    }

    /// <summary>One character left; with <paramref name="extend"/> the selection grows, without it a selection collapses to its start.</summary>
    public static void Left(InputField field, bool extend = false)
    {
        ArgumentNullException.ThrowIfNull(field);
        if (!extend && field.HasSelection)
        {
            field.Caret = field.Selection.Start;
            return;
        }
        var c = field.Caret;
        if (c >= 2 && char.IsLowSurrogate(field.Text[c - 1])) c--;
        MoveTo(field, c - 1, extend);
    }

    public static void Right(InputField field, bool extend = false)
    {
        ArgumentNullException.ThrowIfNull(field);
        if (!extend && field.HasSelection)
        {
            var (start, length) = field.Selection;
            field.Caret = start + length;
            return;
        }
        var c = field.Caret;
        if (c + 1 < field.Text.Length && char.IsHighSurrogate(field.Text[c])) c++;
        MoveTo(field, c + 1, extend);
    }

    public static void Home(InputField field, bool extend = false) => MoveTo(field, 0, extend);

    public static void End(InputField field, bool extend = false) => MoveTo(field, field.Text.Length, extend);

    public static void SelectAll(InputField field)
    {
        ArgumentNullException.ThrowIfNull(field);
        field.Select(0, field.Text.Length);
    }

    /// <summary>The caret goes to <paramref name="index"/>; with <paramref name="extend"/> the selection's other end stays where it was.</summary>
    public static void MoveTo(InputField field, int index, bool extend)
    {
        ArgumentNullException.ThrowIfNull(field);
        // Never between the two halves of a character outside the basic plane.
        if (index > 0 && index < field.Text.Length && char.IsLowSurrogate(field.Text[index]) && char.IsHighSurrogate(field.Text[index - 1])) index--;
        field.Select(extend ? field.Anchor : index, index);
    }

    /// <summary>The selected text for the clipboard; null when nothing is selected or the field is masked.</summary>
    public static string? Copy(InputField field)
    {
        ArgumentNullException.ThrowIfNull(field);
        if (field.Password || !field.HasSelection) return null;
        var (start, length) = field.Selection;
        return field.Text.Substring(start, length);
    }

    /// <summary>Copies and removes the selection; a masked field gives nothing and keeps its text.</summary>
    public static string? Cut(InputField field)
    {
        var copied = Copy(field);
        if (copied is not null) DeleteSelection(field);
        return copied;
    }

    private static bool DeleteSelection(InputField field)
    {
        if (!field.HasSelection) return false;
        var (start, length) = field.Selection;
        field.Text = field.Text.Remove(start, length);
        field.Caret = start;
        return true;
    }

    /// <summary>
    /// What Enter does in <paramref name="field"/>: focus moves to the next usable field of the same
    /// form (the fields that name the same button), and from its last field the form's button is
    /// pressed. Both null for a field that belongs to no form.
    /// </summary>
    public static (InputField? Next, Button? Press) Enter(Node root, InputField field)
    {
        ArgumentNullException.ThrowIfNull(root);
        ArgumentNullException.ThrowIfNull(field);
        if (field.Submit is not { } button) return (null, null);
        var form = root.GetComponentsInHierarchy<InputField>()
            .Where(f => f.Submit == button && f.Node.IsShown && f.Node.EffectiveInteractable).ToList();
        var at = form.IndexOf(field);
        return at >= 0 && at + 1 < form.Count ? (form[at + 1], null) : (null, button);
    }

    /// <summary>The shown, interactable input field after <paramref name="current"/> in tree order, wrapping round.</summary>
    public static InputField? NextField(Node root, InputField? current)
    {
        ArgumentNullException.ThrowIfNull(root);
        var all = root.GetComponentsInHierarchy<InputField>();
        var usable = all.Where(f => f.Node.IsShown && f.Node.EffectiveInteractable).ToList();
        if (usable.Count == 0) return null;
        var at = current is null ? -1 : usable.IndexOf(current);
        return usable[(at + 1) % usable.Count];
    }

    /// <summary>
    /// The panel Esc closes. Panels here are button-rooted: a panel's root is a button that
    /// covers most of the screen and closes it when its background is tapped. So Esc taps the
    /// topmost open one: the first shown node, in reverse drawing order (topmost first), whose
    /// button has tap callbacks and which covers at least <see cref="PanelShare"/> of the canvas.
    /// Small buttons drawn on top of everything (the reconnect button) are not panels. Null when
    /// no panel is open.
    /// </summary>
    public static Node? EscTarget(Node root)
    {
        ArgumentNullException.ThrowIfNull(root);
        var canvasArea = Engine.Input.HitTest.CanvasSize.X * Engine.Input.HitTest.CanvasSize.Y;
        return Scan(root);

        Node? Scan(Node n)
        {
            var kids = n.Children;
            for (var i = kids.Count - 1; i >= 0; i--)
            {
                var k = kids[i];
                if (k.Alpha <= 0f) continue;
                if (Scan(k) is { } inner) return inner;
                if (k.GetComponent<Button>() is { ListenerCount: > 0 } && Covers(k)) return k;
            }
            return null;
        }

        bool Covers(Node k)
        {
            var (_, _, w, h) = k.WorldRect;
            return w * h >= PanelShare * canvasArea;
        }
    }

    /// <summary>The share of the canvas a button must cover to count as a panel's background.</summary>
    public const float PanelShare = 0.4f;
}
