using Raylib_cs;

namespace Desktop.Render.Fonts;

/// <summary>Where one rasterised glyph sits in an atlas page, and how it sits on its line (pixels of its size bucket).</summary>
public readonly record struct GlyphEntry(int Page, Rectangle Source, float OffsetX, float OffsetY);

/// <summary>
/// Glyphs of one font at one pixel size, rasterised on demand into texture pages: server texts
/// are open-ended, so nothing is baked in advance. New characters are rasterised in one batch
/// per text (one call into the rasteriser, one small upload per glyph); pages never move, so
/// glyphs already placed stay valid. Main (GL) thread only.
/// </summary>
public sealed unsafe class GlyphAtlas : IDisposable
{
    private const int PageSize = 512;
    private const int Pad = 2;

    private readonly FontFile font;
    private readonly int spread;
    private readonly Dictionary<int, GlyphEntry> glyphs = [];
    private readonly List<Texture2D> pages = [];
    private readonly List<int> missing = [];
    private byte[] scratch = new byte[64 * 64 * 2];
    private int shelfX = PageSize, shelfY, shelfHeight;

    /// <summary>
    /// The glyphs of <paramref name="font"/> for text of font size <paramref name="bucket"/> pixels;
    /// with a <paramref name="spread"/>, each grown by that many pixels all round (the coverage of
    /// the nearest pixels within it), for the outline drawn under a text.
    /// </summary>
    public GlyphAtlas(FontFile font, int bucket, int spread = 0)
    {
        ArgumentNullException.ThrowIfNull(font);
        ArgumentOutOfRangeException.ThrowIfNegative(spread);
        this.font = font;
        this.spread = spread;
        PixelSize = Math.Max(1, (int)MathF.Round(bucket * font.SizeFactor));
        // Glyphs sit on their line at the rasteriser's ascent; a font drawn larger than its bucket
        // moves up by its extra ascent, so every font shares the bucket's baseline.
        Lift = (PixelSize - bucket) * font.AscentShare;
    }

    /// <summary>The rasteriser's pixel height (ascent to descent).</summary>
    public int PixelSize { get; }

    /// <summary>How far this font's glyphs move up to sit on the common baseline, bucket pixels.</summary>
    public float Lift { get; }

    public IReadOnlyList<Texture2D> Pages => pages;

    public int GlyphCount => glyphs.Count;

    public bool TryGet(int codepoint, out GlyphEntry entry) => glyphs.TryGetValue(codepoint, out entry);

    /// <summary>Queues a character for the next <see cref="Flush"/> unless it is already there.</summary>
    public void Want(int codepoint)
    {
        if (!glyphs.ContainsKey(codepoint) && !missing.Contains(codepoint)) missing.Add(codepoint);
    }

    public bool HasPending => missing.Count > 0;

    /// <summary>Rasterises every queued character at once.</summary>
    public void Flush()
    {
        if (missing.Count == 0) return;
        var cps = missing.ToArray();
        missing.Clear();
        GlyphInfo* infos;
        fixed (byte* data = font.Data)
        fixed (int* cp = cps)
        {
            infos = Raylib.LoadFontData(data, font.Data.Length, PixelSize, cp, cps.Length, FontType.Default);
        }
        if (infos is null)
        {
            // Unreadable by the rasteriser: remember the characters as blanks so we do not retry every frame.
            foreach (var c in cps) glyphs[c] = new GlyphEntry(-1, default, 0, 0);
            return;
        }
        try
        {
            for (var i = 0; i < cps.Length; i++) Place(cps[i], infos[i]);
        }
        finally
        {
            Raylib.UnloadFontData(infos, cps.Length);
        }
    }

    private void Place(int codepoint, GlyphInfo info)
    {
        var img = info.Image;
        int w = img.Width + 2 * spread, h = img.Height + 2 * spread;
        if (img.Data is null || img.Width <= 0 || img.Height <= 0 || w > PageSize - Pad || h > PageSize - Pad)
        {
            glyphs[codepoint] = new GlyphEntry(-1, default, info.OffsetX, info.OffsetY);
            return;
        }
        if (shelfX + w + Pad > PageSize)
        {
            shelfY += shelfHeight + Pad;
            shelfX = Pad;
            shelfHeight = 0;
        }
        if (pages.Count == 0 || shelfY + h + Pad > PageSize)
        {
            pages.Add(NewPage());
            shelfX = Pad;
            shelfY = Pad;
            shelfHeight = 0;
        }
        // The rasteriser gives coverage as grey; the page stores white with that coverage as alpha.
        var need = w * h * 2;
        if (scratch.Length < need) scratch = new byte[need];
        var raw = new ReadOnlySpan<byte>(img.Data, img.Width * img.Height);
        var coverage = spread == 0 ? raw : Grow(raw, img.Width, img.Height, spread);
        for (var p = 0; p < w * h; p++)
        {
            scratch[p * 2] = 255;
            scratch[p * 2 + 1] = coverage[p];
        }
        var rect = new Rectangle(shelfX, shelfY, w, h);
        fixed (byte* s = scratch) Raylib.UpdateTextureRec(pages[^1], rect, s);
        glyphs[codepoint] = new GlyphEntry(pages.Count - 1, rect, info.OffsetX - spread, info.OffsetY - spread);
        shelfX += w + Pad;
        shelfHeight = Math.Max(shelfHeight, h);
    }

    /// <summary>
    /// Coverage <paramref name="src"/> (<paramref name="w"/> x <paramref name="h"/>) on a canvas
    /// <paramref name="spread"/> pixels wider each way, each pixel the largest coverage within that
    /// many pixels of it (a square): the glyph grown all round. Made once per glyph rasterised.
    /// </summary>
    internal static byte[] Grow(ReadOnlySpan<byte> src, int w, int h, int spread)
    {
        int gw = w + 2 * spread, gh = h + 2 * spread;
        // Rows first, then columns: a square's maximum is the maximum of the rows' maxima.
        var rows = new byte[gw * h];
        for (var y = 0; y < h; y++)
            for (var x = 0; x < gw; x++)
            {
                byte m = 0;
                for (var sx = Math.Max(0, x - 2 * spread); sx <= Math.Min(w - 1, x); sx++) m = Math.Max(m, src[y * w + sx]);
                rows[y * gw + x] = m;
            }
        var result = new byte[gw * gh];
        for (var y = 0; y < gh; y++)
            for (var x = 0; x < gw; x++)
            {
                byte m = 0;
                for (var sy = Math.Max(0, y - 2 * spread); sy <= Math.Min(h - 1, y); sy++) m = Math.Max(m, rows[sy * gw + x]);
                result[y * gw + x] = m;
            }
        return result;
    }

    private static Texture2D NewPage()
    {
        // White, fully transparent, made in its own format: raylib's format change goes through
        // floats and took milliseconds a page, on the first frame's critical path.
        var blank = new byte[PageSize * PageSize * 2];
        for (var p = 0; p < blank.Length; p += 2) blank[p] = 255;
        Texture2D tex;
        fixed (byte* data = blank)
        {
            tex = Raylib.LoadTextureFromImage(new Image
            {
                Data = data, Width = PageSize, Height = PageSize, Mipmaps = 1, Format = PixelFormat.UncompressedGrayAlpha,
            });
        }
        Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
        return tex;
    }

    public void Dispose()
    {
        foreach (var p in pages) Raylib.UnloadTexture(p);
        pages.Clear();
        glyphs.Clear();
    }
}
