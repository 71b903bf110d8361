using System.Numerics;
using Velmora.Game.Content.Levels;

namespace Velmora.Game.Autopilot;

/// <summary>
/// One leg of a drive in a single gear: the points the car's rear axle should pass, in driving order, 0.2 m apart,
/// with their headings (the way the car's nose points, radians clockwise from north) and arc lengths. Lot metres.
/// </summary>
public sealed class BotSegment
{
    private readonly Vector2[] points;
    private readonly float[] headings;
    private readonly float[] along;

    /// <param name="direction">+1 forward, −1 in reverse.</param>
    public BotSegment(int direction, IReadOnlyList<Vector2> points, IReadOnlyList<float> headings)
    {
        ArgumentNullException.ThrowIfNull(points);
        ArgumentNullException.ThrowIfNull(headings);
        if (points.Count < 2 || points.Count != headings.Count) throw new ArgumentException("a segment needs two or more points, one heading each", nameof(points));
        Direction = direction >= 0 ? 1 : -1;
        this.points = [.. points];
        this.headings = [.. headings];
        along = new float[this.points.Length];
        for (var i = 1; i < along.Length; i++) along[i] = along[i - 1] + Vector2.Distance(this.points[i - 1], this.points[i]);
    }

    public int Direction { get; }

    /// <summary>The leg ends standing on a moving platform: the car waits there for the ride before it goes on.</summary>
    public bool RideAfter { get; init; }

    public IReadOnlyList<Vector2> Points => points;
    public IReadOnlyList<float> Headings => headings;
    public float Length => along[^1];
    public Vector2 End => points[^1];
    public float EndHeading => headings[^1];

    /// <summary>
    /// The nearest point of the segment to <paramref name="p"/>, looked for between <paramref name="from"/> − 0.5 m
    /// and <paramref name="from"/> + 3 m of arc (so a path that doubles back is not mistaken for its other leg).
    /// Returns the arc length there and the signed distance off the path (positive: the point is to the right).
    /// </summary>
    public (float Along, float Offset, float Heading) Project(Vector2 p, float from)
    {
        var bestD = float.MaxValue;
        float bestS = from, bestOffset = 0f, bestHeading = headings[0];
        for (var i = 0; i < points.Length - 1; i++)
        {
            if (along[i + 1] < from - 0.5f) continue;
            if (along[i] > from + 3f) break;
            var a = points[i];
            var ab = points[i + 1] - a;
            var len2 = ab.LengthSquared();
            var t = len2 > 1e-9f ? Math.Clamp(Vector2.Dot(p - a, ab) / len2, 0f, 1f) : 0f;
            var q = a + ab * t;
            var d = Vector2.DistanceSquared(p, q);
            if (d >= bestD) continue;
            bestD = d;
            bestS = along[i] + (along[i + 1] - along[i]) * t;
            // Right of the way of travel: the travel direction turned 90° clockwise.
            var travel = len2 > 1e-9f ? ab / MathF.Sqrt(len2) : Vector2.UnitY;
            var right = new Vector2(travel.Y, -travel.X);
            bestOffset = Vector2.Dot(p - q, right);
            bestHeading = headings[i];
        }
        return (bestS, bestOffset, bestHeading);
    }

    /// <summary>The point <paramref name="s"/> metres along; past the end, straight on along the last heading of travel.</summary>
    public Vector2 PointAt(float s)
    {
        if (s <= 0f) return points[0];
        if (s >= along[^1])
        {
            var last = points[^1] - points[^2];
            var dir = last.LengthSquared() > 1e-9f ? Vector2.Normalize(last) : HeadingVector(headings[^1]) * Direction;
            return points[^1] + dir * (s - along[^1]);
        }
        var i = Array.BinarySearch(along, s);
        if (i >= 0) return points[i];
        i = ~i;
        var t = (s - along[i - 1]) / MathF.Max(along[i] - along[i - 1], 1e-6f);
        return Vector2.Lerp(points[i - 1], points[i], t);
    }

