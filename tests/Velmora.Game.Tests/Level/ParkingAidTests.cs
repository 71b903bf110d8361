using System.Numerics;
using Velmora.Game.Level;
using Velmora.Game.Scenes;
using Velmora.Platform.Core;
using Velmora.Platform.Physics;
using Velmora.Platform.Vehicle;

namespace Velmora.Game.Tests.Level;

public sealed class ParkingAidTests
{
    private static VehicleController Lot(Engine engine, Action? furnish = null)
    {
        engine.MakeCurrent();
        var ground = new GameObject("Ground") { Tag = "ground" };
        ground.Transform.Position = new Vector3(0, -0.5f, 0);
        ground.AddComponent<BoxCollider>().Size = new Vector3(400, 1, 400);
        furnish?.Invoke();
        var car = LevelCar.Build(0);
        car.Transform.Position = new Vector3(0, 0.05f, 0);
        for (var i = 0; i < 60; i++) engine.Frame(0.02f);
        return car;
    }

    /// <summary>
    /// The guide line's path at a steering angle is the path the car then drives: creeping at full lock, each way,
    /// forward and in reverse, the rear axle stays within 10 cm of the drawn line over 3 m.
    /// </summary>
    [Theory]
    [InlineData(1f, false)]
    [InlineData(-1f, false)]
    [InlineData(0.5f, true)]
    [InlineData(-1f, true)]
    public void The_guide_line_is_the_path_the_car_sweeps(float steer, bool reverse)
    {
        using var engine = new Engine();
        var car = Lot(engine);
        car.Gear = reverse ? VehicleGear.Reverse : VehicleGear.Drive;
        car.Steer = steer;
        car.Brake = 1f;
        for (var i = 0; i < 100; i++) engine.Frame(0.02f);
        car.Brake = 0f;

        var rear = GuideLines.RearAxle(car);
        Vector3 Axle() => car.Transform.TransformPoint(new Vector3(0, 0, rear));
        var start = car.Transform.WorldMatrix;
        Matrix4x4.Invert(start, out var toStart);
        var angle = car.SteerAngle;
        var last = Axle();
        var travelled = 0f;
        var worst = 0f;
        for (var i = 0; i < 2000 && travelled < 3f; i++)
        {
            car.Throttle = MathF.Abs(car.Speed) < 4f ? 0.35f : 0f;
            engine.Frame(0.02f);
            var now = Axle();
            travelled += Vector3.Distance(new Vector3(now.X, 0, now.Z), new Vector3(last.X, 0, last.Z));
            last = now;
            var local = Vector3.Transform(now, toStart);
            var (p, _) = GuideLines.Predict(angle, car.Wheelbase, reverse ? -travelled : travelled, 0f);
            worst = MathF.Max(worst, Vector2.Distance(p, new Vector2(local.X, local.Z - rear)));
        }
        Assert.True(travelled >= 3f, $"the car crept only {travelled:F2} m");
        Assert.True(worst <= 0.10f, $"the car left the guide line by {worst * 100:F0} cm (steer {angle:F1}°)");
    }

