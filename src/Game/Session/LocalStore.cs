using System.Globalization;
using System.Security.Cryptography;
using Engine;
using Engine.Platform;
using Microsoft.Data.Sqlite;

namespace Game.Session;

/// <summary>
/// The device's copy of the player's datasets and cached identity, in one SQLite file of the data
/// folder. WAL journal with full synchronous commits and one transaction per change: a crash or a
/// power cut at any moment leaves either the old or the new value of a change, never a mix.
/// Used from the main thread only.
/// </summary>
public sealed class LocalStore : IDisposable
{
    public const string FileName = "cloud.db";

    /// <summary>What SQLite adds to the record's name for its write-ahead log and the log's index.</summary>
    public const string LogSuffix = "-wal";

    public const string SharedMemorySuffix = "-shm";

    // 1: the datasets and the identity; 2: the ledger of hands (rounds, results, entries).
    private const int SchemaVersion = 2;

    // The tables a file of this game may hold, each with columns it must have.
    private static readonly Dictionary<string, string[]> OwnTables = new(StringComparer.Ordinal)
    {
        ["identities"] = ["identity_pool_id", "identity_id"],
        ["datasets"] = ["name", "identity_id", "last_sync_count"],
        ["records"] = ["dataset", "key", "value", "sync_count", "modified", "is_default", "last_modified", "device_last_modified"],
        ["rounds"] = ["id", "dealt_at", "table_name", "paytable", "way", "hands", "bet", "dealt", "held", "state"],
        ["results"] = ["id", "round_id", "hand_index", "decided_at", "final", "result", "pay"],
        ["entries"] = ["id", "at", "kind", "amount", "balance", "round_id"],
        ["practice_hands"] = ["paytable", "dealt", "from_chart", "streak", "retired_after"],
    };

    // Primary result codes of SQLite that mean the file is not a readable database of ours.
    private const int SqliteCorrupt = 11;
    private const int SqliteNotADatabase = 26;
    private const int SqliteBusy = 5;
    private const int SqliteLocked = 6;
    private const int SqliteReadOnly = 8;
    private const int SqliteCantOpen = 14;

    private readonly SqliteConnection _connection;
    private SqliteTransaction? _transaction;

    // The record's stamp in its file header (its id and the number of its latest transaction), 0 for a record in memory.
    private int _recordStamp;

    private LocalStore(SqliteConnection connection, string? filePath)
    {
        _connection = connection;
        FilePath = filePath;
    }

    /// <summary>The database file, or null when the record is kept in memory only.</summary>
    public string? FilePath { get; }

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

    public void Dispose()
    {
        _transaction?.Dispose();
        _connection.Dispose();
    }

    /// <summary>
    /// Runs <paramref name="change"/> as one transaction: all its writes are stored, or, when it
    /// throws, none. Nested calls join the outer transaction.
    /// </summary>
    internal void InTransaction(Action change)
    {
        if (_transaction is not null)
        {
            change();
            return;
        }

        _transaction = _connection.BeginTransaction();
        try
        {
            change();
            int next = _recordStamp == 0 ? 0 : WriteAheadLogCheck.Next(_recordStamp);
            if (next != 0)
            {
                Execute($"PRAGMA application_id = {next.ToString(CultureInfo.InvariantCulture)}");
            }

            _transaction.Commit();

            // Counted only once committed: a transaction rolled back leaves no gap in the numbers the log carries.
            if (next != 0)
            {
                _recordStamp = next;
            }
        }
        finally
        {
            _transaction.Dispose();
            _transaction = null;
        }
    }

    internal string? GetIdentityId(string identityPoolId) =>
        ReadScalar("SELECT identity_id FROM identities WHERE identity_pool_id = $pool", ("$pool", identityPoolId))
            as string;

    internal void SetIdentityId(string identityPoolId, string? identityId)
    {
        if (identityId is null)
        {
            Execute("DELETE FROM identities WHERE identity_pool_id = $pool", ("$pool", identityPoolId));
            return;
        }

        Execute(
            """
            INSERT INTO identities (identity_pool_id, identity_id) VALUES ($pool, $id)
            ON CONFLICT (identity_pool_id) DO UPDATE SET identity_id = excluded.identity_id
            """,
            ("$pool", identityPoolId),
            ("$id", identityId));
    }

    internal (string? IdentityId, long LastSyncCount) GetDatasetState(string dataset)
    {
        using SqliteCommand command = Command(
            "SELECT identity_id, last_sync_count FROM datasets WHERE name = $name", ("$name", dataset));
        using SqliteDataReader reader = command.ExecuteReader();
        if (!reader.Read())
        {
            return (null, 0);
        }

        return (reader.IsDBNull(0) ? null : reader.GetString(0), reader.GetInt64(1));
    }

