/*
 * Puts the SQLite save store, the folder lock and the append-only log file through interference: a
 * full disk, a file of a higher version, foreign or broken tables, a second holder and competing
 * writers. xUnit builds a new instance for each test, so the temp folder and the log are never
 * shared between tests. The store tests write through the store and then check two sides, what the
 * store answers and what the file holds. OnDisk reads the file over its own connection, while
 * RawFile plays the other program by running SQL when no store is open.
 */
using Microsoft.Data.Sqlite;
using Velmora.Platform.Core;
using Velmora.Platform.Services;
using Velmora.Platform.Storage;

namespace Velmora.Platform.Tests.Storage;

/// <summary>What keeps saves whole when the disk, another build, another program or a second copy of the game interferes.</summary>
public sealed class SaveSafetyTests : IDisposable
{
    private readonly TempFolder folder = new();
    private readonly DeviceLog log = new(console: false);

    public void Dispose()
    {
        log.Dispose();
        folder.Dispose();
    }

    private string DbPath => Path.Combine(folder.Path, SqliteStore.FileName);

    /// <summary>
    /// The clock is set to one UTC instant, so these tests do not depend on the machine's time.
    /// </summary>
    private SqliteStore Open() => SqliteStore.Open(folder.Path, log, new ManualClock(new DateTime(2026, 12, 25, 0, 0, 0, DateTimeKind.Utc)));

    /// <summary>
    /// The test is "at or above Warning", so a more severe line counts too and would break the
    /// checks for a single warning.
    /// </summary>
    private string[] Warnings() => log.Lines.Where(l => l.Level >= LogLevel.Warning).Select(l => l.Text).ToArray();

    /// <summary>Reads one key straight from the file, as a later run would.</summary>
    private long? OnDisk(string key)
    {
        // ReadOnly mode keeps the check from creating a missing file, and without pooling the file
        // handle is released on dispose.
        using var conn = new SqliteConnection($"Data Source={DbPath};Mode=ReadOnly;Pooling=False");
        conn.Open();
        using var cmd = conn.CreateCommand();
        cmd.CommandText = "SELECT i FROM kv WHERE key=$k";
        cmd.Parameters.AddWithValue("$k", key);
        // SQLite integers arrive as boxed longs; a missing row (null) and a NULL column (DBNull)
        // both come out as null here.
        return cmd.ExecuteScalar() as long?;
    }

