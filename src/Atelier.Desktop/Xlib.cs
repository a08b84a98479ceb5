/*
 * Binds the libX11 functions that XPointerEvents and XRawButtons call on their own connections,
 * and adds one extension check over them. It keeps no state: callers hold the display pointer and
 * release what Xlib allocates. The library loads on first use, so a missing one throws
 * DllNotFoundException, which both TryOpen methods catch.
 */
using System.Runtime.InteropServices;

namespace Atelier.Desktop;

/// <summary>The few calls of libX11 the window makes on connections of its own, beside raylib's.</summary>
internal static unsafe class Xlib
{
    const string X11 = "libX11.so.6";

    [DllImport(X11)] public static extern nint XOpenDisplay(string? name);
    [DllImport(X11)] public static extern int XCloseDisplay(nint display);
    [DllImport(X11)] public static extern nuint XDefaultRootWindow(nint display);
    [DllImport(X11)] public static extern int XFlush(nint display);
    /// <summary>
    /// Waits until the server has handled the requests sent, so a refused XISelectEvents reaches
    /// Attach's error handler before the old one returns; false keeps queued events.
    /// </summary>
    [DllImport(X11)] public static extern int XSync(nint display, bool discard);
    [DllImport(X11)] public static extern int XPending(nint display);
    /// <summary>
    /// Blocks on an empty queue, hence the XPending test in both Drain loops.
    /// </summary>
    [DllImport(X11)] public static extern int XNextEvent(nint display, void* ev);
    [DllImport(X11)] public static extern bool XGetEventData(nint display, void* cookie);
    [DllImport(X11)] public static extern void XFreeEventData(nint display, void* cookie);
    [DllImport(X11)] public static extern int XFree(void* data);
    [DllImport(X11)] public static extern nuint XInternAtom(nint display, string name, bool onlyIfExists);

    [DllImport(X11)]
    public static extern bool XQueryPointer(nint display, nuint window, out nuint root, out nuint child, out int rootX, out int rootY, out int x, out int y, out uint mask);

    [DllImport(X11)]
    public static extern int XQueryTree(nint display, nuint window, out nuint root, out nuint parent, out nuint* children, out uint count);

    /// <summary>
    /// Offset and length count 32-bit units, so PidOf's 0 and 1 read one item; zero means success.
    /// </summary>
    [DllImport(X11)]
    public static extern int XGetWindowProperty(nint display, nuint window, nuint property, nint offset, nint length, bool delete,
        nuint type, out nuint actualType, out int actualFormat, out nuint items, out nuint bytesAfter, out byte* data);

    /// <summary>
    /// The handler serves the whole process, not one connection; the previous one is returned for
    /// restoring.
    /// </summary>
    [DllImport(X11)]
    public static extern delegate* unmanaged<nint, void*, int> XSetErrorHandler(delegate* unmanaged<nint, void*, int> handler);

    [DllImport(X11)]
    public static extern bool XQueryExtension(nint display, string name, out int majorOpcode, out int firstEvent, out int firstError);

    /// <summary>Whether the X display of an open connection offers any of the extensions named.</summary>
    public static bool OffersAny(nint display, params string[] extensions) =>
        extensions.Any(e => XQueryExtension(display, e, out _, out _, out _));
}
