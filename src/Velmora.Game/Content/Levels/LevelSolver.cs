using System.Globalization;
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Velmora.Game.Content.Levels;

/// <summary>The car a level must admit: footprint (metres) and the tightest turn of its centre (metres).</summary>
public sealed record SolverCar(float Width = 1.9f, float Length = 4.5f, float TurnRadius = 5.5f);

/// <summary>What the solver found: whether the level can be finished, why not, and the poses of the drive it found.</summary>
public sealed record SolverResult(bool Ok, string Reason, IReadOnlyList<LevelPose> Path, int Expanded)
{
    /// <summary>
    /// How many of the level's stage zones the furthest pose the search reached had passed; −1 where it refused the
    /// start or the heuristic's map ruled a drive out before any search.
    /// </summary>
    public int StagesReached { get; init; } = -1;
}

/// <summary>
/// Checks that a level can be finished: a search over car poses (x, z, heading) for a car-sized footprint that
/// drives forward and in reverse on arcs no tighter than its turning radius, from the start through every stage
/// zone in order into a finish bay, deep enough to touch the finish trigger. The car must keep 5 cm off anything
/// solid, grass, kerbs and mines on the way (exact rectangle tests). A platform is a ride: a car standing wholly on
/// it at its start pose may be carried, unchanged relative to the deck, to its end pose; the grass and mines under
/// either pose are not in the way (the deck covers them). A gate's boom is passable (the driver waits for it to
/// lift); its post is solid. Decks and their ramps are driven like the lot (their sides want railings or walls).
/// Plain CPU work, any thread.
/// </summary>
public static class LevelSolver
{
    private const float Step = 0.8f;          // length of one move, metres
    private const float SubStep = 0.2f;       // footprint checks along a move, metres
    private const float CellSize = 0.25f;     // closed-set resolution, metres
    private const int Headings = 72;          // closed-set resolution, 5 degrees
    /// <summary>Poses a search may expand before it gives up.</summary>
    public const int MaxExpanded = 1_500_000;

    public static (bool Ok, string Reason) Check(LevelData level)
    {
        var r = Solve(level);
        return (r.Ok, r.Reason);
    }

    /// <param name="keepGoing">Areas the car may cross but not change gear in (a gate's boom comes down on a car that shuffles under it).</param>
    /// <param name="untilStage">Stop once this many stage zones are passed, short of the finish (a drive planned a stage at a time).</param>
    /// <param name="aligned">Areas (ramps) where the car's centre may only be while it points along the area's length, either way.</param>
    /// <param name="maxExpanded">Poses to expand before giving up (a caller with a fallback gives up sooner).</param>
    /// <param name="cancel">Stops the search early, with no drive (a caller that no longer needs its answer).</param>
    /// <param name="leaving">
    /// A smaller car the search checks instead over the first <see cref="LeaveDistance"/> metres of the drive: a car
    /// that stands closer to something than <paramref name="car"/>'s room allows drives off it with less room first.
    /// </param>
    /// <param name="own">
    /// The car's own size where <paramref name="car"/> is made larger for room: checked instead in and at the mouth
    /// of a finish bay (driven into slowly), and parked with as much of the larger car's room as the bay leaves once
    /// <see cref="BaySideRoom"/> is kept to each side (none where the bay is narrower than that).
    /// </param>
    public static SolverResult Solve(LevelData level, SolverCar? car = null, IReadOnlyList<Footprint>? keepGoing = null, int? untilStage = null, IReadOnlyList<Footprint>? aligned = null, int maxExpanded = MaxExpanded, SolverCar? leaving = null, SolverCar? own = null, CancellationToken cancel = default)
    {
        ArgumentNullException.ThrowIfNull(level);
        car ??= new SolverCar();
        var grid = LotOf(level).For(car);
        var start = leaving is null ? grid : grid.For(leaving);
        // Refused before the heuristic's maps are worked out: a caller tries other starts where this one does not fit.
        if (!start.Free(level.Start.X, level.Start.Z, level.Start.Yaw * Platform.Core.MathUtil.Deg2Rad))
            return new SolverResult(false, "the car does not fit at the start", [], 0);
        var search = new Search(level, car, grid, keepGoing ?? [], untilStage, aligned ?? []) { Limit = maxExpanded, Leaving = leaving is null ? null : start, Own = own, InBay = own is null ? null : grid.For(own), Cancel = cancel };
        return search.Run();
    }

    /// <summary>
    /// Each lot's obstacles and distance field, worked out once for its map, props and platforms (a bot plans the same
    /// lot many times over, with each margin's mines): weakly held, so a lot no longer planned on is let go.
    /// </summary>
    private static readonly ConditionalWeakTable<IReadOnlyList<string>, ConditionalWeakTable<IReadOnlyList<LevelProp>, ConditionalWeakTable<IReadOnlyList<LevelPlatform>, Clearance>>> Lots = new();

    private static Clearance LotOf(LevelData level) =>
        Lots.GetValue(level.Map, _ => new()).GetValue(level.Props, _ => new()).GetValue(level.Platforms, _ => new Clearance(level, new SolverCar()));

    /// <summary>Room a car of its own size keeps to each side of a finish bay it parks in, metres.</summary>
    public const float BaySideRoom = 0.1f;

    /// <summary>Metres of drive (as the search counts its cost) over which a <c>leaving</c> car stands in for the real one.</summary>
    public const float LeaveDistance = 2.5f;

