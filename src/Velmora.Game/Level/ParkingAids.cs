using System.Numerics;
using Velmora.Platform.Audio;
using Velmora.Platform.Core;
using Velmora.Platform.Physics;
using Velmora.Platform.Rendering;
using Velmora.Platform.Storage;
using Velmora.Platform.Vehicle;

namespace Velmora.Game.Level;

/// <summary>The parking aids' switches, saved as "sensors" and "guides" (1 on, 0 off; unset follows the level).</summary>
public static class ParkingAidSettings
{
    public const string SensorsKey = "sensors";
    public const string GuidesKey = "guides";

    /// <summary>Sensors are on by default while a player learns: Classic levels 1–5.</summary>
    public static bool SensorsOn(int mode, int level) => Prefs.GetInt(SensorsKey, -1) switch
    {
        0 => false,
        1 => true,
        _ => mode == 1 && level <= 5,
    };

    public static bool GuidesOn() => Prefs.GetInt(GuidesKey, 0) == 1;
}

/// <summary>
/// Parking sensors: six sensors on the car's four corners and two sides measure the gap to the nearest solid thing;
/// each gap under 2 m shows as an arc on the ground between that corner and the obstacle, green, amber or red as it
/// closes (the first red of an attempt goes in the log), and a beep repeats faster as the nearest gap closes (a
/// steady tone under 30 cm). Quiet above walking pace and while the car is frozen. Fixed steps for the rays, frames
/// for the arcs and the beep.
/// </summary>
public sealed class ParkingSensors : Behaviour
{
    public const float Range = 2f;
    private const float Lift = 0.04f;

    /// <summary>The arc band's inner and outer radius about its own centre, metres.</summary>
    private const float ArcInner = 0.3f, ArcOuter = 0.55f;

    /// <summary>Heights of the two rays above the car's floor, metres: a bumper's, and one under a 15 cm kerb's edge.</summary>
    internal const float BumperHeight = 0.45f, KerbHeight = 0.1f;

    /// <summary>The least upward part of a hit face's normal that makes it ground: slopes up to about 45°.</summary>
    private const float GroundNormal = 0.7f;

    private static readonly Color Near = new(0.95f, 0.18f, 0.12f);
    private static readonly Color Mid = new(1f, 0.72f, 0.1f);
    private static readonly Color Far = new(0.2f, 0.85f, 0.35f);

    /// <summary>Half the car's width and length in metres (its body, not its mirrors).</summary>
    public Vector2 halfSize = new(0.92f, 2.25f);

    private static readonly string[] Places = ["front-left corner", "front-right corner", "rear-left corner", "rear-right corner", "left side", "right side"];

    private readonly float[] gaps = new float[6];
    private readonly GameObject?[] seen = new GameObject?[6];
    private readonly MeshRenderer?[] arcs = new MeshRenderer?[6];
    private readonly Material[] bands = [new("sensor near", Near) { Unlit = true }, new("sensor mid", Mid) { Unlit = true }, new("sensor far", Far) { Unlit = true }];
    private VehicleController? car;
    private AudioSource? beeper;
    private float sinceBeep = float.MaxValue;
    private bool toldRed;

    /// <summary>Where the beep sits between the speakers: towards the side of the nearest obstacle.</summary>
    public float BeepPan => beeper?.Pan ?? 0.5f;

    /// <summary>The gaps of the last step in metres (front-left, front-right, rear-left, rear-right, left, right); <see cref="Range"/> where nothing is near.</summary>
    public IReadOnlyList<float> Gaps => gaps;

