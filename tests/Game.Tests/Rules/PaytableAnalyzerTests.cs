using System.Numerics;
using Game.Rules;
using PaytableAnalyzer;

namespace Game.Tests.Rules;

[Collection(WholeDeckCollection.Name)]
public class PaytableAnalyzerTests
{
    private static readonly Lazy<PaytableAnalysis> FullPay = new(() => Analyzer.Analyze(PaytableTests.FullPay()));

    [Theory]
    [InlineData("K♥ Q♥ J♥ 10♥ 2♠", PokerGame.JacksOrBetter)]
    [InlineData("7♣ 7♦ A♠ 3♥ 9♣", PokerGame.JacksOrBetter)]
    [InlineData("2♦ 9♠ 5♣ K♥ 10♦", PokerGame.JacksOrBetter)]
    [InlineData("2♦ 2♠ 5♣ 6♣ 10♦", PokerGame.DeucesWild)]
    [InlineData("A♠ A♦ 3♣ K♥ 4♦", PokerGame.DoubleDoubleBonus)]
    public void DrawCountsEqualEnumeratingEveryDraw(string hand, PokerGame game)
    {
        CardID[] deal = CardText.Parse(hand);

        int[] fast = Analyzer.CountDraws(deal, Analyzer.CountsOf(game));

        Assert.Equal(BruteForce(deal, game), fast);
    }

    [Fact]
    public void FourToARoyalIsWorth925Over47()
    {
        CardID[] deal = CardText.Parse("K♥ Q♥ J♥ 10♥ 2♠");

        Fraction value = Analyzer.HoldValue(deal, 0b01111, PaytableTests.FullPay());

        Assert.Equal(new Fraction(925, 47), value);
    }

    [Fact]
    public void FullPayOptimalReturnAndRoyalFrequency()
    {
        PaytableAnalysis analysis = FullPay.Value;

        Assert.Equal(new Fraction(1_653_526_326_983, 1_661_102_543_100), analysis.OptimalReturn);
        Assert.Equal(PaytableAnalysis.TotalWeight, analysis.FinalHands.Sum());
        double onceIn = (double)PaytableAnalysis.TotalWeight / analysis.FinalHands[(int)WinningHandType.RoyalFlush];
        Assert.Equal(40_390.5, Math.Round(onceIn, 1));
    }

    [Fact]
    public void FinalHandsAddUpToTheReturn()
    {
        PaytableAnalysis analysis = FullPay.Value;
        Payouts pays = PaytableTests.FullPay();

        BigInteger paid = Enumerable.Range(0, WinningHandTypeMethods.Count).Aggregate(BigInteger.Zero, (sum, t) => sum + ((BigInteger)analysis.FinalHands[t] * pays[(WinningHandType)t]));

        Assert.Equal(analysis.OptimalReturn, new Fraction(paid, PaytableAnalysis.TotalWeight));
    }

    [Fact]
    public void PatternStatisticsOfCertainHolds()
    {
        PatternStatistic[] patterns = FullPay.Value.Patterns;

        Assert.Equal(new Fraction(4, 2_598_960), patterns[(int)HoldType.RoyalFlush].Probability);
        Assert.Equal(new Fraction(800, 1), patterns[(int)HoldType.RoyalFlush].AveragePay);
        Assert.Equal(new Fraction(624, 2_598_960), patterns[(int)HoldType.FourOfAKind].Probability);
        Assert.Equal(new Fraction(1, 1), patterns[(int)HoldType.Toss].Probability);
        Assert.Equal(0, patterns[(int)HoldType.StraightOff4].Deals);
        Assert.Equal(0, patterns[(int)HoldType.Straight3].Deals);
        Assert.Equal(0f, FullPay.Value.Scenarios.straight3.averagePay);
    }

    [Fact]
    public void AutomaticHoldReturnMatchesPlayingItOut()
    {
        PaytableAnalysis analysis = FullPay.Value;

        WaySample sample = WaysSimulation.Sample(analysis.Scenarios, [0, 0, 0, 0, 0], 400_000, seed: 11);
        double mean = sample.Mean(PaytableTests.FullPay());
        double error = sample.StandardError(PaytableTests.FullPay());

        Assert.InRange(analysis.AutoHoldReturn.ToDouble(), mean - (5 * error), mean + (5 * error));
        Assert.True(analysis.AutoHoldReturn.ToDouble() < analysis.OptimalReturn.ToDouble());
        Assert.Equal(PaytableAnalysis.Deals, analysis.AutoHoldChoices.Sum());
    }

    [Fact]
    public void SuitClassesCoverEveryDealOnce()
    {
        SuitClasses classes = Analyzer.Classes;

        Assert.Equal(134_459, classes.Count);
        Assert.Equal(PaytableAnalysis.Deals, Enumerable.Range(0, classes.Count).Sum(c => (long)classes.Weight(c)));
    }

    [Fact]
    public void ADealMustHoldFiveDifferentCards()
    {
        Assert.Throws<ArgumentException>(() => Analyzer.CountDraws(CardText.Parse("2♣ 2♣ 5♥ 5♦ K♣"), Analyzer.Counts));
        Assert.Throws<ArgumentException>(() => Analyzer.CountDraws(CardText.Parse("2♣ 5♥ 5♦ K♣"), Analyzer.Counts));
    }

    /// <summary>Every hold, every draw from the 47 other cards, classified one by one.</summary>
    private static int[] BruteForce(CardID[] deal, PokerGame game)
    {
        int types = WinningHandTypeMethods.Count;
        CardID[] stub = Enumerable.Range(0, 52).Select(CardID.FromIndex).Except(deal).ToArray();
        var counts = new int[32 * types];
        Parallel.For(0, 32, hold =>
        {
            CardID[] kept = Enumerable.Range(0, 5).Where(i => (hold & (1 << i)) != 0).Select(i => deal[i]).ToArray();
            var hand = new CardID[5];
            kept.CopyTo(hand, 0);
            Draw(stub, hand, kept.Length, 0, counts.AsSpan(hold * types, types), game);
        });
        return counts;
    }

    private static void Draw(CardID[] stub, CardID[] hand, int filled, int from, Span<int> counts, PokerGame game)
    {
        if (filled == 5)
        {
            counts[(int)HandClassifier.Classify(hand, game)]++;
            return;
        }

        for (int i = from; i < stub.Length; i++)
        {
            hand[filled] = stub[i];
            Draw(stub, hand, filled + 1, i + 1, counts, game);
        }
    }
}