    /// <summary>
    /// Everything the car may not touch as rectangles (wall, kerb and grass cells merged into blocks, solid things,
    /// mines, the ground beyond the map), bucketed on a 2 m grid, and the exact footprint test against them.
    /// </summary>
    internal sealed class Clearance
    {
        private const float Bucket = 2f;
        private const float Margin = 0.05f;
        private readonly List<Footprint> obstacles = [];
        private readonly Box[] boxes;
        private readonly List<int>[] buckets;
        private readonly int[] seen;
        private readonly int bx;
        private readonly int bz;
        private readonly SolverCar car;
        private int stamp;

        private const float FieldCell = 0.1f;
        private const float FieldOrigin = -1f;
        /// <summary>Two half-diagonals of a field cell: the point to its cell's centre, a blocked centre to its obstacle.</summary>
        private const float FieldSlack = FieldCell * 1.4143f;
        private readonly float[] field;
        private readonly int fx;
        private readonly int fz;
        /// <summary>Circles along the car's axis that together cover its body: offsets from its centre and their radius, metres.</summary>
        private readonly float[] coverAt;
        private readonly float coverRadius;
        /// <summary>Centres along the axis of circles of <see cref="HalfWidth"/> wholly inside the body.</summary>
        private readonly float[] insideAt;

        public Clearance(LevelData level, SolverCar car)
        {
            this.car = car;
            float w = level.Width, d = level.Depth;
            var decks = level.Platforms.SelectMany(p => new[] { new Footprint(p.Pose, p.Width, p.Length), new Footprint(p.EndPose, p.Width, p.Length) }).ToArray();
            bool Covered(Vector2 p) => decks.Any(d => d.Contains(p));
            foreach (var (c0, r0, c1, r1) in OffLotBlocks(level, Covered))
            {
                float x0 = c0, x1 = c1 + 1, z0 = level.Depth - 1 - r1, z1 = level.Depth - r0;
                obstacles.Add(new Footprint(new Vector2((x0 + x1) * 0.5f, (z0 + z1) * 0.5f), x1 - x0, z1 - z0, 0f));
            }
            foreach (var p in level.Props)
            {
                if (p.Kind == PropKind.Gate) obstacles.Add(LevelReader.GatePost(p));
                else if (p.Kind == PropKind.Mine ? !Covered(new Vector2(p.Pose.X, p.Pose.Z)) : p.IsSolid) obstacles.Add(new Footprint(p.Pose, p.Width, p.Length));
            }
            // Off the map is off the lot.
            obstacles.Add(new Footprint(new Vector2(w * 0.5f, -5f), w + 20f, 10f, 0f));
            obstacles.Add(new Footprint(new Vector2(w * 0.5f, d + 5f), w + 20f, 10f, 0f));
            obstacles.Add(new Footprint(new Vector2(-5f, d * 0.5f), 10f, d + 20f, 0f));
            obstacles.Add(new Footprint(new Vector2(w + 5f, d * 0.5f), 10f, d + 20f, 0f));

            bx = (int)MathF.Ceiling(w / Bucket) + 2;
            bz = (int)MathF.Ceiling(d / Bucket) + 2;
            buckets = new List<int>[bx * bz];
            for (var i = 0; i < buckets.Length; i++) buckets[i] = [];
            seen = new int[obstacles.Count];
            boxes = [.. obstacles.Select(o => new Box(o))];
            fx = (int)MathF.Ceiling((w - 2f * FieldOrigin) / FieldCell);
            fz = (int)MathF.Ceiling((d - 2f * FieldOrigin) / FieldCell);
            field = DistanceField(boxes, fx, fz);
            (HalfWidth, coverRadius, coverAt, insideAt) = Circles(car);
            for (var k = 0; k < obstacles.Count; k++)
            {
                var (min, max) = obstacles[k].Bounds();
                var (i0, j0) = BucketOf(min);
                var (i1, j1) = BucketOf(max);
                for (var j = j0; j <= j1; j++)
                    for (var i = i0; i <= i1; i++) buckets[j * bx + i].Add(k);
            }
        }

        /// <summary>The same obstacles and field for another car.</summary>
        private Clearance(Clearance other, SolverCar car)
        {
            this.car = car;
            (obstacles, boxes, buckets, bx, bz, field, fx, fz) = (other.obstacles, other.boxes, other.buckets, other.bx, other.bz, other.field, other.fx, other.fz);
            seen = new int[obstacles.Count];
            (HalfWidth, coverRadius, coverAt, insideAt) = Circles(car);
        }

        /// <summary>The same lot for another car (a smaller one, say), without working out its field again.</summary>
        public Clearance For(SolverCar other) => new(this, other);

        /// <summary>The body's inner circle radius, and circles along its axis that together cover it: radius and offsets from the centre.</summary>
        private static (float HalfWidth, float Radius, float[] CoverAt, float[] InsideAt) Circles(SolverCar car)
        {
            float hw = car.Width * 0.5f + Margin, hl = car.Length * 0.5f + Margin;
            // Enough circles that each spans at most half the body's width along it.
            var covers = Math.Max(1, (int)MathF.Ceiling(2f * hl / hw));
            var radius = MathF.Sqrt(hw * hw + (hl / covers) * (hl / covers));
            float[] coverAt = [.. Enumerable.Range(0, covers).Select(i => -hl + hl / covers * (2 * i + 1))];
            float[] insideAt = hl > hw ? [0f, hl - hw, hw - hl] : [0f];
            return (hw, radius, coverAt, insideAt);
        }

