/*
 * Turns the text of a level into a LevelData in one pass from top to bottom, stopping at the first
 * fault with a LevelFormatException. Parse makes a reader for one text, ReadLines fills its fields
 * and lists, and Complete then builds the result from them. Rows between 'map' and 'end' are
 * stored raw by AddMapRow; other lines are split by Args and go to ReadLine for the settings,
 * which passes what it does not know on to ReadObject. Order matters in places: a finish takes the
 * default tag in force when its line is read, and uncoloured cars take colours in turn.
 */
using System.Globalization;
using System.Numerics;

namespace Velmora.Game.Content.Levels;

/// <summary>
/// Reads a level file (see content/levels/README.md) into a checked <see cref="LevelData"/>. Anything wrong throws
/// a <see cref="LevelFormatException"/> naming the file, the line and the fault; a file that reads is complete:
/// one start, a finish, an overview camera, every object on the map and no two solid things in one place.
/// </summary>
public sealed partial class LevelReader
{
    /// <summary>Widest and longest map, in cells (metres).</summary>
    public const int MaxMapSize = 200;

    /// <summary>Most placed objects (map cells and object lines together).</summary>
    public const int MaxObjects = 1500;
    /// <summary>
    /// Wall height used until a 'wall_height' line, which accepts 0.3 to 6, replaces it.
    /// </summary>
    public const float DefaultWallHeight = 1.4f;

    /// <summary>Parked cars are this size (across, along, height), metres.</summary>
    public static readonly Vector3 ParkedCarSize = new(1.85f, 4.4f, 1.45f);

    /// <summary>
    /// AddMapRow looks words up here to recognise a forgotten 'end'; what a line may start with is
    /// decided by the switches in ReadLine and ReadObject, so a new keyword belongs in both places.
    /// Entries must be lower case, because the word is lowered before the lookup.
    /// </summary>
    private static readonly HashSet<string> Keywords =
    [
        "name", "par", "ground", "look", "time", "wall_height", "finish_tag", "map", "start", "camera", "finish", "stage", "checkpoint",
        "zone", "parked_car", "cone", "barrel", "lamp", "tree", "pillar", "coin", "mine", "barrier", "box", "arrow", "platform",
        "spinner", "glass", "gate", "deck",
    ];

    /// <summary>Spinner looks and the height of each one's post, metres.</summary>
    internal static readonly IReadOnlyDictionary<string, float> SpinnerHeights = new Dictionary<string, float>(StringComparer.Ordinal)
    {
        ["fan"] = 2.6f,
        ["sign"] = 3.6f,
        ["windmill"] = 5.5f,
    };

    /// <summary>Footprint of a spinner's post and a gate's post (square, metres).</summary>
    public const float PostSize = 0.4f;

    /// <summary>
    /// Entries must be lower case, as Colour lowers its input before searching. The order shows in
    /// levels: parked cars without a colour walk through the list, so the first is red, the second
    /// blue and the thirteenth red again.
    /// </summary>
    private static readonly string[] Colours = ["red", "blue", "white", "black", "silver", "grey", "green", "yellow", "orange", "navy", "maroon", "teal"];

    private readonly string file;
    /// <summary>
    /// Line on which each setting keyword was first given, filled by Header so that a repeat can
    /// name it.
    /// </summary>
    private readonly Dictionary<string, int> headerLines = new(StringComparer.Ordinal);
    /// <summary>
    /// Rows as written, leading and trailing spaces included, since a character's position is its
    /// column. The line number is kept with each row.
    /// </summary>
    private readonly List<(int Line, string Text)> mapRows = [];
    /// <summary>
    /// The list's length just before an add becomes the new zone's index, so finishes are numbered
    /// from 0 in file order; checkpoints and zones work the same way.
    /// </summary>
    private readonly List<LevelZone> finishes = [];
    /// <summary>
    /// A stage carries the number written on its line as its index, not its position in this list.
    /// </summary>
    private readonly List<LevelZone> stages = [];
    private readonly List<LevelZone> checkpoints = [];
    private readonly List<LevelZone> zones = [];
    private readonly List<LevelProp> props = [];
    private readonly List<LevelArrow> arrows = [];
    private readonly List<LevelPlatform> platforms = [];
    private readonly List<LevelDeck> decks = [];
    private string? name;
    private float par;
    private int ground;
    private LevelLook look;
    /// <summary>
    /// Stays null when the file has no 'time' line.
    /// </summary>
    private float? timeLimit;
    private float wallHeight = DefaultWallHeight;
    /// <summary>
    /// Tag for finishes that give no tag= of their own. It is read while each finish line is
    /// parsed, so a 'finish_tag' line affects the finishes below it and not those above.
    /// </summary>
    private string finishTag = LevelTags.Finish;
    /// <summary>
    /// 0 until a map begins; line numbers start at 1, so a positive value doubles as the sign that
    /// a map was seen.
    /// </summary>
    private int mapLine;
    private LevelPose? start;
    private int startLine;
    private OverviewCamera? camera;
    /// <summary>
    /// Counts the cars that named no colour, so adding a coloured car between two others leaves
    /// their colours as they were.
    /// </summary>
    private int carsWithoutColour;

