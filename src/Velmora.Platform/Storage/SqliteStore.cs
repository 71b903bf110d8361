using System.Globalization;
using Microsoft.Data.Sqlite;
using SQLitePCL;
using Velmora.Platform.Core;
using Velmora.Platform.Services;

namespace Velmora.Platform.Storage;

/// <summary>
/// The saved-state store on disk: one SQLite file ("saves.db") in the data folder, mirrored by a dictionary.
/// Reads come from the dictionary; every write updates it and then commits on its own (WAL, synchronous FULL),
/// so an acknowledged write survives a killed process. A damaged file is moved aside and replaced; a folder or
/// file that cannot be written leaves the store in memory for the run. Nothing here throws to the game.
/// Main thread: the connection and its prepared command are not thread-safe.
/// </summary>
public sealed class SqliteStore : ISavedStateStore
{
    public const string FileName = "saves.db";

    // Bumped when the table changes; a file from an older build is migrated when it is opened.
    private const int SchemaVersion = 2;

    private const string Schema = """
        CREATE TABLE IF NOT EXISTS kv(
          key  TEXT PRIMARY KEY NOT NULL,
          kind INTEGER NOT NULL CHECK (kind IN (0,1,2)),
          i INTEGER, r REAL, t TEXT,
          CHECK ((kind=0 AND i IS NOT NULL AND r IS NULL AND t IS NULL) OR
                 (kind=1 AND r IS NOT NULL AND i IS NULL AND t IS NULL) OR
                 (kind=2 AND t IS NOT NULL AND i IS NULL AND r IS NULL))
        ) STRICT, WITHOUT ROWID;
        CREATE TABLE IF NOT EXISTS recordings(
          key  TEXT PRIMARY KEY NOT NULL,
          data BLOB NOT NULL
        ) STRICT;
        """;

    private const string UpsertSql = """
        INSERT INTO kv(key,kind,i,r,t) VALUES($k,$kind,$i,$r,$t)
        ON CONFLICT(key) DO UPDATE SET kind=excluded.kind, i=excluded.i, r=excluded.r, t=excluded.t;
        """;

    private readonly Dictionary<string, Entry> values = new(StringComparer.Ordinal);
    // Recordings are read when asked for (they can be large) and kept here only when the file refused them.
    private readonly Dictionary<string, byte[]> unsavedRecordings = new(StringComparer.Ordinal);
    // Keys whose value in memory has not reached the file: written inside a batch, or refused by the disk.
    private readonly HashSet<string> pending = new(StringComparer.Ordinal);
    private readonly HashSet<int> loggedWriteFailures = [];
    private int batchDepth;
    private readonly DeviceLog log;
    private SqliteConnection? connection;
    private SqliteCommand? upsert;
    private bool loggedNaN;

    private SqliteStore(DeviceLog log) => this.log = log;

    /// <summary>Full path of the database file, or null when no folder could be used.</summary>
    public string? FilePath { get; private set; }

    /// <summary>False when the store keeps its values in memory only (folder or file not writable).</summary>
    public bool IsPersistent => upsert is not null;

    /// <summary>Writes that reached memory but not the file in this run.</summary>
    public int FailedWrites { get; private set; }

    /// <summary>Where a damaged file was moved in this run, or null.</summary>
    public string? MovedAsidePath { get; private set; }

    /// <summary>What stands between the game and its file now; <see cref="StoreHealth.Ok"/> when every write lands.</summary>
    public StoreHealth Health { get; private set; }

    /// <summary>Raised on the main thread when <see cref="Health"/> changes (the game tells the player once).</summary>
    public event Action<StoreHealth>? HealthChanged;

    /// <summary>Values held in memory that the file does not have yet.</summary>
    public int PendingWrites => pending.Count;