    internal void SetDatasetState(string dataset, string? identityId, long lastSyncCount) =>
        Execute(
            """
            INSERT INTO datasets (name, identity_id, last_sync_count) VALUES ($name, $id, $count)
            ON CONFLICT (name) DO UPDATE SET identity_id = excluded.identity_id, last_sync_count = excluded.last_sync_count
            """,
            ("$name", dataset),
            ("$id", identityId),
            ("$count", lastSyncCount));

    internal DatasetRecord? GetRecord(string dataset, string key)
    {
        using SqliteCommand command = Command(
            $"SELECT {RecordColumns} FROM records WHERE dataset = $dataset AND key = $key",
            ("$dataset", dataset),
            ("$key", key));
        using SqliteDataReader reader = command.ExecuteReader();
        return reader.Read() ? ReadRecord(reader) : null;
    }

    internal List<DatasetRecord> GetRecords(string dataset)
    {
        using SqliteCommand command = Command(
            $"SELECT {RecordColumns} FROM records WHERE dataset = $dataset ORDER BY key", ("$dataset", dataset));
        using SqliteDataReader reader = command.ExecuteReader();
        var records = new List<DatasetRecord>();
        while (reader.Read())
        {
            records.Add(ReadRecord(reader));
        }

        return records;
    }

    internal void WriteRecord(string dataset, DatasetRecord record) =>
        Execute(
            """
            INSERT INTO records (dataset, key, value, sync_count, modified, is_default, last_modified, device_last_modified)
            VALUES ($dataset, $key, $value, $syncCount, $modified, $isDefault, $lastModified, $deviceLastModified)
            ON CONFLICT (dataset, key) DO UPDATE SET
                value = excluded.value,
                sync_count = excluded.sync_count,
                modified = excluded.modified,
                is_default = excluded.is_default,
                last_modified = excluded.last_modified,
                device_last_modified = excluded.device_last_modified
            """,
            ("$dataset", dataset),
            ("$key", record.Key),
            ("$value", record.Value),
            ("$syncCount", record.SyncCount),
            ("$modified", record.IsModified),
            ("$isDefault", record.IsDefault),
            ("$lastModified", record.LastModified.ToUnixTimeMilliseconds()),
            ("$deviceLastModified", record.DeviceLastModified.ToUnixTimeMilliseconds()));

    internal void DeleteRecord(string dataset, string key) =>
        Execute("DELETE FROM records WHERE dataset = $dataset AND key = $key", ("$dataset", dataset), ("$key", key));

    internal void DeleteDataset(string dataset) =>
        InTransaction(() =>
        {
            Execute("DELETE FROM records WHERE dataset = $dataset", ("$dataset", dataset));
            Execute("DELETE FROM datasets WHERE name = $dataset", ("$dataset", dataset));
        });

    private const string RecordColumns =
        "key, value, sync_count, modified, is_default, last_modified, device_last_modified";

    private static DatasetRecord ReadRecord(SqliteDataReader reader) =>
        new(
            reader.GetString(0),
            reader.IsDBNull(1) ? null : reader.GetString(1),
            reader.GetInt64(2),
            DateTimeOffset.FromUnixTimeMilliseconds(reader.GetInt64(5)),
            DateTimeOffset.FromUnixTimeMilliseconds(reader.GetInt64(6)),
            reader.GetBoolean(3))
        {
            IsDefault = reader.GetBoolean(4),
        };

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

    internal SqliteCommand Command(string sql, params (string Name, object? Value)[] parameters)
    {
        SqliteCommand command = _connection.CreateCommand();
        command.CommandText = sql;
        command.Transaction = _transaction;
        foreach ((string name, object? value) in parameters)
        {
            command.Parameters.AddWithValue(name, value ?? DBNull.Value);
        }

        return command;
    }

    internal void Execute(string sql, params (string Name, object? Value)[] parameters)
    {
        if (_transaction is null && !sql.StartsWith("PRAGMA", StringComparison.Ordinal))
        {
            InTransaction(() => Execute(sql, parameters));
            return;
        }

        using SqliteCommand command = Command(sql, parameters);
        command.ExecuteNonQuery();
    }

    internal object? ReadScalar(string sql, params (string Name, object? Value)[] parameters)
    {
        using SqliteCommand command = Command(sql, parameters);
        object? result = command.ExecuteScalar();
        return result is DBNull ? null : result;
    }

    /// <summary>The file is the player's record, or leads to one, but this game must not open it: it is left as it is.</summary>
    private sealed class RecordRefusedException : Exception
    {
        public RecordRefusedException(string message, string advice)
            : base(message)
        {
            Advice = advice;
        }

        public string Advice { get; }
    }

    /// <summary>The file exists but cannot be read as this game's database.</summary>
    private sealed class UnreadableStoreException : Exception
    {
        public UnreadableStoreException(string message)
            : base(message)
        {
        }

        public UnreadableStoreException(string message, Exception innerException)
            : base(message, innerException)
        {
        }
    }
}
