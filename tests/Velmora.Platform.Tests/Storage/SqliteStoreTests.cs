/*
 * Checks that the SQLite save store returns what was written, in the same run and after reopening,
 * and that it still works when its file or folder is unusable. Most tests follow one path: open a
 * store on a temp folder, write, dispose it, then open a second store on the same folder to see
 * what the file kept. Disposing first matters, because the second store must load from disk. Other
 * tests damage the file, block the folder or kill a writing child process before opening. The
 * warnings in the log are counted too, since trouble should be reported once and normal use not at
 * all.
 */
using System.Diagnostics;
using Microsoft.Data.Sqlite;
using Velmora.Platform.Core;
using Velmora.Platform.Services;
using Velmora.Platform.Storage;

namespace Velmora.Platform.Tests.Storage;

public sealed class SqliteStoreTests : IDisposable
{
    /// <summary>
    /// This instant reappears as 20261206T101112Z in the names of moved-aside files, so changing it
    /// means changing those literals too.
    /// </summary>
    private static readonly DateTime Stamp = new(2026, 12, 6, 10, 11, 12, DateTimeKind.Utc);
    private readonly TempFolder folder = new();
    private readonly DeviceLog log = new(console: false);

    public void Dispose()
    {
        log.Dispose();
        folder.Dispose();
    }

    private SqliteStore Open() => SqliteStore.Open(folder.Path, log, new ManualClock(Stamp));

    private string[] Warnings() => log.Lines.Where(l => l.Level >= LogLevel.Warning).Select(l => l.Text).ToArray();

    /// <summary>
    /// The boxed type must match the kind exactly, because Write and AssertHolds unbox with a plain
    /// cast. The cases sit at the edges: both int limits, the smallest positive float, infinity, an
    /// empty string, quotes with an emoji, and a long text.
    /// </summary>
    public static TheoryData<ValueKind, object> Values => new()
    {
        { ValueKind.Int, 0 },
        { ValueKind.Int, int.MaxValue },
        { ValueKind.Int, int.MinValue },
        { ValueKind.Float, 0.1f },
        { ValueKind.Float, float.Epsilon },
        { ValueKind.Float, float.PositiveInfinity },
        { ValueKind.Text, "" },
        { ValueKind.Text, "Zoë's car 🚗 'quoted' \"double\"" },
        { ValueKind.Text, new string('x', 100_000) },
    };

    /// <summary>Each kind reads back as written, in this run and after reopening; the other two kinds give their defaults.</summary>
    [Theory]
    [MemberData(nameof(Values))]
    public void A_value_reads_back_in_its_own_kind_only_and_survives_reopening(ValueKind kind, object value)
    {
        using (var store = Open())
        {
            Assert.Null(store.KindOf("k"));
            // These defaults are the ones AssertHolds expects from the kinds not stored. No case
            // in Values equals them, so a default cannot pass for a stored value.
            Assert.Equal((7, 2.5f, "none"), (store.GetInt("k", 7), store.GetFloat("k", 2.5f), store.GetString("k", "none")));
            Write(store, kind, value);
            AssertHolds(store, kind, value);
        }
        using (var reopened = Open())
        {
            Assert.True(reopened.IsPersistent);
            // The same check as before, but this store has just been opened, so the values come
            // from the file.
            AssertHolds(reopened, kind, value);
        }
        Assert.Empty(Warnings());
    }

    [Fact]
    public void Writing_another_kind_replaces_the_kind_and_keys_are_case_sensitive()
    {
        using (var store = Open())
        {
            store.SetInt("coins", 5);
            // The key now changes from int to text, and speed below from float to int. The old
            // value must go with its kind: after reopening, GetInt gives the default -1, not 5.
            store.SetString("coins", "five");
            store.SetFloat("Coins", 1.5f);
            store.SetFloat("speed", 3f);
            store.SetInt("speed", 4);
        }
        using var reopened = Open();
        Assert.Equal(ValueKind.Text, reopened.KindOf("coins"));
        Assert.Equal((-1, "five"), (reopened.GetInt("coins", -1), reopened.GetString("coins")));
        Assert.Equal(1.5f, reopened.GetFloat("Coins"));
        Assert.Equal(ValueKind.Int, reopened.KindOf("speed"));
        Assert.Equal((4, -1f), (reopened.GetInt("speed"), reopened.GetFloat("speed", -1f)));
    }

