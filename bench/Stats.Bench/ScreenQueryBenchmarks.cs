using BenchmarkDotNet.Attributes;
using Game.Stats;
using Game.Tests.Stats;
using Microsoft.Data.Sqlite;

namespace Stats.Bench;

/// <summary>
/// Everything the statistics screen asks of a ledger of a million hands when it opens on a scope: the figures,
/// the hand tallies and the balance line. The target is 200 ms. All time comes from the all-time summary,
/// which is brought up to date first: by a session of 300 new rounds (the usual case), or not at all (its
/// file already current). "Counting the whole ledger" is the one-off of a summary that starts from nothing.
/// </summary>
[MemoryDiagnoser]
public class ScreenQueryBenchmarks
{
    public const int Points = 400;

    private string _path = "";
    private SqliteConnection? _reader;
    private SqliteConnection? _writer;
    private AllTimeSummary? _summary;
    private long _today;

    public static IEnumerable<string> Scopes => ["all time, 300 new rounds", "all time, one table, 300 new rounds", "all time, nothing new", "today", "one table, today"];

    [ParamsSource(nameof(Scopes))]
    public string Scope { get; set; } = "";

    [GlobalSetup]
    public void Setup()
    {
        _path = MillionHandLedger.Copy();
        _reader = MillionHandLedger.Open(_path, readOnly: true);
        _writer = MillionHandLedger.Open(_path);
        _summary = AllTimeSummary.Open(null);
        _summary.Report(new PlayStatistics(_reader), null, Points);
        _today = MillionHandLedger.LastDeal(_reader) / 86_400_000 * 86_400_000;
    }

    [IterationSetup]
    public void PlayASession()
    {
        if (Scope.Contains("300 new", StringComparison.Ordinal))
        {
            MillionHandLedger.Play(_writer!, rounds: 300);
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _reader?.Dispose();
        _writer?.Dispose();
        SqliteConnection.ClearAllPools();
        File.Delete(_path);
        File.Delete(_path + "-wal");
        File.Delete(_path + "-shm");
    }

    [Benchmark]
    public int OpenTheScreen()
    {
        var statistics = new PlayStatistics(_reader!);
        LedgerReport report = Scope switch
        {
            "all time, one table, 300 new rounds" => _summary!.Report(statistics, "CometPoker", Points),
            "today" => statistics.Report(new LedgerScope(Since: _today), Points),
            "one table, today" => statistics.Report(new LedgerScope(Since: _today, Table: "CometPoker"), Points),
            _ => _summary!.Report(statistics, null, Points),
        };
        return (int)(report.Summary.Hands % 1000) + report.Tallies.Count + report.Balance.Count;
    }
}
