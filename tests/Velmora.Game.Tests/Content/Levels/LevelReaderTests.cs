/*
 * Tests LevelReader.Parse on small texts, most of them the LevelFixture level with a line
 * replaced, removed or appended. The broken cases pair a text with the line number and the part of
 * the message that the LevelFormatException must carry. The map cases check that cells turn into
 * metres, with x counted from the west edge and z from the south edge, and that a bay's yaw is the
 * direction in which a car drives into it. A last case asks LevelLibrary for a level that does not
 * exist.
 */
using Velmora.Game.Content.Levels;

namespace Velmora.Game.Tests.Content.Levels;

/// <summary>A broken level file names the file, the line and what is wrong; a good one reads into the lot it draws.</summary>
public sealed class LevelReaderTests
{
    private const int S = LevelFixture.StartLine;
    private const int A = LevelFixture.Appended;

    public static TheoryData<string, int, string> Broken => new()
    {
        { LevelFixture.With(extra: "parkd_car 2 2 0"), A, "unknown keyword 'parkd_car'" },
        { LevelFixture.With(extra: "cone 2 x"), A, "'x' is not a number" },
        { LevelFixture.With(extra: "cone 2 2 tag=walls"), A, "'cone' takes no option 'tag'" },
        { LevelFixture.With(S, "start 4.5 3.5 400"), S, "yaw 400 is out of range" },
        { LevelFixture.With(14, "#..Q.....#"), 14, "unknown map character 'Q' at column 4" },
        { LevelFixture.With(13, "#\t.......#"), 13, "tab at column 2" },
        { LevelFixture.With(9, "#..FF....#"), 7, "do not form a filled rectangle" },
        { LevelFixture.With(21, null), 5, "the map is never closed" },
        { LevelFixture.With(2, null), 0, "missing header line 'par'" },
        { LevelFixture.With(extra: "look night"), A, "'look' is given twice (first on line 4)" },
        { LevelFixture.With(LevelFixture.CameraLine, null), 0, "no overview camera" },
        { LevelFixture.With(extra: "start 2 2 0"), A, "a second start (the first is on line 22)" },
        { LevelFixture.With(S, "start 0.5 5 0"), S, "is on wall" },
        { LevelFixture.With(extra: "cone 4.5 3.5"), S, "the car at the start overlaps the cone on line 24" },
        { LevelFixture.With(extra: "cone 30 4"), A, "reaches outside the 10 x 15 m map" },
        { LevelFixture.With(extra: "parked_car 1.5 4 0"), A, "the parked car overlaps the wall at line 14, column 1" },
        { LevelFixture.With(extra: ["barrel 8 5", "cone 8.2 5.2"]), A + 1, "the cone overlaps the barrel on line 24" },
        { LevelFixture.With(extra: "cone 4.5 10"), 7, "the finish bay is blocked by the cone on line 24" },
        { LevelFixture.With(extra: "finish 8 10 1.5 6 0"), A, "too small for a car" },
        { LevelFixture.With(extra: "finish 7.5 10 3 6 0 tag=finish2"), A, "did you mean 'Finish2'?" },
        { LevelFixture.With(extra: "parked_car 7 5 0 purple"), A, "unknown colour 'purple'" },
        { LevelFixture.With(extra: "stage 2 4.5 5 3 3"), A, "stage 2 is given but stage 1 is missing" },
        { LevelFixture.With(extra: "spinner 7 5 kind=propeller"), A, "unknown spinner kind 'propeller'" },
        { LevelFixture.With(extra: "glass 7 5 3 0.1 0 h=9"), A, "h 9 is out of range" },
        { LevelFixture.With(extra: ["glass 7 5 0.1 3 0", "cone 7 5.5"]), A + 1, "the cone overlaps the glass on line 24" },
        { LevelFixture.With(extra: "gate 4.5 5 4 0"), A, "'gate' needs period=S" },
        { LevelFixture.With(extra: "gate 4.5 5 12 0 period=5"), A, "gate width 12 is out of range" },
        // The boom reaches x 5..9; its post stands beyond, in the east wall.
        { LevelFixture.With(extra: "gate 7 7 4 0 period=5"), A, "the gate post overlaps the wall at line 13, column 10" },
        { LevelFixture.With(extra: "gate 4.5 5 4 0 period=5 hurdle=1.5"), A, "gate hurdle 1.5 is not a whole number" },
        { LevelFixture.With(extra: ["gate 3.5 6.5 4 0 period=5 hurdle=2", "gate 3.5 7.5 4 0 period=5 hurdle=2"]), A + 1, "gate hurdle 2 is given twice (first on line 24)" },
        { LevelFixture.With(extra: "gate 4.5 5 4 0 period=5 armed=40"), A, "armed 40 is out of range" },
        { LevelFixture.With(extra: "cone 7 5 gone"), A, "unknown word 'gone' after the cone (only 'cleared' may follow)" },
        { LevelFixture.With(extra: "box 7 5 1 1 1 0 glassy"), A, "unknown word 'glassy' after the box (only 'seethrough' may follow)" },
        { LevelFixture.With(extra: "deck 7 4 2 3 1.5 0 ramp=2"), A, "too steep for a 1.5 m deck" },
        { LevelFixture.With(extra: "deck 7 4 2 3 1 0 ramp=4"), A, "the deck's ramp at (7, 0.5) reaches outside" },
        { LevelFixture.With(extra: "platform 7 5 2.5 5 0 tag=downwards travel=0,-1,0"), A, "the platform would sink into the ground" },
        { LevelFixture.With(extra: "platform 7 5 2.5 5 0 tag=forward travel=0,0,9"), A, "the platform's end of travel at (7, 14) reaches outside" },
    };