    protected override void Start()
    {
        car = GameObject.GetComponent<VehicleController>();
        var arc = ArcMesh();
        for (var i = 0; i < arcs.Length; i++)
        {
            var go = new GameObject($"sensor_arc{i}");
            go.Transform.SetParent(Transform, false);
            var (_, dir) = Ray(i);
            // The arc is drawn in its XY plane: laid flat first (its +Y becomes the car's forward), then turned to the ray.
            var flat = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);
            go.Transform.LocalRotation = Quaternion.Concatenate(flat, Quaternion.CreateFromYawPitchRoll(MathF.Atan2(dir.X, dir.Y), 0, 0));
            var r = go.AddComponent<MeshRenderer>();
            r.Mesh = arc;
            r.Material = bands[2];
            r.CastShadows = false;
            r.ReceiveShadows = false;
            go.SetActive(false);
            arcs[i] = r;
        }
        beeper = GameObject.AddComponent<AudioSource>();
        beeper.Clip = Beep;
        Array.Fill(gaps, Range);
    }

    protected override void FixedUpdate()
    {
        car ??= GameObject.GetComponent<VehicleController>();
        for (var i = 0; i < gaps.Length; i++) (gaps[i], seen[i]) = Measure(i);
    }

    protected override void Update()
    {
        var active = car is { Rigidbody.IsKinematic: false } && MathF.Abs(car.Speed) < 15f;
        var nearest = Range;
        var side = 0.5f;
        for (var i = 0; i < arcs.Length; i++)
        {
            var g = active ? gaps[i] : Range;
            if (g < nearest) side = i % 2 == 0 ? 0.15f : 0.85f; // even rays look left, odd ones right
            nearest = MathF.Min(nearest, g);
            if (arcs[i] is not { } arc) continue;
            arc.GameObject.SetActive(g < Range);
            arc.Material = bands[g < 0.6f ? 0 : g < 1.2f ? 1 : 2];
            if (g < 0.6f) TellRed(i, g);
            if (g >= Range || car is null) continue;
            Slide(arc.Transform, i, g);
            Lay(arc.Transform, car);
        }
        if (beeper is not null) beeper.Pan = side;
        BeepFor(nearest);
    }

    /// <summary>The first red arc of an attempt goes in the log, so a bug report shows what the driver was warned of.</summary>
    private void TellRed(int i, float gap)
    {
        if (toldRed) return;
        toldRed = true;
        var what = seen[i] is { } thing ? $"{thing.Name} ({thing.Tag})" : "something";
        GameObject.Engine.Log.Info(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"Parking sensors: red at the {Places[i]}, {gap:0.00} m from {what}"));
    }

    /// <summary>
    /// Moves arc <paramref name="i"/> out along its ray to halfway to the obstacle, so a near one draws its arc hugging
    /// the body and a far one further out, and a red arc is never drawn inside the wall it warns of.
    /// </summary>
    private void Slide(Transform arc, int i, float gap)
    {
        var (origin, dir) = Ray(i);
        const float mid = (ArcInner + ArcOuter) * 0.5f, half = (ArcOuter - ArcInner) * 0.5f;
        var middle = Math.Clamp(gap * 0.5f, half + 0.02f, 0.7f);
        var at = origin + dir * (middle - mid);
        arc.LocalPosition = new Vector3(at.X, 0f, at.Y);
    }

    /// <summary>Puts a child on the ground under it, whatever the body's height on its springs.</summary>
    private static void Lay(Transform child, VehicleController car)
    {
        var p = child.Position;
        p.Y = GroundHeight(car) + Lift;
        child.Position = p;
    }

    /// <summary>The height of the road under the car: where its grounded wheels touch it.</summary>
    internal static float GroundHeight(VehicleController car)
    {
        float sum = 0;
        var n = 0;
        foreach (var w in car.Wheels)
        {
            if (!w.IsGrounded) continue;
            sum += w.ContactPoint.Y;
            n++;
        }
        return n > 0 ? sum / n : car.Transform.Position.Y - 0.5f;
    }

    /// <summary>Seconds between beeps for a gap, or 0 for a steady tone, or infinity for silence.</summary>
    public static float BeepInterval(float gap) => gap >= Range ? float.PositiveInfinity : gap < 0.3f ? 0f : 0.08f + 0.5f * (gap - 0.3f) / (Range - 0.3f);

    private void BeepFor(float nearest)
    {
        if (beeper is null) return;
        var volume = Prefs.GetFloat("sound", 0.25f);
        var interval = BeepInterval(nearest);
        if (volume <= 0f || float.IsPositiveInfinity(interval))
        {
            if (beeper.IsPlaying) beeper.Stop();
            // The first beep comes the moment something is near, not one interval later.
            sinceBeep = float.MaxValue;
            return;
        }
        beeper.Volume = volume;
        sinceBeep = sinceBeep >= float.MaxValue ? sinceBeep : sinceBeep + Time.UnscaledDeltaTime;
        if (interval == 0f || sinceBeep >= interval)
        {
            sinceBeep = 0f;
            if (!beeper.IsPlaying || interval == 0f) beeper.Play();
        }
    }

    /// <summary>
    /// The gap along ray <paramref name="i"/>: the nearer of two rays, one at bumper height and one low enough to
    /// meet a kerb's edge. Both run along the car's floor, so a slope the car stands on is never in their way.
    /// </summary>
    private (float Gap, GameObject? Seen) Measure(int i)
    {
        var (origin, dir) = Ray(i);
        var t = Transform;
        var way = t.TransformDirection(new Vector3(dir.X, 0, dir.Y));
        if (way.LengthSquared() < 1e-6f) return (Range, null);
        way = Vector3.Normalize(way);
        var world = PhysicsWorld.Of(GameObject.Engine);
        var body = car?.Rigidbody;
        var high = Cast(world, body, t.TransformPoint(new Vector3(origin.X, BumperHeight, origin.Y)), way, (Range, null));
        // The low ray need only look as far as the bumper's one saw: a shorter ray is a cheaper one.
        return Cast(world, body, t.TransformPoint(new Vector3(origin.X, KerbHeight, origin.Y)), way, high);
    }

    /// <summary>The first solid face along the ray nearer than <paramref name="nearest"/>'s gap, or <paramref name="nearest"/>.</summary>
    private static (float Gap, GameObject? Seen) Cast(PhysicsWorld world, Rigidbody? own, Vector3 from, Vector3 way, (float Gap, GameObject? Seen) nearest)
    {
        if (!world.Raycast(from, way, nearest.Gap, out var hit, ignore: own)) return nearest;
        // A face that looks up is road to drive on (a ramp ahead, the lot at the foot of one, a kerb's top), not
        // something to bump into. A ray that starts inside something (the corner over a kerb) has no face to judge.
        if (hit.Normal.Y > GroundNormal || hit.Normal == Vector3.Zero || hit.Distance >= nearest.Gap) return nearest;
        return (hit.Distance, hit.GameObject);
    }

    /// <summary>Ray <paramref name="i"/> in the car's frame (x right, y forward): a corner or a side, pointing outward.</summary>
    private (Vector2 Origin, Vector2 Dir) Ray(int i) => RayOf(i, halfSize);

    /// <summary>The six rays for a car of <paramref name="half"/> width and length: 0–3 the corners (front-left,
    /// front-right, rear-left, rear-right) looking out at 26° off the car's axis, 4 and 5 the left and right sides.</summary>
    internal static (Vector2 Origin, Vector2 Dir) RayOf(int i, Vector2 half)
    {
        float x = half.X, z = half.Y;
        return i switch
        {
            0 => (new(-x, z), Vector2.Normalize(new(-0.5f, 1f))),
            1 => (new(x, z), Vector2.Normalize(new(0.5f, 1f))),
            2 => (new(-x, -z), Vector2.Normalize(new(-0.5f, -1f))),
            3 => (new(x, -z), Vector2.Normalize(new(0.5f, -1f))),
            4 => (new(-x, 0), new(-1f, 0)),
            _ => (new(x, 0), new(1f, 0)),
        };
    }

    /// <summary>A flat 80° arc band, 0.7 m across and 0.25 m deep, lying on the ground and facing its +Z.</summary>
    private static Mesh ArcMesh()
    {
        var outline = new List<Vector2>();
        const int steps = 12;
        for (var k = 0; k <= steps; k++) outline.Add(Polar(ArcOuter, -40f + 80f * k / steps));
        for (var k = steps; k >= 0; k--) outline.Add(Polar(ArcInner, -40f + 80f * k / steps));
        return MeshBuilder.Extrude(outline, 0.02f, "sensor arc");
    }

    private static Vector2 Polar(float r, float degrees)
    {
        var a = degrees * MathF.PI / 180f;
        return new Vector2(MathF.Sin(a) * r, MathF.Cos(a) * r);
    }

    private static readonly AudioClip Beep = new("sensor beep", () =>
    {
        // 70 ms at 1.9 kHz with a soft attack and release, so repeats do not click.
        const int rate = 44100;
        var n = rate * 70 / 1000;
        var s = new short[n];
        for (var k = 0; k < n; k++)
        {
            var env = MathF.Min(1f, MathF.Min(k / 200f, (n - k) / 400f));
            s[k] = (short)(MathF.Sin(2 * MathF.PI * 1900f * k / rate) * env * 9000f);
        }
        return s;
    });
}

