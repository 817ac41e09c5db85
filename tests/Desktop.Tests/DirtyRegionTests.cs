/*
 * Checks which rectangles DirtyRegion.Find reports for repainting between two frames' display
 * lists. Frames are described as lists of boxes, which List turns into display lists and Dirty
 * compares. One test applies random edits and checks pixel by pixel that nothing outside the
 * reported rectangles differs; the others pin exact rectangles for single changes, for a new
 * target size and for text. The first guards against repainting too little, the exact cases also
 * against too much.
 */
using CsCheck;
using Desktop.Render.Frames;
using Raylib_cs;

namespace Desktop.Tests;

public class DirtyRegionTests
{
    private const int Size = 64;

    /// <summary>A drawing call for the model: a rectangle in one of a few colours.</summary>
    private readonly record struct Box(int X, int Y, int W, int H, byte Colour);

    private static DisplayList List(IEnumerable<Box> boxes, int size = Size)
    {
        var list = new DisplayList();
        // Comes before the adds, since each item takes list.Target as its clip.
        list.Clear(size, size);
        foreach (var b in boxes)
        {
            var r = new Rectangle(b.X, b.Y, b.W, b.H);
            list.Add(new DrawItem { Shape = Shape.Rect, Rect = r, Colour = new Color(b.Colour, (byte)0, (byte)0, (byte)255), Clip = list.Target },
                     PixelRect.Around(b.X, b.Y, b.X + b.W, b.Y + b.H, 0));
        }
        return list;
    }

    private static List<PixelRect> Dirty(DisplayList old, DisplayList now)
    {
        var rects = new List<PixelRect>();
        DirtyRegion.Find(old, now, rects);
        return rects;
    }

    /// <summary>The items of a list that touch pixel (x, y), in painting order.</summary>
    private static IEnumerable<int> Covering(DisplayList list, int x, int y) =>
        Enumerable.Range(0, list.Count).Where(i => list[i].Bounds.Overlaps(new PixelRect(x, y, x + 1, y + 1)));

    /// <summary>
    /// Origins from -8 to 64 on a 64 pixel target let boxes hang over an edge or lie wholly
    /// outside. With just four colours, equal neighbours come up often.
    /// </summary>
    private static readonly Gen<Box> GenBox =
        Gen.Select(Gen.Int[-8, Size], Gen.Int[-8, Size], Gen.Int[1, 40], Gen.Int[1, 40], Gen.Byte[0, 3], (x, y, w, h, c) => new Box(x, y, w, h, c));

    /// <summary>An edit of a frame's calls: 0 keep, 1 recolour, 2 move, 3 remove, 4 insert one before, 5 swap with the next.</summary>
    private static List<Box> Edit(List<Box> boxes, int[] edits, Box[] fresh)
    {
        var result = new List<Box>(boxes);
        // Goes from the back so that a removal or insertion at k does not shift the positions
        // still to be visited. Surplus edits are ignored, and boxes beyond the last edit stay as
        // they are.
        for (var k = Math.Min(edits.Length, result.Count) - 1; k >= 0; k--)
        {
            var b = result[k];
            switch (edits[k])
            {
                case 1: result[k] = b with { Colour = (byte)((b.Colour + 1) % 4) }; break;
                case 2: result[k] = b with { X = b.X + 3, Y = b.Y - 2 }; break;
                case 3: result.RemoveAt(k); break;
                case 4: result.Insert(k, fresh[k % fresh.Length]); break;
                // On the last box there is nothing to swap with, so the edit counts as keep.
                case 5 when k + 1 < result.Count: (result[k], result[k + 1]) = (result[k + 1], result[k]); break;
            }
        }
        return result;
    }

