using System.Numerics;

namespace Velmora.Game.Content.Levels;

public sealed partial class LevelReader
{
    /// <summary>A filled rectangle of 'F' or 'K' cells: columns and rows inclusive, row 0 at the top.</summary>
    private readonly record struct CellRect(int MinCol, int MaxCol, int MinRow, int MaxRow, int Line);

    private LevelData Complete()
    {
        foreach (var key in (ReadOnlySpan<string>)["name", "par", "ground", "look"])
            if (!headerLines.ContainsKey(key)) throw Fail(0, $"missing header line '{key}'");
        if (mapLine == 0) throw Fail(0, "no map: add a line 'map', the rows of the lot, and a line 'end'");
        if (mapRows.Count == 0) throw Fail(mapLine, "the map has no rows");
        var width = mapRows.Max(r => r.Text.Length);
        if (width == 0) throw Fail(mapLine, "the map rows are empty");
        var rows = mapRows.Select(r => r.Text.PadRight(width)).ToArray();

        var finishCells = new List<CellRect>();
        var checkpointCells = new List<CellRect>();
        var lines = new List<PaintLine>();
        ReadCells(rows, finishCells, checkpointCells, lines);
        // Every pair of solid things is checked for overlap, and every object is a body in the lot: a map full of
        // objects would take minutes to check and seconds a frame to simulate.
        if (props.Count > MaxObjects)
            throw Fail(props.OrderBy(p => p.Line).ElementAt(MaxObjects).Line, $"more than {MaxObjects} objects; a level holds at most {MaxObjects}");

        if (start is not { } startPose) throw Fail(0, "no start: put S, ^, >, v or < in the map, or add 'start x z yaw'");
        foreach (var r in finishCells) finishes.Add(FinishFromCells(rows, r, startPose));
        if (finishes.Count == 0) throw Fail(0, "no finish: put F cells in the map, or add 'finish x z width length yaw'");
        if (camera is null) throw Fail(0, "no overview camera: add 'camera overview x y z pitch yaw'");
        var target = finishes[0].Pose;
        foreach (var r in checkpointCells) checkpoints.Add(CheckpointFromCells(rows.Length, r, target));

        var level = new LevelData
        {
            FileName = file,
            Name = name!,
            ParTime = par,
            GroundIndex = ground,
            Look = look,
            TimeLimit = timeLimit,
            WallHeight = wallHeight,
            Map = rows,
            MapLine = mapRows[0].Line,
            Start = startPose,
            Camera = camera,
            Finishes = finishes,
            Stages = [.. stages.OrderBy(s => s.Index)],
            Checkpoints = checkpoints,
            Zones = zones,
            Props = props,
            Lines = lines,
            Arrows = arrows,
            Platforms = platforms,
            Decks = decks,
        };
        Check(level);
        return level;
    }

