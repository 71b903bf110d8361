using System.Collections.Concurrent;
using System.Globalization;
using System.Runtime.CompilerServices;
using System.Numerics;
using Velmora.Game.Content.Levels;

namespace Velmora.Game.Autopilot;

/// <summary>
/// The driven car as the planner sees it: body size, the distance from its centre back to the rear axle, and the
/// tightest turn of its centre at the speed it takes turns, metres.
/// </summary>
public sealed record BotCar(float Width, float Length, float RearAxle, float TurnRadius = 5.5f);

/// <summary>
/// Plans a drive with the level solver, first for a car made larger than the real one (room for the follower's
/// errors and a wider turn than the car's tightest), then with less room where a tight level leaves none. The
/// plan's last leg is drawn on into the bay until the car's leading end is near its back, where the finish strip
/// lies. Plain CPU work, any thread: the searches for the different margins run side by side on pool threads, and
/// the answer is the one trying them in turn would give.
/// </summary>
public static class BotPlanner
{
    /// <summary>
    /// Extra width and length, the turn radius as a share of the car's own, and extra size of the mines, tried in
    /// order: the first that finds a way is used. The length stays true: a car parked at the start often stands close
    /// to a wall at its back or nose, and the follower's errors are mostly sideways. Mines get room of their own: they
    /// are small, so a plan threads between them where the follower's half metre of error sets one off.
    /// </summary>
    private static readonly (float Width, float Length, float Turn, float Mine)[] Margins =
    [
        // Roomiest first: the follower strays up to half a metre off its line in a turn, so open lots keep that much
        // to each side.
        (1.4f, 0f, 1.25f, 1.2f),
        (1.1f, 0f, 1.25f, 1f),
        (0.8f, 0f, 1.25f, 0.8f),
        (0.6f, 0f, 1.2f, 0.8f),
        (0.4f, 0f, 1.15f, 0.8f),
        (0.4f, 0f, 1.15f, 0.4f),
        (0.2f, 0f, 1.08f, 0.4f),
        (0f, 0f, 1.02f, 0.2f),
        // Last, for a car already brushing something: its colliders sit a little inside its body.
        (-0.1f, -0.2f, 1f, 0f),
    ];

    /// <summary>The last margin, for a car already brushing something: a plan with it passes closer than the car's outline.</summary>
    public static int BrushingTier => Margins.Length - 1;

    /// <summary>The first margins, with room enough that the follower's errors do not matter; a plan with less room tries these to the next stage first.</summary>
    private const int RoomyMargins = 5;

    /// <summary>
    /// Poses a search with room to spare may expand before the next, tighter margin is tried: a margin that finds a way
    /// finds it well within this, and one that does not would otherwise search the whole lot for seconds first. The
    /// tightest margin searches as far as the level check does.
    /// </summary>
    private const int RoomyLimit = 400_000;

    /// <summary>How far short of a bay's back edge the car's leading end stops, metres: inside the finish strip.</summary>
    public const float BayBackGap = 0.35f;

    /// <summary>
    /// A drive from <paramref name="from"/> through the stage zones not yet passed (the first <paramref name="stagesDone"/>
    /// are behind the car) into a finish bay, or null with the solver's reason.
    /// </summary>
    /// <param name="worstTier">The tightest margin to try (see <see cref="BotPath.Tier"/>); by default all of them.</param>
    public static (BotPath? Path, string Reason) Plan(LevelData level, BotCar car, LevelPose from, int stagesDone, int worstTier = int.MaxValue)
    {
        ArgumentNullException.ThrowIfNull(level);
        ArgumentNullException.ThrowIfNull(car);
        var reason = "no margin tried";
        var yaw = from.Yaw * Platform.Core.MathUtil.Deg2Rad;
        var nose = BotSegment.HeadingVector(yaw);
        var tiers = worstTier >= Margins.Length - 1 ? Margins.Length : Math.Max(worstTier + 1, 0);
        // Each margin's search is independent of the others: all run at once, and the roomiest that finds a way wins.
        var searches = new OrderedSearches<Attempt>(tiers, (m, stop) => PlanWith(level, car, from, stagesDone, Margins[m], stop: stop), a => a.Path is not null);
        // Margins whose whole-drive search never got past the next stage zone: a search to that zone alone is the
        // same search, and fails the same way.
        var shortOfStage = new bool[Margins.Length];
        for (var m = 0; m < tiers; m++)
        {
            var margin = Margins[m];
            var (path, why, stuck, reached) = searches[m];
            shortOfStage[m] = reached == 0;
            if (path is not null)
            {
                searches.CallOff();
                // A tight spot further on sets the room for the whole drive: with stages still to pass, the way to
                // the next one alone may leave more. The drive ends there and is planned again from it.
                if (m >= RoomyMargins && stagesDone < level.Stages.Count && FirstFound(Math.Min(m, RoomyMargins), (k, stop) =>
                    shortOfStage[k] ? Attempt.None : PlanWith(level, car, from, stagesDone, Margins[k], untilStage: 1, stop: stop)) is ({ } leg, var k))
                    return (Tiered(leg, k), "");
                return (Tiered(path, m), "");
            }
            reason = why;
            if (!stuck) continue;
            // The car stands too close to something for this margin: a short straight move off it first, rather
            // than a plan with less room all the way.
            var moves = FirstFound(Shifts.Length, (k, stop) =>
            {
                var moved = new Vector2(from.X, from.Z) + nose * Shifts[k];
                return PlanWith(level, car, new LevelPose(moved.X, moved.Y, from.Yaw), stagesDone, margin, stop: stop);
            });
            if (moves is not ({ } rest, var i)) continue;
            searches.CallOff();
            var shift = Shifts[i];
            var rear = new Vector2(from.X, from.Z) - nose * car.RearAxle;
            var steps = (int)MathF.Ceiling(MathF.Abs(shift) / 0.2f);
            var pts = Enumerable.Range(0, steps + 1).Select(k => rear + nose * (shift * k / steps)).ToList();
            var off = new BotSegment(shift > 0f ? 1 : -1, pts, [.. Enumerable.Repeat(yaw, pts.Count)]);
            return (new BotPath([off, .. rest.Segments], rest.How + string.Create(CultureInfo.InvariantCulture, $", after {shift:+0.0;-0.0} m straight")) { Tier = m, SideRoom = MathF.Max(0f, margin.Width * 0.5f) }, "");
        }
        return (null, reason);
    }

