/*
 * Paints pictures in memory from shapes, which are plain yes-or-no functions of a point. Shapes
 * makes basic ones and wraps them into unions, cut-outs, outlines and rotations, and nothing is
 * computed until Canvas.Fill asks about points. Fill turns the share of samples inside a pixel
 * into alpha and Blend lays the result over what is there, so the order of fills is the order of
 * layers. At reads the picture back between pixels, and ToRgba exports it. Colours stay straight
 * throughout, not multiplied by their alpha.
 */
using System.Numerics;

namespace SpriteGen;

/// <summary>A point-in-shape test in pixel coordinates (x right, y down).</summary>
internal delegate bool Shape(Vector2 p);

/// <summary>Straight RGBA colour, components 0..1.</summary>
internal readonly record struct Rgba(float R, float G, float B, float A = 1f)
{
    /// <summary>
    /// Takes six digits as RRGGBB, opaque, or eight as RRGGBBAA with alpha last; the '#' is
    /// optional. "#FF8000" gives 1, 128/255 and 0.
    /// </summary>
    public static Rgba Hex(string hex)
    {
        var v = Convert.ToUInt32(hex.TrimStart('#'), 16);
        return hex.TrimStart('#').Length == 8
            ? new((v >> 24 & 255) / 255f, (v >> 16 & 255) / 255f, (v >> 8 & 255) / 255f, (v & 255) / 255f)
            : new((v >> 16 & 255) / 255f, (v >> 8 & 255) / 255f, (v & 255) / 255f);
    }

    /// <summary>
    /// Above 1 lightens and below 1 darkens, with alpha left alone. Clamping keeps 0.8 x 1.5 at 1.
    /// </summary>
    public Rgba Scale(float k) => new(Math.Clamp(R * k, 0, 1), Math.Clamp(G * k, 0, 1), Math.Clamp(B * k, 0, 1), A);

    /// <summary>
    /// 0 gives this colour and 1 gives the other. The share isn't clamped, so values outside that
    /// range overshoot.
    /// </summary>
    public Rgba Mix(Rgba o, float t) => new(R + (o.R - R) * t, G + (o.G - G) * t, B + (o.B - B) * t, A + (o.A - A) * t);

    public Rgba WithAlpha(float a) => this with { A = a };
}

/// <summary>An RGBA picture painted with anti-aliased shapes (4 x 4 samples a pixel), layer over layer.</summary>
internal sealed class Canvas(int width, int height)
{
    private const int Samples = 4;
    /// <summary>
    /// Row by row from the top; every pixel starts fully transparent.
    /// </summary>
    private readonly Rgba[] px = new Rgba[width * height];

    public int Width { get; } = width;
    public int Height { get; } = height;

    /// <summary>Paints <paramref name="shape"/> with a colour that may vary over the picture.</summary>
    public void Fill(Shape shape, Func<Vector2, Rgba> paint)
    {
        for (var y = 0; y < Height; y++)
            for (var x = 0; x < Width; x++)
            {
                var hits = 0;
                // Samples sit at 1/8, 3/8, 5/8 and 7/8 of the pixel on each axis. The shape is
                // asked 16 times for every pixel of the canvas, however small it is.
                for (var sy = 0; sy < Samples; sy++)
                    for (var sx = 0; sx < Samples; sx++)
                        if (shape(new Vector2(x + (sx + 0.5f) / Samples, y + (sy + 0.5f) / Samples))) hits++;
                if (hits == 0) continue;
                // The colour is taken once, at the pixel's centre, even if the shape covers only a
                // corner of the pixel.
                var c = paint(new Vector2(x + 0.5f, y + 0.5f));
                // Coverage scales the paint's own alpha: 8 hits of 16 with alpha 1 give 0.5.
                Blend(x, y, c.WithAlpha(c.A * hits / (float)(Samples * Samples)));
            }
    }

    public void Fill(Shape shape, Rgba colour) => Fill(shape, _ => colour);

    private void Blend(int x, int y, Rgba src)
    {
        ref var dst = ref px[y * Width + x];
        // Source over destination. Half-opaque white over opaque black gives alpha 0.5 + 1 x 0.5 =
        // 1 and a red of 0.5.
        var a = src.A + dst.A * (1 - src.A);
        // Both layers are transparent here, and the division below would be by zero.
        if (a <= 0) { dst = default; return; }
        dst = new Rgba(
            (src.R * src.A + dst.R * dst.A * (1 - src.A)) / a,
            (src.G * src.A + dst.G * dst.A * (1 - src.A)) / a,
            (src.B * src.A + dst.B * dst.A * (1 - src.A)) / a,
            a);
    }

    /// <summary>The colour at a point, blended from the four nearest pixels (transparent outside).</summary>
    public Rgba At(Vector2 p)
    {
        // Pixel centres lie at half coordinates. After the shift, (3.5, 2.5) becomes (3, 2) with
        // no remainder and returns that pixel unchanged.
        var x = p.X - 0.5f;
        var y = p.Y - 0.5f;
        // Floor and not a bare cast, which would turn -0.3 into 0 instead of -1 and make the
        // mixing share negative.
        var (x0, y0) = ((int)MathF.Floor(x), (int)MathF.Floor(y));
        var (tx, ty) = (x - x0, y - y0);
        var top = Pixel(x0, y0).Mix(Pixel(x0 + 1, y0), tx);
        var bottom = Pixel(x0, y0 + 1).Mix(Pixel(x0 + 1, y0 + 1), tx);
        return top.Mix(bottom, ty);
    }