        /// <summary>
        /// The car at a pose against everything: clear by the distance field where circles covering the body are all
        /// clear of it, blocked where a circle inside the body is not, and the exact rectangle test in between.
        /// </summary>
        public bool Free(float x, float z, float yaw)
        {
            var (sin, cos) = MathF.SinCos(yaw);
            return Free(x, z, sin, cos);
        }

        /// <summary>As <see cref="Free(float, float, float)"/>, with the heading's sine and cosine worked out already.</summary>
        public bool Free(float x, float z, float sin, float cos)
        {
            var centre = new Vector2(x, z);
            var along = new Vector2(sin, cos);
            var clear = true;
            foreach (var at in coverAt)
                if (!(Lower(centre + along * at) > coverRadius))
                {
                    clear = false;
                    break;
                }
            if (clear) return true;
            foreach (var at in insideAt)
                if (Upper(centre + along * at) < HalfWidth) return false;
            return Free(new Box(centre, car.Width + 2 * Margin, car.Length + 2 * Margin, sin, cos));
        }

        /// <summary>Half the car's width with the margin: the radius of the largest circle inside its body, metres.</summary>
        public float HalfWidth { get; }

        /// <summary>Metres from <paramref name="p"/> to the nearest obstacle, at most: off the field, infinitely far.</summary>
        public float Upper(Vector2 p) => FieldAt(p) is var d and >= 0f ? d + FieldSlack : float.PositiveInfinity;

        /// <summary>Metres from <paramref name="p"/> to the nearest obstacle, at least: off the field, none.</summary>
        private float Lower(Vector2 p) => FieldAt(p) is var d and >= 0f ? d - FieldSlack : float.NegativeInfinity;

        /// <summary>Metres from the centre of the field cell under <paramref name="p"/> to the nearest blocked cell's centre; −1 off the field.</summary>
        private float FieldAt(Vector2 p)
        {
            var i = (int)MathF.Floor((p.X - FieldOrigin) / FieldCell);
            var j = (int)MathF.Floor((p.Y - FieldOrigin) / FieldCell);
            return (uint)i < (uint)fx && (uint)j < (uint)fz ? field[j * fx + i] : -1f;
        }

        /// <summary>
        /// Where the obstacles are, as a field of distances on a 0.1 m grid: each cell that any obstacle overlaps is
        /// blocked, and every cell holds the distance from its centre to the nearest blocked centre. A point lies
        /// within that distance ± one cell diagonal (<see cref="FieldSlack"/>) of the nearest obstacle.
        /// </summary>
        private static float[] DistanceField(Box[] boxes, int fx, int fz)
        {
            const float Far = 1e12f;
            var d2 = new float[fx * fz];
            Array.Fill(d2, Far);
            for (var k = 0; k < boxes.Length; k++)
            {
                var b = boxes[k];
                int i0 = Math.Max(0, (int)MathF.Floor((b.Min.X - FieldOrigin) / FieldCell)), i1 = Math.Min(fx - 1, (int)MathF.Floor((b.Max.X - FieldOrigin) / FieldCell));
                int j0 = Math.Max(0, (int)MathF.Floor((b.Min.Y - FieldOrigin) / FieldCell)), j1 = Math.Min(fz - 1, (int)MathF.Floor((b.Max.Y - FieldOrigin) / FieldCell));
                for (var j = j0; j <= j1; j++)
                    for (var i = i0; i <= i1; i++)
                    {
                        if (d2[j * fx + i] == 0f) continue;
                        var cell = new Box(new Vector2(FieldOrigin + (i + 0.5f) * FieldCell, FieldOrigin + (j + 0.5f) * FieldCell), FieldCell, FieldCell, 0f, 1f);
                        if (cell.Overlaps(b)) d2[j * fx + i] = 0f;
                    }
            }
            // Squared distances in cells, one axis at a time (the lower envelope of parabolas), then metres.
            var n = Math.Max(fx, fz);
            var line = new float[n];
            var output = new float[n];
            var v = new int[n];
            var z = new double[n + 1];
            for (var j = 0; j < fz; j++)
            {
                for (var i = 0; i < fx; i++) line[i] = d2[j * fx + i];
                Envelope(line, fx, Far * 0.5f, output, v, z);
                for (var i = 0; i < fx; i++) d2[j * fx + i] = output[i];
            }
            for (var i = 0; i < fx; i++)
            {
                for (var j = 0; j < fz; j++) line[j] = d2[j * fx + i];
                Envelope(line, fz, Far * 0.5f, output, v, z);
                for (var j = 0; j < fz; j++) d2[j * fx + i] = output[j];
            }
            for (var c = 0; c < d2.Length; c++) d2[c] = d2[c] >= Far * 0.5f ? Far : MathF.Sqrt(d2[c]) * FieldCell;
            return d2;
        }

        /// <summary>
        /// One pass of the squared distance transform over <paramref name="count"/> samples of <paramref name="f"/>
        /// (values of <paramref name="far"/> and above are no site): the lower envelope of a parabola per site.
        /// </summary>
        private static void Envelope(float[] f, int count, float far, float[] d, int[] v, double[] z)
        {
            var k = -1;
            for (var q = 0; q < count; q++)
            {
                if (f[q] >= far) continue;
                if (k < 0)
                {
                    k = 0;
                    v[0] = q;
                    z[0] = double.NegativeInfinity;
                    z[1] = double.PositiveInfinity;
                    continue;
                }
                double s;
                while (true)
                {
                    var p = v[k];
                    s = ((f[q] + (double)q * q) - (f[p] + (double)p * p)) / (2.0 * (q - p));
                    if (s > z[k]) break;
                    k--;
                }
                k++;
                v[k] = q;
                z[k] = s;
                z[k + 1] = double.PositiveInfinity;
            }
            if (k < 0)
            {
                Array.Fill(d, far, 0, count);
                return;
            }
            k = 0;
            for (var q = 0; q < count; q++)
            {
                while (z[k + 1] < q) k++;
                var p = v[k];
                d[q] = (q - p) * (q - p) + f[p];
            }
        }

