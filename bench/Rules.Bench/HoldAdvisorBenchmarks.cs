using BenchmarkDotNet.Attributes;
using Game.Rules;

namespace Rules.Bench;

/// <summary>
/// The hint's exact values: ranking the 32 holds of one dealt hand on built tables (a hand of each
/// kind, so no single shape flatters the figure), and building the tables the advisor counts with.
/// </summary>
[MemoryDiagnoser]
public class HoldAdvisorBenchmarks
{
    private static readonly Payouts FullPay = new()
    {
        RoyalFlush = 800, StraightFlush = 50, FourOfAKind = 25, FullHouse = 9, Flush = 6,
        Straight = 4, ThreeOfAKind = 3, TwoPair = 2, JacksOrBetter = 1,
    };

    private HoldAdvisor _advisor = null!;

    [Params("KH QH JH TH 2S", "2C 7D 9H JS KC", "5H 5S QD 8C 3H", "AS KS QS JS 9S")]
    public string Hand { get; set; } = "";

    private CardID[] _deal = [];

    [GlobalSetup]
    public void Setup()
    {
        _advisor = HoldAdvisor.Build();
        _deal = CardShorthand.ParseAll(Hand);
    }

    [Benchmark]
    public HoldRanking RankOneHand() => _advisor.Rank(_deal, FullPay);
}