    private Rgba Pixel(int x, int y) => x < 0 || y < 0 || x >= Width || y >= Height ? default : px[y * Width + x];

    /// <summary>
    /// Four bytes a pixel in the order R, G, B, A, rows from the top without padding.
    /// </summary>
    public byte[] ToRgba()
    {
        var bytes = new byte[px.Length * 4];
        for (var i = 0; i < px.Length; i++)
        {
            bytes[i * 4] = ToByte(px[i].R);
            bytes[i * 4 + 1] = ToByte(px[i].G);
            bytes[i * 4 + 2] = ToByte(px[i].B);
            bytes[i * 4 + 3] = ToByte(px[i].A);
        }
        return bytes;
    }

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}

/// <summary>Shape building blocks.</summary>
internal static class Shapes
{
    public static Shape Circle(float cx, float cy, float r) => p => Vector2.DistanceSquared(p, new(cx, cy)) <= r * r;

    public static Shape Ellipse(float cx, float cy, float rx, float ry) =>
        p => MathF.Pow((p.X - cx) / rx, 2) + MathF.Pow((p.Y - cy) / ry, 2) <= 1;

    public static Shape Rect(float x0, float y0, float x1, float y1) => p => p.X >= x0 && p.X <= x1 && p.Y >= y0 && p.Y <= y1;

    public static Shape RoundRect(float x0, float y0, float x1, float y1, float r) => p =>
    {
        // How far the point lies beyond the rectangle inset by r, or 0 within it. Both are
        // positive only in the corner squares, where the circle decides: with r = 10 and a corner
        // at (0, 0), point (2, 2) gives 64 + 64 > 100, outside, while (4, 4) gives 72, inside.
        // Keep r to at most half the shorter side.
        var qx = Math.Max(Math.Max(x0 + r - p.X, p.X - (x1 - r)), 0);
        var qy = Math.Max(Math.Max(y0 + r - p.Y, p.Y - (y1 - r)), 0);
        return p.X >= x0 && p.X <= x1 && p.Y >= y0 && p.Y <= y1 && qx * qx + qy * qy <= r * r;
    };

    /// <summary>Even-odd polygon test.</summary>
    public static Shape Polygon(params Vector2[] pts) => p =>
    {
        var inside = false;
        // j trails i and starts at the last point, so the closing edge is tested too.
        for (int i = 0, j = pts.Length - 1; i < pts.Length; j = i++)
        {
            var a = pts[i];
            var b = pts[j];
            // Counts edges crossed to the right of the point. One strict comparison for both ends
            // makes a shared corner count consistently and skips level edges, which would divide
            // by zero.
            if ((a.Y > p.Y) != (b.Y > p.Y) && p.X < (b.X - a.X) * (p.Y - a.Y) / (b.Y - a.Y) + a.X) inside = !inside;
        }
        return inside;
    };

    /// <summary>
    /// Takes x and y in turn, two numbers a corner.
    /// </summary>
    public static Shape Poly(params float[] xy)
    {
        var pts = new Vector2[xy.Length / 2];
        for (var i = 0; i < pts.Length; i++) pts[i] = new(xy[2 * i], xy[2 * i + 1]);
        return Polygon(pts);
    }

    public static Shape Union(params Shape[] shapes) => p => shapes.Any(s => s(p));

    public static Shape Minus(Shape a, Shape b) => p => a(p) && !b(p);

    /// <summary>The shape grown by <paramref name="d"/> pixels (sampled in 16 directions).</summary>
    public static Shape Grow(Shape s, float d) => p =>
    {
        if (s(p)) return true;
        for (var k = 0; k < 16; k++)
        {
            // Steps of 22.5 degrees. Only points exactly d away are probed, and each question can
            // cost 17 calls of the inner shape, which multiplies when these wrappers are nested.
            var a = k * MathF.PI / 8;
            if (s(p + new Vector2(MathF.Cos(a), MathF.Sin(a)) * d)) return true;
        }
        return false;
    };

    /// <summary>A band of width <paramref name="d"/> just inside the shape's edge.</summary>
    public static Shape Edge(Shape s, float d) => p =>
    {
        if (!s(p)) return false;
        for (var k = 0; k < 16; k++)
        {
            var a = k * MathF.PI / 8;
            // A point belongs to the band if a step of d in some direction leaves the shape.
            if (!s(p + new Vector2(MathF.Cos(a), MathF.Sin(a)) * d)) return true;
        }
        return false;
    };

    /// <summary>The shape turned by <paramref name="degrees"/> about (cx, cy).</summary>
    public static Shape Rotate(Shape s, float cx, float cy, float degrees)
    {
        // The point is turned back by the angle and put to the unturned shape, hence the minus.
        // With y down, positive degrees turn the shape clockwise on screen.
        var a = -degrees * MathF.PI / 180;
        var (sin, cos) = MathF.SinCos(a);
        return p =>
        {
            var d = p - new Vector2(cx, cy);
            return s(new Vector2(cx + d.X * cos - d.Y * sin, cy + d.X * sin + d.Y * cos));
        };
    }
}