    private LevelReader(string file) => this.file = file;

    /// <summary>Reads and checks <paramref name="text"/>; <paramref name="fileName"/> is only used in messages.</summary>
    public static LevelData Parse(string text, string fileName)
    {
        // Null text is refused here, while a null or empty file name becomes "(level)" so that
        // messages still have something to name.
        ArgumentNullException.ThrowIfNull(text);
        var reader = new LevelReader(string.IsNullOrEmpty(fileName) ? "(level)" : fileName);
        reader.ReadLines(text);
        return reader.Complete();
    }

    /// <summary>
    /// Builds the exception without throwing it: callers write 'throw Fail(...)', which also works
    /// inside a switch expression and lets the compiler see that the path ends there.
    /// </summary>
    private LevelFormatException Fail(int line, string problem) => new(file, line, problem);

    private void ReadLines(string text)
    {
        // A leading byte order mark is not white space to Trim, so left in place it would stick to
        // the first keyword and make it unknown.
        var lines = text.TrimStart('\uFEFF').Replace("\r\n", "\n", StringComparison.Ordinal).Split('\n');
        var inMap = false;
        for (var i = 0; i < lines.Length; i++)
        {
            // Editors count from 1, and the 0 default of mapLine relies on no real line having
            // that number.
            var lineNo = i + 1;
            var raw = lines[i].TrimEnd('\r');
            if (inMap)
            {
                var t = raw.Trim();
                // StartsWith guarantees three characters, so t[3] exists whenever the length is
                // not 3. "END" and "end # note" close the map; "ending" does not and is read as a
                // row.
                if (t.StartsWith("end", StringComparison.OrdinalIgnoreCase) && (t.Length == 3 || t[3] is ' ' or '#'))
                {
                    inMap = false;
                    continue;
                }
                // The row goes in before any comment is cut off, so '#' inside the map is a map
                // character and not the start of a remark. A blank line here is a row too.
                AddMapRow(lineNo, raw);
                continue;
            }
            // Outside the map a '#' cuts the line wherever it stands, even in a name: "name Lot
            // #5" gives the name "Lot".
            var hash = raw.IndexOf('#', StringComparison.Ordinal);
            var content = (hash >= 0 ? raw[..hash] : raw).Trim();
            // Skipping empty content also guarantees Args.Split at least one token to use as the
            // keyword.
            if (content.Length == 0) continue;
            var args = Args.Split(file, content, lineNo);
            if (args.Keyword == "map")
            {
                if (mapLine > 0) throw Fail(lineNo, $"a second map (the first starts on line {mapLine})");
                // A remark after 'map' is accepted, since it was cut off above; anything else on
                // the line would be mistaken for a first row.
                if (args.Count > 0 || args.Options.Count > 0) throw Fail(lineNo, "'map' stands alone on its line; the rows follow on the next lines");
                mapLine = lineNo;
                inMap = true;
                continue;
            }
            ReadLine(args, content);
        }
        // Reported at the line where the map opened, because the end of the file says nothing
        // about where the fault is.
        if (inMap) throw Fail(mapLine, "the map is never closed: add a line 'end' after its last row");
    }

