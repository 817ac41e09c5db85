using Desktop.Render;
using Desktop.Window;

namespace Desktop.Tests;

public class FramePacerTests
{
    /// <summary>Counts frames drawn over a stretch of simulated time, checked every millisecond.</summary>
    private static int Frames(FramePacer p, double from, double to, bool hidden = false, long? stamp = null)
    {
        var n = 0;
        for (var t = from; t < to; t += 0.001)
        {
            if (stamp is { } s) p.Observe(s + (long)(t * 1000), t);
            if (p.ShouldDraw(t, hidden)) n++;
        }
        return n;
    }

    [Fact]
    public void Full_rate_while_things_change_nothing_when_nothing_does_none_when_hidden()
    {
        var p = new FramePacer();
        Assert.InRange(Frames(p, 0, 1, stamp: 0), 59, 61);
        p.Observe(-1, 1); // one last change at t = 1
        Assert.Equal(1, Frames(p, 1, 2));              // drawn once, then nothing
        Assert.True(p.IsIdle);
        Assert.Equal(0, Frames(p, 2, 4));
        p.Activity(4);
        Assert.Equal(0, Frames(p, 4, 5, hidden: true));
        Assert.Equal(1, Frames(p, 5, 6));              // what was asked for while hidden is drawn on return
    }

    [Fact]
    public void Input_and_timed_requests_draw_at_once_within_the_frame_rate()
    {
        var p = new FramePacer();
        Frames(p, 0, 3);
        Assert.True(p.IsIdle);
        p.Activity(3.0005);
        Assert.True(p.ShouldDraw(3.001, hidden: false));
        Assert.False(p.ShouldDraw(3.002, hidden: false));
        // A request inside the frame interval waits for it; one in the future waits for its time.
        p.Activity(3.005);
        Assert.Equal(3.001 + 1.0 / 60, p.NextDrawAt, 6);
        Frames(p, 3.005, 3.1);
        p.RequestAt(3.55);
        Assert.Equal(0, Frames(p, 3.1, 3.549));
        Assert.Equal(1, Frames(p, 3.549, 4));
    }

    [Fact]
    public void Another_scene_counts_as_a_change_even_at_the_same_stamp()
    {
        var p = new FramePacer();
        var first = new Engine.Nodes.Changes();
        p.Observe(first, 0);
        Frames(p, 0, 3);
        p.Observe(first, 3);
        Assert.True(p.IsIdle);

        p.Observe(new Engine.Nodes.Changes(), 3.0005);
        Assert.False(p.IsIdle);
        Assert.True(p.ShouldDraw(3.001, hidden: false));
        first.Touch();
        p.Observe(first, 3.5);
        Assert.Equal(1, Frames(p, 3.5, 4));            // back to the first scene: one frame, then rest
    }

    [Theory]
    [InlineData(540, 960, 0.75f, 0f, 0f)]
    [InlineData(1000, 960, 0.75f, 230f, 0f)]   // wide window: bars left and right
    [InlineData(720, 2000, 1f, 0f, 360f)]      // tall window: bars above and below
    public void Canvas_fits_uniformly_and_letterboxes(int w, int h, float scale, float ox, float oy)
    {
        var v = CanvasView.Fit(w, h);
        Assert.Equal(scale, v.Scale, 3);
        Assert.Equal(ox, v.OffsetX, 3);
        Assert.Equal(oy, v.OffsetY, 3);
        // The canvas centre is the window centre, and y grows upward.
        Assert.Equal(new Vector2(w / 2f, h / 2f), v.ToScreen(Vector2.Zero));
        Assert.True(v.ToScreen(new Vector2(0, 100)).Y < h / 2f);
        var back = v.ToCanvas(v.ToScreen(new Vector2(-300, 500)));
        Assert.Equal(-300, back.X, 2);
        Assert.Equal(500, back.Y, 2);
    }
}
