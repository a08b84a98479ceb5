using System.Numerics;
using System.Runtime.InteropServices;
using static Atelier.Desktop.Xlib;

namespace Atelier.Desktop;

/// <summary>
/// The pointer's moves, left and middle button presses and releases and wheel notches over the game's window,
/// as the X server's input extension reports them, each with the place where it happened; read on
/// a connection of our own and drained once per frame, with no thread. raylib keeps only the
/// pointer's state at each poll, which comes once a frame: a click between two polls leaves no
/// trace there, and a press that came after a move is seen at the place from before the move.
/// Events arrive one by one, in order, whatever happens between polls.
/// Asking for these events on the window takes them from raylib (the server hands a pointer event
/// to one kind of listener per window), so the window's pointer then comes from here alone.
/// </summary>
internal sealed unsafe class XPointerEvents : IDisposable
{
    const int GenericEvent = 35;
    const int XIButtonPress = 4;
    const int XIButtonRelease = 5;
    const int XIMotion = 6;
    const int XIAllMasterDevices = 1;
    const int LeftButton = 1;
    const int MiddleButton = 2;
    const int WheelUp = 4;
    const int WheelDown = 5;

    nint _display;
    readonly int _opcode;
    nuint _window;

    XPointerEvents(nint display, int opcode)
    {
        _display = display;
        _opcode = opcode;
    }

    /// <summary>
    /// Reads the pointer on an open connection, which it then owns; null where there is none or
    /// the display has no XInput2 (the caller falls back to raylib's state, and keeps the connection).
    /// </summary>
    public static XPointerEvents? TryOpen(nint display)
    {
        if (display == 0) return null;
        try
        {
            if (!XQueryExtension(display, "XInputExtension", out var opcode, out _, out _)) return null;
            int major = 2, minor = 2;
            if (XIQueryVersion(display, ref major, ref minor) != 0 || major < 2) return null;
            return new XPointerEvents(display, opcode);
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

    /// <summary>Why the last <see cref="Attach"/> failed.</summary>
    public string? Refusal { get; private set; }

    /// <summary>True once the events of the game's window come here.</summary>
    public bool Attached => _window != 0;

    /// <summary>
    /// Finds this process's window (the one that names our process id, as every window of raylib's
    /// does) and asks for its pointer events; <paramref name="pointer"/> is where the pointer is then
    /// (window pixels from the top left), the place the events go on from. False when the window is
    /// not to be found yet or the server refuses (another program already takes the window's presses).
    /// </summary>
    public bool Attach(out Vector2 pointer)
    {
        pointer = default;
        if (_display == 0 || _window != 0) return false;
        var window = FindWindowOf(Environment.ProcessId);
        if (window == 0)
        {
            Refusal = "the window was not found yet";
            return false;
        }
        var bits = stackalloc byte[4];
        foreach (var type in new[] { XIButtonPress, XIButtonRelease, XIMotion }) bits[type >> 3] |= (byte)(1 << (type & 7));
        var mask = new XIEventMask { deviceid = XIAllMasterDevices, mask_len = 4, mask = bits };
        // A refusal comes back as a protocol error, which Xlib's own handler answers by ending the
        // process: it is caught here for the one request.
        _errors = 0;
        var previous = XSetErrorHandler(&CountError);
        XISelectEvents(_display, window, &mask, 1);
        XSync(_display, false);
        XSetErrorHandler(previous);
        if (_errors > 0)
        {
            Refusal = "the display refused the window's pointer events";
            return false;
        }
        _window = window;
        // Asked after the events were: a move since comes as an event, however the two cross.
        if (XQueryPointer(_display, window, out _, out _, out _, out _, out var x, out var y, out _)) pointer = new Vector2(x, y);
        return true;
    }

    static int _errors;

    [UnmanagedCallersOnly]
    static int CountError(nint display, void* error)
    {
        _errors++;
        return 0;
    }

    nuint FindWindowOf(int pid)
    {
        var atom = XInternAtom(_display, "_NET_WM_PID", true);
        return atom == 0 ? 0 : Search(XDefaultRootWindow(_display), atom, pid, 0);
    }

    nuint Search(nuint window, nuint pidAtom, int pid, int depth)
    {
        if (depth > 0 && PidOf(window, pidAtom) == pid) return window;
        if (depth >= 4 || XQueryTree(_display, window, out _, out _, out var children, out var count) == 0) return 0;
        try
        {
            for (var i = 0; i < count; i++)
            {
                var found = Search(children[i], pidAtom, pid, depth + 1);
                if (found != 0) return found;
            }
            return 0;
        }
        finally
        {
            if (children != null) XFree(children);
        }
    }

    long PidOf(nuint window, nuint pidAtom)
    {
        const nuint Cardinal = 6;
        if (XGetWindowProperty(_display, window, pidAtom, 0, 1, false, Cardinal, out _, out var format, out var items, out _, out var data) != 0) return -1;
        try
        {
            // Thirty-two-bit items come as C longs.
            return format == 32 && items > 0 && data != null ? *(long*)data : -1;
        }
        finally
        {
            if (data != null) XFree(data);
        }
    }

    /// <summary>Appends what the pointer did since the last call, oldest first, in window pixels from the top left.</summary>
    public void Drain(List<PointerEvent> into)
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
                if (cookie->evtype is XIButtonPress or XIButtonRelease or XIMotion && Read((XIDeviceEvent*)cookie->data) is { } e) into.Add(e);
            }
            finally
            {
                XFreeEventData(_display, cookie);
            }
        }
    }

    static PointerEvent? Read(XIDeviceEvent* d)
    {
        var at = new Vector2((float)d->event_x, (float)d->event_y);
        switch (d->evtype)
        {
            case XIMotion:
                var buttons = d->buttons.mask_len > 0 && d->buttons.mask != null ? d->buttons.mask[0] : 0;
                return new PointerEvent(PointerChange.Move, at, (buttons & (1 << LeftButton)) != 0, (buttons & (1 << MiddleButton)) != 0);
            case XIButtonPress:
                return d->detail switch
                {
                    LeftButton => new PointerEvent(PointerChange.Press, at),
                    MiddleButton => new PointerEvent(PointerChange.MiddlePress, at),
                    WheelUp => new PointerEvent(PointerChange.WheelUp, at),
                    WheelDown => new PointerEvent(PointerChange.WheelDown, at),
                    _ => null,
                };
            default:
                return d->detail switch
                {
                    LeftButton => new PointerEvent(PointerChange.Release, at),
                    MiddleButton => new PointerEvent(PointerChange.MiddleRelease, at),
                    _ => null,
                };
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
    struct XIButtonState
    {
        public int mask_len;
        public byte* mask;
    }

    /// <summary>XInput2's device event (press, release, motion) up to the buttons held.</summary>
    [StructLayout(LayoutKind.Sequential)]
    struct XIDeviceEvent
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
        public nuint root;
        public nuint @event;
        public nuint child;
        public double root_x;
        public double root_y;
        public double event_x;
        public double event_y;
        public int flags;
        public XIButtonState buttons;
    }

    const string Xi = "libXi.so.6";

    [DllImport(Xi)] static extern int XIQueryVersion(nint display, ref int major, ref int minor);
    [DllImport(Xi)] static extern int XISelectEvents(nint display, nuint window, XIEventMask* masks, int count);
}
