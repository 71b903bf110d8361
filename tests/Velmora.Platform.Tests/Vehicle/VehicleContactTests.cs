/*
 * Drives the standard car into and over things to check how its body and wheels meet the world.
 * Each test creates an engine, furnishes the lot through a callback, lets the car settle for a
 * moment and then runs fixed frames, setting the pedals before each or holding them. Peaks are
 * gathered during the run where the final pose alone would hide a bounce or a brief tilt.
 */
using System.Numerics;
using Velmora.Platform.Core;
using static Velmora.Platform.Tests.Vehicle.VehicleFixture;

namespace Velmora.Platform.Tests.Vehicle;

public sealed class VehicleContactTests
{
    [Fact]
    public void Wall_StopsTheCarAtItsFace_EvenWithTheThrottleHeld()
    {
        using var engine = new Engine();
        // The wall is 0.3 thick around z 15, so its near face is at 14.85.
        var car = Lot(() => StaticBox("wall", new Vector3(0, 1, 15), new Vector3(10, 2, 0.3f)));
        Run(engine, 1f);
        var furthest = 0f;
        car.Throttle = 1f;

        // Keeping the furthest point means a rebound cannot hide how deep the nose went.
        Run(engine, 6f, _ => furthest = MathF.Max(furthest, car.Transform.Position.Z));

        var noseAt = furthest + 2.15f; // half the chassis length
        Assert.InRange(noseAt, 14.6f, 14.9f);
        Assert.InRange(car.Speed, -0.5f, 0.5f);
        Assert.True(Tilt(car) < 3f);
    }

    [Theory]
    [InlineData(90f)]
    [InlineData(30f)]
    public void Kerb_IsDrivenOver_WithoutTippingTheCar(float approachDegrees)
    {
        using var engine = new Engine();
        // The yaw is 90 minus the approach angle: 90 leaves the kerb square across the path, 30
        // turns it by 60 degrees for a slanting hit.
        var car = Lot(() => StaticBox("kerb", new Vector3(0, 0.075f, 15), new Vector3(40, 0.15f, 0.5f), new Vector3(0, 90f - approachDegrees, 0)));
        Run(engine, 1f);
        var worst = 0f;

        Run(engine, 5f, _ =>
        {
            car.Throttle = car.Speed < 35f ? 1f : 0f;
            worst = MathF.Max(worst, Tilt(car));
        });

        Assert.True(car.Transform.Position.Z > 25f);
        Assert.True(worst < 10f, $"tilted {worst:F1} degrees");
        Assert.InRange(car.Transform.Position.Y, -0.05f, 0.05f);
    }

    [Fact]
    public void Slope_BrakeHoldsTheCar_AndRaisedTorqueClimbsIt()
    {
        using var engine = new Engine();
        var car = Lot(() => StaticBox("ramp", new Vector3(0, 0, 30), new Vector3(10, 0.2f, 60), new Vector3(-15, 0, 0)));
        car.Transform.Position = new Vector3(0, 8.3f, 30); // on the ramp, which is 15° steep
        car.Transform.EulerAngles = new Vector3(-15, 0, 0);
        car.Brake = 1f;
        Run(engine, 2f);
        // The first two seconds bring the car to rest; only drift after that counts against the
        // brake.
        var held = car.Transform.Position;
        Run(engine, 2f);
        Assert.True((car.Transform.Position - held).Length() < 0.05f);

        car.Brake = 0f;
        car.EngineTorque = 600f;
        car.Throttle = 1f;
        Run(engine, 2f);
        Assert.True(car.Transform.Position.Z > held.Z + 6f, $"climbed to {car.Transform.Position}");
    }

    [Fact]
    public void Car_PushesALooseBox_AndHearsTheHit()
    {
        using var engine = new Engine();
        GameObject? crate = null;
        var car = Lot(() =>
        {
            crate = new GameObject("crate") { Tag = "hurdl" };
            crate.Transform.Position = new Vector3(0, 0.5f, 10);
            crate.AddComponent<Velmora.Platform.Physics.BoxCollider>();
            // The Rigidbody is what makes the crate loose; boxes from StaticBox have only a
            // collider.
            crate.AddComponent<Velmora.Platform.Physics.Rigidbody>().Mass = 20f;
        });
        var heard = new List<string>();
        // The log component writes into the test's own list, so the test can read it between runs.
        car.GameObject.AddComponent<TagLog>().Heard = heard;
        Run(engine, 1f);
        // Settling on its wheels is no contact of the body: the car hears nothing before it moves.
        Assert.Empty(heard);

        Run(engine, 4f, _ => car.Throttle = car.Speed < 15f ? 1f : 0f);

        // Distinct rules out a hit with any other tag, the ground's included; the next check
        // counts the touches.
        Assert.Equal(["hurdl"], heard.Distinct().ToArray());
        Assert.Single(heard, "hurdl"); // the crate hops along the bumper, but that is one touch
        Assert.True(crate!.Transform.Position.Z > 12f);
    }

    private sealed class TagLog : Behaviour
    {
        public List<string> Heard { get; set; } = [];

        protected internal override void OnCollisionEnter(Collision collision) => Heard.Add(collision.Tag);
    }
}
