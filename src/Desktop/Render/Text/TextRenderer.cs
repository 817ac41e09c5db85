using System.Numerics;
using Desktop.Render.Fonts;
using Desktop.Render.Frames;
using Engine.Widgets;
using Raylib_cs;

namespace Desktop.Render.Text;

/// <summary>
/// Records laid-out text as textured quads with per-vertex colours, from glyph atlases per font
/// and size bucket. The bucket is the smallest one at or above the on-screen pixel size, so text
/// is drawn at or slightly below its rasterised size with bilinear filtering: crisp from 12 to 64 px.
/// </summary>
internal sealed class TextRenderer(FontChain fonts) : IDisposable
{
    private static readonly int[] Buckets = [10, 12, 14, 16, 18, 20, 22, 24, 28, 32, 36, 40, 44, 48, 56, 64, 72, 80, 96, 112, 128];

    private readonly Dictionary<(int Font, int Size, int Spread), GlyphAtlas> atlases = [];
    private readonly List<uint> textures = [];
    private GlyphVertex[] vertices = new GlyphVertex[256];

    public FontChain Fonts { get; } = fonts;

    public static int BucketFor(float pixelSize)
    {
        foreach (var b in Buckets)
            if (b >= pixelSize - 0.5f) return b;
        return Buckets[^1];
    }

    /// <summary>The glyphs of a font at a size bucket; with a spread, grown by that many pixels all round (for outlines).</summary>
    public GlyphAtlas Atlas(int font, int size, int spread = 0)
    {
        if (!atlases.TryGetValue((font, size, spread), out var a))
        {
            a = new GlyphAtlas(Fonts.Fonts[font], size, spread);
            atlases[(font, size, spread)] = a;
        }
        return a;
    }

    /// <summary>Rasterises whatever characters of <paramref name="text"/> the bucket lacks, in one batch per font.</summary>
    public void Prepare(LaidOutText text, int bucket, int spread = 0)
    {
        foreach (var g in text.Glyphs) Atlas(g.Font, bucket, spread).Want(g.Codepoint);
        for (var f = 0; f < Fonts.Fonts.Count; f++)
            if (atlases.TryGetValue((f, bucket, spread), out var a) && a.HasPending) a.Flush();
    }

    /// <summary>
    /// Records <paramref name="text"/> whose box has its top-left corner at <paramref name="screenTopLeft"/>
    /// (canvas box top-left at <paramref name="canvasTopLeft"/>, y up, for a mesh modifier) into
    /// <paramref name="list"/>, drawn under <paramref name="clip"/>.
    /// </summary>
    public void Record(DisplayList list, PixelRect clip, LaidOutText text, int bucket, CanvasView view, Vector2 screenTopLeft, Vector2 canvasTopLeft,
                       Colour labelColour, float alpha, Label? label, ILabelMeshModifier? modifier, float shiftX = 0, Halo halo = default)
    {
        ArgumentNullException.ThrowIfNull(list);
        ArgumentNullException.ThrowIfNull(text);
        var glyphs = text.Glyphs;
        if (glyphs.Count == 0) return;
        var k = text.FontSize / bucket; // canvas units per bucket pixel
        var s = view.Scale;
        var n = glyphs.Count * 4;
        if (vertices.Length < n) vertices = new GlyphVertex[Math.Max(n, vertices.Length * 2)];
        var verts = vertices.AsSpan(0, n);

        // Glyph quads in canvas units.
        for (var i = 0; i < glyphs.Count; i++)
        {
            var g = glyphs[i];
            var colour = g.Run < text.RunColours.Count && text.RunColours[g.Run] is { } rc ? rc : labelColour;
            // A glyph with no picture still gets its (empty) quad where it stands, not at the
            // canvas origin: a mesh modifier measures the text by its vertices.
            var atlas = Atlas(g.Font, bucket);
            var placed = atlas.TryGet(g.Codepoint, out var e) && e.Page >= 0;
            // A font drawn larger than its bucket is lifted onto the common baseline.
            var (x0, y0) = QuadCorner(g, placed ? e with { OffsetY = e.OffsetY - atlas.Lift } : default, k, s, screenTopLeft, canvasTopLeft, shiftX);
            float w = placed ? e.Source.Width * k : 0, h = placed ? e.Source.Height * k : 0;
            verts[i * 4] = new GlyphVertex { Position = new Vector2(x0, y0), Colour = colour };
            verts[i * 4 + 1] = new GlyphVertex { Position = new Vector2(x0 + w, y0), Colour = colour };
            verts[i * 4 + 2] = new GlyphVertex { Position = new Vector2(x0 + w, y0 - h), Colour = colour };
            verts[i * 4 + 3] = new GlyphVertex { Position = new Vector2(x0, y0 - h), Colour = colour };
        }
        if (modifier is not null && label is not null) modifier.ModifyMesh(label, verts);

        // An outline is each character grown all round (from an atlas of grown glyphs), a shadow
        // the character itself one way off; either goes under all of the text.
        var quads = list.BeginGlyphs(glyphs.Count * (halo.IsNone ? 1 : 2));
        var q = 0;
        if (halo.IsOutline) Prepare(text, bucket, halo.Spread);
        if (!halo.IsNone) q = Place(quads, q, glyphs, verts, bucket, k, view, alpha, halo);
        q = Place(quads, q, glyphs, verts, bucket, k, view, alpha, default);
        list.EndGlyphs(q, clip);
    }

