using System.Numerics;
using Velmora.Platform.Core;
using Velmora.Platform.Physics;
using Velmora.Platform.Vehicle;
using static Velmora.Platform.Tests.Vehicle.VehicleFixture;

namespace Velmora.Platform.Tests.Vehicle;

public sealed class VehicleDeterminismTests
{
    /// <summary>
    /// Hash of the poses (millimetres, 1e-4 quaternion units) of the scripted drive below, every step. It changes
    /// whenever the car's or the physics' behaviour changes; when that change is intended, run this test, take the
    /// "actual" value from the failure message and paste it here. A change on one machine only points at
    /// platform-dependent maths (a different CPU architecture or runtime can round differently).
    /// </summary>
    private const ulong GoldenPoseHash = 0xAEFE07651EDA6BB1UL;

    [Fact]
    public void ScriptedDrive_RepeatsBitForBit_InAFreshEngine()
    {
        var first = Drive();
        var second = Drive();

        Assert.Equal(first.Exact, second.Exact);
        Assert.Equal(first.Rounded, second.Rounded);
    }

    [Fact]
    public void ScriptedDrive_MatchesTheCommittedPoseHash()
    {
        var run = Drive();
        Assert.True(run.Rounded == GoldenPoseHash, $"pose hash 0x{run.Rounded:X16}UL, committed 0x{GoldenPoseHash:X16}UL; final pose {run.Final}");
    }

    /// <summary>Ten seconds on a lot: over a kerb, into a loose crate and a wall, brake, reverse, handbrake turn.</summary>
    private static (ulong Exact, ulong Rounded, string Final) Drive()
    {
        using var engine = new Engine();
        GameObject? crate = null;
        var car = Lot(() =>
        {
            StaticBox("kerb", new Vector3(0, 0.075f, 4), new Vector3(8, 0.15f, 0.4f), new Vector3(0, 20, 0));
            StaticBox("wall", new Vector3(-6, 1, 20), new Vector3(0.3f, 2, 12));
            crate = new GameObject("crate");
            crate.Transform.Position = new Vector3(-2.5f, 0.5f, 10);
            crate.AddComponent<BoxCollider>();
            crate.AddComponent<Rigidbody>().Mass = 30f;
        });
        var exact = new PoseHash();
        var rounded = new PoseHash();
        Run(engine, 10f, t =>
        {
            car.Throttle = t switch { < 3f => 1f, < 4.5f => 0.6f, < 5.5f => 0f, < 7f => 0.7f, < 8f => 0f, _ => 1f };
            car.Steer = t switch { < 2f => 0f, < 4.5f => -0.8f, < 6f => 0f, < 7f => 0.6f, < 8.5f => 0f, _ => 1f };
            car.Brake = t is >= 4.5f and < 5.5f or >= 7f and < 8f ? 1f : 0f;
            car.Gear = t is >= 5.5f and < 7f ? VehicleGear.Reverse : VehicleGear.Drive;
            car.Handbrake = t >= 9.2f;
            car.UseSteeringWheel = t < 6f;
            foreach (var go in new[] { car.GameObject, crate! })
            {
                exact.Add(go.Transform.Position, go.Transform.Rotation, rounding: false);
                rounded.Add(go.Transform.Position, go.Transform.Rotation, rounding: true);
            }
        });
        var p = car.Transform.Position;
        return (exact.Value, rounded.Value, $"({p.X:F3}, {p.Y:F3}, {p.Z:F3}) heading {Heading(car):F1}");
    }

    /// <summary>FNV-1a over pose numbers: raw float bits, or rounded to millimetres and 1e-4 for the committed value.</summary>
    private sealed class PoseHash
    {
        public ulong Value { get; private set; } = 14695981039346656037UL;

        public void Add(Vector3 p, Quaternion q, bool rounding)
        {
            if (q.W < 0f) q = -q;
            Span<float> values = [p.X, p.Y, p.Z, q.X, q.Y, q.Z, q.W];
            for (var i = 0; i < values.Length; i++)
            {
                var bits = rounding
                    ? (long)MathF.Round(values[i] * (i < 3 ? 1000f : 10000f))
                    : BitConverter.SingleToInt32Bits(values[i]);
                for (var b = 0; b < 8; b++)
                {
                    Value ^= (byte)(bits >> (8 * b));
                    Value *= 1099511628211UL;
                }
            }
        }
    }
}
