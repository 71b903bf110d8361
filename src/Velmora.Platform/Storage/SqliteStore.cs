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
    private const int SchemaVersion = 1;

    private const string Schema = """
        CREATE TABLE IF NOT EXISTS kv(
          key  TEXT PRIMARY KEY NOT NULL,
          kind INTEGER NOT NULL CHECK (kind IN (0,1,2)),
          i INTEGER, r REAL, t TEXT,
          CHECK ((kind=0 AND i IS NOT NULL AND r IS NULL AND t IS NULL) OR
                 (kind=1 AND r IS NOT NULL AND i IS NULL AND t IS NULL) OR
                 (kind=2 AND t IS NOT NULL AND i IS NULL AND r IS NULL))
        ) STRICT, WITHOUT ROWID;
        """;

    private const string UpsertSql = """
        INSERT INTO kv(key,kind,i,r,t) VALUES($k,$kind,$i,$r,$t)
        ON CONFLICT(key) DO UPDATE SET kind=excluded.kind, i=excluded.i, r=excluded.r, t=excluded.t;
        """;

    private readonly Dictionary<string, Entry> values = new(StringComparer.Ordinal);
    private readonly HashSet<int> loggedWriteFailures = [];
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

    private void Set(string key, Entry entry)
    {
        if (key is null) return;
        // Scripts that store the same value every frame would otherwise pay an fsync per frame.
        if (values.TryGetValue(key, out var old) && old.Persisted && old.SameValue(entry)) return;
        values[key] = entry;
        if (upsert is null) return;
        try
        {
            upsert.Parameters[0].Value = key;
            upsert.Parameters[1].Value = (int)entry.Kind;
            upsert.Parameters[2].Value = entry.Kind == ValueKind.Int ? entry.Number : DBNull.Value;
            upsert.Parameters[3].Value = entry.Kind == ValueKind.Float ? entry.Real : DBNull.Value;
            upsert.Parameters[4].Value = entry.Kind == ValueKind.Text ? entry.Text : DBNull.Value;
            upsert.ExecuteNonQuery();
            values[key] = entry with { Persisted = true };
        }
        catch (Exception e)
        {
            FailedWrites++;
            // One line per kind of failure: a full disk would otherwise log on every frame that saves.
            var code = e is SqliteException se ? se.SqliteErrorCode : -1;
            if (loggedWriteFailures.Add(code))
                log.Warn($"Saved state: write of '{key}' failed ({Describe(e)}); the value stays in memory for this run.");
        }
    }

    private void Attach(string path, IClock clock)
    {
        try
        {
            OpenFile(path);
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

        var mode = Scalar(conn, "PRAGMA journal_mode=WAL;") as string;
        if (!string.Equals(mode, "wal", StringComparison.OrdinalIgnoreCase))
            throw new IOException($"journal mode stays '{mode}', the file is not writable");
        // Per connection; FULL syncs the WAL on every commit so a power cut cannot roll back an acknowledged save.
        Execute(conn, "PRAGMA synchronous=FULL; PRAGMA busy_timeout=250;");

        var check = Scalar(conn, "PRAGMA quick_check;") as string;
        if (check != "ok") throw new InvalidDataException(check ?? "quick_check returned nothing");

        if (Convert.ToInt64(Scalar(conn, "PRAGMA user_version;"), CultureInfo.InvariantCulture) < SchemaVersion)
        {
            using var tx = conn.BeginTransaction();
            Execute(conn, Schema);
            Execute(conn, $"PRAGMA user_version={SchemaVersion};");
            tx.Commit();
        }

        Load(conn);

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
        while (reader.Read())
        {
            var kind = (ValueKind)reader.GetInt32(1);
            values[reader.GetString(0)] = kind switch
            {
                // A hand-edited file may hold a 64-bit integer; the game reads 32-bit ones.
                ValueKind.Int => new Entry(kind, Math.Clamp(reader.GetInt64(2), int.MinValue, int.MaxValue), 0, null, true),
                ValueKind.Float => new Entry(kind, 0, (float)reader.GetDouble(3), null, true),
                _ => new Entry(ValueKind.Text, 0, 0, reader.GetString(4), true),
            };
        }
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
        InvalidDataException => true,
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

    /// <summary>One key's value; <see cref="Persisted"/> is false while the file lags behind memory.</summary>
    private readonly record struct Entry(ValueKind Kind, long Number, double Real, string? Text, bool Persisted = false)
    {
        public bool SameValue(Entry other) =>
            Kind == other.Kind && Number == other.Number
            && BitConverter.DoubleToInt64Bits(Real) == BitConverter.DoubleToInt64Bits(other.Real)
            && string.Equals(Text, other.Text, StringComparison.Ordinal);
    }
}
