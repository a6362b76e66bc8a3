using Game.Rules;
using Game.Rules.Pricing;
using PaytableAnalyzer;

namespace Game.Tests.Rules;

/// <summary>The sample of best play that prices the ways: a lower bound and an upper estimate.</summary>
[Collection(WholeDeckCollection.Name)]
public class BestPlaySampleTests
{
    /// <summary>
    /// Without extra cards every hold's row is the whole hand and valued exactly, so both figures are the single hand's
    /// best return, deal by deal, and the correction by the deal's exact best value leaves no noise at all.
    /// </summary>
    [Theory]
    [InlineData(PokerGame.JacksOrBetter)]
    [InlineData(PokerGame.DeucesWild)]
    public void WithoutExtraCardsBothFiguresAreTheExactReturn(PokerGame game)
    {
        Payouts pays = ConfigurationUpdater.SingleHand(ShippedConfigurationTests.Shipped.First(p => p.Game == game)).Payouts;
        double optimal = Analyzer.Analyze(pays, game).OptimalReturn.ToDouble();

        BestPlaySample sample = BestPlaySample.Take(game, pays, optimal, [0, 0, 0, 0, 0], deals: 200, choose: 4, value: 2, seed: 3, cancel: TestContext.Current.CancellationToken);

        int[] byType = PayOrder.PaysOf(pays);
        (double lower, double lowerError) = sample.Lower(byType);
        (double upper, double upperError) = sample.Upper(byType);
        Assert.Equal(optimal, lower, 1e-6);
        Assert.Equal(optimal, upper, 1e-6);
        Assert.True(lowerError < 1e-6 && upperError < 1e-6, $"errors {lowerError}, {upperError}");
    }

    /// <summary>
    /// With extra cards the upper estimate, the best of the holds' means on the draws that chose, lies above the lower
    /// bound, the chosen holds valued on fresh draws; and doubling every pay doubles both, as the holds stay the same.
    /// </summary>
    [Fact]
    public void TheUpperEstimateLiesAboveTheLowerBoundAndBothScaleWithThePays()
    {
        Payouts pays = PaytableTests.FullPay();
        double optimal = Analyzer.Analyze(pays).OptimalReturn.ToDouble();

        BestPlaySample sample = BestPlaySample.Take(PokerGame.JacksOrBetter, pays, optimal, [1, 1, 0, 0, 0], deals: 400, choose: 60, value: 30, seed: 5, cancel: TestContext.Current.CancellationToken);

        int[] byType = PayOrder.PaysOf(pays);
        (double lower, double lowerError) = sample.Lower(byType);
        (double upper, double upperError) = sample.Upper(byType);
        Assert.True(upper > lower, $"upper {upper} ± {upperError}, lower {lower} ± {lowerError}");
        Assert.InRange(lower, optimal, 2 * optimal);
        Assert.Equal(2 * lower, sample.Lower([.. byType.Select(p => 2 * p)]).Mean, 1e-9);
        Assert.Equal(2 * upper, sample.Upper([.. byType.Select(p => 2 * p)]).Mean, 1e-9);
    }
}