    /// <summary>The point <paramref name="s"/> metres along; past the end, on round the bend of the leg's last metre.</summary>
    public Vector2 PointOnBendAt(float s)
    {
        var over = s - along[^1];
        if (over <= 0f) return PointAt(s);
        // The heading's change per metre of the leg's own length (CurvatureAt counts it per metre of travel).
        var k = CurvatureAt(along[^1] - 0.5f) * Direction;
        var heading = headings[^1];
        if (MathF.Abs(k) < 1e-4f) return points[^1] + HeadingVector(heading) * (Direction * over);
        // The rear axle on a circle: the chord of the arc, along the heading halfway round it (tail first in reverse).
        var chord = 2f / MathF.Abs(k) * MathF.Sin(MathF.Abs(k) * over * 0.5f);
        return points[^1] + HeadingVector(heading + k * over * 0.5f) * (Direction * chord);
    }

    /// <summary>
    /// Metres from <paramref name="s"/> to where the path first bends by more than <paramref name="curvature"/>
    /// (heading change per metre), looked for over the next <paramref name="ahead"/> metres; null where it does not.
    /// </summary>
    public float? DistanceToBend(float s, float curvature, float ahead)
    {
        for (var i = 1; i < points.Length; i++)
        {
            if (along[i] < s) continue;
            if (along[i - 1] > s + ahead) break;
            var ds = along[i] - along[i - 1];
            if (ds < 1e-4f) continue;
            if (MathF.Abs(AngleDiff(headings[i], headings[i - 1])) / ds > curvature) return MathF.Max(0f, along[i - 1] - s);
        }
        return null;
    }

    /// <summary>Heading change per metre of travel at <paramref name="s"/>, averaged over a metre: positive bends right (clockwise).</summary>
    public float CurvatureAt(float s)
    {
        var a = HeadingAt(s - 0.5f);
        var b = HeadingAt(s + 0.5f);
        var span = MathF.Min(s + 0.5f, along[^1]) - MathF.Max(s - 0.5f, 0f);
        return span > 0.05f ? AngleDiff(b, a) / span * Direction : 0f;
    }

    /// <summary>The heading at arc length <paramref name="s"/> (clamped to the segment).</summary>
    public float HeadingAt(float s)
    {
        if (s <= 0f) return headings[0];
        if (s >= along[^1]) return headings[^1];
        var i = Array.BinarySearch(along, s);
        if (i >= 0) return headings[i];
        i = ~i;
        var t = (s - along[i - 1]) / MathF.Max(along[i] - along[i - 1], 1e-6f);
        return headings[i - 1] + AngleDiff(headings[i], headings[i - 1]) * t;
    }

    /// <summary>The same leg for a point <paramref name="ahead"/> metres in front of the tracked one along the heading (the front axle).</summary>
    public BotSegment Shifted(float ahead)
    {
        var moved = new Vector2[points.Length];
        for (var i = 0; i < points.Length; i++) moved[i] = points[i] + HeadingVector(headings[i]) * ahead;
        return new BotSegment(Direction, moved, headings);
    }

    public static Vector2 HeadingVector(float yaw) => new(MathF.Sin(yaw), MathF.Cos(yaw));

    /// <summary>a − b wrapped into −π..π.</summary>
    public static float AngleDiff(float a, float b)
    {
        var d = (a - b) % MathF.Tau;
        if (d > MathF.PI) d -= MathF.Tau;
        if (d < -MathF.PI) d += MathF.Tau;
        return d;
    }
}

/// <summary>A whole drive: the legs between gear changes, in order.</summary>
public sealed class BotPath
{
    public BotPath(IReadOnlyList<BotSegment> segments, string how)
    {
        Segments = segments;
        How = how;
    }

    public IReadOnlyList<BotSegment> Segments { get; }

    /// <summary>Which of the planner's margins found it: 0 is the roomiest.</summary>
    public int Tier { get; init; }

    /// <summary>Room the plan keeps between the car's sides and anything solid, metres to each side (0 for a plan that brushes things).</summary>
    public float SideRoom { get; init; }

    /// <summary>Which planning margin found it, for the log.</summary>
    public string How { get; }

