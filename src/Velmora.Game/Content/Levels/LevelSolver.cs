using System.Globalization;
using System.Numerics;

namespace Velmora.Game.Content.Levels;

/// <summary>The car a level must admit: footprint (metres) and the tightest turn of its centre (metres).</summary>
public sealed record SolverCar(float Width = 1.9f, float Length = 4.5f, float TurnRadius = 5.5f);

/// <summary>What the solver found: whether the level can be finished, why not, and the poses of the drive it found.</summary>
public sealed record SolverResult(bool Ok, string Reason, IReadOnlyList<LevelPose> Path, int Expanded);

/// <summary>
/// Checks that a level can be finished: a search over car poses (x, z, heading) for a car-sized footprint that
/// drives forward and in reverse on arcs no tighter than its turning radius, from the start through every stage
/// zone in order into a finish bay, deep enough to touch the finish trigger. The car must not touch anything
/// solid, grass, a kerb or a mine on the way. Platforms are treated as solid (the search does not ride them).
/// Plain CPU work, any thread.
/// </summary>
public static class LevelSolver
{
    private const float GridStep = 0.1f;      // occupancy resolution, metres
    private const float Slack = 0.15f;        // distance the 0.1 m grid can hide (two half cell diagonals), metres
    private const float Step = 0.8f;          // length of one move, metres
    private const float SubStep = 0.2f;       // footprint checks along a move, metres
    private const float CellSize = 0.25f;     // closed-set resolution, metres
    private const int Headings = 72;          // closed-set resolution, 5 degrees
    private const int MaxExpanded = 1_500_000;

    public static (bool Ok, string Reason) Check(LevelData level)
    {
        var r = Solve(level);
        return (r.Ok, r.Reason);
    }

    public static SolverResult Solve(LevelData level, SolverCar? car = null)
    {
        ArgumentNullException.ThrowIfNull(level);
        car ??= new SolverCar();
        var grid = new Clearance(level, car);
        var search = new Search(level, car, grid);
        return search.Run();
    }

    /// <summary>
    /// Distance from every point of the lot to the nearest thing the car may not touch, on a 0.1 m grid (exact
    /// Euclidean transform), and the footprint test built on it.
    /// </summary>
    private sealed class Clearance
    {
        private readonly int nx;
        private readonly int nz;
        private readonly float[] distance;
        private readonly Vector2[] samples;
        private readonly float sampleRadius;
        private readonly float halfDiagonal;

        public Clearance(LevelData level, SolverCar car)
        {
            // One blocked cell of padding all round: off the map is off the lot.
            nx = (int)MathF.Ceiling(level.Width / GridStep) + 2;
            nz = (int)MathF.Ceiling(level.Depth / GridStep) + 2;
            var blocked = new bool[nx * nz];
            for (var i = 0; i < nx; i++) { blocked[i] = true; blocked[(nz - 1) * nx + i] = true; }
            for (var j = 0; j < nz; j++) { blocked[j * nx] = true; blocked[j * nx + nx - 1] = true; }
            for (var row = 0; row < level.Depth; row++)
                for (var col = 0; col < level.Width; col++)
                    if (level.TerrainAt(col, row) != Terrain.Paved) Mark(blocked, Footprint.Cell(level, col, row));
            foreach (var p in level.Props)
                if (p.IsSolid || p.Kind == PropKind.Mine) Mark(blocked, new Footprint(p.Pose, p.Width, p.Length));
            foreach (var p in level.Platforms) Mark(blocked, new Footprint(p.Pose, p.Width, p.Length));
            distance = DistanceTransform(blocked, nx, nz);

            // The footprint as a grid of small cells, each tested by the circle around it.
            var nu = (int)MathF.Ceiling(car.Width / 0.3f);
            var nv = (int)MathF.Ceiling(car.Length / 0.3f);
            float du = car.Width / nu, dv = car.Length / nv;
            sampleRadius = 0.5f * MathF.Sqrt(du * du + dv * dv);
            samples = new Vector2[nu * nv];
            for (var v = 0; v < nv; v++)
                for (var u = 0; u < nu; u++)
                    samples[v * nu + u] = new Vector2(-car.Width * 0.5f + du * (u + 0.5f), -car.Length * 0.5f + dv * (v + 0.5f));
            halfDiagonal = 0.5f * MathF.Sqrt(car.Width * car.Width + car.Length * car.Length);
        }

        /// <summary>Metres from a lot point to the nearest blocked point (0 inside one or off the map).</summary>
        public float At(float x, float z)
        {
            var i = (int)MathF.Floor(x / GridStep) + 1;
            var j = (int)MathF.Floor(z / GridStep) + 1;
            if ((uint)i >= (uint)nx || (uint)j >= (uint)nz) return 0f;
            return distance[j * nx + i];
        }

        public bool Free(float x, float z, float yaw)
        {
            var centre = At(x, z);
            if (centre >= halfDiagonal + Slack) return true;
            if (centre < Slack) return false;
            var (s, c) = MathF.SinCos(yaw);
            // Local +Z is (sin, cos) on the ground, local +X is (cos, −sin).
            foreach (var p in samples)
            {
                var wx = x + p.X * c + p.Y * s;
                var wz = z - p.X * s + p.Y * c;
                if (At(wx, wz) < sampleRadius + Slack) return false;
            }
            return true;
        }

