using System.Runtime.InteropServices;
using Raylib_cs;

namespace Velmora.Platform.Rendering;

/// <summary>Texture settings raylib does not expose, set on the window's current GL context. Window thread.</summary>
internal static partial class GlTextures
{
    private const int Texture2D = 0x0DE1;
    private const int SwizzleR = 0x8E42, SwizzleG = 0x8E43, SwizzleB = 0x8E44, SwizzleA = 0x8E45;
    private const int One = 1, Red = 0x1903;

    /// <summary>
    /// Makes a one-channel texture sample as white with its channel as alpha, as a two-channel grey-alpha one
    /// does: coverage masks (glyphs) then take one byte a pixel instead of two. False where GL cannot be called
    /// directly; the texture is then left as it was.
    /// </summary>
    public static bool SampleRedAsAlpha(uint texture)
    {
        try
        {
            Rlgl.EnableTexture(texture);
            Set(SwizzleR, One);
            Set(SwizzleG, One);
            Set(SwizzleB, One);
            Set(SwizzleA, Red);
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
        finally
        {
            Rlgl.DisableTexture();
        }
    }

    private static void Set(int name, int value)
    {
        if (OperatingSystem.IsWindows()) TexParameterWindows(Texture2D, name, value);
        else if (OperatingSystem.IsMacOS()) TexParameterMac(Texture2D, name, value);
        else TexParameterLinux(Texture2D, name, value);
    }

    [LibraryImport("libGL.so.1", EntryPoint = "glTexParameteri")]
    private static partial void TexParameterLinux(int target, int name, int value);

    [LibraryImport("opengl32.dll", EntryPoint = "glTexParameteri")]
    private static partial void TexParameterWindows(int target, int name, int value);

    [LibraryImport("/System/Library/Frameworks/OpenGL.framework/OpenGL", EntryPoint = "glTexParameteri")]
    private static partial void TexParameterMac(int target, int name, int value);
}