    /// <summary>
    /// Rows may differ in length here; each is checked on its own for width and characters.
    /// </summary>
    private void AddMapRow(int lineNo, string raw)
    {
        // Tested before the add, so 200 rows are accepted and the 201st is refused.
        if (mapRows.Count >= MaxMapSize) throw Fail(lineNo, $"the map has more than {MaxMapSize} rows");
        // Trailing spaces count: 190 characters followed by 20 spaces make a row 210 wide, which
        // is refused.
        if (raw.Length > MaxMapSize) throw Fail(lineNo, $"map row is {raw.Length} characters wide; a map is at most {MaxMapSize}");
        for (var c = 0; c < raw.Length; c++)
        {
            var ch = raw[c];
            // A tab fills one character but shows as several columns, so what follows it would
            // land elsewhere than it appears to.
            if (ch == '\t') throw Fail(lineNo, $"tab at column {c + 1} of the map: use spaces for grass");
            if (!MapLegend.IsKnown(ch))
            {
                // A forgotten 'end' makes the map swallow the object lines after it.
                var word = raw.Trim().Split(' ')[0].ToLowerInvariant();
                // Reached once a character is not in the legend. A first word that is a keyword
                // points to the missing 'end', so the message names the map's own line and
                // mentions this one; otherwise the character itself is reported.
                if (Keywords.Contains(word))
                    throw Fail(mapLine, $"the map is never closed: add a line 'end' after its last row (line {lineNo} reads like a '{word}' line)");
                throw Fail(lineNo, $"unknown map character '{ch}' at column {c + 1} (the legend: {MapLegend.Describe()})");
            }
        }
        mapRows.Add((lineNo, raw));
    }

    /// <summary>
    /// Handles the settings that may be given once and sends the rest to ReadObject. The unsplit
    /// content is passed along for 'name', whose text must not be broken into tokens.
    /// </summary>
    private void ReadLine(Args a, string content)
    {
        switch (a.Keyword)
        {
            case "name":
                Header(a);
                // Skips the four letters of the keyword and keeps the rest as typed, so capitals,
                // inner spaces and '=' survive in the name.
                name = content[4..].Trim();
                if (name.Length == 0) throw Fail(a.Line, "'name' needs the level's name after it");
                break;
            case "par":
                Header(a);
                par = a.Single("par seconds", 1, 3600);
                break;
            case "ground":
                Header(a);
                var g = a.Single("ground index", 0, 63);
                // The value is parsed as a float, so 3.5 would otherwise be cut to 3 by the cast
                // below without a word.
                if (g != MathF.Floor(g)) throw Fail(a.Line, $"ground index {Args.Show(g)} is not a whole number");
                ground = (int)g;
                break;
            case "time":
                Header(a);
                timeLimit = a.Single("time seconds", 1, 3600);
                break;
            case "wall_height":
                Header(a);
                wallHeight = a.Single("wall_height metres", 0.3f, 6f);
                break;
            case "look":
                Header(a);
                // With no numbers and one required word, Expect passes exactly one positional
                // token, so Word(0) exists.
                a.Expect("look day|night|snow|snow-night", 0, words: 1);
                look = a.Word(0).ToLowerInvariant() switch
                {
                    "day" => LevelLook.Day,
                    "night" => LevelLook.Night,
                    "snow" => LevelLook.Snow,
                    "snow-night" => LevelLook.SnowNight,
                    var w => throw Fail(a.Line, $"unknown look '{w}' (use day, night, snow or snow-night)"),
                };
                break;
            case "finish_tag":
                Header(a);
                a.Expect("finish_tag Finish|Finish2", 0, words: 1);
                finishTag = Tag(a, a.Word(0), LevelTags.Finishes, "finish");
                break;
            default:
                ReadObject(a);
                break;
        }
    }

    /// <summary>
    /// Must be called by each setting's case before it stores its value; a second line with the
    /// same keyword then fails instead of silently replacing the first.
    /// </summary>
    private void Header(Args a)
    {
        if (headerLines.TryGetValue(a.Keyword, out var first)) throw Fail(a.Line, $"'{a.Keyword}' is given twice (first on line {first})");
        headerLines[a.Keyword] = a.Line;
    }

