/*
 * Checks the whole-deck Analyzer and the single-deal BestHoldSearch for several poker games. The
 * payout methods supply the paytables, PaysOf maps a game to one of them, and the tests pass these
 * on to the analyzer, the search or a simulation. Fixed percentages pin the returns, the value of
 * all 32 holds of a deal pins the search, and a simulated mean must lie close to the exact return.
 * The payout methods build a new object on each call, so callers never share one.
 */
using Game.Rules;
using PaytableAnalyzer;

namespace Game.Tests.Rules;

/// <summary>The exact analysis and the exact hold of Bonus Poker, Double Double Bonus and Deuces Wild.</summary>
[Collection(WholeDeckCollection.Name)]
public class OtherGamesAnalysisTests
{
    public static Payouts BonusPoker85() => new()
    {
        RoyalFlush = 800, StraightFlush = 50, FourAces = 80, FourTwosToFours = 40, FourOfAKind = 25,
        FullHouse = 8, Flush = 5, Straight = 4, ThreeOfAKind = 3, TwoPair = 2, JacksOrBetter = 1,
    };

    /// <summary>
    /// The fifth card matters here: four aces with a 2, 3 or 4 pay 400, and with another card 160.
    /// </summary>
    public static Payouts DoubleDoubleBonus96() => new()
    {
        RoyalFlush = 800, StraightFlush = 50, FourAcesWithTwoToFour = 400, FourTwosToFoursWithAceToFour = 160,
        FourAces = 160, FourTwosToFours = 80, FourOfAKind = 50, FullHouse = 9, Flush = 6, Straight = 4,
        ThreeOfAKind = 3, TwoPair = 1, JacksOrBetter = 1,
    };

    /// <summary>
    /// TwoPair and JacksOrBetter stay at their default of 0, so three of a kind is the lowest hand
    /// that pays.
    /// </summary>
    public static Payouts DeucesWildFullPay() => new()
    {
        RoyalFlush = 800, FourDeuces = 200, WildRoyalFlush = 25, FiveOfAKind = 15, StraightFlush = 9,
        FourOfAKind = 5, FullHouse = 3, Flush = 2, Straight = 2, ThreeOfAKind = 1,
    };

    public static Payouts TripleDoubleBonus97() => new()
    {
        RoyalFlush = 800, StraightFlush = 50, FourAcesWithTwoToFour = 800, FourTwosToFoursWithAceToFour = 400,
        FourAces = 160, FourTwosToFours = 80, FourOfAKind = 50, FullHouse = 9, Flush = 7, Straight = 4,
        ThreeOfAKind = 2, TwoPair = 1, JacksOrBetter = 1,
    };

    /// <summary>
    /// A game without an arm of its own gets the Jacks or Better pays, so a new game in the
    /// theories below needs an arm here first.
    /// </summary>
    private static Payouts PaysOf(PokerGame game) => game switch
    {
        PokerGame.TripleDoubleBonus => TripleDoubleBonus97(),
        PokerGame.BonusPoker => BonusPoker85(),
        PokerGame.DoubleDoubleBonus => DoubleDoubleBonus96(),
        PokerGame.DeucesWild => DeucesWildFullPay(),
        _ => PaytableTests.FullPay(),
    };

    [Theory]
    [InlineData(PokerGame.BonusPoker, "99.1660 %")]
    [InlineData(PokerGame.DoubleDoubleBonus, "98.9808 %")]
    [InlineData(PokerGame.DeucesWild, "100.7620 %")]
    [InlineData(PokerGame.TripleDoubleBonus, "99.5778 %")]
    public void TheStandardPaysReturnTheirKnownFigures(PokerGame game, string optimal)
    {
        PaytableAnalysis analysis = Analyzer.Analyze(PaysOf(game), game);

        Assert.Equal(optimal, Report.Percent(analysis.OptimalReturn));
        // The weights of the final hands must add up to the whole, so no outcome is lost or
        // counted twice.
        Assert.Equal(PaytableAnalysis.TotalWeight, analysis.FinalHands.Sum());

        // The automatic hold of these games is the best hold, so it returns the optimum.
        Assert.Equal(analysis.OptimalReturn, analysis.AutoHoldReturn);
    }

    [Theory]
    [InlineData("2♦ 2♠ 5♣ 6♣ 10♦", PokerGame.DeucesWild)]
    [InlineData("10♥ J♥ Q♥ K♥ 2♠", PokerGame.DeucesWild)]
    [InlineData("7♣ 7♦ 7♠ 3♥ 9♣", PokerGame.DeucesWild)]
    [InlineData("A♠ A♦ 3♣ K♥ 4♦", PokerGame.DoubleDoubleBonus)]
    [InlineData("3♠ 3♦ 3♣ 8♥ A♦", PokerGame.DoubleDoubleBonus)]
    [InlineData("A♠ K♠ Q♦ 4♠ 9♣", PokerGame.BonusPoker)]
    [InlineData("J♣ 10♣ 9♥ 8♦ 2♠", PokerGame.JacksOrBetter)]
    public void TheExactHoldIsTheAnalyzersBest(string hand, PokerGame game)
    {
        CardID[] deal = CardText.Parse(hand);
        Payouts pays = PaysOf(game);
        Fraction[] values = [.. Enumerable.Range(0, 32).Select(hold => Analyzer.HoldValue(deal, hold, pays, game))];
        double best = values.Max(v => v.ToDouble());

        (int hold, double expectedPay) = BestHoldSearch.Find(deal, pays, game);

        // The value of the hold is compared, not its number, because two holds of a deal may be
        // worth the same and either is then a correct answer.
        Assert.Equal(best, values[hold].ToDouble(), 12);
        Assert.Equal(best, expectedPay, 12);
    }

    [Fact]
    public void TheBestHoldOfEveryDealPlaysOutToTheOptimalReturn()
    {
        PaytableAnalysis analysis = Analyzer.Analyze(DeucesWildFullPay(), PokerGame.DeucesWild);

        WaySample sample = WaysSimulation.SampleBestHold(PokerGame.DeucesWild, DeucesWildFullPay(), [0, 0, 0, 0, 0], 300_000, seed: 5);
        double mean = sample.Mean(DeucesWildFullPay());
        double error = sample.StandardError(DeucesWildFullPay());

        // The simulation samples 300,000 deals rather than playing them all, so the mean may stray
        // by up to five standard errors; a normally distributed mean does so less than once in a
        // million runs.
        Assert.InRange(analysis.OptimalReturn.ToDouble(), mean - (5 * error), mean + (5 * error));
    }

    [Fact]
    public void ADealOfTheSameCardTwiceIsRefused()
    {
        Assert.Throws<ArgumentException>(() => BestHoldSearch.Find(CardText.Parse("2♣ 2♣ 5♥ 5♦ K♣"), DeucesWildFullPay(), PokerGame.DeucesWild));
        // Four cards are refused just like a repeated card.
        Assert.Throws<ArgumentException>(() => BestHoldSearch.Find(CardText.Parse("2♣ 5♥ 5♦ K♣"), DeucesWildFullPay(), PokerGame.DeucesWild));
    }
}
