using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Velmora.Platform.Tests.Rendering;

/// <summary>A hidden raylib window for the window tests: opened, checked, and closed whatever the test does.</summary>
internal static class HiddenWindow
{
    public static void Run(int width, int height, string title, Action body)
    {
        SetTraceLogLevel(TraceLogLevel.Warning);
        SetConfigFlags(ConfigFlags.HiddenWindow);
        InitWindow(width, height, title);
        // Without a window every later raylib call only warns, and a frame can spin on a clock that never moves:
        // the test fails here instead of hanging.
        if (!IsWindowReady())
            throw new InvalidOperationException($"no {width}x{height} window could be opened on display '{Environment.GetEnvironmentVariable("DISPLAY")}'");
        try
        {
            body();
        }
        finally
        {
            CloseWindow();
        }
    }
}
