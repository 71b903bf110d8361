using System.Runtime.InteropServices;

namespace Velmora.Platform.Rendering;

/// <summary>Copies a block of depth texels from one framebuffer to another (the C# binding of rlgl's blit takes no arguments).</summary>
internal static partial class DepthCopy
{
    private const uint ReadFramebuffer = 0x8CA8;
    private const uint DrawFramebuffer = 0x8CA9;
    private const int DepthBufferBit = 0x100;

    /// <summary>Copies (x, y, w, h) of <paramref name="from"/> to (toX, toY) of <paramref name="to"/>, texel for texel; leaves <paramref name="to"/> bound.</summary>
    public static void Copy(uint from, uint to, int x, int y, int w, int h, int toX, int toY)
    {
        Raylib_cs.Rlgl.BindFramebuffer(ReadFramebuffer, from);
        Raylib_cs.Rlgl.BindFramebuffer(DrawFramebuffer, to);
        // rlgl hands these straight to glBlitFramebuffer, which takes corners rather than sizes.
        Blit(x, y, x + w, y + h, toX, toY, toX + w, toY + h, DepthBufferBit);
        Raylib_cs.Rlgl.EnableFramebuffer(to);
    }

    [LibraryImport("raylib", EntryPoint = "rlBlitFramebuffer")]
    private static partial void Blit(int srcX0, int srcY0, int srcX1, int srcY1, int dstX0, int dstY0, int dstX1, int dstY1, int mask);
}
