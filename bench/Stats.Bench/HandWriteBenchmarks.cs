using BenchmarkDotNet.Attributes;
using Game.Tests.Stats;
using Microsoft.Data.Sqlite;

namespace Stats.Bench;

/// <summary>
/// What writing a hand to a ledger of a million hands adds to a commit: a commit that changes the player's
/// balance record only (as the game commits on every bet and pay), against the same commit that also writes
/// the hand's round, its result, its bet and pay entries and marks the round finished, with every ledger
/// index kept. WAL journal, synchronous commits, on the machine's temporary folder. Target: the difference
/// under 1 ms.
/// </summary>
public class HandWriteBenchmarks
{
    private string _path = "";
    private SqliteConnection? _connection;
    private SqliteCommand? _balance;
    private SqliteCommand? _recordId;
    private LedgerWriter? _writer;
    private readonly Random _random = new(7);
    private long _at;

    [GlobalSetup]
    public void Setup()
    {
        _path = MillionHandLedger.Copy();
        _connection = MillionHandLedger.Open(_path);
        using (SqliteCommand create = _connection.CreateCommand())
        {
            create.CommandText = "CREATE TABLE records (key TEXT PRIMARY KEY, value TEXT); INSERT INTO records VALUES ('credits', '1000')";
            create.ExecuteNonQuery();
        }

        _balance = _connection.CreateCommand();
        _balance.CommandText = "UPDATE records SET value = $value WHERE key = 'credits'";
        _balance.Parameters.Add(new SqliteParameter("$value", "0"));
        _recordId = _connection.CreateCommand();
        _recordId.CommandText = "PRAGMA application_id = 1234567";
        _writer = new LedgerWriter(_connection, balance: 1_000_000);
        _at = MillionHandLedger.LastDeal(_connection);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _writer?.Dispose();
        _balance?.Dispose();
        _recordId?.Dispose();
        _connection?.Dispose();
        File.Delete(_path);
        File.Delete(_path + "-wal");
        File.Delete(_path + "-shm");
    }

    [Benchmark(Baseline = true)]
    public void CommitTheBalanceOnly()
    {
        using SqliteTransaction transaction = _connection!.BeginTransaction();
        UpdateBalance(transaction);
        transaction.Commit();
    }

    /// <summary>
    /// The balance's commit as the game makes it: every transaction also writes the record's id into the file
    /// header, so that each entry of the record's own write-ahead log carries it.
    /// </summary>
    [Benchmark]
    public void CommitTheBalanceAndTheRecordId()
    {
        using SqliteTransaction transaction = _connection!.BeginTransaction();
        UpdateBalance(transaction);
        _recordId!.Transaction = transaction;
        _recordId.ExecuteNonQuery();
        transaction.Commit();
    }

    [Benchmark]
    public void CommitTheBalanceAndAHand()
    {
        using SqliteTransaction transaction = _connection!.BeginTransaction();
        UpdateBalance(transaction);
        _writer!.Join(transaction);
        MillionHandLedger.WriteOneRound(_writer, _random, ref _at);
        transaction.Commit();
    }

    private void UpdateBalance(SqliteTransaction transaction)
    {
        _balance!.Transaction = transaction;
        _balance.Parameters[0].Value = _random.Next().ToString(System.Globalization.CultureInfo.InvariantCulture);
        _balance.ExecuteNonQuery();
    }
}
