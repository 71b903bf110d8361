using System.Numerics;
using Velmora.Platform.Core;
using Velmora.Platform.Physics;

namespace Velmora.Platform.Vehicle;

public sealed partial class VehicleController
{
    /// <summary>Share of a wheel's slip the tyre may take out in one step; below 1 so four wheels acting together do not overshoot.</summary>
    private const float LateralCatch = 0.5f;
    private const float LongitudinalCatch = 0.9f;

    /// <summary>Tyre forces act this fraction of the way from the road up to the centre of mass: less body lean, no tripping on kerbs.</summary>
    private const float TyreForceHeight = 0.6f;

    /// <summary>Fastest spring compression the damper reads, m/s: a kerb edge gives a firm push, not a kick.</summary>
    private const float MaxDamperSpeed = 1.5f;

    /// <summary>A locked rear wheel keeps this share of its side grip, so the handbrake swings the tail.</summary>
    private const float HandbrakeSideGrip = 0.5f;

    private void Simulate(float dt)
    {
        var rb = body!;
        var t = Transform;
        var rot = t.Rotation;
        var pos = t.Position;
        var up = Vector3.Transform(Vector3.UnitY, rot);
        var forward = Vector3.Transform(Vector3.UnitZ, rot);
        var velocity = rb.Velocity;
        var forwardSpeed = Vector3.Dot(velocity, forward);
        Speed = forwardSpeed * 3.6f;

        UpdateSteering(dt);
        Probe(rb, pos, rot, up);
        UpdateEngine(dt, forwardSpeed);
        if (rb.IsKinematic)
        {
            foreach (var w in wheels) w.SpinSpeed = 0f;
            return;
        }

        var mass = rb.Mass;
        var quarter = mass * 0.25f;
        var gravity = PhysicsWorld.Of(GameObject.Engine).Gravity;
        var spring = SpringRate > 0f ? SpringRate : quarter * gravity.Length() / (0.45f * MathF.Max(SuspensionTravel, 0.01f));
        var damper = 2f * DampingRatio * MathF.Sqrt(spring * quarter);
        SuspensionLoads(spring, damper, dt);

        var drive = DriveForcePerWheel(forwardSpeed);
        var brakePerWheel = BrakeForce * brake * 0.25f;
        var coasting = throttle < 0.05f;
        var com = rb.WorldCenterOfMass;
        var mu = Grip * gripMultiplier;
        foreach (var w in wheels)
        {
            if (!w.IsGrounded)
            {
                w.SpinSpeed *= 0.98f;
                w.IsSliding = false;
                continue;
            }
            var n = w.ContactNormal;
            var wheelForward = Vector3.Transform(forward, Quaternion.CreateFromAxisAngle(up, w.SteerAngle * MathUtil.Deg2Rad));
            var f = wheelForward - n * Vector3.Dot(wheelForward, n);
            if (f.LengthSquared() < 1e-8f) continue;
            f = Vector3.Normalize(f);
            var side = Vector3.Cross(n, f);

            var v = rb.GetPointVelocity(w.ContactPoint);
            if (w.Ground?.AttachedRigidbody is { } groundBody) v -= groundBody.GetPointVelocity(w.ContactPoint);
            var vLong = Vector3.Dot(v, f);
            var vSide = Vector3.Dot(v, side);
            w.SpinSpeed = vLong / WheelRadius;

            var limit = mu * w.Load;
            var locked = Handbrake && !w.IsFront;
            var driven = IsDriven(w);

            // Resistance can hold the wheel still (gravity along the slope included) but never push it backwards.
            var resist = RollingResistance * w.Load + brakePerWheel + (locked ? limit : 0f) + (driven && coasting ? EngineBraking / DrivenCount() : 0f);
            var hold = -(vLong / dt + Vector3.Dot(gravity, f)) * quarter * LongitudinalCatch;
            var longForce = (driven && !locked ? drive : 0f) + Math.Clamp(hold, -resist, resist);

            var sideLimit = locked ? limit * HandbrakeSideGrip : limit;
            var sideNeed = -(vSide / dt + Vector3.Dot(gravity, side)) * quarter * LateralCatch;
            var sideForce = Math.Clamp(sideNeed, -sideLimit, sideLimit);

            // Friction circle: drive, brake and cornering share one grip budget.
            var total = MathF.Sqrt(longForce * longForce + sideForce * sideForce);
            w.IsSliding = total > limit * 0.98f || MathF.Abs(sideNeed) > sideLimit;
            if (total > limit && total > 0f)
            {
                var k = limit / total;
                longForce *= k;
                sideForce *= k;
            }
            if (locked) w.SpinSpeed = 0f;

            var push = f * longForce + side * sideForce;
            var height = Vector3.Dot(com - w.ContactPoint, up) * TyreForceHeight;
            var at = w.ContactPoint + up * height;
            rb.AddForceAtPosition(push, at);
            rb.AddForceAtPosition(up * w.Load, w.ContactPoint);
            if (w.Ground?.AttachedRigidbody is { IsKinematic: false } other && !ReferenceEquals(other, rb))
                other.AddForceAtPosition(-(push + up * w.Load), w.ContactPoint);
        }
        foreach (var w in wheels) w.SpinAngle = (w.SpinAngle + w.SpinSpeed * dt) % (2f * MathF.PI);

        var speed = velocity.Length();
        if (speed > 0.01f) rb.AddForce(-velocity * (speed * AirDrag));
    }

