using System.Runtime.InteropServices;
using Atelier.Engine;
using Atelier.Game.Art;
using Raylib_cs;

namespace Atelier.Desktop;

/// <summary>
/// The game's icon on its window, for the title bar and the task bar, in the sizes a desktop picks
/// from. Painted on a worker while the window opens; a desktop that takes no icon from a window
/// (macOS shows the application's own, a Wayland session none) is simply not given one.
/// </summary>
internal static class WindowIcon
{
    static readonly int[] Sizes = [256, 128, 64, 48, 32, 16];

    /// <summary>The icon's images, top row first as the window system wants them.</summary>
    public static Task<(int Size, byte[] Rgba)[]> PaintAhead() => Task.Run(() => Sizes.Select(size => (size, TopDown(GalleryArt.GameIcon(size)))).ToArray());

    public static unsafe void Set(Task<(int Size, byte[] Rgba)[]> painted)
    {
        if (OperatingSystem.IsMacOS()) return;
        (int Size, byte[] Rgba)[] icons;
        try
        {
            icons = painted.GetAwaiter().GetResult();
        }
        catch (Exception e)
        {
            Log.Warning($"Window: the icon could not be painted ({e.Message}); the window has none");
            return;
        }
        var pins = icons.Select(i => GCHandle.Alloc(i.Rgba, GCHandleType.Pinned)).ToArray();
        try
        {
            var images = stackalloc Image[icons.Length];
            for (var i = 0; i < icons.Length; i++)
                images[i] = new Image { Data = (void*)pins[i].AddrOfPinnedObject(), Width = icons[i].Size, Height = icons[i].Size, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            // The window system copies the pixels before this returns.
            Raylib.SetWindowIcons(images, icons.Length);
        }
        finally
        {
            foreach (var pin in pins) pin.Free();
        }
    }

    static byte[] TopDown(Atelier.Engine.Texture2D texture)
    {
        var (w, h) = (texture.width, texture.height);
        var pixels = texture.Pixels;
        var rgba = new byte[w * h * 4];
        for (var y = 0; y < h; y++)
            MemoryMarshal.AsBytes(pixels.Slice((h - 1 - y) * w, w)).CopyTo(rgba.AsSpan(y * w * 4, w * 4));
        return rgba;
    }
}
