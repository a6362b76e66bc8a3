using BenchmarkDotNet.Attributes;
using Game.Rules;
using Game.Rules.Strategy;
using PaytableAnalyzer;
using PaytableAnalyzer.Strategy;

namespace Rules.Bench;

/// <summary>
/// The exact value of one 40-line strategy over every deal at one paytable, on tables already made (the suit
/// classes, the game's counts and the shapes of every hold): what the chart search, the charts' test and a player's
/// own chart cost per strategy. The tables are made once in the setup, as a process that values many strategies
/// makes them once.
/// </summary>
[MemoryDiagnoser]
public class StrategyEvaluatorBenchmarks
{
    /// <summary>Forty lines, the longest chart, of the rules a Jacks or Better chart has.</summary>
    private const string FortyLines = """
        PAT STRAIGHT OR BETTER
        4 TO A ROYAL FLUSH
        THREE OF A KIND
        TWO PAIR
        HIGH PAIR
        4 TO A STRAIGHT FLUSH, OPEN
        4 TO A STRAIGHT FLUSH, INSIDE
        3 TO A ROYAL FLUSH, NO FLUSH PENALTY
        3 TO A ROYAL FLUSH, HIGHEST
        4 TO A FLUSH, 2 HIGH CARDS
        4 TO A FLUSH, HIGHEST
        UNSUITED A K Q J
        LOW PAIR
        4 TO A STRAIGHT, OPEN, 2 HIGH CARDS
        4 TO A STRAIGHT, OPEN, 1 HIGH CARD
        4 TO A STRAIGHT, OPEN
        3 TO A STRAIGHT FLUSH, OPEN, 2 HIGH CARDS
        3 TO A STRAIGHT FLUSH, OPEN, 1 HIGH CARD
        3 TO A STRAIGHT FLUSH, 1 GAP, 2 HIGH CARDS
        3 TO A STRAIGHT FLUSH, OPEN, HIGHEST
        SUITED Q J
        SUITED K Q
        SUITED K J
        SUITED A K
        SUITED A Q
        SUITED A J
        3 TO A STRAIGHT FLUSH, 1 GAP, 1 HIGH CARD
        4 TO A STRAIGHT, INSIDE, 3 HIGH CARDS
        UNSUITED K Q J
        UNSUITED Q J
        SUITED J 10, NO FLUSH PENALTY
        UNSUITED K Q
        UNSUITED K J
        SUITED Q 10, NO FLUSH PENALTY
        2 UNSUITED HIGH CARDS, LOWEST
        SUITED K 10, NO FLUSH PENALTY
        ACE
        1 HIGH CARD, LOWEST
        3 TO A STRAIGHT FLUSH, 2 GAPS, HIGHEST
        DISCARD EVERYTHING
        """;

    private HoldStrategy _strategy = null!;
    private SubsetPays _pays = null!;
    private ShapeTable _shapes = null!;
    private SuitClasses _classes = null!;

    [GlobalSetup]
    public void Setup()
    {
        _classes = SuitClasses.Build();
        SubsetCounts counts = SubsetCounts.Build(PokerGame.JacksOrBetter);
        _pays = new SubsetPays(counts, Analyzer.PaysOf(new Payouts
        {
            RoyalFlush = 800, StraightFlush = 50, FourOfAKind = 25, FullHouse = 9, Flush = 6,
            Straight = 4, ThreeOfAKind = 3, TwoPair = 2, JacksOrBetter = 1,
        }));
        StrategyGame game = StrategyGame.Of(PokerGame.JacksOrBetter);
        _shapes = ShapeTable.Build(game, _classes);
        _strategy = HoldStrategy.Parse(FortyLines, game);
    }

    [Benchmark]
    public long EvaluateFortyLines() => StrategyEvaluator.Evaluate(_strategy, _pays, _shapes, _classes).Total;
}