    /// <summary>
    /// Cases that take options call Allow before Expect, because Expect refuses a line with options
    /// when none were allowed. The numbers come back in the order of the usage text, and range
    /// checks follow before anything is added to a list.
    /// </summary>
    private void ReadObject(Args a)
    {
        switch (a.Keyword)
        {
            case "start":
            {
                var n = a.Expect("start x z yaw", 3);
                SetStart(new LevelPose(n[0], n[1], Yaw(a, n[2])), a.Line);
                break;
            }
            case "camera":
            {
                a.Allow("fov");
                // The count is tested first, as Word(0) would throw an index error on a bare
                // 'camera'. This word is case-sensitive, unlike the keyword.
                if (a.Count == 0 || a.Word(0) != "overview") throw Fail(a.Line, "write 'camera overview x y z pitch yaw'");
                if (camera is not null) throw Fail(a.Line, $"a second overview camera (the first is on line {camera.Line})");
                // skip: 1 steps over 'overview', so n[0] to n[2] are x, y and z, n[3] is the pitch
                // and n[4] the yaw.
                var n = a.Expect("camera overview x y z pitch yaw", 5, skip: 1);
                var fov = a.Option("fov", 55f, 10f, 120f);
                if (n[1] < 2 || n[1] > 300) throw Fail(a.Line, $"camera height {Args.Show(n[1])} is out of range (2 to 300 m)");
                if (n[3] < 5 || n[3] > 90) throw Fail(a.Line, $"camera pitch {Args.Show(n[3])} is out of range (5 to 90 degrees down)");
                camera = new OverviewCamera(new Vector3(n[0], n[1], n[2]), n[3], Yaw(a, n[4]), fov, a.Line);
                break;
            }
            case "finish":
            {
                a.Allow("tag");
                var n = a.Expect("finish x z width length yaw", 5);
                var tag = a.Options.TryGetValue("tag", out var t) ? Tag(a, t, LevelTags.Finishes, "finish") : finishTag;
                finishes.Add(new LevelZone(ZoneKind.Finish, new LevelPose(n[0], n[1], Yaw(a, n[4])), Size(a, n[2], "width"), Size(a, n[3], "length"), tag, finishes.Count, a.Line));
                break;
            }
            case "stage":
            {
                // Five numbers are required and a sixth is taken as the yaw, so the array's length
                // tells whether a yaw was given.
                var n = a.Expect("stage number x z width length [yaw]", 5, optional: 1);
                if (n[0] < 1 || n[0] > 20 || n[0] != MathF.Floor(n[0])) throw Fail(a.Line, $"stage number {Args.Show(n[0])} must be a whole number from 1 to 20");
                var yaw = n.Length > 5 ? Yaw(a, n[5]) : 0f;
                stages.Add(new LevelZone(ZoneKind.Stage, new LevelPose(n[1], n[2], yaw), Size(a, n[3], "width"), Size(a, n[4], "length"), LevelTags.Stage, (int)n[0], a.Line) { Height = 3f });
                break;
            }
            case "checkpoint":
            {
                var n = a.Expect("checkpoint x z width length yaw", 5);
                checkpoints.Add(new LevelZone(ZoneKind.Checkpoint, new LevelPose(n[0], n[1], Yaw(a, n[4])), Size(a, n[2], "width"), Size(a, n[3], "length"), LevelTags.Checkpoint, checkpoints.Count, a.Line) { Height = 3f });
                break;
            }
            case "zone":
            {
                a.Allow("tag", "h");
                var n = a.Expect("zone x z width length yaw tag=TAG", 5);
                if (!a.Options.TryGetValue("tag", out var t)) throw Fail(a.Line, "'zone' needs tag=TAG");
                var tag = Tag(a, t, LevelTags.Volume, "zone");
                zones.Add(new LevelZone(ZoneKind.Zone, new LevelPose(n[0], n[1], Yaw(a, n[4])), Size(a, n[2], "width"), Size(a, n[3], "length"), tag, zones.Count, a.Line) { Height = a.Option("h", 2f, 0.1f, 20f) });
                break;
            }
            case "parked_car":
            {
                var n = a.Expect("parked_car x z yaw [colour]", 3, words: 1, wordsOptional: true);
                // "parked_car 5 7 90 red" has four positional tokens, and Word(3) is "red".
                // Without a colour the counter picks one and moves on; the remainder wraps it
                // round the list.
                var colour = a.Count > 3 ? Colour(a, a.Word(3)) : Colours[carsWithoutColour++ % Colours.Length];
                props.Add(new LevelProp(PropKind.ParkedCar, new LevelPose(n[0], n[1], Yaw(a, n[2])), ParkedCarSize.X, ParkedCarSize.Y, ParkedCarSize.Z, LevelTags.Car, a.Line) { Colour = colour });
                break;
            }
            case "cone": Clearable(a, PropKind.Cone, "cone x z [cleared]", 2); break;
            case "barrel": Point(a, PropKind.Barrel); break;
            case "lamp": Point(a, PropKind.Lamp); break;
            case "tree": Point(a, PropKind.Tree); break;
            case "pillar": Point(a, PropKind.Pillar); break;
            case "coin": Point(a, PropKind.Coin); break;
            case "mine": Point(a, PropKind.Mine); break;
            case "barrier": Clearable(a, PropKind.Barrier, "barrier x z yaw [cleared]", 3); break;
            case "box":
            {
                a.Allow("tag", "colour");
                var n = a.Expect("box x z width length height yaw [tag=TAG] [colour=NAME] [seethrough]", 6, words: 1, wordsOptional: true);
                // The six numbers fill positions 0 to 5, so a trailing word sits at 6. Once this
                // check has passed, a.Count > 6 can stand for 'seethrough' below.
                if (a.Count > 6 && !a.Word(6).Equals("seethrough", StringComparison.OrdinalIgnoreCase))
                    throw Fail(a.Line, $"unknown word '{a.Word(6)}' after the box (only 'seethrough' may follow)");
                var tag = a.Options.TryGetValue("tag", out var t) ? Tag(a, t, LevelTags.Solid, "box") : LevelTags.Wall;
                var colour = a.Options.TryGetValue("colour", out var c) ? Colour(a, c) : "grey";
                if (n[4] < 0.1f || n[4] > 20) throw Fail(a.Line, $"box height {Args.Show(n[4])} is out of range (0.1 to 20 m)");
                props.Add(new LevelProp(PropKind.Box, new LevelPose(n[0], n[1], Yaw(a, n[5])), Thin(a, n[2], "width"), Thin(a, n[3], "length"), n[4], tag, a.Line) { Colour = colour, SeeThrough = a.Count > 6 });
                break;
            }
            case "arrow":
            {
                a.Allow("length", "index");
                var n = a.Expect("arrow x z yaw [length=M] [index=N] [hidden]", 3, words: 1, wordsOptional: true);
                var hidden = false;
                if (a.Count > 3)
                {
                    if (!a.Word(3).Equals("hidden", StringComparison.OrdinalIgnoreCase)) throw Fail(a.Line, $"unknown word '{a.Word(3)}' after the arrow (only 'hidden' may follow)");
                    hidden = true;
                }
                // The fallback of -1 lies outside the accepted 0 to 99, so it marks an arrow
                // without an index and cannot be confused with a written one.
                var index = a.Option("index", -1, 0, 99);
                if (index != MathF.Floor(index)) throw Fail(a.Line, $"arrow index {Args.Show(index)} is not a whole number");
                arrows.Add(new LevelArrow(new LevelPose(n[0], n[1], Yaw(a, n[2])), a.Option("length", 3f, 1f, 12f), (int)index, hidden, a.Line));
                break;
            }
            case "platform":
            {
                a.Allow("tag", "travel", "y");
                var n = a.Expect("platform x z width length yaw tag=TAG travel=dx,dy,dz [y=M]", 5);
                if (!a.Options.TryGetValue("tag", out var t)) throw Fail(a.Line, "'platform' needs tag=sidelift, tag=forward or tag=downwards");
                var tag = Tag(a, t, LevelTags.Platforms, "platform");
                if (!a.Options.TryGetValue("travel", out var tr)) throw Fail(a.Line, "'platform' needs travel=dx,dy,dz (metres it moves)");
                // Tokens are split at white space first, so the three numbers must be written
                // without spaces: "travel=1, 0, 0" leaves stray values that Expect has already
                // refused.
                var parts = tr.Split(',');
                if (parts.Length != 3) throw Fail(a.Line, $"travel '{tr}' needs three numbers: dx,dy,dz");
                var travel = new Vector3(Args.Number(a, parts[0], "travel dx"), Args.Number(a, parts[1], "travel dy"), Args.Number(a, parts[2], "travel dz"));
                if (travel.Length() > 100) throw Fail(a.Line, "a platform travels at most 100 m");
                var top = a.Option("y", LevelPlatform.DefaultTop, 0.1f, 10f);
                // Checks the far end of the ride, as the range of 'y' covers just the starting
                // height. A top at 3 with dy of -2.95 would end at 0.05 and is refused.
                if (top + travel.Y < 0.1f) throw Fail(a.Line, $"the platform would sink into the ground: its top at y={Args.Show(top)} moves by {Args.Show(travel.Y)}");
                platforms.Add(new LevelPlatform(new LevelPose(n[0], n[1], Yaw(a, n[4])), Size(a, n[2], "width"), Size(a, n[3], "length"), tag, travel, a.Line) { Top = top });
                break;
            }
            case "spinner":
            {
                a.Allow("kind");
                var n = a.Expect("spinner x z [kind=fan|sign|windmill]", 2);
                var kind = a.Options.TryGetValue("kind", out var k) ? k.ToLowerInvariant() : "fan";
                // Without kind= the lookup is for "fan", which is in the table, so k holds the
                // written value whenever this message is built.
                if (!SpinnerHeights.TryGetValue(kind, out var height)) throw Fail(a.Line, $"unknown spinner kind '{k}' (use fan, sign or windmill)");
                props.Add(new LevelProp(PropKind.Spinner, new LevelPose(n[0], n[1], 0f), PostSize, PostSize, height, LevelTags.Wall, a.Line) { Style = kind });
                break;
            }
            case "glass":
            {
                a.Allow("h");
                var n = a.Expect("glass x z width length yaw [h=M]", 5);
                props.Add(new LevelProp(PropKind.Glass, new LevelPose(n[0], n[1], Yaw(a, n[4])), Thin(a, n[2], "width"), Thin(a, n[3], "length"), a.Option("h", 2f, 0.5f, 6f), LevelTags.Wall, a.Line));
                break;
            }
            case "gate":
            {
                a.Allow("period", "hurdle", "armed");
                var n = a.Expect("gate x z width yaw period=S [hurdle=N] [armed=M]", 4);
                var hurdle = a.Option("hurdle", -1, 0, 99);
                if (hurdle != MathF.Floor(hurdle)) throw Fail(a.Line, $"gate hurdle {Args.Show(hurdle)} is not a whole number");
                // Option does not range-check its fallback, so without this test a gate with no
                // period= would be stored with a period of 0.
                if (!a.Options.ContainsKey("period")) throw Fail(a.Line, "'gate' needs period=S (seconds of one close-open cycle)");
                if (n[2] < 2f || n[2] > 10f) throw Fail(a.Line, $"gate width {Args.Show(n[2])} is out of range (2 to 10 m)");
                // The gate's length is the boom's thickness, not a number from the line. Without
                // armed= the value is 0, which cannot be written because the range starts at 1.
                props.Add(new LevelProp(PropKind.Gate, new LevelPose(n[0], n[1], Yaw(a, n[3])), n[2], GateBoom, 1.1f, LevelTags.Obstacle, a.Line) { Period = a.Option("period", 0f, 2f, 60f), Hurdle = (int)hurdle, Armed = a.Option("armed", 0f, 1f, 30f) });
                break;
            }
            case "deck":
            {
                a.Allow("ramp");
                var n = a.Expect("deck x z width length height yaw [ramp=M]", 6);
                if (n[4] < 0.2f || n[4] > 4f) throw Fail(a.Line, $"deck height {Args.Show(n[4])} is out of range (0.2 to 4 m)");
                // A ramp of 0 is allowed and skips the steepness test. With the default 6 m, a 2 m
                // deck passes at 0.333, while a 2.1 m deck gives 0.35 and is told to use at least
                // 6.3 m.
                var ramp = a.Option("ramp", 6f, 0f, 30f);
                // Steeper than about 1 in 3 and the car grounds its nose or cannot climb.
                if (ramp > 0f && n[4] / ramp > 0.34f) throw Fail(a.Line, $"a ramp of {Args.Show(ramp)} m is too steep for a {Args.Show(n[4])} m deck (at least {Args.Show(n[4] * 3f)} m)");
                decks.Add(new LevelDeck(new LevelPose(n[0], n[1], Yaw(a, n[5])), Size(a, n[2], "width"), Size(a, n[3], "length"), n[4], ramp, a.Line));
                break;
            }
            default:
                throw Fail(a.Line, $"unknown keyword '{a.Keyword}'");
        }
    }

