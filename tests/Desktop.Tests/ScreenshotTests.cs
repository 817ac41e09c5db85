/*
 * Checks the widget scene by counting matching pixels in one rendered picture. xUnit makes a
 * single Shot for the class and passes it to the constructor before each test; the picture is
 * rendered when Pixels is first read and then kept. A test takes a node's screen rectangle from
 * the scene built in this process and counts the pixels there that match a colour. This holds only
 * while the drawing program's "widgets" mode shows the same scene as WidgetScene.Build.
 */
using Desktop.Render;
using Desktop.Render.Text;
using Engine.Nodes;
using Engine.Widgets;
using Raylib_cs;

namespace Desktop.Tests;

/// <summary>The widget scene drawn by the real host in a real window (under Xvfb), checked pixel by pixel.</summary>
public sealed class ScreenshotTests : IClassFixture<ScreenshotTests.Shot>
{
    private const int Width = SceneShot.Width, Height = SceneShot.Height;
    private readonly Shot shot;

    public ScreenshotTests(Shot shot) => this.shot = shot;

    public sealed class Shot() : SceneShot("widgets", WidgetScene.Build());

    private (int X0, int Y0, int X1, int Y1) ScreenRect(string node, float inset = 0) => shot.ScreenRect(node, inset);

    private int Count((int X0, int Y0, int X1, int Y1) r, Func<Color, bool> match) => shot.Count(r, match);

    /// <summary>
    /// Each channel may differ by up to the tolerance, inclusive, and alpha is ignored: against
    /// Ground's red of 30, the default 24 accepts 6 to 54.
    /// </summary>
    private static bool Near(Color c, Colour want, int tolerance = 24) =>
        Math.Abs(c.R - want.R8) <= tolerance && Math.Abs(c.G - want.G8) <= tolerance && Math.Abs(c.B - want.B8) <= tolerance;

    private static readonly Colour Ground = Colour.FromBytes(30, 36, 48);

    [DisplayFact]
    public void The_bar_is_filled_halfway()
    {
        // The inset, and the 3 pixels left out on each side of the middle, keep blended edges out
        // of the count; every remaining pixel has to match for the count to equal the area.
        var (x0, y0, x1, y1) = ScreenRect("bar", inset: 3);
        var mid = (x0 + x1) / 2;
        var left = (x0, y0, mid - 3, y1);
        var right = (mid + 3, y0, x1, y1);
        Assert.Equal(Area(left), Count(left, c => Near(c, WidgetScene.BarFill, 4)));
        Assert.Equal(Area(right), Count(right, c => Near(c, WidgetScene.BarGround, 4)));
    }

    [DisplayFact]
    public void Nothing_of_the_hidden_panel_shows()
    {
        // A wide tolerance makes this check stricter, since any pixel in the window within 40 of
        // the panel's colour fails it.
        Assert.Equal(0, Count((0, 0, Width, Height), c => Near(c, WidgetScene.PanelColour, 40)));
    }

    [DisplayFact]
    public void Text_pixels_appear_inside_each_label()
    {
        foreach (var name in new[] { "title", "hp", "markup", "cyan", "small", "mid", "big", "wrap", "gradient", "toggle_text", "ok_text" })
            Assert.True(Count(ScreenRect(name), c => !Near(c, Ground, 40) && !Near(c, Colour.FromBytes(67, 67, 67), 30)) > 15, $"no text drawn in '{name}'");
        // The cyan notice is drawn in its own colour.
        Assert.True(Count(ScreenRect("cyan"), c => Near(c, WidgetScene.Cyan, 30)) > 40);
    }

    [DisplayFact]
    public void Digits_beside_Chinese_are_drawn_from_the_Latin_font()
    {
        var label = Tree.Find(shot.Scene, "hp");
        var l = label.GetComponent<Label>()!;
        var layout = new LaidOutText();
        var (left, bottom, w, h) = label.WorldRect;
        // The label is laid out again here with its own settings, to learn where each digit should
        // have been drawn.
        TextLayout.Layout(layout, l.Runs, TestMachine.Fonts.Value!, l.FontSize, w, h, l.Align, l.VAlign, l.Wrap);
        var view = CanvasView.Fit(Width, Height);
        foreach (var g in layout.Glyphs.Where(g => char.IsAsciiDigit((char)g.Codepoint)))
        {
            // Glyph Y runs down from the label's top but world Y runs up: with bottom 100, h 40
            // and g.Y 5, the digit's top is at 135.
            var tl = view.ToScreen(new Vector2(left + g.X, bottom + h - g.Y));
            var box = ((int)tl.X, (int)tl.Y, (int)(tl.X + g.Advance * view.Scale), (int)(tl.Y + l.FontSize * view.Scale));
            Assert.True(Count(box, c => c.R > 170 && c.G < 90 && c.B < 90) > 10, $"digit '{(char)g.Codepoint}' not drawn");
        }
    }

    [DisplayFact]
    public void Fields_show_a_grey_placeholder_and_masked_text()
    {
        Assert.True(Count(ScreenRect("account", 6), c => c.R is > 120 and < 190 && Math.Abs(c.R - c.B) < 10) > 30, "placeholder");
        Assert.True(Count(ScreenRect("password", 6), c => c.R < 80 && c.G < 80 && c.B < 80) > 20, "mask characters");
    }

    [DisplayFact]
    public void The_mesh_hook_paints_a_vertical_gradient()
    {
        var (x0, y0, x1, y1) = ScreenRect("gradient");
        bool Text(Color c) => c.R > 150 && !Near(c, Ground, 60);
        // Average green of the text in the upper and lower halves of its rows.
        var rows = Enumerable.Range(y0, y1 - y0).Where(y => Count((x0, y, x1, y + 1), Text) > 0).ToList();
        Assert.NotEmpty(rows);
        double Green(IEnumerable<int> ys)
        {
            double sum = 0; var n = 0;
            foreach (var y in ys)
                for (var x = x0; x < x1; x++)
                    if (shot.Pixels[y * Width + x] is var c && Text(c)) { sum += c.G; n++; }
            return sum / Math.Max(1, n);
        }
        // Thirds are compared and the middle is left out: of 30 text rows, the first 10 against
        // the last 10.
        var upper = Green(rows.Take(rows.Count / 3));
        var lower = Green(rows.Skip(rows.Count * 2 / 3));
        Assert.True(upper > lower + 40, $"upper green {upper:F0}, lower {lower:F0}");
    }

    [DisplayFact]
    public void Rows_below_the_scrolling_list_are_clipped()
    {
        var (x0, _, x1, y1) = ScreenRect("list");
        // Just under the list only the canvas ground shows, though rows 5 and 6 lie there.
        Assert.Equal(0, Count((x0, y1 + 2, x1, y1 + 60), c => !Near(c, Ground, 30)));
    }

    /// <summary>
    /// Right and bottom edges are exclusive, as in Count, so the two can be compared for equality:
    /// (10, 20, 14, 23) holds 4 * 3 = 12 pixels.
    /// </summary>
    private static int Area((int X0, int Y0, int X1, int Y1) r) => (r.X1 - r.X0) * (r.Y1 - r.Y0);
}