    /// <summary>
    /// A post at a known gap off each corner and side is measured within 5 cm, and so are the low things a bumper
    /// meets: a kerb's 15 cm edge and a short cone.
    /// </summary>
    [Theory]
    [InlineData(0, 0.5f, 1f)]
    [InlineData(1, 1.0f, 1f)]
    [InlineData(2, 0.3f, 1f)]
    [InlineData(3, 1.6f, 1f)]
    [InlineData(4, 0.8f, 1f)]
    [InlineData(5, 1.2f, 1f)]
    [InlineData(2, 0.45f, 0.15f)]
    [InlineData(3, 1.1f, 0.15f)]
    [InlineData(1, 0.7f, 0.3f)]
    [InlineData(4, 0.25f, 0.15f)]
    public void Sensors_measure_the_gap_at_each_corner(int ray, float gap, float height)
    {
        using var engine = new Engine();
        var sensors = default(ParkingSensors);
        var car = Lot(engine);
        sensors = car.GameObject.AddComponent<ParkingSensors>();
        engine.Frame(0.02f);
        var (origin, dir) = ParkingSensors.RayOf(ray, sensors.halfSize);
        // A thin post standing square across the ray, its near face at the gap.
        const float thick = 0.2f;
        var at = origin + dir * (gap + thick * 0.5f);
        var post = new GameObject("cone") { Tag = "hurdl" };
        post.Transform.Position = car.Transform.TransformPoint(new Vector3(at.X, 0f, at.Y)) with { Y = height * 0.5f };
        post.Transform.Rotation = car.Transform.Rotation * Quaternion.CreateFromYawPitchRoll(MathF.Atan2(dir.X, dir.Y), 0, 0);
        post.AddComponent<BoxCollider>().Size = new Vector3(1.2f, height, thick);
        engine.Frame(0.02f);
        engine.Frame(0.02f);
        Assert.Equal(gap, sensors.Gaps[ray], 0.05f);
        for (var other = 0; other < 6; other++)
            if (other != ray && other / 2 != ray / 2) Assert.Equal(ParkingSensors.Range, sensors.Gaps[other]);
        // A red arc is told to the log once, naming where and what: a bug report shows what the driver was warned of.
        var told = engine.Log.Lines.Where(l => l.Text.StartsWith("Parking sensors: red", StringComparison.Ordinal)).Select(l => l.Text);
        string[] places = ["front-left corner", "front-right corner", "rear-left corner", "rear-right corner", "left side", "right side"];
        Assert.Equal(gap < 0.6f ? [FormattableString.Invariant($"Parking sensors: red at the {places[ray]}, {gap:0.00} m from cone (hurdl)")] : [], told);
        // The beep sits on the obstacle's side, and is silent with the effects turned down.
        Assert.Equal(ray % 2 == 0 ? 0.15f : 0.85f, sensors.BeepPan);
        var beeper = car.GameObject.GetComponent<Velmora.Platform.Audio.AudioSource>()!;
        Assert.True(beeper.PlayCount > 0, "no beep near an obstacle");
        Velmora.Platform.Storage.Prefs.SetFloat("sound", 0f);
        engine.Frame(0.02f);
        Assert.False(beeper.IsPlaying);
    }

    [Theory]
    [InlineData(2.5f, float.PositiveInfinity)]
    [InlineData(2.0f, float.PositiveInfinity)]
    [InlineData(1.9f, 0.55f)]
    [InlineData(1.15f, 0.33f)]
    [InlineData(0.3f, 0.08f)]
    [InlineData(0.2f, 0f)]
    public void The_beep_quickens_as_the_gap_closes(float gap, float interval)
    {
        Assert.Equal(interval, ParkingSensors.BeepInterval(gap), 2);
    }
}

public sealed class SensorGroundTests
{
    /// <summary>
    /// What the car drives on is never an obstacle: from the flat lot up a 1-in-3.5 ramp onto a deck, and back down
    /// it in reverse, every sensor stays clear (nothing else on this lot is within their reach).
    /// </summary>
    [Fact]
    public void Sensors_do_not_see_the_ramp_or_the_deck_the_car_drives_on()
    {
        using var f = TestLots.Fixture("deck 6 17 5 8 1.0 0 ramp=3.5");
        f.Start(1, 3);
        var sensors = f.Car.GetComponent<ParkingSensors>();
        Assert.NotNull(sensors); // on by default in the first Classic levels
        var input = f.Game.Host.Input;
        var nearest = ParkingSensors.Range;
        var (highest, frames) = (0f, 0);
        void Watch()
        {
            f.Frame();
            frames++;
            highest = MathF.Max(highest, f.Car.Transform.Position.Y);
            foreach (var g in sensors!.Gaps) nearest = MathF.Min(nearest, g);
        }
        // Drives on until the car is there, then brakes hard (the body pitches on its springs) to a stop.
        void Drive(Func<Vector3, bool> until)
        {
            input.Hold(Platform.Input.Key.Up);
            while (frames < 3000 && !until(f.Car.Transform.Position)) Watch();
            input.Release(Platform.Input.Key.Up);
            input.Hold(Platform.Input.Key.Down);
            for (var i = 0; i < 90; i++) Watch();
            input.Release(Platform.Input.Key.Down);
        }
        Drive(p => p.Z > 16.5f);
        Assert.True(highest > 0.9f, $"the car never climbed onto the deck (highest {highest:F2} m)");
        input.Tap(Platform.Input.Key.R);
        f.Frame();
        Drive(p => p.Z < 7.5f);
        Assert.True(f.Car.Transform.Position.Z < 7.5f, $"the car did not come back down (z {f.Car.Transform.Position.Z:F1})");
        Assert.Equal(ParkingSensors.Range, nearest);
    }
}

