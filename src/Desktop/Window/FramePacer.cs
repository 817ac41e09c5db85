using Engine.Nodes;

namespace Desktop.Window;

/// <summary>
/// Decides when to draw: only when something changed, was touched or asked for a frame (a caret
/// blink), and then at most 60 frames a second. When nothing changes nothing is drawn, and nothing
/// at all while the window is minimised or hidden; the first frame after that is drawn at once.
/// Fixed ticks are not paced here: they keep their own period whatever the draw rate.
/// </summary>
public sealed class FramePacer
{
    private long stamp = long.MinValue;
    private Changes? observed;
    private double wanted;
    private double lastDraw = double.NegativeInfinity;

    public double ActiveInterval { get; init; } = 1.0 / 60;

    /// <summary>When the next frame is due, seconds on the host's clock; infinity when none is wanted.</summary>
    public double NextDrawAt => Math.Max(wanted, lastDraw + ActiveInterval);

    /// <summary>True when no frame is wanted.</summary>
    public bool IsIdle => double.IsPositiveInfinity(wanted);

    /// <summary>Input, a resize, a command: draw as soon as the frame rate allows.</summary>
    public void Activity(double now) => RequestAt(now);

    /// <summary>Asks for a frame at <paramref name="time"/> (the picture changes by itself then).</summary>
    public void RequestAt(double time) => wanted = Math.Min(wanted, time);

    /// <summary>Notes the scene's change counter; a new value asks for a frame.</summary>
    public void Observe(long changeStamp, double now)
    {
        if (changeStamp == stamp) return;
        stamp = changeStamp;
        Activity(now);
    }

    /// <summary>Notes the current scene's counter; another scene, or a new value, asks for a frame.</summary>
    public void Observe(Changes? changes, double now)
    {
        if (changes != observed)
        {
            observed = changes;
            stamp = changes?.Stamp ?? long.MinValue;
            Activity(now);
            return;
        }
        Observe(changes?.Stamp ?? long.MinValue, now);
    }

    /// <summary>True when a frame should be drawn now; the request it answers is then settled.</summary>
    public bool ShouldDraw(double now, bool hidden)
    {
        if (hidden || now < NextDrawAt) return false;
        wanted = double.PositiveInfinity;
        lastDraw = now;
        return true;
    }
}
