using System.Numerics;

namespace Velmora.Game.Content.Levels;

/// <summary>The light a lot is drawn in: sun or lamps, bare ground or snow.</summary>
public enum LevelLook
{
    Day,
    Night,
    Snow,
    SnowNight,
}

/// <summary>What one map cell is underfoot. Everything that is not grass, wall or kerb is paved.</summary>
public enum Terrain
{
    Grass,
    Paved,
    Wall,
    Kerb,
}

/// <summary>Things stood on the lot, from a map character or an object line.</summary>
public enum PropKind
{
    ParkedCar,
    Cone,
    Barrel,
    Barrier,
    Lamp,
    Tree,
    Pillar,
    Coin,
    Mine,

    /// <summary>A plain solid box with any rule tag (sand heaps, skips, crates).</summary>
    Box,

    /// <summary>A decoration on a post whose head turns while the level runs; the post is solid.</summary>
    Spinner,

    /// <summary>A see-through solid wall panel.</summary>
    Glass,

    /// <summary>A boom barrier that lifts and drops on a period; its footprint is the boom, its post stands at the +X end.</summary>
    Gate,
}

/// <summary>Volumes the car drives into.</summary>
public enum ZoneKind
{
    Finish,
    Stage,
    Checkpoint,

    /// <summary>A plain trigger volume with any rule tag (slope zones, see-through triggers, platform ends).</summary>
    Zone,
}

/// <summary>A pose on the lot: metres from the map's lower-left corner (+X east, +Z north), yaw in degrees clockwise from north.</summary>
public readonly record struct LevelPose(float X, float Z, float Yaw)
{
    public Vector3 Position => new(X, 0, Z);

    /// <summary>The unit vector the yaw points along on the ground.</summary>
    public Vector2 Heading => new(MathF.Sin(Yaw * Platform.Core.MathUtil.Deg2Rad), MathF.Cos(Yaw * Platform.Core.MathUtil.Deg2Rad));
}

/// <summary>A box volume on the ground: centre, size across (<see cref="Width"/>, local X) and along (<see cref="Length"/>, local Z), yaw.</summary>
public sealed record LevelZone(ZoneKind Kind, LevelPose Pose, float Width, float Length, string Tag, int Index, int Line)
{
    public float Height { get; init; } = 2f;
}

/// <summary>A placed object. Sizes are its footprint in metres (across, along) and height; <see cref="Colour"/> names a paint for cars and boxes.</summary>
public sealed record LevelProp(PropKind Kind, LevelPose Pose, float Width, float Length, float Height, string Tag, int Line)
{
    public string Colour { get; init; } = "";

    /// <summary>The look of a spinner ("fan", "sign", "windmill"); empty for other things.</summary>
    public string Style { get; init; } = "";

    /// <summary>Seconds of one close-open cycle of a gate; 0 for other things.</summary>
    public float Period { get; init; }

    /// <summary>Index of a stage hurdle: a gate that stands open until a stage starts it; −1 for one that runs from the start.</summary>
    public int Hurdle { get; init; } = -1;

    /// <summary>
    /// Metres of way on each side of a gate's boom that arm it: the boom stands open, still, until a car drives into
    /// that strip (a timed hazard, tag checktime), then runs its cycle. 0 for a gate that runs from the start.
    /// </summary>
    public float Armed { get; init; }

    /// <summary>A box that turns see-through when the car enters a zone tagged ep.</summary>
    public bool SeeThrough { get; init; }

    /// <summary>A cone or barrier of the group that a stage clears away.</summary>
    public bool Cleared { get; init; }

    /// <summary>Solid things block the car; coins and mines are triggers.</summary>
    public bool IsSolid => Kind is not (PropKind.Coin or PropKind.Mine);
}

/// <summary>A painted bay line from <see cref="From"/> to <see cref="To"/> (metres on the ground).</summary>
public readonly record struct PaintLine(Vector2 From, Vector2 To);

/// <summary>A painted guide arrow. <see cref="Index"/> ≥ 0 makes it a guide arrow the stages switch; −1 is plain paint.</summary>
public sealed record LevelArrow(LevelPose Pose, float Length, int Index, bool Hidden, int Line);

