/*
 * Measures the vehicle physics twice over the same scene: first the time of single steps after a
 * warm-up, then whole drives timed from start to end. Both parts call Build for the scene and then
 * Advance once per step, which sets the car's controls from the game clock and runs one engine
 * frame. The driver sits on the car itself, so a collision found during a frame changes the
 * controls set before the next one.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Velmora.Platform.Core;
using Velmora.Platform.Physics;
using Velmora.Platform.Vehicle;

namespace Velmora.Bench;

/// <summary>
/// The player car on a lot with 50 static boxes, driven by a script that weaves, bumps into boxes and backs out.
/// Reports the cost of one fixed step (the car's work, the physics step and the contact events; the frame holds
/// exactly one step) and how much faster than real time a headless run simulates.
/// </summary>
internal sealed class PhysicsBench : IBenchmark
{
    private const float Step = 0.02f;

    public string Name => "physics";
    public string Description => "car + 50 static boxes: fixed-step cost p50/p99 (goal p99 <= 2 ms), headless drive speed vs real time (goal >= 50x)";

    public void Run(bool quick, TextWriter output)
    {
        var steps = quick ? 1000 : 10000;
        var samples = new List<double>(steps);
        using (var engine = new Engine())
        {
            var (car, driver) = Build();
            for (var i = 0; i < 250; i++) Advance(engine, car, driver); // warm-up: JIT, settling
            var sw = new Stopwatch();
            for (var i = 0; i < steps; i++)
            {
                sw.Restart();
                Advance(engine, car, driver);
                samples.Add(sw.Elapsed.TotalMilliseconds);
            }
            output.WriteLine(Line("bodies", PhysicsWorld.Of(engine).BodyCount, ""));
            output.WriteLine(Line("bumps", driver.Bumps, ""));
        }
        output.WriteLine(Line("step p50", Stats.Median(samples), "ms"));
        output.WriteLine(Line("step p99", Stats.Percentile(samples, 99), "ms"));
        output.WriteLine(Line("step max", samples.Max(), "ms"));

        // Speed is simulated seconds over wall seconds: 120 s at 0.02 s a step is 6000 frames, and
        // if they take 2 s the figure is 60x. Each run gets a new engine and scene, and building
        // them stays outside the watch.
        var simulated = quick ? 20f : 120f;
        var runs = new List<double>();
        for (var r = 0; r < (quick ? 1 : 3); r++)
        {
            using var engine = new Engine();
            var (car, driver) = Build();
            var frames = (int)(simulated / Step);
            var sw = Stopwatch.StartNew();
            for (var i = 0; i < frames; i++) Advance(engine, car, driver);
            runs.Add(simulated / sw.Elapsed.TotalSeconds);
        }
        output.WriteLine(Line("headless drive speed", Stats.Median(runs), "x real time"));
    }

    private static string Line(string name, double value, string unit) =>
        string.Create(CultureInfo.InvariantCulture, $"{name}: {value:0.###} {unit}").TrimEnd();

    private static void Advance(Engine engine, VehicleController car, Driver driver)
    {
        driver.Drive(car, (float)engine.Clock.GameTime);
        engine.Frame(Step);
    }

    private static (VehicleController Car, Driver Driver) Build()
    {
        var ground = new GameObject("Ground");
        // Half of the 1 m thickness lies below the centre, so the top face is at y = 0.
        ground.Transform.Position = new Vector3(0, -0.5f, 0);
        ground.AddComponent<BoxCollider>().Size = new Vector3(300, 1, 300);
        // Five rows of ten: box 0 stands at x = -40.5, z = 12 and box 49 at x = 40.5, z = 68. The
        // yaw differs from box to box but repeats on each run, so that the drives stay comparable;
        // box 6 gets 102 % 90 = 12 degrees.
        for (var i = 0; i < 50; i++)
        {
            var box = new GameObject($"box{i}") { Tag = "hurdl" };
            box.Transform.Position = new Vector3((i % 10 - 4.5f) * 9f, 0.6f, (i / 10) * 14f + 12f);
            box.Transform.EulerAngles = new Vector3(0, i * 17 % 90, 0);
            box.AddComponent<BoxCollider>().Size = new Vector3(1.5f, 1.2f, 1.5f);
        }
        var car = VehicleBuilder.Build("Car", new Vector3(0, 0.05f, 0), Quaternion.Identity);
        var driver = car.GameObject.AddComponent<Driver>();
        return (car, driver);
    }

    /// <summary>Weaves at parking speeds; after a bump it backs off for a moment, like a player would.</summary>
    private sealed class Driver : Behaviour
    {
        /// <summary>
        /// Below zero, so the car starts out driving forward.
        /// </summary>
        private float reverseUntil = -1f;

        public int Bumps { get; private set; }

        public void Drive(VehicleController car, float t)
        {
            var backing = t < reverseUntil;
            car.Gear = backing ? VehicleGear.Reverse : VehicleGear.Drive;
            car.Steer = backing ? 0.5f : MathF.Sin(t * 0.7f);
            // Full throttle or none: the car coasts once it reaches the limit, which is lower in
            // reverse.
            car.Throttle = MathF.Abs(car.Speed) < (backing ? 10f : 30f) ? 1f : 0f;
            car.Brake = 0f;
        }

        protected internal override void OnCollisionEnter(Collision collision)
        {
            // Touching the ground must not count as a bump. A box hit while backing counts too and
            // starts the 1.5 s again.
            if (!collision.Other.CompareTag("hurdl")) return;
            Bumps++;
            reverseUntil = Time.GameTime + 1.5f;
        }
    }
}