        public bool Free(Footprint f) => Free(new Box(f));

        /// <summary>The search's hot loop (millions of calls a plan): corners and axes worked out once per rectangle, boxes apart by their bounds skipped.</summary>
        private bool Free(in Box f)
        {
            var (i0, j0) = BucketOf(f.Min);
            var (i1, j1) = BucketOf(f.Max);
            stamp++;
            for (var j = j0; j <= j1; j++)
                for (var i = i0; i <= i1; i++)
                    foreach (var k in buckets[j * bx + i])
                    {
                        if (seen[k] == stamp) continue;
                        seen[k] = stamp;
                        if (f.Overlaps(boxes[k])) return false;
                    }
            return true;
        }

        private (int I, int J) BucketOf(Vector2 p) =>
            (Math.Clamp((int)MathF.Floor(p.X / Bucket) + 1, 0, bx - 1), Math.Clamp((int)MathF.Floor(p.Y / Bucket) + 1, 0, bz - 1));

        /// <summary>Wall, kerb and grass cells merged into rectangles: runs along each row, grown down while the rows below match.</summary>
        private static IEnumerable<(int C0, int R0, int C1, int R1)> OffLotBlocks(LevelData level, Func<Vector2, bool> underDeck)
        {
            bool Pick(int c, int r) => level.TerrainAt(c, r) switch
            {
                Terrain.Paved => false,
                Terrain.Grass => !underDeck(level.CellCentre(c, r)),
                _ => true,
            };
            var used = new bool[level.Depth, level.Width];
            for (var r = 0; r < level.Depth; r++)
                for (var c = 0; c < level.Width; c++)
                {
                    if (used[r, c] || !Pick(c, r)) continue;
                    var c1 = c;
                    while (c1 + 1 < level.Width && !used[r, c1 + 1] && Pick(c1 + 1, r)) c1++;
                    var r1 = r;
                    while (r1 + 1 < level.Depth && Enumerable.Range(c, c1 - c + 1).All(cc => !used[r1 + 1, cc] && Pick(cc, r1 + 1))) r1++;
                    for (var rr = r; rr <= r1; rr++)
                        for (var cc = c; cc <= c1; cc++) used[rr, cc] = true;
                    yield return (c, r, c1, r1);
                }
        }
    }

    /// <summary>
    /// A turned rectangle ready for the overlap test: its corners, its two axes and its bounds. Rectangles that only
    /// touch do not overlap, as <see cref="Footprint.Overlaps"/> with no tolerance.
    /// </summary>
    private readonly struct Box
    {
        private readonly Vector2 c0, c1, c2, c3, across, along;

        public Box(Footprint f)
            : this(f.Centre, f.Width, f.Length, MathF.Sin(f.Yaw * Platform.Core.MathUtil.Deg2Rad), MathF.Cos(f.Yaw * Platform.Core.MathUtil.Deg2Rad))
        {
        }

        /// <param name="sin">Sine of the yaw (clockwise from north), <paramref name="cos"/> its cosine.</param>
        public Box(Vector2 centre, float width, float length, float sin, float cos)
        {
            along = new Vector2(sin, cos);
            across = new Vector2(cos, -sin);
            var u = across * (width * 0.5f);
            var v = along * (length * 0.5f);
            c0 = centre - u - v;
            c1 = centre + u - v;
            c2 = centre + u + v;
            c3 = centre - u + v;
            Min = Vector2.Min(Vector2.Min(c0, c1), Vector2.Min(c2, c3));
            Max = Vector2.Max(Vector2.Max(c0, c1), Vector2.Max(c2, c3));
        }

        public Vector2 Min { get; }
        public Vector2 Max { get; }

        public bool Overlaps(in Box o)
        {
            if (Max.X <= o.Min.X || o.Max.X <= Min.X || Max.Y <= o.Min.Y || o.Max.Y <= Min.Y) return false;
            return !Apart(across, o) && !Apart(along, o) && !o.Apart(o.across, this) && !o.Apart(o.along, this);
        }

        /// <summary>True when the two rectangles' shadows on <paramref name="axis"/> do not overlap.</summary>
        private bool Apart(Vector2 axis, in Box o)
        {
            var (aMin, aMax) = Shadow(axis);
            var (bMin, bMax) = o.Shadow(axis);
            return aMax <= bMin || bMax <= aMin;
        }

        private (float Min, float Max) Shadow(Vector2 axis)
        {
            float d0 = Vector2.Dot(c0, axis), d1 = Vector2.Dot(c1, axis), d2 = Vector2.Dot(c2, axis), d3 = Vector2.Dot(c3, axis);
            return (MathF.Min(MathF.Min(d0, d1), MathF.Min(d2, d3)), MathF.Max(MathF.Max(d0, d1), MathF.Max(d2, d3)));
        }
    }

    /// <summary>
    /// The search's open poses by priority in 2 cm bands, the latest first within a band: a push or a pop is a list
    /// operation, where a heap of a million poses spends most of the search's time on its own order.
    /// </summary>
    private sealed class BucketQueue
    {
        private const float Band = 0.02f;
        private List<int>?[] bands = new List<int>?[4096];
        private int lowest;
        private int count;