        private void Mark(bool[] blocked, Footprint f)
        {
            var grown = f with { Width = f.Width + GridStep * 1.42f, Length = f.Length + GridStep * 1.42f };
            var (min, max) = grown.Bounds();
            var i0 = Math.Max(0, (int)MathF.Floor(min.X / GridStep) + 1);
            var i1 = Math.Min(nx - 1, (int)MathF.Floor(max.X / GridStep) + 1);
            var j0 = Math.Max(0, (int)MathF.Floor(min.Y / GridStep) + 1);
            var j1 = Math.Min(nz - 1, (int)MathF.Floor(max.Y / GridStep) + 1);
            for (var j = j0; j <= j1; j++)
                for (var i = i0; i <= i1; i++)
                {
                    var p = new Vector2((i - 0.5f) * GridStep, (j - 0.5f) * GridStep);
                    if (grown.Contains(p)) blocked[j * nx + i] = true;
                }
        }

        /// <summary>Exact Euclidean distance (metres) to the nearest blocked cell centre, by two passes of the lower-envelope method.</summary>
        private static float[] DistanceTransform(bool[] blocked, int nx, int nz)
        {
            const float Inf = 1e20f;
            var d2 = new float[nx * nz];
            for (var k = 0; k < d2.Length; k++) d2[k] = blocked[k] ? 0f : Inf;
            var n = Math.Max(nx, nz);
            var f = new float[n];
            var outp = new float[n];
            var v = new int[n];
            var z = new float[n + 1];
            for (var j = 0; j < nz; j++)
            {
                for (var i = 0; i < nx; i++) f[i] = d2[j * nx + i];
                Envelope(f, nx, outp, v, z);
                for (var i = 0; i < nx; i++) d2[j * nx + i] = outp[i];
            }
            for (var i = 0; i < nx; i++)
            {
                for (var j = 0; j < nz; j++) f[j] = d2[j * nx + i];
                Envelope(f, nz, outp, v, z);
                for (var j = 0; j < nz; j++) d2[j * nx + i] = outp[j];
            }
            var result = new float[nx * nz];
            for (var k = 0; k < result.Length; k++) result[k] = MathF.Sqrt(d2[k]) * GridStep;
            return result;
        }

        private static void Envelope(float[] f, int n, float[] d, int[] v, float[] z)
        {
            const float Inf = 1e20f;
            var k = 0;
            v[0] = 0;
            z[0] = -Inf;
            z[1] = Inf;
            for (var q = 1; q < n; q++)
            {
                float s;
                while (true)
                {
                    var p = v[k];
                    s = ((f[q] + q * q) - (f[p] + p * p)) / (2f * q - 2f * p);
                    if (s > z[k] || k == 0) break;
                    k--;
                }
                if (s <= z[k] && k == 0)
                {
                    v[0] = q;
                    z[0] = -Inf;
                    z[1] = Inf;
                    continue;
                }
                k++;
                v[k] = q;
                z[k] = s;
                z[k + 1] = Inf;
            }
            k = 0;
            for (var q = 0; q < n; q++)
            {
                while (z[k + 1] < q) k++;
                var dq = q - v[k];
                d[q] = dq * dq + f[v[k]];
            }
        }
    }

    private readonly record struct Node(float X, float Z, float Yaw, int Stage, int Dir, float G, int Parent);

    /// <summary>Hybrid A*: continuous poses, a closed set of 0.25 m × 5° cells per stage, moves of 0.8 m.</summary>
    private sealed class Search
    {
        private readonly LevelData level;
        private readonly SolverCar car;
        private readonly Clearance grid;
        private readonly List<Node> nodes = [];
        private readonly Dictionary<long, float> best = [];
        private readonly PriorityQueue<int, float> open = new();
        private readonly Footprint[] stageZones;
        private readonly (Footprint Bay, Footprint Trigger)[] bays;
        private readonly float[] remaining;
        private readonly float[] closest;

        public Search(LevelData level, SolverCar car, Clearance grid)
        {
            this.level = level;
            this.car = car;
            this.grid = grid;
            stageZones = [.. level.Stages.Select(s => new Footprint(s.Pose, s.Width, s.Length))];
            bays = [.. level.Finishes.Select(f => (new Footprint(f.Pose, f.Width, f.Length), FinishGeometry.Trigger(f)))];
            // Straight-line distance still to go from each stage's target to the end, for the heuristic.
            remaining = new float[stageZones.Length + 1];
            for (var k = stageZones.Length - 1; k >= 0; k--)
                remaining[k] = remaining[k + 1] + Vector2.Distance(stageZones[k].Centre, Target(k + 1));
            closest = [.. Enumerable.Repeat(float.MaxValue, stageZones.Length + 1)];
        }

        private Vector2 Target(int stage) =>
            stage < stageZones.Length ? stageZones[stage].Centre : bays.OrderBy(b => Vector2.DistanceSquared(b.Bay.Centre, stage == 0 ? new Vector2(level.Start.X, level.Start.Z) : stageZones[stage - 1].Centre)).First().Bay.Centre;

