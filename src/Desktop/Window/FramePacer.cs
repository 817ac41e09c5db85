using Engine.Nodes;

namespace Desktop.Window;

/// <summary>
/// Decides when to draw. 60 frames a second while anything moves; once nothing changed and
/// nothing was touched for <see cref="IdleAfter"/> seconds, a few frames a second (enough for a
/// caret blink and for the window to repaint after being uncovered); nothing at all while the
/// window is minimised or hidden. Any change or input brings the full rate back at once.
/// Fixed ticks are not paced here: they keep their own period whatever the draw rate.
/// </summary>
public sealed class FramePacer
{
    private long stamp = long.MinValue;
    private Changes? observed;
    private double lastActivity;
    private bool idle;

    public double ActiveInterval { get; init; } = 1.0 / 60;

    public double IdleInterval { get; init; } = 1.0 / 4;

    public double IdleAfter { get; init; } = 1.0;

    /// <summary>When the next frame is due, seconds on the host's clock.</summary>
    public double NextDrawAt { get; private set; }

    public bool IsIdle => idle;

    /// <summary>Input, a resize, a command: draw at full rate from now on.</summary>
    public void Activity(double now)
    {
        lastActivity = now;
        if (idle)
        {
            idle = false;
            NextDrawAt = now;
        }
    }

    /// <summary>Notes the scene's change counter; a new value counts as activity.</summary>
    public void Observe(long changeStamp, double now)
    {
        if (changeStamp == stamp) return;
        stamp = changeStamp;
        Activity(now);
    }

    /// <summary>Notes the current scene's counter; another scene, or a new value, counts as activity.</summary>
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

    /// <summary>True when a frame should be drawn now; advances the schedule.</summary>
    public bool ShouldDraw(double now, bool hidden)
    {
        if (!idle && now - lastActivity >= IdleAfter) idle = true;
        if (hidden || now < NextDrawAt) return false;
        var interval = idle ? IdleInterval : ActiveInterval;
        // Keep the cadence steady, but after a stall start afresh instead of drawing a burst.
        NextDrawAt = now - NextDrawAt > interval ? now + interval : NextDrawAt + interval;
        return true;
    }
}
