namespace Velmora.Game.Tests.Content.Levels;

/// <summary>
/// A tiny valid level, 10 × 15 m: a walled lot, a 3 × 6 m bay at the north end, the car 6 m south of it facing north.
/// Cases change single lines of it by their line number.
/// </summary>
internal static class LevelFixture
{
    public static readonly string[] Lines =
    [
        "name   Fixture",                     // 1
        "par    20",                          // 2
        "ground 0",                           // 3
        "look   day",                         // 4
        "map",                                // 5
        "##########",                         // 6  row 0, z 14..15
        "#..FFF...#",                         // 7
        "#..FFF...#",                         // 8
        "#..FFF...#",                         // 9
        "#..FFF...#",                         // 10
        "#..FFF...#",                         // 11
        "#..FFF...#",                         // 12 row 6, z 8..9
        "#........#",                         // 13 row 7, z 7..8
        "#........#",                         // 14
        "#........#",                         // 15
        "#........#",                         // 16
        "#........#",                         // 17
        "#........#",                         // 18
        "#........#",                         // 19
        "##########",                         // 20
        "end",                                // 21
        "start 4.5 3.5 0",                    // 22
        "camera overview 4.5 20 -6 60 0",     // 23
    ];

    public const int StartLine = 22;
    public const int CameraLine = 23;
    public const int Appended = 24;

    public static string Text => string.Join('\n', Lines) + '\n';

    /// <summary>The fixture with line <paramref name="line"/> replaced (null removes it) and <paramref name="extra"/> lines appended.</summary>
    public static string With(int line = 0, string? replacement = "", params string[] extra)
    {
        var lines = Lines.ToList();
        if (line > 0)
        {
            if (replacement is null) lines.RemoveAt(line - 1);
            else lines[line - 1] = replacement;
        }
        lines.AddRange(extra);
        return string.Join('\n', lines) + '\n';
    }
}
