/*
 * Exercises PlayerPrefs against real SQLite files in temporary folders. PlayerPrefs is static: a
 * TestHost opens it on its data folder, sets and deletes are queued in memory, and a commit writes
 * them at the end of a frame, on Save, on pause, on quit or when the host closes. The tests look
 * at both sides, reading values through PlayerPrefs and committed rows through a connection of
 * their own in RowsOnDisk. They also damage, lock, block or remove the file and check the
 * condition, the warnings and what a later session finds.
 */
using Atelier.Engine.Storage;
using Microsoft.Data.Sqlite;

namespace Atelier.Engine.Tests.Storage;

public sealed class PlayerPrefsTests
{
    static string DbPath(EngineHost host) => Path.Combine(host.DataFolder, PlayerPrefs.FileName);

    // Reads the file as another process would, so only committed rows are seen.
    static long RowsOnDisk(EngineHost host, string where = "1")
    {
        // Pooling is off so that disposing the connection really closes the file; a pooled one
        // would stay open and could get in the way of tests that move or delete it. ReadOnly also
        // keeps the check from creating a missing file.
        using var c = new SqliteConnection($"Data Source={DbPath(host)};Mode=ReadOnly;Pooling=False");
        c.Open();
        using var cmd = c.CreateCommand();
        // The filter is pasted in as SQL, so pass fixed text here. The default "1" is true for
        // each row and counts the whole table.
        cmd.CommandText = "SELECT count(*) FROM prefs WHERE " + where;
        // SQLite returns counts as 64-bit integers, and unboxing needs that exact type, so a cast
        // to int would throw.
        return (long)cmd.ExecuteScalar()!;
    }

    /// <summary>
    /// Closing and opening again makes the next reads come from the file and not from values still
    /// held in memory.
    /// </summary>
    static void Reopen(EngineHost host)
    {
        PlayerPrefs.Close();
        PlayerPrefs.Open(host.DataFolder);
    }

    [Fact]
    public void Values_survive_a_reopen_and_keep_the_type_they_were_written_with()
    {
        using var host = new TestHost();
        // Serves as key and value alike. If it were pasted into a statement and not bound, its
        // quote would break the SQL.
        const string hostile = "it's; DROP TABLE prefs; --";
        PlayerPrefs.SetInt("coins", 42);
        PlayerPrefs.SetInt("debt", int.MinValue);
        PlayerPrefs.SetFloat("volume", 0.1f);
        PlayerPrefs.SetFloat("broken", float.NaN);
        // The leading zero would be lost if the store or its column turned the text into a number.
        PlayerPrefs.SetString("digits", "0123");
        PlayerPrefs.SetString("name", "Мастерская");
        PlayerPrefs.SetString(hostile, hostile);
        host.Step();

        Reopen(host);

        Assert.Equal(42, PlayerPrefs.GetInt("coins"));
        Assert.Equal(int.MinValue, PlayerPrefs.GetInt("debt"));
        Assert.Equal(0.1f, PlayerPrefs.GetFloat("volume"));
        Assert.True(float.IsNaN(PlayerPrefs.GetFloat("broken")));
        Assert.Equal("0123", PlayerPrefs.GetString("digits"));
        Assert.Equal("Мастерская", PlayerPrefs.GetString("name"));
        Assert.Equal(hostile, PlayerPrefs.GetString(hostile));

        // A read of another type than was written gives the caller's default.
        Assert.Equal(-1f, PlayerPrefs.GetFloat("coins", -1f));
        Assert.Equal("none", PlayerPrefs.GetString("coins", "none"));
        Assert.Equal(-1, PlayerPrefs.GetInt("volume", -1));
        // Text made of digits is not converted: "0123" was written as a string, so an int read
        // gets the default.
        Assert.Equal(-1, PlayerPrefs.GetInt("digits", -1));
        Assert.Equal(7, PlayerPrefs.GetInt("missing", 7));
        Assert.True(PlayerPrefs.HasKey("digits"));
        Assert.False(PlayerPrefs.HasKey("missing"));
    }

    /// <summary>
    /// Each entry is one event that must write the queue; the name goes into the failure message.
    /// </summary>
    public static TheoryData<string, Action<TestHost>> CommitPoints => new()
    {
        { "end of frame", h => h.Step() },
        { "save", _ => PlayerPrefs.Save() },
        { "pause", h => h.SetPaused(true) },
        { "quit", h => h.Quit() },
    };

