using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Desktop.Window.Pointer;

/// <summary>
/// The pointer read straight from the X server's input extension (XInput 2), on a connection of
/// our own. raylib keeps only the buttons' current states, so a press and release that reach it in
/// the same poll (a quick tap, xdotool's click) never show; the server's event stream has every
/// one of them, in order, with its position. Once this client selects the window's button and
/// motion events the server delivers them here instead of to GLFW, so this is then the only
/// source of the pointer: position, primary button and wheel.
/// </summary>
internal sealed unsafe partial class XInputPointer : IPointerSource
{
    private const int GenericEvent = 35;
    private const int XiButtonPress = 4;
    private const int XiButtonRelease = 5;
    private const int XiMotion = 6;
    private const int XiAllMasterDevices = 1;

    private readonly nint display;
    private readonly int opcode;
    private readonly byte* eventBuffer;

    [ThreadStatic] private static bool failed;

    private XInputPointer(nint display, int opcode)
    {
        this.display = display;
        this.opcode = opcode;
        eventBuffer = (byte*)NativeMemory.AllocZeroed(XEventSize);
    }

    // An XEvent is a union of 24 longs.
    private static readonly nuint XEventSize = (nuint)(24 * sizeof(nint));

    /// <summary>
    /// Takes over the pointer of this process's window; null where there is no X server, no XInput 2
    /// or no window of ours (then raylib's own states are all there is).
    /// </summary>
    public static XInputPointer? TryOpen()
    {
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return null;
        nint d;
        try
        {
            d = XOpenDisplay(0);
        }
        catch (DllNotFoundException)
        {
            return null;
        }
        catch (EntryPointNotFoundException)
        {
            return null;
        }
        if (d == 0) return null;
        // Xlib's default error handler ends the process; a refusal here only means "use raylib's".
        failed = false;
        var previous = XSetErrorHandler(&OnError);
        var ok = false;
        try
        {
            ok = Select(d, out var op);
            XSync(d, 0);
            if (ok && !failed) return new XInputPointer(d, op);
        }
        catch (DllNotFoundException)
        {
        }
        catch (EntryPointNotFoundException)
        {
        }
        finally
        {
            XSetErrorHandler(previous);
        }
        XCloseDisplay(d);
        return null;
    }

    private static bool Select(nint d, out int op)
    {
        op = 0;
        if (XQueryExtension(d, "XInputExtension", out op, out _, out _) == 0) return false;
        int major = 2, minor = 0;
        if (XIQueryVersion(d, ref major, ref minor) != 0 || failed || major < 2) return false;
        var window = OwnX11Window.Find(d);
        if (window == 0) return false;
        var bits = stackalloc byte[4];
        bits[0] = (1 << XiButtonPress) | (1 << XiButtonRelease) | (1 << XiMotion);
        var mask = new XIEventMask { DeviceId = XiAllMasterDevices, MaskLength = 4, Mask = bits };
        return XISelectEvents(d, window, &mask, 1) == 0;
    }

    public void Read(List<PointerEvent> into)
    {
        while (XPending(display) > 0)
        {
            XNextEvent(display, eventBuffer);
            var cookie = (XGenericEventCookie*)eventBuffer;
            if (cookie->Type != GenericEvent || cookie->Extension != opcode || XGetEventData(display, cookie) == 0) continue;
            try
            {
                var e = (XIDeviceEvent*)cookie->Data;
                var p = new Vector2((float)e->EventX, (float)e->EventY);
                switch (cookie->EvType)
                {
                    case XiMotion:
                        into.Add(new PointerEvent(PointerEventKind.Move, p));
                        break;
                    case XiButtonPress when e->Detail == 1:
                        into.Add(new PointerEvent(PointerEventKind.Down, p));
                        break;
                    case XiButtonRelease when e->Detail == 1:
                        into.Add(new PointerEvent(PointerEventKind.Up, p));
                        break;
                    // Buttons 4 and 5 are the wheel's notches up and down; their releases carry nothing.
                    case XiButtonPress when e->Detail is 4 or 5:
                        into.Add(new PointerEvent(PointerEventKind.Wheel, p, e->Detail == 4 ? 1f : -1f));
                        break;
                }
            }
            finally
            {
                XFreeEventData(display, cookie);
            }
        }
    }

    public void Dispose()
    {
        XCloseDisplay(display);
        NativeMemory.Free(eventBuffer);
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int OnError(nint display, nint error)
    {
        failed = true;
        return 0;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct XIEventMask
    {
        public int DeviceId;
        public int MaskLength;
        public byte* Mask;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct XGenericEventCookie
    {
        public int Type;
        public nuint Serial;
        public int SendEvent;
        public nint Display;
        public int Extension;
        public int EvType;
        public uint Cookie;
        public void* Data;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct XIDeviceEvent
    {
        public int Type;
        public nuint Serial;
        public int SendEvent;
        public nint Display;
        public int Extension;
        public int EvType;
        public nuint Time;
        public int DeviceId;
        public int SourceId;
        public int Detail;
        public nuint Root;
        public nuint Event;
        public nuint Child;
        public double RootX;
        public double RootY;
        public double EventX;
        public double EventY;
        public int Flags;
    }

    private const string X11 = "libX11.so.6";
    private const string Xi = "libXi.so.6";

    [LibraryImport(X11)] private static partial nint XOpenDisplay(nint name);
    [LibraryImport(X11)] private static partial int XCloseDisplay(nint display);
    [LibraryImport(X11)] private static partial int XSync(nint display, int discard);
    [LibraryImport(X11)] private static partial delegate* unmanaged[Cdecl]<nint, nint, int> XSetErrorHandler(delegate* unmanaged[Cdecl]<nint, nint, int> handler);
    [LibraryImport(X11, StringMarshalling = StringMarshalling.Utf8)] private static partial int XQueryExtension(nint display, string name, out int opcode, out int firstEvent, out int firstError);
    [LibraryImport(X11)] private static partial int XPending(nint display);
    [LibraryImport(X11)] private static partial int XNextEvent(nint display, byte* e);
    [LibraryImport(X11)] private static partial int XGetEventData(nint display, XGenericEventCookie* cookie);
    [LibraryImport(X11)] private static partial void XFreeEventData(nint display, XGenericEventCookie* cookie);
    [LibraryImport(Xi)] private static partial int XIQueryVersion(nint display, ref int major, ref int minor);
    [LibraryImport(Xi)] private static partial int XISelectEvents(nint display, nuint window, XIEventMask* masks, int count);
}
