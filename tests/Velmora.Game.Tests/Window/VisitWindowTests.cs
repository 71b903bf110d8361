/*
 * Runs the game from a script that clicks through to a video link, while the test moves the X
 * input focus over its own connection to the display. Start puts the fake opener first on the
 * PATH; WaitFor then polls the opener's file and, through LogHas, the game's log, so that each
 * step begins only after the game has shown the previous one. XFocus finds the game's window,
 * takes the focus and later hands it back. The saved coins are read once the process has ended.
 */
using System.Diagnostics;
using System.Runtime.InteropServices;
using Velmora.Platform.Core;
using Velmora.Platform.Storage;

namespace Velmora.Game.Tests.Window;

/// <summary>
/// A free-coins visit in the real window: the link goes to a stand-in opener on the PATH, another X window takes
/// the keyboard focus for a few seconds, and the game window gets it back. The test follows the game's own log
/// lines and reads the payment from the saved state.
/// </summary>
[Collection(KeyboardFocusCollection.Name)]
public sealed partial class VisitWindowTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("velmora-visit-").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    [SkippableFact]
    public void Leaving_the_window_for_a_visit_and_coming_back_pays_once()
    {
        var reason = GameProcess.SkipReason();
        Skip.If(reason is not null, reason);
        Skip.IfNot(OperatingSystem.IsLinux(), "the focus is moved through X11");
        var bin = Directory.CreateDirectory(Path.Combine(dir, "bin")).FullName;
        var opened = Path.Combine(dir, "opened.txt");
        var opener = Path.Combine(bin, "xdg-open");
        // The opener appends one line per call, so a link opened twice would leave two lines and
        // fail the last assertion.
        File.WriteAllText(opener, $"#!/bin/sh\necho \"$1\" >> '{opened}'\n");
        // Without the execute bit the file could not be started as a command.
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(opener, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        File.WriteAllText(Path.Combine(dir, "settings.json"), """{ "splash_seconds": 0.4, "loading_seconds": 0.6, "ads": { "fill": false } }""");
        var script = Path.Combine(dir, "script.txt");
        // The test ends the game itself once the payment is logged; the quit at 60 is for a run
        // that gets no further.
        File.WriteAllText(script, """
            at 3.0 click free
            at 3.6 click yt_btn_2
            at 60 quit
            """);

        using var game = Start(bin, script);
        var log = Path.Combine(dir, "velmora.log");
        try
        {
            Assert.True(WaitFor(() => File.Exists(opened) && File.ReadAllText(opened).Contains("youtube", StringComparison.Ordinal), game),
                "the video link never reached the opener");
            using var x = new XFocus();
            var window = x.FindWindow("Velmora") ?? throw new InvalidOperationException("no X window named Velmora");
            x.TakeFocus();
            // The absence is timed from the moment the game has noticed it. Counted from
            // TakeFocus, a slow game could see less than the time that pays.
            Assert.True(WaitFor(() => LogHas(log, "Visit: the game lost the focus"), game), "the game never saw the focus go");
            // The absence itself is what is being tested: more than the two seconds that pay.
            Thread.Sleep(TimeSpan.FromSeconds(3));
            x.GiveFocus(window);
            Assert.True(WaitFor(() => LogHas(log, "Visit: paid 100"), game), "the visit was not paid on return");
        }
        finally
        {
            if (!game.HasExited) game.Kill(entireProcessTree: true);
            // The game must be gone before its database is opened here and before Dispose deletes
            // the directory.
            game.WaitForExit();
        }
        using var store = SqliteStore.Open(dir, new DeviceLog());
        // One payment of 100 from an empty store gives 100 coins; paying twice would give 200.
        Assert.Equal((100, 1), (store.GetInt("coins"), store.GetInt("YOUTUBEClicked")));
        Assert.Single(File.ReadAllLines(opened));
    }

    private Process Start(string bin, string script)
    {
        var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        psi.ArgumentList.Add(GameProcess.Executable);
        foreach (var a in new[] { "--data-dir", dir, "--script", script }) psi.ArgumentList.Add(a);
        // The PATH is searched from the left, so the fake xdg-open is found before an installed
        // one.
        psi.Environment["PATH"] = bin + Path.PathSeparator + Environment.GetEnvironmentVariable("PATH");
        // An empty ALSA configuration defines no devices, so the run does not depend on a sound
        // card.
        psi.Environment["ALSA_CONFIG_PATH"] = "/dev/null";
        var p = Process.Start(psi)!;
        // The output is thrown away, but it has to be read or a full pipe would block the game.
        p.OutputDataReceived += (_, _) => { };
        p.ErrorDataReceived += (_, _) => { };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        return p;
    }

    private static bool LogHas(string log, string line)
    {
        if (!File.Exists(log)) return false;
        // The game may still have the log open for writing, so this open allows other writers.
        using var s = new FileStream(log, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        return new StreamReader(s).ReadToEnd().Contains(line, StringComparison.Ordinal);
    }

    /// <summary>Polls until the condition holds or the game ends; a guard of two minutes stops a hung run.</summary>
    private static bool WaitFor(Func<bool> condition, Process game)
    {
        var guard = Stopwatch.StartNew();
        while (guard.Elapsed < TimeSpan.FromMinutes(2))
        {
            if (condition()) return true;
            // The game may have met the condition between the check above and its exit, so it is
            // checked one last time.
            if (game.HasExited) return condition();
            Thread.Sleep(50);
        }
        return false;
    }

    /// <summary>Just enough Xlib to move the keyboard focus between windows of the test's display.</summary>
    private sealed partial class XFocus : IDisposable
    {
        private const string Lib = "libX11.so.6";
        private readonly IntPtr display;
        private readonly IntPtr root;
        /// <summary>
        /// Zero until TakeFocus has run; Dispose destroys the window only if there is one.
        /// </summary>
        private IntPtr own;

        public unsafe XFocus()
        {
            // Xlib's default error handler ends the process; a refused request here only fails the test.
            XSetErrorHandler(&Ignore);
            // A null name makes Xlib use the DISPLAY variable, which the game inherits too.
            display = XOpenDisplay(null);
            if (display == IntPtr.Zero) throw new InvalidOperationException("cannot open the X display");
            root = XDefaultRootWindow(display);
        }

        public IntPtr? FindWindow(string name)
        {
            // Only direct children of the root are listed. Under a window manager that wraps
            // windows in frames, the game's window would lie deeper and the result would be null.
            XQueryTree(display, root, out _, out _, out var children, out var count);
            try
            {
                for (var i = 0; i < count; i++)
                {
                    // The array holds X ids of C's unsigned long, which is pointer-sized on 64-bit
                    // Linux.
                    var w = Marshal.ReadIntPtr(children, i * IntPtr.Size);
                    if (XFetchName(display, w, out var text) != 0 && text != IntPtr.Zero)
                    {
                        // The title is copied into a managed string before Xlib's buffer is freed,
                        // and the buffer is freed whether or not the title matches.
                        var title = Marshal.PtrToStringUTF8(text);
                        XFree(text);
                        if (title == name) return w;
                    }
                }
                return null;
            }
            finally
            {
                if (children != IntPtr.Zero) XFree(children);
            }
        }

        /// <summary>Maps a small window of the test's own and gives it the focus.</summary>
        public void TakeFocus()
        {
            own = XCreateSimpleWindow(display, root, 0, 0, 200, 200, 0, 0, 0);
            XMapRaised(display, own);
            // X refuses the focus to a window that is not viewable, so the mapping is pushed
            // through to the server first. Ignore would swallow that refusal, and the test would
            // only notice by waiting for a log line that does not come.
            XSync(display, false);
            XSetInputFocus(display, own, RevertToParent, CurrentTime);
            XSync(display, false);
        }

        public void GiveFocus(IntPtr window)
        {
            XSetInputFocus(display, window, RevertToParent, CurrentTime);
            // Requests are buffered on the client side; the sync sends this one and waits until
            // the server has handled it.
            XSync(display, false);
        }

        public void Dispose()
        {
            if (own != IntPtr.Zero) XDestroyWindow(display, own);
            XCloseDisplay(display);
        }

        /// <summary>
        /// If the focused window stops being viewable, the focus passes to its parent.
        /// </summary>
        private const int RevertToParent = 2;
        private const long CurrentTime = 0;

        /// <summary>
        /// Native code calls this directly through its address, so there is no delegate to keep
        /// alive. The handler applies to the whole process, not to one display, and Xlib ignores
        /// the returned value.
        /// </summary>
        [UnmanagedCallersOnly(CallConvs = [typeof(System.Runtime.CompilerServices.CallConvCdecl)])]
        private static int Ignore(IntPtr display, IntPtr error) => 0;

        [LibraryImport(Lib, StringMarshalling = StringMarshalling.Utf8)]
        private static partial IntPtr XOpenDisplay(string? name);

        [LibraryImport(Lib)]
        private static partial IntPtr XDefaultRootWindow(IntPtr display);

        [LibraryImport(Lib)]
        private static partial int XQueryTree(IntPtr display, IntPtr window, out IntPtr root, out IntPtr parent, out IntPtr children, out int count);

        [LibraryImport(Lib)]
        private static partial int XFetchName(IntPtr display, IntPtr window, out IntPtr name);

        [LibraryImport(Lib)]
        private static partial void XFree(IntPtr data);

        [LibraryImport(Lib)]
        private static partial IntPtr XCreateSimpleWindow(IntPtr display, IntPtr parent, int x, int y, uint width, uint height, uint border, nuint borderColour, nuint background);

        [LibraryImport(Lib)]
        private static partial void XMapRaised(IntPtr display, IntPtr window);

        [LibraryImport(Lib)]
        private static partial void XSetInputFocus(IntPtr display, IntPtr window, int revertTo, long time);

        /// <summary>
        /// Xlib's Bool is a C int, hence the four-byte marshalling.
        /// </summary>
        [LibraryImport(Lib)]
        private static partial int XSync(IntPtr display, [MarshalAs(UnmanagedType.Bool)] bool discard);

        [LibraryImport(Lib)]
        private static partial void XDestroyWindow(IntPtr display, IntPtr window);

        [LibraryImport(Lib)]
        private static partial void XCloseDisplay(IntPtr display);

        [LibraryImport(Lib)]
        private static unsafe partial IntPtr XSetErrorHandler(delegate* unmanaged[Cdecl]<IntPtr, IntPtr, int> handler);
    }
}
