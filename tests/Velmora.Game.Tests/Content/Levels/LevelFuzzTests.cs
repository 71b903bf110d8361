/*
 * Parses deliberately damaged copies of the twenty levels of mode 1, and one map overfull of
 * cones. Each theory case reads one level from disk, then passes its text round after round
 * through Damage, which does one of six kinds of harm, and hands the result to LevelReader.Parse.
 * A clean parse and a LevelFormatException both count as success, while any other exception fails
 * the test with the level, round and kind of harm.
 */
using System.Text;
using Velmora.Game.Content.Levels;

namespace Velmora.Game.Tests.Content.Levels;

/// <summary>
/// Damaged level files: whatever a file holds, the reader either reads it or names its fault; nothing else may
/// escape, and nothing may take long (a long form with more seeds: VELMORA_FUZZ_ROUNDS).
/// </summary>
public sealed class LevelFuzzTests
{
    /// <summary>
    /// Falls back to 12 when the variable is unset or is not a whole number.
    /// </summary>
    private static readonly int Rounds = int.TryParse(Environment.GetEnvironmentVariable("VELMORA_FUZZ_ROUNDS"), out var r) ? r : 12;

    public static TheoryData<int> ClassicLevels => [.. Enumerable.Range(1, 20)];

    [Theory]
    [MemberData(nameof(ClassicLevels))]
    public void A_damaged_level_file_reads_or_names_its_fault(int level)
    {
        var text = File.ReadAllText(LevelLibrary.PathFor(1, level));
        // One generator serves all rounds, so what round 7 gets depends on the draws of rounds 0
        // to 6. Replay a failure from round 0 of the same level, since starting at the failing
        // round gives other damage.
        var random = new Random(level);
        for (var round = 0; round < Rounds; round++)
        {
            // Each round starts from the intact text, so damage does not add up.
            var damaged = Damage(text, random, out var how);
            try
            {
                LevelReader.Parse(damaged, "fuzz.lvl");
            }
            catch (LevelFormatException)
            {
            }
            catch (Exception e)
            {
                Assert.Fail($"level {level}, seed {level}, round {round} ({how}): {e.GetType().Name}: {e.Message}");
            }
        }
    }

    [Fact]
    public void A_map_full_of_objects_is_refused_with_its_line_and_the_limit()
    {
        var sb = new StringBuilder("name Crowd\npar 30\nground 0\nlook day\ncamera overview 100 80 -20 60 0\nmap\n");
        for (var row = 0; row < LevelReader.MaxMapSize; row++)
        {
            // Cones everywhere but a clear strip at the south end with the start and the bay.
            var line = new string(row < 180 ? 'o' : '.', LevelReader.MaxMapSize).ToCharArray();
            // The bay is 3 cells wide and 6 long, in columns 20 to 22. Together with the start in
            // row 195 it keeps the map otherwise complete, so that the number of cones is what
            // gets refused.
            if (row is >= 184 and < 190) line.AsSpan(20, 3).Fill('F');
            if (row == 195) line[100] = 'S';
            sb.Append(line).Append('\n');
        }
        sb.Append("end\n");
        var e = Assert.Throws<LevelFormatException>(() => LevelReader.Parse(sb.ToString(), "crowd.lvl"));
        Assert.Contains($"a level holds at most {LevelReader.MaxObjects}", e.Problem, StringComparison.Ordinal);
        Assert.InRange(e.Line, 7, 7 + LevelReader.MaxMapSize);
    }

    private static string Damage(string text, Random random, out string how)
    {
        var lines = text.Split('\n').ToList();
        switch (random.Next(6))
        {
            case 0:
                how = "truncated";
                // The upper bound is exclusive, so at least one character is cut, and a draw of 0
                // leaves an empty file.
                return text[..random.Next(text.Length)];
            case 1:
                how = "shuffled";
                return string.Join('\n', lines.OrderBy(_ => random.Next()));
            case 2:
                how = "huge number";
                // 1e39 is beyond the float range (about 3.4e38) but fits a double, and the twenty
                // nines are too large for a 64-bit integer.
                return ReplaceNumber(lines, random, random.Next(2) == 0 ? "1e39" : "99999999999999999999");
            case 3:
                how = "NaN";
                return ReplaceNumber(lines, random, random.Next(2) == 0 ? "NaN" : "-Infinity");
            case 4:
                how = "binary";
                var bytes = Encoding.UTF8.GetBytes(text);
                // The new bytes may hit line breaks or form invalid UTF-8, which GetString turns
                // into replacement characters instead of throwing.
                for (var i = 0; i < 20; i++) bytes[random.Next(bytes.Length)] = (byte)random.Next(256);
                return Encoding.UTF8.GetString(bytes);
            default:
                how = "line dropped";
                lines.RemoveAt(random.Next(lines.Count));
                return string.Join('\n', lines);
        }
    }

    /// <summary>
    /// Overwrites the first number on a randomly drawn line, changing the list in place. Lines
    /// without a number are drawn again, up to 50 times, after which the text goes back unchanged.
    /// </summary>
    private static string ReplaceNumber(List<string> lines, Random random, string with)
    {
        for (var tries = 0; tries < 50; tries++)
        {
            var i = random.Next(lines.Count);
            // Splitting on single spaces keeps runs of spaces as empty words, so the join restores
            // the line's spacing.
            var words = lines[i].Split(' ');
            var w = Array.FindIndex(words, x => double.TryParse(x, System.Globalization.CultureInfo.InvariantCulture, out _));
            if (w < 0) continue;
            words[w] = with;
            lines[i] = string.Join(' ', words);
            break;
        }
        return string.Join('\n', lines);
    }
}