    [Theory]
    [MemberData(nameof(CommitPoints))]
    public void Writes_reach_the_file_together_and_only_at_a_commit(string commitPoint, Action<TestHost> commit)
    {
        using var host = new TestHost();
        for (var i = 0; i < 200; i++) PlayerPrefs.SetInt("key" + i, i);
        // The same key with another type must replace the earlier value, so 200 rows are expected
        // below and not 201.
        PlayerPrefs.SetString("key7", "text now");

        // The count succeeds with 0, so the table already exists at this point; opening the store
        // made it and the writes have not arrived.
        Assert.Equal(0, RowsOnDisk(host));
        Assert.Equal("text now", PlayerPrefs.GetString("key7")); // reads come from memory meanwhile

        commit(host);

        Assert.True(RowsOnDisk(host) == 200, $"after {commitPoint}");
        // The row holds the later write, so the order within one commit is kept.
        Assert.Equal(1, RowsOnDisk(host, "key = 'key7' AND value = 'text now'"));
        Assert.False(PlayerPrefs.HasPendingWrites);
    }

    [Fact]
    public void Delete_all_and_delete_key_are_committed_in_the_order_they_were_made()
    {
        using var host = new TestHost();
        PlayerPrefs.SetInt("a", 1);
        PlayerPrefs.SetInt("b", 2);
        PlayerPrefs.SetInt("c", 3);
        host.Step();

        PlayerPrefs.DeleteKey("a");
        // Clears b and c as well. Had this been applied after the write that follows, b would be
        // missing from the file.
        PlayerPrefs.DeleteAll();
        PlayerPrefs.SetInt("b", 20); // written after the delete in the same frame: it stays
        Assert.False(PlayerPrefs.HasKey("c"));
        // Memory already shows the deletions, but the file keeps its three old rows until the
        // frame ends.
        Assert.Equal(3, RowsOnDisk(host));
        host.Step();

        Reopen(host);
        Assert.False(PlayerPrefs.HasKey("a"));
        Assert.False(PlayerPrefs.HasKey("c"));
        Assert.Equal(20, PlayerPrefs.GetInt("b"));
        Assert.Equal(1, RowsOnDisk(host));

        // A frame whose sole change is a deletion must be committed too.
        PlayerPrefs.DeleteKey("b");
        host.Step();
        Reopen(host);
        Assert.False(PlayerPrefs.HasKey("b"));
    }

    /// <summary>
    /// Three ways a file can be useless: bytes that are not a database, plain text, and a valid
    /// database whose prefs table has other columns. The last one opens without trouble and shows
    /// itself when the table is used.
    /// </summary>
    public static TheoryData<string, Action<string>> UnreadableFiles => new()
    {
        { "garbage bytes", path => File.WriteAllBytes(path, Enumerable.Range(0, 4096).Select(i => (byte)(i * 37 % 251)).ToArray()) },
        { "a text file", path => File.WriteAllText(path, "coins=1000000\n") },
        {
            "a preference table of another shape", path =>
            {
                // Pooling is off so the file is closed before the test reads its bytes and the
                // store moves it.
                using var c = new SqliteConnection($"Data Source={path};Pooling=False");
                c.Open();
                using var cmd = c.CreateCommand();
                cmd.CommandText = "CREATE TABLE prefs (name TEXT, data BLOB); INSERT INTO prefs VALUES ('coins', x'00')";
                cmd.ExecuteNonQuery();
            }
        },
    };

    [Theory]
    [MemberData(nameof(UnreadableFiles))]
    public void An_unreadable_file_is_moved_aside_and_the_game_starts_with_fresh_preferences(string kind, Action<string> spoil)
    {
        var folder = TempFolders.NewPath("prefs");
        Directory.CreateDirectory(folder);
        try
        {
            var path = Path.Combine(folder, PlayerPrefs.FileName);
            // The file must be in place before the host is created, because the host opens the
            // store as it starts.
            spoil(path);
            var original = File.ReadAllBytes(path);

            using (var host = new TestHost(dataFolder: folder))
            {
                Assert.False(PlayerPrefs.HasKey("coins"));
                // SQLite's -wal and -shm companions may have been moved along with the database.
                // They are filtered out, and Single then demands exactly one saved copy.
                var aside = Directory.GetFiles(folder, PlayerPrefs.FileName + ".corrupt-*").Single(f => !f.EndsWith("-wal") && !f.EndsWith("-shm"));
                Assert.Matches(@"prefs\.db\.corrupt-\d{8}-\d{6}$", aside);
                Assert.Equal(original, File.ReadAllBytes(aside)); // kept as it was, for the player or us to inspect
                var warning = Assert.Single(Log.Lines, l => l.Level == LogLevel.Warning && l.Text.Contains(Path.GetFileName(aside)));
                Assert.Contains("fresh preferences", warning.Text);

                // The replacement must be a working store, so a value is written, committed and
                // read back from the file.
                PlayerPrefs.SetInt("coins", 5);
                host.Step();
                Reopen(host);
                Assert.True(PlayerPrefs.GetInt("coins") == 5, kind);
            }
        }
        finally
        {
            TempFolders.Delete(folder);
        }
    }