    /// <summary>
    /// The glyph quads, grouped by atlas page in the order the text first uses them, so that
    /// interleaved fonts do not switch textures per glyph; for a halo, its quad under each.
    /// </summary>
    private int Place(Span<GlyphQuad> quads, int q, List<PlacedGlyph> glyphs, ReadOnlySpan<GlyphVertex> verts, int bucket, float k,
                      CanvasView view, float alpha, Halo halo)
    {
        var spread = halo.IsOutline ? halo.Spread : 0;
        var grow = spread * k; // canvas units the grown glyph reaches past the character
        var shift = halo.IsShadow ? halo.Shift : Vector2.Zero;
        textures.Clear();
        foreach (var g in glyphs)
            if (Atlas(g.Font, bucket).TryGet(g.Codepoint, out var b) && b.Page >= 0 && Atlas(g.Font, bucket, spread) is var a &&
                a.TryGet(g.Codepoint, out var e) && e.Page >= 0 && !textures.Contains(a.Pages[e.Page].Id))
                textures.Add(a.Pages[e.Page].Id);
        foreach (var tex in textures)
        {
            for (var i = 0; i < glyphs.Count; i++)
            {
                var g = glyphs[i];
                if (!Atlas(g.Font, bucket).TryGet(g.Codepoint, out var body) || body.Page < 0) continue;
                var atlas = Atlas(g.Font, bucket, spread);
                if (!atlas.TryGet(g.Codepoint, out var e) || e.Page < 0) continue;
                var page = atlas.Pages[e.Page];
                if (page.Id != tex) continue;
                var v = verts.Slice(i * 4, 4);
                quads[q++] = new GlyphQuad
                {
                    Texture = tex,
                    TopLeft = view.ToScreen(v[0].Position + new Vector2(-grow, grow)) + shift,
                    TopRight = view.ToScreen(v[1].Position + new Vector2(grow, grow)) + shift,
                    BottomRight = view.ToScreen(v[2].Position + new Vector2(grow, -grow)) + shift,
                    BottomLeft = view.ToScreen(v[3].Position + new Vector2(-grow, -grow)) + shift,
                    CTopLeft = Shade(halo.Under(v[0].Colour), alpha),
                    CTopRight = Shade(halo.Under(v[1].Colour), alpha),
                    CBottomRight = Shade(halo.Under(v[2].Colour), alpha),
                    CBottomLeft = Shade(halo.Under(v[3].Colour), alpha),
                    U0 = e.Source.X / page.Width,
                    V0 = e.Source.Y / page.Height,
                    U1 = (e.Source.X + e.Source.Width) / page.Width,
                    V1 = (e.Source.Y + e.Source.Height) / page.Height,
                };
            }
        }
        return q;
    }

