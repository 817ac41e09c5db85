using Raylib_cs;

namespace Desktop.Window;

/// <summary>A frame read back from the GPU, written as an opaque PNG.</summary>
internal static unsafe class FramePicture
{
    /// <summary>
    /// Writes <paramref name="frame"/> (bottom row first, as a render target reads back) to
    /// <paramref name="path"/>, top row first and without alpha: blending leaves partial alpha in a
    /// target, the picture itself is opaque. One pass over the pixels; raylib's own flip and format
    /// change take several times as long (the latter goes through floats). Another format takes
    /// raylib's way, which may replace the frame's pixels: the caller unloads it afterwards.
    /// </summary>
    public static bool Write(ref Image frame, string path)
    {
        if (frame.Format != PixelFormat.UncompressedR8G8B8A8 || frame.Data is null)
        {
            Raylib.ImageFlipVertical(ref frame);
            Raylib.ImageFormat(ref frame, PixelFormat.UncompressedR8G8B8);
            return Raylib.ExportImage(frame, path);
        }
        int w = frame.Width, h = frame.Height;
        var rgb = new byte[w * h * 3];
        var src = (byte*)frame.Data;
        fixed (byte* dst = rgb)
        {
            for (var y = 0; y < h; y++)
            {
                var from = src + (h - 1 - y) * w * 4;
                var to = dst + y * w * 3;
                for (var x = 0; x < w; x++)
                {
                    to[x * 3] = from[x * 4];
                    to[x * 3 + 1] = from[x * 4 + 1];
                    to[x * 3 + 2] = from[x * 4 + 2];
                }
            }
            var picture = new Image { Data = dst, Width = w, Height = h, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8 };
            return Raylib.ExportImage(picture, path);
        }
    }
}
