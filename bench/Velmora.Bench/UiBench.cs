/*
 * Measures the CPU cost of a large menu without a window. Build creates the node tree,
 * MovingPointer feeds the engine's InputState a scripted pointer, and Run times engine.Frame and
 * ui.Draw separately for each step. Allocations are averaged over the same loop, and the results
 * go through Stats.
 */
using System.Diagnostics;
using System.Numerics;
using Velmora.Platform.Core;
using Velmora.Platform.Input;
using Velmora.Platform.UI;

namespace Velmora.Bench;

/// <summary>
/// A busy menu (6 panels of 12 buttons and a slider, a toggle, a popup: about 240 nodes) with the pointer moving over it:
/// the UI's share of a frame (layout, hit test, routing, state fades) and one draw pass into the measuring painter.
/// </summary>
internal sealed class UiBench : IBenchmark
{
    public string Name => "ui";
    public string Description => "UI frame (route + layout) and draw pass of a ~240-node menu";

    public void Run(bool quick, TextWriter output)
    {
        using var engine = new Engine();
        var pointer = new MovingPointer();
        engine.AddSystem(new InputState(pointer));
        var ui = UiSystem.Of(engine);
        var nodes = Build();
        var painter = new MeasuringPainter { Record = false };
        var frames = quick ? 300 : 3000;
        // Warm-up, untimed, so JIT compilation and first layout stay out of the samples. The
        // pointer stays at step 0 throughout.
        for (var i = 0; i < (quick ? 100 : 1000); i++)
        {
            engine.Frame(1 / 60f);
            ui.Draw(painter);
        }
        // Sized up front so that adding samples does not grow the lists and count as allocation
        // per frame below.
        var frame = new List<double>(frames);
        var draw = new List<double>(frames);
        var sw = new Stopwatch();
        var allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < frames; i++)
        {
            // The pointer is moved before the clock starts; InputState reads it during the frame.
            pointer.Step(i);
            sw.Restart();
            engine.Frame(1 / 60f);
            frame.Add(sw.Elapsed.TotalMicroseconds);
            sw.Restart();
            ui.Draw(painter);
            draw.Add(sw.Elapsed.TotalMicroseconds);
        }
        var allocated = (GC.GetAllocatedBytesForCurrentThread() - allocatedBefore) / (double)frames;
        output.WriteLine($"ui.nodes: {nodes}");
        output.WriteLine($"ui.allocated: {allocated:0} bytes/frame");
        output.WriteLine($"ui.frame.median: {Stats.Median(frame):0.0} us");
        output.WriteLine($"ui.frame.p95: {Stats.Percentile(frame, 95):0.0} us");
        output.WriteLine($"ui.draw.median: {Stats.Median(draw):0.0} us");
        output.WriteLine($"ui.draw.p95: {Stats.Percentile(draw, 95):0.0} us");
    }

    /// <summary>
    /// Builds the menu and returns its node count, canvas included.
    /// </summary>
    private static int Build()
    {
        var canvas = UiFactory.Canvas("Bench Canvas");
        UiFactory.Backdrop(canvas.Transform, "Backdrop");
        for (var p = 0; p < 6; p++)
        {
            // Three columns 420 apart and two rows 340 apart: panel 4 lands at (0, -170).
            var panel = UiFactory.Panel(canvas.Transform, $"Panel {p}", new Vector2(-420 + p % 3 * 420, 170 - p / 3 * 340), new Vector2(400, 320));
            for (var b = 0; b < 12; b++)
            {
                var style = (UiButtonStyle)(b % 6);
                // Three columns and four rows inside the panel: button 7 sits at (0, -10).
                // Even-numbered buttons get an icon, so both kinds are measured.
                UiFactory.Button(panel.Transform, $"Button {p}.{b}", $"Level {b + 1}", new Vector2(-130 + b % 3 * 130, 110 - b / 3 * 60), new Vector2(120, 50), style, b % 2 == 0 ? Icons.Star : null);
            }
            UiFactory.Slider(panel.Transform, $"Slider {p}", new Vector2(0, -135), 360, 0, 100, 50);
        }
        UiFactory.Toggle(canvas.Transform, "Toggle", "Option", new Vector2(0, -330));
        UiFactory.Popup(canvas.Transform, "Popup", "Paused", new Vector2(500, 400)).Show();
        return CountNodes(canvas.Transform);
    }

    /// <summary>
    /// Counts the node itself plus its whole subtree, recursively.
    /// </summary>
    private static int CountNodes(Transform t) => 1 + t.Children.Sum(CountNodes);

    /// <summary>Sweeps the pointer over the screen, pressing now and then.</summary>
    private sealed class MovingPointer : IInputSource
    {
        private int step;

        public void Step(int i) => step = i;

        public void Read(InputFrame into)
        {
            into.ScreenSize = new Vector2(1920, 1080);
            // Both axes wrap at the screen size at different steps, x after 275 and y at 360, so
            // the path keeps crossing new nodes.
            into.Pointer = new Vector2(step * 7 % 1920, step * 3 % 1080);
            // Held for steps 0 to 4 of every 40, which gives the UI both presses and releases to
            // route.
            into.PointerHeld = step % 40 < 5;
        }
    }
}
