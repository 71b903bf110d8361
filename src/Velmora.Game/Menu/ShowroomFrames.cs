using System.Globalization;
using Velmora.Platform.Core;

namespace Velmora.Game.Menu;

/// <summary>
/// Frame figures of the showroom for the frame benchmark (on only when VELMORA_BENCH_FRAMES is 1): frame times on
/// the plain menu and in the showroom, and the worst of the three frames after each step to another car. Printed
/// as one "showroom frames:" line each time the showroom is left. Times are the host's real frame times, ms.
/// </summary>
public sealed class ShowroomFrames : Behaviour
{
    /// <summary>Frames after a car step that count as its cost: the step's frame is drawn, then timed, a frame later.</summary>
    private const int StepFrames = 3;

    public ShowroomStage? stage;

    private readonly List<double> menu = [];
    private readonly List<double> showroom = [];
    private readonly List<double> steps = [];
    private int shownCar = -1;
    private int sinceStep = int.MaxValue;
    private double worstAfterStep;
    private bool wasUp;
    private double lastReal = -1;

    protected override void Update()
    {
        if (stage is null) return;
        // Real time, not the clamped frame time: a long frame must show at its full length.
        var now = GameObject.Engine.Clock.RealTime;
        var ms = lastReal < 0 ? 0 : (now - lastReal) * 1000.0;
        lastReal = now;
        if (ms <= 0) return;
        var up = stage.IsUp;
        if (wasUp && !up) Report();
        wasUp = up;
        if (!up)
        {
            menu.Add(ms);
            shownCar = -1;
            return;
        }
        showroom.Add(ms);
        if (shownCar >= 0 && shownCar != MainMenu.car_index)
        {
            if (sinceStep <= StepFrames) steps.Add(worstAfterStep);
            sinceStep = 0;
            worstAfterStep = 0;
        }
        shownCar = MainMenu.car_index;
        if (sinceStep > StepFrames) return;
        if (sinceStep > 0) worstAfterStep = Math.Max(worstAfterStep, ms);
        if (++sinceStep > StepFrames) steps.Add(worstAfterStep);
    }

    private void Report()
    {
        if (showroom.Count == 0) return;
        var median = Percentile(showroom, 50);
        var line = string.Create(CultureInfo.InvariantCulture,
            $"showroom frames: menu p50 {Percentile(menu, 50):F2} p99 {Percentile(menu, 99):F2} showroom p50 {median:F2} p99 {Percentile(showroom, 99):F2} n {showroom.Count} steps {steps.Count} worst-step {(steps.Count > 0 ? steps.Max() : 0):F2} over-2x {steps.Count(s => s > 2 * median)}");
        Console.WriteLine(line);
        GameObject.Engine.Log.Info(line);
    }

    private static double Percentile(List<double> values, double p)
    {
        if (values.Count == 0) return 0;
        var sorted = values.Order().ToArray();
        return sorted[Math.Min(sorted.Length - 1, (int)(p / 100 * (sorted.Length - 1)))];
    }
}
