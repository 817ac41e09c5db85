/*
 * Walks the X window tree from the default root, comparing each window's process id property with
 * this process's id. The public Find resolves the atom and id once, and its private overload
 * recurses with them. The caller owns the display connection and its error handler, which hears of
 * windows that vanish during the walk.
 */
using System.Runtime.InteropServices;

namespace Desktop.Window;

/// <summary>This process's own top-level X window, found by the process id GLFW puts on it (_NET_WM_PID).</summary>
internal static unsafe partial class OwnX11Window
{
    private const int XaCardinal = 6;
    private const string X11 = "libX11.so.6";

    /// <summary>The window, searched depth first from the root; 0 when there is none.</summary>
    public static nuint Find(nint display) =>
        Find(display, XDefaultRootWindow(display), XInternAtom(display, "_NET_WM_PID", 0), (nuint)Environment.ProcessId);

    private static nuint Find(nint d, nuint w, nuint pidAtom, nuint pid)
    {
        if (XGetWindowProperty(d, w, pidAtom, 0, 1, 0, XaCardinal, out _, out var format, out var count, out _, out var data) == 0 && data != 0)
        {
            // Xlib returns format 32 items as C longs, 8 bytes each on 64-bit Linux, hence the
            // nuint read. A missing or differently typed property gives count 0.
            var mine = format == 32 && count == 1 && *(nuint*)data == pid;
            XFree(data);
            if (mine) return w;
        }
        // Zero means the query failed, so this branch counts as holding no match.
        if (XQueryTree(d, w, out _, out _, out var kids, out var n) == 0) return 0;
        try
        {
            for (var i = 0; i < n; i++)
                if (Find(d, kids[i], pidAtom, pid) is var found and not 0) return found;
            return 0;
        }
        finally
        {
            // Xlib allocates the child list, and finally frees it on the early return too; a
            // childless window gives null.
            if (kids != null) XFree((nint)kids);
        }
    }

    [LibraryImport(X11, StringMarshalling = StringMarshalling.Utf8)] private static partial nuint XInternAtom(nint display, string name, int onlyIfExists);
    [LibraryImport(X11)] private static partial nuint XDefaultRootWindow(nint display);
    [LibraryImport(X11)] private static partial int XQueryTree(nint display, nuint window, out nuint root, out nuint parent, out nuint* children, out int count);
    [LibraryImport(X11)] private static partial int XGetWindowProperty(nint display, nuint window, nuint property, nint offset, nint length, int delete, nuint type, out nuint actualType, out int actualFormat, out nuint count, out nuint bytesAfter, out nint data);
    [LibraryImport(X11)] private static partial int XFree(nint data);
}
