using System.Runtime.InteropServices;

namespace Velmora.Platform.Rendering;

/// <summary>The GL driver's own name for itself (GL_RENDERER), read once a context is current. Window thread.</summary>
public static partial class GlInfo
{
    private const uint GlRenderer = 0x1F01;

    /// <summary>"llvmpipe (LLVM 15.0.6, 256 bits)", "NVIDIA GeForce …", or null where the driver cannot be asked.</summary>
    public static string? Renderer()
    {
        try
        {
            var p = OperatingSystem.IsWindows() ? GetStringWindows(GlRenderer)
                : OperatingSystem.IsMacOS() ? GetStringMac(GlRenderer)
                : GetStringLinux(GlRenderer);
            return p == 0 ? null : Marshal.PtrToStringUTF8(p);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    [LibraryImport("libGL.so.1", EntryPoint = "glGetString")]
    private static partial nint GetStringLinux(uint name);

    [LibraryImport("opengl32.dll", EntryPoint = "glGetString")]
    private static partial nint GetStringWindows(uint name);

    [LibraryImport("/System/Library/Frameworks/OpenGL.framework/OpenGL", EntryPoint = "glGetString")]
    private static partial nint GetStringMac(uint name);
}
