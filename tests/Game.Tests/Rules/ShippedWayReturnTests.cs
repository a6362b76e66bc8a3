using Game.Rules;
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

    /// <summary>The shipped paytables the tables deal, and so price by ways (a joker game is analysed for its single hand alone).</summary>
    public static TheoryData<string> ShippedIds() => [.. ShippedConfigurationTests.Shipped.Where(Game.Table.PaytableController.Deals).Select(p => p.id)];

    [Theory]
    [MemberData(nameof(ShippedIds))]
    public void EveryWayKeepsItsBestPlayReturnsWithinTheSingleHandsBestPlay(string id)
    {
        Paytable paytable = ShippedConfigurationTests.Shipped.Single(p => p.id == id);
        double ceiling = Math.Min(1, paytable.payback / 100);
        Assert.All(paytable.ways, way =>
        {
            WayReturns returns = Assert.IsType<WayReturns>(way.returns);
            if (way.id == 1)
            {
                Assert.Equal(paytable.payback / 100, returns.bestPlayLow, 1e-9);
                Assert.Equal(returns.bestPlayLow, returns.bestPlayHigh);
                Assert.InRange(returns.rule, 0.9, returns.bestPlayLow + 1e-12);
                return;
            }

            // The pricing keeps the upper estimate two of its standard errors under the ceiling (rounded to 1e-6).
            Assert.True(returns.bestPlayHigh + (2 * returns.bestPlayHighError) <= ceiling + 2e-6, $"{way.id} ways: upper estimate {returns.bestPlayHigh} ± {returns.bestPlayHighError} over {ceiling}");
            Assert.InRange(returns.bestPlayLow, 0.8, returns.bestPlayHigh + (4 * returns.bestPlayLowError));
            Assert.InRange(returns.rule, 0.6, returns.bestPlayHigh + (4 * returns.ruleError));
            Assert.True(returns.bestPlayLowError > 0 && returns.bestPlayHighError > 0 && returns.ruleError > 0);
        });
    }

    [Theory]
    [MemberData(nameof(ShippedIds))]
    public void EveryWaysRuleReturnIsTheOneKept(string id)
    {
        Paytable paytable = ShippedConfigurationTests.Shipped.Single(p => p.id == id);
        Way single = ConfigurationUpdater.SingleHand(paytable);

        // Outside Jacks or Better the automatic hold is the best hold, so the single hand returns the file's payback,
        // which a fresh analysis writes unchanged (ShippedConfigurationTests); Jacks or Better holds by the patterns.
        double singleReturn = single.returns!.rule;
        Way[] ways = [.. paytable.ways.Where(w => w.id > 1)];

        // A sample of its own, apart from the one the figures were taken on.
        WayReturn[] estimates = WayReturnSample.Estimate(
            paytable, single, singleReturn, ways, paytable.game == PokerGame.JacksOrBetter ? JacksOrBetterHands : OtherGameHands, seed: 7_000);
        Assert.All(ways.Zip(estimates), pair =>
        {
            (Way way, WayReturn estimate) = pair;
            WayReturns kept = way.returns!;
            double noise = 4 * Math.Sqrt((estimate.StandardError * estimate.StandardError) + (kept.ruleError * kept.ruleError));
            Assert.True(Math.Abs(estimate.Return - kept.rule) <= noise, $"{way.id} ways: the rule returns {estimate.Return} ± {estimate.StandardError}, the file says {kept.rule} ± {kept.ruleError}");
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
        Paytable paytable = ShippedConfigurationTests.Shipped.Single(p => p.id == id);
        double ceiling = Math.Min(1, paytable.payback / 100);
        Assert.All(BestPlayChecked, ways =>
        {
            Way way = paytable.ways.Single(w => w.id == ways);
            int[] extras = WayLayout.ExtrasPerColumn(ways)!;
            int wager = WayLayout.Wager(ways);
            BestPlaySample sample = BestPlaySample.Take(paytable.game, way.payouts, SingleHandOptimum(paytable.game, way.payouts), extras, deals: 64, choose: 64, value: 32, seed: 31 + ways);

            (double lower, double error) = sample.Lower(PayOrder.PaysOf(way.payouts));
            Assert.True(lower / wager <= ceiling + (4 * error / wager), $"{ways} ways: a strategy returns {lower / wager} ± {error / wager}, over {ceiling}");
            Assert.InRange(lower / wager, way.returns!.bestPlayLow - 0.2, ceiling + (4 * error / wager));
        });
    }

    /// <summary>The exact mean of a single hand's best value at <paramref name="pays"/>, which the sample's correction needs.</summary>
    private static double SingleHandOptimum(PokerGame game, Payouts pays) => Analyzer.Analyze(pays, game).OptimalReturn.ToDouble();
}
