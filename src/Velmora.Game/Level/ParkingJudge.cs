using System.Numerics;
using Velmora.Platform.Core;
using Velmora.Platform.Storage;
using Velmora.Platform.UI;
using Velmora.Platform.Vehicle;

namespace Velmora.Game.Level;

/// <summary>
/// Watches the player's car for the moment it reaches a finish, then measures how it stands in the nearest bay,
/// rates the finish and keeps the level's best stars ("stars" + mode + "_" + level) and best time ("best" + …).
/// On the car; fixed steps, so the entry speed is the speed of the last step before the car was stopped.
/// </summary>
public sealed class ParkingJudge : Behaviour
{
    public int mode = 1;
    public int level = 1;

    /// <summary>The level's par time in seconds.</summary>
    public float par;

    /// <summary>The level's painted bays, whole footprints (wider than their finish triggers), for strict parking.</summary>
    public IReadOnlyList<Content.Levels.LevelZone> bays = [];

    private float restedFor;

    private VehicleController? car;
    private float startTime;
    private float lastKmh;
    private int hitsAtStart;

    /// <summary>The rating of this attempt's finish, once there is one.</summary>
    public ParkingScore? Result { get; private set; }

    /// <summary>The live judge of the level scene, or null.</summary>
    public static ParkingJudge? Current => col.cl?.GameObject.GetComponent<ParkingJudge>();

    protected override void Start()
    {
        car = GameObject.GetComponent<VehicleController>();
        startTime = Time.GameTime;
        hitsAtStart = col.cl?.hit_counter ?? 1;
    }

    protected override void FixedUpdate()
    {
        if (Result is not null || car is null) return;
        if (col.cl is not { oneee: true } referee)
        {
            lastKmh = MathF.Abs(car.Speed);
            if (StrictParking.Required) StrictParking.Watch(car, bays, ref restedFor);
            return;
        }
        var (lateral, angle) = StandIn(Transform.Position, Transform.Forward, NearestBay(Transform.Position));
        var end = new ParkingEnd(lateral, angle, lastKmh, referee.hit_counter < hitsAtStart, Time.GameTime - startTime, par);
        Result = ParkingRating.Rate(end);
        Keep(Result.Value.Stars, end.Seconds);
    }

    private void Keep(int stars, float seconds)
    {
        var starsKey = ParkingRating.StarsKey(mode, level);
        var bestKey = ParkingRating.BestKey(mode, level);
        using var batch = Prefs.Batch();
        if (stars > Prefs.GetInt(starsKey)) Prefs.SetInt(starsKey, stars);
        var best = Prefs.GetFloat(bestKey);
        if (best <= 0 || seconds < best) Prefs.SetFloat(bestKey, seconds);
    }

    /// <summary>The car's offset from the bay's centre line and its angle off the bay's axis (0–90°, either way in).</summary>
    internal static (float Lateral, float AngleOff) StandIn(Vector3 carPos, Vector3 carForward, Transform? bay)
    {
        if (bay is null) return (0f, 0f);
        var right = bay.Right;
        var lateral = Vector3.Dot(carPos - bay.Position, new Vector3(right.X, 0, right.Z));
        var a = Flat(carForward);
        var b = Flat(bay.Forward);
        var cos = Math.Clamp(MathF.Abs(Vector2.Dot(a, b)), 0f, 1f);
        return (lateral, MathF.Acos(cos) * 180f / MathF.PI);
    }

    private static Vector2 Flat(Vector3 v)
    {
        var f = new Vector2(v.X, v.Z);
        return f.LengthSquared() > 1e-8f ? Vector2.Normalize(f) : Vector2.UnitY;
    }

    internal static Transform? NearestBay(Vector3 at)
    {
        Transform? best = null;
        var bestDistance = float.MaxValue;
        foreach (var tag in (string[])["Finish", "Finish2"])
        {
            foreach (var bay in GameObject.FindGameObjectsWithTag(tag))
            {
                var d = Vector3.DistanceSquared(bay.Transform.Position, at);
                if (d >= bestDistance) continue;
                bestDistance = d;
                best = bay.Transform;
            }
        }
        return best;
    }
}

/// <summary>
/// The completion popup's stars: earned ones gold, the rest dimmed, and the line that says why under them. Put on
/// the popup's body beside its "Star0".."Star2" icons; it reads the judge each time the popup shows.
/// </summary>
public sealed class StarLine : Behaviour
{
    private static readonly Color Dim = new(1f, 1f, 1f, 0.22f);

    public Text? why;

    protected override void OnEnable() => Show();

    protected override void Update()
    {
        // The popup can open in the same step as the finish, before the judge has measured it.
        if (why is { Value.Length: 0 }) Show();
    }

    private void Show()
    {
        if (ParkingJudge.Current?.Result is not { } score) return;
        for (var i = 0; i < 3; i++)
            if (Transform.Find($"Star{i}")?.GameObject.GetComponent<Text>() is { } star) star.Color = i < score.Stars ? UiTheme.Gold : Dim;
        if (why is not null) why.Value = score.Why;
    }
}