/// <summary>A moving deck with a pad tagged <see cref="Tag"/>: once the car stands still wholly on it, the deck travels by <see cref="Travel"/> metres.</summary>
public sealed record LevelPlatform(LevelPose Pose, float Width, float Length, string Tag, Vector3 Travel, int Line)
{
    /// <summary>Height of the deck's top surface at the start pose, metres (a lift waits up at the level of a raised deck).</summary>
    public float Top { get; init; } = DefaultTop;

    public const float DefaultTop = 0.3f;

    /// <summary>The footprint where the platform ends its travel.</summary>
    public LevelPose EndPose => Pose with { X = Pose.X + Travel.X, Z = Pose.Z + Travel.Z };
}

/// <summary>
/// A raised drivable surface <see cref="Height"/> metres up, with a ramp of <see cref="Ramp"/> metres (0: none) rising
/// to it at its back end, so a car heading along <see cref="LevelPose.Yaw"/> drives up onto it.
/// </summary>
public sealed record LevelDeck(LevelPose Pose, float Width, float Length, float Height, float Ramp, int Line)
{
    /// <summary>The ramp's footprint on the ground, behind the deck.</summary>
    public Footprint RampFootprint
    {
        get
        {
            var deck = new Footprint(Pose, Width, Length);
            return new Footprint(deck.ToLot(new Vector2(0f, -(Length + Ramp) * 0.5f)), Width, Ramp, Pose.Yaw);
        }
    }
}

/// <summary>The map-view camera: position in metres, pitch down from the horizon and yaw in degrees, vertical field of view.</summary>
public sealed record OverviewCamera(Vector3 Position, float Pitch, float Yaw, float FieldOfView, int Line);

/// <summary>
/// One level as read from its file and checked: the header, the map (top row is the far, northern end) and the
/// objects, all in lot coordinates (metres from the map's lower-left corner, +Z north, yaw clockwise from north).
/// </summary>
public sealed class LevelData
{
    public required string FileName { get; init; }
    public required string Name { get; init; }

    /// <summary>Seconds a good drive takes.</summary>
    public required float ParTime { get; init; }

    /// <summary>Index into the game's ground materials for this level.</summary>
    public required int GroundIndex { get; init; }

    public required LevelLook Look { get; init; }

    /// <summary>Seconds on the clock of a timed level; null for untimed levels.</summary>
    public float? TimeLimit { get; init; }

    /// <summary>Height of the '#' walls, metres.</summary>
    public float WallHeight { get; init; } = 1.4f;

    /// <summary>Map rows, top (north) first, all <see cref="Width"/> characters long.</summary>
    public required IReadOnlyList<string> Map { get; init; }

    /// <summary>File line of map row 0, for messages about cells.</summary>
    public int MapLine { get; init; }

    public required LevelPose Start { get; init; }
    public required OverviewCamera Camera { get; init; }
    public required IReadOnlyList<LevelZone> Finishes { get; init; }
    public IReadOnlyList<LevelZone> Stages { get; init; } = [];
    public IReadOnlyList<LevelZone> Checkpoints { get; init; } = [];
    public IReadOnlyList<LevelZone> Zones { get; init; } = [];
    public IReadOnlyList<LevelProp> Props { get; init; } = [];
    public IReadOnlyList<PaintLine> Lines { get; init; } = [];
    public IReadOnlyList<LevelArrow> Arrows { get; init; } = [];
    public IReadOnlyList<LevelPlatform> Platforms { get; init; } = [];
    public IReadOnlyList<LevelDeck> Decks { get; init; } = [];

    /// <summary>Metres east–west (map columns).</summary>
    public int Width => Map.Count == 0 ? 0 : Map[0].Length;

    /// <summary>Metres south–north (map rows).</summary>
    public int Depth => Map.Count;

    public Vector2 Centre => new(Width * 0.5f, Depth * 0.5f);

    /// <summary>The terrain of the cell at column <paramref name="col"/>, row <paramref name="row"/> (row 0 at the top); grass off the map.</summary>
    public Terrain TerrainAt(int col, int row) =>
        (uint)col < (uint)Width && (uint)row < (uint)Depth ? MapLegend.TerrainOf(Map[row][col]) : Terrain.Grass;

    /// <summary>The cell under a lot point; row 0 is the top of the map.</summary>
    public (int Col, int Row) CellAt(float x, float z) => ((int)MathF.Floor(x), Depth - 1 - (int)MathF.Floor(z));

    /// <summary>Centre of a cell in lot metres.</summary>
    public Vector2 CellCentre(int col, int row) => new(col + 0.5f, Depth - row - 0.5f);
}
