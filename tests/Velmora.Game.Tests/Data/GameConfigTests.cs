/*
 * Checks the fixed notification texts in GameConfig and the loading of level times from JSON. The
 * loader tests build small resource folders under a temporary root, call a GameConfig loader, and
 * read the result from its static members. Because those members outlive a test, the loader class
 * saves the prefix beforehand and resets the state in Dispose. The last theory reads the real
 * tables from the repository instead.
 */
using System.Text.Json;
using Velmora.Game.Data;

namespace Velmora.Game.Tests.Data;

[Collection(ConfigCollection.Name)]
public sealed class GameConfigTests
{
    /// <summary>
    /// GetField finds public fields only and GetValue(null) reads a static one, so turning a text
    /// into a property compiles but fails here.
    /// </summary>
    [Theory]
    [InlineData(nameof(GameConfig.NotificationDay), "2,4,6,8,15")]
    [InlineData(nameof(GameConfig.LocalPush1), "Daily Bonus is Ready!;Collect your daily bonus and Play!")]
    [InlineData(nameof(GameConfig.LocalPush2), "Velmora;Come and win the winning reward!")]
    [InlineData(nameof(GameConfig.LocalPush3), "Velmora;It's time to play Velmora!")]
    [InlineData(nameof(GameConfig.LocalPush4), "Velmora;It has been a busy day. Wonna some rest in the game?")]
    [InlineData(nameof(GameConfig.LocalPush5), "Velmora;Velmora missing you. Let's play!")]
    [InlineData(nameof(GameConfig.LocalPush6), "Velmora;Velmora missing you. Let's play!")]
    public void NotificationTexts_ReadExactly(string field, string expected) =>
        Assert.Equal(expected, typeof(GameConfig).GetField(field)!.GetValue(null));

    [Fact]
    public void LastTwoReminders_AreTheSameText() => Assert.Equal(GameConfig.LocalPush5, GameConfig.LocalPush6);
}

/// <summary>The loaders write the shared table, so they run one at a time in this class.</summary>
public sealed class LevelTimesLoaderTests : IDisposable
{
    /// <summary>
    /// xUnit creates an instance per test, so each test gets its own empty root and saves the
    /// prefix before its body runs.
    /// </summary>
    private readonly string root = Directory.CreateTempSubdirectory("velmora-leveltimes-").FullName;
    private readonly string savedPrefix = GameConfig.LevelPrefix;

    public void Dispose()
    {
        GameConfig.LevelPrefix = savedPrefix;
        // Table and text are replaced with fresh values, not with what they held before the test;
        // only the prefix is truly restored.
        GameConfig.LevelTimes = new LevelTimes();
        GameConfig.LevelTimesString = "";
        Directory.Delete(root, recursive: true);
    }

    [Theory]
    [InlineData("""{"list":[{"i":1,"t":40},{"i":2,"t":44}]}""", new[] { 1, 40, 2, 44 })]
    [InlineData("""{"list":[{"t":30},{"i":7},{}]}""", new[] { 0, 30, 7, 0, 0, 0 })]
    [InlineData("""{"other":5}""", new int[0])]
    [InlineData("""{"list":null}""", new int[0])]
    [InlineData("""{"list":[{"i":3,"t":9,"note":"x"}]}""", new[] { 3, 9 })]
    public void Parse_MatchesMembersByName_AndMissingOnesReadZero(string json, int[] pairs)
    {
        var table = LevelTimes.FromJson(json);
        // Rows are flattened to i, t, i, t, so {"t":30} reads as 0, 30 and {} as 0, 0. A missing
        // or null list must come out empty, since SelectMany would throw on null.
        Assert.Equal(pairs, table.list.SelectMany(d => new[] { d.i, d.t }));
    }

    /// <summary>
    /// The cases are a cut-off document, a wrong value type and plain text. ThrowsAny is needed
    /// because the JSON reader may throw a type derived from JsonException.
    /// </summary>
    [Theory]
    [InlineData("""{"list":[{"i":1,"t":40}""")]
    [InlineData("""{"list":[{"i":"one","t":40}]}""")]
    [InlineData("not json")]
    public void Parse_BadDocument_Throws(string json) =>
        Assert.ThrowsAny<JsonException>(() => LevelTimes.FromJson(json));

