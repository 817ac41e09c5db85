using System.Numerics;
using System.Runtime.CompilerServices;
using Desktop.Render.Fonts;
using Desktop.Render.Frames;
using Desktop.Render.Text;
using Engine.Nodes;
using Engine.Widgets;
using Raylib_cs;
using Image = Engine.Widgets.Image;

namespace Desktop.Render;

/// <summary>What the input side tells the drawing about: focus, caret blink, the pressed button.</summary>
internal sealed class DrawState
{
    public InputField? Focused;
    public bool CaretVisible;
    public Node? Pressed;

    /// <summary>The field whose limit just cut typed text off, while that is shown.</summary>
    public InputField? LimitHit;
}

/// <summary>
/// Draws a scene tree in tree order: a parent before its children, later siblings on top. Alpha
/// multiplies down the tree and a node at effective alpha 0 is skipped with its subtree.
/// Laid-out text is cached per label and only redone when the label or its box changes. The
/// drawing calls are recorded first, then only what differs from the last frame is painted (see
/// <see cref="FrameTarget"/>).
/// </summary>
internal sealed class SceneRenderer : IDisposable
{
    private static readonly Colour CanvasGround = Colour.FromBytes(24, 28, 36);
    internal static readonly Colour FieldGround = Colour.FromBytes(250, 250, 250);
    private static readonly Colour FieldEdge = Colour.FromBytes(120, 120, 120);
    private static readonly Colour SelectionGround = Colour.FromBytes(158, 196, 245);
    internal static readonly Colour LimitColour = Colour.FromBytes(200, 30, 30);

    /// <summary>The marker of a selected button (tab, region, filter): a gold outline.</summary>
    internal static readonly Colour SelectedMark = Colour.FromBytes(255, 214, 107);
    private const float FieldPadding = FieldText.Padding;

    private readonly TextRenderer text;
    private readonly SpriteTextures sprites = new();
    private readonly ConditionalWeakTable<Label, LabelCache> labels = new();
    private readonly ConditionalWeakTable<InputField, LabelCache> fields = new();
    private readonly FrameTarget frames = new(ToColor(CanvasGround, 1));
    private readonly List<PixelRect> clips = [];
    private readonly TextRun[] fieldRun = new TextRun[1];
    private readonly LabelCache limitTag = new();
    private CanvasView view;
    private DisplayList list = null!;
    private PixelRect clip;

    public SceneRenderer(FontChain fonts) => text = new TextRenderer(fonts);

    public FontChain Fonts => text.Fonts;

    private sealed class LabelCache
    {
        public readonly LaidOutText Layout = new();
        public object? Source;
        public int FontSize;
        public float W, H;
        public HAlign Align;
        public VAlign VAlign;
        public bool Wrap;
        public int Bucket = -1;
    }

    /// <summary>
    /// Brings the kept picture of the canvas up to date for a window of <paramref name="width"/> x
    /// <paramref name="height"/> pixels and returns it (drawn outside any texture mode).
    /// </summary>
    public RenderTexture2D Render(Node? root, int width, int height, DrawState state)
    {
        Record(root, width, height, state);
        frames.Update();
        return frames.Frame;
    }

