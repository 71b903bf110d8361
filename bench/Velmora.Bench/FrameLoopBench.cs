/*
 * Compares the median time of a headless frame in an empty engine with one full of idle behaviours
 * and UI elements. Run's local Measure steps the one shared host, so the empty case has to be
 * measured before the objects are added; they stay until the engine is disposed. The busy scene is
 * then timed twice, without and with the UI draw pass.
 */
using System.Diagnostics;
using System.Numerics;
using Velmora.Platform.Core;
using Velmora.Platform.Hosting;
using Velmora.Platform.UI;

namespace Velmora.Bench;

/// <summary>Engine overhead per frame with many idle behaviours and UI elements, headless.</summary>
internal sealed class FrameLoopBench : IBenchmark
{
    public string Name => "frameloop";
    public string Description => "headless frame with 10,000 idle behaviours and 1,000 UI elements";

    private sealed class Idle : Behaviour
    {
        public int Ticks;

        protected internal override void Update() => Ticks++;
    }

    public void Run(bool quick, TextWriter output)
    {
        using var engine = new Engine();
        using var host = new HeadlessHost(engine);
        var painter = new MeasuringPainter { Record = false };
        double Measure(int frames, bool draw)
        {
            var times = new List<double>();
            for (var i = 0; i < frames; i++)
            {
                var sw = Stopwatch.StartNew();
                host.RunFrame();
                if (draw) UiSystem.Of(engine).Draw(painter);
                times.Add(sw.Elapsed.TotalMilliseconds);
            }
            return Stats.Median(times);
        }
        var frames = quick ? 300 : 2000;
        // Warm-up frames whose median is thrown away, so JIT cost stays out of the empty figure.
        Measure(100, false);
        var empty = Measure(frames, false);

        for (var i = 0; i < 10_000; i++) new GameObject($"idle{i}").AddComponent<Idle>();
        var canvas = UiFactory.Canvas("bench");
        // Each pass adds a panel, a label, an image and a button, so 250 passes make the 1,000
        // elements. Panels sit in rows of 20: i = 249 lands in column 9, row 12, at (-60, 300).
        for (var i = 0; i < 250; i++)
        {
            var panel = UiFactory.Panel(canvas.Transform, $"p{i}", new Vector2(i % 20 * 60 - 600, i / 20 * 50 - 300), new Vector2(50, 40));
            UiFactory.Label(panel.Transform, "t", "42", 14);
            UiFactory.Image(panel.Transform, "i", Vector2.Zero, new Vector2(10, 10), Color.White);
            panel.GameObject.AddComponent<Button>();
        }
        // Draws as well, so the first frames after the objects are added, and the first draw
        // passes, fall outside both busy figures.
        Measure(100, true);
        var busy = Measure(frames, false);
        var busyDraw = Measure(frames, true);
        output.WriteLine($"empty engine frame: median {empty * 1000:F1} µs");
        output.WriteLine($"10,000 behaviours + 1,000 UI elements: median {busy:F3} ms per frame (engine), {busyDraw:F3} ms with the UI draw pass");
        // The floor of 1e-6 ms keeps the division from hitting zero.
        output.WriteLine($"ratio busy/empty: {busy / Math.Max(empty, 1e-6):F0}x");
    }
}