    // Found while the store's fuzz target was built: a table made by hand in our shape but without NOT NULL
    // let a row of no key (or no kind) through, and reading it threw out of the store's opening,
    // which took the whole start down.
    [Fact]
    public void Rows_of_a_hand_made_table_that_hold_no_key_or_no_kind_are_left_out_and_the_rest_is_read()
    {
        var folder = Path.Combine(Path.GetTempPath(), "atelier-prefs-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            using (var c = new SqliteConnection($"Data Source={Path.Combine(folder, PlayerPrefs.FileName)};Pooling=False"))
            {
                c.Open();
                using var cmd = c.CreateCommand();
                // SQLite lets a text primary key be NULL unless NOT NULL is declared, so the first
                // row goes in. Of the four rows two can be read: kind 0 with 275 comes back as an
                // int and kind 2 with 'Ada' as a string.
                cmd.CommandText = "CREATE TABLE prefs (key TEXT PRIMARY KEY, kind INTEGER, value); " +
                                  "INSERT INTO prefs VALUES (NULL, 0, 1), ('coins', NULL, 7), ('Money', 0, 275), ('name', 2, 'Ada')";
                cmd.ExecuteNonQuery();
            }

            // Declared inside the try, so the host is disposed before the finally block deletes
            // the folder.
            using var host = new TestHost(dataFolder: folder);
            // Two bad rows do not condemn the file: the store stays writable and the good rows are
            // kept.
            Assert.Equal(PrefsCondition.Saving, PlayerPrefs.Condition);
            Assert.Equal((275, "Ada"), (PlayerPrefs.GetInt("Money"), PlayerPrefs.GetString("name")));
            Assert.False(PlayerPrefs.HasKey("coins"));
            Assert.Contains(Log.Lines, l => l.Level == LogLevel.Warning && l.Text.Contains("has no key and is left out"));
            Assert.Contains(Log.Lines, l => l.Level == LogLevel.Warning && l.Text.Contains("'coins'"));
        }
        finally
        {
            // Pooled connections keep their files open, which can stop the folder from being
            // deleted.
            SqliteConnection.ClearAllPools();
            Directory.Delete(folder, true);
        }
    }

    [Fact]
    public void A_commit_that_fails_keeps_the_values_logs_once_and_lands_at_a_later_commit()
    {
        using var host = new TestHost();
        PlayerPrefs.SetInt("first", 1);
        // Committed before the lock is taken, so the one row found later stands for the state
        // before the failures.
        host.Step();

        // Another process holds the write lock: commits fail until it lets go.
        using (var other = new SqliteConnection($"Data Source={DbPath(host)};Pooling=False"))
        {
            HoldWriteLock(other);
            PlayerPrefs.SetInt("a", 10);
            PlayerPrefs.SetString("b", "kept");
            // This commit and the one two lines below both meet the lock, yet a single warning is
            // expected for the pair.
            host.Step();
            PlayerPrefs.SetInt("c", 30);
            host.Step();

            Assert.Equal(10, PlayerPrefs.GetInt("a"));
            Assert.Equal("kept", PlayerPrefs.GetString("b"));
            Assert.True(PlayerPrefs.HasPendingWrites);
            Assert.Single(Log.Lines, l => l.Level == LogLevel.Warning && l.Text.Contains("Cannot save preferences"));
        }

        // Disposing the other connection has ended its transaction, so the lock is gone, but no
        // commit has run since.
        Assert.Equal(1, RowsOnDisk(host)); // nothing of the failed frames landed half-way
        host.Step();
        // The rows are first, a, b and c: changes from both failed frames arrive in one later
        // commit.
        Assert.Equal(4, RowsOnDisk(host));
        Reopen(host);
        Assert.Equal(30, PlayerPrefs.GetInt("c"));
        Assert.Equal("kept", PlayerPrefs.GetString("b"));
    }

    /// <summary>
    /// BEGIN IMMEDIATE takes the write lock at once, where a plain BEGIN would wait for the first
    /// write. Readers are not shut out. Nothing is changed or committed, so disposing the
    /// connection rolls back and frees the lock.
    /// </summary>
    static void HoldWriteLock(SqliteConnection other)
    {
        other.Open();
        using var begin = other.CreateCommand();
        begin.CommandText = "BEGIN IMMEDIATE";
        begin.ExecuteNonQuery();
    }

