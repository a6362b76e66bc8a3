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
public sealed partial class LocalStore : IDisposable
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