    /// <summary>Paints recorded glyph quads: one texture switch per run of quads from the same page.</summary>
    public static void Paint(ReadOnlySpan<GlyphQuad> quads)
    {
        uint bound = uint.MaxValue;
        foreach (ref readonly var q in quads)
        {
            if (q.Texture != bound)
            {
                Rlgl.SetTexture(q.Texture);
                bound = q.Texture;
            }
            Rlgl.CheckRenderBatchLimit(4);
            Rlgl.Begin(DrawMode.Quads);
            // Counter-clockwise as the batch expects: top-left, bottom-left, bottom-right, top-right.
            Emit(q.TopLeft, q.CTopLeft, q.U0, q.V0);
            Emit(q.BottomLeft, q.CBottomLeft, q.U0, q.V1);
            Emit(q.BottomRight, q.CBottomRight, q.U1, q.V1);
            Emit(q.TopRight, q.CTopRight, q.U1, q.V0);
            Rlgl.End();
        }
        Rlgl.SetTexture(0);
    }

    /// <summary>
    /// Top-left corner of a glyph's quad in canvas units, snapped so that at 1:1 its pixels land on
    /// whole screen pixels; a glyph without a picture has no offsets and sits at its pen position.
    /// </summary>
    internal static (float X, float Y) QuadCorner(PlacedGlyph g, GlyphEntry e, float k, float s, Vector2 screenTopLeft,
                                                  Vector2 canvasTopLeft, float shiftX)
    {
        var sx = MathF.Round(screenTopLeft.X + (g.X + shiftX + e.OffsetX * k) * s);
        var sy = MathF.Round(screenTopLeft.Y + (g.Y + e.OffsetY * k) * s);
        return (canvasTopLeft.X + (sx - screenTopLeft.X) / s, canvasTopLeft.Y - (sy - screenTopLeft.Y) / s);
    }

    private static void Emit(Vector2 p, Color c, float u, float t)
    {
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Rlgl.TexCoord2f(u, t);
        Rlgl.Vertex2f(p.X, p.Y);
    }

    /// <summary>Screen pixels of halo around text of <paramref name="pixelSize"/>: one to three, growing with the text.</summary>
    internal static float HaloWidth(float pixelSize) => Math.Clamp(MathF.Round(pixelSize / 14f), 1f, 3f);

    /// <summary>
    /// A label's outline or shadow as drawn: under each character, the character grown by whole
    /// pixels all round (an outline) or moved that far down and right (a shadow), in the halo's colour.
    /// </summary>
    public readonly struct Halo(TextEffect effect, float pixels)
    {
        private readonly int d = Math.Max(1, (int)MathF.Round(pixels));

        public bool IsNone => effect.Kind == TextEffectKind.None;

        public bool IsOutline => effect.Kind == TextEffectKind.Outline;

        public bool IsShadow => effect.Kind == TextEffectKind.Shadow;

        /// <summary>Pixels an outline reaches past the character.</summary>
        public int Spread => d;

        /// <summary>Where a shadow lies, screen pixels from the character.</summary>
        public Vector2 Shift => new(d, d);

        /// <summary>The halo's colour under a character of colour <paramref name="text"/>; the text's own when there is no halo.</summary>
        public Colour Under(Colour text)
        {
            if (IsNone) return text;
            var c = effect.ColourFor(text);
            return c.WithAlpha(c.A * text.A);
        }
    }

    private static Color Shade(Colour c, float alpha) => new(Byte(c.R), Byte(c.G), Byte(c.B), Byte(c.A * alpha));

    private static byte Byte(float f) => (byte)Math.Clamp(MathF.Round(f * 255f), 0, 255);

    public void Dispose()
    {
        foreach (var a in atlases.Values) a.Dispose();
        atlases.Clear();
    }
}
