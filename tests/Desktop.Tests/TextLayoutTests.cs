/*
 * Lays out short texts with the machine's real fonts and checks the resulting glyphs and lines as
 * numbers, without drawing them. Lay parses the markup and fills a new LaidOutText, whose glyphs
 * carry a position, an advance, an index into the font chain and an index into the run colours.
 * The last tests turn to FontFile.Parse, with a collection built in memory and with bytes that are
 * no font.
 */
using System.Buffers.Binary;
using Desktop.Render.Fonts;
using Desktop.Render.Text;
using Engine.Widgets;

namespace Desktop.Tests;

public class TextLayoutTests
{
    /// <summary>
    /// Throws where no fonts were found, so that a test fails with the packages to install instead
    /// of a null reference.
    /// </summary>
    private static FontChain Fonts => TestMachine.Fonts.Value ?? throw new InvalidOperationException("no fonts (install fonts-droid-fallback fonts-dejavu-core)");

    private static LaidOutText Lay(string text, float width, HAlign align = HAlign.Left, bool wrap = true, int size = 24)
    {
        var t = new LaidOutText();
        TextLayout.Layout(t, Markup.Parse(text), Fonts, size, width, 200, align, VAlign.Top, wrap);
        return t;
    }

    [FontFact]
    public void Each_character_comes_from_the_first_font_that_has_it()
    {
        var chain = Fonts;
        Assert.True(chain.Fonts.Count >= 2, "a Latin font and a CJK font");
        var t = Lay("血量:+520", 1000);
        Assert.Equal(7, t.Glyphs.Count);
        Assert.All(t.Glyphs, g => Assert.True(chain.Fonts[g.Font].Has(g.Codepoint), $"U+{g.Codepoint:X4} has a glyph"));
        Assert.All(t.Glyphs, g => Assert.True(g.Advance > 0));
        Assert.NotEqual(t.Glyphs[0].Font, t.Glyphs[4].Font); // 血 from the CJK font, 5 from the Latin one
    }

    [FontFact]
    public void Long_text_wraps_inside_the_box_and_keeps_words_whole()
    {
        var t = Lay("这是一段很长的说明文字，会在标签的宽度内自动换行 English words stay whole", 300);
        Assert.True(t.Lines >= 3);
        // The half unit allows for rounding in the summed advances.
        Assert.All(t.Glyphs, g => Assert.True(g.X + g.Advance <= 300.5f, $"U+{g.Codepoint:X4} at {g.X}"));
        // No line starts with a closing comma, and the Latin words are not cut.
        var lineStarts = t.Glyphs.GroupBy(g => g.Y).Select(l => l.OrderBy(g => g.X).First().Codepoint).ToList();
        Assert.DoesNotContain((int)'，', lineStarts);
        // No word in the text begins with 'o', so a line starting with one would mean that "words"
        // or "whole" had been cut.
        Assert.DoesNotContain((int)'o', lineStarts);
    }

    [FontFact]
    public void Line_breaks_alignment_and_colour_runs()
    {
        var t = Lay("<color=#FF0909>红</color>A\nB", 200, HAlign.Right);
        Assert.Equal(2, t.Lines);
        Assert.Equal(3, t.Glyphs.Count);
        // The glyphs are 红, A and B, as tags and the line break yield none; index 1 is therefore
        // the end of the first line, which right alignment puts at the box's edge, 200.
        var last = t.Glyphs[1];
        Assert.Equal(200, last.X + last.Advance, 1);
        Assert.Equal(Colour.FromBytes(0xFF, 0x09, 0x09), t.RunColours[t.Glyphs[0].Run]);
        // A null colour marks a run outside any colour tag.
        Assert.Null(t.RunColours[t.Glyphs[1].Run]);
        Assert.True(t.Glyphs[2].Y > t.Glyphs[0].Y);
    }

    [FontFact]
    public void Without_wrapping_a_long_line_stays_one_line()
    {
        var t = Lay("一二三四五六七八九十", 50, wrap: false);
        Assert.Equal(1, t.Lines);
        Assert.True(t.Width > 50);
    }

    [FontFact]
    public void A_font_collection_is_read_through_its_first_face()
    {
        var ttf = Fonts.Fonts[0];
        // The same font is read bare and wrapped, so any difference comes from how the collection
        // is read.
        var ttc = WrapInCollection(ttf.Data);
        var face = FontFile.Parse("test.ttc", ttc);
        foreach (var cp in new[] { 'A', '0', ':', '+' })
        {
            Assert.Equal(ttf.Has(cp), face.Has(cp));
            Assert.Equal(ttf.Advance(cp, 24), face.Advance(cp, 24));
        }
        Assert.Equal(ttf.Ascent, face.Ascent);
    }

    [Fact]
    public void A_file_that_is_no_font_is_a_clear_error()
    {
        var ex = Assert.Throws<InvalidDataException>(() => FontFile.Parse("x.ttf", new byte[64]));
        Assert.Contains("x.ttf", ex.Message, StringComparison.Ordinal);
    }

    /// <summary>A one-face collection: the ttcf header, then the face with its table offsets moved.</summary>
    private static byte[] WrapInCollection(byte[] font)
    {
        // Tag, version, face count and one face offset, 4 bytes each, make 16; the face follows
        // directly, so its offset is 16 too.
        const int header = 16;
        var o = new byte[header + font.Length];
        "ttcf"u8.CopyTo(o);
        BinaryPrimitives.WriteUInt32BigEndian(o.AsSpan(4), 0x00010000);
        BinaryPrimitives.WriteUInt32BigEndian(o.AsSpan(8), 1);
        BinaryPrimitives.WriteUInt32BigEndian(o.AsSpan(12), header);
        font.CopyTo(o, header);
        int tables = BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(4));
        for (var i = 0; i < tables; i++)
        {
            // The face's table records start 12 bytes in and take 16 bytes each, with the table's
            // offset at byte 8 of a record: the first is at 16 + 12 + 8 = 36, the next at 52.
            var at = header + 12 + i * 16 + 8;
            // Table offsets count from the start of the whole file, so each grows by the header's
            // length: 300 becomes 316.
            BinaryPrimitives.WriteUInt32BigEndian(o.AsSpan(at), BinaryPrimitives.ReadUInt32BigEndian(o.AsSpan(at)) + header);
        }
        return o;
    }
}