    [Theory]
    [MemberData(nameof(Broken))]
    public void Broken_file_names_the_line_and_the_fault(string text, int line, string problem)
    {
        var e = Assert.Throws<LevelFormatException>(() => LevelReader.Parse(text, "fixture.lvl"));
        Assert.Equal("fixture.lvl", e.File);
        Assert.Contains(problem, e.Problem, StringComparison.Ordinal);
        Assert.Equal(line, e.Line);
        Assert.StartsWith(line > 0 ? $"fixture.lvl:{line}: " : "fixture.lvl: ", e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Missing_file_says_so()
    {
        var e = Assert.Throws<LevelFormatException>(() => LevelLibrary.Load(5, 99));
        // The exception carries the short name with a forward slash on any platform, while PathFor
        // below returns a path with the platform's own separators.
        Assert.Equal("mode5/level99.lvl", e.File);
        Assert.Contains("the level file is missing", e.Problem, StringComparison.Ordinal);
        Assert.EndsWith(Path.Combine("content", "levels", "mode5", "level99.lvl"), LevelLibrary.PathFor(5, 99), StringComparison.Ordinal);
    }

    [Fact]
    public void Map_reads_into_lot_metres_with_north_at_the_top()
    {
        var level = LevelReader.Parse(LevelFixture.With(13, "#o.......#", "coin 7.5 6.5", "parked_car 6.5 7 90"), "fixture.lvl");
        Assert.Equal((10, 15), (level.Width, level.Depth));
        Assert.Equal(new LevelPose(4.5f, 3.5f, 0f), level.Start);
        // The F cells fill columns 3 to 5 and rows 1 to 6, which is x 3 to 6 and z 8 to 14, hence
        // a centre of (4.5, 11) and a size of 3 by 6 m.
        var bay = Assert.Single(level.Finishes);
        // The bay's back is the wall at the top, so it is driven into northwards.
        Assert.Equal((4.5f, 11f, 0f, 3f, 6f, LevelTags.Finish), (bay.Pose.X, bay.Pose.Z, bay.Pose.Yaw, bay.Width, bay.Length, bay.Tag));
        var cone = Assert.Single(level.Props, p => p.Kind == PropKind.Cone);
        // A map character stands at the middle of its cell: column 1 gives x 1.5, and row 7 of 15
        // gives z 15 - 7 - 0.5 = 7.5. The prop keeps the file line of its map row.
        Assert.Equal((1.5f, 7.5f, 13), (cone.Pose.X, cone.Pose.Z, cone.Line));
        Assert.Equal(LevelTags.Obstacle, cone.Tag);
        Assert.Equal(LevelTags.Coin, Assert.Single(level.Props, p => p.Kind == PropKind.Coin).Tag);
        Assert.Equal(LevelTags.Car, Assert.Single(level.Props, p => p.Kind == PropKind.ParkedCar).Tag);
        Assert.Equal((Terrain.Wall, Terrain.Paved), (level.TerrainAt(0, 5), level.TerrainAt(1, 5)));
    }

    /// <summary>
    /// Each row holds a 13 by 13 map and the expected centre and yaw of its bay. In the first,
    /// columns 7 to 9 and rows 6 to 11 cover x 7 to 10 and z 1 to 7, so the centre is (8.5, 4). In
    /// the second the F cells cover x 3 to 8, and half of the line cell in column 8 takes the bay
    /// on to 8.5, which moves the centre from 5.5 to 5.75.
    /// </summary>
    public static TheoryData<string[], float, float, float> Bays => new()
    {
        // Against the south wall: driven into southwards.
        { ["#############", "#...........#", "#...........#", "#...........#", "#...........#", "#...........#", "#......FFF..#", "#......FFF..#", "#......FFF..#", "#......FFF..#", "#......FFF..#", "#......FFF..#", "#############"], 8.5f, 4f, 180f },
        // A double row: its east end is the bay line of the bay behind, so it is driven into eastwards from the
        // open west end, and it reaches the middle of the lines round it.
        { ["#############", "#...........#", "#...........#", "#..---------#", "#..FFFFF|...#", "#..FFFFF|...#", "#..---------#", "#...........#", "#...........#", "#...........#", "#...........#", "#...........#", "#############"], 5.75f, 8f, 90f },
    };

    [Theory]
    [MemberData(nameof(Bays))]
    public void Finish_cells_open_towards_the_lot(string[] map, float x, float z, float yaw)
    {
        // The start is the same for each map, so a new map needs clear ground round (2.5, 3.5), or
        // Parse throws before there is a bay to check.
        var text = $"name t\npar 9\nground 0\nlook day\nmap\n{string.Join('\n', map)}\nend\nstart 2.5 3.5 0\ncamera overview 6 20 -6 60 0\n";
        var bay = Assert.Single(LevelReader.Parse(text, "bays.lvl").Finishes);
        // Exact comparison works because the expected values, such as 5.75, have exact float
        // forms.
        Assert.Equal((x, z, yaw), (bay.Pose.X, bay.Pose.Z, bay.Pose.Yaw));
    }
}