        private float Heuristic(float x, float z, int stage)
        {
            var d = stage < stageZones.Length
                ? Vector2.Distance(new Vector2(x, z), stageZones[stage].Centre) + remaining[stage]
                : bays.Min(b => Vector2.Distance(new Vector2(x, z), b.Bay.Centre));
            return d;
        }

        public SolverResult Run()
        {
            var s = level.Start;
            var yaw0 = s.Yaw * Platform.Core.MathUtil.Deg2Rad;
            if (!grid.Free(s.X, s.Z, yaw0))
                return new SolverResult(false, "the car does not fit at the start", [], 0);
            var stage0 = AdvanceStage(0, s.X, s.Z);
            Push(new Node(s.X, s.Z, yaw0, stage0, 0, 0f, -1));
            var expanded = 0;
            while (open.TryDequeue(out var index, out _))
            {
                var n = nodes[index];
                if (best.TryGetValue(Key(n), out var g) && g < n.G) continue;
                if (n.Stage == stageZones.Length && Parked(n.X, n.Z, n.Yaw))
                    return new SolverResult(true, string.Create(CultureInfo.InvariantCulture, $"finishable: a drive of {n.G:0} m ({expanded} poses searched)"), PathTo(index), expanded);
                if (++expanded > MaxExpanded) break;
                foreach (var dir in (ReadOnlySpan<int>)[1, -1])
                    foreach (var steer in (ReadOnlySpan<int>)[0, -1, 1])
                        Expand(index, n, dir, steer);
            }
            return new SolverResult(false, Failure(expanded), [], expanded);
        }

        private string Failure(int expanded)
        {
            var reached = Array.FindLastIndex(closest, c => c < float.MaxValue);
            var to = reached < stageZones.Length ? $"stage {level.Stages[reached].Index}" : "the finish";
            var from = reached == 0 ? "the start" : $"stage {level.Stages[reached - 1].Index}";
            var near = string.Create(CultureInfo.InvariantCulture, $"{closest[reached]:0.0}");
            var why = expanded > MaxExpanded ? $"the search gave up after {MaxExpanded} poses" : $"no car-sized path from {from} to {to}";
            return $"{why}; the car got within {near} m of {to}";
        }

        private void Expand(int parent, Node n, int dir, int steer)
        {
            var curvature = steer / car.TurnRadius;
            float x = n.X, z = n.Z, yaw = n.Yaw;
            var stage = n.Stage;
            var steps = (int)MathF.Round(Step / SubStep);
            for (var i = 0; i < steps; i++)
            {
                var ds = dir * SubStep;
                if (steer == 0)
                {
                    x += ds * MathF.Sin(yaw);
                    z += ds * MathF.Cos(yaw);
                }
                else
                {
                    var yaw1 = yaw + curvature * ds;
                    x += (MathF.Cos(yaw) - MathF.Cos(yaw1)) / curvature;
                    z += (MathF.Sin(yaw1) - MathF.Sin(yaw)) / curvature;
                    yaw = yaw1;
                }
                if (!grid.Free(x, z, yaw)) return;
                stage = AdvanceStage(stage, x, z);
            }
            var cost = Step * (dir < 0 ? 1.3f : 1f) + (n.Dir != 0 && dir != n.Dir ? 2f : 0f) + (steer != 0 ? 0.05f : 0f);
            Push(new Node(x, z, yaw, stage, dir, n.G + cost, parent));
        }

        private int AdvanceStage(int stage, float x, float z)
        {
            while (stage < stageZones.Length && stageZones[stage].Contains(new Vector2(x, z))) stage++;
            return stage;
        }

        private bool Parked(float x, float z, float yaw)
        {
            var f = new Footprint(new Vector2(x, z), car.Width, car.Length, yaw * Platform.Core.MathUtil.Rad2Deg);
            // The driven car's collider is a little shorter than its body: it must reach well into the trigger.
            var reach = f with { Length = f.Length - 0.6f };
            foreach (var (bay, trigger) in bays)
                if (bay.Holds(f) && reach.Overlaps(trigger, 0f)) return true;
            return false;
        }

        private void Push(Node n)
        {
            var key = Key(n);
            if (best.TryGetValue(key, out var g) && g <= n.G) return;
            best[key] = n.G;
            nodes.Add(n);
            var h = Heuristic(n.X, n.Z, n.Stage);
            var toTarget = h - (n.Stage < stageZones.Length ? remaining[n.Stage] : 0f);
            if (toTarget < closest[n.Stage]) closest[n.Stage] = toTarget;
            open.Enqueue(nodes.Count - 1, n.G + 1.2f * h);
        }

        private static long Key(Node n)
        {
            var ix = (long)MathF.Floor(n.X / CellSize);
            var iz = (long)MathF.Floor(n.Z / CellSize);
            var turn = n.Yaw / MathF.Tau;
            var ih = (long)MathF.Round((turn - MathF.Floor(turn)) * Headings) % Headings;
            return (((ix * 4096 + iz) * Headings + ih) * 64) + n.Stage;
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
