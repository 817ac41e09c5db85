using System.Numerics;
using System.Text;
using Desktop.Render;
using Desktop.Render.Fonts;
using Desktop.Window.Pointer;
using Engine;
using Engine.Input;
using Engine.Nodes;
using Engine.Widgets;
using Raylib_cs;

namespace Desktop.Window;

/// <summary>
/// Raw mouse and keyboard from the window turned into taps, scrolling, typing and editing. Read
/// once right after each poll of the window's events (the poll clears the previous pressed states).
/// </summary>
internal sealed class PointerAndKeys : IDisposable
{
    /// <summary>A press that moves further than this (canvas units) is a drag, not a tap.</summary>
    private const float DragThreshold = 12f;
    private const float WheelStep = 80f;

    /// <summary>How long a field shows that its limit cut the typed text off, seconds.</summary>
    public const double LimitShownFor = 1.5;

    private const double CaretPeriod = 1.0;
    private const double CaretOn = 0.55;

    private readonly List<KeyboardKey> keys = [];
    private readonly List<int> chars = [];
    private int nextChar;
    private readonly List<PointerEvent> events = [];
    private readonly IPointerSource pointer;
    private bool ctrlWasDown;
    private bool shiftWasDown;
    private Node? pressTarget;
    private Vector2 pressPoint, lastPoint;
    private bool down, dragging;
    private Container? dragContainer;
    private InputField? selecting;
    private double caretSince;
    private InputField? limitField;
    private double limitSince = double.NegativeInfinity;

    private Player? player;

    public PointerAndKeys(IPointerSource pointer) => this.pointer = pointer;

    /// <summary>The fonts the fields are drawn with, to find the character under the pointer.</summary>
    public FontChain? Fonts { get; set; }

    // Focus lives with the engine, so a field focused by automation's "tap" takes typed keys too.
    public InputField? Focused
    {
        get => player is null ? null : InputFocus.Get(player);
        private set
        {
            if (player is not null) InputFocus.Set(player, value);
        }
    }

    public Node? Pressed => down && !dragging ? pressTarget : null;

    public bool CaretVisible(double now) => (now - caretSince) % CaretPeriod < CaretOn;

    /// <summary>The field whose limit just cut typed text off, while that is shown.</summary>
    public InputField? LimitHit(double now) => now - limitSince < LimitShownFor ? limitField : null;

    /// <summary>When the picture next changes by itself (the caret blinks, a limit mark ends); infinity when it does not.</summary>
    public double NextVisualChange(double now)
    {
        var next = double.PositiveInfinity;
        if (Focused is not null)
        {
            var phase = (now - caretSince) % CaretPeriod;
            next = now + (phase < CaretOn ? CaretOn - phase : CaretPeriod - phase);
        }
        if (now - limitSince < LimitShownFor) next = Math.Min(next, limitSince + LimitShownFor);
        return next;
    }

    /// <summary>Handles this poll's input; true when anything happened that may change the picture.</summary>
    public bool Handle(Player player, CanvasView view, double now)
    {
        this.player = player;
        var root = player.CurrentScene?.Root;
        var active = false;
        if (Focused is { } f && (root is null || f.Node.Scene != player.CurrentScene || !f.Node.IsShown || !f.Node.EffectiveInteractable))
        {
            Focused = null;
            active = true;
        }
        events.Clear();
        pointer.Read(events);
        foreach (var e in events)
        {
            var p = view.ToCanvas(e.Position);
            if (root is not null)
            {
                active |= e.Kind switch
                {
                    PointerEventKind.Move => Moved(p),
                    PointerEventKind.Down => Down(player, root, p, now),
                    PointerEventKind.Up => Up(player, root, p),
                    PointerEventKind.Wheel => Wheel(root, p, e.Wheel),
                    _ => false,
                };
            }
            lastPoint = p;
        }
        if (root is not null) active |= Keys(player, root, now);
        return active || Raylib.IsWindowResized();
    }

