using System.Globalization;
using Crownhold.Engine.Core;
using Microsoft.Data.Sqlite;

namespace Crownhold.Engine.Storage;

/// <summary>
/// Settings in one SQLite file (WAL, synchronous=NORMAL): a table of key, kind and value. A commit
/// is one transaction, so a crash keeps every flushed value and none of a half-written flush.
/// </summary>
public sealed class SqliteSettingsBackend : ISettingsBackend
{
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

    private SqliteSettingsBackend(SqliteConnection connection)
    {
        this.connection = connection;
        upsert = connection.CreateCommand();
        upsert.CommandText = "INSERT INTO settings (key, kind, value) VALUES ($key, $kind, $value) ON CONFLICT(key) DO UPDATE SET kind = excluded.kind, value = excluded.value";
        upsertKey = upsert.Parameters.Add("$key", SqliteType.Text);
        upsertKind = upsert.Parameters.Add("$kind", SqliteType.Integer);
        upsertValue = upsert.Parameters.Add("$value", SqliteType.Blob);
        delete = connection.CreateCommand();
        delete.CommandText = "DELETE FROM settings WHERE key = $key";
        deleteKey = delete.Parameters.Add("$key", SqliteType.Text);
        upsert.Prepare();
        delete.Prepare();
    }

    public string path => connection.DataSource;

    /// <summary>Opens or creates the file; throws <see cref="SqliteException"/> when it is not a readable settings database.</summary>
    public static SqliteSettingsBackend Open(string path)
    {
        var builder = new SqliteConnectionStringBuilder { DataSource = path, Mode = SqliteOpenMode.ReadWriteCreate, Pooling = false };
        var connection = new SqliteConnection(builder.ToString());
        try
        {
            connection.Open();
            Execute(connection, "PRAGMA journal_mode=WAL");
            Execute(connection, "PRAGMA synchronous=NORMAL");
            Execute(connection, "CREATE TABLE IF NOT EXISTS settings (key TEXT PRIMARY KEY NOT NULL, kind INTEGER NOT NULL, value) WITHOUT ROWID");
            using (var check = connection.CreateCommand())
            {
                check.CommandText = "PRAGMA quick_check";
                var result = check.ExecuteScalar() as string;
                if (result != "ok")
                {
                    throw new SqliteException($"integrity check failed: {result}", 11);
                }
            }

            return new SqliteSettingsBackend(connection);
        }
        catch
        {
            connection.Dispose();
            throw;
        }
    }

    public IReadOnlyDictionary<string, object> LoadAll()
    {
        var result = new Dictionary<string, object>(StringComparer.Ordinal);
        using var select = connection.CreateCommand();
        select.CommandText = "SELECT key, kind, value FROM settings";
        using var reader = select.ExecuteReader();
        while (reader.Read())
        {
            var key = reader.GetString(0);
            int kind = reader.GetInt32(1);
            if (reader.IsDBNull(2))
            {
                continue;
            }

            object? value = kind switch
            {
                intKind => reader.GetInt32(2),
                floatKind => (float)reader.GetDouble(2),
                stringKind => reader.GetString(2),
                _ => null,
            };
            if (value is null)
            {
                Log.Error($"Settings key '{key}' has an unknown kind {kind.ToString(CultureInfo.InvariantCulture)}; it is ignored.");
                continue;
            }

            result[key] = value;
        }

        return result;
    }

    public void Commit(IReadOnlyDictionary<string, object> changed, IReadOnlyCollection<string> deleted)
    {
        using var transaction = connection.BeginTransaction();
        upsert.Transaction = transaction;
        delete.Transaction = transaction;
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

        transaction.Commit();
        upsert.Transaction = null;
        delete.Transaction = null;
    }

    public void Dispose()
    {
        upsert.Dispose();
        delete.Dispose();
        connection.Dispose();
    }

    private static void Execute(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }
}
