/*
 * Checks how hands are classified, ranked and named in games with bonus fours or wild deuces. A
 * table of hands is classified directly and again through Evaluator, which must agree and carry
 * the game into its result. Another test puts two hands into one input and expects Evaluator to
 * choose by the game's strength order, not by enum number. The last test ties the enum's numbers
 * to the size of the SubsetCounts tables, so adding a hand type means changing both together.
 */
using Game.Rules;
using Game.Table;

namespace Game.Tests.Rules;

/// <summary>The hand types of Bonus Poker, Double Double Bonus and Deuces Wild, hand by hand.</summary>
public class GameRulesTests
{
    /// <summary>
    /// Double Double Bonus splits the bonus fours by the fifth card: four aces with a 4 are
    /// FourAcesWithTwoToFour, with a 5 only FourAces. In Deuces Wild suits can decide: three deuces
    /// with 6♠ 7♠ complete a straight flush, but with 6♠ 7♥ the best is four of a kind, which
    /// outranks a straight.
    /// </summary>
    [Theory]
    [InlineData("A♣ A♠ A♥ A♦ 2♣", PokerGame.JacksOrBetter, WinningHandType.FourOfAKind)]
    [InlineData("A♣ A♠ A♥ A♦ 2♣", PokerGame.BonusPoker, WinningHandType.FourAces)]
    [InlineData("A♣ A♠ A♥ A♦ 2♣", PokerGame.DoubleDoubleBonus, WinningHandType.FourAcesWithTwoToFour)]
    [InlineData("A♣ A♠ A♥ A♦ 4♣", PokerGame.DoubleDoubleBonus, WinningHandType.FourAcesWithTwoToFour)]
    [InlineData("A♣ A♠ A♥ A♦ 5♣", PokerGame.DoubleDoubleBonus, WinningHandType.FourAces)]
    [InlineData("3♣ 3♠ 3♥ 3♦ A♣", PokerGame.BonusPoker, WinningHandType.FourTwosToFours)]
    [InlineData("3♣ 3♠ 3♥ 3♦ A♣", PokerGame.DoubleDoubleBonus, WinningHandType.FourTwosToFoursWithAceToFour)]
    [InlineData("3♣ 3♠ 3♥ 3♦ 2♣", PokerGame.DoubleDoubleBonus, WinningHandType.FourTwosToFoursWithAceToFour)]
    [InlineData("2♣ 2♠ 2♥ 2♦ 4♣", PokerGame.DoubleDoubleBonus, WinningHandType.FourTwosToFoursWithAceToFour)]
    [InlineData("4♣ 4♠ 4♥ 4♦ 5♣", PokerGame.DoubleDoubleBonus, WinningHandType.FourTwosToFours)]
    [InlineData("5♣ 5♠ 5♥ 5♦ A♣", PokerGame.DoubleDoubleBonus, WinningHandType.FourOfAKind)]
    [InlineData("K♣ K♠ K♥ K♦ 2♣", PokerGame.BonusPoker, WinningHandType.FourOfAKind)]
    [InlineData("10♣ J♣ Q♣ K♣ A♣", PokerGame.DoubleDoubleBonus, WinningHandType.RoyalFlush)]
    [InlineData("A♦ 2♦ 3♦ 4♦ 5♦", PokerGame.BonusPoker, WinningHandType.StraightFlush)]
    [InlineData("2♣ 2♠ 5♥ 5♦ K♣", PokerGame.DoubleDoubleBonus, WinningHandType.TwoPair)]
    [InlineData("J♣ J♠ 3♥ 8♦ 6♣", PokerGame.BonusPoker, WinningHandType.JacksOrBetter)]
    [InlineData("10♣ 10♠ 3♥ 8♦ 6♣", PokerGame.BonusPoker, WinningHandType.None)]
    [InlineData("A♣ A♠ A♥ K♦ K♣", PokerGame.DoubleDoubleBonus, WinningHandType.FullHouse)]

