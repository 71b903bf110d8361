using System.Numerics;
using Velmora.Platform.Core;
using Velmora.Platform.Physics;
using Velmora.Platform.Storage;
using Velmora.Platform.Vehicle;

namespace Velmora.Game.Level;

/// <summary>
/// "Strict parking" (off by default): reaching the bay is not enough, the level completes once the car's whole
/// footprint lies inside the bay and it has rested there for half a second. The judge, which holds the level's
/// painted bays and the time at rest, watches for that each fixed step and then lets the finish through the
/// referee's usual path.
/// </summary>
public static class StrictParking
{
    public const string Key = "strict_parking";
    private const float RestSeconds = 0.5f;

    public static bool Required => Prefs.GetInt(Key) == 1;

    /// <summary>True while the finish the referee is asked for has been earned by a rest inside the bay.</summary>
    public static bool Parked
    {
        get => ParkedSlot.Value;
        private set => ParkedSlot.Value = value;
    }

    private static readonly EngineLocal<bool> ParkedSlot = new();

    /// <summary>One fixed step of watching; <paramref name="restedFor"/> is the judge's time at rest inside a bay.</summary>
    internal static void Watch(VehicleController car, IReadOnlyList<Content.Levels.LevelZone> bays, ref float restedFor)
    {
        var bay = BayHolding(car, bays);
        if (bay is null || MathF.Abs(car.Speed) > 0.5f)
        {
            restedFor = 0f;
            return;
        }
        restedFor += Time.FixedDeltaTime;
        if (restedFor < RestSeconds || col.cl is not { } referee) return;
        Parked = true;
        try
        {
            if (bay.Tag == "Finish2") referee.second_finish();
            else referee.first_finish();
        }
        finally
        {
            Parked = false;
            restedFor = 0f;
        }
    }

    /// <summary>The bay whose footprint holds every corner of the car's body, or null.</summary>
    internal static Content.Levels.LevelZone? BayHolding(VehicleController car, IReadOnlyList<Content.Levels.LevelZone> bays)
    {
        if (car.GameObject.GetComponent<BoxCollider>() is not { } body) return null;
        foreach (var bay in bays)
            if (Inside(car.Transform, body, bay)) return bay;
        return null;
    }

    private static bool Inside(Transform car, BoxCollider body, Content.Levels.LevelZone bay)
    {
        var yaw = bay.Pose.Yaw * MathF.PI / 180f;
        // Yaw is clockwise from north (+z): the bay's length runs along (sin, cos), its width along (cos, −sin).
        var along = new Vector2(MathF.Sin(yaw), MathF.Cos(yaw));
        var across = new Vector2(MathF.Cos(yaw), -MathF.Sin(yaw));
        var c = body.Center;
        var h = body.Size * 0.5f;
        foreach (var (x, z) in (ReadOnlySpan<(float, float)>)[(-1, -1), (1, -1), (-1, 1), (1, 1)])
        {
            var world = car.TransformPoint(new Vector3(c.X + x * h.X, c.Y, c.Z + z * h.Z));
            var d = new Vector2(world.X - bay.Pose.X, world.Z - bay.Pose.Z);
            if (MathF.Abs(Vector2.Dot(d, across)) > bay.Width * 0.5f || MathF.Abs(Vector2.Dot(d, along)) > bay.Length * 0.5f) return false;
        }
        return true;
    }
}
