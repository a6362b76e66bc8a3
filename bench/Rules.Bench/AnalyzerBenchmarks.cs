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
            RoyalFlush = 800, StraightFlush = 50, FourAces = 80, FourTwosToFours = 40, FourOfAKind = 25,
            FullHouse = 8, Flush = 5, Straight = 4, ThreeOfAKind = 3, TwoPair = 2, JacksOrBetter = 1,
        },
        PokerGame.DoubleDoubleBonus => new Payouts
        {
            RoyalFlush = 800, StraightFlush = 50, FourAcesWithTwoToFour = 400, FourTwosToFoursWithAceToFour = 160,
            FourAces = 160, FourTwosToFours = 80, FourOfAKind = 50, FullHouse = 9, Flush = 6, Straight = 4,
            ThreeOfAKind = 3, TwoPair = 1, JacksOrBetter = 1,
        },
        PokerGame.DeucesWild => new Payouts
        {
            RoyalFlush = 800, FourDeuces = 200, WildRoyalFlush = 25, FiveOfAKind = 15, StraightFlush = 9,
            FourOfAKind = 5, FullHouse = 3, Flush = 2, Straight = 2, ThreeOfAKind = 1,
        },
        _ => new Payouts
        {
            RoyalFlush = 800, StraightFlush = 50, FourOfAKind = 25, FullHouse = 9, Flush = 6,
            Straight = 4, ThreeOfAKind = 3, TwoPair = 2, JacksOrBetter = 1,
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