    /// <summary>Straight moves off a spot too tight for a margin, metres (+ forward), in the order they are tried.</summary>
    private static readonly float[] Shifts = [-0.5f, 0.5f, -1f, 1f, -1.5f, 1.5f, -2f];

    /// <summary>The first of <paramref name="count"/> searches, in order, that finds a drive, and its number; all run at once.</summary>
    private static (BotPath? Path, int Index) FirstFound(int count, Func<int, CancellationToken, Attempt> search)
    {
        var runs = new OrderedSearches<Attempt>(count, search, a => a.Path is not null);
        for (var k = 0; k < count; k++)
            if (runs[k].Path is { } found)
            {
                runs.CallOff();
                return (found, k);
            }
        return (null, -1);
    }

    private static BotPath Tiered(BotPath path, int tier) => new(path.Segments, path.How) { Tier = tier, SideRoom = MathF.Max(0f, Margins[tier].Width * 0.5f) };

    /// <summary>
    /// One margin's plan or why not; <c>Stuck</c> when the car with that margin does not fit where it stands; <c>Reached</c>,
    /// the stages still ahead that the search got past (see <see cref="SolverResult.StagesReached"/>).
    /// </summary>
    private readonly record struct Attempt(BotPath? Path, string Reason, bool Stuck, int Reached)
    {
        public static Attempt None => new(null, "not searched", false, -1);
    }

    private static Attempt PlanWith(LevelData level, BotCar car, LevelPose from, int stagesDone, (float Width, float Length, float Turn, float Mine) margin, int? untilStage = null, CancellationToken stop = default)
    {
        var rest = From(level, from, stagesDone, margin.Mine);
        var solverCar = new SolverCar(car.Width + margin.Width, car.Length + margin.Length, car.TurnRadius * margin.Turn);
        var last = margin == Margins[^1];
        // A car standing close to something leaves it first with no more room than its own outline, then keeps this margin's room.
        var snug = Margins[^2];
        var leaving = margin.Width <= snug.Width ? null : new SolverCar(car.Width + snug.Width, car.Length + snug.Length, car.TurnRadius * margin.Turn);
        // In the bay the car is driven in slowly: its own size there, with what room the bay leaves.
        var own = margin.Width > 0f ? new SolverCar(car.Width, car.Length, solverCar.TurnRadius) : null;
        var r = LevelSolver.Solve(rest, solverCar, GateStrips(level), untilStage, Ramps(level), last ? LevelSolver.MaxExpanded : RoomyLimit, leaving, own, stop);
        // The solver refuses a start it cannot stand on before it searches.
        if (!r.Ok || r.Path.Count < 2) return new(null, r.Reason, !r.Ok && r.Expanded == 0, r.StagesReached);
        var rides = level.Platforms.Select(p => new Vector2(p.Travel.X, p.Travel.Z)).ToArray();
        var path = BotPath.FromPoses(r.Path, car.RearAxle, string.Create(CultureInfo.InvariantCulture,
            $"margin {margin.Width:0.0} m, mines {margin.Mine:0.0} m, turn {solverCar.TurnRadius:0.0} m: {r.Reason}"), rides);
        if (path.Segments.Count == 0) return new(null, "the plan has no legs", false, -1);
        return new(IntoBay(path, level, car), "", false, -1);
    }

