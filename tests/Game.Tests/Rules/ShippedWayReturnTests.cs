using Game.Rules;
using Game.Rules.Pricing;
using PaytableAnalyzer;

namespace Game.Tests.Rules;

/// <summary>
/// The returns of the shipped ways, a class of their own so that their sampling runs beside the other checks of
/// the shipped file. The ways are priced for best play: the file keeps, for every way, best play's lower bound and
/// upper estimate and the automatic hold rule's return, as the analyzer's <c>--price-ways</c> run sampled them. Here
/// samples of their own, apart from the pricing's, check those figures.
/// </summary>
[Collection(WholeDeckCollection.Name)]
public class ShippedWayReturnTests
{
    /// <summary>
    /// Deals of the rule for every way of a Jacks-or-Better paytable: enough that four standard errors stay within two
    /// to three percent of the wager.
    /// </summary>
    private const int JacksOrBetterHands = 16_384;

    /// <summary>The other games' big pays for special fours spread the returns about twice as far: three times as many.</summary>
    private const int OtherGameHands = 3 * JacksOrBetterHands;

    /// <summary>Ways whose best play is sampled afresh: the fewest extra cards, three in a column, and the most.</summary>
    private static readonly int[] BestPlayChecked = [2, 243, 1024];

    /// <summary>The shipped paytables, every one priced by ways.</summary>
    public static TheoryData<string> ShippedIds() => [.. ShippedConfigurationTests.Shipped.Select(p => p.Id)];

    [Theory]
    [MemberData(nameof(ShippedIds))]
    public void EveryWayKeepsItsBestPlayReturnsWithinTheSingleHandsBestPlay(string id)
    {
        Paytable paytable = ShippedConfigurationTests.Shipped.Single(p => p.Id == id);
        double ceiling = Math.Min(1, paytable.Payback / 100);
        Assert.All(paytable.Ways, way =>
        {
            WayReturns returns = Assert.IsType<WayReturns>(way.Returns);
            if (way.Id == 1)
            {
                Assert.Equal(paytable.Payback / 100, returns.BestPlayLow, 1e-9);
                Assert.Equal(returns.BestPlayLow, returns.BestPlayHigh);
                Assert.InRange(returns.Rule, 0.9, returns.BestPlayLow + 1e-12);
                return;
            }

            // The pricing keeps the upper estimate a standard error under the ceiling (rounded to 1e-6).
            Assert.True(returns.BestPlayHigh + (WayPricing.SafetyErrors * returns.BestPlayHighError) <= ceiling + 2e-6, $"{way.Id} ways: upper estimate {returns.BestPlayHigh} ± {returns.BestPlayHighError} over {ceiling}");
            Assert.InRange(returns.BestPlayLow, 0.8, returns.BestPlayHigh + (4 * returns.BestPlayLowError));
            Assert.InRange(returns.Rule, 0.6, returns.BestPlayHigh + (4 * returns.RuleError));
            Assert.True(returns.BestPlayLowError > 0 && returns.BestPlayHighError > 0 && returns.RuleError > 0);
        });
    }

    [Theory]
    [MemberData(nameof(ShippedIds))]
    public void EveryWaysRuleReturnIsTheOneKept(string id)
    {
        Paytable paytable = ShippedConfigurationTests.Shipped.Single(p => p.Id == id);
        Way single = ConfigurationUpdater.SingleHand(paytable);

        // Outside Jacks or Better the automatic hold is the best hold, so the single hand returns the file's payback,
        // which a fresh analysis writes unchanged (ShippedConfigurationTests); Jacks or Better holds by the patterns.
        double singleReturn = single.Returns!.Rule;
        Way[] ways = [.. paytable.Ways.Where(w => w.Id > 1)];

        // A sample of its own, apart from the one the figures were taken on.
        WayReturn[] estimates = WayReturnSample.Estimate(
            paytable, single, singleReturn, ways, paytable.Game == PokerGame.JacksOrBetter ? JacksOrBetterHands : OtherGameHands, seed: 7_000);
        Assert.All(ways.Zip(estimates), pair =>
        {
            (Way way, WayReturn estimate) = pair;
            WayReturns kept = way.Returns!;
            double noise = 4 * Math.Sqrt((estimate.StandardError * estimate.StandardError) + (kept.RuleError * kept.RuleError));
            Assert.True(Math.Abs(estimate.Return - kept.Rule) <= noise, $"{way.Id} ways: the rule returns {estimate.Return} ± {estimate.StandardError}, the file says {kept.Rule} ± {kept.RuleError}");
        });
    }

    /// <summary>
    /// No strategy beats the single hand's best play on any way: a fresh sample of best play, its holds chosen on draws
    /// of their own and valued on fresh ones, is a strategy, and its return stays within its noise of the ceiling.
    /// </summary>
    [Theory]
    [MemberData(nameof(ShippedIds))]
    public void AFreshSampleOfBestPlayReturnsNoMoreThanTheSingleHand(string id)
    {
        Paytable paytable = ShippedConfigurationTests.Shipped.Single(p => p.Id == id);
        double ceiling = Math.Min(1, paytable.Payback / 100);
        Assert.All(BestPlayChecked, ways =>
        {
            Way way = paytable.Ways.Single(w => w.Id == ways);
            int[] extras = WayLayout.ExtrasPerColumn(ways)!;
            int wager = WayLayout.Wager(ways);
            BestPlaySample sample = BestPlaySample.Take(paytable.Game, way.Payouts, SingleHandOptimum(paytable.Game, way.Payouts), extras, deals: 64, choose: 64, value: 32, seed: 31 + ways, cancel: TestContext.Current.CancellationToken);

            (double lower, double error) = sample.Lower(PayOrder.PaysOf(way.Payouts));
            Assert.True(lower / wager <= ceiling + (4 * error / wager), $"{ways} ways: a strategy returns {lower / wager} ± {error / wager}, over {ceiling}");
            Assert.InRange(lower / wager, way.Returns!.BestPlayLow - 0.2, ceiling + (4 * error / wager));
        });
    }

    /// <summary>The exact mean of a single hand's best value at <paramref name="pays"/>, which the sample's correction needs.</summary>
    private static double SingleHandOptimum(PokerGame game, Payouts pays) => OptimalReturn.Of(Analyzer.CountsOf(game), pays).ToDouble();
}
