using BenchmarkDotNet.Attributes;
using Game.Rules;
using PaytableAnalyzer;

namespace Rules.Bench;

/// <summary>
/// The exact analysis of full-pay Jacks or Better: the paytable-independent tables (every hand
/// classified, subset counts, suit classes), the analysis of one paytable on built tables, and both
/// together, the cost of analyzing one paytable from nothing.
/// </summary>
[MemoryDiagnoser]
public class AnalyzerBenchmarks
{
    private static readonly Payouts FullPay = new()
    {
        royalFlush = 800, straightFlush = 50, fourOfAKind = 25, fullHouse = 9, flush = 6,
        straight = 4, threeOfAKind = 3, twoPair = 2, jacksOrBetter = 1,
    };

    private SubsetCounts _counts = null!;
    private SuitClasses _classes = null!;

    [GlobalSetup]
    public void Setup()
    {
        _counts = SubsetCounts.Build();
        _classes = SuitClasses.Build();
    }

    [Benchmark]
    public object BuildTables() => (SubsetCounts.Build(), SuitClasses.Build());

    [Benchmark]
    public PaytableAnalysis AnalyzeOnBuiltTables() => Analyzer.Analyze(FullPay, _counts, _classes);

    [Benchmark]
    public PaytableAnalysis FullAnalysis() => Analyzer.Analyze(FullPay, SubsetCounts.Build(), SuitClasses.Build());
}
