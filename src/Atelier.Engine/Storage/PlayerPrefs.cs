using System.Globalization;
using Microsoft.Data.Sqlite;

namespace Atelier.Engine.Storage;

/// <summary>
/// The plain key-value preference store. Values live in memory and are read from there; writes are
/// queued and committed to "prefs.db" in the data folder in one transaction at the end of the frame
/// (and on Save, pause and quit), so a save of many keys lands whole or not at all.
/// </summary>
/// <remarks>
/// A file that is not a readable store is moved aside under a dated name and the game starts with
/// fresh preferences; a commit that fails keeps the writes queued and tries again next time.
/// Without an open file (before Open, or when the folder cannot be used) the store works in memory.
/// </remarks>
public static class PlayerPrefs
{
    public const string FileName = "prefs.db";

    const string TableSql =
        // The value column has no declared type, so SQLite keeps each value exactly as it was bound
        // (a text of digits stays a text).
        "CREATE TABLE IF NOT EXISTS prefs (key TEXT PRIMARY KEY NOT NULL, kind INTEGER NOT NULL, value NOT NULL) WITHOUT ROWID";

    static readonly Dictionary<string, Value> Values = new(StringComparer.Ordinal);

    // Queued writes of keys since the last successful commit: a value to store, or null to delete.
    static readonly Dictionary<string, Value?> Pending = new(StringComparer.Ordinal);
    static bool _pendingDeleteAll;
    static SqliteConnection? _connection;
    static bool _commitFailureLogged;

    /// <summary>The file in use, or null while the store is kept in memory only.</summary>
    public static string? FilePath { get; private set; }

    /// <summary>True when writes are waiting for the next commit.</summary>
    public static bool HasPendingWrites => _pendingDeleteAll || Pending.Count > 0;

    /// <summary>Opens (or creates) the store in the data folder and reads every value into memory.</summary>
    public static void Open(string dataFolder)
    {
        ArgumentNullException.ThrowIfNull(dataFolder);
        Close();
        var path = Path.Combine(dataFolder, FileName);
        try
        {
            Directory.CreateDirectory(dataFolder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Preferences are kept in memory only this session: cannot create the folder {dataFolder}: {e.Message}");
            return;
        }

        switch (TryLoad(path, out var failure))
        {
            case LoadOutcome.Loaded:
                FilePath = path;
                return;
            case LoadOutcome.Unusable:
                Log.Warning($"Preferences are kept in memory only this session: cannot open {path}: {failure}");
                return;
        }

        // The file exists but is no store we can read: keep it for inspection and start afresh.
        var aside = MoveAside(path, out var moveFailure);
        if (aside is null)
        {
            Log.Warning($"The preference file {path} cannot be read ({failure}) and cannot be moved aside ({moveFailure}); " +
                        "preferences are kept in memory only this session and the file is left as it is.");
            return;
        }
        Log.Warning($"The preference file {path} cannot be read ({failure}); it was moved to {Path.GetFileName(aside)} " +
                    "and the game starts with fresh preferences.");
        if (TryLoad(path, out failure) == LoadOutcome.Loaded)
        {
            FilePath = path;
            return;
        }
        Log.Warning($"Preferences are kept in memory only this session: cannot create a fresh {path}: {failure}");
    }

    /// <summary>Commits what is queued and closes the file; the values are dropped from memory.</summary>
    public static void Close()
    {
        if (_connection is not null)
        {
            Commit();
            if (HasPendingWrites) Log.Warning($"Preference writes could not be saved to {FilePath} before closing and are lost.");
            _connection.Dispose();
            _connection = null;
        }
        FilePath = null;
        Values.Clear();
        Pending.Clear();
        _pendingDeleteAll = false;
        _commitFailureLogged = false;
    }

    /// <summary>Commits the frame's writes; the host calls it at the end of every frame.</summary>
    public static void CommitFrame() => Commit();

    /// <summary>Commits every queued write now (pause, quit, or an explicit save by the game).</summary>
    public static void Save() => Commit();

    public static int GetInt(string key, int defaultValue = 0) =>
        Get(key) is { Kind: ValueKind.Integer } v ? (int)v.Integer : defaultValue;

    public static float GetFloat(string key, float defaultValue = 0) =>
        Get(key) is { Kind: ValueKind.Float } v ? (float)v.Real : defaultValue;

    public static string GetString(string key, string defaultValue = "") =>
        Get(key) is { Kind: ValueKind.Text } v ? v.Text! : defaultValue;

    public static void SetInt(string key, int value) => Set(key, new Value(ValueKind.Integer, value, 0, null));

    public static void SetFloat(string key, float value) => Set(key, new Value(ValueKind.Float, 0, value, null));

    public static void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        Set(key, new Value(ValueKind.Text, 0, 0, value));
    }