    [Fact]
    public void A_frame_does_not_wait_for_another_writer_but_a_save_does()
    {
        using var host = new TestHost();
        PlayerPrefs.SetInt("first", 1);
        host.Step();

        // Not in a using, because the thread below disposes it to let the lock go.
        var other = new SqliteConnection($"Data Source={DbPath(host)};Pooling=False");
        HoldWriteLock(other);
        PlayerPrefs.SetInt("second", 2);
        var clock = System.Diagnostics.Stopwatch.StartNew();
        host.Step();
        host.Step();
        // Waiting for the lock would take a second or more per frame.
        Assert.True(clock.Elapsed.TotalSeconds < 0.5, $"two frames took {clock.Elapsed.TotalSeconds:0.00} s");
        Assert.True(PlayerPrefs.HasPendingWrites);

        // The other writer lets go while the save waits for it.
        var release = new Thread(() =>
        {
            Thread.Sleep(200);
            other.Dispose();
        });
        release.Start();
        // Called while the lock is still held, with about 200 ms to go. Save has to wait for it
        // and then succeed, since no later commit comes to help.
        PlayerPrefs.Save();
        release.Join();

        Assert.False(PlayerPrefs.HasPendingWrites);
        Assert.Equal(1, RowsOnDisk(host, "key = 'second'"));
    }

    static string NewFolder()
    {
        var folder = TempFolders.NewPath("prefs");
        Directory.CreateDirectory(folder);
        return folder;
    }

    [Fact]
    public void A_store_that_can_be_read_but_not_written_keeps_its_values_and_leaves_the_file_alone()
    {
        var folder = NewFolder();
        try
        {
            var path = Path.Combine(folder, PlayerPrefs.FileName);
            using (new TestHost(dataFolder: folder))
            {
                // No step follows; closing the host commits both values.
                PlayerPrefs.SetInt("coins", 420);
                PlayerPrefs.SetString("hat", "beret");
            }
            // Read after the first session has closed, so the bytes include its last commit.
            var before = File.ReadAllBytes(path);
            // A journal that cannot be opened: the store cannot be written, but its file can be read.
            Directory.CreateDirectory(path + "-wal");

            using (var host = new TestHost(dataFolder: folder))
            {
                Assert.Equal(PrefsCondition.ReadOnly, PlayerPrefs.Condition);
                Assert.Equal(420, PlayerPrefs.GetInt("coins"));
                Assert.Equal("beret", PlayerPrefs.GetString("hat"));
                Assert.Single(Log.Lines, l => l.Level == LogLevel.Warning && l.Text.Contains("cannot be saved this session"));

                PlayerPrefs.SetInt("coins", 0); // changes last for the session
                // The frame, the explicit Save and the closing of the host are three chances to
                // write, and none may touch the file.
                host.Step();
                PlayerPrefs.Save();
                Assert.Equal(0, PlayerPrefs.GetInt("coins"));
            }

            Assert.Equal(before, File.ReadAllBytes(path));
            // A store that cannot be written is not treated as a corrupt one, so its file is not
            // moved aside.
            Assert.Empty(Directory.GetFiles(folder, PlayerPrefs.FileName + ".corrupt-*"));
            Directory.Delete(path + "-wal");
            using (new TestHost(dataFolder: folder))
            {
                Assert.Equal(PrefsCondition.Saving, PlayerPrefs.Condition);
                // With the obstacle gone the old 420 is back; the 0 lived and ended with the
                // blocked session.
                Assert.Equal(420, PlayerPrefs.GetInt("coins"));
            }
        }
        finally
        {
            TempFolders.Delete(folder);
        }
    }

