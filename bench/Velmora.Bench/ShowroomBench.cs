/*
 * Drives the real game through its showroom in a child process and repeats the frame figures that
 * process prints. Run writes a settings file and a timed input script to a temporary folder,
 * starts Velmora.dll on them, waits for it to quit and picks one line from its output. The timing
 * itself is done in the child; without a DISPLAY nothing is started.
 */
using System.Diagnostics;
using System.Globalization;

namespace Velmora.Bench;

/// <summary>
/// Showroom frame times in the window beside the plain menu's in the same run, and the worst frame after each
/// step to the next car (none may pass twice the showroom's median).
/// </summary>
internal sealed class ShowroomBench : IBenchmark
{
    public string Name => "showroom";
    public string Description => "showroom frame time p50/p99 beside the menu's, and the frames after each car step (needs DISPLAY)";

    public void Run(bool quick, TextWriter output)
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            output.WriteLine("skipped: no DISPLAY (run under xvfb-run)");
            return;
        }
        var dir = Directory.CreateTempSubdirectory("velmora-showroom-").FullName;
        try
        {
            File.WriteAllText(Path.Combine(dir, "settings.json"), """{ "splash_seconds": 0.3, "loading_seconds": 0.3, "ads": { "fill": false } }""");
            var script = Path.Combine(dir, "script.txt");
            var steps = quick ? 12 : 24;
            var lines = new List<string> { "at 6.0 click custom" };
            // Clicks come 0.8 s apart from 9.0 s. With 12 steps the last is at 17.8, Escape is
            // held at 20.6 (9.0 + 9.6 + 2) and quit follows at 21.6. The invariant culture keeps
            // the decimal point whatever the machine's locale.
            for (var i = 0; i < steps; i++) lines.Add(string.Create(CultureInfo.InvariantCulture, $"at {9.0 + i * 0.8:F1} click next_car"));
            var end = 9.0 + steps * 0.8 + 2;
            lines.Add(string.Create(CultureInfo.InvariantCulture, $"at {end:F1} hold Escape 0.1"));
            lines.Add(string.Create(CultureInfo.InvariantCulture, $"at {end + 1:F1} quit"));
            File.WriteAllLines(script, lines);
            var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "Velmora.dll"), "--data-dir", dir, "--script", script })
                psi.ArgumentList.Add(a);
            // Set for the child only, whose output is searched below for the "showroom frames:"
            // line.
            psi.Environment["VELMORA_BENCH_FRAMES"] = "1";
            psi.Environment["ALSA_CONFIG_PATH"] = "/dev/null";
            using var p = Process.Start(psi)!;
            var text = p.StandardOutput.ReadToEnd();
            p.StandardError.ReadToEnd();
            p.WaitForExit();
            // The prefix picks the figures out of the other output; without such a line a message
            // is printed instead of an exception.
            var line = text.Split('\n').FirstOrDefault(l => l.StartsWith("showroom frames:", StringComparison.Ordinal));
            output.WriteLine(line is null ? "no showroom figures (did the run fail?)" : line.Trim());
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }
}