    /// <summary>A cone or barrier; the word "cleared" puts it in the group a stage takes away.</summary>
    private void Clearable(Args a, PropKind kind, string usage, int count)
    {
        // count is the number of required values, and so also the position of the optional word
        // after them.
        var n = a.Expect(usage, count, words: 1, wordsOptional: true);
        var cleared = false;
        if (a.Count > count)
        {
            if (!a.Word(count).Equals("cleared", StringComparison.OrdinalIgnoreCase)) throw Fail(a.Line, $"unknown word '{a.Word(count)}' after the {a.Keyword} (only 'cleared' may follow)");
            cleared = true;
        }
        // A cone has two numbers and no yaw, so it gets 0; a barrier has three and the last is its
        // yaw.
        var pose = new LevelPose(n[0], n[1], count > 2 ? Yaw(a, n[2]) : 0f);
        props.Add(Standard(kind, pose, a.Line) with { Cleared = cleared });
    }

    private void Point(Args a, PropKind kind)
    {
        // No words or options are allowed for, so anything after x and z is refused.
        var n = a.Expect($"{a.Keyword} x z", 2);
        props.Add(Standard(kind, new LevelPose(n[0], n[1], 0f), a.Line));
    }

    /// <summary>The standard size and tag of each small thing (footprint across, along, height).</summary>
    internal static LevelProp Standard(PropKind kind, LevelPose pose, int line) => kind switch
    {
        PropKind.Cone => new(kind, pose, 0.5f, 0.5f, 0.75f, LevelTags.Obstacle, line),
        PropKind.Barrel => new(kind, pose, 0.7f, 0.7f, 0.95f, LevelTags.Crash, line),
        PropKind.Barrier => new(kind, pose, 0.45f, 1f, 0.85f, LevelTags.Obstacle, line),
        PropKind.Lamp => new(kind, pose, 0.4f, 0.4f, 6f, LevelTags.Wall, line),
        PropKind.Tree => new(kind, pose, 0.6f, 0.6f, 5.5f, LevelTags.Wall, line),
        PropKind.Pillar => new(kind, pose, 0.8f, 0.8f, 3.2f, LevelTags.Wall, line),
        PropKind.Coin => new(kind, pose, 1f, 1f, 1.6f, LevelTags.Coin, line),
        PropKind.Mine => new(kind, pose, 0.8f, 0.8f, 0.6f, LevelTags.Mine, line),
        _ => throw new ArgumentOutOfRangeException(nameof(kind), kind, "has no standard size"),
    };