/// <summary>
/// Guide lines: the two tracks the car's sides will sweep over the next few metres at the present steering angle,
/// ahead in drive and behind in reverse, drawn as short dashes on the ground as a parking camera draws them. The
/// path is the low-speed path of a car that turns about its rear axle: a circle of radius wheelbase / tan(steer).
/// </summary>
public sealed class GuideLines : Behaviour
{
    public const float Length = 3.5f;
    private const int Dashes = 10;

    public float halfWidth = 0.92f;

    private readonly GameObject?[] left = new GameObject?[Dashes];
    private readonly GameObject?[] right = new GameObject?[Dashes];
    private VehicleController? car;

    protected override void Start()
    {
        car = GameObject.GetComponent<VehicleController>();
        var dash = MeshBuilder.Box(new Vector3(0.08f, 0.02f, 0.22f), name: "guide dash");
        var paint = new Material("guide line", new Color(1f, 0.82f, 0.2f)) { Unlit = true };
        for (var i = 0; i < Dashes; i++)
        {
            left[i] = Dash(dash, paint, $"guide_l{i}");
            right[i] = Dash(dash, paint, $"guide_r{i}");
        }
    }

    private GameObject Dash(Mesh mesh, Material material, string name)
    {
        var go = new GameObject(name);
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = material;
        r.CastShadows = false;
        r.ReceiveShadows = false;
        return go;
    }