    private bool Down(Player player, Node root, Vector2 p, double now)
    {
        down = true;
        dragging = false;
        pressPoint = p;
        pressTarget = HitTest.Find(root, p);
        dragContainer = HitTest.ScrollableAt(root, p);
        selecting = null;
        // A press in a field focuses it at once and puts the caret under the pointer; dragging
        // from there selects.
        if (pressTarget?.GetComponent<InputField>() is { } field && Fonts is { } fonts)
        {
            var at = FieldText.IndexAt(field, fonts, p.X, Focused == field);
            if (HitTest.Tap(player, pressTarget) == field)
            {
                field.Caret = at;
                caretSince = now;
                selecting = field;
            }
        }
        return true;
    }

    private bool Moved(Vector2 p)
    {
        if (!down) return false;
        if (selecting is { } field && Fonts is { } fonts)
        {
            TextEditing.MoveTo(field, FieldText.IndexAt(field, fonts, p.X, focused: true), extend: true);
            return true;
        }
        var active = false;
        if (!dragging && Vector2.Distance(p, pressPoint) > DragThreshold)
        {
            dragging = true;
            active = true; // the pressed look goes
        }
        if (dragging && dragContainer is not null && p.Y != lastPoint.Y)
        {
            // Content follows the finger: moving up (canvas y grows) scrolls further down the list.
            dragContainer.ScrollOffset += p.Y - lastPoint.Y;
            active = true;
        }
        return active;
    }

    private bool Up(Player player, Node root, Vector2 p)
    {
        if (!down) return false;
        down = false;
        if (selecting is not null)
        {
            selecting = null;
        }
        else if (!dragging && pressTarget is not null && HitTest.Find(root, p) == pressTarget)
        {
            SetFocus(HitTest.Tap(player, pressTarget));
        }
        else if (!dragging)
        {
            Focused = null;
        }
        pressTarget = null;
        dragContainer = null;
        return true;
    }

    private static bool Wheel(Node root, Vector2 p, float notches)
    {
        if (HitTest.ScrollableAt(root, p) is not { } c) return false;
        c.ScrollOffset -= notches * WheelStep;
        return true;
    }

    private void SetFocus(InputField? field)
    {
        Focused = field;
        if (field is not null)
        {
            field.Caret = field.Text.Length;
            caretSince = Raylib.GetTime();
        }
    }

    /// <summary>The editing keys a held key repeats.</summary>
    private static readonly KeyboardKey[] Repeating =
        [KeyboardKey.Backspace, KeyboardKey.Delete, KeyboardKey.Left, KeyboardKey.Right, KeyboardKey.Home, KeyboardKey.End];

    private bool Keys(Player player, Node root, double now)
    {
        // Keys come from the window's queue of presses, in order, not from the key states: a press
        // and its release can both fall between two polls, and then the states never show it.
        keys.Clear();
        int key;
        while ((key = Raylib.GetKeyPressed()) != 0) keys.Add((KeyboardKey)key);
        chars.Clear();
        int cp;
        while ((cp = Raylib.GetCharPressed()) != 0)
            if (cp >= 0x20 && cp != 0x7F && cp <= 0x10FFFF) chars.Add(cp);
        nextChar = 0;
        // A modifier counts from its press in the queue, or from the start when it was down at the
        // last read: a quick Ctrl+V can release Ctrl in the same read that brings the V.
        var ctrl = ctrlWasDown;
        var shift = shiftWasDown;
        ctrlWasDown = Raylib.IsKeyDown(KeyboardKey.LeftControl) || Raylib.IsKeyDown(KeyboardKey.RightControl);
        shiftWasDown = Raylib.IsKeyDown(KeyboardKey.LeftShift) || Raylib.IsKeyDown(KeyboardKey.RightShift);
        var active = false;
        foreach (var k in keys)
        {
            switch (k)
            {
                case KeyboardKey.LeftControl or KeyboardKey.RightControl: ctrl = true; continue;
                case KeyboardKey.LeftShift or KeyboardKey.RightShift: shift = true; continue;
            }
            // A key that gave a character typed it (Ctrl with a letter gives none): the characters
            // keep their place among the command keys.
            if (TypedBy(k) is { } upTo)
            {
                active |= TypeChars(upTo, now);
                continue;
            }
            active |= Key(player, root, k, ctrl, shift, now);
        }
        foreach (var k in Repeating)
            if (Raylib.IsKeyPressedRepeat(k)) active |= Key(player, root, k, ctrl && ctrlWasDown, shiftWasDown, now);
        active |= TypeChars(chars.Count, now); // input-method text has no keys of its own
        return active;
    }