        public void Enqueue(int item, float priority)
        {
            var b = Math.Clamp((int)(priority / Band), 0, 1 << 24);
            if (b >= bands.Length) Array.Resize(ref bands, Math.Max(b + 1, bands.Length * 2));
            (bands[b] ??= []).Add(item);
            if (count == 0 || b < lowest) lowest = b;
            count++;
        }

        public bool TryDequeue(out int item)
        {
            item = -1;
            if (count == 0) return false;
            while (bands[lowest] is not { Count: > 0 }) lowest++;
            var band = bands[lowest]!;
            item = band[^1];
            band.RemoveAt(band.Count - 1);
            count--;
            return true;
        }
    }

    /// <summary>A turned rectangle's centre, axes and half sizes, worked out once for point tests in the search's loop.</summary>
    private readonly struct Frame(Footprint f)
    {
        private readonly Vector2 centre = f.Centre;
        private readonly Vector2 along = f.Along;
        private readonly Vector2 across = f.Across;
        private readonly float halfWidth = f.Width * 0.5f;
        private readonly float halfLength = f.Length * 0.5f;

        /// <summary>As <see cref="Footprint.Contains"/> with no slack.</summary>
        public bool Contains(Vector2 p)
        {
            var d = p - centre;
            return MathF.Abs(Vector2.Dot(d, across)) <= halfWidth && MathF.Abs(Vector2.Dot(d, along)) <= halfLength;
        }
    }

    /// <summary>A search pose; <see cref="Rides"/> has bit i set once platform i has carried the car.</summary>
    private readonly record struct Node(float X, float Z, float Yaw, int Stage, int Dir, float G, int Parent, int Rides = 0);

    /// <summary>Hybrid A*: continuous poses, a closed set of 0.25 m × 5° cells per stage, moves of 0.8 m.</summary>
    private sealed class Search
    {
        private readonly LevelData level;
        private readonly SolverCar car;
        private readonly Clearance grid;
        private readonly List<Node> nodes = [];
        private readonly Dictionary<long, float> best = [];
        private readonly BucketQueue open = new();
        private readonly Footprint[] stageZones;
        private readonly (Footprint Bay, Footprint Trigger)[] bays;
        private readonly Frame[] bayFrames;
        private readonly float[] remaining;
        private readonly float[] closest;
        private readonly (Footprint Start, Vector2 Travel)[] rides;

        private readonly Box[] gateBoxes;
        private readonly Frame[] stageFrames;
        private readonly Frame[] bayApproaches;

        private readonly int? untilStage;
        private readonly (Frame Area, float Axis)[] alignedZones;

        public int Limit { get; init; } = MaxExpanded;

        public CancellationToken Cancel { get; init; }

        /// <summary>The clearance for the first <see cref="LeaveDistance"/> metres, where the car leaves a tight spot; null: the car's own throughout.</summary>
        public Clearance? Leaving { get; init; }

        /// <summary>The car's own size, for the finish bays; null: <see cref="car"/> there too.</summary>
        public SolverCar? Own { get; init; }

        /// <summary>The clearance of <see cref="Own"/>, checked in and at the mouth of a finish bay.</summary>
        public Clearance? InBay { get; init; }

        private Clearance GridAt(float g, float x, float z)
        {
            if (Leaving is { } loose && g < LeaveDistance) return loose;
            if (InBay is { } snug)
                foreach (var b in bayApproaches)
                    if (b.Contains(new Vector2(x, z))) return snug;
            return grid;
        }

        /// <summary>How far the car may point off an aligned area's axis, radians.</summary>
        private const float AlignedSlack = 12f * Platform.Core.MathUtil.Deg2Rad;

        public Search(LevelData level, SolverCar car, Clearance grid, IReadOnlyList<Footprint> keepGoing, int? untilStage, IReadOnlyList<Footprint> aligned)
        {
            alignedZones = [.. aligned.Select(a => (new Frame(a), a.Yaw * Platform.Core.MathUtil.Deg2Rad))];
            gateBoxes = [.. keepGoing.Select(k => new Box(k))];
            this.untilStage = untilStage;
            this.level = level;
            this.car = car;
            this.grid = grid;
            stageZones = [.. level.Stages.Select(s => new Footprint(s.Pose, s.Width, s.Length))];
            stageFrames = [.. stageZones.Select(z => new Frame(z))];
            // A bay and a car length beyond its mouth (and back), where the car's centre is while its body goes in.
            bayApproaches = [.. level.Finishes.Select(f => new Frame(new Footprint(f.Pose, f.Width, f.Length + 2f * car.Length))) ];
            rides = [.. level.Platforms.Take(MaxRides).Select(p => (new Footprint(p.Pose, p.Width, p.Length), new Vector2(p.Travel.X, p.Travel.Z)))];
            bays = [.. level.Finishes.Select(f => (new Footprint(f.Pose, f.Width, f.Length), FinishGeometry.Trigger(f)))];
            bayFrames = [.. bays.Select(b => new Frame(b.Bay))];
            // Where the centre of a car parked deep in each bay lies: the heuristic leads there, not just into the bay's mouth.
            var spots = level.Finishes.Select(f =>
            {
                var bay = FinishGeometry.Bay(f);
                var centre = bay.ToLot(new Vector2(0f, f.Length * 0.5f - car.Length * 0.5f - 0.4f));
                return new Footprint(centre, MathF.Max(0.6f, f.Width - car.Width), 1f, f.Pose.Yaw);
            }).ToArray();
            // Distance still to go, round the walls, from each cell to each stage's target (and on to the end).
            mx = (int)MathF.Ceiling(level.Width / MapCell);
            mz = (int)MathF.Ceiling(level.Depth / MapCell);
            var passable = new bool[mx * mz];
            for (var j = 0; j < mz; j++)
                for (var i = 0; i < mx; i++)
                    passable[j * mx + i] = grid.Upper(CellCentre(i, j)) >= grid.HalfWidth - MapCell * 0.7072f;
            toTarget = new float[stageZones.Length + 1][];
            for (var k = 0; k <= stageZones.Length; k++)
            {
                var stage = k;
                toTarget[k] = DistanceMap(passable, p => stage < stageZones.Length ? stageZones[stage].Contains(p) : spots.Any(b => b.Contains(p, MapCell * 0.5f)));
            }
            remaining = new float[stageZones.Length + 1];
            for (var k = stageZones.Length - 1; k >= 0; k--)
                remaining[k] = remaining[k + 1] + ToGo(k + 1, stageZones[k].Centre);
            closest = [.. Enumerable.Repeat(float.MaxValue, stageZones.Length + 1)];
        }