    /// <summary>
    /// Renders and copies the picture to the window, after BeginDrawing; true when the frame is to
    /// be swapped (EndDrawing), false when what changed is on screen already.
    /// </summary>
    public bool Present(Node? root, int width, int height, DrawState state)
    {
        Render(root, width, height, state);
        return frames.Present(Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
    }

    /// <summary>The window system may have lost the picture on screen: the next frame is put there whole.</summary>
    public void PictureLost() => frames.PictureLost();

    /// <summary>Pixels the last frame painted again, of the whole picture's.</summary>
    public (long Painted, long Whole) LastPainted => (frames.PaintedPixels, frames.TargetPixels);

    /// <summary>Pixels where the last picture differs from the same frame painted whole, or the window from the picture: zero when right.</summary>
    public long CheckLastFrame(bool presented) => frames.Check(presented);

    private void Record(Node? root, int width, int height, DrawState state)
    {
        view = CanvasView.Fit(width, height);
        list = frames.Next;
        list.Clear(width, height);
        clip = list.Target;
        clips.Clear();
        // The canvas ground is the clear colour; letterbox bars are drawn over it (a full-screen
        // quad costs a software rasteriser as much as a busy scene's widgets).
        float cw = CanvasView.Width * view.Scale, ch = CanvasView.Height * view.Scale;
        if (view.OffsetX >= 0.5f)
        {
            Rect(new Rectangle(0, 0, MathF.Ceiling(view.OffsetX), height), Color.Black);
            Rect(new Rectangle(MathF.Floor(view.OffsetX + cw), 0, width, height), Color.Black);
        }
        if (view.OffsetY >= 0.5f)
        {
            Rect(new Rectangle(0, 0, width, MathF.Ceiling(view.OffsetY)), Color.Black);
            Rect(new Rectangle(0, MathF.Floor(view.OffsetY + ch), width, height), Color.Black);
        }
        if (root is not null) DrawNode(root, 1f, state);
    }

    // The drawing calls, recorded with the clip they are drawn under and the pixels they can touch.
    private void Rect(Rectangle r, Color c) =>
        list.Add(new DrawItem { Shape = Shape.Rect, Rect = r, Colour = c, Clip = clip }, Around(r, 1));

    private void Rounded(Rectangle r, float roundness, int segments, Color c) =>
        list.Add(new DrawItem { Shape = Shape.Rounded, Rect = r, Roundness = roundness, Segments = segments, Colour = c, Clip = clip }, Around(r, 1));

    private void Lines(Rectangle r, float thick, Color c) =>
        list.Add(new DrawItem { Shape = Shape.Lines, Rect = r, Thick = thick, Colour = c, Clip = clip }, Around(r, 2 + (int)MathF.Ceiling(thick)));

    private void RoundedLines(Rectangle r, float roundness, int segments, float thick, Color c) =>
        list.Add(new DrawItem { Shape = Shape.RoundedLines, Rect = r, Roundness = roundness, Segments = segments, Thick = thick, Colour = c, Clip = clip },
                 Around(r, 2 + (int)MathF.Ceiling(thick)));

    private void Texture(Texture2D t, Rectangle src, Rectangle dst, Color c) =>
        list.Add(new DrawItem { Shape = Shape.Texture, Texture = t, Source = src, Rect = dst, Colour = c, Clip = clip }, Around(dst, 1));

    private void Line(Vector2 a, Vector2 b, float thick, Color c) =>
        list.Add(new DrawItem { Shape = Shape.Line, From = a, To = b, Thick = thick, Colour = c, Clip = clip },
                 PixelRect.Around(Math.Min(a.X, b.X), Math.Min(a.Y, b.Y), Math.Max(a.X, b.X), Math.Max(a.Y, b.Y), 2 + (int)MathF.Ceiling(thick)));

    private static PixelRect Around(Rectangle r, int margin) => PixelRect.Around(r.X, r.Y, r.X + r.Width, r.Y + r.Height, margin);

    private void DrawNode(Node n, float parentAlpha, DrawState state)
    {
        var alpha = parentAlpha * n.Alpha;
        if (alpha <= 0.002f) return;
        var comps = n.Components;
        if (comps.Count > 0)
        {
            var canvasRect = n.WorldRect;
            var r = view.ToScreen(canvasRect);
            Container? scroll = null;
            foreach (var c in comps)
            {
                switch (c)
                {
                    case Image img: DrawImage(img, r, alpha, state.Pressed == n); break;
                    case Label l: DrawLabel(l, canvasRect, r, alpha); break;
                    case InputField f: DrawField(f, canvasRect, r, alpha, state); break;
                    case Toggle t: DrawToggle(t, r, alpha); break;
                    case Container { Scrollable: true } k: scroll = k; break;
                }
            }
            if (scroll is not null)
            {
                PushClip(r);
                DrawChildren(n, alpha, state);
                PopClip();
                return;
            }
            DrawChildren(n, alpha, state);
            if (n.GetComponent<Button>() is { Selected: true }) DrawSelected(n, r, alpha);
            return;
        }
        DrawChildren(n, alpha, state);
    }

    /// <summary>
    /// A selected button keeps the colours the game gave it and gets this mark besides: a gold
    /// outline just outside its edge, the same for every group (regions, tabs, filters).
    /// </summary>
    private void DrawSelected(Node n, (float X, float Y, float W, float H) r, float alpha)
    {
        var colour = ToColor(SelectedMark, alpha);
        var thick = Math.Max(2f, 4f * view.Scale);
        var gap = Math.Max(1f, 2f * view.Scale);
        var ring = new Rectangle(r.X - gap - thick, r.Y - gap - thick, r.W + 2 * (gap + thick), r.H + 2 * (gap + thick));
        var radius = n.GetComponent<Image>()?.CornerRadius ?? 0f;
        if (radius > 0)
            RoundedLines(ring, Roundness(radius * view.Scale + gap + thick, ring), 8, thick, colour);
        else
            Lines(ring, thick, colour);
    }

    private void DrawChildren(Node n, float alpha, DrawState state)
    {
        var kids = n.Children;
        for (var i = 0; i < kids.Count; i++) DrawNode(kids[i], alpha, state);
    }

    private void DrawImage(Image img, (float X, float Y, float W, float H) r, float alpha, bool pressed)
    {
        var tint = img.Colour;
        if (pressed) tint = new Colour(tint.R * 0.82f, tint.G * 0.82f, tint.B * 0.82f, tint.A);
        var dst = new Rectangle(r.X, r.Y, r.W, r.H);
        var fill = img.Fill == FillMode.None ? 1f : img.FillAmount;
        if (fill <= 0f || r.W <= 0 || r.H <= 0)
        {
            DrawBorder(img, dst, alpha);
            return;
        }
        var tex = img.Sprite is { } sp ? sprites.Get(sp.Path) : null;
        Rectangle src = tex is { } t0 ? new Rectangle(0, 0, t0.Width, t0.Height) : default;
        var full = dst;
        if (img.Fill == FillMode.Horizontal)
        {
            dst.Width *= fill;
            src.Width *= fill;
        }
        else if (img.Fill == FillMode.Vertical)
        {
            // Filled from the bottom up.
            dst.Y += dst.Height * (1 - fill);
            dst.Height *= fill;
            src.Y += src.Height * (1 - fill);
            src.Height *= fill;
        }
        var colour = ToColor(tint, alpha);
        if (tex is { } t)
            Texture(t, src, dst, colour);
        else if (img.CornerRadius > 0)
            Rounded(dst, Roundness(img.CornerRadius * view.Scale, dst), 8, colour);
        else
            Rect(dst, colour);
        DrawBorder(img, full, alpha);
    }

    private void DrawBorder(Image img, Rectangle r, float alpha)
    {
        if (img.Border is not { } b) return;
        var thick = Math.Max(1f, 2f * view.Scale);
        if (img.CornerRadius > 0)
            RoundedLines(r, Roundness(img.CornerRadius * view.Scale, r), 8, thick, ToColor(b, alpha));
        else
            Lines(r, thick, ToColor(b, alpha));
    }

    private static float Roundness(float radius, Rectangle r)
    {
        var m = Math.Min(r.Width, r.Height);
        return m <= 0 ? 0 : Math.Clamp(2 * radius / m, 0, 1);
    }

    private void DrawLabel(Label l, (float Left, float Bottom, float Width, float Height) c, (float X, float Y, float W, float H) r, float alpha)
    {
        var cache = labels.GetValue(l, static _ => new LabelCache());
        var runs = l.Runs;
        // Runs are re-parsed (a new list) exactly when the text changed, so the list is the key.
        if (!ReferenceEquals(cache.Source, runs) || cache.FontSize != l.FontSize || cache.W != c.Width || cache.H != c.Height ||
            cache.Align != l.Align || cache.VAlign != l.VAlign || cache.Wrap != l.Wrap)
        {
            TextLayout.Layout(cache.Layout, runs, text.Fonts, l.FontSize, c.Width, c.Height, l.Align, l.VAlign, l.Wrap);
            cache.Source = runs;
            cache.FontSize = l.FontSize;
            cache.W = c.Width;
            cache.H = c.Height;
            cache.Align = l.Align;
            cache.VAlign = l.VAlign;
            cache.Wrap = l.Wrap;
            cache.Bucket = -1;
        }
        DrawText(cache, c, r, l.Colour, alpha, l, l.MeshModifier, 0);
    }

    private void DrawText(LabelCache cache, (float Left, float Bottom, float Width, float Height) c, (float X, float Y, float W, float H) r,
                          Colour colour, float alpha, Label? label, ILabelMeshModifier? modifier, float shiftX)
    {
        var lay = cache.Layout;
        if (lay.Glyphs.Count == 0) return;
        var bucket = TextRenderer.BucketFor(lay.FontSize * view.Scale * ScaleOf(label));
        if (cache.Bucket != bucket)
        {
            text.Prepare(lay, bucket);
            cache.Bucket = bucket;
        }
        var overflow = shiftX != 0 || lay.Width > c.Width + 0.5f || lay.Height > c.Height + 0.5f;
        if (overflow) PushClip(r);
        var halo = label is null ? default : new TextRenderer.Halo(label.Effect, TextRenderer.HaloWidth(lay.FontSize * view.Scale * ScaleOf(label)));
        text.Record(list, clip, lay, bucket, view, new Vector2(r.X, r.Y), new Vector2(c.Left, c.Bottom + c.Height), colour, alpha, label, modifier, shiftX, halo);
        if (overflow) PopClip();
    }

    private static float ScaleOf(Label? l) => l is null ? 1f : l.Node.WorldScale.Y;

    private void DrawField(InputField f, (float Left, float Bottom, float Width, float Height) c, (float X, float Y, float W, float H) r, float alpha, DrawState state)
    {
        // A field drawn by its own image keeps that look; a bare field gets a plain box.
        var ownImage = f.Node.GetComponent<Image>();
        var box = new Rectangle(r.X, r.Y, r.W, r.H);
        if (ownImage is null)
        {
            Rect(box, ToColor(FieldGround, alpha));
            Lines(box, Math.Max(1f, 2f * view.Scale), ToColor(FieldEdge, alpha));
        }
        var cache = fields.GetValue(f, static _ => new LabelCache());
        var shown = f.DisplayText;
        var isPlaceholder = shown.Length == 0;
        var content = isPlaceholder ? f.Placeholder : shown;
        if (!string.Equals(cache.Source as string, content, StringComparison.Ordinal) || cache.FontSize != f.FontSize || cache.H != c.Height || cache.W != c.Width)
        {
            fieldRun[0] = new TextRun(content, null);
            TextLayout.Layout(cache.Layout, fieldRun, text.Fonts, f.FontSize, c.Width - 2 * FieldPadding, c.Height, HAlign.Left, VAlign.Middle, wrap: false);
            cache.Source = content;
            cache.FontSize = f.FontSize;
            cache.W = c.Width;
            cache.H = c.Height;
            cache.Bucket = -1;
        }
        var inner = (c.Left + FieldPadding, c.Bottom, c.Width - 2 * FieldPadding, c.Height);
        var innerScreen = view.ToScreen(inner);
        var focused = state.Focused == f;
        var shift = FieldText.Shift(f, text.Fonts, focused);
        var lineH = f.FontSize * 1.2f * view.Scale;
        var lineY = innerScreen.Y + (innerScreen.H - lineH) / 2;
        if (focused && f.HasSelection)
        {
            var (start, length) = f.Selection;
            var x0 = innerScreen.X + (FieldText.XOf(f, text.Fonts, start) + shift) * view.Scale;
            var x1 = innerScreen.X + (FieldText.XOf(f, text.Fonts, start + length) + shift) * view.Scale;
            x0 = Math.Max(x0, innerScreen.X);
            x1 = Math.Min(x1, innerScreen.X + innerScreen.W);
            if (x1 > x0) Rect(new Rectangle(x0, lineY, x1 - x0, lineH), ToColor(SelectionGround, alpha));
        }
        DrawText(cache, inner, innerScreen, isPlaceholder ? f.PlaceholderColour : f.TextColour, alpha, null, null, shift);
        if (focused && state.CaretVisible)
        {
            var x = innerScreen.X + (FieldText.XOf(f, text.Fonts, f.Caret) + shift) * view.Scale;
            var h = f.FontSize * 1.1f * view.Scale;
            var y = innerScreen.Y + (innerScreen.H - h) / 2;
            Rect(new Rectangle(x, y, Math.Max(1f, 2f * view.Scale), h), ToColor(f.TextColour, alpha));
        }
        if (state.LimitHit == f) DrawLimit(f, box, ownImage, alpha);
    }

    /// <summary>Typed text was cut at the field's limit: a red edge and the count against the limit at its right end.</summary>
    private void DrawLimit(InputField f, Rectangle box, Image? ownImage, float alpha)
    {
        var red = ToColor(LimitColour, alpha);
        var thick = Math.Max(2f, 3f * view.Scale);
        if (ownImage is { CornerRadius: > 0 } img)
            RoundedLines(box, Roundness(img.CornerRadius * view.Scale, box), 8, thick, red);
        else
            Lines(box, thick, red);
        var count = $"{f.Text.Length}/{f.CharacterLimit}";
        var size = Math.Max(f.FontSize - 4, 19);
        var width = TextLayout.Measure(count, text.Fonts, size) + FieldPadding;
        var (left, bottom, w, h) = f.Node.WorldRect;
        var tag = (left + w - width - thick / view.Scale, bottom + 4, width, h - 8);
        var tagScreen = view.ToScreen(tag);
        Rect(new Rectangle(tagScreen.X, tagScreen.Y, tagScreen.W, tagScreen.H), ToColor(ownImage?.Colour ?? FieldGround, alpha));
        var cache = limitTag;
        fieldRun[0] = new TextRun(count, null);
        TextLayout.Layout(cache.Layout, fieldRun, text.Fonts, size, tag.Item3, tag.Item4, HAlign.Center, VAlign.Middle, wrap: false);
        cache.Bucket = -1;
        DrawText(cache, tag, tagScreen, LimitColour, alpha, null, null, 0);
    }

    private void DrawToggle(Toggle t, (float X, float Y, float W, float H) r, float alpha)
    {
        // The box sits at the left end of the toggle's row, square, at most 40 units.
        var side = Math.Min(r.H, 40f * view.Scale) * 0.8f;
        var box = new Rectangle(r.X + (r.H - side) / 2, r.Y + (r.H - side) / 2, side, side);
        Rounded(box, 0.2f, 4, ToColor(FieldGround, alpha));
        RoundedLines(box, 0.2f, 4, Math.Max(1f, 2f * view.Scale), ToColor(FieldEdge, alpha));
        if (!t.IsOn) return;
        var check = ToColor(Colour.FromBytes(40, 160, 70), alpha);
        var thick = Math.Max(2f, side * 0.14f);
        var a = new Vector2(box.X + side * 0.2f, box.Y + side * 0.52f);
        var b = new Vector2(box.X + side * 0.42f, box.Y + side * 0.75f);
        var d = new Vector2(box.X + side * 0.8f, box.Y + side * 0.26f);
        Line(a, b, thick, check);
        Line(b, d, thick, check);
    }

    private void PushClip((float X, float Y, float W, float H) r)
    {
        clips.Add(clip);
        clip = clip.Intersect(PixelRect.Around(r.X, r.Y, r.X + r.W, r.Y + r.H, 0));
    }

    private void PopClip()
    {
        clip = clips[^1];
        clips.RemoveAt(clips.Count - 1);
    }

    private static Color ToColor(Colour c, float alpha) =>
        new((byte)Math.Clamp(MathF.Round(c.R * 255), 0, 255), (byte)Math.Clamp(MathF.Round(c.G * 255), 0, 255),
            (byte)Math.Clamp(MathF.Round(c.B * 255), 0, 255), (byte)Math.Clamp(MathF.Round(c.A * alpha * 255), 0, 255));

    public void Dispose()
    {
        text.Dispose();
        sprites.Dispose();
        frames.Dispose();
    }
}
