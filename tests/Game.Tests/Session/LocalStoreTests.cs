/*
 * Tests how the store keeps the player's record in one SQLite file: what survives a reopen, what
 * is moved aside, what stops the open and what is upgraded in place. A test works in its own
 * temporary folder, prepares or spoils the file through a TestDevice, raw SQL or plain file
 * writes, and then opens the folder to see what the store makes of it. Whatever prepared the file
 * has to be disposed before that open, except where a held lock is the subject. The fixed clock
 * makes the names of moved files predictable.
 */
using Engine;
using Game.Session;
using Game.Tests.Framework;
using Microsoft.Data.Sqlite;
using Microsoft.Extensions.Time.Testing;

namespace Game.Tests.Session;

public sealed class LocalStoreTests : IDisposable
{
    /// <summary>
    /// The clock stands still, so its hour, minute and second 17, 5, 9 end up as T170509Z in the
    /// name of a file moved aside.
    /// </summary>
    private readonly FakeTimeProvider _time = new(new DateTimeOffset(2025, 3, 4, 17, 5, 9, TimeSpan.Zero));
    private readonly LogCapture _log = new();

    public void Dispose() => _log.Dispose();

    [Fact]
    public void Values_survive_closing_and_reopening_the_same_data_folder()
    {
        using var folder = new TempFolder();
        // The first device is disposed before the second one opens, so the values read back can
        // only come from disk.
        using (var device = new TestDevice(null, folder.Path))
        {
            device.Dataset.Put("credits", "2350");
            device.Dataset.PutDefault("nextTime", "2025-03-04T17:06:09+00:00");
        }

        using var again = new TestDevice(null, folder.Path);

        Assert.Equal("2350", again.Dataset.Get("credits"));
        DatasetRecord nextTime = again.Dataset.GetRecord("nextTime")!;
        // PutDefault leaves the record both modified and default, and both flags must come back
        // along with the text.
        Assert.Equal(("2025-03-04T17:06:09+00:00", true, true), (nextTime.Value, nextTime.IsModified, nextTime.IsDefault));
    }

    [Fact]
    public void The_file_is_kept_in_write_ahead_log_mode()
    {
        using var folder = new TempFolder();
        // Opening and closing without a write is enough to create the file and set its mode.
        using (LocalStore.Open(folder.Path, _time))
        {
        }

        // Without pooling, disposing the connection really closes the file, so the temporary
        // folder can be deleted afterwards.
        using var connection = new SqliteConnection($"Data Source={Path.Combine(folder.Path, LocalStore.FileName)};Pooling=False");
        connection.Open();
        using SqliteCommand command = connection.CreateCommand();
        command.CommandText = "PRAGMA journal_mode";
        Assert.Equal("wal", command.ExecuteScalar());
    }

