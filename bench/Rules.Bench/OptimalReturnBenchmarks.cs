using BenchmarkDotNet.Attributes;
using Game.Rules;

namespace Rules.Bench;

/// <summary>
/// The game's own exact return of a player's pays, as the paytable editor asks for it: every suit class's best hold,
/// on the game's tables (built once, outside the measurement). The goal is 0.2 s on 8 cores.
/// </summary>
[MemoryDiagnoser]
public class OptimalReturnBenchmarks
{
    private static readonly Payouts JacksOrBetter = new()
    {
        RoyalFlush = 800, StraightFlush = 50, FourOfAKind = 25, FullHouse = 9, Flush = 6, Straight = 4,
        ThreeOfAKind = 3, TwoPair = 2, JacksOrBetter = 1,
    };

    private static readonly Payouts JokerPoker = new()
    {
        RoyalFlush = 800, FiveOfAKind = 200, WildRoyalFlush = 100, StraightFlush = 50, FourOfAKind = 20,
        FullHouse = 7, Flush = 5, Straight = 3, ThreeOfAKind = 2, TwoPair = 1, KingsOrBetter = 1,
    };

    private SubsetCounts _jacks = null!;
    private SubsetCounts _joker = null!;

    [GlobalSetup]
    public void BuildTables()
    {
        _jacks = SubsetCounts.Build(PokerGame.JacksOrBetter);
        _joker = SubsetCounts.Build(PokerGame.JokerPoker);

        // The suit classes are found at the first call of each deck and kept.
        _ = OptimalReturn.Of(_jacks, JacksOrBetter);
        _ = OptimalReturn.Of(_joker, JokerPoker);
    }

    [Benchmark]
    public double JacksOrBetterReturn() => OptimalReturn.Of(_jacks, JacksOrBetter).ToDouble();

    [Benchmark]
    public double JokerPokerReturn() => OptimalReturn.Of(_joker, JokerPoker).ToDouble();
}
