using System.Numerics;
using Raylib_cs;

namespace Desktop.Render.Frames;

internal enum Shape : byte { Rect, Rounded, Lines, RoundedLines, Texture, Line, Glyphs }

/// <summary>
/// One drawing call of a frame, with everything that decides its pixels: two items that are
/// equal (<see cref="DisplayList.Same"/>) paint the same pixels the same way.
/// </summary>
internal struct DrawItem
{
    public Shape Shape;
    public Rectangle Rect;         // where it is drawn; a line's ends are From and To
    public Rectangle Source;       // of a texture
    public Texture2D Texture;
    public Vector2 From, To;
    public float Roundness, Thick;
    public int Segments;
    public Color Colour;
    public int First, Count;       // glyph quads in the list's quad buffer
    public PixelRect Clip;         // the scissor it is drawn under (the whole target when none)
    public PixelRect Bounds;       // every pixel it can touch, inside Clip
    public int Hash;

    /// <summary>Equal apart from the glyph quads, which <see cref="DisplayList.Same"/> compares by content.</summary>
    public readonly bool SameFields(in DrawItem o) =>
        Shape == o.Shape && Hash == o.Hash && Count == o.Count && Clip == o.Clip && Bounds == o.Bounds &&
        Same(Rect, o.Rect) && Same(Source, o.Source) && Texture.Id == o.Texture.Id && From == o.From && To == o.To &&
        Roundness == o.Roundness && Thick == o.Thick && Segments == o.Segments &&
        GlyphQuad.Pack(Colour) == GlyphQuad.Pack(o.Colour);

    private static bool Same(Rectangle a, Rectangle b) => a.X == b.X && a.Y == b.Y && a.Width == b.Width && a.Height == b.Height;
}

/// <summary>One textured glyph quad as the batch receives it: screen corners, their colours and the atlas rectangle.</summary>
internal struct GlyphQuad : IEquatable<GlyphQuad>
{
    public uint Texture;
    public Vector2 TopLeft, BottomLeft, BottomRight, TopRight;
    public Color CTopLeft, CBottomLeft, CBottomRight, CTopRight;
    public float U0, V0, U1, V1;

    public readonly bool Equals(GlyphQuad o) =>
        Texture == o.Texture && TopLeft == o.TopLeft && BottomLeft == o.BottomLeft && BottomRight == o.BottomRight && TopRight == o.TopRight &&
        Same(CTopLeft, o.CTopLeft) && Same(CBottomLeft, o.CBottomLeft) && Same(CBottomRight, o.CBottomRight) && Same(CTopRight, o.CTopRight) &&
        U0 == o.U0 && V0 == o.V0 && U1 == o.U1 && V1 == o.V1;

    public override readonly bool Equals(object? obj) => obj is GlyphQuad q && Equals(q);

    public override readonly int GetHashCode() =>
        HashCode.Combine(Texture, TopLeft, BottomRight, Pack(CTopLeft), Pack(CBottomRight), U0, V0);

    private static bool Same(Color a, Color b) => Pack(a) == Pack(b);

    internal static int Pack(Color c) => c.R | c.G << 8 | c.B << 16 | c.A << 24;
}

/// <summary>
/// A frame as a list of drawing calls in painting order, recorded from the scene first and
/// painted after, so that one frame can be compared with the last and only what changed redrawn.
/// </summary>
internal sealed class DisplayList
{
    private DrawItem[] items = new DrawItem[256];
    private GlyphQuad[] quads = new GlyphQuad[1024];

    public int Count { get; private set; }

    public int QuadCount { get; private set; }

    /// <summary>The whole target: the clip of an item drawn without one.</summary>
    public PixelRect Target { get; private set; }

    public ref readonly DrawItem this[int index] => ref items[index];

    public ReadOnlySpan<GlyphQuad> Quads(in DrawItem item) => quads.AsSpan(item.First, item.Count);

    public void Clear(int width, int height)
    {
        Count = 0;
        QuadCount = 0;
        Target = new PixelRect(0, 0, width, height);
    }

    /// <summary>Adds a drawing call unless it can touch no pixel (outside its clip, or fully transparent).</summary>
    public void Add(DrawItem item, PixelRect shapeBounds)
    {
        if (item.Colour.A == 0) return;
        item.Bounds = shapeBounds.Intersect(item.Clip);
        if (item.Bounds.IsEmpty) return;
        item.Hash = HashCode.Combine((int)item.Shape, item.Rect.X, item.Rect.Y, item.Rect.Width, item.Rect.Height, GlyphQuad.Pack(item.Colour), item.Bounds);
        if (Count == items.Length) Array.Resize(ref items, items.Length * 2);
        items[Count++] = item;
    }

    /// <summary>Space for the glyph quads of one text; <see cref="EndGlyphs"/> turns what was written into an item.</summary>
    public Span<GlyphQuad> BeginGlyphs(int count)
    {
        if (quads.Length < QuadCount + count) Array.Resize(ref quads, Math.Max(QuadCount + count, quads.Length * 2));
        return quads.AsSpan(QuadCount, count);
    }

    public void EndGlyphs(int count, PixelRect clip)
    {
        if (count == 0) return;
        var written = quads.AsSpan(QuadCount, count);
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        var hash = new HashCode();
        foreach (ref readonly var q in written)
        {
            foreach (var p in (ReadOnlySpan<Vector2>)[q.TopLeft, q.BottomLeft, q.BottomRight, q.TopRight])
            {
                x0 = Math.Min(x0, p.X); y0 = Math.Min(y0, p.Y);
                x1 = Math.Max(x1, p.X); y1 = Math.Max(y1, p.Y);
            }
            hash.Add(q);
        }
        var item = new DrawItem { Shape = Shape.Glyphs, First = QuadCount, Count = count, Clip = clip, Bounds = PixelRect.Around(x0, y0, x1, y1, 1).Intersect(clip) };
        if (item.Bounds.IsEmpty) return;
        item.Hash = hash.ToHashCode();
        if (Count == items.Length) Array.Resize(ref items, items.Length * 2);
        items[Count++] = item;
        QuadCount += count;
    }

    /// <summary>True when item <paramref name="i"/> here paints exactly what item <paramref name="j"/> of <paramref name="other"/> paints.</summary>
    public bool Same(int i, DisplayList other, int j)
    {
        ref readonly var a = ref items[i];
        ref readonly var b = ref other.items[j];
        if (!a.SameFields(b)) return false;
        return a.Shape != Shape.Glyphs || Quads(a).SequenceEqual(other.Quads(b));
    }
}