    [Theory]
    [InlineData("not a database", "file is not a database")]
    [InlineData("newer format", "written by a newer version of the game (format 7, this one reads 2)")]
    [InlineData("damaged pages", "the integrity check reported")]
    [InlineData("other tables", "it holds tables this game does not use: highscores, players")]
    [InlineData("our table, other columns", "its table \"records\" lacks the columns dataset, key, value, sync_count, modified, is_default, last_modified, device_last_modified")]
    public void An_unreadable_file_is_moved_aside_with_an_error_and_a_new_record_is_started(string damage, string reason)
    {
        using var folder = new TempFolder();
        string path = Path.Combine(folder.Path, LocalStore.FileName);
        byte[] original;
        if (damage == "not a database")
        {
            File.WriteAllText(path, "credits=2000 (this is not what the game writes)");
        }
        else if (damage == "damaged pages")
        {
            // A real store is written and closed first, so the overwrite below hits a finished
            // database.
            using (var device = new TestDevice(null, folder.Path))
            {
                device.Dataset.Put("credits", "2000");
            }

            using (FileStream file = File.OpenWrite(path))
            {
                // The second page onwards holds the tables; the header stays intact.
                file.Position = 4096;
                // Overwrites bytes 4096 to 8191, so the file still passes as a database and the
                // damage shows up in the integrity check.
                file.Write(Enumerable.Repeat((byte)0xA5, 4096).ToArray());
            }
        }
        else
        {
            using (var connection = new SqliteConnection($"Data Source={path};Pooling=False"))
            {
                connection.Open();
                using SqliteCommand command = connection.CreateCommand();
                // The last arm serves "newer format": an otherwise empty database whose version 7
                // is above the 2 this game reads. The other two arms leave the version at SQLite's
                // initial 0 and are refused for their tables instead.
                command.CommandText = damage switch
                {
                    "other tables" => "CREATE TABLE players (name TEXT); CREATE TABLE highscores (score INTEGER); INSERT INTO players VALUES ('Ann')",
                    "our table, other columns" => "CREATE TABLE records (id INTEGER, payload BLOB)",
                    _ => "PRAGMA user_version = 7",
                };
                command.ExecuteNonQuery();
            }
        }

        // Read before the open, so the moved file can be compared with it byte for byte.
        original = File.ReadAllBytes(path);
        // Preparing the file may have logged lines of its own; clearing them lets the single-line
        // check below count just what the open wrote.
        _log.Clear();

        using LocalStore store = LocalStore.Open(folder.Path, _time);

        string moved = Path.Combine(folder.Path, LocalStore.FileName + ".unreadable-20250304T170509Z");
        Assert.Equal(original, File.ReadAllBytes(moved));
        (LogLevel level, string error) = Assert.Single(_log.Lines);
        Assert.Equal(LogLevel.Error, level);
        Assert.StartsWith($"The player data file \"{path}\" could not be read (", error, StringComparison.Ordinal);
        // The message is checked in three pieces because the reason in the middle differs per case
        // and is given here as a fragment. Foreign tables are expected in sorted order: players is
        // created first, yet highscores is listed first.
        Assert.Contains(reason, error, StringComparison.Ordinal);
        Assert.EndsWith($"It was moved to \"{moved}\" and a new record was started.", error, StringComparison.Ordinal);
        Assert.Equal(path, store.FilePath);
        var credentials = new CloudCredentials(store, null, null);
        using var manager = new CloudSyncManager(store, credentials, null, new MainThreadQueue(), _time);
        // The damaged-pages case had stored 2000, so null here shows that nothing was carried over
        // into the new record.
        Assert.Null(manager.OpenOrCreateDataset("playerInfo").Get("credits"));
    }

    [Fact]
    public void A_second_unreadable_file_in_the_same_second_does_not_replace_the_first_one_moved_aside()
    {
        using var folder = new TempFolder();
        string path = Path.Combine(folder.Path, LocalStore.FileName);
        File.WriteAllText(path, "first damaged file");
        // This open moves the first file aside and starts a new one; disposing it at once releases
        // that new file so the next line can overwrite it with text.
        LocalStore.Open(folder.Path, _time).Dispose();
        File.WriteAllText(path, "second damaged file");

        LocalStore.Open(folder.Path, _time).Dispose();

        Assert.Equal("first damaged file", File.ReadAllText(path + ".unreadable-20250304T170509Z"));
        // The clock has not moved, so both files get the same time stamp and the second one is
        // told apart by the suffix -2.
        Assert.Equal("second damaged file", File.ReadAllText(path + ".unreadable-20250304T170509Z-2"));
    }

    [Fact]
    public void A_file_that_cannot_be_opened_stops_the_open_naming_the_file_and_the_reason_and_is_left_alone()
    {
        using var folder = new TempFolder();
        string path = Path.Combine(folder.Path, LocalStore.FileName);
        // A folder takes the place of the data file, and the text file inside it would reveal any
        // attempt to replace or empty it.
        Directory.CreateDirectory(path);
        File.WriteAllText(Path.Combine(path, "keep.txt"), "untouched");

        var error = Assert.Throws<PlayerRecordUnavailableException>(() => LocalStore.Open(folder.Path, _time));

        Assert.Equal(path, error.FilePath);
        Assert.Equal("it is a folder, not a file", error.Reason);
        Assert.StartsWith($"The player data file \"{path}\" cannot be opened: it is a folder, not a file.", error.Message, StringComparison.Ordinal);
        Assert.Equal("untouched", File.ReadAllText(Path.Combine(path, "keep.txt")));
        // The folder is still the sole entry, so nothing was moved aside and no new database was
        // started next to it.
        Assert.Equal([path], Directory.GetFileSystemEntries(folder.Path));
    }

