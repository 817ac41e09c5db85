/*
 * Checks how UICustomTextGradient colours a label's vertices by height. Each vertex's place
 * between the lowest and highest one becomes a fraction, which CenterColor turns into a blend from
 * bottom to middle colour below the centre and from middle to top above it. Gradient builds a
 * detached label for the inactive case, Live puts it into a scene so that the effect runs, and
 * Paint returns the resulting colours.
 */
using System.Numerics;
using Engine.Nodes;
using Engine.Widgets;

namespace Game.Tests.Combat;

public sealed class GradientTests
{
    /// <summary>
    /// The red channels differ by 255, an odd amount, so the middle value of 127.5 shows the
    /// truncation to 127.
    /// </summary>
    private static readonly Colour Bottom = Colour.FromBytes(0, 0, 200);
    private static readonly Colour Top = Colour.FromBytes(255, 100, 0);

    private static UICustomTextGradient Gradient(float center, Node? under = null)
    {
        var node = new Node("title");
        var label = node.AddComponent(new Label { Text = "世界BOSS" });
        var g = node.AddComponent(new UICustomTextGradient { topColor = Top, bottomColor = Bottom, center = center });
        under?.AddChild(node);
        // Outside a live scene nothing hooks it up; the test does.
        label.MeshModifier = g;
        return g;
    }

    /// <summary>
    /// Vertices start white, which none of the gradient's colours is, so white afterwards means
    /// untouched. Colours come back in the order of ys.
    /// </summary>
    private static Colour[] Paint(UICustomTextGradient g, params float[] ys)
    {
        var v = ys.Select(y => new GlyphVertex { Position = new Vector2(3, y), Colour = Colour.White }).ToArray();
        g.ModifyMesh(g.Node.GetComponent<Label>()!, v);
        return [.. v.Select(x => x.Colour)];
    }

    // Outside a live scene the effect is not active and paints nothing.
    [Fact]
    public void An_inactive_gradient_leaves_the_vertices_alone()
    {
        Assert.All(Paint(Gradient(0.5f), 10, 20), c => Assert.Equal(Colour.White, c));
    }

    [Theory]
    [InlineData(0.5f)]
    [InlineData(0.25f)]
    public void Lowest_vertices_take_the_bottom_colour_highest_the_top_and_the_centre_the_mid_colour(float center)
    {
        var g = Live(center);
        var mid = Colour.FromBytes(127, 50, 100);
        Assert.Equal(mid, g.CenterColor(Bottom, Top, center));
        // The centre vertex follows the parameter: with 0.25 it lies at 45, a quarter of the way
        // from 40 to 60.
        var c = Paint(g, 40, 40 + 20 * center, 60, 40, 60);
        Assert.Equal([Bottom, mid, Top, Bottom, Top], c);
    }

    [Fact]
    public void Below_the_centre_the_colour_runs_from_bottom_to_mid_by_8_bit_channels()
    {
        var g = Live(0.5f);
        // A quarter up is halfway from bottom to mid: (0 + 127 / 2, 0 + 50 / 2, 200 - 100 / 2), truncated.
        Assert.Equal(Colour.FromBytes(63, 25, 150), g.CenterColor(Bottom, Top, 0.25f));
        // Fractions outside 0 to 1 are held at the end colours instead of running past them.
        Assert.Equal(Bottom, g.CenterColor(Bottom, Top, -3f));
        Assert.Equal(Top, g.CenterColor(Bottom, Top, 7f));
    }

    [Theory]
    [InlineData(0f, 0, 0, 200)]
    [InlineData(1f, 255, 100, 0)]
    public void A_centre_of_exactly_0_or_1_paints_one_end_colour_everywhere(float center, int r, int gg, int b)
    {
        var g = Live(center);
        Assert.All(Paint(g, 0, 10, 20), c => Assert.Equal(Colour.FromBytes(r, gg, b), c));
    }

    [Fact]
    public void A_text_of_no_height_takes_the_bottom_colour()
    {
        // A centre of 1 would paint the top colour everywhere, so getting the bottom one shows
        // that zero height is decided first.
        var g = Live(1f);
        Assert.All(Paint(g, 12, 12, 12, 12), c => Assert.Equal(Bottom, c));
    }

    [Fact]
    public void No_vertices_is_nothing_to_do()
    {
        var g = Live(0.5f);
        // There is nothing to compare; the test passes when the call returns without throwing.
        g.ModifyMesh(g.Node.GetComponent<Label>()!, Span<GlyphVertex>.Empty);
    }

    private static UICustomTextGradient Live(float center)
    {
        var root = new Node("root");
        var g = Gradient(center, root);
        // Gradient set the modifier by hand. Clearing it first makes the check below prove that
        // the scene start did the hooking.
        g.Node.GetComponent<Label>()!.MeshModifier = null;
        TestPlayer.WithScene(root);
        // Joining the scene hooks the gradient to its label.
        Assert.Same(g, g.Node.GetComponent<Label>()!.MeshModifier);
        return g;
    }
}
