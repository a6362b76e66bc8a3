using System.Globalization;
using System.Security.Cryptography;
using Engine;
using Engine.Platform;
using Microsoft.Data.Sqlite;

namespace Game.Session;

/// <summary>
/// Opening the record: finding or creating its file, refusing links out of the data folder, setting aside a file that is
/// not a readable record of this game, preparing the journal and the schema, and the record in memory.
/// </summary>
public sealed partial class LocalStore
{
    /// <summary>
    /// Opens or creates the store in <paramref name="dataFolder"/>. A file that is not a readable
    /// database of this game (damaged, written by a newer version, or holding tables of some other
    /// program) is moved aside before anything is written to it (kept for inspection, never
    /// overwritten), a new one is started and <see cref="MovedAsideNotice"/> says so. A file that
    /// exists but cannot be opened at all (locked, read-only, not a file) is left alone and the
    /// open fails with <see cref="PlayerRecordUnavailableException"/>: the game never plays on a
    /// record it cannot save.
    /// </summary>
    public static LocalStore Open(string dataFolder, TimeProvider time) => Open(dataFolder, time, LockPatience);

    /// <summary>
    /// How long a statement waits for a lock that another program holds on the file before it fails: SQLite's
    /// own default, which lets a brief lock pass and still tells the player within half a minute.
    /// </summary>
    internal static readonly TimeSpan LockPatience = TimeSpan.FromSeconds(30);

    /// <summary>
    /// As <see cref="Open(string, TimeProvider)"/>, waiting at most <paramref name="lockPatience"/> (whole seconds,
    /// at least one: SQLite's wrapper takes none for no limit) for another program's lock.
    /// </summary>
    internal static LocalStore Open(string dataFolder, TimeProvider time, TimeSpan lockPatience)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(dataFolder);
        ArgumentNullException.ThrowIfNull(time);
        ArgumentOutOfRangeException.ThrowIfLessThan(lockPatience, TimeSpan.FromSeconds(1));

