using BenchmarkDotNet.Attributes;
using Game.Stats;
using Microsoft.Data.Sqlite;

namespace Stats.Bench;

/// <summary>The one-off of an all-time summary that starts from nothing on a ledger of a million hands.</summary>
public class LedgerCountBenchmarks
{
    private string _path = "";
    private SqliteConnection? _reader;

    [GlobalSetup]
    public void Setup()
    {
        _path = MillionHandLedger.Copy();
        _reader = MillionHandLedger.Open(_path, readOnly: true);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _reader?.Dispose();
        File.Delete(_path);
    }

    [Benchmark]
    public long CountTheWholeLedger() =>
        AllTimeSummary.Open(null).Report(new PlayStatistics(_reader!), null, ScreenQueryBenchmarks.Points).Summary.Hands;
}