    private void ReadCells(string[] rows, List<CellRect> finishCells, List<CellRect> checkpointCells, List<PaintLine> lines)
    {
        int w = rows[0].Length, d = rows.Length;
        var grouped = new bool[d, w];
        for (var row = 0; row < d; row++)
        {
            var line = mapRows[row].Line;
            for (var col = 0; col < w; col++)
            {
                var ch = rows[row][col];
                var pose = new LevelPose(col + 0.5f, d - row - 0.5f, 0f);
                switch (ch)
                {
                    case MapLegend.Cone: props.Add(Standard(PropKind.Cone, pose, line)); break;
                    case MapLegend.Barrel: props.Add(Standard(PropKind.Barrel, pose, line)); break;
                    case MapLegend.Lamp: props.Add(Standard(PropKind.Lamp, pose, line)); break;
                    case MapLegend.Tree: props.Add(Standard(PropKind.Tree, pose, line)); break;
                    case MapLegend.Pillar: props.Add(Standard(PropKind.Pillar, pose, line)); break;
                    case MapLegend.Coin: props.Add(Standard(PropKind.Coin, pose, line)); break;
                    case MapLegend.Mine: props.Add(Standard(PropKind.Mine, pose, line)); break;
                    case MapLegend.Barrier:
                    {
                        // A barrier lines up with its neighbours: across a run along X, or along Z when only stacked.
                        bool Is(int c, int r) => (uint)c < (uint)w && (uint)r < (uint)d && rows[r][c] == MapLegend.Barrier;
                        var alongZ = (Is(col, row - 1) || Is(col, row + 1)) && !(Is(col - 1, row) || Is(col + 1, row));
                        props.Add(Standard(PropKind.Barrier, pose with { Yaw = alongZ ? 0f : 90f }, line));
                        break;
                    }
                    case MapLegend.Finish or MapLegend.Checkpoint when !grouped[row, col]:
                        (ch == MapLegend.Finish ? finishCells : checkpointCells).Add(Group(rows, grouped, col, row));
                        break;
                    default:
                        if (MapLegend.TryStartYaw(ch, out var yaw))
                        {
                            if (start is not null) throw Fail(line, $"a second start ('{ch}' at column {col + 1}; the first is on line {startLine})");
                            SetStart(pose with { Yaw = yaw }, line);
                        }
                        break;
                }
            }
        }

        // Bay lines: each run of '|' down a column, each run of '-' along a row, is one painted strip.
        for (var col = 0; col < w; col++)
            for (var row = 0; row < d; row++)
            {
                if (rows[row][col] != MapLegend.LineAlongZ) continue;
                var end = row;
                while (end + 1 < d && rows[end + 1][col] == MapLegend.LineAlongZ) end++;
                lines.Add(new PaintLine(new Vector2(col + 0.5f, d - row), new Vector2(col + 0.5f, d - end - 1)));
                row = end;
            }
        for (var row = 0; row < d; row++)
            for (var col = 0; col < w; col++)
            {
                if (rows[row][col] != MapLegend.LineAlongX) continue;
                var end = col;
                while (end + 1 < w && rows[row][end + 1] == MapLegend.LineAlongX) end++;
                var z = d - row - 0.5f;
                lines.Add(new PaintLine(new Vector2(col, z), new Vector2(end + 1, z)));
                col = end;
            }
    }

    /// <summary>Flood-fills one group of equal cells and insists it is a filled rectangle.</summary>
    private CellRect Group(string[] rows, bool[,] grouped, int col, int row)
    {
        var ch = rows[row][col];
        int w = rows[0].Length, d = rows.Length;
        var stack = new Stack<(int C, int R)>();
        stack.Push((col, row));
        grouped[row, col] = true;
        int minC = col, maxC = col, minR = row, maxR = row, count = 0;
        while (stack.Count > 0)
        {
            var (c, r) = stack.Pop();
            count++;
            minC = Math.Min(minC, c);
            maxC = Math.Max(maxC, c);
            minR = Math.Min(minR, r);
            maxR = Math.Max(maxR, r);
            foreach (var (nc, nr) in (ReadOnlySpan<(int, int)>)[(c - 1, r), (c + 1, r), (c, r - 1), (c, r + 1)])
            {
                if ((uint)nc >= (uint)w || (uint)nr >= (uint)d || grouped[nr, nc] || rows[nr][nc] != ch) continue;
                grouped[nr, nc] = true;
                stack.Push((nc, nr));
            }
        }
        var what = ch == MapLegend.Finish ? "finish" : "checkpoint";
        if (count != (maxC - minC + 1) * (maxR - minR + 1))
            throw Fail(mapRows[minR].Line, $"the {what} cells '{ch}' starting at column {minC + 1} do not form a filled rectangle");
        return new CellRect(minC, maxC, minR, maxR, mapRows[minR].Line);
    }

