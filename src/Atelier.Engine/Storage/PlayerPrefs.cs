using System.Globalization;
using System.Runtime.InteropServices;
using Microsoft.Data.Sqlite;
using SQLitePCL;

namespace Atelier.Engine.Storage;

/// <summary>Whether the store's values reach its file.</summary>
public enum PrefsCondition
{
    /// <summary>Changes are committed to the file.</summary>
    Saving,

    /// <summary>The file was read but cannot be written: changes last only for this session.</summary>
    ReadOnly,

    /// <summary>There is no file: nothing was read and changes last only for this session.</summary>
    MemoryOnly,
}

/// <summary>
/// The plain key-value preference store. Values live in memory and are read from there; writes are
/// queued and committed to "prefs.db" in the data folder in one transaction at the end of the frame
/// (and on Save, pause and quit), so a save of many keys lands whole or not at all.
/// </summary>
/// <remarks>
/// A file that is not a readable store is moved aside under a dated name and the game starts with
/// fresh preferences; a commit that fails keeps the writes queued and tries again next time.
/// A store that can be read but not written (a read-only folder, a journal that cannot be opened)
/// keeps what it read and runs read-only; the file is left exactly as it is. Without an open file
/// (before Open, or when the folder cannot be used) the store works in memory.
/// The frame's commit never waits for another process's lock: it tries again next frame. Save,
/// pause and quit wait for it a while, and first make sure the file is still where it was opened:
/// one removed meanwhile is made again from the values in memory.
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
    static string? _path;

    /// <summary>How long Save, pause and quit wait for a lock held by another process.</summary>
    public const int LockWaitMilliseconds = 2000;

    /// <summary>Whether changes reach the file; the game warns the player when they do not.</summary>
    public static PrefsCondition Condition { get; private set; } = PrefsCondition.MemoryOnly;

    /// <summary>How often this session the file was found removed and was made again.</summary>
    public static int Recreations { get; private set; }

    /// <summary>The file in use, or null while the store is kept in memory only.</summary>
    public static string? FilePath { get; private set; }

    /// <summary>True while the store cannot save because the disk it is on is full.</summary>
    public static bool DiskFull { get; private set; }

    /// <summary>Below this many free bytes, a store that cannot write is taken to be on a full disk.</summary>
    public const long FullDiskBytes = 1024 * 1024;

    /// <summary>How the store reads the bytes free on the disk of a folder; a test stands a full disk in here.</summary>
    public static Func<string, long> FreeSpace { get; set; } = FreeSpaceOf;

    static long FreeSpaceOf(string folder)
    {
        try
        {
            return new DriveInfo(folder).AvailableFreeSpace;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            return long.MaxValue;
        }
    }

    /// <summary>Whether a failure to write the file at <paramref name="path"/> (SQLite's code <paramref name="code"/>) comes of a full disk.</summary>
    static bool IsDiskFull(string path, int code) =>
        (code & 0xff) == raw.SQLITE_FULL || FreeSpace(Path.GetDirectoryName(Path.GetFullPath(path))!) < FullDiskBytes;

    /// <summary>True when writes are waiting for the next commit.</summary>
    public static bool HasPendingWrites => _pendingDeleteAll || Pending.Count > 0;

    /// <summary>Opens (or creates) the store in the data folder and reads every value into memory.</summary>
    public static void Open(string dataFolder)
    {
        ArgumentNullException.ThrowIfNull(dataFolder);
        Close();
        Recreations = 0;
        var path = Path.Combine(dataFolder, FileName);
        try
        {
            Directory.CreateDirectory(dataFolder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (!File.Exists(path))
            {
                Log.Warning($"Preferences are kept in memory only this session: cannot create the folder {dataFolder}: {e.Message}");
                return;
            }
        }

        switch (TryLoad(path, out var failure, out var code))
        {
            case LoadOutcome.Loaded:
                Opened(path, PrefsCondition.Saving);
                return;
            case LoadOutcome.Unusable:
                OpenReadOnly(path, failure, code);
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
        if (TryLoad(path, out failure, out _) == LoadOutcome.Loaded)
        {
            Opened(path, PrefsCondition.Saving);
            return;
        }
        Log.Warning($"Preferences are kept in memory only this session: cannot create a fresh {path}: {failure}");
    }

    static void Opened(string path, PrefsCondition condition)
    {
        FilePath = path;
        _path = path;
        Condition = condition;
    }

    // The file cannot be opened for writing: read what it holds, so that the player keeps their
    // progress for this session, and never write to it.
    static void OpenReadOnly(string path, string writeFailure, int code)
    {
        DiskFull = IsDiskFull(path, code);
        var why = DiskFull ? $": the disk is full ({writeFailure})" : $" ({writeFailure})";
        if (!File.Exists(path))
        {
            Log.Warning($"Preferences are kept in memory only this session: cannot open {path}{why}");
            return;
        }
        // Read-only first, which still sees a journal it can open; else the main file as it stands.
        var readFailure = "";
        foreach (var source in new[] { path, new Uri(Path.GetFullPath(path)).AbsoluteUri + "?immutable=1" })
        {
            var builder = new SqliteConnectionStringBuilder { DataSource = source, Mode = SqliteOpenMode.ReadOnly, Pooling = false };
            using var connection = new SqliteConnection(builder.ToString());
            try
            {
                connection.Open();
                var loaded = ReadAll(connection, path, out readFailure);
                if (loaded is null) continue;
                foreach (var (key, value) in loaded) Values[key] = value;
                Opened(path, PrefsCondition.ReadOnly);
                Log.Warning($"Preferences were read from {path} but cannot be saved this session{why}; " +
                            "changes last until the game is closed and the file is left as it is.");
                return;
            }
            catch (SqliteException e)
            {
                readFailure = e.Message;
            }
        }
        Log.Warning($"Preferences are kept in memory only this session: cannot open {path}{why}; reading it failed too: {readFailure}");
    }

    /// <summary>Commits what is queued and closes the file; the values are dropped from memory.</summary>
    public static void Close()
    {
        if (_connection is not null)
        {
            Commit(wait: true);
            if (HasPendingWrites)
                Log.Warning(DiskFull
                    ? $"Preference writes could not be saved to {FilePath} before closing: the disk is full. They are lost."
                    : $"Preference writes could not be saved to {FilePath} before closing and are lost.");
            _connection.Dispose();
            _connection = null;
        }
        else if (Condition == PrefsCondition.ReadOnly && HasPendingWrites)
        {
            Log.Warning(DiskFull
                ? $"Preference changes of this session could not be saved to {FilePath}: the disk is full. They are lost."
                : $"Preference changes of this session could not be saved to the read-only {FilePath} and are lost.");
        }
        FilePath = null;
        _path = null;
        Condition = PrefsCondition.MemoryOnly;
        DiskFull = false;
        Values.Clear();
        Pending.Clear();
        _pendingDeleteAll = false;
        _commitFailureLogged = false;
    }

    /// <summary>
    /// Commits the frame's writes; the host calls it at the end of every frame. It does not wait for
    /// a lock held by another process: the writes stay queued for the next frame.
    /// </summary>
    public static void CommitFrame() => Commit(wait: false);

    /// <summary>
    /// Commits every queued write now (pause, quit, or an explicit save by the game), waiting up to
    /// <see cref="LockWaitMilliseconds"/> for another process's lock. A file removed since it was
    /// opened is made again first, with every value in memory.
    /// </summary>
    public static void Save()
    {
        if (_connection is not null && FileWasRemoved()) Recreate();
        Commit(wait: true);
    }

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

    static void Commit(bool wait)
    {
        if (!HasPendingWrites) return;
        if (_connection is null)
        {
            // Memory-only or read-only store: there is nowhere to write, and the values are already
            // in memory. A read-only store keeps the queue so that closing can tell what is lost.
            if (Condition == PrefsCondition.ReadOnly) return;
            Pending.Clear();
            _pendingDeleteAll = false;
            return;
        }
        var db = _connection.Handle!;
        // The transaction is begun by hand: the library's own begin retries a busy lock for at
        // least a second, which a frame cannot spend. SQLite's busy wait decides instead.
        raw.sqlite3_busy_timeout(db, wait ? LockWaitMilliseconds : 0);
        var begun = raw.sqlite3_exec(db, "BEGIN IMMEDIATE");
        raw.sqlite3_busy_timeout(db, 0);
        if (begun != raw.SQLITE_OK)
        {
            // Busy or locked: another process is writing; the writes wait for the next try.
            var busy = (begun & 0xff) is raw.SQLITE_BUSY or raw.SQLITE_LOCKED;
            CommitFailed(busy ? "another program holds its lock" : raw.sqlite3_errmsg(db).utf8_to_string(), begun);
            return;
        }
        try
        {
            if (_pendingDeleteAll)
            {
                using var clear = _connection.CreateCommand();
                clear.CommandText = "DELETE FROM prefs";
                clear.ExecuteNonQuery();
            }
            using var upsert = _connection.CreateCommand();
            upsert.CommandText =
                "INSERT INTO prefs (key, kind, value) VALUES ($key, $kind, $value) " +
                "ON CONFLICT (key) DO UPDATE SET kind = excluded.kind, value = excluded.value";
            var uKey = upsert.Parameters.Add("$key", SqliteType.Text);
            var uKind = upsert.Parameters.Add("$kind", SqliteType.Integer);
            var uValue = upsert.Parameters.Add("$value", SqliteType.Text);
            using var delete = _connection.CreateCommand();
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
            Execute(_connection, "COMMIT");
        }
        catch (SqliteException e)
        {
            raw.sqlite3_exec(db, "ROLLBACK");
            CommitFailed(e.Message, e.SqliteErrorCode);
            return;
        }
        if (_commitFailureLogged)
        {
            _commitFailureLogged = false;
            Log.Info($"Preferences saved to {FilePath} again.");
        }
        if (Condition == PrefsCondition.ReadOnly) Condition = PrefsCondition.Saving;
        DiskFull = false;
        Pending.Clear();
        _pendingDeleteAll = false;
    }

    // The values stay in memory and in the queue; the next commit tries again.
    static void CommitFailed(string message, int code)
    {
        if ((code & 0xff) == raw.SQLITE_READONLY && Condition == PrefsCondition.Saving)
        {
            Condition = PrefsCondition.ReadOnly;
            Log.Warning($"The preference file {FilePath} has become read-only: {message}. Changes are kept and saving is retried.");
            _commitFailureLogged = true;
            return;
        }
        var full = (code & 0xff) == raw.SQLITE_FULL;
        if (full) DiskFull = true;
        if (_commitFailureLogged) return;
        _commitFailureLogged = true;
        Log.Warning($"Cannot save preferences to {FilePath}: {(full ? "the disk is full (" + message + ")" : message)}. They are kept and saving is retried.");
    }

    // True when the path no longer names the file that is open: removed, or replaced by another.
    static bool FileWasRemoved()
    {
        if (_path is null || _connection is null) return false;
        if (!File.Exists(_path)) return true;
        try
        {
            var moved = 0;
            var rc = sqlite3_file_control(_connection.Handle!.DangerousGetHandle(), "main"u8.ToArray(), FcntlHasMoved, ref moved);
            return rc == raw.SQLITE_OK && moved != 0;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }

    const int FcntlHasMoved = 20; // SQLITE_FCNTL_HAS_MOVED

    [DllImport("e_sqlite3", CallingConvention = CallingConvention.Cdecl)]
    static extern int sqlite3_file_control(IntPtr db, byte[] name, int op, ref int arg);

    // The file was removed while the game ran: the values in memory are the player's, so a new
    // file is made at the same path and every one of them is written to it.
    static void Recreate()
    {
        var path = _path!;
        _connection!.Dispose();
        _connection = null;
        // Closing the last connection removes its journal; one left behind belongs to the removed
        // file and must not be played into the new one.
        if (!File.Exists(path))
        {
            foreach (var suffix in new[] { "-wal", "-shm" })
            {
                try
                {
                    File.Delete(path + suffix);
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    Log.Warning($"Cannot remove the stale {path + suffix}: {e.Message}");
                }
            }
        }
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // TryLoad below reports why the file cannot be made.
        }
        var memory = new Dictionary<string, Value>(Values, StringComparer.Ordinal);
        if (TryLoad(path, out var failure, out _) != LoadOutcome.Loaded)
        {
            Condition = PrefsCondition.MemoryOnly;
            FilePath = null;
            Log.Warning($"The preference file {path} was removed while the game ran and cannot be made again ({failure}); " +
                        "preferences are kept in memory only this session.");
            return;
        }
        // The new file is empty or another's: what the game holds in memory wins.
        Values.Clear();
        foreach (var (key, value) in memory) Values[key] = value;
        Pending.Clear();
        _pendingDeleteAll = true;
        foreach (var (key, value) in memory) Pending[key] = value;
        Recreations++;
        Log.Warning($"The preference file {path} was removed while the game ran; it was made again from the values in memory.");
    }

    enum LoadOutcome { Loaded, Unreadable, Unusable }

    static LoadOutcome TryLoad(string path, out string failure, out int code)
    {
        failure = "";
        code = 0;
        var connection = new SqliteConnection(new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = false,
            // Commits begin their transaction with SQLite's own busy wait (see Commit).
            DefaultTimeout = 1,
        }.ToString());
        Dictionary<string, Value>? loaded;
        try
        {
            connection.Open();
            // Everything up to the first write only reads, so a file that turns out not to be ours
            // is moved aside exactly as it was found.
            loaded = ReadAll(connection, path, out failure);
            if (loaded is null)
            {
                connection.Dispose();
                return LoadOutcome.Unreadable;
            }
            Execute(connection, "PRAGMA journal_mode = WAL");
            Execute(connection, "PRAGMA synchronous = NORMAL");
            Execute(connection, TableSql);
        }
        catch (SqliteException e)
        {
            connection.Dispose();
            failure = e.Message;
            code = e.SqliteErrorCode;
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

    /// <summary>Every value of an open store, or null (with the reason) when the file is not one of ours.</summary>
    static Dictionary<string, Value>? ReadAll(SqliteConnection connection, string path, out string failure)
    {
        failure = "";
        var loaded = new Dictionary<string, Value>(StringComparer.Ordinal);
        using (var check = connection.CreateCommand())
        {
            check.CommandText = "PRAGMA quick_check";
            var answer = Convert.ToString(check.ExecuteScalar(), CultureInfo.InvariantCulture);
            if (answer != "ok")
            {
                failure = "the file is damaged: " + answer;
                return null;
            }
        }
        using var exists = connection.CreateCommand();
        exists.CommandText = "SELECT count(*) FROM sqlite_schema WHERE type = 'table' AND name = 'prefs'";
        if ((long)exists.ExecuteScalar()! == 0) return loaded;
        if (!HasOurShape(connection))
        {
            failure = "its prefs table has another shape";
            return null;
        }
        using var read = connection.CreateCommand();
        read.CommandText = "SELECT key, kind, value FROM prefs";
        using var reader = read.ExecuteReader();
        while (reader.Read())
        {
            // A table made by hand may hold rows that ours never does: a key or a kind of NULL.
            if (reader.IsDBNull(0))
            {
                Log.Warning($"A preference in {path} has no key and is left out.");
                continue;
            }
            var key = reader.GetString(0);
            if (!reader.IsDBNull(1) && ReadValue(reader) is { } value) loaded[key] = value;
            else Log.Warning($"Preference '{key}' in {path} holds a value of an unexpected kind and reads as its default.");
        }
        return loaded;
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
