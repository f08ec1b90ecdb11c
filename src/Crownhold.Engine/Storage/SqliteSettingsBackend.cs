using System.Globalization;
using Crownhold.Engine.Core;
using Microsoft.Data.Sqlite;
using SQLitePCL;

namespace Crownhold.Engine.Storage;

/// <summary>
/// Settings in one SQLite file (WAL, synchronous=NORMAL): a table of key, kind and value. A commit
/// is one transaction, so a crash keeps every flushed value and none of a half-written flush.
/// A stored value that cannot be read as its kind is moved, byte for byte, into the set_aside table
/// and its key reads as missing; the other keys load as usual.
/// </summary>
public sealed class SqliteSettingsBackend : ISettingsBackend
{
    /// <summary>How long a flush waits for a lock held by another program before it gives up until the next flush.</summary>
    public const int FlushWaitMilliseconds = 5;

    /// <summary>How long start-up and the last flush at quit wait for a lock held by another program.</summary>
    public const int DefaultLockWaitMilliseconds = 2000;

    private const int intKind = 0;
    private const int floatKind = 1;
    private const int stringKind = 2;

    private readonly SqliteConnection connection;
    private readonly SqliteCommand upsert;
    private readonly SqliteParameter upsertKey;
    private readonly SqliteParameter upsertKind;
    private readonly SqliteParameter upsertValue;
    private readonly SqliteCommand delete;
    private readonly SqliteParameter deleteKey;

    // Unreadable rows still to be moved into set_aside; done by the next commit when the file was busy.
    private readonly List<(string key, string reason)> pendingSetAside = [];

    private SqliteSettingsBackend(SqliteConnection connection, bool readOnly)
    {
        this.connection = connection;
        this.readOnly = readOnly;
        upsert = connection.CreateCommand();
        upsert.CommandText = "INSERT INTO settings (key, kind, value) VALUES ($key, $kind, $value) ON CONFLICT(key) DO UPDATE SET kind = excluded.kind, value = excluded.value";
        upsertKey = upsert.Parameters.Add("$key", SqliteType.Text);
        upsertKind = upsert.Parameters.Add("$kind", SqliteType.Integer);
        upsertValue = upsert.Parameters.Add("$value", SqliteType.Blob);
        delete = connection.CreateCommand();
        delete.CommandText = "DELETE FROM settings WHERE key = $key";
        deleteKey = delete.Parameters.Add("$key", SqliteType.Text);
        if (!readOnly)
        {
            upsert.Prepare();
            delete.Prepare();
        }
    }

    public string path => connection.DataSource;

    public bool readOnly { get; }

    /// <summary>How long the next commit waits for another program's lock (flushes: a few milliseconds).</summary>
    public int commitWaitMilliseconds { get; set; } = FlushWaitMilliseconds;

    /// <summary>Keys whose stored value was unreadable and is not yet moved into set_aside.</summary>
    public int pendingSetAsideCount => pendingSetAside.Count;

    /// <summary>
    /// Opens or creates the file, waiting at most lockWaitMilliseconds for another program's lock.
    /// Throws <see cref="SqliteException"/>: see <see cref="IsCorruption"/> and <see cref="IsBusy"/> for what it means.
    /// </summary>
    public static SqliteSettingsBackend Open(string path, int lockWaitMilliseconds = DefaultLockWaitMilliseconds)
    {
        var builder = new SqliteConnectionStringBuilder { DataSource = path, Mode = SqliteOpenMode.ReadWriteCreate, Pooling = false };
        var connection = Connect(builder.ToString(), lockWaitMilliseconds);
        try
        {
            // The first statement reads the header: a lock held elsewhere shows here, after our own bounded wait.
            Raw(connection, "PRAGMA journal_mode=WAL");

            // SQLite falls back to reading only when the file cannot be written; treat it as such.
            if (raw.sqlite3_db_readonly(connection.Handle, "main") == 1)
            {
                throw new SqliteException("the file cannot be written (read-only)", raw.SQLITE_READONLY);
            }

            Raw(connection, "PRAGMA synchronous=NORMAL");
            Raw(connection, "CREATE TABLE IF NOT EXISTS settings (key TEXT PRIMARY KEY NOT NULL, kind INTEGER NOT NULL, value) WITHOUT ROWID");
            QuickCheck(connection);
            return new SqliteSettingsBackend(connection, readOnly: false);
        }
        catch
        {
            connection.Dispose();
            throw;
        }
    }

