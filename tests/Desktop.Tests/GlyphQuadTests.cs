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
