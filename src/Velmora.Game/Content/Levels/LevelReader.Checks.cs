/*
 * Refuses a level that parsed but could not be played. Complete builds the LevelData and passes it
 * to Check, which runs the bounds, start, bay size, numbering and overlap checks in turn; the
 * first fault throws, so a level that comes back has passed them all. The start and overlap checks
 * share Solids, which turns walls, kerbs and placed things into footprints. Messages also draw on
 * the reader's own startLine and mapRows, so those must be filled before Check runs.
 */
using System.Globalization;
using System.Numerics;

namespace Velmora.Game.Content.Levels;

public sealed partial class LevelReader
{
    /// <summary>The car the levels are made for (across, along), metres.</summary>
    public static readonly Vector2 CarSize = new(1.9f, 4.5f);

    /// <summary>The smallest bay a car parks in with a little room either side.</summary>
    public static readonly Vector2 MinimumBay = new(2.3f, 5f);

    /// <summary>
    /// Bounds come first, so something placed off the map is reported as that before later checks
    /// compare it with cells and solids.
    /// </summary>
    private void Check(LevelData level)
    {
        CheckBounds(level);
        CheckStart(level);
        // Sizes equal to the minimum pass. A bay of F cells 2 wide and 5 long fails at 2 m across,
        // but a bay line down one side widens it to 2.5 m and it passes.
        foreach (var f in level.Finishes)
            if (f.Width < MinimumBay.X || f.Length < MinimumBay.Y)
                throw Fail(f.Line, $"the finish bay is {Show(f.Width)} x {Show(f.Length)} m, too small for a car (at least {Show(MinimumBay.X)} x {Show(MinimumBay.Y)} m)");
        CheckNumbering(level);
        CheckOverlaps(level);
    }

    private void CheckBounds(LevelData level)
    {
        float w = level.Width, d = level.Depth;
        // The 0.01 m slack lets a footprint flush with the edge survive rounding: on a map 20 m
        // wide, a right edge at 20.005 passes and 20.02 fails.
        void Inside(Footprint f, string what, int line)
        {
            var (min, max) = f.Bounds();
            if (min.X < -0.01f || min.Y < -0.01f || max.X > w + 0.01f || max.Y > d + 0.01f)
                throw Fail(line, $"the {what} at ({Show(f.Centre.X)}, {Show(f.Centre.Y)}) reaches outside the {w} x {d} m map");
        }
        // A footprint of no size tests only the start point; CheckStart deals with the car's full
        // size.
        Inside(new Footprint(level.Start, 0f, 0f), "start", startLine);
        foreach (var z in level.Finishes.Concat(level.Stages).Concat(level.Checkpoints).Concat(level.Zones))
            Inside(new Footprint(z.Pose, z.Width, z.Length), Describe(z), z.Line);
        foreach (var p in level.Props) Inside(new Footprint(p.Pose, p.Width, p.Length), Describe(p.Kind), p.Line);
        foreach (var a in level.Arrows) Inside(new Footprint(a.Pose, 0.9f, a.Length), "arrow", a.Line);
        foreach (var p in level.Platforms)
        {
            Inside(new Footprint(p.Pose, p.Width, p.Length), "platform", p.Line);
            Inside(new Footprint(p.EndPose, p.Width, p.Length), "platform's end of travel", p.Line);
        }
        foreach (var deck in level.Decks)
        {
            Inside(new Footprint(deck.Pose, deck.Width, deck.Length), "deck", deck.Line);
            if (deck.Ramp > 0f) Inside(deck.RampFootprint, "deck's ramp", deck.Line);
        }
        // The camera may stand off the lot: on a map 40 m wide, X may run from -100 to 140. Its
        // height is not limited here.
        var cam = level.Camera.Position;
        if (cam.X < -100 || cam.Z < -100 || cam.X > w + 100 || cam.Z > d + 100)
            throw Fail(level.Camera.Line, $"the overview camera at ({Show(cam.X)}, {Show(cam.Z)}) is more than 100 m off the map");
    }