    /// <summary>
    /// Opens the file for reading only (a read-only file or folder, a full disk): its values can be
    /// played with, nothing is written. A WAL file whose folder cannot hold the shared-memory file is
    /// read as immutable when no write-ahead log is waiting beside it.
    /// </summary>
    public static SqliteSettingsBackend OpenReadOnly(string path, int lockWaitMilliseconds = DefaultLockWaitMilliseconds)
    {
        var builder = new SqliteConnectionStringBuilder { DataSource = path, Mode = SqliteOpenMode.ReadOnly, Pooling = false };
        try
        {
            return OpenReadOnlyWith(builder.ToString(), lockWaitMilliseconds);
        }
        catch (SqliteException e) when (!IsBusy(e) && !IsCorruption(e) && !HasWriteAheadLog(path))
        {
            var uri = "file:" + Uri.EscapeDataString(Path.GetFullPath(path)).Replace("%2F", "/", StringComparison.Ordinal) + "?immutable=1";
            var immutable = new SqliteConnectionStringBuilder { DataSource = uri, Mode = SqliteOpenMode.ReadOnly, Pooling = false };
            return OpenReadOnlyWith(immutable.ToString(), lockWaitMilliseconds);
        }
    }

    /// <summary>Committed pages may wait in the -wal file; an empty or missing one holds nothing.</summary>
    private static bool HasWriteAheadLog(string path)
    {
        var wal = new FileInfo(path + "-wal");
        return wal.Exists && wal.Length > 0;
    }

    /// <summary>SQLite says the file is not a database or is damaged: the only case where it is set aside.</summary>
    public static bool IsCorruption(SqliteException e) => (e.SqliteErrorCode & 0xFF) is raw.SQLITE_CORRUPT or raw.SQLITE_NOTADB;

    /// <summary>Another connection holds a lock: the file is healthy, only busy.</summary>
    public static bool IsBusy(SqliteException e) => (e.SqliteErrorCode & 0xFF) is raw.SQLITE_BUSY or raw.SQLITE_LOCKED;

    public IReadOnlyDictionary<string, object> LoadAll()
    {
        var result = new Dictionary<string, object>(StringComparer.Ordinal);
        pendingSetAside.Clear();
        using (var select = connection.CreateCommand())
        {
            select.CommandText = "SELECT key, kind, value FROM settings";
            SqliteDataReader reader;
            try
            {
                reader = select.ExecuteReader();
            }
            catch (SqliteException e) when ((e.SqliteErrorCode & 0xFF) == raw.SQLITE_ERROR)
            {
                // A database of some other program: it has no settings table of our shape.
                throw new SqliteException($"not a settings database ({e.Message})", raw.SQLITE_NOTADB);
            }

            using (reader)
            {
                while (reader.Read())
                {
                    var key = reader.GetString(0);
                    if (TryReadValue(reader.GetValue(1), reader.GetValue(2), out var value, out var problem))
                    {
                        result[key] = value;
                        continue;
                    }

                    Log.Error($"Settings key '{key}' {problem}; the game uses its default for it and keeps the rest of the save.");
                    pendingSetAside.Add((key, problem));
                }
            }
        }

        if (pendingSetAside.Count > 0 && !readOnly)
        {
            TrySetAsideNow();
        }

        return result;
    }

    public void Commit(IReadOnlyDictionary<string, object> changed, IReadOnlyCollection<string> deleted)
    {
        Begin();
        try
        {
            // A bad row is copied out before any write of the game can replace it.
            SetAsidePending();
            upsert.Transaction = null;
            delete.Transaction = null;
            foreach (var key in deleted)
            {
                deleteKey.Value = key;
                delete.ExecuteNonQuery();
            }

            foreach (var (key, value) in changed)
            {
                upsertKey.Value = key;
                (upsertKind.Value, upsertValue.Value, upsertValue.SqliteType) = value switch
                {
                    int i => ((object)intKind, (object)i, SqliteType.Integer),
                    float f => (floatKind, (double)f, SqliteType.Real),
                    string s => (stringKind, s, SqliteType.Text),
                    _ => throw new ArgumentException($"Settings key '{key}' holds a {value.GetType().Name}.", nameof(changed)),
                };
                upsert.ExecuteNonQuery();
            }

            Raw(connection, "COMMIT");
        }
        catch
        {
            RollBack();
            throw;
        }

        ReportSetAside();
    }

    public void Dispose()
    {
        upsert.Dispose();
        delete.Dispose();
        connection.Dispose();
    }

    /// <summary>Reads one row's kind and value; false with what is wrong with it.</summary>
    internal static bool TryReadValue(object kind, object stored, out object value, out string problem)
    {
        value = null!;
        if (kind is not long k || k is < intKind or > stringKind)
        {
            problem = $"has an unknown kind {Describe(kind)}";
            return false;
        }

        switch ((int)k, stored)
        {
            case (intKind, long l) when l is >= int.MinValue and <= int.MaxValue:
                value = (int)l;
                break;
            case (floatKind, long l):
                value = (float)l;
                break;
            case (floatKind, double d) when double.IsInfinity(d) || float.IsFinite((float)d):
                value = (float)d;
                break;
            case (stringKind, string s):
                value = s;
                break;
            default:
                string kindName = k switch { intKind => "a whole number", floatKind => "a number", _ => "text" };
                problem = $"holds {Describe(stored)}, which cannot be read as {kindName}";
                return false;
        }

        problem = string.Empty;
        return true;
    }

