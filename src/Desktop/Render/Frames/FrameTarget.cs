using System.Diagnostics;
using System.Runtime.InteropServices;
using Desktop.Render.Text;
using Raylib_cs;

namespace Desktop.Render.Frames;

/// <summary>
/// The picture on screen kept in a texture of the window's size between frames. Each frame only
/// the rectangles where its drawing calls differ from the last frame's are painted again, each
/// cleared to the ground and painted with every call that touches it, under a scissor; then those
/// rectangles are copied to the window (the whole picture where the driver cannot copy part of a
/// buffer, and now and then anyway). A software rasteriser pays per pixel painted, and during a
/// battle most of the scene (the panels, the log, the menu) stays as it was.
/// </summary>
internal sealed partial class FrameTarget : IDisposable
{
    private const int ReadFramebuffer = 0x8CA8, DrawFramebuffer = 0x8CA9, Framebuffer = 0x8D40, ColourBufferBit = 0x4000;
    private const int GlZero = 0, GlOne = 1, GlFuncAdd = 0x8006;
    private static readonly TimeSpan WholeEvery = TimeSpan.FromSeconds(1);

    private readonly Color ground;
    private readonly List<PixelRect> dirty = [];
    private readonly List<PixelRect> whole = [default];
    private DisplayList last = new(), next = new();
    private RenderTexture2D frame, scratch;
    private bool presented, lost, copierTried, unpresented, partialLast;
    private long lastWhole;
    private SubBufferCopy? copier;

    public FrameTarget(Color ground)
    {
        this.ground = ground;
        NativeHeap.KeepFreedMemory();
    }

    /// <summary>The list the next frame is recorded into.</summary>
    public DisplayList Next => next;

    /// <summary>The last picture painted.</summary>
    public RenderTexture2D Frame => frame;

    /// <summary>Pixels painted again by the last <see cref="Update"/>, and the whole target's.</summary>
    public long PaintedPixels { get; private set; }

    public long TargetPixels => last.Target.Area;

    /// <summary>Paints what differs between the frame recorded in <see cref="Next"/> and the last one.</summary>
    public void Update()
    {
        var t = next.Target;
        if (frame.Id == 0 || frame.Texture.Width != t.Width || frame.Texture.Height != t.Height)
        {
            if (frame.Id != 0) Raylib.UnloadRenderTexture(frame);
            frame = Raylib.LoadRenderTexture(t.Width, t.Height);
            last.Clear(0, 0);
        }
        DirtyRegion.Find(last, next, dirty);
        PaintedPixels = 0;
        foreach (var r in dirty) PaintedPixels += r.Area;
        if (dirty.Count > 0)
        {
            Raylib.BeginTextureMode(frame);
            Paint(next, dirty);
            Raylib.EndTextureMode();
        }
        (last, next) = (next, last);
        // A picture painted and never put on screen (a screenshot's) leaves the window behind by more than the next changes.
        if (unpresented) lost = true;
        unpresented = true;
    }

