using Game.Rules;
using PaytableAnalyzer;

namespace Game.Tests.Rules;

/// <summary>The exact analysis and the exact hold of Bonus Poker, Double Double Bonus and Deuces Wild.</summary>
[Collection(WholeDeckCollection.Name)]
public class OtherGamesAnalysisTests
{
    public static Payouts BonusPoker85() => new()
    {
        royalFlush = 800, straightFlush = 50, fourAces = 80, fourTwosToFours = 40, fourOfAKind = 25,
        fullHouse = 8, flush = 5, straight = 4, threeOfAKind = 3, twoPair = 2, jacksOrBetter = 1,
    };

    public static Payouts DoubleDoubleBonus96() => new()
    {
        royalFlush = 800, straightFlush = 50, fourAcesWithTwoToFour = 400, fourTwosToFoursWithAceToFour = 160,
        fourAces = 160, fourTwosToFours = 80, fourOfAKind = 50, fullHouse = 9, flush = 6, straight = 4,
        threeOfAKind = 3, twoPair = 1, jacksOrBetter = 1,
    };

    public static Payouts DeucesWildFullPay() => new()
    {
        royalFlush = 800, fourDeuces = 200, wildRoyalFlush = 25, fiveOfAKind = 15, straightFlush = 9,
        fourOfAKind = 5, fullHouse = 3, flush = 2, straight = 2, threeOfAKind = 1,
    };

    public static Payouts TripleDoubleBonus97() => new()
    {
        royalFlush = 800, straightFlush = 50, fourAcesWithTwoToFour = 800, fourTwosToFoursWithAceToFour = 400,
        fourAces = 160, fourTwosToFours = 80, fourOfAKind = 50, fullHouse = 9, flush = 7, straight = 4,
        threeOfAKind = 2, twoPair = 1, jacksOrBetter = 1,
    };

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

        Assert.InRange(analysis.OptimalReturn.ToDouble(), mean - (5 * error), mean + (5 * error));
    }

    [Fact]
    public void ADealOfTheSameCardTwiceIsRefused()
    {
        Assert.Throws<ArgumentException>(() => BestHoldSearch.Find(CardText.Parse("2♣ 2♣ 5♥ 5♦ K♣"), DeucesWildFullPay(), PokerGame.DeucesWild));
        Assert.Throws<ArgumentException>(() => BestHoldSearch.Find(CardText.Parse("2♣ 5♥ 5♦ K♣"), DeucesWildFullPay(), PokerGame.DeucesWild));
    }
}