    private void SetStart(LevelPose pose, int line)
    {
        // The earlier start's line is kept in startLine because the pose does not carry one.
        if (start is not null) throw Fail(line, $"a second start (the first is on line {startLine})");
        start = pose;
        startLine = line;
    }

    private float Yaw(Args a, float yaw)
    {
        // Both ends are accepted and the value is kept as written: 270 and -90 are not brought to
        // one form.
        if (yaw < -360 || yaw > 360) throw Fail(a.Line, $"yaw {Args.Show(yaw)} is out of range (-360 to 360 degrees)");
        return yaw;
    }

    private float Size(Args a, float size, string what)
    {
        // The 0.5 m minimum applies to zones, platforms and decks; glass and boxes go through Thin
        // instead.
        if (size < 0.5f || size > MaxMapSize) throw Fail(a.Line, $"{what} {Args.Show(size)} is out of range (0.5 to {MaxMapSize} m)");
        return size;
    }

    /// <summary>Thickness of a gate's boom, metres.</summary>
    public const float GateBoom = 0.2f;

    /// <summary>Sizes of thin things (glass panes, railings) may go down to 5 cm.</summary>
    private float Thin(Args a, float size, string what)
    {
        if (size < 0.05f || size > MaxMapSize) throw Fail(a.Line, $"{what} {Args.Show(size)} is out of range (0.05 to {MaxMapSize} m)");
        return size;
    }