    public float Length => Segments.Sum(s => s.Length);

    /// <summary>
    /// Cuts a planner's poses (car centres, yaw in degrees) into legs at every change of direction, as rear-axle
    /// points <paramref name="rearAxle"/> metres behind the centre, resampled to 0.2 m. A step by one of the
    /// <paramref name="rides"/> (a platform's travel on the ground, metres) at an unchanged heading is the platform
    /// carrying the car: the leg before it ends with <see cref="BotSegment.RideAfter"/>, and a ride from the very
    /// first pose gets a standing leg of its own.
    /// </summary>
    public static BotPath FromPoses(IReadOnlyList<LevelPose> poses, float rearAxle, string how, IReadOnlyList<Vector2>? rides = null)
    {
        ArgumentNullException.ThrowIfNull(poses);
        var segments = new List<BotSegment>();
        var pts = new List<Vector2>();
        var hdg = new List<float>();
        var dir = 0;
        for (var i = 1; i < poses.Count; i++)
        {
            var a = poses[i - 1];
            var b = poses[i];
            var move = new Vector2(b.X - a.X, b.Z - a.Z);
            if (move.LengthSquared() < 1e-8f) continue;
            if (IsRide(move, a, b, rides))
            {
                if (pts.Count >= 2) segments.Add(new BotSegment(dir, pts, hdg) { RideAfter = true });
                else
                {
                    var here = new List<Vector2>();
                    var h = new List<float>();
                    Add(here, h, a, rearAxle);
                    Add(here, h, a, rearAxle);
                    segments.Add(new BotSegment(1, here, h) { RideAfter = true });
                }
                pts = [];
                hdg = [];
                dir = 0;
                continue;
            }
            var facing = BotSegment.HeadingVector(a.Yaw * Platform.Core.MathUtil.Deg2Rad) + BotSegment.HeadingVector(b.Yaw * Platform.Core.MathUtil.Deg2Rad);
            var d = Vector2.Dot(move, facing) >= 0f ? 1 : -1;
            if (dir != 0 && d != dir)
            {
                segments.Add(new BotSegment(dir, pts, hdg));
                pts = [pts[^1]];
                hdg = [hdg[^1]];
            }
            dir = d;
            if (pts.Count == 0) Add(pts, hdg, a, rearAxle);
            // Between two poses the centre runs on one arc: 0.2 m steps of the chord are within 2 cm of it.
            var steps = Math.Max(1, (int)MathF.Ceiling(move.Length() / 0.2f));
            var ya = a.Yaw;
            var turn = BotSegment.AngleDiff(b.Yaw * Platform.Core.MathUtil.Deg2Rad, ya * Platform.Core.MathUtil.Deg2Rad) * Platform.Core.MathUtil.Rad2Deg;
            for (var k = 1; k <= steps; k++)
            {
                var t = k / (float)steps;
                Add(pts, hdg, new LevelPose(a.X + move.X * t, a.Z + move.Y * t, ya + turn * t), rearAxle);
            }
        }
        if (dir != 0 && pts.Count >= 2) segments.Add(new BotSegment(dir, pts, hdg));
        return new BotPath(segments, how);
    }

    private static bool IsRide(Vector2 move, LevelPose a, LevelPose b, IReadOnlyList<Vector2>? rides)
    {
        if (rides is null || MathF.Abs(BotSegment.AngleDiff(a.Yaw * Platform.Core.MathUtil.Deg2Rad, b.Yaw * Platform.Core.MathUtil.Deg2Rad)) > 1e-3f) return false;
        foreach (var r in rides)
            if (r.LengthSquared() > 0.01f && Vector2.Distance(move, r) < 0.05f) return true;
        return false;
    }

    private static void Add(List<Vector2> pts, List<float> hdg, LevelPose p, float rearAxle)
    {
        var yaw = p.Yaw * Platform.Core.MathUtil.Deg2Rad;
        pts.Add(new Vector2(p.X, p.Z) - BotSegment.HeadingVector(yaw) * rearAxle);
        hdg.Add(yaw);
    }
}
