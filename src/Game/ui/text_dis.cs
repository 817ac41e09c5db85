using System.Numerics;
using Engine.Nodes;
using Engine.Widgets;

namespace Game;

/// <summary>
/// Moves one toast: it rises 5 units a tick from y = 80 for 79 ticks, holds for 40 and hides
/// itself on the 120th tick. A hidden toast waits to be reused. A toast shown while an older
/// one is still near the start lifts that one clear of itself (<see cref="Lift"/>), so toasts
/// that come together stack instead of hiding one another.
/// </summary>
public sealed class text_dis : Behaviour
{
    internal const float StartY = 80f;
    internal const float RisePerTick = 5f;
    internal const int RiseTicks = 79;
    internal const int HideAtTick = 119;

    /// <summary>The toast's own root label, whose group this fades.</summary>
    public Label tt_dis = null!;

    /// <summary>Ticks since the toast was shown; 0 while hidden.</summary>
    public int jc;

    /// <summary>How far newer toasts have lifted this one above its own path.</summary>
    internal float Lift;

    // The tick the toast was shown in, when shown while one ran (from a message handler, say):
    // its own turn later in that tick is not one of its 120. -1 otherwise.
    private long shownInTick = -1;

    /// <summary>Starts the toast's count afresh; it rises from the next tick on.</summary>
    internal void Shown()
    {
        jc = 0;
        Lift = 0;
        var loop = Node.Scene?.Player.Loop;
        shownInTick = loop is { InTick: true } ? loop.Ticks : -1;
    }

    protected override void FixedUpdate() => Tick();

    internal void Tick()
    {
        var node = tt_dis.Node;
        // Exactly 1: anything else is a hidden (or half-drawn) toast, which stays put.
        if (node.Alpha != 1f) return;
        if (shownInTick >= 0)
        {
            var sameTick = Node.Scene?.Player.Loop.Ticks == shownInTick;
            shownInTick = -1;
            if (sameTick) return;
        }
        if (jc >= HideAtTick)
        {
            node.SetShown(false);
            jc = 0;
        }
        else if (jc >= RiseTicks)
        {
            jc++;
        }
        else
        {
            jc++;
            node.LocalPosition = new Vector2(0, RisePerTick * jc + StartY + Lift);
        }
    }
}