    [Theory]
    [InlineData("CG", "LevelTimesJson")]
    [InlineData("B", "LevelTimesJsonB")]
    [InlineData("XY", "LevelTimesJsonB")]
    public void LoadDefaultValues_PicksTheResourceByPrefix(string prefix, string resource)
    {
        Directory.CreateDirectory(Path.Combine(root, "LevelTimes"));
        // The times 11 and 22 differ so that the loaded table shows which file it came from. Of
        // the prefixes tried, only CG picks the plain file; the unknown XY gets the B table.
        File.WriteAllText(Path.Combine(root, "LevelTimes", "LevelTimesJson.json"), """{"list":[{"i":1,"t":11}]}""");
        File.WriteAllText(Path.Combine(root, "LevelTimes", "LevelTimesJsonB.json"), """{"list":[{"i":1,"t":22}]}""");
        GameConfig.LevelPrefix = prefix;

        GameConfig.LoadDefaultValues(root);

        // LevelTimesString must hold the file's text unchanged, not the table written out again.
        Assert.Equal(File.ReadAllText(Path.Combine(root, "LevelTimes", resource + ".json")), GameConfig.LevelTimesString);
        Assert.Equal(resource.EndsWith('B') ? 22 : 11, Assert.Single(GameConfig.LevelTimes.list).t);
    }

    [Fact]
    public void LoadDefaultValues_MissingResource_Throws()
    {
        GameConfig.LevelPrefix = "CG";
        // The LevelTimes folder was never created, so the error may be DirectoryNotFoundException;
        // ThrowsAny accepts it as a kind of IOException.
        Assert.ThrowsAny<IOException>(() => GameConfig.LoadDefaultValues(root));
    }

    [Theory]
    [InlineData("B", "LevelTimesJsonB.json")]
    [InlineData("A", "LevelTimesJson.json")]
    public void LoadAB_ReadsTheFileUnderItsFolder(string prefix, string file)
    {
        var folder = Path.Combine(root, "SILEd", "LevelTimes");
        Directory.CreateDirectory(folder);
        // Only the expected file exists, so choosing the other one would throw. Here the prefix is
        // passed as an argument rather than set on GameConfig.
        File.WriteAllText(Path.Combine(folder, file), """{"list":[{"i":5,"t":77}]}""");

        GameConfig.LoadABDefaultValues(prefix, root);

        var row = Assert.Single(GameConfig.LevelTimes.list);
        Assert.Equal((5, 77), (row.i, row.t));
    }

    [Fact]
    public void LoadAB_MissingFile_CreatesTheFolderAndThrows()
    {
        // The exact type matters: opening a file in a missing folder throws
        // DirectoryNotFoundException, so this shows that the folder was made first.
        Assert.Throws<FileNotFoundException>(() => GameConfig.LoadABDefaultValues("B", root));
        Assert.True(Directory.Exists(Path.Combine(root, "SILEd", "LevelTimes")));
    }

    [Fact]
    public void LoadAB_BadFile_Throws_KeepsTheOldTable_AndClosesTheFile()
    {
        var folder = Path.Combine(root, "SILEd", "LevelTimes");
        Directory.CreateDirectory(folder);
        var path = Path.Combine(folder, "LevelTimesJson.json");
        File.WriteAllText(path, """{"list":[{"i":""");
        var before = GameConfig.LevelTimes;

        Assert.ThrowsAny<JsonException>(() => GameConfig.LoadABDefaultValues("A", root));

        // Same compares references, so parsing has to succeed before the new table is assigned.
        Assert.Same(before, GameConfig.LevelTimes);
        // An exclusive open fails while a reader still holds the file.
        using (new FileStream(path, FileMode.Open, FileAccess.ReadWrite, FileShare.None))
        {
        }
    }

    [Theory]
    [InlineData("LevelTimesJson")]
    [InlineData("LevelTimesJsonB")]
    public void ShippedTables_CoverEveryLevelOnceWithAPositiveTime(string resource)
    {
        var text = File.ReadAllText(Path.Combine(RepositoryRoot(), "content", "LevelTimes", resource + ".json"));
        var table = LevelTimes.FromJson(text);
        // Comparing with the sequence 1 to 60 also fixes the order, and rejects gaps and
        // duplicates.
        Assert.Equal(Enumerable.Range(1, 60), table.list.Select(d => d.i));
        Assert.All(table.list, d => Assert.True(d.t > 0, $"level {d.i}"));
    }

    /// <summary>
    /// Climbs from the test output folder until it meets the solution file. Parent is null at the
    /// drive root, which ends the loop and leads to the exception.
    /// </summary>
    private static string RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Velmora.slnx"))) return dir.FullName;
        throw new DirectoryNotFoundException("Velmora.slnx not found above the test output.");
    }
}
