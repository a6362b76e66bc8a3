using Game.Rules;
using PaytableAnalyzer;

namespace Game.Tests.Rules;

/// <summary>
/// The returns of the shipped ways, a class of their own so that their sampling runs beside the other checks of
/// the shipped file. The full check, at the pricing's own 8,000,000 hands a way, is the analyzer's
/// <c>--price-ways</c> run.
/// </summary>
[Collection(WholeDeckCollection.Name)]
public class ShippedWayReturnTests
{
    /// <summary>How far below the single hand's automatic-hold return a way may be priced, beyond the noise of the check.</summary>
    private const double WayBand = 0.005;

    /// <summary>
    /// Deals for every way of a Jacks-or-Better paytable: enough that four standard errors stay within two to three
    /// percent of the wager. The pricing's own sweep (<c>--price-ways</c>) samples 8,000,000 hands a way.
    /// </summary>
    private const int JacksOrBetterHands = 16_384;

    /// <summary>
    /// Deals for the other games, whose big pays for special fours spread the returns about twice as far: three
    /// times as many, so their four standard errors stay within about five percent.
    /// </summary>
    private const int OtherGameHands = 3 * JacksOrBetterHands;

    public static TheoryData<string> ShippedIds() => [.. ShippedConfigurationTests.Shipped.Select(p => p.id)];

    [Theory]
    [MemberData(nameof(ShippedIds))]
    public void EveryWayReturnsJustUnderTheSingleHand(string id)
    {
        Paytable paytable = ShippedConfigurationTests.Shipped.Single(p => p.id == id);
        Way single = ConfigurationUpdater.SingleHand(paytable);
        // Outside Jacks or Better the automatic hold is the best hold, so the single hand returns the file's payback,
        // which a fresh analysis writes unchanged (ShippedConfigurationTests); Jacks or Better holds by the patterns.
        double singleReturn = paytable.game == PokerGame.JacksOrBetter
            ? Analyzer.Analyze(single.payouts, paytable.game).AutoHoldReturn.ToDouble()
            : paytable.payback / 100.0;
        double target = Math.Min(1, singleReturn);
        Way[] ways = [.. paytable.ways.Where(w => w.id > 1)];

        // A sample of its own, apart from the one the pays were chosen on.
        WayReturn[] estimates = WayReturnSample.Estimate(
            paytable, single, singleReturn, ways, paytable.game == PokerGame.JacksOrBetter ? JacksOrBetterHands : OtherGameHands, seed: 7_000);
        Assert.All(ways.Zip(estimates), pair =>
        {
            (Way way, WayReturn estimate) = pair;
            double noise = 4 * estimate.StandardError;

            // The target is at most 100 %; a sample of a game with rare big pays may land above it by its noise.
            Assert.InRange(estimate.Return, target - WayBand - noise, target + noise);
        });
    }
}