    private void RawFile(string sql)
    {
        // The default mode creates the file when it is absent, which the tests that seed a
        // database before the first Open rely on. Pooling is off so that no idle connection still
        // holds the file when the store opens it.
        using var conn = new SqliteConnection($"Data Source={DbPath};Pooling=False");
        conn.Open();
        using var cmd = conn.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    [Fact]
    public void A_batch_reaches_the_file_whole_when_it_ends_and_reads_see_it_at_once()
    {
        using var store = Open();
        using (store.BeginBatch())
        {
            store.SetInt("coins", 150);
            // The inner batch ends here while the outer one is still open. The file must still
            // lack both keys afterwards, so ending a nested batch may not commit.
            using (store.BeginBatch()) store.SetInt("level1", 4);
            Assert.Equal((150, 4), (store.GetInt("coins"), store.GetInt("level1")));
            Assert.Equal(((long?)null, (long?)null), (OnDisk("coins"), OnDisk("level1")));
        }
        Assert.Equal(((long?)150, (long?)4), (OnDisk("coins"), OnDisk("level1")));
    }

    [Fact]
    public void A_full_disk_keeps_values_in_memory_says_so_once_and_saves_them_when_space_is_back()
    {
        using var store = Open();
        store.SetString("pad", new string('p', 2000));
        var changes = new List<StoreHealth>();
        // Subscribing after the first write and before the limit makes the list hold just the
        // changes that the full disk and the recovery cause.
        store.HealthChanged += changes.Add;
        store.LimitPages(1);

        // These are 200,000 characters in all, far more than the page limit lets in. Many writes
        // fail, yet one warning and one health change are expected, not one per write.
        for (var i = 0; i < 50; i++) store.SetString("big" + i, new string('x', 4000));
        store.SetInt("coins", 75);
        Assert.Equal(StoreHealth.DiskFull, store.Health);
        Assert.Equal(75, store.GetInt("coins"));
        Assert.Single(Warnings());
        Assert.Equal([StoreHealth.DiskFull], changes);

        store.LimitPages(100_000);
        Assert.True(store.RetryPending());
        Assert.Equal(StoreHealth.Ok, store.Health);
        Assert.Equal(0, store.PendingWrites);
        // The value was set while the disk was full, so finding 75 in the file shows that the
        // retry wrote it from memory.
        Assert.Equal(75, OnDisk("coins"));
        Assert.Equal([StoreHealth.DiskFull, StoreHealth.Ok], changes);
    }

    [Fact]
    public void A_recording_survives_reopening_and_a_full_disk_keeps_it_for_the_run()
    {
        // The cast wraps at 256 (i = 37 gives 259, stored as 3), so the pattern runs through all
        // byte values, zero included, and a cut or shifted copy would not compare equal.
        var data = Enumerable.Range(0, 50_000).Select(i => (byte)(i * 7)).ToArray();
        using (var store = Open()) store.SetRecording("ghost1_3", data);
        using (var store = Open())
        {
            Assert.Equal(data, store.GetRecording("ghost1_3"));
            // The null shows that this key is not in the file, so the later read of it can only
            // return what this run set.
            Assert.Null(store.GetRecording("ghost1_4"));
            store.LimitPages(1);
            store.SetRecording("ghost1_4", data);
            Assert.Equal(StoreHealth.DiskFull, store.Health);
            Assert.Equal(data, store.GetRecording("ghost1_4"));
        }
    }

    [Fact]
    public void A_file_of_a_newer_build_is_read_and_never_written()
    {
        using (var store = Open()) store.SetInt("coins", 500);
        // SQLite keeps user_version in the file's header for the application's use. The store
        // accepts 1 in the broken rows test, but must report 7 as a newer version.
        RawFile("PRAGMA user_version=7;");
        // Taken after the version change and compared once the store is closed, so a write at
        // open, during use or at close would show.
        var before = File.ReadAllBytes(DbPath);

        using (var old = Open())
        {
            Assert.Equal(StoreHealth.NewerVersion, old.Health);
            Assert.Equal(500, old.GetInt("coins"));
            old.SetInt("coins", 10);
            Assert.Equal(10, old.GetInt("coins"));
        }
        Assert.Equal(before, File.ReadAllBytes(DbPath));
        Assert.Contains(Warnings(), w => w.Contains("newer build", StringComparison.Ordinal));
    }

    [Fact]
    public void Another_programs_database_is_moved_aside_untouched_and_a_fresh_file_is_used()
    {
        RawFile("CREATE TABLE orders(id INTEGER PRIMARY KEY, item TEXT); INSERT INTO orders(item) VALUES('lamp');");
        var before = File.ReadAllBytes(DbPath);
        using (var store = Open())
        {
            Assert.NotNull(store.MovedAsidePath);
            // Comparing bytes proves the file was moved as it stood, not opened and altered on the
            // way.
            Assert.Equal(before, File.ReadAllBytes(store.MovedAsidePath!));
            store.SetInt("coins", 3);
        }
        Assert.Equal(3, OnDisk("coins"));
    }

    [Fact]
    public void Rows_another_program_broke_are_skipped_and_the_rest_loads_and_saves()
    {
        // A table without our constraints, as an editor that recreated it would leave it.
        RawFile("""
            CREATE TABLE kv(key TEXT, kind INTEGER, i INTEGER, r REAL, t TEXT);
            PRAGMA user_version=1;
            INSERT INTO kv VALUES('coins',0,250,NULL,NULL), (NULL,0,1,NULL,NULL), ('level1',0,NULL,NULL,NULL),
                                 ('odd',7,1,NULL,NULL), ('name',2,NULL,NULL,NULL), ('volume',1,NULL,0.5,NULL);
            """);
        // Kind 0 keeps its value in i, 1 in r and 2 in t. Only coins and volume are whole; the
        // four skipped rows have a null key, no value in the kind's column (level1 and name), or
        // the unknown kind 7.
        using (var store = Open())
        {
            Assert.True(store.IsPersistent, string.Join("\n", Warnings()));
            Assert.Equal((250, 0.5f, 0), (store.GetInt("coins"), store.GetFloat("volume"), store.GetInt("level1", 0)));
            Assert.Null(store.KindOf("odd"));
            // This table has no unique key, so an upsert that relies on a conflict on key would
            // fail in SQLite. The save must work all the same and replace the 250.
            store.SetInt("coins", 300);
            Assert.Equal(0, store.FailedWrites);
        }
        Assert.Contains(Warnings(), w => w.Contains("skipped 4 row", StringComparison.Ordinal));
        Assert.Equal(300, OnDisk("coins"));
    }

    [Fact]
    public void One_game_per_data_folder_and_the_lock_goes_with_its_holder()
    {
        using (var first = InstanceLock.TryAcquire(folder.Path))
        {
            Assert.NotNull(first);
            // A second attempt returns null instead of throwing, even from the same process.
            Assert.Null(InstanceLock.TryAcquire(folder.Path));
        }
        using var again = InstanceLock.TryAcquire(folder.Path);
        Assert.NotNull(again);
    }

    [Fact]
    public void Appending_processes_never_cut_each_others_lines_and_the_file_rotates()
    {
        var path = folder.File("shared.log");
        // Four separate instances on one path stand in for four processes. The limit of 1 GiB is
        // far above the roughly 240,000 bytes written, so no rotation can take lines out of the
        // count.
        var writers = Enumerable.Range(0, 4).Select(_ => new AppendOnlyFile(path, maxBytes: 1 << 30)).ToArray();
        Parallel.For(0, 4, w =>
        {
            for (var i = 0; i < 500; i++) writers[w].AppendLine($"writer {w} line {i:D4} " + new string((char)('a' + w), 100));
        });
        var lines = File.ReadAllLines(path);
        Assert.Equal(2000, lines.Length);
        // The back-reference wants one letter 100 times in a row, so a line with another writer's
        // text inside fails. The order of the lines is left open.
        Assert.All(lines, l => Assert.Matches(@"^writer (\d) line \d{4} ([a-d])\2{99}$", l));

        var small = new AppendOnlyFile(folder.File("small.log"), maxBytes: 4096);
        for (var i = 0; i < 200; i++) small.AppendLine(new string('z', 100));
        Assert.True(File.Exists(folder.File("small.log.1")));
        // A line is 101 bytes with its newline, so 200 lines exceed the limit several times over.
        // The file may overshoot it by less than 33 lines: 4096 + 3333 = 7429 bytes.
        Assert.True(new FileInfo(folder.File("small.log")).Length < 4096 + 33 * 101);
    }
}