    [Fact]
    public void A_file_locked_by_another_program_stops_the_open_and_keeps_its_balance()
    {
        using var folder = new TempFolder();
        using (var device = new TestDevice(null, folder.Path))
        {
            device.Dataset.Put("credits", "4414");
        }

        string path = Path.Combine(folder.Path, LocalStore.FileName);
        using (var holder = new SqliteConnection($"Data Source={path};Pooling=False"))
        {
            holder.Open();
            using SqliteCommand command = holder.CreateCommand();
            // In write-ahead log mode BEGIN EXCLUSIVE alone still lets readers in; the exclusive
            // locking mode, set first, keeps other connections out altogether.
            command.CommandText = "PRAGMA locking_mode = EXCLUSIVE; BEGIN EXCLUSIVE";
            command.ExecuteNonQuery();

            // The game waits half a minute for the lock to pass; the refusal that follows is the same after a second.
            var error = Assert.Throws<PlayerRecordUnavailableException>(() => LocalStore.Open(folder.Path, _time, TimeSpan.FromSeconds(1)));

            Assert.Equal("it is locked by another program", error.Reason);
        }

        // The holder is disposed by now, which ends its transaction and frees the lock, so the
        // stored balance can be read again.
        using var device2 = new TestDevice(null, folder.Path);
        Assert.Equal("4414", device2.Dataset.Get("credits"));
    }

    [Fact]
    public void A_file_of_the_first_format_gets_the_ledger_in_place_and_keeps_its_record()
    {
        using var folder = new TempFolder();
        string path = Path.Combine(folder.Path, LocalStore.FileName);
        using (var connection = new SqliteConnection($"Data Source={path};Pooling=False"))
        {
            connection.Open();
            using SqliteCommand command = connection.CreateCommand();
            // Builds the version 1 layout by hand, with the records table but without rounds,
            // results and entries.
            command.CommandText =
                """
                CREATE TABLE identities (identity_pool_id TEXT PRIMARY KEY, identity_id TEXT NOT NULL);
                CREATE TABLE datasets (name TEXT PRIMARY KEY, identity_id TEXT, last_sync_count INTEGER NOT NULL);
                CREATE TABLE records (dataset TEXT NOT NULL, key TEXT NOT NULL, value TEXT, sync_count INTEGER NOT NULL,
                    modified INTEGER NOT NULL, is_default INTEGER NOT NULL, last_modified INTEGER NOT NULL,
                    device_last_modified INTEGER NOT NULL, PRIMARY KEY (dataset, key));
                INSERT INTO records VALUES ('playerInfo', 'credits', '3120', 4, 0, 0, 0, 0);
                PRAGMA user_version = 1;
                """;
            command.ExecuteNonQuery();
        }

        using (LocalStore store = LocalStore.Open(folder.Path, _time))
        {
            // No notice means the file was upgraded rather than replaced; the checks for moved
            // files and error lines below confirm it.
            Assert.Null(store.MovedAsideNotice);
            Assert.Equal(2L, store.ReadScalar("PRAGMA user_version"));
            // SQLite integers arrive as long, hence 3L for the three tables the upgrade has to
            // add.
            Assert.Equal(3L, store.ReadScalar("SELECT count(*) FROM sqlite_master WHERE name IN ('rounds', 'results', 'entries')"));
            Assert.Equal("3120", store.GetRecord("playerInfo", "credits")!.Value);
        }

        Assert.Empty(Directory.GetFiles(folder.Path, "*.unreadable-*"));
        Assert.DoesNotContain(_log.Lines, line => line.Level == LogLevel.Error);
    }
}