    public static bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        return Values.ContainsKey(key);
    }

    public static void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        Values.Remove(key);
        Pending[key] = null;
    }

    public static void DeleteAll()
    {
        Values.Clear();
        Pending.Clear();
        _pendingDeleteAll = true;
    }

    static Value? Get(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        return Values.TryGetValue(key, out var v) ? v : null;
    }

    static void Set(string key, Value value)
    {
        ArgumentNullException.ThrowIfNull(key);
        Values[key] = value;
        Pending[key] = value;
    }

    static void Commit()
    {
        if (!HasPendingWrites) return;
        if (_connection is null)
        {
            // Memory-only store: there is nowhere to write, and the values are already in memory.
            Pending.Clear();
            _pendingDeleteAll = false;
            return;
        }
        try
        {
            using var tx = _connection.BeginTransaction();
            if (_pendingDeleteAll)
            {
                using var clear = _connection.CreateCommand();
                clear.Transaction = tx;
                clear.CommandText = "DELETE FROM prefs";
                clear.ExecuteNonQuery();
            }
            using var upsert = _connection.CreateCommand();
            upsert.Transaction = tx;
            upsert.CommandText =
                "INSERT INTO prefs (key, kind, value) VALUES ($key, $kind, $value) " +
                "ON CONFLICT (key) DO UPDATE SET kind = excluded.kind, value = excluded.value";
            var uKey = upsert.Parameters.Add("$key", SqliteType.Text);
            var uKind = upsert.Parameters.Add("$kind", SqliteType.Integer);
            var uValue = upsert.Parameters.Add("$value", SqliteType.Text);
            using var delete = _connection.CreateCommand();
            delete.Transaction = tx;
            delete.CommandText = "DELETE FROM prefs WHERE key = $key";
            var dKey = delete.Parameters.Add("$key", SqliteType.Text);

            foreach (var (key, value) in Pending)
            {
                if (value is { } v)
                {
                    uKey.Value = key;
                    uKind.Value = (int)v.Kind;
                    (uValue.SqliteType, uValue.Value) = v.Kind switch
                    {
                        ValueKind.Integer => (SqliteType.Integer, (object)v.Integer),
                        // SQLite has no NaN: it would become NULL, so it is written as text.
                        ValueKind.Float when double.IsNaN(v.Real) => (SqliteType.Text, "NaN"),
                        ValueKind.Float => (SqliteType.Real, v.Real),
                        _ => (SqliteType.Text, v.Text!),
                    };
                    upsert.ExecuteNonQuery();
                }
                else
                {
                    dKey.Value = key;
                    delete.ExecuteNonQuery();
                }
            }
            tx.Commit();
        }
        catch (SqliteException e)
        {
            // The values stay in memory and in the queue; the next commit tries again.
            if (!_commitFailureLogged)
            {
                _commitFailureLogged = true;
                Log.Warning($"Cannot save preferences to {FilePath}: {e.Message}. They are kept and saving is retried.");
            }
            return;
        }
        if (_commitFailureLogged)
        {
            _commitFailureLogged = false;
            Log.Info($"Preferences saved to {FilePath} again.");
        }
        Pending.Clear();
        _pendingDeleteAll = false;
    }

    enum LoadOutcome { Loaded, Unreadable, Unusable }

    static LoadOutcome TryLoad(string path, out string failure)
    {
        failure = "";
        var connection = new SqliteConnection(new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = false,
            // A frame waits at most this long for a lock held by another process, then retries later.
            DefaultTimeout = 1,
        }.ToString());
        var loaded = new Dictionary<string, Value>(StringComparer.Ordinal);
        try
        {
            connection.Open();
            // Everything up to the first write only reads, so a file that turns out not to be ours
            // is moved aside exactly as it was found.
            using (var check = connection.CreateCommand())
            {
                check.CommandText = "PRAGMA quick_check";
                var answer = Convert.ToString(check.ExecuteScalar(), CultureInfo.InvariantCulture);
                if (answer != "ok")
                {
                    failure = "the file is damaged: " + answer;
                    connection.Dispose();
                    return LoadOutcome.Unreadable;
                }
            }
            using (var exists = connection.CreateCommand())
            {
                exists.CommandText = "SELECT count(*) FROM sqlite_schema WHERE type = 'table' AND name = 'prefs'";
                if ((long)exists.ExecuteScalar()! > 0)
                {
                    if (!HasOurShape(connection))
                    {
                        failure = "its prefs table has another shape";
                        connection.Dispose();
                        return LoadOutcome.Unreadable;
                    }
                    using var read = connection.CreateCommand();
                    read.CommandText = "SELECT key, kind, value FROM prefs";
                    using var reader = read.ExecuteReader();
                    while (reader.Read())
                    {
                        var key = reader.GetString(0);
                        if (ReadValue(reader) is { } value) loaded[key] = value;
                        else Log.Warning($"Preference '{key}' in {path} holds a value of an unexpected kind and reads as its default.");
                    }
                }
            }
            Execute(connection, "PRAGMA journal_mode = WAL");
            Execute(connection, "PRAGMA synchronous = NORMAL");
            Execute(connection, TableSql);
        }
        catch (SqliteException e)
        {
            connection.Dispose();
            failure = e.Message;
            return IsUnreadableFile(e) ? LoadOutcome.Unreadable : LoadOutcome.Unusable;
        }
        catch (Exception e) when (e is InvalidCastException or FormatException or OverflowException)
        {
            connection.Dispose();
            failure = "its table is not a preference table: " + e.Message;
            return LoadOutcome.Unreadable;
        }
        _connection = connection;
        foreach (var (key, value) in loaded) Values[key] = value;
        return LoadOutcome.Loaded;
    }

    static bool HasOurShape(SqliteConnection connection)
    {
        using var info = connection.CreateCommand();
        info.CommandText = "PRAGMA table_info(prefs)";
        using var reader = info.ExecuteReader();
        var columns = new Dictionary<string, long>(StringComparer.OrdinalIgnoreCase);
        while (reader.Read()) columns[reader.GetString(1)] = reader.GetInt64(5);
        return columns.Count == 3 && columns.TryGetValue("key", out var pk) && pk == 1 &&
               columns.ContainsKey("kind") && columns.ContainsKey("value");
    }

    static Value? ReadValue(SqliteDataReader reader)
    {
        var kind = reader.GetInt64(1);
        var stored = reader.GetValue(2);
        return (kind, stored) switch
        {
            ((long)ValueKind.Integer, long i) when i is >= int.MinValue and <= int.MaxValue => new Value(ValueKind.Integer, i, 0, null),
            ((long)ValueKind.Float, double d) => new Value(ValueKind.Float, 0, d, null),
            ((long)ValueKind.Float, long i) => new Value(ValueKind.Float, 0, i, null),
            ((long)ValueKind.Float, string s) when double.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var d) =>
                new Value(ValueKind.Float, 0, d, null),
            ((long)ValueKind.Text, string s) => new Value(ValueKind.Text, 0, 0, s),
            _ => null,
        };
    }

    // Damaged files, files of another kind and tables of another shape are moved aside; a busy, locked
    // or unwritable file is a problem of this session and is left alone.
    static bool IsUnreadableFile(SqliteException e) => e.SqliteErrorCode switch
    {
        11 => true, // SQLITE_CORRUPT
        26 => true, // SQLITE_NOTADB
        24 => true, // SQLITE_FORMAT
        1 => true,  // SQLITE_ERROR: a prefs table of another shape, or a schema that does not parse
        _ => false,
    };

    static string? MoveAside(string path, out string failure)
    {
        failure = "";
        var stamp = DateTime.Now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var target = $"{path}.corrupt-{stamp}";
        for (var n = 1; File.Exists(target); n++) target = $"{path}.corrupt-{stamp}-{n}";
        try
        {
            File.Move(path, target);
            foreach (var suffix in new[] { "-wal", "-shm" })
            {
                if (File.Exists(path + suffix)) File.Move(path + suffix, target + suffix);
            }
            return target;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            failure = e.Message;
            return null;
        }
    }

    static void Execute(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    enum ValueKind { Integer = 0, Float = 1, Text = 2 }

    readonly record struct Value(ValueKind Kind, long Integer, double Real, string? Text);
}
