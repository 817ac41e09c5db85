using Raylib_cs;

namespace Desktop.Window.Pointer;

/// <summary>
/// Pointer events made from raylib's button states. It sees one state a poll, so a press and its
/// release that both fall between two polls are lost; used only where the window system's own
/// event stream cannot be read.
/// </summary>
internal sealed class RaylibPointer : IPointerSource
{
    private System.Numerics.Vector2 last = new(float.NaN);

    public void Read(List<PointerEvent> into)
    {
        var p = Raylib.GetMousePosition();
        if (p != last) into.Add(new PointerEvent(PointerEventKind.Move, p));
        last = p;
        if (Raylib.IsMouseButtonPressed(MouseButton.Left)) into.Add(new PointerEvent(PointerEventKind.Down, p));
        if (Raylib.IsMouseButtonReleased(MouseButton.Left)) into.Add(new PointerEvent(PointerEventKind.Up, p));
        var wheel = Raylib.GetMouseWheelMove();
        if (wheel != 0) into.Add(new PointerEvent(PointerEventKind.Wheel, p, wheel));
    }

    public void Dispose()
    {
    }
}
