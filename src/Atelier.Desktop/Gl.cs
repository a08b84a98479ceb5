using System.Runtime.InteropServices;
using Raylib_cs;

namespace Atelier.Desktop;

/// <summary>The few GL operations raylib-cs does not bind as raylib 5.5 has them.</summary>
internal static class Gl
{
    public const uint ReadFramebuffer = 0x8CA8, DrawFramebuffer = 0x8CA9, Framebuffer = 0x8D40;
    public const int ColorBufferBit = 0x4000, DepthBufferBit = 0x0100;

    // rlgl passes these on as glBlitFramebuffer's corners (x0, y0, x1, y1), nearest filtering.
    [DllImport("raylib", EntryPoint = "rlBlitFramebuffer", CallingConvention = CallingConvention.Cdecl)]
    public static extern void BlitFramebuffer(int srcX0, int srcY0, int srcX1, int srcY1, int dstX0, int dstY0, int dstX1, int dstY1, int bufferMask);

    /// <summary>Copies the buffers in <paramref name="mask"/> of one framebuffer (0: the window's) to another of the same size.</summary>
    public static void Blit(uint from, uint to, int width, int height, int mask)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.BindFramebuffer(ReadFramebuffer, from);
        Rlgl.BindFramebuffer(DrawFramebuffer, to);
        BlitFramebuffer(0, 0, width, height, 0, 0, width, height, mask);
        Rlgl.BindFramebuffer(Framebuffer, 0);
    }
}
