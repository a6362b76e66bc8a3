using BenchmarkDotNet.Attributes;
using Game.Rules;

namespace Rules.Bench;

/// <summary>The automatic hold of the games other than Jacks or Better: one dealt hand valued exactly over its 32 holds.</summary>
[MemoryDiagnoser]
public class BestHoldSearchBenchmarks
{
    private static readonly Payouts DeucesWildFullPay = new()
    {
        royalFlush = 800, fourDeuces = 200, wildRoyalFlush = 25, fiveOfAKind = 15, straightFlush = 9,
        fourOfAKind = 5, fullHouse = 3, flush = 2, straight = 2, threeOfAKind = 1,
    };

    private static readonly CardID[] Deal = CardShorthand.ParseAll("2C JH 2S QH 7D");

    [Benchmark]
    public int DeucesWildHand() => BestHoldSearch.Find(Deal, DeucesWildFullPay, PokerGame.DeucesWild).Hold;
}