    private string Tag(Args a, string tag, IReadOnlyList<string> allowed, string what)
    {
        // Only an exact match is accepted. The search that ignores case below serves the message
        // alone, so a wrongly cased tag still fails, with the right spelling suggested.
        if (allowed.Contains(tag)) return tag;
        var near = allowed.FirstOrDefault(t => t.Equals(tag, StringComparison.OrdinalIgnoreCase));
        var hint = near is null ? $"use one of {string.Join(", ", allowed)}" : $"did you mean '{near}'? tags are case-sensitive";
        throw Fail(a.Line, $"unknown tag '{tag}' for a {what} ({hint})");
    }

    private string Colour(Args a, string colour)
    {
        var c = colour.ToLowerInvariant();
        // The spelling is unified before the lookup, so callers receive one of the names in
        // Colours, in lower case.
        if (c == "gray") c = "grey";
        if (Array.IndexOf(Colours, c) < 0) throw Fail(a.Line, $"unknown colour '{colour}' (use {string.Join(", ", Colours)})");
        return c;
    }

    /// <summary>One object line split up: the keyword, positional words and numbers, and key=value options.</summary>
    private sealed class Args
    {
        private readonly List<string> positional = [];
        /// <summary>
        /// A nested class has no access to the reader's instance fields, so it holds its own copy
        /// for its messages.
        /// </summary>
        private readonly string file;
        /// <summary>
        /// Null until Allow is called, which is how Expect tells a keyword that takes no options
        /// from one whose options were checked.
        /// </summary>
        private string[]? allowed;

        private Args(string file, string keyword, int line)
        {
            this.file = file;
            Keyword = keyword;
            Line = line;
        }