    private void CheckStart(LevelData level)
    {
        // Only the cell under the start point must be paved; walls and kerbs under the rest of the
        // car are caught by the overlap test below.
        var (col, row) = level.CellAt(level.Start.X, level.Start.Z);
        var terrain = level.TerrainAt(col, row);
        if (terrain != Terrain.Paved)
            throw Fail(startLine, $"the start at ({Show(level.Start.X)}, {Show(level.Start.Z)}) is on {terrain.ToString().ToLowerInvariant()}, not on the lot");
        var car = new Footprint(level.Start, CarSize.X, CarSize.Y);
        // The text for a wall or kerb already names its line and column, so LineRef is added only
        // for placed things, whose Cell is null.
        foreach (var (f, what, line, cell) in Solids(level))
            if (car.Overlaps(f)) throw Fail(startLine, $"the car at the start overlaps the {what}{(cell is null ? LineRef(line) : "")}");
    }

    private void CheckNumbering(LevelData level)
    {
        var seen = new Dictionary<int, int>();
        foreach (var s in stages)
        {
            if (seen.TryGetValue(s.Index, out var first)) throw Fail(s.Line, $"stage {s.Index} is given twice (first on line {first})");
            seen[s.Index] = s.Line;
        }
        // Seen holds distinct indexes, so with numbering from 1 any gap shows up within 1 to
        // Count. Stages 1, 2 and 4 give Count 3; 3 is missing, and as level.Stages is sorted,
        // First finds stage 4 to blame.
        for (var n = 1; n <= seen.Count; n++)
            if (!seen.ContainsKey(n))
            {
                var after = level.Stages.First(s => s.Index > n);
                throw Fail(after.Line, $"stage {after.Index} is given but stage {n} is missing (stages count 1, 2, 3 ...)");
            }
        // Arrows and hurdles need only be unique: gaps are allowed, and a negative index is left
        // out.
        var arrowIndex = new Dictionary<int, int>();
        foreach (var a in level.Arrows.Where(a => a.Index >= 0))
        {
            if (arrowIndex.TryGetValue(a.Index, out var first)) throw Fail(a.Line, $"arrow index {a.Index} is given twice (first on line {first})");
            arrowIndex[a.Index] = a.Line;
        }
        var hurdleIndex = new Dictionary<int, int>();
        foreach (var g in level.Props.Where(p => p.Hurdle >= 0))
        {
            if (hurdleIndex.TryGetValue(g.Hurdle, out var first)) throw Fail(g.Line, $"gate hurdle {g.Hurdle} is given twice (first on line {first})");
            hurdleIndex[g.Hurdle] = g.Line;
        }
    }

    private void CheckOverlaps(LevelData level)
    {
        // Solids walks the whole map each time it is enumerated, so the result is kept for the
        // passes below.
        var solids = Solids(level).ToList();
        // Walls and kerbs are map cells; the solids listed after them are the placed things.
        var placed = solids.Where(s => s.Cell is null).ToList();
        for (var i = 0; i < placed.Count; i++)
        {
            var (a, aWhat, aLine, _) = placed[i];
            // Looking only at cells within the footprint's bounds avoids pairing each object with
            // every wall. Those bounds can be larger than a turned footprint, hence the exact
            // overlap test.
            foreach (var cell in CellsUnder(level, a))
            {
                var (col, row) = cell;
                var t = level.TerrainAt(col, row);
                if (t is Terrain.Wall or Terrain.Kerb && a.Overlaps(Footprint.Cell(level, col, row)))
                    throw Fail(aLine, $"the {aWhat} overlaps the {t.ToString().ToLowerInvariant()} at line {mapRows[row].Line}, column {col + 1}");
            }
            for (var j = 0; j < i; j++)
            {
                var (b, bWhat, bLine, _) = placed[j];
                if (a.Overlaps(b)) throw Fail(Math.Max(aLine, bLine), aLine >= bLine
                    ? $"the {aWhat} overlaps the {bWhat}{LineRef(bLine)}"
                    : $"the {bWhat} overlaps the {aWhat}{LineRef(aLine)}");
            }
        }

        // Mines have their own list, so this test does not depend on Solids yielding them.
        var hazards = level.Props.Where(p => p.Kind == PropKind.Mine).Select(p => (F: new Footprint(p.Pose, p.Width, p.Length), p.Line)).ToList();
        foreach (var bay in level.Finishes)
        {
            var f = new Footprint(bay.Pose, bay.Width, bay.Length);
            foreach (var (s, what, line, cell) in solids)
                if (f.Overlaps(s)) throw Fail(bay.Line, $"the finish bay is blocked by the {what}{(cell is null ? LineRef(line) : "")}");
            foreach (var (m, line) in hazards)
                if (f.Overlaps(m)) throw Fail(bay.Line, $"the finish bay holds the mine on line {line}");
        }
    }

