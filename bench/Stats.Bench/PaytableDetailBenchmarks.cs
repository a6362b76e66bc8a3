using BenchmarkDotNet.Attributes;
using Game.Rules;
using Game.Rules.Strategy;
using Game.Stats;
using Microsoft.Data.Sqlite;

namespace Stats.Bench;

/// <summary>
/// What the statistics read of one paytable's rounds one by one, on their worker, over all time of a ledger of a
/// million hands: the hand rows of its ways bets, each classified as one hand, and the rounds the trainer valued,
/// each judged by the STANDARD chart (the hold values of a hand off the chart worked out exactly). The screen shows
/// "Counting…" meanwhile; no target is set, the figures say how long a player waits for the table's last figures.
/// </summary>
[MemoryDiagnoser]
public class PaytableDetailBenchmarks
{
    private string _path = "";
    private SqliteConnection? _reader;
    private HoldAdvisor? _advisor;
    private StrategyChart? _chart;
    private Paytable? _paytable;

    [GlobalSetup]
    public void Setup()
    {
        _path = MillionHandLedger.Copy();

        // A ledger built before rounds were marked as practice gains the column as the game's own file would.
        using (SqliteConnection writer = MillionHandLedger.Open(_path))
        using (SqliteCommand upgrade = writer.CreateCommand())
        {
            upgrade.CommandText = "SELECT count(*) FROM pragma_table_info('rounds') WHERE name = 'practice'";
            if ((long)upgrade.ExecuteScalar()! == 0)
            {
                upgrade.CommandText = "ALTER TABLE rounds ADD COLUMN practice INTEGER NOT NULL DEFAULT 0";
                upgrade.ExecuteNonQuery();
            }
        }

        _reader = MillionHandLedger.Open(_path, readOnly: true);
        string folder = Path.Combine(AppContext.BaseDirectory, "Assets", "App", "Config");
        _paytable = PaytableJson.Read(File.ReadAllText(Path.Combine(folder, "Paytables.json"))).Single(p => p.Id == MillionHandLedger.Paytable);
        _chart = StrategyChartFile.Parse(File.ReadAllText(Path.Combine(folder, StrategyChartFile.Folder, StrategyChartFile.FileNameOf(_paytable.Id)))).Charts.Single(c => c.Tier == StrategyTier.Standard);
        _advisor = HoldAdvisor.For(_paytable.Game);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _reader?.Dispose();
        SqliteConnection.ClearAllPools();
        File.Delete(_path);
        File.Delete(_path + "-wal");
        File.Delete(_path + "-shm");
    }

    [Benchmark]
    public long HandRowsOfTheWaysBets() =>
        new PlayStatistics(_reader!).HandRowResults(LedgerScope.AllTime, _paytable!.Id, GameDefinition.Of(_paytable.Game)).Values.Sum();

    [Benchmark]
    public long MissesByRule()
    {
        var statistics = new PlayStatistics(_reader!);
        Payouts payouts = _paytable!.Ways.Single(w => w.Id == 1).Payouts;
        return ChartMisses.Count(_chart!, StrategyGame.Of(_paytable.Game), _advisor!, payouts, statistics.ValuedHolds(LedgerScope.AllTime, _paytable.Id)).Judged;
    }
}