        public string Keyword { get; }
        public int Line { get; }
        public Dictionary<string, string> Options { get; } = new(StringComparer.Ordinal);
        public int Count => positional.Count;

        public static Args Split(string file, string content, int line)
        {
            // Null separators mean any white space; the cast is there to choose between the
            // overloads that would accept null.
            var tokens = content.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            var a = new Args(file, tokens[0].ToLowerInvariant(), line);
            foreach (var t in tokens.Skip(1))
            {
                var eq = t.IndexOf('=', StringComparison.Ordinal);
                // Splits at the first '=' and lowers the key but not the value, since tags are
                // case-sensitive: "TAG=Wall" becomes tag with "Wall". A token that starts with '='
                // counts as positional, and a repeated key keeps its last value.
                if (eq > 0) a.Options[t[..eq].ToLowerInvariant()] = t[(eq + 1)..];
                else a.positional.Add(t);
            }
            return a;
        }

        /// <summary>
        /// Counts numbers as well as words, so a word after three numbers is at 3. Callers check
        /// Count or call Expect first.
        /// </summary>
        public string Word(int i) => positional[i];

        /// <summary>The numbers of the line after <paramref name="skip"/> leading words: <paramref name="count"/> required,
        /// up to <paramref name="optional"/> more, then <paramref name="words"/> trailing words.</summary>
        public float[] Expect(string usage, int count, int optional = 0, int skip = 0, int words = 0, bool wordsOptional = false)
        {
            var numbers = new List<float>();
            var i = skip;
            for (; i < positional.Count && numbers.Count < count + optional; i++)
            {
                if (!TryNumber(positional[i], out var v))
                {
                    // A token that is not a number is an error while required values are missing;
                    // after that it ends the numbers and is left to be counted as a word.
                    if (numbers.Count < count) throw Error($"'{positional[i]}' is not a number ({usage})");
                    break;
                }
                numbers.Add(v);
            }
            if (numbers.Count < count) throw Error($"'{Keyword}' needs {count} number{(count == 1 ? "" : "s")}, got {numbers.Count} ({usage})");
            var rest = positional.Count - i;
            // Counts tokens without reading them, so a surplus number can pass as the trailing
            // word; the caller must check what the word says.
            if (rest > words) throw Error($"too many values after '{Keyword}' ({usage})");
            if (rest < words && !wordsOptional) throw Error($"'{Keyword}' is missing a word ({usage})");
            // Catches options on lines whose case never called Allow, which would otherwise be
            // ignored without notice.
            if (Options.Count > 0 && allowed is null) throw Error($"'{Keyword}' takes no option '{Options.Keys.First()}'");
            return [.. numbers];
        }

        public void Allow(params string[] keys)
        {
            allowed = keys;
            foreach (var k in Options.Keys)
                if (Array.IndexOf(keys, k) < 0) throw Error($"'{Keyword}' takes no option '{k}' (it takes {string.Join(", ", keys.Select(x => x + "="))})");
        }

        public float Single(string usage, float min, float max)
        {
            var v = Expect(usage, 1)[0];
            // Both limits are inclusive, here and in Option.
            if (v < min || v > max) throw Error($"{Keyword} {Show(v)} is out of range ({Show(min)} to {Show(max)})");
            return v;
        }

        public float Option(string key, float fallback, float min, float max)
        {
            // The fallback is returned unchecked, which lets callers use a value outside the range
            // to mean "not given".
            if (!Options.TryGetValue(key, out var text)) return fallback;
            var v = Number(this, text, key);
            if (v < min || v > max) throw Error($"{key} {Show(v)} is out of range ({Show(min)} to {Show(max)})");
            return v;
        }

        public static float Number(Args a, string text, string what) =>
            TryNumber(text, out var v) ? v : throw a.Error($"'{text}' is not a number (for {what})");

        /// <summary>
        /// Parsing is the same on every machine's locale: "1.5" is a number and "1,5" is not. NaN
        /// has to be refused here, because it compares false with both limits and would slip
        /// through the range checks.
        /// </summary>
        private static bool TryNumber(string text, out float v) =>
            float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out v) && float.IsFinite(v);

        /// <summary>
        /// Rounds to at most three decimals for messages, so 1.23456 reads as 1.235.
        /// </summary>
        public static string Show(float v) => v.ToString("0.###", CultureInfo.InvariantCulture);

        private LevelFormatException Error(string problem) => new(file, Line, problem);
    }
}