/// <summary>Classic 1 opened in a game fixture, up to the first-drive camera tip.</summary>
internal static class LevelOne
{
    public static void Open(GameFixture f)
    {
        Velmora.Game.Menu.MainMenu.current_mode = 1;
        Velmora.Game.Menu.MainMenu.currentlevel = 1;
        f.Engine.Scenes.CancelPendingLoad();
        f.Engine.Scenes.Replace(Velmora.Game.Scenes.SceneIndex.LevelOf(1));
        Assert.True(f.Host.RunUntil(() => Gmanager.gm?.camera_tutorial_panel is { ActiveInHierarchy: true }, 600), "the camera tip never showed");
    }
}

public sealed class CoveredDrivingTests
{
    /// <summary>The first-drive camera tip covers the lot: keys held under it do not drive; once it is closed they do.</summary>
    [Fact]
    public void Keys_held_under_the_camera_tip_do_not_drive_the_car()
    {
        using var f = new GameFixture();
        LevelOne.Open(f);
        var car = col.cl!.GameObject.GetComponent<VehicleController>()!;
        f.Host.Input.Hold(Platform.Input.Key.Up);
        f.Host.RunSeconds(1.5);
        Assert.True(MathF.Abs(car.Speed) < 1f, $"the car drove at {car.Speed:F1} km/h under the tip");
        f.Click("startnow");
        f.Host.RunSeconds(1.5);
        Assert.True(car.Speed > 3f, $"the car did not drive after the tip closed ({car.Speed:F1} km/h)");
    }
}

public sealed class SteeringFeelTests
{
    [Theory]
    [InlineData(0.10f, 0f)]
    [InlineData(-0.15f, 0f)]
    [InlineData(0.575f, 0.3299f)]
    [InlineData(-1f, -1f)]
    [InlineData(1.2f, 1f)]
    public void The_stick_has_a_dead_zone_and_a_gentle_centre(float stick, float steer)
    {
        Assert.Equal(steer, DriveInput.StickResponse(stick), 3);
    }

    /// <summary>Keys ease the wheel: a short tap turns it a little, a hold reaches full lock, letting go returns it.</summary>
    [Fact]
    public void A_tap_turns_the_wheel_a_little_a_hold_reaches_full_lock_and_release_centres_it()
    {
        using var f = new GameFixture();
        LevelOne.Open(f);
        f.Click("startnow");
        var car = col.cl!.GameObject.GetComponent<VehicleController>()!;
        float Peak(float seconds)
        {
            var most = 0f;
            f.Host.Input.Hold(Platform.Input.Key.Right);
            for (var t = 0.0; t < seconds; t += 1.0 / 60) { f.Host.RunFrame(); most = MathF.Max(most, car.Steer); }
            f.Host.Input.Release(Platform.Input.Key.Right);
            return most;
        }
        var tap = Peak(0.1f);
        Assert.InRange(tap, 0.05f, 0.35f);
        f.Host.RunSeconds(1);
        Assert.Equal(0f, car.Steer, 2);
        Assert.Equal(1f, Peak(0.8f), 2);
        f.Host.RunSeconds(0.7);
        Assert.Equal(0f, car.Steer, 2);
    }
}

public sealed class ContactExplainerTests
{
    private sealed class FirstTouch : Behaviour
    {
        public Collision? Touch { get; private set; }