    /// <summary>
    /// The limit itself counts as enough space: one byte under FullDiskBytes is a full disk,
    /// exactly FullDiskBytes is not.
    /// </summary>
    [Theory]
    [InlineData(0, true)]
    [InlineData(PlayerPrefs.FullDiskBytes - 1, true)]
    [InlineData(PlayerPrefs.FullDiskBytes, false)]
    [InlineData(long.MaxValue, false)]
    public void A_store_that_cannot_be_written_says_at_start_and_at_the_end_whether_the_disk_is_full(long freeBytes, bool full)
    {
        var folder = NewFolder();
        // FreeSpace is static and shared with other tests, so it is saved here and put back in the
        // finally block even when an assertion fails.
        var freeSpace = PlayerPrefs.FreeSpace;
        try
        {
            var path = Path.Combine(folder, PlayerPrefs.FileName);
            using (new TestHost(dataFolder: folder)) PlayerPrefs.SetInt("coins", 420);
            Directory.CreateDirectory(path + "-wal");
            // Replaced after the first session, so the 420 was saved without the pretended disk
            // size in play.
            PlayerPrefs.FreeSpace = _ => freeBytes;

            using (var host = new TestHost(dataFolder: folder))
            {
                Assert.Equal(PrefsCondition.ReadOnly, PlayerPrefs.Condition);
                Assert.Equal(full, PlayerPrefs.DiskFull);
                PlayerPrefs.SetInt("coins", 0);
                host.Step();
            }
            // Collected after the host is closed, because the warning about lost changes is given
            // at the end of the session and must be the last one.
            var warnings = Log.Lines.Where(l => l.Level == LogLevel.Warning).Select(l => l.Text).ToList();
            Assert.Contains(warnings, w => w.Contains("cannot be saved this session"));
            var last = warnings[^1];
            Assert.Contains("are lost", last);
            // Exactly one of the two reasons may appear: a full disk or a read-only store.
            Assert.Equal(full, last.Contains("the disk is full"));
            Assert.Equal(!full, last.Contains("read-only"));
        }
        finally
        {
            PlayerPrefs.FreeSpace = freeSpace;
            TempFolders.Delete(folder);
        }
    }

    /// <summary>
    /// Each action gets the path of the database and removes it in its own way. In the last one a
    /// file exists at the path again, but it is a different file from the one the store has open,
    /// so checking that the path exists would not be enough.
    /// </summary>
    public static TheoryData<string, Action<string>> Removals => new()
    {
        { "the file", path => File.Delete(path) },
        { "the file and its journal", path => { foreach (var f in Directory.GetFiles(Path.GetDirectoryName(path)!, "prefs.db*")) File.Delete(f); } },
        { "the whole folder", path => Directory.Delete(Path.GetDirectoryName(path)!, true) },
        { "the file, replaced by a copy", path => { File.Copy(path, path + ".copy"); File.Delete(path); File.Move(path + ".copy", path); } },
    };

    [Theory]
    [MemberData(nameof(Removals))]
    public void A_file_removed_while_the_game_runs_is_made_again_at_the_next_save(string removed, Action<string> remove)
    {
        var folder = NewFolder();
        try
        {
            using (var host = new TestHost(dataFolder: folder))
            {
                PlayerPrefs.SetInt("coins", 420);
                host.Step();
                // The coins were committed before the removal, so from here on the game's memory
                // is the store's source for them.
                remove(DbPath(host));
                PlayerPrefs.SetString("hat", "beret");
                host.Step();

                // Pausing saves, and this is where the missing file must have been noticed and
                // made again.
                host.SetPaused(true);

                Assert.True(File.Exists(DbPath(host)), removed);
                Assert.Equal(1, PlayerPrefs.Recreations);
                Assert.Single(Log.Lines, l => l.Level == LogLevel.Warning && l.Text.Contains("was removed while the game ran"));
                // Both rows are needed: writing just the changes made since the removal would
                // bring back hat and lose coins.
                Assert.Equal(2, RowsOnDisk(host));
                PlayerPrefs.Save();
                Assert.Equal(1, PlayerPrefs.Recreations); // the file is in place again
            }
            // A new session reads the recreated file from the start, which shows that it is
            // complete and sits at the right path.
            using (new TestHost(dataFolder: folder))
            {
                Assert.Equal(420, PlayerPrefs.GetInt("coins"));
                Assert.Equal("beret", PlayerPrefs.GetString("hat"));
            }
        }
        finally
        {
            TempFolders.Delete(folder);
        }
    }

    [Fact]
    public void Closing_the_host_commits_what_the_last_frame_left_queued()
    {
        var folder = TempFolders.NewPath("prefs");
        try
        {
            // No frame is stepped after the write, so the commit can come only from disposing the
            // host.
            using (new TestHost(dataFolder: folder)) PlayerPrefs.SetString("late", "written");
            using (new TestHost(dataFolder: folder)) Assert.Equal("written", PlayerPrefs.GetString("late"));
        }
        finally
        {
            TempFolders.Delete(folder);
        }
    }

    [Fact]
    public void Misuse_is_refused_loudly()
    {
        using var host = new TestHost();
        // A null key is refused for writes and reads, and so is a null string value; none of them
        // is quietly taken as empty or missing.
        Assert.Throws<ArgumentNullException>(() => PlayerPrefs.SetInt(null!, 1));
        Assert.Throws<ArgumentNullException>(() => PlayerPrefs.SetString("k", null!));
        Assert.Throws<ArgumentNullException>(() => PlayerPrefs.GetString(null!));
    }
}