    /// <summary>
    /// A bay from 'F' cells. It reaches to the middle of bay lines drawn along its sides, runs along its longer side,
    /// and is entered from the end that opens onto the lot (the end nearer the start when both do); an end closed by
    /// a wall, a kerb, something solid or a bay line is its back.
    /// </summary>
    private LevelZone FinishFromCells(string[] rows, CellRect r, LevelPose startPose)
    {
        int w = rows[0].Length, d = rows.Length;
        char At(int c, int row) => (uint)c < (uint)w && (uint)row < (uint)d ? rows[row][c] : MapLegend.Wall;
        bool Column(int c, char ch) { for (var row = r.MinRow; row <= r.MaxRow; row++) if (At(c, row) != ch) return false; return true; }
        bool Row(int row, char ch) { for (var c = r.MinCol; c <= r.MaxCol; c++) if (At(c, row) != ch) return false; return true; }
        // An end lined by a bay line is the back of a bay that has another behind it (a double row).
        bool OpenRow(int row) { for (var c = r.MinCol; c <= r.MaxCol; c++) if (!Drivable(At(c, row))) return false; return !Row(row, MapLegend.LineAlongX); }
        bool OpenColumn(int c) { for (var row = r.MinRow; row <= r.MaxRow; row++) if (!Drivable(At(c, row))) return false; return !Column(c, MapLegend.LineAlongZ); }

        float x0 = r.MinCol, x1 = r.MaxCol + 1, z0 = d - 1 - r.MaxRow, z1 = d - r.MinRow;
        if (Column(r.MinCol - 1, MapLegend.LineAlongZ)) x0 -= 0.5f;
        if (Column(r.MaxCol + 1, MapLegend.LineAlongZ)) x1 += 0.5f;
        if (Row(r.MinRow - 1, MapLegend.LineAlongX)) z1 += 0.5f;
        if (Row(r.MaxRow + 1, MapLegend.LineAlongX)) z0 -= 0.5f;
        var centre = new Vector2((x0 + x1) * 0.5f, (z0 + z1) * 0.5f);
        var alongZ = z1 - z0 >= x1 - x0;

        // Ends: (yaw when driving in from that end, is it open, where it is).
        var ends = alongZ
            ? new[] { (Yaw: 0f, Open: OpenRow(r.MaxRow + 1), At: new Vector2(centre.X, z0)), (Yaw: 180f, Open: OpenRow(r.MinRow - 1), At: new Vector2(centre.X, z1)) }
            : [(Yaw: 90f, Open: OpenColumn(r.MinCol - 1), At: new Vector2(x0, centre.Y)), (Yaw: 270f, Open: OpenColumn(r.MaxCol + 1), At: new Vector2(x1, centre.Y))];
        var open = ends.Where(e => e.Open).ToArray();
        if (open.Length == 0) throw Fail(r.Line, $"the finish at column {r.MinCol + 1} has no open end to drive in from");
        var s = new Vector2(startPose.X, startPose.Z);
        var entry = open.OrderBy(e => Vector2.DistanceSquared(e.At, s)).First();
        float across = alongZ ? x1 - x0 : z1 - z0, along = alongZ ? z1 - z0 : x1 - x0;
        return new LevelZone(ZoneKind.Finish, new LevelPose(centre.X, centre.Y, entry.Yaw), across, along, finishTag, finishes.Count, r.Line);
    }

    /// <summary>A checkpoint from 'K' cells faces along its longer side, the way that leads towards the finish.</summary>
    private LevelZone CheckpointFromCells(int d, CellRect r, LevelPose finish)
    {
        float x0 = r.MinCol, x1 = r.MaxCol + 1, z0 = d - 1 - r.MaxRow, z1 = d - r.MinRow;
        var centre = new Vector2((x0 + x1) * 0.5f, (z0 + z1) * 0.5f);
        var toFinish = new Vector2(finish.X, finish.Z) - centre;
        var alongZ = z1 - z0 > x1 - x0 || (MathF.Abs(z1 - z0 - (x1 - x0)) < 0.01f && MathF.Abs(toFinish.Y) >= MathF.Abs(toFinish.X));
        var yaw = alongZ ? (toFinish.Y >= 0 ? 0f : 180f) : (toFinish.X >= 0 ? 90f : 270f);
        float across = alongZ ? x1 - x0 : z1 - z0, along = alongZ ? z1 - z0 : x1 - x0;
        return new LevelZone(ZoneKind.Checkpoint, new LevelPose(centre.X, centre.Y, yaw), across, along, LevelTags.Checkpoint, checkpoints.Count, r.Line) { Height = 3f };
    }

    /// <summary>Cells a car may drive over: paved, and holding nothing solid or explosive.</summary>
    internal static bool Drivable(char c) =>
        MapLegend.TerrainOf(c) == Terrain.Paved && c is not (MapLegend.Cone or MapLegend.Barrel or MapLegend.Barrier or MapLegend.Lamp or MapLegend.Pillar or MapLegend.Mine);
}
