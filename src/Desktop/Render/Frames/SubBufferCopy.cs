using System.Runtime.InteropServices;

namespace Desktop.Render.Frames;

/// <summary>
/// Puts part of the back buffer on screen without a swap (GLX_MESA_copy_sub_buffer). A swap hands
/// the window system the whole window, which a software rasteriser copies pixel by pixel every
/// frame; during a battle a seventh of the picture changes. Without a swap the back buffer keeps
/// its pixels, so only the changed rectangles need copying into it and on to the window.
/// </summary>
internal sealed unsafe partial class SubBufferCopy
{
    private readonly nint display;
    private readonly nint drawable;
    private readonly delegate* unmanaged<nint, nint, int, int, int, int, void> copy;
    private nuint window;

    private SubBufferCopy(nint display, nint drawable, nint copy)
    {
        this.display = display;
        this.drawable = drawable;
        this.copy = (delegate* unmanaged<nint, nint, int, int, int, int, void>)copy;
    }

    /// <summary>
    /// The copier for the window whose GLX context is current; null where there is none (no X,
    /// EGL, another system) or the driver lacks the extension: then every frame is swapped whole.
    /// </summary>
    public static SubBufferCopy? TryOpen()
    {
        if (!OperatingSystem.IsLinux()) return null;
        try
        {
            var display = GlXGetCurrentDisplay();
            var drawable = GlXGetCurrentDrawable();
            if (display == 0 || drawable == 0) return null;
            var extensions = Marshal.PtrToStringUTF8(GlXQueryExtensionsString(display, XDefaultScreen(display))) ?? "";
            if (!extensions.Split(' ').Contains("GLX_MESA_copy_sub_buffer")) return null;
            var copy = GlXGetProcAddress("glXCopySubBufferMESA"u8);
            return copy == 0 ? null : new SubBufferCopy(display, drawable, copy);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    /// <summary>True while the window's context is still the one this copier was made for.</summary>
    public bool Current => GlXGetCurrentDrawable() == drawable;

    /// <summary>Copies a rectangle of the back buffer to the window; GL coordinates, rows from the bottom.</summary>
    public void Copy(int x, int y, int width, int height) => copy(display, drawable, x, y, width, height);

    /// <summary>Sends what was copied to the X server now rather than at the next request.</summary>
    public void Flush() => XFlush(display);

    /// <summary>
    /// The window's pixels as the X server holds them, rows from the top, each as an RGBA image
    /// read from GL holds it; null unless the window has that size and 32-bit pixels.
    /// </summary>
    public uint[]? ReadWindow(int width, int height)
    {
        const int ZPixmap = 2;
        // The GLX drawable is not the X window itself, which is what the server can read.
        if (window == 0) window = Desktop.Window.OwnX11Window.Find(display);
        if (window == 0) return null;
        var image = XGetImage(display, window, 0, 0, (uint)width, (uint)height, ~0UL, ZPixmap);
        if (image == 0) return null;
        try
        {
            // XImage: width, height, xoffset, format (ints), data, byte_order ... bytes_per_line at 44, bits_per_pixel at 48.
            var p = (byte*)image;
            if (*(int*)p != width || *(int*)(p + 4) != height || *(int*)(p + 48) != 32) return null;
            var data = *(byte**)(p + 16);
            var stride = *(int*)(p + 44);
            var pixels = new uint[width * height];
            for (var y = 0; y < height; y++)
            {
                var row = (uint*)(data + (long)y * stride);
                for (var x = 0; x < width; x++)
                {
                    var v = row[x]; // 0x00RRGGBB
                    pixels[y * width + x] = ((v >> 16) & 0xFF) | (v & 0xFF00) | ((v & 0xFF) << 16) | 0xFF000000;
                }
            }
            return pixels;
        }
        finally
        {
            XDestroyImage(image);
        }
    }

    private static nint GlXGetProcAddress(ReadOnlySpan<byte> name)
    {
        fixed (byte* p = name) return GlXGetProcAddressArb(p);
    }

    [LibraryImport("libGL.so.1", EntryPoint = "glXGetCurrentDisplay")]
    private static partial nint GlXGetCurrentDisplay();

    [LibraryImport("libGL.so.1", EntryPoint = "glXGetCurrentDrawable")]
    private static partial nint GlXGetCurrentDrawable();

    [LibraryImport("libGL.so.1", EntryPoint = "glXQueryExtensionsString")]
    private static partial nint GlXQueryExtensionsString(nint display, int screen);

    [LibraryImport("libGL.so.1", EntryPoint = "glXGetProcAddressARB")]
    private static partial nint GlXGetProcAddressArb(byte* name);

    [LibraryImport("libX11.so.6", EntryPoint = "XDefaultScreen")]
    private static partial int XDefaultScreen(nint display);

    [LibraryImport("libX11.so.6", EntryPoint = "XGetImage")]
    private static partial nint XGetImage(nint display, nuint window, int x, int y, uint width, uint height, ulong planes, int format);

    [LibraryImport("libX11.so.6", EntryPoint = "XDestroyImage")]
    private static partial int XDestroyImage(nint image);

    [LibraryImport("libX11.so.6", EntryPoint = "XFlush")]
    private static partial int XFlush(nint display);
}