    /// <summary>
    /// Each ramp with a run-up beyond its foot: the search is flat, but a car that turns on a slope between railings
    /// swings its corners into them, so there it drives straight up or down.
    /// </summary>
    public static Footprint[] Ramps(LevelData level)
    {
        ArgumentNullException.ThrowIfNull(level);
        const float RunUp = 1.5f;
        return [.. level.Decks.Where(d => d.Ramp > 0f).Select(d =>
        {
            var ramp = d.RampFootprint;
            return new Footprint(ramp.ToLot(new Vector2(0f, -RunUp * 0.5f)), ramp.Width, ramp.Length + RunUp, ramp.Yaw);
        })];
    }

    /// <summary>Where a gate's boom comes down, with room for the follower's errors: no gear change there.</summary>
    public static Footprint[] GateStrips(LevelData level)
    {
        ArgumentNullException.ThrowIfNull(level);
        return [.. level.Props.Where(p => p.Kind == PropKind.Gate).Select(p => new Footprint(p.Pose, p.Width + 0.4f, p.Length + 1.2f))];
    }

    /// <summary>
    /// The level as it stands for a car at <paramref name="start"/> with the first stages behind it, its mines and
    /// gate posts <paramref name="mineExtra"/> metres larger (a post is passed at speed, under a rising boom).
    /// </summary>
    public static LevelData From(LevelData level, LevelPose start, int stagesDone, float mineExtra = 0f)
    {
        ArgumentNullException.ThrowIfNull(level);
        return new LevelData
        {
            FileName = level.FileName,
            Name = level.Name,
            ParTime = level.ParTime,
            GroundIndex = level.GroundIndex,
            Look = level.Look,
            TimeLimit = level.TimeLimit,
            WallHeight = level.WallHeight,
            Map = level.Map,
            MapLine = level.MapLine,
            Start = start,
            Camera = level.Camera,
            Finishes = level.Finishes,
            Stages = [.. level.Stages.Skip(Math.Clamp(stagesDone, 0, level.Stages.Count))],
            Checkpoints = level.Checkpoints,
            Zones = level.Zones,
            Props = mineExtra > 0f ? RoomierProps(level.Props, mineExtra) : level.Props,
            Lines = level.Lines,
            Arrows = level.Arrows,
            Platforms = level.Platforms,
            Decks = level.Decks,
        };
    }

    /// <summary>
    /// The props with mines and gate posts made larger, the same list each time for the same props and room, so the
    /// solver works out that lot's obstacles once.
    /// </summary>
    private static IReadOnlyList<LevelProp> RoomierProps(IReadOnlyList<LevelProp> props, float extra) =>
        RoomierLists.GetValue(props, _ => new()).GetOrAdd(extra, e => [.. props.SelectMany(p => Roomier(p, e))]);

    private static readonly ConditionalWeakTable<IReadOnlyList<LevelProp>, ConcurrentDictionary<float, IReadOnlyList<LevelProp>>> RoomierLists = new();

    private static IEnumerable<LevelProp> Roomier(LevelProp p, float extra)
    {
        if (p.Kind == PropKind.Mine)
        {
            yield return p with { Width = p.Width + extra, Length = p.Length + extra };
            yield break;
        }
        yield return p;
        if (p.Kind != PropKind.Gate) yield break;
        var post = LevelReader.GatePost(p);
        yield return new LevelProp(PropKind.Box, new LevelPose(post.Centre.X, post.Centre.Y, post.Yaw), post.Width + extra, post.Length + extra, 1.1f, LevelTags.Wall, p.Line);
    }

    /// <summary>
    /// Draws the last leg on, straight along its final heading, until the car's leading end is
    /// <see cref="BayBackGap"/> short of the back of the bay it ends in.
    /// </summary>
    private static BotPath IntoBay(BotPath path, LevelData level, BotCar car)
    {
        var last = path.Segments[^1];
        if (last.RideAfter) return path;
        var nose = BotSegment.HeadingVector(last.EndHeading);
        var travel = nose * last.Direction;
        var centre = last.End + nose * car.RearAxle;
        LevelZone? bay = null;
        foreach (var f in level.Finishes)
            if (FinishGeometry.Bay(f).Contains(centre, 0.5f)) bay = f;
        if (bay is null) return path;
        var box = FinishGeometry.Bay(bay);
        var axis = box.Along;
        var facing = Vector2.Dot(travel, axis);
        if (facing < 0.7f) return path;
        var lead = centre + travel * (car.Length * 0.5f);
        var toBack = (bay.Length * 0.5f - BayBackGap) - Vector2.Dot(lead - box.Centre, axis);
        var extra = toBack / facing;
        if (extra < 0.05f) return path;
        var pts = new List<Vector2>(last.Points);
        var hdg = new List<float>(last.Headings);
        var steps = (int)MathF.Ceiling(extra / 0.2f);
        for (var k = 1; k <= steps; k++)
        {
            pts.Add(last.End + travel * (extra * k / steps));
            hdg.Add(last.EndHeading);
        }
        var segments = path.Segments.Take(path.Segments.Count - 1).Append(new BotSegment(last.Direction, pts, hdg) { RideAfter = last.RideAfter }).ToList();
        return new BotPath(segments, path.How);
    }
}
