using System.Numerics;

namespace Desktop.Window.Pointer;

internal enum PointerEventKind
{
    Move,
    Down,
    Up,
    Wheel,
}

/// <summary>
/// One pointer event in window pixels (origin top left). <see cref="Wheel"/> is in notches, up
/// positive. Only the primary button's presses and releases are reported.
/// </summary>
internal readonly record struct PointerEvent(PointerEventKind Kind, Vector2 Position, float Wheel = 0);

/// <summary>Where pointer events come from: read once after each poll of the window's events.</summary>
internal interface IPointerSource : IDisposable
{
    /// <summary>Appends every event since the last read, in the order the window system delivered them.</summary>
    void Read(List<PointerEvent> into);
}