    /// <summary>Casts each wheel's ray down the car's up axis and records the spring length and the ground.</summary>
    private void Probe(Rigidbody rb, Vector3 pos, Quaternion rot, Vector3 up)
    {
        var world = PhysicsWorld.Of(GameObject.Engine);
        var reach = SuspensionTravel + WheelRadius;
        foreach (var w in wheels)
        {
            var mount = pos + Vector3.Transform(w.LocalMount, rot);
            w.PreviousCompression = w.Compression;
            if (world.Raycast(mount, -up, reach, out var hit, ignoreTriggers: true, ignore: rb))
            {
                w.IsGrounded = true;
                w.SuspensionLength = Math.Clamp(hit.Distance - WheelRadius, 0f, SuspensionTravel);
                w.ContactPoint = hit.Point;
                w.ContactNormal = hit.Normal.LengthSquared() > 0.5f ? hit.Normal : up;
                w.Ground = hit.Collider;
            }
            else
            {
                w.IsGrounded = false;
                w.SuspensionLength = SuspensionTravel;
                w.ContactPoint = mount - up * reach;
                w.ContactNormal = up;
                w.Ground = null;
            }
            w.Compression = SuspensionTravel > 0f ? 1f - w.SuspensionLength / SuspensionTravel : 0f;
        }
    }

    /// <summary>Spring and damper per wheel, plus an anti-roll bar across each axle; loads in newtons, never pulling.</summary>
    private void SuspensionLoads(float spring, float damper, float dt)
    {
        Span<float> load = stackalloc float[4];
        for (var i = 0; i < 4; i++)
        {
            var w = wheels[i];
            if (!w.IsGrounded)
            {
                load[i] = 0f;
                continue;
            }
            var squeeze = w.Compression * SuspensionTravel;
            var rate = Math.Clamp((w.Compression - w.PreviousCompression) * SuspensionTravel / dt, -MaxDamperSpeed, MaxDamperSpeed);
            load[i] = spring * squeeze + damper * rate;
        }
        var bar = spring * AntiRoll;
        for (var axle = 0; axle < 4; axle += 2)
        {
            var left = wheels[axle];
            var right = wheels[axle + 1];
            if (!left.IsGrounded || !right.IsGrounded) continue;
            var lean = (left.Compression - right.Compression) * SuspensionTravel * bar;
            load[axle] += lean;
            load[axle + 1] -= lean;
        }
        for (var i = 0; i < 4; i++) wheels[i].Load = MathF.Max(0f, load[i]);
    }

    /// <summary>Engine torque through the selected gear to each driven wheel, fading out near the gear's top speed.</summary>
    private float DriveForcePerWheel(float forwardSpeed)
    {
        if (throttle <= 0f) return 0f;
        var reverse = Gear == VehicleGear.Reverse;
        var ratio = (reverse ? ReverseRatio : DriveRatio) * FinalDrive;
        var top = (reverse ? ReverseTopSpeed : TopSpeed) / 3.6f;
        var along = reverse ? -forwardSpeed : forwardSpeed;
        var governor = top > 0f ? Math.Clamp((top - along) / (0.12f * top), 0f, 1f) : 0f;
        var force = EngineTorque * throttle * ratio / MathF.Max(WheelRadius, 0.05f) * governor;
        return (reverse ? -force : force) / DrivenCount();
    }

    private bool IsDriven(VehicleWheel w) => DriveWheels switch
    {
        DriveWheels.Front => w.IsFront,
        DriveWheels.Rear => !w.IsFront,
        _ => true,
    };

    private int DrivenCount() => DriveWheels == DriveWheels.All ? 4 : 2;

    /// <summary>Ramps or follows the steering input, then limits the lock by speed; the inner front wheel turns more (Ackermann).</summary>
    private void UpdateSteering(float dt)
    {
        if (UseSteeringWheel)
        {
            steerState = MathUtil.MoveTowards(steerState, steer, WheelFollowRate * dt);
        }
        else
        {
            var outward = steer != 0f && (MathF.Sign(steer) == MathF.Sign(steerState) || steerState == 0f) && MathF.Abs(steer) > MathF.Abs(steerState);
            steerState = MathUtil.MoveTowards(steerState, steer, (outward ? SteerRampRate : SteerReturnRate) * dt);
        }
        var speedShare = Math.Clamp(MathF.Abs(Speed) / MathF.Max(TopSpeed, 1f), 0f, 1f);
        var lockAngle = MaxSteerAngle + (HighSpeedSteerAngle - MaxSteerAngle) * speedShare;
        SteerAngle = steerState * lockAngle;

        foreach (var w in wheels) if (!w.IsFront) w.SteerAngle = 0f;
        var front = wheels.Where(static w => w.IsFront).ToArray();
        if (MathF.Abs(SteerAngle) < 0.01f)
        {
            foreach (var w in front) w.SteerAngle = 0f;
            return;
        }
        var radius = Wheelbase / MathF.Tan(MathF.Abs(SteerAngle) * MathUtil.Deg2Rad);
        var inner = MathF.Atan(Wheelbase / MathF.Max(radius - TrackWidth * 0.5f, 0.1f)) * MathUtil.Rad2Deg;
        var outer = MathF.Atan(Wheelbase / (radius + TrackWidth * 0.5f)) * MathUtil.Rad2Deg;
        var right = SteerAngle > 0f;
        foreach (var w in front) w.SteerAngle = MathF.CopySign(w.IsLeft != right ? inner : outer, SteerAngle);
    }

    /// <summary>A normalised engine speed for the sound and the HUD: from the road speed in gear, revving a little with the pedal at a standstill.</summary>
    private void UpdateEngine(float dt, float forwardSpeed)
    {
        var top = (Gear == VehicleGear.Reverse ? ReverseTopSpeed : TopSpeed) / 3.6f;
        var fromRoad = top > 0f ? Math.Clamp(MathF.Abs(forwardSpeed) / top, 0f, 1f) : 0f;
        var target = MathF.Max(fromRoad, throttle * 0.35f);
        rpm = MathUtil.MoveTowards(rpm, target, 3f * dt);
    }
}
