using System.Numerics;
using Velmora.Platform.Core;
using Velmora.Platform.Physics;
using Velmora.Platform.Storage;
using Velmora.Platform.Vehicle;

namespace Velmora.Game.Level;

/// <summary>
/// "Strict parking" (off by default): reaching the bay is not enough, the level completes once the car's whole
/// footprint lies inside the bay and it has rested there for half a second. The judge watches for that each fixed
/// step and then lets the finish through the referee's usual path.
/// </summary>
public static class StrictParking
{
    public const string Key = "strict_parking";
    private const float RestSeconds = 0.5f;

    private static float restedFor;

    public static bool Required => Prefs.GetInt(Key) == 1;

    /// <summary>True while the finish the referee is asked for has been earned by a rest inside the bay.</summary>
    public static bool Parked { get; private set; }

    internal static void Watch(VehicleController car)
    {
        var bay = ParkingJudge.NearestBay(car.Transform.Position);
        if (bay is null || !Inside(car, bay) || MathF.Abs(car.Speed) > 0.5f)
        {
            restedFor = 0f;
            return;
        }
        restedFor += Time.FixedDeltaTime;
        if (restedFor < RestSeconds || col.cl is not { } referee) return;
        Parked = true;
        try
        {
            if (bay.GameObject.Tag == "Finish2") referee.second_finish();
            else referee.first_finish();
        }
        finally
        {
            Parked = false;
            restedFor = 0f;
        }
    }

    /// <summary>Every corner of the car's body box lies inside the bay's box, seen from above.</summary>
    internal static bool Inside(VehicleController car, Transform bay)
    {
        if (bay.GameObject.GetComponent<BoxCollider>() is not { } zone || car.GameObject.GetComponent<BoxCollider>() is not { } body) return false;
        var half = new Vector2(zone.Size.X * bay.LocalScale.X, zone.Size.Z * bay.LocalScale.Z) * 0.5f;
        var c = body.Center;
        var h = body.Size * 0.5f;
        foreach (var (x, z) in (ReadOnlySpan<(float, float)>)[(-1, -1), (1, -1), (-1, 1), (1, 1)])
        {
            var world = car.Transform.TransformPoint(new Vector3(c.X + x * h.X, c.Y, c.Z + z * h.Z));
            var local = Vector3.Transform(world - bay.Position, Quaternion.Inverse(bay.Rotation));
            if (MathF.Abs(local.X) > half.X || MathF.Abs(local.Z) > half.Y) return false;
        }
        return true;
    }
}