        /// <summary>
        /// Cells of the heuristic's map, metres. A cell is passable where the circle inside the car's body (its half
        /// width) could stand anywhere in it: every cell the car's centre crosses on a drive is, so the map never
        /// hides a way the car has, and a target it cannot reach is one the car cannot.
        /// </summary>
        private const float MapCell = 0.25f;
        private const int MaxRides = 4;
        private readonly int mx;
        private readonly int mz;
        private readonly float[][] toTarget;

        private Vector2 CellCentre(int i, int j) => new((i + 0.5f) * MapCell, (j + 0.5f) * MapCell);

        /// <summary>Metres from every cell to the nearest target cell, through passable cells (eight neighbours).</summary>
        private float[] DistanceMap(bool[] passable, Func<Vector2, bool> isTarget)
        {
            var d = new float[mx * mz];
            Array.Fill(d, float.PositiveInfinity);
            var queue = new PriorityQueue<int, float>();
            for (var j = 0; j < mz; j++)
                for (var i = 0; i < mx; i++)
                    if (isTarget(CellCentre(i, j)))
                    {
                        d[j * mx + i] = 0f;
                        queue.Enqueue(j * mx + i, 0f);
                    }
            while (queue.TryDequeue(out var c, out var dc))
            {
                if (dc > d[c]) continue;
                int ci = c % mx, cj = c / mx;
                // Searching back from the target: a cell on a platform's end pose is reached from its start pose by the ride.
                foreach (var (from, travel) in rides)
                {
                    var back = CellCentre(ci, cj) - travel;
                    if (!from.Contains(back)) continue;
                    int bi = (int)(back.X / MapCell), bj = (int)(back.Y / MapCell);
                    if ((uint)bi >= (uint)mx || (uint)bj >= (uint)mz) continue;
                    var bn = bj * mx + bi;
                    var bd = dc + travel.Length();
                    if (bd >= d[bn]) continue;
                    d[bn] = bd;
                    queue.Enqueue(bn, bd);
                }
                for (var dj = -1; dj <= 1; dj++)
                    for (var di = -1; di <= 1; di++)
                    {
                        int ni = ci + di, nj = cj + dj;
                        if ((di == 0 && dj == 0) || (uint)ni >= (uint)mx || (uint)nj >= (uint)mz) continue;
                        var n = nj * mx + ni;
                        if (!passable[n]) continue;
                        var nd = dc + MapCell * (di != 0 && dj != 0 ? 1.4142f : 1f);
                        if (nd >= d[n]) continue;
                        d[n] = nd;
                        queue.Enqueue(n, nd);
                    }
            }
            return d;
        }

        /// <summary>Metres to go to target <paramref name="stage"/> from a lot point: round the walls where the map knows a way, else straight on.</summary>
        private float ToGo(int stage, Vector2 p)
        {
            var i = Math.Clamp((int)(p.X / MapCell), 0, mx - 1);
            var j = Math.Clamp((int)(p.Y / MapCell), 0, mz - 1);
            var d = toTarget[stage][j * mx + i];
            return float.IsFinite(d) ? d : Vector2.Distance(p, Target(stage)) + 20f;
        }

        private Vector2 Target(int stage) =>
            stage < stageZones.Length ? stageZones[stage].Centre : bays.OrderBy(b => Vector2.DistanceSquared(b.Bay.Centre, stage == 0 ? new Vector2(level.Start.X, level.Start.Z) : stageZones[stage - 1].Centre)).First().Bay.Centre;

        private float Heuristic(float x, float z, int stage) => ToGo(stage, new Vector2(x, z)) + remaining[stage];

