using BenchmarkDotNet.Attributes;
using Game.Rules;
using PaytableAnalyzer;

namespace Rules.Bench;

/// <summary>
/// The exact analysis of each game's standard paytable (full-pay Jacks or Better, 8/5 Bonus Poker,
/// 9/6 Double Double Bonus, full-pay Deuces Wild): the paytable-independent tables (every hand
/// classified by the game, subset counts, suit classes, the hold patterns' outcomes per set of
/// offered patterns), the analysis of one paytable on built tables (what a run on cached tables
/// spends per paytable), and both together, the cost of analyzing one paytable from nothing.
/// </summary>
[MemoryDiagnoser]
public class AnalyzerBenchmarks
{
    private GameTables _tables = null!;
    private SuitClasses _classes = null!;

    [Params(PokerGame.JacksOrBetter, PokerGame.BonusPoker, PokerGame.DoubleDoubleBonus, PokerGame.DeucesWild)]
    public PokerGame Game { get; set; }

    private Payouts Pays => Game switch
    {
        PokerGame.BonusPoker => new Payouts
        {
            royalFlush = 800, straightFlush = 50, fourAces = 80, fourTwosToFours = 40, fourOfAKind = 25,
            fullHouse = 8, flush = 5, straight = 4, threeOfAKind = 3, twoPair = 2, jacksOrBetter = 1,
        },
        PokerGame.DoubleDoubleBonus => new Payouts
        {
            royalFlush = 800, straightFlush = 50, fourAcesWithTwoToFour = 400, fourTwosToFoursWithAceToFour = 160,
            fourAces = 160, fourTwosToFours = 80, fourOfAKind = 50, fullHouse = 9, flush = 6, straight = 4,
            threeOfAKind = 3, twoPair = 1, jacksOrBetter = 1,
        },
        PokerGame.DeucesWild => new Payouts
        {
            royalFlush = 800, fourDeuces = 200, wildRoyalFlush = 25, fiveOfAKind = 15, straightFlush = 9,
            fourOfAKind = 5, fullHouse = 3, flush = 2, straight = 2, threeOfAKind = 1,
        },
        _ => new Payouts
        {
            royalFlush = 800, straightFlush = 50, fourOfAKind = 25, fullHouse = 9, flush = 6,
            straight = 4, threeOfAKind = 3, twoPair = 2, jacksOrBetter = 1,
        },
    };

    [GlobalSetup]
    public void Setup()
    {
        _classes = SuitClasses.Build();
        SubsetCounts counts = SubsetCounts.Build(Game);
        _tables = new GameTables(Game, counts, OfferTable.Tally(counts, _classes));
    }

    [Benchmark]
    public object BuildTables()
    {
        SuitClasses classes = SuitClasses.Build();
        SubsetCounts counts = SubsetCounts.Build(Game);
        return OfferTable.Tally(counts, classes);
    }

    [Benchmark]
    public PaytableAnalysis AnalyzeOnBuiltTables() => Analyzer.Analyze([Pays], _tables, _classes)[0];

    [Benchmark]
    public PaytableAnalysis FullAnalysis() => Analyzer.Analyze(Pays, SubsetCounts.Build(Game), SuitClasses.Build(), Game);
}