    // Deuces Wild: every 2 stands for the card that makes the best hand.
    [InlineData("10♣ J♣ Q♣ K♣ A♣", PokerGame.DeucesWild, WinningHandType.RoyalFlush)]
    [InlineData("2♣ J♣ Q♣ K♣ A♣", PokerGame.DeucesWild, WinningHandType.WildRoyalFlush)]
    [InlineData("2♣ 2♥ 10♠ Q♠ A♠", PokerGame.DeucesWild, WinningHandType.WildRoyalFlush)]
    [InlineData("2♣ 2♠ 2♥ 2♦ 5♣", PokerGame.DeucesWild, WinningHandType.FourDeuces)]
    [InlineData("2♣ 2♠ 2♥ 2♦ A♠", PokerGame.DeucesWild, WinningHandType.FourDeuces)]
    [InlineData("2♣ 7♠ 7♥ 7♦ 7♣", PokerGame.DeucesWild, WinningHandType.FiveOfAKind)]
    [InlineData("2♣ 2♠ 2♥ K♦ K♣", PokerGame.DeucesWild, WinningHandType.FiveOfAKind)]
    [InlineData("2♣ 3♦ 4♦ 5♦ 6♦", PokerGame.DeucesWild, WinningHandType.StraightFlush)]
    [InlineData("2♣ 2♥ 2♦ 6♠ 7♠", PokerGame.DeucesWild, WinningHandType.StraightFlush)]
    [InlineData("A♥ 2♣ 3♥ 4♥ 5♥", PokerGame.DeucesWild, WinningHandType.StraightFlush)]
    [InlineData("A♥ 2♣ 3♠ 4♥ 5♥", PokerGame.DeucesWild, WinningHandType.Straight)]
    [InlineData("A♥ 2♣ 2♠ 4♥ 5♦", PokerGame.DeucesWild, WinningHandType.Straight)]
    [InlineData("2♣ 2♥ 2♦ 6♠ 7♥", PokerGame.DeucesWild, WinningHandType.FourOfAKind)]
    [InlineData("2♣ 9♥ 9♦ 9♣ 5♠", PokerGame.DeucesWild, WinningHandType.FourOfAKind)]
    [InlineData("2♣ 9♥ 9♦ 5♣ 5♠", PokerGame.DeucesWild, WinningHandType.FullHouse)]
    [InlineData("9♥ 9♦ 9♣ 5♣ 5♠", PokerGame.DeucesWild, WinningHandType.FullHouse)]
    [InlineData("2♣ 3♥ 7♥ 9♥ K♥", PokerGame.DeucesWild, WinningHandType.Flush)]
    [InlineData("2♣ 2♥ 3♠ 10♠ K♠", PokerGame.DeucesWild, WinningHandType.Flush)]
    [InlineData("2♣ 2♥ 7♠ 9♥ K♥", PokerGame.DeucesWild, WinningHandType.ThreeOfAKind)]
    [InlineData("5♣ 5♥ 5♠ 9♥ K♥", PokerGame.DeucesWild, WinningHandType.ThreeOfAKind)]

    // Three of a kind is the lowest paying hand: a pair, two pair and a pair of aces pay nothing.
    [InlineData("2♣ 7♠ 9♥ K♥ 4♦", PokerGame.DeucesWild, WinningHandType.None)]
    [InlineData("K♣ K♠ 5♥ 5♦ 9♣", PokerGame.DeucesWild, WinningHandType.None)]
    [InlineData("A♣ A♠ 3♥ 8♦ 6♣", PokerGame.DeucesWild, WinningHandType.None)]
    [InlineData("2♣ 3♣ 10♠ Q♠ A♠", PokerGame.DeucesWild, WinningHandType.None)]
    public void ClassifiesByTheGamesRules(string hand, PokerGame game, WinningHandType expected)
    {
        Assert.Equal(expected, HandClassifier.Classify(CardText.Parse(hand), game));

        // The same cards go through Evaluator as a single hand, so there is no choice between
        // combinations and the result depends on the game alone.
        HandResult result = new Evaluator(new HandInput(CardText.Parse(hand)), game).Evaluate();
        Assert.Equal(expected, result.WinType);
        Assert.Equal(game, result.Game);
    }

