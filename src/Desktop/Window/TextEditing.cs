using Engine.Nodes;
using Engine.Widgets;

namespace Desktop.Window;

/// <summary>Keyboard editing of the focused input field, and keyboard navigation. No display needed.</summary>
public static class TextEditing
{
    public static void Insert(InputField field, string typed)
    {
        ArgumentNullException.ThrowIfNull(field);
        if (string.IsNullOrEmpty(typed)) return;
        // One-line fields: a pasted line break ends the paste, as it would a typed line.
        var cut = typed.AsSpan();
        var nl = cut.IndexOfAny('\r', '\n');
        if (nl >= 0) cut = cut[..nl];
        if (cut.IsEmpty) return;
        var caret = Math.Clamp(field.Caret, 0, field.Text.Length);
        var room = field.CharacterLimit > 0 ? Math.Max(0, field.CharacterLimit - field.Text.Length) : int.MaxValue;
        if (room == 0) return;
        if (cut.Length > room)
        {
            var n = room;
            if (n > 0 && char.IsHighSurrogate(cut[n - 1])) n--;
            cut = cut[..n];
        }
        field.Text = string.Concat(field.Text.AsSpan(0, caret), cut, field.Text.AsSpan(caret));
        field.Caret = caret + cut.Length;
    }

    public static void Backspace(InputField field)
    {
        ArgumentNullException.ThrowIfNull(field);
        var caret = field.Caret;
        if (caret == 0) return;
        var n = caret >= 2 && char.IsLowSurrogate(field.Text[caret - 1]) && char.IsHighSurrogate(field.Text[caret - 2]) ? 2 : 1;
        field.Text = field.Text.Remove(caret - n, n);
        field.Caret = caret - n;
    }

    public static void Delete(InputField field)
    {
        ArgumentNullException.ThrowIfNull(field);
        var caret = field.Caret;
        if (caret >= field.Text.Length) return;
        var n = caret + 1 < field.Text.Length && char.IsHighSurrogate(field.Text[caret]) && char.IsLowSurrogate(field.Text[caret + 1]) ? 2 : 1;
        field.Text = field.Text.Remove(caret, n);
        field.Caret = caret;
    }

    public static void Left(InputField field)
    {
        ArgumentNullException.ThrowIfNull(field);
        var c = field.Caret;
        if (c >= 2 && char.IsLowSurrogate(field.Text[c - 1])) c--;
        field.Caret = c - 1;
    }

    public static void Right(InputField field)
    {
        ArgumentNullException.ThrowIfNull(field);
        var c = field.Caret;
        if (c + 1 < field.Text.Length && char.IsHighSurrogate(field.Text[c])) c++;
        field.Caret = c + 1;
    }

    public static void Home(InputField field) => field.Caret = 0;

    public static void End(InputField field) => field.Caret = field.Text.Length;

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
