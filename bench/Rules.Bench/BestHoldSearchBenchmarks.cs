using BenchmarkDotNet.Attributes;
using Game.Rules;

namespace Rules.Bench;

/// <summary>The automatic hold of the games other than Jacks or Better: one dealt hand valued exactly over its 32 holds.</summary>
[MemoryDiagnoser]
public class BestHoldSearchBenchmarks
{
    private static readonly Payouts DeucesWildFullPay = new()
    {
        RoyalFlush = 800, FourDeuces = 200, WildRoyalFlush = 25, FiveOfAKind = 15, StraightFlush = 9,
        FourOfAKind = 5, FullHouse = 3, Flush = 2, Straight = 2, ThreeOfAKind = 1,
    };

    private static readonly CardID[] Deal = CardShorthand.ParseAll("2C JH 2S QH 7D");

    [Benchmark]
    public int DeucesWildHand() => BestHoldSearch.Find(Deal, DeucesWildFullPay, PokerGame.DeucesWild).Hold;
}
