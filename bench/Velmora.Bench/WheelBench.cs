/*
 * Times the 2D physics step while the menu's prize wheel spins, without a window. Run loads scene
 * 2, opens the wheel by clicking its button, then starts spins one after another and runs frames
 * until each stops. Step times come from PhysicsWorld2D's own measurement, not from timing the
 * frame.
 */
using Velmora.Game;
using Velmora.Game.Data;
using Velmora.Game.Rewards;
using Velmora.Platform.Core;
using Velmora.Platform.Hosting;
using Velmora.Platform.Physics2D;
using Velmora.Platform.UI;

namespace Velmora.Bench;

/// <summary>The prize wheel's 2D physics step (wheel, pins, needle) during real spins of the menu scene, headless.</summary>
internal sealed class WheelBench : IBenchmark
{
    public string Name => "wheel";
    public string Description => "prize wheel 2D physics step time during spins (headless)";

    public void Run(bool quick, TextWriter output)
    {
        using var engine = new Engine();
        using var host = new HeadlessHost(engine);
        PlatformServices.Install(engine, new PlatformConfig { LaunchLinks = false });
        GameSetup.Install(engine, new GameSettings());
        engine.Scenes.CancelPendingLoad();
        engine.Scenes.Replace(2);
        host.RunFrames(2);
        UiSystem.Of(engine).ClickButton("wheel");
        host.RunFrame();
        // Read only after the click and a frame have opened the wheel.
        var spinner = Spinner.spiner!;
        var world = PhysicsWorld2D.Of(engine);
        var steps = new List<double>();
        var spins = quick ? 5 : 30;
        for (var i = 0; i < spins; i++)
        {
            // Reset before each start_spin, so every spin begins with the same stored value.
            Velmora.Platform.Storage.Prefs.SetInt("spiner", 1);
            spinner.start_spin();
            host.RunFrame();
            while (spinner.Spinning)
            {
                var before = world.StepCount;
                host.RunFrame();
                // LastStepTime covers one step only. A frame without a step would repeat an old
                // time, and one with several would hide the earlier ones, so both are left out.
                if (world.StepCount == before + 1) steps.Add(world.LastStepTime.TotalMilliseconds * 1000);
            }
        }
        output.WriteLine($"wheel 2D step: median {Stats.Median(steps):F1} µs, p99 {Stats.Percentile(steps, 99):F1} µs over {steps.Count} steps ({spins} spins, {world.BodyCount} bodies)");
    }
}