        protected override void OnCollisionEnter(Collision collision)
        {
            if (collision.Tag != "ground") Touch ??= collision;
        }
    }

    /// <summary>
    /// Real contacts on the flat lot: the car's front-left into a cone ahead of it, its rear reversed into a wall, and
    /// a parked car rolled into its right side. The explainer names the corner or side from the contact point.
    /// </summary>
    [Theory]
    [InlineData("cone", -0.75f, 4.2f, 0f, false, "front-left corner")]
    [InlineData("wall", 0f, -4.0f, 0f, true, "rear")]
    [InlineData("parked car", 4.0f, 0f, -6f, false, "right side")]
    public void The_explainer_names_the_corner_that_touched(string what, float x, float z, float push, bool reverse, string where)
    {
        using var engine = new Engine();
        engine.MakeCurrent();
        var ground = new GameObject("Ground") { Tag = "ground" };
        ground.Transform.Position = new Vector3(0, -0.5f, 0);
        ground.AddComponent<BoxCollider>().Size = new Vector3(400, 1, 400);
        var car = LevelCar.Build(0);
        car.Transform.Position = new Vector3(0, 0.05f, 0);
        var touch = car.GameObject.AddComponent<FirstTouch>();
        var thing = new GameObject(what) { Tag = "hurdl" };
        thing.Transform.Position = new Vector3(x, 0.6f, z);
        thing.AddComponent<BoxCollider>().Size = what == "parked car" ? new Vector3(1.8f, 1.2f, 4.2f) : what == "wall" ? new Vector3(6f, 1.2f, 0.4f) : new Vector3(0.4f, 1.2f, 0.4f);
        if (push != 0)
        {
            var body = thing.AddComponent<Rigidbody>();
            body.Mass = 900f;
        }
        for (var i = 0; i < 60; i++) engine.Frame(0.02f);
        car.Gear = reverse ? VehicleGear.Reverse : VehicleGear.Drive;
        for (var i = 0; i < 400 && touch.Touch is null; i++)
        {
            if (push != 0) thing.GetComponent<Rigidbody>()!.Velocity = new Vector3(push * 0.3f, 0, 0);
            else car.Throttle = MathF.Abs(car.Speed) < 6f ? 0.5f : 0f;
            engine.Frame(0.02f);
        }
        Assert.NotNull(touch.Touch);
        var dims = car.GameObject.GetComponent<Velmora.Game.Content.Cars.CarParts>()!.Dimensions;
        var local = car.Transform.InverseTransformPoint(touch.Touch!.Point);
        Assert.Equal(where, ContactExplainer.Where(local, new Vector2(dims.Width * 0.5f, dims.Length * 0.5f), ContactExplainer.Across(car.Transform, thing)));
        Assert.Equal($"{char.ToUpperInvariant(where[0])}{where[1..]} into the {what}", ContactExplainer.Line(where, what + " (2)"));
    }
}

public sealed class StrictParkingTests
{
    /// <summary>With strict parking the bay's edge does not finish: the car must rest wholly inside it.</summary>
    [Theory]
    [InlineData(0f, true)]
    [InlineData(2.6f, false)]
    public void Strict_parking_completes_only_a_car_resting_wholly_inside_the_bay(float offBay, bool completes)
    {
        using var f = new GameFixture();
        f.Store.SetInt(StrictParking.Key, 1);
        LevelOne.Open(f);
        f.Click("startnow");
        var bay = GameObject.FindGameObjectsWithTag("Finish").Single().Transform;
        var car = col.cl!.GameObject;
        var body = car.GetComponent<Rigidbody>()!;
        // Set down in the bay (or half out of it, towards the aisle), square and still.
        body.Velocity = Vector3.Zero;
        car.Transform.Position = bay.Position - bay.Forward * offBay + new Vector3(0, 0.05f, 0);
        car.Transform.Rotation = bay.Rotation;
        f.Host.RunSeconds(3);
        Assert.Equal(completes ? AttemptOutcome.Finished : AttemptOutcome.Driving, Gmanager.gm!.outcome);
    }
}
