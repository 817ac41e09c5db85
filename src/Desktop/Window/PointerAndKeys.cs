using System.Numerics;
using System.Text;
using Desktop.Render;
using Engine;
using Engine.Input;
using Engine.Nodes;
using Engine.Widgets;
using Raylib_cs;

namespace Desktop.Window;

/// <summary>
/// Raw mouse and keyboard from the window turned into taps, scrolling and typing. Read once
/// right after each poll of the window's events (the poll clears the previous pressed states).
/// </summary>
internal sealed class PointerAndKeys
{
    /// <summary>A press that moves further than this (canvas units) is a drag, not a tap.</summary>
    private const float DragThreshold = 12f;
    private const float WheelStep = 80f;

    private readonly StringBuilder typed = new();
    private readonly HashSet<KeyboardKey> pressed = [];
    private bool ctrlWasDown;
    private Node? pressTarget;
    private Vector2 pressPoint, lastPoint;
    private bool down, dragging;
    private Container? dragContainer;
    private double caretSince;

    private Player? player;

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

    public bool CaretVisible(double now) => (now - caretSince) % 1.0 < 0.55;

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
        var mouse = Raylib.GetMousePosition();
        var p = view.ToCanvas(mouse);
        if (p != lastPoint) active = true;

        if (root is not null)
        {
            active |= Pointer(player, root, p);
            var wheel = Raylib.GetMouseWheelMove();
            if (wheel != 0 && HitTest.ScrollableAt(root, p) is { } c)
            {
                c.ScrollOffset -= wheel * WheelStep;
                active = true;
            }
            active |= Keys(player, root, now);
        }
        lastPoint = p;
        return active || Raylib.IsWindowResized();
    }

    private bool Pointer(Player player, Node root, Vector2 p)
    {
        var active = false;
        if (Raylib.IsMouseButtonPressed(MouseButton.Left))
        {
            down = true;
            dragging = false;
            pressPoint = p;
            pressTarget = HitTest.Find(root, p);
            dragContainer = HitTest.ScrollableAt(root, p);
            active = true;
        }
        if (down && Raylib.IsMouseButtonDown(MouseButton.Left))
        {
            if (!dragging && Vector2.Distance(p, pressPoint) > DragThreshold) dragging = true;
            if (dragging && dragContainer is not null && p.Y != lastPoint.Y)
            {
                // Content follows the finger: moving up (canvas y grows) scrolls further down the list.
                dragContainer.ScrollOffset += p.Y - lastPoint.Y;
                active = true;
            }
        }
        if (down && Raylib.IsMouseButtonReleased(MouseButton.Left))
        {
            down = false;
            active = true;
            if (!dragging && pressTarget is not null && HitTest.Find(root, p) == pressTarget)
            {
                var focus = HitTest.Tap(player, pressTarget);
                SetFocus(focus);
            }
            else if (!dragging)
            {
                Focused = null;
            }
            pressTarget = null;
            dragContainer = null;
        }
        return active;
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

    private bool Keys(Player player, Node root, double now)
    {
        var active = false;
        // Keys come from the window's queue of presses, not from the key states: a press and its
        // release can both fall between two polls (an idle window polls 20 times a second), and
        // then the states never show it.
        pressed.Clear();
        int key;
        while ((key = Raylib.GetKeyPressed()) != 0) pressed.Add((KeyboardKey)key);
        // Ctrl counts when it is down now, was pressed since the last read, or was down at the last
        // read: a quick Ctrl+V can release Ctrl in the same read that brings the V.
        var ctrlNow = Raylib.IsKeyDown(KeyboardKey.LeftControl) || Raylib.IsKeyDown(KeyboardKey.RightControl);
        var ctrl = ctrlNow || ctrlWasDown || pressed.Contains(KeyboardKey.LeftControl) || pressed.Contains(KeyboardKey.RightControl);
        ctrlWasDown = ctrlNow;
        typed.Clear();
        int cp;
        while ((cp = Raylib.GetCharPressed()) != 0)
            if (!ctrl && cp >= 0x20 && cp != 0x7F && cp <= 0x10FFFF) typed.Append(char.ConvertFromUtf32(cp));

        if (Hit(KeyboardKey.Escape))
        {
            Focused = null;
            if (TextEditing.EscTarget(root) is { } panel) HitTest.Tap(player, panel);
            return true;
        }
        if (Hit(KeyboardKey.Tab))
        {
            SetFocus(TextEditing.NextField(root, Focused));
            return true;
        }
        if (Focused is not { } f) return typed.Length > 0;
        if (typed.Length > 0) { TextEditing.Insert(f, typed.ToString()); active = true; }
        if (ctrl && Hit(KeyboardKey.V))
        {
            var clip = Raylib.GetClipboardText_();
            if (!string.IsNullOrEmpty(clip)) TextEditing.Insert(f, clip);
            active = true;
        }
        if (Hit(KeyboardKey.Backspace)) { TextEditing.Backspace(f); active = true; }
        if (Hit(KeyboardKey.Delete)) { TextEditing.Delete(f); active = true; }
        if (Hit(KeyboardKey.Left)) { TextEditing.Left(f); active = true; }
        if (Hit(KeyboardKey.Right)) { TextEditing.Right(f); active = true; }
        if (Hit(KeyboardKey.Home)) { TextEditing.Home(f); active = true; }
        if (Hit(KeyboardKey.End)) { TextEditing.End(f); active = true; }
        if (Hit(KeyboardKey.Enter) || Hit(KeyboardKey.KpEnter)) { Focused = null; active = true; }
        if (active) caretSince = now;
        return active;
    }

    private bool Hit(KeyboardKey k) => pressed.Contains(k) || Raylib.IsKeyPressedRepeat(k);
}
