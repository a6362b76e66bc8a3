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
        royalFlush = 800, straightFlush = 50, fourOfAKind = 25, fullHouse = 9, flush = 6, straight = 4,
        threeOfAKind = 3, twoPair = 2, jacksOrBetter = 1,
    };

    private static readonly Payouts JokerPoker = new()
    {
        royalFlush = 800, fiveOfAKind = 200, wildRoyalFlush = 100, straightFlush = 50, fourOfAKind = 20,
        fullHouse = 7, flush = 5, straight = 3, threeOfAKind = 2, twoPair = 1, kingsOrBetter = 1,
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
