/*
 * Opens the player's SQLite record in temporary folders under good, damaged, locked, foreign,
 * older, newer and linked conditions, and checks what LocalStore.Open does with each. Most tests
 * first lay out files, through a TestDevice or a plain SQLite connection, close them, and then
 * open the folder as the game would. The outcomes are a usable store, a file moved aside with an
 * error in the log, or a PlayerRecordUnavailableException that leaves the files alone. Each test
 * checks the stored values or the files on disk as well as the message, since losing a balance
 * silently is the failure that matters.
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
    /// The clock is not advanced by any test here, so the names of files moved aside carry the
    /// fixed stamp 20250304T170509Z.
    /// </summary>
    private readonly FakeTimeProvider _time = new(new DateTimeOffset(2025, 3, 4, 17, 5, 9, TimeSpan.Zero));
    /// <summary>
    /// Setup opens stores too and may log, so tests that count or match lines clear this just
    /// before the open they examine.
    /// </summary>
    private readonly LogCapture _log = new();

    public void Dispose() => _log.Dispose();

    [Fact]
    public void ValuesSurviveClosingAndReopeningTheSameDataFolder()
    {
        using var folder = new TempFolder();
        // The first device is disposed before the second opens the folder, so the values must come
        // from the file and not from memory.
        using (var device = new TestDevice(null, folder.Path))
        {
            device.Dataset.Put("credits", "2350");
            device.Dataset.PutDefault("nextTime", "2025-03-04T17:06:09+00:00");
        }

        using var again = new TestDevice(null, folder.Path);

        Assert.Equal("2350", again.Dataset.Get("credits"));
        DatasetRecord nextTime = again.Dataset.GetRecord("nextTime")!;
        // PutDefault leaves a record marked both modified and default, and both marks have to come
        // back with the value.
        Assert.Equal(("2025-03-04T17:06:09+00:00", true, true), (nextTime.Value, nextTime.IsModified, nextTime.IsDefault));
    }

    [Fact]
    public void TheFileIsKeptInWriteAheadLogMode()
    {
        using var folder = new TempFolder();
        using (LocalStore.Open(folder.Path, _time))
        {
        }

        // Write-ahead logging is stored in the database file itself, so a plain connection that
        // sets nothing can read it back. Without pooling, disposing a connection really closes the
        // file, which the tests that move, copy or reopen it depend on.
        using var connection = new SqliteConnection($"Data Source={Path.Combine(folder.Path, LocalStore.FileName)};Pooling=False");
        connection.Open();
        using SqliteCommand command = connection.CreateCommand();
        command.CommandText = "PRAGMA journal_mode";
        Assert.Equal("wal", command.ExecuteScalar());
    }

    /// <summary>
    /// Each case is caught at a different depth: the file is no database, its header is good but
    /// its pages are not, it is a sound database without the game's tables, or it has a table of
    /// the right name with the wrong columns. All end the same way, and the logged reason tells
    /// them apart.
    /// </summary>
    [Theory]
    [InlineData("not a database", "file is not a database")]
    [InlineData("damaged pages", "the integrity check reported")]
    [InlineData("other tables", "it holds tables this game does not use: highscores, players")]
    [InlineData("our table, other columns", "its table \"records\" lacks the columns dataset, key, value, sync_count, modified, is_default, last_modified, device_last_modified")]
    public void AnUnreadableFileIsMovedAsideWithAnErrorAndANewRecordIsStarted(string damage, string reason)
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
            using (var device = new TestDevice(null, folder.Path))
            {
                device.Dataset.Put("credits", "2000");
            }

            using (FileStream file = File.OpenWrite(path))
            {
                // The second page onwards holds the tables; the header stays intact.
                file.Position = 4096;
                // One block of 4096 bytes is overwritten behind an intact first page, so the file
                // still passes as a database and the damage is left to the integrity check.
                file.Write(Enumerable.Repeat((byte)0xA5, 4096).ToArray());
            }
        }
        else
        {
            using (var connection = new SqliteConnection($"Data Source={path};Pooling=False"))
            {
                connection.Open();
                using SqliteCommand command = connection.CreateCommand();
                // players is created before highscores, yet the expected reason names highscores
                // first: the names are listed in order of name, not of creation.
                command.CommandText = damage switch
                {
                    "other tables" => "CREATE TABLE players (name TEXT); CREATE TABLE highscores (score INTEGER); INSERT INTO players VALUES ('Ann')",
                    _ => "CREATE TABLE records (id INTEGER, payload BLOB)",
                };
                command.ExecuteNonQuery();
            }
        }

        // The bytes are taken before the open, because the file moved aside must match them
        // exactly; a player's damaged record is kept whole and not repaired in place.
        original = File.ReadAllBytes(path);
        _log.Clear();

        using LocalStore store = LocalStore.Open(folder.Path, _time);

        string moved = Path.Combine(folder.Path, LocalStore.FileName + ".unreadable-20250304T170509Z");
        Assert.Equal(original, File.ReadAllBytes(moved));
        (LogLevel level, string error) = Assert.Single(_log.Lines);
        Assert.Equal(LogLevel.Error, level);
        Assert.StartsWith($"The player data file \"{path}\" could not be read (", error, StringComparison.Ordinal);
        Assert.Contains(reason, error, StringComparison.Ordinal);
        Assert.EndsWith($"It was moved to \"{moved}\" and a new record was started.", error, StringComparison.Ordinal);
        // The new record takes over the usual path, so later starts find it there.
        Assert.Equal(path, store.FilePath);
        var credentials = new CloudCredentials(store, null, null);
        using var manager = new CloudSyncManager(store, credentials, null, new MainThreadQueue(), _time);
        // Nothing is carried over from the unreadable file: the new record has no credits value at
        // all.
        Assert.Null(manager.OpenOrCreateDataset("playerInfo").Get("credits"));
    }

    /// <summary>
    /// With the clock standing still both files get the same stamp. The second is given the ending
    /// -2, since reusing the name would destroy the first player's file or make the move fail.
    /// </summary>
    [Fact]
    public void ASecondUnreadableFileInTheSameSecondDoesNotReplaceTheFirstOneMovedAside()
    {
        using var folder = new TempFolder();
        string path = Path.Combine(folder.Path, LocalStore.FileName);
        File.WriteAllText(path, "first damaged file");
        LocalStore.Open(folder.Path, _time).Dispose();
        File.WriteAllText(path, "second damaged file");

        LocalStore.Open(folder.Path, _time).Dispose();

        Assert.Equal("first damaged file", File.ReadAllText(path + ".unreadable-20250304T170509Z"));
        Assert.Equal("second damaged file", File.ReadAllText(path + ".unreadable-20250304T170509Z-2"));
    }

    [Fact]
    public void AFileThatCannotBeOpenedStopsTheOpenNamingTheFileAndTheReasonAndIsLeftAlone()
    {
        using var folder = new TempFolder();
        string path = Path.Combine(folder.Path, LocalStore.FileName);
        // A folder in the file's place makes the open fail for a reason that says nothing about
        // damaged contents, so the move-aside path must not be taken.
        Directory.CreateDirectory(path);
        File.WriteAllText(Path.Combine(path, "keep.txt"), "untouched");

        var error = Assert.Throws<PlayerRecordUnavailableException>(() => LocalStore.Open(folder.Path, _time));

        Assert.Equal(path, error.FilePath);
        Assert.Equal("it is a folder, not a file", error.Reason);
        Assert.StartsWith($"The player data file \"{path}\" cannot be opened: it is a folder, not a file.", error.Message, StringComparison.Ordinal);
        Assert.Equal("untouched", File.ReadAllText(Path.Combine(path, "keep.txt")));
        // The folder still has its single entry: nothing was renamed and no new record was begun
        // next to it.
        Assert.Equal([path], Directory.GetFileSystemEntries(folder.Path));
    }

    [Fact]
    public void AFileLockedByAnotherProgramStopsTheOpenAndKeepsItsBalance()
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
            // BEGIN EXCLUSIVE takes the lock at once, without waiting for a first write, and the
            // holder keeps it until it is disposed at the end of the block.
            command.CommandText = "PRAGMA locking_mode = EXCLUSIVE; BEGIN EXCLUSIVE";
            command.ExecuteNonQuery();

            // The game waits half a minute for the lock to pass; the refusal that follows is the same after a second.
            var error = Assert.Throws<PlayerRecordUnavailableException>(() => LocalStore.Open(folder.Path, _time, TimeSpan.FromSeconds(1)));

            Assert.Equal("it is locked by another program", error.Reason);
        }

        // This runs after the holder has let go. Finding 4414 shows that a locked file is not
        // mistaken for an unreadable one, which would have been moved aside and replaced by an
        // empty record.
        using var device2 = new TestDevice(null, folder.Path);
        Assert.Equal("4414", device2.Dataset.Get("credits"));
    }

    [Fact]
    public void AFileOfTheFirstFormatGetsTheLedgerInPlaceAndKeepsItsRecord()
    {
        using var folder = new TempFolder();
        string path = Path.Combine(folder.Path, LocalStore.FileName);
        using (var connection = new SqliteConnection($"Data Source={path};Pooling=False"))
        {
            connection.Open();
            using SqliteCommand command = connection.CreateCommand();
            // The older layout is written out by hand, with user_version 1 and without the rounds,
            // results and entries tables. It has to stay as it is when the current format changes,
            // or the upgrade would no longer be tested.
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
            Assert.Null(store.StartupNotice);
            // The open raises the format from 1 to 2, adds the three missing tables and leaves the
            // existing row alone, all in the same file. SQLite integers come back as long, hence
            // the L.
            Assert.Equal(2L, store.ReadScalar("PRAGMA user_version"));
            Assert.Equal(3L, store.ReadScalar("SELECT count(*) FROM sqlite_master WHERE name IN ('rounds', 'results', 'entries')"));
            Assert.Equal("3120", store.GetRecord("playerInfo", "credits")!.Value);
        }

        Assert.Empty(Directory.GetFiles(folder.Path, "*.unreadable-*"));
        Assert.DoesNotContain(_log.Lines, line => line.Level == LogLevel.Error);
    }

    /// <summary>The balance stored in a data folder's record, read as the game reads it.</summary>
    private string? StoredCredits(string dataFolder)
    {
        // This is a full open of its own, so what an open logs is logged once more. Call it after
        // the store under test is closed.
        using var device = new TestDevice(null, dataFolder, _time);
        return device.Dataset.Get("credits");
    }

    /// <summary>
    /// A record with <paramref name="credits"/> whose last change is still only in its log, copied with its log files
    /// as a kill would leave them (the game is still running when they are copied).
    /// </summary>
    private static void WriteKilledRecord(string folder, string credits, string copyTo)
    {
        // The device must stay open while the files are copied: when the last connection closes,
        // SQLite writes the log into the main file and deletes it, and no trace of a kill would be
        // left.
        using var device = new TestDevice(null, folder);
        device.Dataset.Put("credits", credits);
        Directory.CreateDirectory(copyTo);
        foreach (string suffix in new[] { "", LocalStore.LogSuffix, LocalStore.SharedMemorySuffix })
        {
            // File.Copy without overwrite throws if the target exists, so copyTo must not already
            // hold a record.
            File.Copy(Path.Combine(folder, LocalStore.FileName + suffix), Path.Combine(copyTo, LocalStore.FileName + suffix));
        }
    }

    /// <summary>
    /// The closed record holds 3456 in every case. Its own log adds 5000, which must not be lost
    /// after a kill; any other log must be left out, or its pages would be mixed into a file they
    /// do not belong to.
    /// </summary>
    [Theory]
    [InlineData("its own log, after a kill", "5000", false)]
    [InlineData("the log of another data folder's record", "3456", true)]
    [InlineData("the log of another program's database", "3456", true)]
    [InlineData("its own log, beside a copy put back from a backup", "3456", true)]
    public void ALogFileBesideTheRecordIsAppliedOnlyWhenItIsTheRecordsOwn(string log, string expectedCredits, bool movedAside)
    {
        using var folder = new TempFolder();
        string data = Path.Combine(folder.Path, "data");
        string path = Path.Combine(data, LocalStore.FileName);
        if (log == "its own log, beside a copy put back from a backup")
        {
            // The backup is taken of the closed record; the record plays on and is killed; the backup is put back
            // over the file and its log left beside it.
            string running = Path.Combine(folder.Path, "running");
            using (var device = new TestDevice(null, running, _time))
            {
                device.Dataset.Put("credits", "3456");
            }

            string backup = Path.Combine(folder.Path, "backup.db");
            File.Copy(Path.Combine(running, LocalStore.FileName), backup);
            using (var device = new TestDevice(null, running, _time))
            {
                // Thirteen further changes, 3457 to 3469, and a clean close take the running
                // record's file past the state in the backup. The log written next therefore
                // continues from a file that the backup no longer matches.
                for (int credits = 3457; credits < 3470; credits++)
                {
                    device.Dataset.Put("credits", credits.ToString(System.Globalization.CultureInfo.InvariantCulture));
                }
            }

            WriteKilledRecord(running, "5000", data);
            // The main file alone is replaced; the log and its index from the killed record stay
            // beside it.
            File.Copy(backup, path, overwrite: true);
        }
        else if (log == "its own log, after a kill")
        {
            using (var device = new TestDevice(null, Path.Combine(folder.Path, "running"), _time))
            {
                device.Dataset.Put("credits", "3456");
            }

            WriteKilledRecord(Path.Combine(folder.Path, "running"), "5000", data);
        }
        else
        {
            // This device is closed cleanly, which removes its own log files, so the foreign ones
            // can be copied to those names below.
            using (var device = new TestDevice(null, data, _time))
            {
                device.Dataset.Put("credits", "3456");
            }

            // The other database's log files are put beside the record, as a restored backup or folders copied
            // together leave them.
            string other = Path.Combine(folder.Path, "other");
            if (log == "the log of another data folder's record")
            {
                WriteKilledRecord(Path.Combine(folder.Path, "elsewhere"), "777699", other);
                foreach (string suffix in new[] { LocalStore.LogSuffix, LocalStore.SharedMemorySuffix })
                {
                    File.Copy(Path.Combine(other, LocalStore.FileName + suffix), path + suffix);
                }
            }
            else
            {
                Directory.CreateDirectory(other);
                // The connection stays open to the end of this block, so the scores are still in
                // the log when it is copied.
                using var connection = new SqliteConnection($"Data Source={Path.Combine(other, "scores.db")};Pooling=False");
                connection.Open();
                using SqliteCommand command = connection.CreateCommand();
                command.CommandText = "PRAGMA journal_mode = WAL; CREATE TABLE scores (name TEXT, score INTEGER); INSERT INTO scores VALUES ('Ann', 777699)";
                command.ExecuteNonQuery();
                foreach (string suffix in new[] { LocalStore.LogSuffix, LocalStore.SharedMemorySuffix })
                {
                    File.Copy(Path.Combine(other, "scores.db" + suffix), path + suffix);
                }
            }
        }

        // Read before the open, which either applies the log or moves it away; the bytes are
        // compared in the cases where it is moved.
        byte[] foreignLog = File.ReadAllBytes(path + LocalStore.LogSuffix);
        _log.Clear();

        StartupNotice? notice;
        // The store is closed before StoredCredits opens the same folder again, so the notice is
        // kept in a variable outside the block.
        using (LocalStore store = LocalStore.Open(data, _time))
        {
            notice = store.StartupNotice;
        }

        Assert.Equal(expectedCredits, StoredCredits(data));
        string movedLog = path + LocalStore.LogSuffix + ".foreign-20250304T170509Z";
        if (movedAside)
        {
            Assert.Equal(foreignLog, File.ReadAllBytes(movedLog));
            Assert.True(File.Exists(path + LocalStore.SharedMemorySuffix + ".foreign-20250304T170509Z"), "The log's index was not moved with it.");
            Assert.Equal(StartupNotice.ForeignLogMovedAside, notice?.TableMessage);
            // The record has been opened twice by now, once here and once in StoredCredits. A
            // single error shows that the second open found no foreign log left to complain about.
            string error = Assert.Single(_log.Errors);
            Assert.StartsWith($"The log file \"{path}{LocalStore.LogSuffix}\" beside the player data file is not this record's (", error, StringComparison.Ordinal);
            // The reason depends on how the log is recognised: with the restored backup it speaks
            // of what the record's file holds, with the two other sources it says that the changes
            // are another's.
            Assert.Contains(log.Contains("backup", StringComparison.Ordinal) ? "which the record's file holds" : "it holds changes of another", error, StringComparison.Ordinal);
            Assert.EndsWith("without being applied, and the record opens as it was.", error, StringComparison.Ordinal);
        }
        else
        {
            Assert.Null(notice);
            Assert.False(File.Exists(movedLog));
            Assert.Empty(_log.Errors);
        }
    }

    /// <summary>
    /// Unlike a file that has foreign tables and none of the game's, this one has the game's tables
    /// as well, so it stays in use. The second case creates b_notes before a_tags and adds a view,
    /// to show that tables and views are named together in order of name.
    /// </summary>
    [Theory]
    [InlineData("a table", "CREATE TABLE notes (text TEXT); INSERT INTO notes VALUES ('kept')", "notes")]
    [InlineData("two tables and a view", "CREATE TABLE b_notes (text TEXT); CREATE TABLE a_tags (tag TEXT); CREATE VIEW c_totals AS SELECT count(*) FROM rounds", "a_tags, b_notes, c_totals")]
    public void ARecordWithTablesThisGameDoesNotUseIsKeptAndTheyAreLoggedOnce(string extra, string sql, string named)
    {
        using var folder = new TempFolder();
        string path = Path.Combine(folder.Path, LocalStore.FileName);
        using (var device = new TestDevice(null, folder.Path, _time))
        {
            device.Dataset.Put("credits", "3456");
        }

        using (var connection = new SqliteConnection($"Data Source={path};Pooling=False"))
        {
            connection.Open();
            using SqliteCommand command = connection.CreateCommand();
            command.CommandText = sql;
            command.ExecuteNonQuery();
        }

        _log.Clear();
        using (LocalStore store = LocalStore.Open(folder.Path, _time))
        {
            Assert.Null(store.StartupNotice);
        }

        Assert.Equal("3456", StoredCredits(folder.Path));
        Assert.Empty(Directory.GetFiles(folder.Path, "*.unreadable-*"));
        Assert.Empty(_log.Errors);
        string warning = $"The player data file \"{path}\" also holds tables and views this game does not use ({named}); they are left as they are and not read.";
        // The warning comes once for each open, and StoredCredits is the second, so two lines are
        // expected.
        Assert.True(_log.Count(LogLevel.Warning, warning) == 2, $"{extra}: expected the warning once per open (the test opens twice), got: {string.Join(" | ", _log.Warnings)}");
    }

    /// <summary>
    /// Format 3 is the first one beyond the highest this version reads, 2; format 7 shows that the
    /// message gives the file's own number.
    /// </summary>
    [Theory]
    [InlineData(3)]
    [InlineData(7)]
    public void ARecordOfANewerFormatIsRefusedNamingItsFormatAndIsNeitherMovedNorWritten(int format)
    {
        using var folder = new TempFolder();
        string path = Path.Combine(folder.Path, LocalStore.FileName);
        using (var device = new TestDevice(null, folder.Path, _time))
        {
            device.Dataset.Put("credits", "3456");
        }

        using (var connection = new SqliteConnection($"Data Source={path};Pooling=False"))
        {
            connection.Open();
            using SqliteCommand command = connection.CreateCommand();
            // Leaving write-ahead mode puts the whole record in one file with no log files beside
            // it, so that the checks on bytes and folder entries below cover everything.
            command.CommandText = $"PRAGMA journal_mode = DELETE; PRAGMA user_version = {format}";
            command.ExecuteNonQuery();
        }

        byte[] original = File.ReadAllBytes(path);
        // The write time is checked besides the bytes, since writing back the same contents would
        // leave the bytes equal.
        DateTime written = File.GetLastWriteTimeUtc(path);

        var refused = Assert.Throws<PlayerRecordUnavailableException>(() => LocalStore.Open(folder.Path, _time));

        Assert.Equal(
            $"The player data file \"{path}\" cannot be opened: it was written by a newer version of the game (format {format}; this version reads formats up to 2). "
            + "Nothing was changed; play on it with the newer version of the game.",
            refused.Message);
        Assert.Equal(original, File.ReadAllBytes(path));
        Assert.Equal(written, File.GetLastWriteTimeUtc(path));
        Assert.Equal([path], Directory.GetFileSystemEntries(folder.Path));
    }

    [Theory]
    [InlineData("the record", "")]
    [InlineData("its log", "-wal")]
    public void ARecordFileThatIsALinkOutOfTheDataFolderIsRefusedNamingItAndItsTargetIsLeftAlone(string linked, string suffix)
    {
        using var folder = new TempFolder();
        string data = Path.Combine(folder.Path, "data");
        string elsewhere = Path.Combine(folder.Path, "elsewhere");
        using (var device = new TestDevice(null, elsewhere, _time))
        {
            device.Dataset.Put("credits", "3456");
        }

        string target = Path.Combine(elsewhere, LocalStore.FileName + suffix);
        if (suffix.Length > 0)
        {
            // A cleanly closed record leaves no log behind, so an empty file is made for the link
            // to point at.
            File.WriteAllText(target, "");
        }

        if (!OperatingSystem.IsWindows())
        {
            // The target is given read access for group and others, so that a change of
            // permissions made through the link would show at the end. Windows does not support
            // these modes and the call would throw there.
            File.SetUnixFileMode(target, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.GroupRead | UnixFileMode.OtherRead);
        }

        Directory.CreateDirectory(data);
        if (suffix.Length > 0)
        {
            // When the log is the link, the record itself must be an ordinary file in the data
            // folder, so that the refusal is due to the log alone.
            File.Copy(Path.Combine(elsewhere, LocalStore.FileName), Path.Combine(data, LocalStore.FileName));
        }

        string link = Path.Combine(data, LocalStore.FileName + suffix);
        File.CreateSymbolicLink(link, target);
        string[] before = Directory.GetFileSystemEntries(elsewhere);

        var refused = Assert.Throws<PlayerRecordUnavailableException>(() => LocalStore.Open(data, _time));

        // The message calls the record itself "it" but gives a linked log by its file name, so the
        // player knows which file to look at.
        string what = linked == "the record" ? "it" : $"its file \"{LocalStore.FileName}-wal\"";
        Assert.Equal(
            $"The player data file \"{Path.Combine(data, LocalStore.FileName)}\" cannot be opened: {what} is a link to \"{target}\", outside the data folder \"{data}\". "
            + $"Nothing was changed; to play on that record, start the game with --data-dir \"{elsewhere}\".",
            refused.Message);
        Assert.Equal(before, Directory.GetFileSystemEntries(elsewhere));
        if (!OperatingSystem.IsWindows())
        {
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.GroupRead | UnixFileMode.OtherRead, File.GetUnixFileMode(target));
        }
    }

    /// <summary>
    /// One reason ends without a full stop and the other already has one, as system messages do.
    /// The message must have exactly one between the reason and the next sentence in both cases.
    /// </summary>
    [Theory]
    [InlineData("it is read-only", "it is read-only. Nothing was changed;")]
    [InlineData("Access to the path '/home/ann/.local/share/VideoPoker/cloud.db' is denied.", "is denied. Nothing was changed;")]
    public void TheMessageOfARecordThatCannotBeOpenedIsOneSentencePerReason(string reason, string expected)
    {
        var error = new PlayerRecordUnavailableException("/home/ann/.local/share/VideoPoker/cloud.db", reason, new IOException(reason));

        Assert.Contains(expected, error.Message, StringComparison.Ordinal);
        Assert.DoesNotContain("..", error.Message, StringComparison.Ordinal);
    }
}