    /// <summary>
    /// Opens or creates "saves.db" in <paramref name="folder"/>. <paramref name="clock"/> stamps the name of a
    /// damaged file that is moved aside (UTC).
    /// </summary>
    public static SqliteStore Open(string folder, DeviceLog log, IClock? clock = null)
    {
        var store = new SqliteStore(log);
        string path;
        try
        {
            var full = Path.GetFullPath(folder);
            Directory.CreateDirectory(full);
            path = Path.Combine(full, FileName);
        }
        catch (Exception e)
        {
            log.Warn($"Saved state: data folder '{folder}' unavailable ({e.Message}); saves are kept in memory for this run.");
            return store;
        }
        store.FilePath = path;
        store.Attach(path, clock ?? new SystemClock());
        return store;
    }

    public int GetInt(string key, int defaultValue = 0) =>
        key is not null && values.TryGetValue(key, out var e) && e.Kind == ValueKind.Int ? (int)e.Number : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) =>
        key is not null && values.TryGetValue(key, out var e) && e.Kind == ValueKind.Float ? (float)e.Real : defaultValue;

    public string GetString(string key, string defaultValue = "") =>
        key is not null && values.TryGetValue(key, out var e) && e.Kind == ValueKind.Text ? e.Text! : defaultValue;

    public ValueKind? KindOf(string key) => key is not null && values.TryGetValue(key, out var e) ? e.Kind : null;

    public void SetInt(string key, int value) => Set(key, new Entry(ValueKind.Int, value, 0, null));

    public void SetFloat(string key, float value)
    {
        // SQLite keeps an integral real as an integer on disk, which drops the sign of zero; store 0 in both places.
        if (value == 0f) value = 0f;
        // SQLite cannot hold NaN; refusing keeps the file and the in-memory view in step.
        if (float.IsNaN(value))
        {
            if (!loggedNaN) log.Warn($"Saved state: refused NaN for '{key}'; the key keeps its previous value.");
            loggedNaN = true;
            return;
        }
        Set(key, new Entry(ValueKind.Float, 0, value, null));
    }

    public void SetString(string key, string value) => Set(key, new Entry(ValueKind.Text, 0, 0, value ?? ""));

    public void Dispose()
    {
        upsert?.Dispose();
        upsert = null;
        // Closing the last connection checkpoints the WAL into the file and removes the side files.
        connection?.Dispose();
        connection = null;
    }

    /// <summary>
    /// Starts a batch: writes until the returned handle is disposed reach memory at once and the file together, in
    /// one transaction, so a kill in between keeps all of them or none. Batches nest; the outermost one commits.
    /// </summary>
    public IDisposable BeginBatch()
    {
        batchDepth++;
        return new Batch(this);
    }

    public bool RetryPending()
    {
        if (batchDepth > 0 || pending.Count == 0) return pending.Count == 0;
        return Commit();
    }

    private void Set(string key, Entry entry)
    {
        if (key is null) return;
        // Scripts that store the same value every frame would otherwise pay an fsync per frame.
        if (values.TryGetValue(key, out var old) && old.Persisted && old.SameValue(entry)) return;
        values[key] = entry;
        if (upsert is null) return;
        pending.Add(key);
        if (batchDepth == 0) Commit();
    }

    private void EndBatch()
    {
        if (--batchDepth == 0 && pending.Count > 0) Commit();
    }

    /// <summary>Writes every pending key in one transaction; on failure they stay pending for the next write.</summary>
    private bool Commit()
    {
        if (upsert is null || connection is null) return false;
        SqliteTransaction? tx = null;
        try
        {
            if (pending.Count > 1) tx = connection.BeginTransaction();
            upsert.Transaction = tx;
            foreach (var key in pending)
            {
                var entry = values[key];
                upsert.Parameters[0].Value = key;
                upsert.Parameters[1].Value = (int)entry.Kind;
                upsert.Parameters[2].Value = entry.Kind == ValueKind.Int ? entry.Number : DBNull.Value;
                upsert.Parameters[3].Value = entry.Kind == ValueKind.Float ? entry.Real : DBNull.Value;
                upsert.Parameters[4].Value = entry.Kind == ValueKind.Text ? entry.Text : DBNull.Value;
                upsert.ExecuteNonQuery();
            }
            tx?.Commit();
            foreach (var key in pending) values[key] = values[key] with { Persisted = true };
            pending.Clear();
            SetHealth(StoreHealth.Ok);
            return true;
        }
        catch (Exception e) when (e is SqliteException or InvalidOperationException or IOException)
        {
            FailedWrites++;
            try
            {
                tx?.Rollback();
            }
            catch (Exception re) when (re is SqliteException or InvalidOperationException)
            {
                // The failed commit has already ended the transaction.
            }
            // One line per kind of failure: a full disk would otherwise log on every frame that saves.
            var code = e is SqliteException se ? se.SqliteErrorCode : -1;
            if (loggedWriteFailures.Add(code))
                log.Warn($"Saved state: write of {pending.Count} value(s) failed ({Describe(e)}); they stay in memory and are written again when the disk takes them.");
            SetHealth(code == 13 ? StoreHealth.DiskFull : StoreHealth.WriteFailed);
            return false;
        }
        finally
        {
            upsert.Transaction = null;
            tx?.Dispose();
        }
    }

    public byte[]? GetRecording(string key)
    {
        if (key is null) return null;
        if (unsavedRecordings.TryGetValue(key, out var kept)) return kept;
        if (connection is null) return null;
        try
        {
            using var cmd = connection.CreateCommand();
            cmd.CommandText = "SELECT data FROM recordings WHERE key=$k;";
            cmd.Parameters.AddWithValue("$k", key);
            return cmd.ExecuteScalar() as byte[];
        }
        catch (SqliteException e)
        {
            log.Warn($"Saved state: recording '{key}' unreadable ({Describe(e)}).");
            return null;
        }
    }

    public void SetRecording(string key, byte[] data)
    {
        if (key is null || data is null) return;
        if (upsert is null || connection is null)
        {
            unsavedRecordings[key] = data.ToArray();
            return;
        }
        try
        {
            using var cmd = connection.CreateCommand();
            cmd.CommandText = "INSERT INTO recordings(key,data) VALUES($k,$d) ON CONFLICT(key) DO UPDATE SET data=excluded.data;";
            cmd.Parameters.AddWithValue("$k", key);
            cmd.Parameters.AddWithValue("$d", data);
            cmd.ExecuteNonQuery();
            unsavedRecordings.Remove(key);
        }
        catch (SqliteException e)
        {
            FailedWrites++;
            unsavedRecordings[key] = data.ToArray();
            if (loggedWriteFailures.Add(e.SqliteErrorCode))
                log.Warn($"Saved state: recording '{key}' not written ({Describe(e)}); it is kept for this run.");
            SetHealth(e.SqliteErrorCode == 13 ? StoreHealth.DiskFull : StoreHealth.WriteFailed);
        }
    }

    /// <summary>Caps the file at a number of pages, as a full disk would (tests: SQLite then answers SQLITE_FULL).</summary>
    internal void LimitPages(long pages)
    {
        if (connection is null) return;
        using var cmd = connection.CreateCommand();
        cmd.CommandText = $"PRAGMA max_page_count={pages.ToString(CultureInfo.InvariantCulture)};";
        cmd.ExecuteScalar();
    }

    private void SetHealth(StoreHealth health)
    {
        if (Health == health) return;
        Health = health;
        HealthChanged?.Invoke(health);
    }

    private void Attach(string path, IClock clock)
    {
        try
        {
            OpenFile(path);
            return;
        }
        catch (NewerFileException e)
        {
            // A later build's file: show its values, never rewrite it with this build's idea of the table.
            CloseAfterFailure();
            log.Warn($"Saved state: '{path}' was written by a newer build (schema {e.Version}, this build knows {SchemaVersion}); it is opened read-only and this run's progress is kept in memory.");
            LoadReadOnly(path);
            SetHealth(StoreHealth.NewerVersion);
            return;
        }
        catch (Exception e) when (IsDamage(e))
        {
            CloseAfterFailure();
            if (!MoveAside(path, clock, e)) return;
        }
        catch (Exception e)
        {
            CloseAfterFailure();
            log.Warn($"Saved state: cannot write '{path}' ({Describe(e)}); saves are kept in memory for this run.");
            LoadReadOnly(path);
            return;
        }

        try
        {
            OpenFile(path);
        }
        catch (Exception e)
        {
            CloseAfterFailure();
            log.Warn($"Saved state: cannot create a fresh '{path}' ({Describe(e)}); saves are kept in memory for this run.");
        }
    }

    /// <summary>Opens for writing, checks the file, loads every row and prepares the upsert; throws on any failure.</summary>
    private void OpenFile(string path)
    {
        var conn = new SqliteConnection(new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = SqliteOpenMode.ReadWriteCreate,
            // One long-lived connection: a pooled handle would keep the file open after Dispose and block a move.
            Pooling = false,
            // Seconds the driver retries a busy file (another copy of the game writing). Writes run on the main
            // thread, so a short stall and an in-memory value beat a long freeze.
            DefaultTimeout = 1,
        }.ToString());
        connection = conn;
        conn.Open();
        // Until the file has passed its check, closing must not fold the WAL into it: a damaged file and its side
        // files are moved aside as they were found.
        SetCheckpointOnClose(conn, false);

        // Before anything is written (even the journal mode, which changes the header): a newer build's file and
        // another program's database are left exactly as they are.
        var version = Convert.ToInt64(Scalar(conn, "PRAGMA user_version;"), CultureInfo.InvariantCulture);
        if (version > SchemaVersion) throw new NewerFileException(version);
        if (version == 0 && ForeignTables(conn) is { Length: > 0 } foreign) throw new ForeignFileException(foreign);

        var mode = Scalar(conn, "PRAGMA journal_mode=WAL;") as string;
        if (!string.Equals(mode, "wal", StringComparison.OrdinalIgnoreCase))
            throw new IOException($"journal mode stays '{mode}', the file is not writable");
        // Per connection; FULL syncs the WAL on every commit so a power cut cannot roll back an acknowledged save.
        Execute(conn, "PRAGMA synchronous=FULL; PRAGMA busy_timeout=250;");

        var check = Scalar(conn, "PRAGMA quick_check;") as string;
        if (check != "ok") throw new InvalidDataException(check ?? "quick_check returned nothing");

        if (version < SchemaVersion)
        {
            using var tx = conn.BeginTransaction();
            Execute(conn, Schema);
            Execute(conn, $"PRAGMA user_version={SchemaVersion};");
            tx.Commit();
        }

        Load(conn);
        if (!HasOurShape(conn)) Rebuild(conn);

        var cmd = conn.CreateCommand();
        cmd.CommandText = UpsertSql;
        foreach (var name in (string[])["$k", "$kind", "$i", "$r", "$t"])
        {
            var p = cmd.CreateParameter();
            p.ParameterName = name;
            p.Value = DBNull.Value;
            cmd.Parameters.Add(p);
        }
        cmd.Prepare();
        upsert = cmd;
        SetCheckpointOnClose(conn, true);
    }

    /// <summary>False when another program recreated our table without its key and checks (the upsert needs the key).</summary>
    private static bool HasOurShape(SqliteConnection conn)
    {
        using var cmd = conn.CreateCommand();
        cmd.CommandText = "SELECT count(*) FROM pragma_index_list('kv') WHERE origin='pk';";
        return Convert.ToInt64(cmd.ExecuteScalar(), CultureInfo.InvariantCulture) > 0;
    }

    /// <summary>Puts the valid values just loaded back into a table of our shape, in one transaction.</summary>
    private void Rebuild(SqliteConnection conn)
    {
        using var tx = conn.BeginTransaction();
        Execute(conn, "DROP TABLE kv;");
        Execute(conn, Schema);
        using var insert = conn.CreateCommand();
        insert.CommandText = "INSERT INTO kv(key,kind,i,r,t) VALUES($k,$kind,$i,$r,$t);";
        foreach (var (key, e) in values)
        {
            insert.Parameters.Clear();
            insert.Parameters.AddWithValue("$k", key);
            insert.Parameters.AddWithValue("$kind", (int)e.Kind);
            insert.Parameters.AddWithValue("$i", e.Kind == ValueKind.Int ? e.Number : DBNull.Value);
            insert.Parameters.AddWithValue("$r", e.Kind == ValueKind.Float ? e.Real : DBNull.Value);
            insert.Parameters.AddWithValue("$t", e.Kind == ValueKind.Text ? e.Text : DBNull.Value);
            insert.ExecuteNonQuery();
        }
        tx.Commit();
        log.Warn($"Saved state: the table had lost its key and checks; rebuilt it with the {values.Count} valid value(s).");
    }

    private static void SetCheckpointOnClose(SqliteConnection conn, bool on)
    {
        if (raw.sqlite3_db_config(conn.Handle, raw.SQLITE_DBCONFIG_NO_CKPT_ON_CLOSE, on ? 0 : 1, out _) != raw.SQLITE_OK)
            throw new IOException("the connection refused its close setting");
    }

    /// <summary>A folder we cannot write may still hold last run's saves: show them, write nothing.</summary>
    private void LoadReadOnly(string path)
    {
        if (!File.Exists(path)) return;
        // A WAL file normally needs its -shm beside it; "immutable" reads the main file alone when the folder is locked.
        foreach (var source in (string[])[path, ImmutableUri(path)])
        {
            try
            {
                using var conn = new SqliteConnection(new SqliteConnectionStringBuilder
                {
                    DataSource = source,
                    Mode = SqliteOpenMode.ReadOnly,
                    Pooling = false,
                }.ToString());
                conn.Open();
                values.Clear();
                Load(conn);
                return;
            }
            catch (Exception)
            {
                values.Clear();
            }
        }
    }

    /// <summary>An SQLite URI for a read of the file alone; '%', '?' and '#' would otherwise end or garble the path.</summary>
    private static string ImmutableUri(string path)
    {
        var p = path.Replace('\\', '/').Replace("%", "%25", StringComparison.Ordinal)
            .Replace("?", "%3f", StringComparison.Ordinal).Replace("#", "%23", StringComparison.Ordinal);
        return $"file://{(p.StartsWith('/') ? "" : "/")}{p}?immutable=1";
    }

    private void Load(SqliteConnection conn)
    {
        using var cmd = conn.CreateCommand();
        cmd.CommandText = "SELECT key, kind, i, r, t FROM kv;";
        using var reader = cmd.ExecuteReader();
        var skipped = 0;
        while (reader.Read())
        {
            if (ReadRow(reader) is { } row) values[row.Key] = row.Value;
            else skipped++;
        }
        // Rows another program wrote wrongly are left in the file as they are; the rest of the saves still count.
        if (skipped > 0) log.Warn($"Saved state: skipped {skipped} row(s) that are not valid saved values (a missing key or value, or an unknown kind).");
    }

    private static (string Key, Entry Value)? ReadRow(SqliteDataReader reader)
    {
        if (reader.IsDBNull(0) || reader.IsDBNull(1) || reader.GetFieldType(1) != typeof(long)) return null;
        var key = reader.GetValue(0) as string;
        var kind = reader.GetInt64(1);
        if (key is null) return null;
        Entry? entry = kind switch
        {
            // A hand-edited file may hold a 64-bit integer; the game reads 32-bit ones.
            0 when reader.GetValue(2) is long n => new Entry(ValueKind.Int, Math.Clamp(n, int.MinValue, int.MaxValue), 0, null, true),
            1 when reader.GetValue(3) is double d => new Entry(ValueKind.Float, 0, (float)d, null, true),
            1 when reader.GetValue(3) is long n => new Entry(ValueKind.Float, 0, n, null, true),
            2 when reader.GetValue(4) is string t => new Entry(ValueKind.Text, 0, 0, t, true),
            _ => null,
        };
        return entry is { } e ? (key, e) : null;
    }

    /// <summary>Names the tables of a file that has no version of ours but tables of its own, or null.</summary>
    private static string? ForeignTables(SqliteConnection conn)
    {
        using var cmd = conn.CreateCommand();
        cmd.CommandText = "SELECT group_concat(name, ', ') FROM sqlite_master WHERE type='table' AND name <> 'kv';";
        return cmd.ExecuteScalar() as string;
    }

    /// <summary>
    /// Moves the file and its WAL side files to "saves.db.corrupt-STAMP" (+"-wal", "-shm") and reports whether a
    /// fresh file can be made at the path. A side file left behind would be replayed into the fresh file, so one
    /// that cannot be moved is deleted, and when neither works the store stays in memory.
    /// </summary>
    private bool MoveAside(string path, IClock clock, Exception cause)
    {
        values.Clear();
        var stamp = clock.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        var target = $"{path}.corrupt-{stamp}";
        for (var n = 2; File.Exists(target) || File.Exists(target + "-wal"); n++) target = $"{path}.corrupt-{stamp}-{n}";
        try
        {
            File.Move(path, target);
            foreach (var suffix in (string[])["-wal", "-shm"])
            {
                if (!File.Exists(path + suffix)) continue;
                try
                {
                    File.Move(path + suffix, target + suffix);
                }
                catch (Exception) when (File.Exists(path + suffix))
                {
                    File.Delete(path + suffix);
                }
            }
        }
        catch (Exception e)
        {
            log.Warn($"Saved state: '{path}' is damaged ({Describe(cause)}) and cannot be moved aside ({e.Message}); saves are kept in memory for this run.");
            return false;
        }
        MovedAsidePath = target;
        log.Warn($"Saved state: '{path}' was damaged ({Describe(cause)}); moved aside to '{target}', starting with fresh saves.");
        return true;
    }

    private void CloseAfterFailure()
    {
        upsert?.Dispose();
        upsert = null;
        connection?.Dispose();
        connection = null;
        values.Clear();
    }

    /// <summary>The file itself is bad (not the folder or the disk): not a database, malformed, or another program's tables.</summary>
    private static bool IsDamage(Exception e) => e switch
    {
        InvalidDataException or ForeignFileException => true,
        // 11 CORRUPT, 26 NOTADB; 1 ERROR from our fixed statements means a table of another shape under our name.
        SqliteException { SqliteErrorCode: 11 or 26 or 1 } => true,
        _ => false,
    };

    private static string Describe(Exception e) => e is SqliteException se
        ? $"SQLite {se.SqliteErrorCode}/{se.SqliteExtendedErrorCode}: {se.Message}"
        : e.Message;

    private static object? Scalar(SqliteConnection conn, string sql)
    {
        using var cmd = conn.CreateCommand();
        cmd.CommandText = sql;
        return cmd.ExecuteScalar();
    }

    private static void Execute(SqliteConnection conn, string sql)
    {
        using var cmd = conn.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    private sealed class Batch(SqliteStore store) : IDisposable
    {
        private bool done;

        public void Dispose()
        {
            if (done) return;
            done = true;
            store.EndBatch();
        }
    }

    private sealed class NewerFileException(long version) : Exception($"schema version {version}")
    {
        public long Version { get; } = version;
    }

    private sealed class ForeignFileException(string tables) : Exception($"another program's database (tables: {tables})");

    /// <summary>One key's value; <see cref="Persisted"/> is false while the file lags behind memory.</summary>
    private readonly record struct Entry(ValueKind Kind, long Number, double Real, string? Text, bool Persisted = false)
    {
        public bool SameValue(Entry other) =>
            Kind == other.Kind && Number == other.Number
            && BitConverter.DoubleToInt64Bits(Real) == BitConverter.DoubleToInt64Bits(other.Real)
            && string.Equals(Text, other.Text, StringComparison.Ordinal);
    }
}
