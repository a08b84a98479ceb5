/*
 * Starts the game in a real window, reads the window's icon property back through Xlib and
 * compares it pixel by pixel with what GalleryArt.GameIcon draws at the same size.
 * Xdotool.WindowOf supplies the window's number, and ReadIcons polls for the property over a
 * display connection of its own until icons arrive or time runs out. Native memory stays inside
 * ReadIcons, which hands out managed arrays only.
 */
using System.Globalization;
using System.Runtime.InteropServices;
using Atelier.Game.Art;

namespace Atelier.Desktop.Tests;

/// <summary>The icon the window gives the desktop, read back from the X server as a task bar reads it.</summary>
public unsafe class WindowIconTests
{
    [WindowFact(needsXdotool: true)]
    public void The_window_carries_the_game_s_icon_upright_in_every_size_a_task_bar_picks_from()
    {
        using var game = Game.Start(["--scene", "Showroom"]);
        var window = ulong.Parse(Xdotool.WindowOf(game, TimeSpan.FromSeconds(60)), CultureInfo.InvariantCulture);
        var icons = ReadIcons(window, TimeSpan.FromSeconds(30));

        // The order is checked as well as the sizes, largest first.
        Assert.Equal([256, 128, 64, 48, 32, 16], icons.Select(i => i.Size));
        foreach (var (size, argb) in icons)
        {
            var art = GalleryArt.GameIcon(size);
            for (var y = 0; y < size; y++)
                for (var x = 0; x < size; x++)
                {
                    // The window system's rows run from the top; the art's from the bottom.
                    var c = art.Pixels[(size - 1 - y) * size + x];
                    // Alpha goes in the top byte, so opaque red is FF FF0000.
                    var expected = (uint)c.a << 24 | (uint)c.r << 16 | (uint)c.g << 8 | c.b;
                    if (argb[y * size + x] != expected)
                        Assert.Fail($"the {size} px icon differs from the game's at ({x}, {y}) from the top left: {argb[y * size + x]:X8}, not {expected:X8}");
                }
        }
    }

    /// <summary>The images of the window's _NET_WM_ICON, each its side and its pixels as ARGB, top row first.</summary>
    static List<(int Size, uint[] Argb)> ReadIcons(ulong window, TimeSpan timeout)
    {
        var display = XOpenDisplay(null);
        Assert.True(display != 0, "the display could not be opened");
        try
        {
            // With false the atom is made if it is missing, so asking before the game has set its
            // icon still works.
            var atom = XInternAtom(display, "_NET_WM_ICON", false);
            var until = DateTime.UtcNow + timeout;
            while (true)
            {
                // The length is in 32-bit units. The six expected icons need 89,612 of them, well
                // under 1 << 22, so one read takes them all. A property not yet set gives no data,
                // and the loop tries again.
                if (XGetWindowProperty(display, (nuint)window, atom, 0, 1 << 22, false, AnyPropertyType,
                        out _, out var format, out var count, out _, out var data) == 0 && data != 0)
                {
                    try
                    {
                        if (format == 32 && count > 0)
                        {
                            // Items of format 32 arrive as C longs.
                            var items = new ReadOnlySpan<nint>((void*)data, checked((int)count));
                            var icons = new List<(int, uint[])>();
                            // An icon is its width, its height and then its pixels: one of side
                            // 256 takes 2 + 65,536 items, so the next starts at 65,538.
                            for (var at = 0; at + 2 <= items.Length;)
                            {
                                var (w, h) = ((int)items[at], (int)items[at + 1]);
                                Assert.Equal(w, h);
                                var argb = new uint[w * h];
                                // The cast keeps the low 32 bits, where the pixel is, and drops
                                // the rest of a 64-bit long.
                                for (var i = 0; i < argb.Length; i++) argb[i] = (uint)items[at + 2 + i];
                                icons.Add((w, argb));
                                at += 2 + w * h;
                            }
                            return icons;
                        }
                    }
                    finally
                    {
                        XFree(data);
                    }
                }
                if (DateTime.UtcNow >= until) Assert.Fail("the window never had an icon");
                Thread.Sleep(100);
            }
        }
        finally
        {
            XCloseDisplay(display);
        }
    }

    const string X11 = "libX11.so.6";
    const nuint AnyPropertyType = 0;

    [DllImport(X11)] static extern nint XOpenDisplay(string? name);
    [DllImport(X11)] static extern int XCloseDisplay(nint display);
    [DllImport(X11)] static extern int XFree(nint data);
    [DllImport(X11)] static extern nuint XInternAtom(nint display, string name, bool onlyIfExists);

    /// <summary>
    /// C's long and unsigned long are as wide as a pointer on 64-bit Linux, hence nint and nuint.
    /// </summary>
    [DllImport(X11)]
    static extern int XGetWindowProperty(nint display, nuint window, nuint property, nint offset, nint length, bool delete, nuint type,
        out nuint actualType, out int actualFormat, out nuint items, out nuint bytesAfter, out nint data);
}