        string folder = Path.GetFullPath(dataFolder);
        string path = Path.Combine(folder, FileName);
        try
        {
            Directory.CreateDirectory(folder);
            RefuseLinksOutside(folder, path);
            if (Directory.Exists(path))
            {
                throw new IOException("it is a folder, not a file");
            }

            if (File.Exists(path))
            {
                // SQLite would open a write-protected file read-only without a word and fail at the first bet.
                using var probe = new FileStream(path, FileMode.Open, FileAccess.ReadWrite, FileShare.ReadWrite);
            }

            StartupNotice? logNotice = SetAsideForeignLog(path, time);
            LocalStore store;
            try
            {
                store = OpenFile(path, lockPatience);
            }
            catch (UnreadableStoreException unreadable)
            {
                string movedTo = MoveAside(path, time);
                string notice =
                    $"The player data file \"{path}\" could not be read ({unreadable.Message}). "
                    + $"It was moved to \"{movedTo}\" and a new record was started.";
                Log.Error(notice);
                store = OpenFile(path, lockPatience);
                store.StartupNotice = new StartupNotice(StartupNotice.RecordMovedAside, notice);
                return store;
            }

            store.StartupNotice = logNotice;
            return store;
        }
        catch (RecordRefusedException refused)
        {
            throw new PlayerRecordUnavailableException(path, refused.Message, refused, refused.Advice);
        }
        catch (Exception exception) when (exception is SqliteException or IOException or UnauthorizedAccessException
                                              or UnreadableStoreException)
        {
            throw new PlayerRecordUnavailableException(path, Reason(exception), exception);
        }
    }

    /// <summary>
    /// The record or its log files as links to a place outside the data folder are refused: SQLite would write
    /// there and make its log files beside the target, and the game would change the mode of another's file.
    /// </summary>
    private static void RefuseLinksOutside(string folder, string path)
    {
        foreach (string file in new[] { path, path + LogSuffix, path + SharedMemorySuffix })
        {
            if (FolderLinks.TargetOutside(folder, file) is { } target)
            {
                string what = file == path ? "it" : $"its file \"{Path.GetFileName(file)}\"";
                throw new RecordRefusedException(
                    $"{what} is a link to \"{target}\", outside the data folder \"{folder}\"",
                    $"Nothing was changed; to play on that record, start the game with --data-dir \"{Path.GetDirectoryName(target)}\".");
            }
        }
    }

    /// <summary>
    /// A log beside the record that another database wrote is moved aside, unapplied, before SQLite sees it; the
    /// record then opens as it was. Returns the notice that says so, or null when the log is the record's own.
    /// </summary>
    private static StartupNotice? SetAsideForeignLog(string path, TimeProvider time)
    {
        string log = path + LogSuffix;
        if (!File.Exists(path) || !File.Exists(log))
        {
            return null;
        }

        // A record written before records carried an id cannot tell its log from another's: its log is applied as
        // it always was, and the record gets its id once open.
        if (WriteAheadLogCheck.ReadDatabaseHeader(path) is not { Stamp: not 0 } header
            || WriteAheadLogCheck.WhyNotOwn(log, header.PageSize, header.Stamp) is not { } reason)
        {
            return null;
        }

        string stamp = time.GetUtcNow().ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        string target = $"{log}.foreign-{stamp}";
        for (int n = 2; File.Exists(target); n++)
        {
            target = $"{log}.foreign-{stamp}-{n}";
        }

        File.Move(log, target);

        // The index of that log goes with it: it describes the other database's log, not this record's.
        string sharedMemory = path + SharedMemorySuffix;
        string? sharedMemoryTarget = null;
        if (File.Exists(sharedMemory))
        {
            sharedMemoryTarget = target.Replace(LogSuffix + ".foreign-", SharedMemorySuffix + ".foreign-", StringComparison.Ordinal);
            File.Move(sharedMemory, sharedMemoryTarget);
        }

        string notice =
            $"The log file \"{log}\" beside the player data file is not this record's ({reason}). It was moved to \"{target}\""
            + (sharedMemoryTarget is null ? "" : $" (its index to \"{sharedMemoryTarget}\")")
            + " without being applied, and the record opens as it was.";
        Log.Error(notice);
        return new StartupNotice(StartupNotice.ForeignLogMovedAside, notice);
    }

    /// <summary>What went wrong, in the player's words where SQLite's own are cryptic.</summary>
    private static string Reason(Exception exception) => exception switch
    {
        SqliteException sqlite => (sqlite.SqliteErrorCode & 0xFF) switch
        {
            SqliteBusy or SqliteLocked => "it is locked by another program",
            SqliteReadOnly => "it is read-only",
            SqliteCantOpen => "it cannot be opened (no access, or not a file)",
            _ => sqlite.Message,
        },
        _ => exception.Message,
    };

    /// <summary>
    /// Set when something found at the open was moved aside: the record itself (a new record was started), or a log
    /// file of another database (the record opened as it was). Says what happened and where it went.
    /// </summary>
    public StartupNotice? StartupNotice { get; private set; }

    /// <summary>A store that lives only as long as this object: nothing reaches the disk.</summary>
    public static LocalStore OpenInMemory()
    {
        var connection = new SqliteConnection("Data Source=:memory:");
        connection.Open();
        var store = new LocalStore(connection, null);
        store.CreateSchema();
        return store;
    }

    private static LocalStore OpenFile(string path, TimeSpan lockPatience)
    {
        var connection = new SqliteConnection(new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = SqliteOpenMode.ReadWriteCreate,
            DefaultTimeout = (int)Math.Ceiling(lockPatience.TotalSeconds),

            // A pooled connection would keep the file open after Dispose, and a file that turned
            // out unreadable must be closed before it can be moved aside.
            Pooling = false,
        }.ToString());
        try
        {
            connection.Open();
            var store = new LocalStore(connection, path);
            store.Prepare();

            // SQLite makes its files readable by everyone; the record holds the identity trusted for a guest.
            // Links are left alone: the game changes the mode only of the files it keeps in the folder itself.
            foreach (string file in new[] { path, path + LogSuffix, path + SharedMemorySuffix })
            {
                try
                {
                    if (new FileInfo(file).LinkTarget is not null)
                    {
                        continue;
                    }

                    OwnerOnlyAccess.Restrict(file);
                }
                catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
                {
                    Log.Warning($"The player data file \"{file}\" may be readable by other users: {exception.Message}");
                }
            }

            return store;
        }
        catch (SqliteException exception) when ((exception.SqliteErrorCode & 0xFF) is SqliteCorrupt or SqliteNotADatabase)
        {
            connection.Dispose();
            throw new UnreadableStoreException(exception.Message, exception);
        }
        catch
        {
            connection.Dispose();
            throw;
        }
    }

    private static string MoveAside(string path, TimeProvider time)
    {
        string stamp = time.GetUtcNow().ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        string target = $"{path}.unreadable-{stamp}";
        for (int n = 2; File.Exists(target); n++)
        {
            target = $"{path}.unreadable-{stamp}-{n}";
        }

        File.Move(path, target);

        // The journal files belong to the moved database; left in place they would be applied to
        // the new one.
        foreach (string suffix in new[] { LogSuffix, SharedMemorySuffix })
        {
            if (File.Exists(path + suffix))
            {
                File.Move(path + suffix, target + suffix);
            }
        }

        return target;
    }

    private void Prepare()
    {
        // Checked before anything is written, so that a file moved aside is exactly as it was found.
        string? check = ReadScalar("PRAGMA quick_check") as string;
        if (check != "ok")
        {
            throw new UnreadableStoreException($"the integrity check reported \"{check}\"");
        }

        long version = (long)(ReadScalar("PRAGMA user_version") ?? 0L);
        if (version > SchemaVersion)
        {
            // It is the player's record, of a game newer than this one: kept as it is for that game to open.
            throw new RecordRefusedException(
                $"it was written by a newer version of the game (format {version}; this version reads formats up to {SchemaVersion})",
                "Nothing was changed; play on it with the newer version of the game.");
        }

        CheckTablesAreOurs();
        GiveRecordId();

        string? journal = ReadScalar("PRAGMA journal_mode = WAL") as string;
        if (!string.Equals(journal, "wal", StringComparison.OrdinalIgnoreCase))
        {
            throw new IOException($"the journal could not be switched to WAL, it is \"{journal}\"");
        }

        Execute("PRAGMA synchronous = FULL");
        CreateSchema();
    }

    /// <summary>
    /// The record's stamp, kept in the file header where SQLite keeps an application's id: the record's own random id
    /// and the number of its latest transaction. Every transaction writes the next number
    /// (<see cref="InTransaction"/>), so each of the record's own log entries carries the id and follows on from the
    /// file, and a log that another database left beside the record, or that a copy of the record put back without
    /// its log no longer matches, is told apart before it is applied. A new record, or one written before records
    /// carried an id, gets one here, stored in the file itself and not only in its log, so that a kill right after
    /// still finds it in both.
    /// </summary>
    private void GiveRecordId()
    {
        _recordStamp = (int)(long)(ReadScalar("PRAGMA application_id") ?? 0L);
        if (_recordStamp != 0)
        {
            return;
        }

        _recordStamp = WriteAheadLogCheck.NewStamp(RandomNumberGenerator.GetInt32(1, WriteAheadLogCheck.Keys));
        Execute($"PRAGMA application_id = {_recordStamp.ToString(CultureInfo.InvariantCulture)}");
        Execute("PRAGMA wal_checkpoint(TRUNCATE)");
    }

    /// <summary>
    /// A database that some other program wrote (another game's save, a file copied over ours) must not be
    /// written into: its tables would stay beside ours and our writes would fail on its columns.
    /// </summary>
    private void CheckTablesAreOurs()
    {
        var found = new List<(string Name, string Type)>();
        using (SqliteCommand command = Command("SELECT name, type FROM sqlite_master WHERE type IN ('table', 'view') AND name NOT LIKE 'sqlite_%'"))
        using (SqliteDataReader reader = command.ExecuteReader())
        {
            while (reader.Read())
            {
                found.Add((reader.GetString(0), reader.GetString(1)));
            }
        }

        if (found.Count == 0)
        {
            return; // a new file
        }

        string[] viewsOfOurNames = [.. found.Where(entry => entry.Type != "table" && OwnTables.ContainsKey(entry.Name)).Select(entry => entry.Name)];
        if (viewsOfOurNames.Length > 0)
        {
            throw new UnreadableStoreException($"it holds views in place of the tables {string.Join(", ", viewsOfOurNames)}");
        }

        foreach ((string table, _) in found.Where(entry => OwnTables.ContainsKey(entry.Name)))
        {
            var columns = new HashSet<string>(StringComparer.Ordinal);
            using SqliteCommand command = Command("SELECT name FROM pragma_table_info($table)", ("$table", table));
            using SqliteDataReader reader = command.ExecuteReader();
            while (reader.Read())
            {
                columns.Add(reader.GetString(0));
            }

            string[] missing = [.. OwnTables[table].Where(column => !columns.Contains(column))];
            if (missing.Length > 0)
            {
                throw new UnreadableStoreException($"its table \"{table}\" lacks the columns {string.Join(", ", missing)}");
            }
        }

        // A file without any of the record's own tables is another program's; one whose own tables are intact is
        // ours, whatever else a tool or a later version keeps beside them.
        if (!found.Any(entry => OwnTables.ContainsKey(entry.Name)))
        {
            string[] others = [.. found.Select(entry => entry.Name).Order(StringComparer.Ordinal)];
            throw new UnreadableStoreException($"it holds tables this game does not use: {string.Join(", ", others)}");
        }

        string[] unknown = [.. found.Where(entry => !OwnTables.ContainsKey(entry.Name)).Select(entry => entry.Name).Order(StringComparer.Ordinal)];
        if (unknown.Length > 0)
        {
            Log.Warning(
                $"The player data file \"{FilePath}\" also holds tables and views this game does not use ({string.Join(", ", unknown)}); "
                + "they are left as they are and not read.");
        }
    }

    private void CreateSchema() =>
        InTransaction(() =>
        {
            Execute(
                """
                CREATE TABLE IF NOT EXISTS identities (
                    identity_pool_id TEXT PRIMARY KEY,
                    identity_id TEXT NOT NULL)
                """);
            Execute(
                """
                CREATE TABLE IF NOT EXISTS datasets (
                    name TEXT PRIMARY KEY,
                    identity_id TEXT,
                    last_sync_count INTEGER NOT NULL)
                """);
            Execute(
                """
                CREATE TABLE IF NOT EXISTS records (
                    dataset TEXT NOT NULL,
                    key TEXT NOT NULL,
                    value TEXT,
                    sync_count INTEGER NOT NULL,
                    modified INTEGER NOT NULL,
                    is_default INTEGER NOT NULL,
                    last_modified INTEGER NOT NULL,
                    device_last_modified INTEGER NOT NULL,
                    PRIMARY KEY (dataset, key))
                """);
            HandLedger.CreateSchema(this);
            Execute($"PRAGMA user_version = {SchemaVersion}");
        });
}
