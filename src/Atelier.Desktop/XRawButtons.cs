using System.Runtime.InteropServices;
using static Atelier.Desktop.Xlib;

namespace Atelier.Desktop;

/// <summary>
/// The left mouse button's presses and releases as the X server's input devices report them, read
/// on a connection of our own. raylib keeps only the button's state at each poll, so a press and
/// its release that both arrive between two polls leave no trace there; XInput2's raw button events
/// arrive one by one whatever happens between polls. The queue is drained once per frame, with no
/// thread. Raw events come from the device whichever window is under the pointer: the caller
/// decides whether a press was meant for the game.
/// </summary>
internal sealed unsafe class XRawButtons : IDisposable
{
    const int GenericEvent = 35;
    const int XIRawButtonPress = 15;
    const int XIRawButtonRelease = 16;
    const int XIAllMasterDevices = 1;
    const int LeftButton = 1;

    nint _display;
    readonly int _opcode;

    XRawButtons(nint display, int opcode)
    {
        _display = display;
        _opcode = opcode;
    }

    /// <summary>Opens the connection, or null where there is no X display or no XInput2 (the caller falls back to raylib's state).</summary>
    public static XRawButtons? TryOpen()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return null;
        try
        {
            var display = XOpenDisplay(null);
            if (display == 0) return null;
            if (!XQueryExtension(display, "XInputExtension", out var opcode, out _, out _))
            {
                XCloseDisplay(display);
                return null;
            }
            int major = 2, minor = 2;
            if (XIQueryVersion(display, ref major, ref minor) != 0 || major < 2)
            {
                XCloseDisplay(display);
                return null;
            }
            var bits = stackalloc byte[4];
            bits[XIRawButtonPress >> 3] |= 1 << (XIRawButtonPress & 7);
            bits[XIRawButtonRelease >> 3] |= 1 << (XIRawButtonRelease & 7);
            var mask = new XIEventMask { deviceid = XIAllMasterDevices, mask_len = 4, mask = bits };
            XISelectEvents(display, XDefaultRootWindow(display), &mask, 1);
            XFlush(display);
            return new XRawButtons(display, opcode);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    /// <summary>
    /// Whether the display can render directly on a graphics device (DRI or NVIDIA's own GLX); a
    /// virtual display cannot. Asked on this connection, which stays open: a connection opened and
    /// closed just before the window's own was seen to make the window's fail on a loaded machine.
    /// </summary>
    public bool OffersDirectRendering => _display != 0 && Xlib.OffersAny(_display, "DRI3", "DRI2", "NV-GLX");

    /// <summary>Appends the left button's changes since the last call, oldest first (true: a press).</summary>
    public void Drain(List<bool> into)
    {
        if (_display == 0) return;
        XEvent ev;
        while (XPending(_display) > 0)
        {
            XNextEvent(_display, &ev);
            var cookie = (XGenericEventCookie*)&ev;
            if (cookie->type != GenericEvent || cookie->extension != _opcode) continue;
            if (!XGetEventData(_display, cookie)) continue;
            try
            {
                if (cookie->evtype is XIRawButtonPress or XIRawButtonRelease && ((XIRawEvent*)cookie->data)->detail == LeftButton)
                    into.Add(cookie->evtype == XIRawButtonPress);
            }
            finally
            {
                XFreeEventData(_display, cookie);
            }
        }
    }

    public void Dispose()
    {
        if (_display == 0) return;
        XCloseDisplay(_display);
        _display = 0;
    }

    [StructLayout(LayoutKind.Sequential)]
    struct XIEventMask
    {
        public int deviceid;
        public int mask_len;
        public byte* mask;
    }

    /// <summary>Xlib's event union: 24 longs.</summary>
    [StructLayout(LayoutKind.Sequential, Size = 24 * 8)]
    struct XEvent
    {
        public int type;
    }

    [StructLayout(LayoutKind.Sequential)]
    struct XGenericEventCookie
    {
        public int type;
        public nuint serial;
        public int send_event;
        public nint display;
        public int extension;
        public int evtype;
        public uint cookie;
        public void* data;
    }

    [StructLayout(LayoutKind.Sequential)]
    struct XIRawEvent
    {
        public int type;
        public nuint serial;
        public int send_event;
        public nint display;
        public int extension;
        public int evtype;
        public nuint time;
        public int deviceid;
        public int sourceid;
        public int detail;
        public int flags;
    }

    const string Xi = "libXi.so.6";

    [DllImport(Xi)] static extern int XIQueryVersion(nint display, ref int major, ref int minor);
    [DllImport(Xi)] static extern int XISelectEvents(nint display, nuint window, XIEventMask* masks, int count);
}
