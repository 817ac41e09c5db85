using System.Numerics;
using Engine.Nodes;
using Engine.Widgets;

namespace Game;

/// <summary>
/// The hit flash of a combatant slot: a pulse that shrinks from scale 1.196 on its first frame to
/// 1 on frame 51 and ends on frame 52, leaving <see cref="ima"/> opaque white. Counted in frames.
/// </summary>
public sealed class hong_bai : Behaviour
{
    internal const int LastFrame = 51;

    /// <summary>The image that pulses.</summary>
    public Image ima2 = null!;

    /// <summary>The image made white when the flash ends.</summary>
    public Image ima = null!;

    /// <summary>Frames since the flash started.</summary>
    public float jc;

    /// <summary>Set to 1 to start a flash; setting it again while it runs does not restart it.</summary>
    public int tt;

    protected override void Update() => Frame();

    internal void Frame()
    {
        if (tt == 1)
        {
            jc += 1;
            if (jc > LastFrame)
            {
                tt = 0;
                ima2.Node.Scale = Vector2.One;
                ima.Colour = Colour.White;
            }
            else
            {
                var s = (204f - 4f * jc) / 1020f + 1f;
                ima2.Node.Scale = new Vector2(s, s);
            }
        }
        else
        {
            jc = 0;
            ima2.Node.Scale = Vector2.One;
        }
    }
}
