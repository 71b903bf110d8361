using System.Diagnostics;
using Raylib_cs;

namespace Velmora.Game.Tests.Window;

/// <summary>Starts the real executable in a window and reads back its screenshots. Window tests only.</summary>
internal static class GameProcess
{
    /// <summary>Why window tests cannot run here, or null. CI sets VELMORA_REQUIRE_WINDOW_TESTS=1 to make that a failure.</summary>
    public static string? SkipReason()
    {
        if (!OperatingSystem.IsLinux()) return null;
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (!string.IsNullOrEmpty(display)) return null;
        var reason = "no display (DISPLAY is not set); run the tests under xvfb-run or on a desktop";
        if (Environment.GetEnvironmentVariable("VELMORA_REQUIRE_WINDOW_TESTS") == "1")
            throw new InvalidOperationException("Window tests are required here but " + reason);
        return reason;
    }

    public static string Executable => Path.Combine(AppContext.BaseDirectory, "Velmora.dll");

    public sealed record Result(int ExitCode, string Output, string Error);

    public static Result Run(string dataDir, TimeSpan timeout, params string[] args) => Run(dataDir, timeout, null, args);

    // Test classes run in parallel, and each game draws in software on the cores the tests share. A starved game
    // falls to a few frames a second, where a scripted drive's key holds land on fewer, longer frames and the car
    // takes another line; so only a few games run at once and the rest wait their turn.
    private static readonly SemaphoreSlim Slots = new(Math.Max(2, Environment.ProcessorCount / 3));

    public static Result Run(string dataDir, TimeSpan timeout, Action<IDictionary<string, string?>>? environment, params string[] args)
    {
        Slots.Wait();
        try
        {
            return RunNow(dataDir, timeout, environment, args);
        }
        finally
        {
            Slots.Release();
        }
    }

    private static Result RunNow(string dataDir, TimeSpan timeout, Action<IDictionary<string, string?>>? environment, string[] args)
    {
        // Short start-up screens keep window tests quick; the data folder's settings override the shipped ones.
        var settings = Path.Combine(dataDir, "settings.json");
        if (!File.Exists(settings)) File.WriteAllText(settings, """{ "splash_seconds": 0.4, "loading_seconds": 0.6, "ads": { "fill": false } }""");
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        environment?.Invoke(psi.Environment);
        psi.ArgumentList.Add(Executable);
        psi.ArgumentList.Add("--data-dir");
        psi.ArgumentList.Add(dataDir);
        foreach (var a in args) psi.ArgumentList.Add(a);
        // No sound card here: keep ALSA quiet rather than fail loudly.
        psi.Environment["ALSA_CONFIG_PATH"] = "/dev/null";
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeout))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"Velmora did not exit within {timeout.TotalSeconds} s");
        }
        return new Result(p.ExitCode, stdout.GetAwaiter().GetResult(), stderr.GetAwaiter().GetResult());
    }

    /// <summary>Pixels of a PNG as RGBA bytes (decoded on the CPU; no window needed).</summary>
    public static (int Width, int Height, byte[] Rgba) ReadPng(string path)
    {
        var img = Raylib.LoadImage(path);
        try
        {
            if (img.Width == 0) throw new InvalidDataException($"{path} is not a readable PNG");
            var w = img.Width;
            var h = img.Height;
            var bytes = new byte[w * h * 4];
            for (var y = 0; y < h; y++)
                for (var x = 0; x < w; x++)
                {
                    var c = Raylib.GetImageColor(img, x, y);
                    var i = (y * w + x) * 4;
                    bytes[i] = c.R;
                    bytes[i + 1] = c.G;
                    bytes[i + 2] = c.B;
                    bytes[i + 3] = c.A;
                }
            return (w, h, bytes);
        }
        finally
        {
            Raylib.UnloadImage(img);
        }
    }

    /// <summary>How many distinct colours (quantised to 4 bits a channel) a picture holds: a blank frame has one or two.</summary>
    public static int DistinctColours(byte[] rgba)
    {
        var set = new HashSet<int>();
        for (var i = 0; i < rgba.Length; i += 4 * 7)
            set.Add((rgba[i] >> 4) << 8 | (rgba[i + 1] >> 4) << 4 | rgba[i + 2] >> 4);
        return set.Count;
    }
}