    [Fact]
    public void NaN_is_refused_the_old_value_stays_and_it_is_logged_once()
    {
        using (var store = Open())
        {
            store.SetFloat("f", 1.5f);
            // SQLite stores a bound NaN as NULL, which would leave a row without a number. One key
            // has an earlier value to keep and the other has none, so both outcomes of a refusal
            // are seen.
            store.SetFloat("f", float.NaN);
            store.SetFloat("g", float.NaN);
            Assert.Equal(1.5f, store.GetFloat("f"));
            Assert.Null(store.KindOf("g"));
            // A refused value is not counted as a failed write.
            Assert.Equal(0, store.FailedWrites);
        }
        using var reopened = Open();
        Assert.Equal(1.5f, reopened.GetFloat("f"));
        Assert.Single(Warnings());
    }

    /// <summary>A writer killed with SIGKILL at an arbitrary point keeps every write it acknowledged.</summary>
    [Fact]
    public void A_value_acknowledged_before_the_writer_is_killed_is_there_afterwards()
    {
        var child = Path.Combine(AppContext.BaseDirectory, "Velmora.StoreChild.dll");
        // The child is a dll and needs the dotnet host: first the one the CLI names in the
        // environment, then this process if it is dotnet itself, else whatever the PATH finds.
        var host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH")
            ?? (Path.GetFileNameWithoutExtension(Environment.ProcessPath) == "dotnet" ? Environment.ProcessPath! : "dotnet");
        using var process = Process.Start(new ProcessStartInfo(host, [child, folder.Path])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        })!;
        // Holds the last number the child printed. ReadLine returns null once the child's output
        // ends, so a child that stops early ends the loop and fails the count check further down.
        var acknowledged = 0;
        try
        {
            // Kill while it is mid-stream: after a few hundred acknowledged writes, not at a quiet moment.
            while (acknowledged < 300 && process.StandardOutput.ReadLine() is { } line) acknowledged = int.Parse(line, System.Globalization.CultureInfo.InvariantCulture);
        }
        finally
        {
            // In a finally block, so the child does not outlive the test when a line fails to
            // parse.
            process.Kill();
        }
        // Lines printed between our last read and the kill were acknowledged too.
        while (process.StandardOutput.ReadLine() is { } line)
            if (int.TryParse(line, System.Globalization.CultureInfo.InvariantCulture, out var n)) acknowledged = n;
        // ExitCode can be read only once the process has ended.
        process.WaitForExit();
        Assert.True(acknowledged >= 300, $"child stopped early: exit {process.ExitCode}, {process.StandardError.ReadToEnd()}");

