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
/// lies. Plain CPU work, any thread.
/// </summary>
public static class BotPlanner
{
    /// <summary>
    /// Extra width and length, and the turn radius as a share of the car's own, tried in order: the first that finds a way is used. The length
    /// stays true: a car parked at the start often stands close to a wall at its back or nose, and the follower's
    /// errors are mostly sideways.
    /// </summary>
    private static readonly (float Width, float Length, float Turn)[] Margins =
    [
        (0.8f, 0f, 1.25f),
        (0.6f, 0f, 1.2f),
        (0.4f, 0f, 1.15f),
        (0.2f, 0f, 1.08f),
        (0f, 0f, 1.02f),
    ];

    /// <summary>How far short of a bay's back edge the car's leading end stops, metres: inside the finish strip.</summary>
    public const float BayBackGap = 0.35f;

    /// <summary>
    /// A drive from <paramref name="from"/> through the stage zones not yet passed (the first <paramref name="stagesDone"/>
    /// are behind the car) into a finish bay, or null with the solver's reason.
    /// </summary>
    public static (BotPath? Path, string Reason) Plan(LevelData level, BotCar car, LevelPose from, int stagesDone)
    {
        ArgumentNullException.ThrowIfNull(level);
        ArgumentNullException.ThrowIfNull(car);
        var rest = From(level, from, stagesDone);
        var reason = "no margin tried";
        foreach (var (w, l, turn) in Margins)
        {
            var solverCar = new SolverCar(car.Width + w, car.Length + l, car.TurnRadius * turn);
            var r = LevelSolver.Solve(rest, solverCar);
            if (!r.Ok || r.Path.Count < 2)
            {
                reason = r.Reason;
                continue;
            }
            var path = BotPath.FromPoses(r.Path, car.RearAxle, $"margin {w:0.0} m, turn {solverCar.TurnRadius:0.0} m: {r.Reason}");
            if (path.Segments.Count == 0) continue;
            return (IntoBay(path, level, car), "");
        }
        return (null, reason);
    }

    /// <summary>The level as it stands for a car at <paramref name="start"/> with the first stages behind it.</summary>
    public static LevelData From(LevelData level, LevelPose start, int stagesDone)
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
            Props = level.Props,
            Lines = level.Lines,
            Arrows = level.Arrows,
            Platforms = level.Platforms,
        };
    }

    /// <summary>
    /// Draws the last leg on, straight along its final heading, until the car's leading end is
    /// <see cref="BayBackGap"/> short of the back of the bay it ends in.
    /// </summary>
    private static BotPath IntoBay(BotPath path, LevelData level, BotCar car)
    {
        var last = path.Segments[^1];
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
        var segments = path.Segments.Take(path.Segments.Count - 1).Append(new BotSegment(last.Direction, pts, hdg)).ToList();
        return new BotPath(segments, path.How);
    }
}
