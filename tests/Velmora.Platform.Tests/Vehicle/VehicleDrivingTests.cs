/*
 * Checks the car's straight-line behaviour: settling, pulling away, top speed, coasting, braking,
 * freezing, being moved by hand and engine sound. Tests build a fresh engine and lot, run a short
 * settling time, then set controls on the car and advance fixed frames before reading its state.
 * Speeds are in km/h and positions in metres, and expected values are ranges wide enough for the
 * simulation's spread. Comparisons between two settings run each one in its own engine.
 */
using System.Numerics;
using Velmora.Platform.Audio;
using Velmora.Platform.Core;
using Velmora.Platform.Vehicle;
using static Velmora.Platform.Tests.Vehicle.VehicleFixture;

namespace Velmora.Platform.Tests.Vehicle;

public sealed class VehicleDrivingTests
{
    [Fact]
    public void StandingCar_SettlesLevelOnItsSprings()
    {
        using var engine = new Engine();
        var car = Lot();
        Run(engine, 2f);

        Assert.InRange(car.Transform.Position.Y, -0.03f, 0.03f);
        Assert.True(Tilt(car) < 1f);
        // The range rejects both a wheel that hangs almost unloaded and a spring pressed close to
        // its stop.
        Assert.All(car.Wheels, w => Assert.True(w.IsGrounded && w.Compression is > 0.3f and < 0.6f, $"{w.Name}: {w.Compression}"));
        Assert.InRange(MathF.Abs(car.Speed), 0f, 0.05f);
    }

    [Fact]
    public void FullThrottleFromRest_ForTwoSeconds_PullsAwayStraight()
    {
        using var engine = new Engine();
        var car = Lot();
        Run(engine, 1f);
        var start = car.Transform.Position;

        car.Throttle = 1f;
        Run(engine, 2f);

        var moved = car.Transform.Position - start;
        // The distance and speed ranges describe the same pull: about 20 km/h is 5.6 m/s, and
        // reaching that evenly over 2 s covers about 5.6 m.
        Assert.InRange(moved.Z, 4.5f, 7.5f);
        Assert.InRange(MathF.Abs(moved.X), 0f, 0.05f);
        Assert.InRange(car.Speed, 16f, 26f);
        Assert.True(Tilt(car) < 2f);
    }

    [Theory]
    [InlineData(VehicleGear.Drive, 60f)]
    [InlineData(VehicleGear.Reverse, -20f)]
    public void HeldThrottle_SettlesAtTheGearsTopSpeed(VehicleGear gear, float topSpeed)
    {
        using var engine = new Engine();
        var car = Lot();
        Run(engine, 1f);
        car.Gear = gear;
        car.Throttle = 1f;

        Run(engine, 3f);
        // The car starts at the origin facing +Z, so the sign of Z shows whether the gear drives
        // it forwards or backwards.
        Assert.Equal(MathF.Sign(topSpeed), MathF.Sign(car.Transform.Position.Z));
        Run(engine, 12f);

        // The band is uneven, 4 below and 1 above: 56 to 61 in Drive, 16 to 21 in Reverse.
        Assert.InRange(MathF.Abs(car.Speed), MathF.Abs(topSpeed) - 4f, MathF.Abs(topSpeed) + 1f);
        Assert.InRange(car.Rpm, 0.9f, 1f);
    }

    [Fact]
    public void CarMovedByHand_WhileDriving_CarriesOnFromTheNewPlace()
    {
        using var engine = new Engine();
        var car = Lot();
        Run(engine, 1f);
        Cruise(engine, car, 20f, 3f);
        car.Throttle = 0.5f;

        // A checkpoint reset: a new pose, the velocity kept.
        car.Transform.Position = new Vector3(40, 0, -30);
        // Facing +X now, the car should gain X from 40; at about 20 km/h, or 5.6 m/s, one second
        // stays inside the 48 checked below.
        car.Transform.EulerAngles = new Vector3(0, 90, 0);
        Run(engine, 1f);

        Assert.True(Tilt(car) < 3f, $"tilted {Tilt(car):F1}");
        Assert.True(car.Rigidbody!.AngularVelocity.Length() < 0.5f, $"spinning {car.Rigidbody.AngularVelocity}");
        Assert.InRange(car.Transform.Position.Y, -0.05f, 0.05f);
        Assert.InRange(car.Transform.Position.X, 40f, 48f);
    }