        public SolverResult Run()
        {
            var s = level.Start;
            var yaw0 = s.Yaw * Platform.Core.MathUtil.Deg2Rad;
            if (!GridAt(0f, s.X, s.Z).Free(s.X, s.Z, yaw0))
                return new SolverResult(false, "the car does not fit at the start", [], 0);
            var stage0 = AdvanceStage(0, s.X, s.Z);
            if (Unreachable(stage0, new Vector2(s.X, s.Z)) is { } gap)
                return new SolverResult(false, gap, [], 1);
            Push(new Node(s.X, s.Z, yaw0, stage0, 0, 0f, -1));
            var expanded = 0;
            while (open.TryDequeue(out var index))
            {
                var n = nodes[index];
                if (best.TryGetValue(Key(n), out var g) && g < n.G) continue;
                // A drive planned a stage at a time ends standing in that stage, where the next plan starts.
                if (untilStage is { } until && n.Stage >= until && n.Stage > 0 && stageFrames[Math.Min(until, n.Stage) - 1].Contains(new Vector2(n.X, n.Z)))
                    return new SolverResult(true, string.Create(CultureInfo.InvariantCulture, $"stage {n.Stage} reached: a drive of {n.G:0} m ({expanded} poses searched)"), PathTo(index), expanded);
                if (n.Stage == stageZones.Length && Parked(n.X, n.Z, n.Yaw))
                    return new SolverResult(true, string.Create(CultureInfo.InvariantCulture, $"finishable: a drive of {n.G:0} m ({expanded} poses searched)"), PathTo(index), expanded);
                if (++expanded > Limit) break;
                if ((expanded & 1023) == 0 && Cancel.IsCancellationRequested) return new SolverResult(false, "the search was called off", [], expanded);
                var (sin, cos) = MathF.SinCos(n.Yaw);
                var underGate = UnderGate(n, sin, cos);
                foreach (var dir in (ReadOnlySpan<int>)[1, -1])
                    foreach (var steer in (ReadOnlySpan<int>)[0, -1, 1])
                        Expand(index, n, sin, cos, underGate, dir, steer);
                Ride(index, n);
            }
            return new SolverResult(false, Failure(expanded), [], expanded) { StagesReached = Array.FindLastIndex(closest, c => c < float.MaxValue) };
        }

        /// <summary>
        /// Why no drive can exist, where the heuristic's map shows no car-sized path from the start to the next target or
        /// from one stage zone to the next; null where it does (or where a platform may carry the car past a gap).
        /// </summary>
        private string? Unreachable(int stage0, Vector2 start)
        {
            var last = Math.Min(stageZones.Length, untilStage is { } until ? until - 1 : int.MaxValue);
            if (stage0 > last) return null;
            // A rectangle fits in another only where its short side is no longer than the other's.
            var side = MathF.Min((Own ?? car).Width, (Own ?? car).Length);
            if (last == stageZones.Length && !bays.Any(b => side <= MathF.Min(b.Bay.Width, b.Bay.Length)))
                return string.Create(CultureInfo.InvariantCulture, $"no car-sized path into a finish bay: none is {side:0.00} m wide");
            if (rides.Length > 0) return null;
            // A car leaving a tight spot may start where the map has no room for it: it must find room within its leaving distance.
            if (!float.IsFinite(Leaving is null ? MapDistance(stage0, start) : NearestMapDistance(stage0, start, LeaveDistance)))
                return stage0 < stageZones.Length ? $"no car-sized path from the start to stage {level.Stages[stage0].Index}" : "no car-sized path from the start to the finish";
            for (var k = stage0 + 1; k <= last; k++)
            {
                var zone = stageZones[k - 1];
                var (min, max) = zone.Bounds();
                var reached = false;
                for (var z = min.Y; z <= max.Y + MapCell && !reached; z += MapCell * 0.5f)
                    for (var x = min.X; x <= max.X + MapCell && !reached; x += MapCell * 0.5f)
                        reached = zone.Contains(new Vector2(x, z), MapCell) && float.IsFinite(MapDistance(k, new Vector2(x, z)));
                if (!reached)
                    return k < stageZones.Length ? $"no car-sized path from stage {level.Stages[k - 1].Index} to stage {level.Stages[k].Index}" : $"no car-sized path from stage {level.Stages[k - 1].Index} to the finish";
            }
            return null;
        }

        private float NearestMapDistance(int stage, Vector2 p, float within)
        {
            var best = float.PositiveInfinity;
            for (var dz = -within; dz <= within; dz += MapCell)
                for (var dx = -within; dx <= within; dx += MapCell)
                    best = MathF.Min(best, MapDistance(stage, p + new Vector2(dx, dz)));
            return best;
        }

        private float MapDistance(int stage, Vector2 p)
        {
            int i = (int)MathF.Floor(p.X / MapCell), j = (int)MathF.Floor(p.Y / MapCell);
            return (uint)i < (uint)mx && (uint)j < (uint)mz ? toTarget[stage][j * mx + i] : float.PositiveInfinity;
        }

        private string Failure(int expanded)
        {
            var reached = Array.FindLastIndex(closest, c => c < float.MaxValue);
            var to = reached < stageZones.Length ? $"stage {level.Stages[reached].Index}" : "the finish";
            var from = reached == 0 ? "the start" : $"stage {level.Stages[reached - 1].Index}";
            var near = string.Create(CultureInfo.InvariantCulture, $"{closest[reached]:0.0}");
            var why = expanded > Limit ? $"the search gave up after {Limit} poses" : $"no car-sized path from {from} to {to}";
            return $"{why}; the car got within {near} m of {to}";
        }