    private static string Describe(object stored) => stored switch
    {
        DBNull => "no value",
        long l => l.ToString(CultureInfo.InvariantCulture),
        double d => d.ToString("R", CultureInfo.InvariantCulture),
        string s => $"the text \"{(s.Length > 40 ? s[..40] + "..." : s)}\"",
        byte[] b => $"{b.Length.ToString(CultureInfo.InvariantCulture)} bytes",
        _ => stored.ToString() ?? "?",
    };

    private static SqliteConnection Connect(string connectionString, int lockWaitMilliseconds)
    {
        var connection = new SqliteConnection(connectionString);
        try
        {
            connection.Open();

            // Our own bounded wait; the library's retry loop would hold a frame for seconds.
            raw.sqlite3_busy_timeout(connection.Handle, Math.Max(0, lockWaitMilliseconds));
            connection.DefaultTimeout = 1;
            return connection;
        }
        catch
        {
            connection.Dispose();
            throw;
        }
    }

    private static SqliteSettingsBackend OpenReadOnlyWith(string connectionString, int lockWaitMilliseconds)
    {
        var connection = Connect(connectionString, lockWaitMilliseconds);
        try
        {
            Raw(connection, "SELECT count(*) FROM sqlite_schema");
            QuickCheck(connection);
            return new SqliteSettingsBackend(connection, readOnly: true);
        }
        catch
        {
            connection.Dispose();
            throw;
        }
    }

    private static void QuickCheck(SqliteConnection connection)
    {
        using var check = connection.CreateCommand();
        check.CommandText = "PRAGMA quick_check";
        var result = check.ExecuteScalar() as string;
        if (result != "ok")
        {
            throw new SqliteException($"integrity check failed: {result}", raw.SQLITE_CORRUPT);
        }
    }

    /// <summary>Runs a statement once, without the library's retry: busy answers at once (after SQLite's own wait).</summary>
    private static void Raw(SqliteConnection connection, string sql)
    {
        int rc = raw.sqlite3_exec(connection.Handle, sql);
        if (rc != raw.SQLITE_OK)
        {
            var message = raw.sqlite3_errmsg(connection.Handle).utf8_to_string();
            throw new SqliteException($"SQLite Error {rc.ToString(CultureInfo.InvariantCulture)}: '{message}'.", rc, raw.sqlite3_extended_errcode(connection.Handle));
        }
    }

    private void Begin()
    {
        raw.sqlite3_busy_timeout(connection.Handle, Math.Max(0, commitWaitMilliseconds));
        Raw(connection, "BEGIN IMMEDIATE");
    }

    private void RollBack()
    {
        if (raw.sqlite3_get_autocommit(connection.Handle) == 0)
        {
            _ = raw.sqlite3_exec(connection.Handle, "ROLLBACK");
        }
    }

    private void TrySetAsideNow()
    {
        try
        {
            Begin();
            try
            {
                SetAsidePending();
                Raw(connection, "COMMIT");
            }
            catch
            {
                RollBack();
                throw;
            }

            ReportSetAside();
        }
        catch (SqliteException e)
        {
            Log.Error($"The unreadable settings values could not be set aside yet ({e.Message}); they stay in '{path}' untouched and are set aside at the next save.");
        }
    }

    private void SetAsidePending()
    {
        if (pendingSetAside.Count == 0)
        {
            return;
        }

        Raw(connection, "CREATE TABLE IF NOT EXISTS set_aside (id INTEGER PRIMARY KEY, key TEXT, kind, value, reason TEXT, at TEXT)");
        using var copy = connection.CreateCommand();
        copy.CommandText = "INSERT INTO set_aside (key, kind, value, reason, at) SELECT key, kind, value, $reason, $at FROM settings WHERE key = $key; DELETE FROM settings WHERE key = $key";
        var key = copy.Parameters.Add("$key", SqliteType.Text);
        var reason = copy.Parameters.Add("$reason", SqliteType.Text);
#pragma warning disable RS0030 // Wall-clock time dates the set-aside row; it never reaches game rules.
        copy.Parameters.AddWithValue("$at", DateTime.UtcNow.ToString("o", CultureInfo.InvariantCulture));
#pragma warning restore RS0030
        foreach (var (k, why) in pendingSetAside)
        {
            key.Value = k;
            reason.Value = why;
            copy.ExecuteNonQuery();
        }
    }

    private void ReportSetAside()
    {
        foreach (var (key, _) in pendingSetAside)
        {
            Log.Info($"Settings key '{key}': its stored value was moved to the set_aside table of '{path}'.");
        }

        pendingSetAside.Clear();
    }
}