    [Fact]
    public void KinematicCar_StaysPut_UntilReleased()
    {
        using var engine = new Engine();
        var car = Lot();
        Run(engine, 1f);
        var rb = car.Rigidbody!;
        rb.IsKinematic = true;
        var frozen = car.Transform.Position;

        car.Throttle = 1f;
        Run(engine, 2f);
        // Exact equality is intended: a kinematic car must not creep at all under throttle.
        Assert.Equal(frozen, car.Transform.Position);
        Assert.Equal(0f, car.Speed);

        // The throttle is still held from before, so the car must pull away on release without new
        // input.
        rb.IsKinematic = false;
        Run(engine, 1f);
        Assert.True(car.Transform.Position.Z > frozen.Z + 1f);
    }

    [Fact]
    public void ReleasedCar_RollsOn_AndTheBrakeStopsItFirmly()
    {
        using var engine = new Engine();
        var car = Lot();
        Run(engine, 1f);
        // Cruise ends by letting go of the throttle, so the next three seconds are pure coasting.
        Cruise(engine, car, 40f, 6f);
        var cruising = car.Speed;
        Assert.InRange(cruising, 36f, 42f);

        Run(engine, 3f);
        Assert.InRange(car.Speed, 25f, cruising - 1f);

        var before = car.Transform.Position.Z;
        // Dividing by 3.6 turns km/h into m/s for the stopping distance v²/(2a). At 30 km/h that
        // is 8.33 m/s, so the range below is about 3.7 to 5.8 m.
        var v = car.Speed / 3.6f;
        car.Brake = 1f;
        Run(engine, 4f);
        var distance = car.Transform.Position.Z - before;
        // Full pedal stops at about 7.5 m/s², a little less for the pedal's first step.
        Assert.InRange(distance, v * v / (2f * 9.5f), v * v / (2f * 6f));
        Assert.InRange(car.Speed, -0.1f, 0.1f);
        Assert.True(car.IsBraking);
    }

    [Fact]
    public void Snow_LengthensTheBrakingDistance()
    {
        // Each call has its own engine and car, so the runs differ only in grip.
        float StopDistance(float grip)
        {
            using var engine = new Engine();
            var car = Lot();
            car.GripMultiplier = grip;
            Run(engine, 1f);
            Cruise(engine, car, 30f, 5f);
            var before = car.Transform.Position.Z;
            car.Brake = 1f;
            Run(engine, 5f);
            return car.Transform.Position.Z - before;
        }

        var dry = StopDistance(1f);
        var snow = StopDistance(0.55f);
        // Were grip the only limit, 0.55 would stretch the distance about 1.8 times; a quarter
        // more is enough to pass.
        Assert.True(snow > dry * 1.25f, $"dry {dry:F2} m, snow {snow:F2} m");
    }

    [Fact]
    public void HigherEngineTorque_PullsHarder()
    {
        float SpeedAfterOneSecond(float torque)
        {
            using var engine = new Engine();
            var car = Lot();
            car.EngineTorque = torque;
            Run(engine, 1f);
            car.Throttle = 1f;
            Run(engine, 1f);
            return car.Speed;
        }

        // Four times the torque need not give four times the speed; 2.2 times leaves room for
        // losses and slip.
        Assert.True(SpeedAfterOneSecond(600f) > 2.2f * SpeedAfterOneSecond(150f));
    }

    [Fact]
    public void EngineSound_LoopsWithPitchFromRpm_AndVolumeUnderTheCap()
    {
        using var engine = new Engine();
        var car = Lot();
        var sound = car.GameObject.AddComponent<AudioSource>();
        // The samples are all zero, so the clip is silent; the test reads only the source's
        // settings.
        sound.Clip = new AudioClip("engine", new short[44100]);
        car.EngineSound = sound;
        car.MaxEngineSoundVolume = 0.4f;
        Run(engine, 1f);
        Assert.True(sound.IsPlaying && sound.Loop);
        // The standing car gives the idle pitch, compared to two decimals.
        Assert.Equal(0.8f, sound.Pitch, 2);

        car.Throttle = 1f;
        Run(engine, 12f);
        Assert.InRange(sound.Pitch, 1.9f, 2.0f);
        Assert.InRange(sound.Volume, 0.3f, 0.4f);

        car.MaxEngineSoundVolume = 0f;
        // A single frame must be enough for a changed cap to reach the source.
        engine.Frame(Frame);
        Assert.Equal(0f, sound.Volume);
    }
}
