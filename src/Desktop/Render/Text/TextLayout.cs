using Desktop.Render.Fonts;
using Engine.Widgets;

namespace Desktop.Render.Text;

/// <summary>One character placed in a text box: x from the box's left, y from its top, canvas units.</summary>
public readonly record struct PlacedGlyph(int Codepoint, int Font, float X, float Y, float Advance, int Run);

/// <summary>What a label's text box holds once laid out.</summary>
public sealed class LaidOutText
{
    public List<PlacedGlyph> Glyphs { get; } = [];

    /// <summary>The run each glyph came from; its colour or null for the label's own.</summary>
    public List<Colour?> RunColours { get; } = [];

    public int Lines { get; internal set; }

    /// <summary>Width of the widest line and height of all lines, canvas units.</summary>
    public float Width { get; internal set; }

    public float Height { get; internal set; }

    public float FontSize { get; internal set; }
}

/// <summary>
/// Breaks colour runs into lines inside a box and places each character, with no display needed.
/// Lines break at '\n', after spaces, and between any two CJK characters; a word longer than the
/// box is cut where it overflows.
/// </summary>
public static class TextLayout
{
    /// <summary>Line pitch as a multiple of the font size.</summary>
    public const float LineSpacing = 1.2f;

    private readonly record struct Item(int Codepoint, int Font, float Advance, int Run);

    [ThreadStatic] private static List<Item>? items;
    [ThreadStatic] private static List<(int Start, int End, float Width)>? lines;

    public static void Layout(LaidOutText into, IReadOnlyList<TextRun> runs, FontChain fonts, float fontSize,
                              float boxWidth, float boxHeight, HAlign align, VAlign valign, bool wrap)
    {
        ArgumentNullException.ThrowIfNull(into);
        ArgumentNullException.ThrowIfNull(runs);
        ArgumentNullException.ThrowIfNull(fonts);
        into.Glyphs.Clear();
        into.RunColours.Clear();
        into.FontSize = fontSize;
        var list = items ??= [];
        var ls = lines ??= [];
        list.Clear();
        ls.Clear();
        for (var r = 0; r < runs.Count; r++)
        {
            into.RunColours.Add(runs[r].Colour);
            var s = runs[r].Text;
            for (var i = 0; i < s.Length; i++)
            {
                int cp = s[i];
                if (char.IsHighSurrogate(s[i]) && i + 1 < s.Length && char.IsLowSurrogate(s[i + 1]))
                {
                    cp = char.ConvertToUtf32(s[i], s[i + 1]);
                    i++;
                }
                if (cp == '\r') continue;
                if (cp == '\t') cp = ' ';
                var f = fonts.FontFor(cp);
                list.Add(new Item(cp, f, cp == '\n' ? 0 : fonts.Fonts[f].Advance(cp, fontSize), r));
            }
        }

        BreakLines(list, ls, wrap ? boxWidth : float.PositiveInfinity);

        var pitch = fontSize * LineSpacing;
        var height = ls.Count * pitch;
        var top = valign switch
        {
            VAlign.Top => 0f,
            VAlign.Bottom => boxHeight - height,
            _ => (boxHeight - height) / 2,
        };
        var widest = 0f;
        for (var li = 0; li < ls.Count; li++)
        {
            var (start, end, width) = ls[li];
            widest = Math.Max(widest, width);
            var x = align switch
            {
                HAlign.Left => 0f,
                HAlign.Right => boxWidth - width,
                _ => (boxWidth - width) / 2,
            };
            var y = top + li * pitch + (pitch - fontSize) / 2;
            for (var i = start; i < end; i++)
            {
                var it = list[i];
                if (it.Codepoint != '\n' && it.Codepoint != ' ')
                    into.Glyphs.Add(new PlacedGlyph(it.Codepoint, it.Font, x, y, it.Advance, it.Run));
                x += it.Advance;
            }
        }
        into.Lines = ls.Count;
        into.Width = widest;
        into.Height = height;
    }

    /// <summary>Width of a one-line text, canvas units.</summary>
    public static float Measure(ReadOnlySpan<char> text, FontChain fonts, float fontSize)
    {
        ArgumentNullException.ThrowIfNull(fonts);
        var w = 0f;
        for (var i = 0; i < text.Length; i++)
        {
            int cp = text[i];
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                cp = char.ConvertToUtf32(text[i], text[i + 1]);
                i++;
            }
            w += fonts.Advance(cp, fontSize);
        }
        return w;
    }

    private static void BreakLines(List<Item> list, List<(int, int, float)> ls, float maxWidth)
    {
        var start = 0;
        var width = 0f;
        var breakAt = -1; // first item of the next line if we break at the last opportunity
        var widthAtBreak = 0f;
        var i = 0;
        while (i < list.Count)
        {
            var it = list[i];
            if (it.Codepoint == '\n')
            {
                ls.Add((start, i, width));
                i++;
                start = i; width = 0; breakAt = -1;
                continue;
            }
            if (i > start && IsBreakBefore(list[i - 1].Codepoint, it.Codepoint))
            {
                breakAt = i;
                widthAtBreak = width;
            }
            if (width + it.Advance > maxWidth + 0.01f && i > start)
            {
                if (breakAt > start)
                {
                    ls.Add((start, breakAt, TrimTrailingSpaces(list, start, breakAt, widthAtBreak)));
                    i = breakAt;
                }
                else
                {
                    ls.Add((start, i, width));
                }
                // Spaces at the start of a wrapped line are dropped.
                while (i < list.Count && list[i].Codepoint == ' ') i++;
                start = i; width = 0; breakAt = -1;
                continue;
            }
            width += it.Advance;
            i++;
        }
        if (start < list.Count || ls.Count == 0 || list[^1].Codepoint == '\n') ls.Add((start, list.Count, width));
    }

    private static float TrimTrailingSpaces(List<Item> list, int start, int end, float width)
    {
        for (var k = end - 1; k >= start && list[k].Codepoint == ' '; k--) width -= list[k].Advance;
        return width;
    }

    private static bool IsBreakBefore(int prev, int cp) => (prev == ' ' || IsCjk(cp) || IsCjk(prev)) && !IsClosingPunctuation(cp);

    private static bool IsClosingPunctuation(int cp) => cp is '，' or '。' or '、' or '：' or '；' or '！' or '？' or '）' or '》' or '」' or '】';

    public static bool IsCjk(int cp) =>
        cp is >= 0x2E80 and <= 0x9FFF or >= 0xAC00 and <= 0xD7AF or >= 0xF900 and <= 0xFAFF or >= 0xFF00 and <= 0xFFEF or >= 0x20000;
}
