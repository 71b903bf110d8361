using System.Collections.Concurrent;
using System.Runtime.InteropServices;
using Velmora.Platform.Input;

namespace Velmora.Platform.Hosting;

/// <summary>
/// Samples the mouse buttons on a thread of its own, every few milliseconds, over a second connection to the X
/// server. Raylib only keeps the state of the mouse buttons at each frame, so a click that starts and ends inside
/// one slow frame never reaches it; this thread sees it. X11 only (also XWayland); elsewhere it does not start.
/// The thread only queues changes; the main thread takes them once a frame.
/// </summary>
internal sealed unsafe class PointerWatch : IDisposable
{
    private const uint LeftMask = 1 << 8;
    private const uint RightMask = 1 << 10;
    private static readonly TimeSpan Period = TimeSpan.FromMilliseconds(3);

    private readonly nint display;
    private readonly nuint root;
    private readonly delegate* unmanaged<nint, nuint, nuint*, nuint*, int*, int*, int*, int*, uint*, int> queryPointer;
    private readonly delegate* unmanaged<nint, int> closeDisplay;
    private readonly ConcurrentQueue<Change> changes = new();
    private readonly Thread thread;
    private volatile bool stopping;

    /// <summary>A button going down or up, where the pointer was on the screen (root window pixels), and when (<see cref="System.Diagnostics.Stopwatch"/> ticks).</summary>
    public readonly record struct Change(PointerButton Button, bool Down, int X, int Y, long At);

    private PointerWatch(nint display, nuint root, nint query, nint close)
    {
        this.display = display;
        this.root = root;
        queryPointer = (delegate* unmanaged<nint, nuint, nuint*, nuint*, int*, int*, int*, int*, uint*, int>)query;
        closeDisplay = (delegate* unmanaged<nint, int>)close;
        thread = new Thread(Watch) { IsBackground = true, Name = "pointer watch", Priority = ThreadPriority.AboveNormal };
        thread.Start();
    }

    /// <summary>The watch, or null where there is no X server to ask.</summary>
    public static PointerWatch? Start()
    {
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return null;
        if (!NativeLibrary.TryLoad("libX11.so.6", out var x11)) return null;
        if (!NativeLibrary.TryGetExport(x11, "XOpenDisplay", out var open) || !NativeLibrary.TryGetExport(x11, "XDefaultRootWindow", out var rootOf)
            || !NativeLibrary.TryGetExport(x11, "XQueryPointer", out var query) || !NativeLibrary.TryGetExport(x11, "XCloseDisplay", out var close))
            return null;
        var display = ((delegate* unmanaged<sbyte*, nint>)open)(null);
        if (display == 0) return null;
        return new PointerWatch(display, ((delegate* unmanaged<nint, nuint>)rootOf)(display), query, close);
    }

    /// <summary>Moves the changes seen since the last call into <paramref name="into"/>, oldest first.</summary>
    public void Drain(List<Change> into)
    {
        while (changes.TryDequeue(out var c)) into.Add(c);
    }

    private void Watch()
    {
        uint last = 0;
        while (!stopping)
        {
            nuint rootReturn, child;
            int rootX, rootY, winX, winY;
            uint mask;
            if (queryPointer(display, root, &rootReturn, &child, &rootX, &rootY, &winX, &winY, &mask) != 0)
            {
                Queue(last, mask, LeftMask, PointerButton.Left, rootX, rootY);
                Queue(last, mask, RightMask, PointerButton.Right, rootX, rootY);
                last = mask;
            }
#pragma warning disable RS0030 // this thread exists to wait between samples; the frame loop never waits on it
            Thread.Sleep(Period);
#pragma warning restore RS0030
        }
        closeDisplay(display);
    }

    private void Queue(uint before, uint now, uint bit, PointerButton button, int x, int y)
    {
        if ((before & bit) != (now & bit)) changes.Enqueue(new Change(button, (now & bit) != 0, x, y, System.Diagnostics.Stopwatch.GetTimestamp()));
    }

    public void Dispose()
    {
        stopping = true;
        thread.Join();
    }
}
