using System.Numerics;
using Desktop.Render.Fonts;
using Desktop.Render.Text;

namespace Desktop.Tests;

public class GlyphQuadTests
{
    [Fact]
    public void A_glyph_without_a_picture_sits_where_it_stands_not_at_the_canvas_origin()
    {
        // A label box whose top-left is at canvas (100, 300), drawn at scale 1 from screen (460, 340).
        var canvas = new Vector2(100, 300);
        var screen = new Vector2(460, 340);
        var blank = TextRenderer.QuadCorner(new PlacedGlyph('字', 0, 48, 10, 24, 0), default, 1, 1, screen, canvas, 0);
        Assert.Equal((148f, 290f), blank);

        // With a picture its offsets move it, in bucket pixels times canvas units per pixel.
        var drawn = TextRenderer.QuadCorner(new PlacedGlyph('字', 0, 48, 10, 24, 0), new GlyphEntry(0, default, 2, 4), 0.5f, 1, screen, canvas, 0);
        Assert.Equal((149f, 288f), drawn);
    }
}

public class GrownGlyphTests
{
    [Fact]
    public void A_grown_glyph_covers_every_pixel_within_the_spread_with_the_largest_coverage_near_it()
    {
        // A 3 x 2 glyph: one full pixel and one faint one.
        byte[] glyph = [0, 255, 0,
                        0, 0, 40];
        var grown = GlyphAtlas.Grow(glyph, 3, 2, 1);
        byte[] expected = [0, 255, 255, 255, 0,
                           0, 255, 255, 255, 40,
                           0, 255, 255, 255, 40,
                           0, 0, 40, 40, 40];
        Assert.Equal(expected, grown);
        // Two pixels of spread: a 5 x 5 square around the full pixel, on a canvas 4 wider and taller.
        var wide = GlyphAtlas.Grow(glyph, 3, 2, 2);
        Assert.Equal(7 * 6, wide.Length);
        Assert.Equal(25, Enumerable.Range(0, wide.Length).Count(i => wide[i] == 255));
    }
}