    protected override void LateUpdate()
    {
        if (car is null) return;
        var show = car.Rigidbody is { IsKinematic: false };
        var reverse = car.IsReversing;
        for (var i = 0; i < Dashes; i++)
        {
            var s = (i + 0.5f) / Dashes * Length * (reverse ? -1f : 1f);
            Place(left[i], show, s, -halfWidth);
            Place(right[i], show, s, halfWidth);
        }
    }

    private void Place(GameObject? dash, bool show, float along, float side)
    {
        if (dash is null) return;
        dash.SetActive(show);
        if (!show || car is null) return;
        var (p, heading) = Predict(car.SteerAngle, car.Wheelbase, along, side);
        var t = Transform;
        var world = t.TransformPoint(new Vector3(p.X, 0f, p.Y + RearAxle(car)));
        world.Y = ParkingSensors.GroundHeight(car) + 0.03f;
        dash.Transform.Position = world;
        dash.Transform.Rotation = t.Rotation * Quaternion.CreateFromYawPitchRoll(heading, 0, 0);
    }

    /// <summary>The rear axle's distance along the car from its origin (negative: behind it).</summary>
    internal static float RearAxle(VehicleController car)
    {
        float sum = 0;
        var n = 0;
        foreach (var w in car.Wheels)
        {
            if (w.IsFront) continue;
            sum += w.LocalMount.Z;
            n++;
        }
        return n > 0 ? sum / n : -car.Wheelbase * 0.5f;
    }

    /// <summary>
    /// Where a point of the car that starts <paramref name="side"/> metres right of the rear axle's centre is after
    /// the rear axle has travelled <paramref name="along"/> metres (negative: backwards), in the car's frame with
    /// the rear axle at the origin, and the heading change in radians.
    /// </summary>
    public static (Vector2 Point, float Heading) Predict(float steerDegrees, float wheelbase, float along, float side)
    {
        var tan = MathF.Tan(steerDegrees * MathF.PI / 180f);
        if (MathF.Abs(tan) < 1e-4f) return (new Vector2(side, along), 0f);
        var radius = wheelbase / tan; // signed: positive turns right
        var heading = along / radius;
        // Centre of the turn lies on the rear axle line at x = radius.
        var x = radius - (radius - side) * MathF.Cos(heading);
        var z = (radius - side) * MathF.Sin(heading);
        return (new Vector2(x, z), heading);
    }
}