    [Fact]
    public void Every_pixel_left_alone_is_covered_by_the_same_calls_in_the_same_order()
    {
        // At least one fresh box is generated because Edit takes an index modulo their number;
        // boxes and edits may both be empty.
        Gen.Select(GenBox.List[0, 40], Gen.Int[0, 5].Array[0, 40], GenBox.Array[1, 4]).Sample((boxes, edits, fresh) =>
        {
            var old = List(boxes);
            var now = List(Edit(boxes, edits, fresh));
            var dirty = Dirty(old, now);
            Assert.True(dirty.Count <= DirtyRegion.MaxRects);
            for (var y = 0; y < Size; y++)
                for (var x = 0; x < Size; x++)
                {
                    var p = new PixelRect(x, y, x + 1, y + 1);
                    // A pixel inside a reported rectangle gets repainted, so whatever changed
                    // there is fine.
                    if (dirty.Any(d => d.Overlaps(p))) continue;
                    var before = Covering(old, x, y).ToList();
                    var after = Covering(now, x, y).ToList();
                    // Checked first, so that after[k] below cannot run past its end.
                    Assert.Equal(before.Count, after.Count);
                    // Positions in the two lists may differ after an insertion or removal, so
                    // items are matched by their rank among those covering the pixel.
                    for (var k = 0; k < before.Count; k++) Assert.True(now.Same(after[k], old, before[k]), $"pixel ({x}, {y}) changed but was not repainted");
                }
        }, iter: 300);
    }

    [Fact]
    public void What_changed_is_all_that_is_repainted()
    {
        // The three boxes lie well apart, so a rectangle for b cannot take in a or c.
        Box a = new(0, 0, 10, 10, 1), b = new(30, 30, 10, 10, 2), c = new(50, 0, 10, 10, 3);
        var cases = new (string What, Box[] Old, Box[] Now, PixelRect[] Expected)[]
        {
            ("nothing changed", [a, b, c], [a, b, c], []),
            ("a colour", [a, b, c], [a, b with { Colour = 0 }, c], [new(30, 30, 40, 40)]),
            ("a call inserted before others", [a, c], [a, b, c], [new(30, 30, 40, 40)]),
            ("a call removed", [a, b, c], [a, c], [new(30, 30, 40, 40)]),
            ("a small move paints old and new place as one", [a, b, c], [a, b with { X = 32 }, c], [new(30, 30, 42, 40)]),
        };
        // SequenceEqual also checks the number of rectangles. For the small move, b spans x 30 to
        // 40 before and 32 to 42 after, giving one rectangle from 30 to 42.
        foreach (var (what, before, after, expected) in cases)
            Assert.True(expected.SequenceEqual(Dirty(List(before), List(after))), what);
    }

    [Fact]
    public void A_new_size_or_a_first_frame_repaints_the_whole_target()
    {
        Box a = new(0, 0, 10, 10, 1);
        // The box is the same in both lists; the size going from 64 to 80 is enough to repaint
        // everything.
        Assert.Equal([new PixelRect(0, 0, 80, 80)], Dirty(List([a]), List([a], size: 80)));
        var first = new DisplayList();
        // A list cleared to zero size plays the part of the missing previous frame. Neither list
        // has items, yet the whole target is expected.
        first.Clear(0, 0);
        Assert.Equal([new PixelRect(0, 0, Size, Size)], Dirty(first, List([])));
    }

    [Fact]
    public void Text_with_the_same_box_but_other_glyphs_is_repainted()
    {
        DisplayList Text(float u)
        {
            var list = new DisplayList();
            list.Clear(Size, Size);
            var q = list.BeginGlyphs(1);
            // The corners are fixed and U1 alone varies, so a comparison of boxes could not tell
            // the two texts apart.
            q[0] = new GlyphQuad { Texture = 3, TopLeft = new(4, 4), TopRight = new(12, 4), BottomRight = new(12, 14), BottomLeft = new(4, 14), U1 = u, V1 = 0.1f };
            list.EndGlyphs(1, list.Target);
            return list;
        }
        Assert.Empty(Dirty(Text(0.1f), Text(0.1f)));
        // The quad spans (4, 4) to (12, 14); the expected rectangle is one pixel larger on each
        // side.
        Assert.Equal([new PixelRect(3, 3, 13, 15)], Dirty(Text(0.1f), Text(0.2f)));
    }
}
