using BenchmarkDotNet.Attributes;
using Game.Rules;
using PaytableAnalyzer;

namespace Rules.Bench;

/// <summary>
/// What a run of the analyzer spends beside starting up, on the tables a previous run cached: reading one game's
/// tables from the cache, and analyzing 1 or 6 Jacks-or-Better paytables (the pays of the shipped 9/6 to 6/5) in
/// their one pass over the deals, so the difference is the cost of each further paytable of a game.
/// </summary>
[MemoryDiagnoser]
public class PaytableBatchBenchmarks
{
    private static readonly (int FullHouse, int Flush)[] JacksOrBetterPays = [(9, 6), (9, 5), (8, 6), (8, 5), (7, 5), (6, 5)];

    private readonly string _folder = Path.Combine(Path.GetTempPath(), "rules-bench-cache-" + Environment.ProcessId);
    private GameTables _tables = null!;
    private SuitClasses _classes = null!;
    private Payouts[] _pays = [];

    [Params(1, 6)]
    public int Paytables { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        var cache = new TableCache(_folder, Console.Error);
        _classes = cache.Classes();
        _tables = cache.TablesOf(PokerGame.JacksOrBetter, Analyzer.BuildTables);
        _pays = [.. JacksOrBetterPays.Take(Paytables).Select(p => new Payouts
        {
            RoyalFlush = 800, StraightFlush = 50, FourOfAKind = 25, FullHouse = p.FullHouse, Flush = p.Flush,
            Straight = 4, ThreeOfAKind = 3, TwoPair = 2, JacksOrBetter = 1,
        })];
    }

    [GlobalCleanup]
    public void Cleanup() => Directory.Delete(_folder, recursive: true);

    [Benchmark]
    public object ReadCachedTables() => new TableCache(_folder, Console.Error).TablesOf(PokerGame.JacksOrBetter, _ => throw new InvalidOperationException("The cache was not read."));

    [Benchmark]
    public PaytableAnalysis[] AnalyzeOnCachedTables() => Analyzer.Analyze(_pays, _tables, _classes);
}
