/*
 * Checks steering from the input through to the wheels, the path and the visible wheel meshes.
 * Tests set Steer on a fresh car, run fixed frames and read back heading, steering state or wheel
 * angles. Two input modes are covered: buttons, which ramp over time, and the steering wheel,
 * which is followed directly. Positive steering is to the right, matching the sign of the
 * fixture's heading.
 */
using System.Numerics;
using Velmora.Platform.Core;
using static Velmora.Platform.Tests.Vehicle.VehicleFixture;

namespace Velmora.Platform.Tests.Vehicle;

public sealed class VehicleSteeringTests
{
    [Theory]
    [InlineData(1f, true)]
    [InlineData(-1f, true)]
    [InlineData(1f, false)]
    [InlineData(-1f, false)]
    public void SteeringAtSpeed_TurnsTheHeading_BothWays_InBothInputModes(float steer, bool wheel)
    {
        using var engine = new Engine();
        var car = Lot();
        car.UseSteeringWheel = wheel;
        Run(engine, 1f);
        Cruise(engine, car, 20f, 4f);

        Run(engine, 2f, _ =>
        {
            car.Steer = steer;
            car.Throttle = car.Speed < 20f ? 0.6f : 0f;
        });

        var heading = Heading(car);
        // Multiplying by the input lets one check serve both sides: -50 degrees at steer -1 gives
        // 50. Heading wraps at 180, so the run must stay shorter than a half turn.
        Assert.True(heading * steer > 40f, $"heading {heading:F1}");
        Assert.True(Tilt(car) < 5f);
    }

    [Fact]
    public void FullLockAtParkingSpeed_DrivesACircleOfAboutFiveAndAHalfMetres()
    {
        using var engine = new Engine();
        var car = Lot();
        Run(engine, 1f);
        car.Steer = 1f;
        // These four seconds bring the car up to speed and onto the circle; points are recorded
        // only afterwards, so the run-up does not distort the fit.
        Run(engine, 4f, _ => car.Throttle = car.Speed < 8f ? 0.5f : 0f);

        var path = new List<Vector3>();
        Run(engine, 10f, _ =>
        {
            car.Throttle = car.Speed < 8f ? 0.5f : 0f;
            path.Add(car.Transform.Position);
        });

        Assert.InRange(CircleRadius(path), 5f, 6f);
    }

    [Fact]
    public void SteeringLock_ShrinksWithSpeed()
    {
        using var engine = new Engine();
        var car = Lot();
        car.Steer = 1f;
        Run(engine, 1f);
        // The full lock at rest is read first, as the reference for the same input at speed.
        var standing = car.SteerAngle;
        car.Steer = 0f;
        Cruise(engine, car, 50f, 8f);
        car.Steer = 1f;
        // Cruise has let go of the throttle, so it is pressed again to hold the speed while the
        // wheels turn.
        Run(engine, 0.5f, _ => car.Throttle = 0.5f);

        Assert.Equal(car.MaxSteerAngle, standing, 1);
        Assert.InRange(car.SteerAngle, car.HighSpeedSteerAngle, car.MaxSteerAngle * 0.7f);
    }

    [Fact]
    public void ButtonSteering_RampsOutAndBack_WhileTheWheelFollowsAtOnce()
    {
        using var engine = new Engine();
        var car = Lot();
        car.UseSteeringWheel = false;
        car.Steer = 1f;
        Run(engine, 0.2f);
        // After 0.2 s the state must be part way, which means a rate between 1.5 and 3 per second.
        Assert.InRange(car.SteerState, 0.3f, 0.6f);
        Run(engine, 0.4f);
        Assert.Equal(1f, car.SteerState);
        car.Steer = 0f;
        Run(engine, 0.4f);
        Assert.Equal(0f, car.SteerState);

        car.UseSteeringWheel = true;
        car.Steer = -0.5f;
        Run(engine, 0.12f);
        // Six frames are enough in wheel mode to match the input exactly, even coming from the
        // button mode's centre.
        Assert.Equal(-0.5f, car.SteerState);
        Assert.Equal(-0.5f * car.SteeringWheelLock, car.SteeringWheelAngle);
    }

    [Fact]
    public void ReinitSteeringWheel_CentresEverything_AndTellsTheWheel()
    {
        using var engine = new Engine();
        var car = Lot();
        var resets = 0;
        car.SteeringWheelReset += () => resets++;
        car.Steer = 1f;
        Run(engine, 1f);
        Assert.True(car.SteerAngle > 20f);

        car.ReinitSteeringWheel();

        // No frame runs after the call, so the zeros below must be set by the call itself.
        Assert.Equal(1, resets);
        Assert.Equal(0f, car.Steer);
        Assert.Equal(0f, car.SteeringWheelAngle);
        Assert.All(car.Wheels, w => Assert.Equal(0f, w.SteerAngle));
    }

    [Fact]
    public void WheelVisuals_SteerWithTheFrontWheels_AndSpinWhenRolling()
    {
        using var engine = new Engine();
        var car = Lot();
        var frontLeft = car.Wheels[0];
        var rearLeft = car.Wheels[2];
        car.Steer = 1f;
        car.Throttle = 0.4f;
        Run(engine, 1.5f);
        Assert.NotNull(frontLeft.Visual); // the builder's "WheelFL" child, found at start

        var axle = Vector3.Transform(Vector3.UnitX, frontLeft.Visual!.LocalRotation); // the roll leaves the axle alone
        // A yaw of θ about the vertical turns the X axis into (cos θ, 0, -sin θ), hence the minus
        // sign on Z.
        var yaw = MathF.Atan2(-axle.Z, axle.X) * MathUtil.Rad2Deg;
        // Zero decimals compares the angles rounded to whole degrees.
        Assert.Equal(frontLeft.SteerAngle, yaw, 0);
        Assert.True(frontLeft.SteerAngle < car.Wheels[1].SteerAngle, "the inner (right) wheel turns more");
        Assert.True(rearLeft.SpinSpeed > 1f);
        Assert.Equal(0f, rearLeft.SteerAngle);
        Assert.InRange(frontLeft.Visual.LocalPosition.Y, car.WheelRadius - 0.05f, car.WheelRadius + 0.05f);
    }
}