        using var store = Open();
        Assert.True(store.IsPersistent);
        Assert.Null(store.MovedAsidePath);
        var counter = store.GetInt("counter");
        // The child may have stored the next number and died before printing it: with 305
        // acknowledged, the file may hold 305 or 306. Anything lower is a lost write.
        Assert.InRange(counter, acknowledged, acknowledged + 1);
        // The text is written after the counter, so it is the same number or one behind.
        Assert.InRange(int.Parse(store.GetString("counter_text"), System.Globalization.CultureInfo.InvariantCulture), counter - 1, counter);
    }

    public static TheoryData<string> Damages => ["garbage header", "zeroed page", "not a database"];

    [Theory]
    [MemberData(nameof(Damages))]
    public void A_damaged_file_is_moved_aside_with_its_side_files_and_a_fresh_one_works(string damage)
    {
        var db = folder.File(SqliteStore.FileName);
        if (damage == "not a database")
        {
            File.WriteAllText(db, string.Concat(Enumerable.Repeat("these are not the saves you are looking for\n", 200)));
        }
        else
        {
            // 80,000 characters of values push the file well past four pages, so the page zeroed
            // below lies within real data.
            using (var store = Open())
                for (var i = 0; i < 400; i++) store.SetString($"key{i}", new string('v', 200));
            // Pooled connections keep the file open after the store is disposed; they must be
            // closed before the file is overwritten.
            SqliteConnection.ClearAllPools();
            using var file = new FileStream(db, FileMode.Open, FileAccess.ReadWrite);
            Assert.True(file.Length > 4 * 4096, "the fixture needs several pages");
            // Offset 0 destroys the signature by which SQLite knows its files. Offset 4096 is the
            // second page at the default page size, so the header stays valid and the damage lies
            // behind it.
            file.Position = damage == "garbage header" ? 0 : 4096;
            file.Write(damage == "garbage header" ? "garbage garbage garbage garbage!"u8.ToArray() : new byte[4096]);
        }
        // A stale WAL beside a damaged file would be replayed into the fresh one if it stayed behind.
        File.WriteAllText(db + "-wal", "stale wal");
        // Read after the damage was done, because the moved file must equal the damaged one, not
        // the healthy one.
        var original = File.ReadAllBytes(db);

        using (var store = Open())
        {
            var aside = $"{db}.corrupt-20261206T101112Z";
            Assert.Equal(aside, store.MovedAsidePath);
            Assert.Equal(original, File.ReadAllBytes(aside));
            // The side file takes the new base name plus its usual -wal ending, so the pair still
            // belongs together for a later rescue.
            Assert.Equal("stale wal", File.ReadAllText(aside + "-wal"));
            Assert.True(store.IsPersistent);
            Assert.Null(store.KindOf("key1"));
            store.SetInt("fresh", 42);
        }
        using (var reopened = Open())
        {
            // The replacement must be a sound database: reopening it moves nothing aside and adds
            // no second warning.
            Assert.Null(reopened.MovedAsidePath);
            Assert.Equal(42, reopened.GetInt("fresh"));
        }
        var warning = Assert.Single(Warnings());
        Assert.Contains("moved aside", warning, StringComparison.Ordinal);
    }

    [Fact]
    public void A_second_damage_in_the_same_second_does_not_overwrite_the_first()
    {
        var db = folder.File(SqliteStore.FileName);
        File.WriteAllText(db, "first damaged file, long enough to be a header ......................................");
        // Opening moves the first file aside and puts a fresh one in its place, which the next
        // line overwrites with the second damage.
        Open().Dispose();
        File.WriteAllText(db, "second damaged file, long enough to be a header .....................................");
        using var store = Open();
        Assert.StartsWith("first", File.ReadAllText($"{db}.corrupt-20261206T101112Z"), StringComparison.Ordinal);
        // With the clock standing still, both moves fall in the same second and the plain name is
        // taken. The second name is therefore read from the store, not spelled out.
        Assert.StartsWith("second", File.ReadAllText(store.MovedAsidePath!), StringComparison.Ordinal);
    }

    [Fact]
    public void A_read_only_folder_keeps_last_runs_saves_and_this_runs_writes_in_memory()
    {
        // The store is closed before the folder is locked, so that level is in the file for the
        // next one to read.
        using (var store = Open()) store.SetInt("level", 3);
        folder.MakeReadOnly();

        using var locked = Open();
        Assert.False(locked.IsPersistent);
        Assert.Equal(3, locked.GetInt("level"));
        // Ten writes that cannot reach the disk still leave a single warning, and the last one, 9,
        // is what reads return.
        for (var i = 0; i < 10; i++) locked.SetInt("coins", i);
        locked.SetString("name", "Zoë");
        Assert.Equal((9, "Zoë"), (locked.GetInt("coins"), locked.GetString("name")));
        Assert.Single(Warnings());
    }

    [Fact]
    public void A_folder_that_cannot_be_created_runs_in_memory()
    {
        // No folder can be made beneath a regular file, whatever rights the user has, so this also
        // fails for root, whom permission bits would not stop.
        var blocker = folder.File("a-file");
        File.WriteAllText(blocker, "");
        using var store = SqliteStore.Open(Path.Combine(blocker, "saves"), log);
        Assert.False(store.IsPersistent);
        store.SetFloat("volume", 0.5f);
        store.SetFloat("volume", 0.25f);
        Assert.Equal(0.25f, store.GetFloat("volume"));
        Assert.Single(Warnings());
    }

    /// <summary>
    /// Uses the same key "k" as AssertHolds; anything that is neither Int nor Float is written as
    /// text.
    /// </summary>
    private static void Write(SqliteStore store, ValueKind kind, object value)
    {
        switch (kind)
        {
            case ValueKind.Int: store.SetInt("k", (int)value); break;
            case ValueKind.Float: store.SetFloat("k", (float)value); break;
            default: store.SetString("k", (string)value); break;
        }
    }

    private static void AssertHolds(SqliteStore store, ValueKind kind, object value)
    {
        Assert.Equal(kind, store.KindOf("k"));
        Assert.Equal(kind == ValueKind.Int ? (int)value : 7, store.GetInt("k", 7));
        // Comparing the bits allows no tolerance, so even a last-digit change from the trip
        // through SQLite's 8-byte REAL would fail.
        if (kind == ValueKind.Float) Assert.Equal(BitConverter.SingleToInt32Bits((float)value), BitConverter.SingleToInt32Bits(store.GetFloat("k", 2.5f)));
        else Assert.Equal(2.5f, store.GetFloat("k", 2.5f));
        Assert.Equal(kind == ValueKind.Text ? (string)value : "none", store.GetString("k", "none"));
    }
}