    /// <summary>
    /// The end of the run of characters that key <paramref name="k"/> typed, or null when it typed
    /// none. A letter or digit key must find its own character (in either case); any other
    /// printable key takes the next one.
    /// </summary>
    private int? TypedBy(KeyboardKey k)
    {
        var code = (int)k;
        if (code < 32 || code > 96 || nextChar >= chars.Count) return null;
        if (!char.IsAsciiLetterOrDigit((char)code)) return nextChar + 1;
        for (var i = nextChar; i < chars.Count; i++)
            if (chars[i] < 128 && char.ToUpperInvariant((char)chars[i]) == (char)code) return i + 1;
        return null;
    }

    private bool TypeChars(int upTo, double now)
    {
        if (upTo <= nextChar) return false;
        var text = new StringBuilder();
        for (var i = nextChar; i < upTo; i++) text.Append(char.ConvertFromUtf32(chars[i]));
        nextChar = upTo;
        if (Focused is not { } f) return true;
        Typed(f, text.ToString(), now);
        caretSince = now;
        return true;
    }

    /// <summary>One command key: Esc and Tab anywhere, the rest in the focused field.</summary>
    private bool Key(Player player, Node root, KeyboardKey k, bool ctrl, bool shift, double now)
    {
        if (k == KeyboardKey.Escape)
        {
            Focused = null;
            if (TextEditing.EscTarget(root) is { } panel) HitTest.Tap(player, panel);
            return true;
        }
        if (k == KeyboardKey.Tab)
        {
            SetFocus(TextEditing.NextField(root, Focused));
            return true;
        }
        if (Focused is not { } f) return false;
        switch (k)
        {
            case KeyboardKey.A when ctrl: TextEditing.SelectAll(f); break;
            case KeyboardKey.C or KeyboardKey.Insert when ctrl:
                if (TextEditing.Copy(f) is { } copied) Raylib.SetClipboardText(copied);
                return false;
            case KeyboardKey.X when ctrl:
                if (TextEditing.Cut(f) is { } cut) Raylib.SetClipboardText(cut);
                break;
            case KeyboardKey.V when ctrl:
            case KeyboardKey.Insert when shift:
                var clip = Raylib.GetClipboardText_();
                if (!string.IsNullOrEmpty(clip)) Typed(f, clip, now);
                break;
            case KeyboardKey.Backspace: TextEditing.Backspace(f); break;
            case KeyboardKey.Delete: TextEditing.Delete(f); break;
            case KeyboardKey.Left: TextEditing.Left(f, shift); break;
            case KeyboardKey.Right: TextEditing.Right(f, shift); break;
            case KeyboardKey.Home: TextEditing.Home(f, shift); break;
            case KeyboardKey.End: TextEditing.End(f, shift); break;
            case KeyboardKey.Enter or KeyboardKey.KpEnter: Enter(player, root, f); break;
            default: return false;
        }
        caretSince = now;
        return true;
    }

    private void Typed(InputField f, string text, double now)
    {
        if (!TextEditing.Insert(f, text)) return;
        limitField = f;
        limitSince = now;
    }

    /// <summary>Enter moves on through the form's fields and presses its button from the last one; elsewhere it ends editing.</summary>
    private void Enter(Player player, Node root, InputField f)
    {
        var (next, press) = TextEditing.Enter(root, f);
        if (next is not null)
        {
            SetFocus(next);
            return;
        }
        Focused = null;
        if (press is not null) HitTest.Tap(player, press.Node);
    }

    public void Dispose() => pointer.Dispose();
}