    /// <summary>Everything the car must not touch: wall and kerb cells, then the solid placed things and platform decks.</summary>
    private IEnumerable<(Footprint F, string What, int Line, (int Col, int Row)? Cell)> Solids(LevelData level)
    {
        for (var row = 0; row < level.Depth; row++)
            for (var col = 0; col < level.Width; col++)
            {
                var t = level.TerrainAt(col, row);
                if (t is Terrain.Wall or Terrain.Kerb)
                    yield return (Footprint.Cell(level, col, row), $"{t.ToString().ToLowerInvariant()} at line {mapRows[row].Line}, column {col + 1}", mapRows[row].Line, (col, row));
            }
        foreach (var p in level.Props.Where(p => p.IsSolid))
        {
            yield return (new Footprint(p.Pose, p.Width, p.Length), Describe(p.Kind), p.Line, null);
            if (p.Kind == PropKind.Gate) yield return (GatePost(p), "gate post", p.Line, null);
        }
        foreach (var p in level.Platforms)
            yield return (new Footprint(p.Pose, p.Width, p.Length), "platform", p.Line, null);
        foreach (var d in level.Decks)
        {
            yield return (new Footprint(d.Pose, d.Width, d.Length), "deck", d.Line, null);
            if (d.Ramp > 0f) yield return (d.RampFootprint, "deck's ramp", d.Line, null);
        }
    }

    /// <summary>The post a gate's boom hinges on: beyond the boom's +X end.</summary>
    internal static Footprint GatePost(LevelProp gate)
    {
        var boom = new Footprint(gate.Pose, gate.Width, gate.Length);
        // The post's near face sits 0.05 m past the boom's end, so a gate does not collide with
        // its own post in the pair check.
        return new Footprint(boom.ToLot(new Vector2(gate.Width * 0.5f + PostSize * 0.5f + 0.05f, 0f)), PostSize, PostSize, gate.Pose.Yaw);
    }

    private static IEnumerable<(int Col, int Row)> CellsUnder(LevelData level, Footprint f)
    {
        // Rows count down from the top while Z grows upwards, so the lowest Z gives the highest
        // row: at depth 20, Z from 3.2 to 7.9 covers rows 12 to 16. Clamping drops indexes past
        // the map's edge.
        var (min, max) = f.Bounds();
        var (c0, r1) = level.CellAt(min.X, min.Y);
        var (c1, r0) = level.CellAt(max.X, max.Y);
        for (var r = Math.Max(0, r0); r <= Math.Min(level.Depth - 1, r1); r++)
            for (var c = Math.Max(0, c0); c <= Math.Min(level.Width - 1, c1); c++)
                yield return (c, r);
    }

    private string LineRef(int line) => line > 0 && !mapRows.Any(r => r.Line == line) ? $" on line {line}" : line > 0 ? $" in the map on line {line}" : "";

    internal static string Describe(PropKind kind) => kind switch
    {
        PropKind.ParkedCar => "parked car",
        _ => kind.ToString().ToLowerInvariant(),
    };

    private static string Describe(LevelZone z) => z.Kind switch
    {
        ZoneKind.Finish => "finish bay",
        ZoneKind.Stage => $"stage {z.Index}",
        ZoneKind.Checkpoint => "checkpoint",
        _ => $"zone ({z.Tag})",
    };

    /// <summary>
    /// At most two decimals, with a point in any culture: 2.3 stays "2.3" and 5 shows as "5".
    /// </summary>
    private static string Show(float v) => v.ToString("0.##", CultureInfo.InvariantCulture);
}