        /// <summary>One move of <see cref="Step"/> metres from <paramref name="n"/> (whose heading's sine and cosine are given), checked every <see cref="SubStep"/>.</summary>
        private void Expand(int parent, in Node n, float sin, float cos, bool underGate, int dir, int steer)
        {
            if (underGate && n.Dir != 0 && dir != n.Dir) return;
            float x = n.X, z = n.Z, yaw = n.Yaw;
            var stage = n.Stage;
            var ds = dir * SubStep;
            var curvature = steer / car.TurnRadius;
            // The heading turns by the same angle every sub-step: rotate its sine and cosine rather than work them out again.
            var turn = curvature * ds;
            var (st, ct) = steer == 0 ? (0f, 1f) : MathF.SinCos(turn);
            for (var i = 0; i < SubSteps; i++)
            {
                if (steer == 0)
                {
                    x += ds * sin;
                    z += ds * cos;
                }
                else
                {
                    var sin1 = sin * ct + cos * st;
                    var cos1 = cos * ct - sin * st;
                    x += (cos - cos1) / curvature;
                    z += (sin1 - sin) / curvature;
                    (sin, cos) = (sin1, cos1);
                    yaw += turn;
                }
                if (!GridAt(n.G, x, z).Free(x, z, sin, cos) || !Aligned(x, z, yaw)) return;
                stage = AdvanceStage(stage, x, z);
            }
            var cost = Step * (dir < 0 ? 1.3f : 1f) + (n.Dir != 0 && dir != n.Dir ? 2f : 0f) + (steer != 0 ? 0.05f : 0f);
            Push(new Node(x, z, yaw, stage, dir, n.G + cost, parent, n.Rides));
        }

        private static readonly int SubSteps = (int)MathF.Round(Step / SubStep);

        /// <summary>The car's body (no margin) over an area where it may not change gear.</summary>
        private bool UnderGate(in Node n, float sin, float cos)
        {
            if (gateBoxes.Length == 0) return false;
            var body = new Box(new Vector2(n.X, n.Z), car.Width, car.Length, sin, cos);
            foreach (var g in gateBoxes)
                if (body.Overlaps(g)) return true;
            return false;
        }

        private bool Aligned(float x, float z, float yaw)
        {
            foreach (var (area, axis) in alignedZones)
            {
                if (!area.Contains(new Vector2(x, z))) continue;
                var off = MathF.Abs((yaw - axis) % MathF.PI);
                if (MathF.Min(off, MathF.PI - off) > AlignedSlack) return false;
            }
            return true;
        }

        /// <summary>A car wholly on a platform it has not ridden yet is carried to the same spot on the deck at the end of its travel.</summary>
        private void Ride(int parent, Node n)
        {
            if (rides.Length == 0) return;
            var car = new Footprint(new Vector2(n.X, n.Z), this.car.Width, this.car.Length, n.Yaw * Platform.Core.MathUtil.Rad2Deg);
            for (var i = 0; i < rides.Length; i++)
            {
                var (from, travel) = rides[i];
                if ((n.Rides & (1 << i)) != 0 || !from.Holds(car)) continue;
                float x = n.X + travel.X, z = n.Z + travel.Y;
                if (!grid.Free(x, z, n.Yaw)) continue;
                Push(new Node(x, z, n.Yaw, AdvanceStage(n.Stage, x, z), 0, n.G + travel.Length() + 2f, parent, n.Rides | (1 << i)));
            }
        }

        private int AdvanceStage(int stage, float x, float z)
        {
            while (stage < stageFrames.Length && stageFrames[stage].Contains(new Vector2(x, z))) stage++;
            return stage;
        }

        private bool Parked(float x, float z, float yaw)
        {
            var body = Own ?? car;
            for (var i = 0; i < bays.Length; i++)
            {
                // A car held by the bay has its centre in it: most poses are nowhere near one.
                if (!bayFrames[i].Contains(new Vector2(x, z))) continue;
                var (bay, trigger) = bays[i];
                // As much of the larger car's room as the bay leaves.
                var width = Own is null ? car.Width : MathF.Max(body.Width, MathF.Min(car.Width, MathF.Min(bay.Width, bay.Length) - 2f * BaySideRoom));
                var f = new Footprint(new Vector2(x, z), width, body.Length, yaw * Platform.Core.MathUtil.Rad2Deg);
                // The driven car's collider is a little shorter than its body: it must reach well into the trigger.
                var reach = f with { Length = f.Length - 0.6f };
                if (bay.Holds(f) && reach.Overlaps(trigger, 0f)) return true;
            }
            return false;
        }

        private void Push(Node n)
        {
            ref var g = ref CollectionsMarshal.GetValueRefOrAddDefault(best, Key(n), out var known);
            if (known && g <= n.G) return;
            g = n.G;
            nodes.Add(n);
            var here = new Vector2(n.X, n.Z);
            var straight = float.MaxValue;
            if (n.Stage < stageZones.Length) straight = Vector2.Distance(here, stageZones[n.Stage].Centre);
            else
                foreach (var (bay, _) in bays) straight = MathF.Min(straight, Vector2.Distance(here, bay.Centre));
            if (straight < closest[n.Stage]) closest[n.Stage] = straight;
            open.Enqueue(nodes.Count - 1, n.G + 1.2f * Heuristic(n.X, n.Z, n.Stage));
        }

        private static long Key(Node n)
        {
            var ix = (long)MathF.Floor(n.X / CellSize);
            var iz = (long)MathF.Floor(n.Z / CellSize);
            var turn = n.Yaw / MathF.Tau;
            var ih = (long)MathF.Round((turn - MathF.Floor(turn)) * Headings) % Headings;
            return (((((ix * 4096 + iz) * Headings + ih) * 64) + n.Stage) << MaxRides) | (long)n.Rides;
        }

        private List<LevelPose> PathTo(int index)
        {
            var path = new List<LevelPose>();
            for (var i = index; i >= 0; i = nodes[i].Parent)
                path.Add(new LevelPose(nodes[i].X, nodes[i].Z, nodes[i].Yaw * Platform.Core.MathUtil.Rad2Deg));
            path.Reverse();
            return path;
        }
    }
}