    /// <summary>
    /// Copies the picture to the window (the framebuffer drawn to outside a texture). Returns true
    /// when the frame must be swapped to be seen; false when only what changed was copied and put
    /// on screen already (see <see cref="SubBufferCopy"/>).
    /// </summary>
    public bool Present(int width, int height)
    {
        var now = Stopwatch.GetTimestamp();
        unpresented = false;
        if (!presented)
        {
            // The first copy is drawn as a quad, its colours replacing the window's as a blit's do:
            // the software rasteriser compiles its blit program on the first blit, some 40 ms,
            // which would hold back the first frame of the start.
            presented = true;
            Rlgl.SetBlendFactors(GlOne, GlZero, GlFuncAdd);
            Raylib.BeginBlendMode(BlendMode.Custom);
            Raylib.DrawTexturePro(frame.Texture, new Rectangle(0, 0, frame.Texture.Width, -frame.Texture.Height),
                new Rectangle(0, 0, width, height), System.Numerics.Vector2.Zero, 0, Color.White);
            Raylib.EndBlendMode();
            PresentedWhole(now);
            partialLast = false;
            return true;
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.BindFramebuffer(ReadFramebuffer, frame.Id);
        Rlgl.BindFramebuffer(DrawFramebuffer, 0);
        var partial = CopyChanged(width, height, now);
        if (!partial) BlitFramebuffer(0, 0, frame.Texture.Width, frame.Texture.Height, 0, 0, width, height, ColourBufferBit);
        Rlgl.BindFramebuffer(Framebuffer, 0);
        if (!partial) PresentedWhole(now);
        partialLast = partial;
        return !partial;
    }

    /// <summary>The window system may have lost the picture (uncovered, shown again): the next frame goes whole.</summary>
    public void PictureLost() => lost = true;

    private void PresentedWhole(long now)
    {
        lost = false;
        lastWhole = now;
    }

    /// <summary>
    /// Copies only the rectangles that changed, into the back buffer and from there to the window;
    /// false when the frame should go whole instead. Now and then it goes whole anyway, so a part
    /// of the window the window system lost without telling is mended within a second.
    /// </summary>
    private bool CopyChanged(int width, int height, long now)
    {
        if (!copierTried)
        {
            // IDLE_WHOLE_FRAMES=1: every frame whole, to compare or to step round a driver that copies wrongly.
            copier = Environment.GetEnvironmentVariable("IDLE_WHOLE_FRAMES") == "1" ? null : SubBufferCopy.TryOpen();
            copierTried = true;
        }
        if (copier is null || !copier.Current || lost || Stopwatch.GetElapsedTime(lastWhole, now) >= WholeEvery
            || width != frame.Texture.Width || height != frame.Texture.Height || PaintedPixels * 2 > TargetPixels)
            return false;
        foreach (var r in dirty)
        {
            // The picture's rows run from the top, GL's from the bottom; both buffers share the size.
            int y = height - r.Y1;
            BlitFramebuffer(r.X0, y, r.X1, y + r.Height, r.X0, y, r.X1, y + r.Height, ColourBufferBit);
        }
        foreach (var r in dirty) copier.Copy(r.X0, height - r.Y1, r.Width, r.Height);
        copier.Flush();
        return true;
    }

    /// <summary>
    /// Counts the pixels that are wrong: where the picture, painted piece by piece, differs from
    /// the last frame painted whole into a second texture, or (after <see cref="Present"/>) where
    /// the window's colours differ from the picture's. Zero when only what changed was repainted,
    /// and all of it, and the window got it.
    /// </summary>
    public long Check(bool presented)
    {
        var t = last.Target;
        var window = presented ? ReadWindow(t.Width, t.Height) : null;
        if (scratch.Id == 0 || scratch.Texture.Width != t.Width || scratch.Texture.Height != t.Height)
        {
            if (scratch.Id != 0) Raylib.UnloadRenderTexture(scratch);
            scratch = Raylib.LoadRenderTexture(t.Width, t.Height);
        }
        whole[0] = t;
        Raylib.BeginTextureMode(scratch);
        Paint(last, whole);
        Raylib.EndTextureMode();
        var painted = Raylib.LoadImageFromTexture(frame.Texture);
        var reference = Raylib.LoadImageFromTexture(scratch.Texture);
        try
        {
            return Differences(painted, reference, window);
        }
        finally
        {
            Raylib.UnloadImage(painted);
            Raylib.UnloadImage(reference);
        }
    }

    /// <summary>
    /// What the window shows, rows from the top, colours as in an image read from GL: for a frame
    /// still to be swapped its back buffer, for one whose changes were copied on, the window
    /// itself. Null when it cannot be read at the picture's size.
    /// </summary>
    private unsafe uint[]? ReadWindow(int width, int height)
    {
        if (partialLast) return copier!.ReadWindow(width, height);
        var image = Raylib.LoadImageFromScreen();
        try
        {
            return image.Width == width && image.Height == height ? new ReadOnlySpan<uint>(image.Data, width * height).ToArray() : null;
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    private static unsafe long Differences(Image painted, Image reference, uint[]? window)
    {
        int w = painted.Width, h = painted.Height;
        var a = new ReadOnlySpan<uint>(painted.Data, w * h);
        var b = new ReadOnlySpan<uint>(reference.Data, w * h);
        // A texture's rows run bottom up, the window's as read back top down; the window may have no alpha.
        var s = window.AsSpan();
        long wrong = 0;
        for (var y = 0; y < h; y++)
            for (var x = 0; x < w; x++)
            {
                var p = a[y * w + x];
                if (p != b[y * w + x] || (!s.IsEmpty && ((p ^ s[(h - 1 - y) * w + x]) & 0x00FFFFFF) != 0)) wrong++;
            }
        return wrong;
    }

    private void Paint(DisplayList list, List<PixelRect> rects)
    {
        foreach (var d in rects)
        {
            Raylib.BeginScissorMode(d.X0, d.Y0, d.Width, d.Height);
            Raylib.ClearBackground(ground);
            var current = d;
            for (var k = 0; k < list.Count; k++)
            {
                ref readonly var item = ref list[k];
                if (!item.Bounds.Overlaps(d)) continue;
                var clip = item.Clip.Intersect(d);
                if (clip != current)
                {
                    Raylib.BeginScissorMode(clip.X0, clip.Y0, clip.Width, clip.Height);
                    current = clip;
                }
                Paint(list, item);
            }
        }
        Raylib.EndScissorMode();
    }

    private static void Paint(DisplayList list, in DrawItem it)
    {
        switch (it.Shape)
        {
            case Shape.Rect: Raylib.DrawRectangleRec(it.Rect, it.Colour); break;
            case Shape.Rounded: Raylib.DrawRectangleRounded(it.Rect, it.Roundness, it.Segments, it.Colour); break;
            case Shape.Lines: Raylib.DrawRectangleLinesEx(it.Rect, it.Thick, it.Colour); break;
            case Shape.RoundedLines: Raylib.DrawRectangleRoundedLinesEx(it.Rect, it.Roundness, it.Segments, it.Thick, it.Colour); break;
            case Shape.Texture: Raylib.DrawTexturePro(it.Texture, it.Source, it.Rect, System.Numerics.Vector2.Zero, 0, it.Colour); break;
            case Shape.Line: Raylib.DrawLineEx(it.From, it.To, it.Thick, it.Colour); break;
            case Shape.Glyphs: TextRenderer.Paint(list.Quads(it)); break;
        }
    }

    // Raylib-cs declares this one without its arguments.
    [LibraryImport("raylib", EntryPoint = "rlBlitFramebuffer")]
    private static partial void BlitFramebuffer(int srcX, int srcY, int srcWidth, int srcHeight, int dstX, int dstY, int dstWidth, int dstHeight, int bufferMask);

    public void Dispose()
    {
        if (frame.Id != 0) Raylib.UnloadRenderTexture(frame);
        if (scratch.Id != 0) Raylib.UnloadRenderTexture(scratch);
        frame = scratch = default;
    }
}