    /// <summary>
    /// Two hands compete in each row; expectedIndex is 0 when the first must win and 1 when the
    /// second must. The first two rows are the same pair swapped, so being listed first cannot
    /// decide it. Four aces with a 3 lose to the king-high straight flush, though the bonus type
    /// has the greater number.
    /// </summary>
    [Theory]
    [InlineData(PokerGame.DeucesWild, "10♣ J♣ Q♣ K♣ A♣", "2♣ J♦ Q♦ K♦ A♦", 0)]
    [InlineData(PokerGame.DeucesWild, "2♣ J♦ Q♦ K♦ A♦", "10♣ J♣ Q♣ K♣ A♣", 1)]
    [InlineData(PokerGame.DeucesWild, "2♣ 2♠ 2♥ 2♦ 5♣", "2♣ J♦ Q♦ K♦ A♦", 0)]
    [InlineData(PokerGame.DeucesWild, "2♣ 7♠ 7♥ 7♦ 7♣", "3♦ 4♦ 5♦ 6♦ 7♦", 0)]
    [InlineData(PokerGame.DoubleDoubleBonus, "K♣ K♠ K♥ K♦ 2♣", "A♣ A♠ A♥ A♦ 3♣", 1)]
    [InlineData(PokerGame.DoubleDoubleBonus, "A♣ A♠ A♥ A♦ 3♣", "9♦ 10♦ J♦ Q♦ K♦", 1)]
    [InlineData(PokerGame.BonusPoker, "A♣ A♠ A♥ A♦ 9♣", "3♣ 3♠ 3♥ 3♦ K♣", 0)]
    public void TheStrongestCombinationWinsWhateverItsNumber(PokerGame game, string first, string second, int expectedIndex)
    {
        HandInput input = EvaluatorTests.Columns(first, second);

        HandResult result = new Evaluator(input, game).Evaluate();

        // Compares positions and not hand types, so the test shows which of the two hands was
        // chosen.
        Assert.Equal(input.Combinations[expectedIndex], result.Positions);
    }

    /// <summary>
    /// One type can go by different names: a royal flush is Natural in Deuces Wild, where a wild
    /// one has its own line, and plain in Bonus Poker.
    /// </summary>
    [Theory]
    [InlineData(WinningHandType.FourOfAKind, PokerGame.JacksOrBetter, "Four Of A Kind")]
    [InlineData(WinningHandType.FourOfAKind, PokerGame.DoubleDoubleBonus, "Four 5-K")]
    [InlineData(WinningHandType.FourTwosToFoursWithAceToFour, PokerGame.DoubleDoubleBonus, "Four 2-4 + A-4")]
    [InlineData(WinningHandType.FourAcesWithTwoToFour, PokerGame.DoubleDoubleBonus, "Four Aces + 2-4")]
    [InlineData(WinningHandType.RoyalFlush, PokerGame.DeucesWild, "Natural Royal Flush")]
    [InlineData(WinningHandType.RoyalFlush, PokerGame.BonusPoker, "Royal Flush")]
    [InlineData(WinningHandType.WildRoyalFlush, PokerGame.DeucesWild, "Wild Royal Flush")]
    [InlineData(WinningHandType.FiveOfAKind, PokerGame.DeucesWild, "Five Of A Kind")]
    public void HandsAreNamedAsTheirGameCallsThem(WinningHandType type, PokerGame game, string name)
    {
        Assert.Equal(name, type.GetString(game));
    }

    [Fact]
    public void StoredNumbersKeepTheirMeaning()
    {
        // These numbers are fixed values, not ranks. Reordering the enum or inserting a type so
        // that either number moves fails here.
        Assert.Equal(9, (int)WinningHandType.RoyalFlush);
        Assert.Equal(1, (int)WinningHandType.JacksOrBetter);
        // Strength without a game gives one order across the games. It departs from the numbers:
        // four deuces are numbered above the royal flush's 9 but rank below it.
        Assert.True(WinningHandType.RoyalFlush.Strength() > WinningHandType.FourDeuces.Strength());
        Assert.True(WinningHandType.FourAcesWithTwoToFour.Strength() > WinningHandType.FourAces.Strength());
        Assert.True(WinningHandType.StraightFlush.Strength() > WinningHandType.FourAcesWithTwoToFour.Strength());
        // Distinct drops repeats, so a type listed twice in place of a missing one makes the count
        // fall short.
        Assert.Equal(WinningHandTypeMethods.Count, WinningHandTypeMethods.StrongestFirst.Distinct().Count());

        // The counting tables have a column for every type, each at its number.
        Assert.Equal(SubsetCounts.TypeCount, WinningHandTypeMethods.Count);
        // The number serves as a column index, so it must lie from 0 to TypeCount - 1. A gap in
        // the numbering would push the last type out of range.
        Assert.All(WinningHandTypeMethods.StrongestFirst, type => Assert.InRange((int)type, 0, SubsetCounts.TypeCount - 1));
    }
}
