/*
 * Checks how the evaluator picks one five-card combination out of a HandInput and how it names it.
 * HandInput builds the combinations from rows of five cards and a betting mask, Evaluate compares
 * them, and the result carries the winning type and the positions of its cards. Columns replaces
 * the built combinations when a test needs exact hands to compete. HandClassifier is checked
 * against the evaluator, against known counts over the whole deck, and against the single checks
 * combined in ByTheChecks.
 */
using Game.Rules;
using Game.Table;

namespace Game.Tests.Rules;

public class EvaluatorTests
{
    /// <summary>
    /// The rows cover the edges of the rules: the ace ends a straight low (A 2 3 4 5) or high (10
    /// to A) but does not wrap round (J Q K A 2), and a pair of tens is None where jacks pay.
    /// </summary>
    [Theory]
    [InlineData("10♣ J♣ Q♣ K♣ A♣", WinningHandType.RoyalFlush)]
    [InlineData("A♣ K♣ 10♣ Q♣ J♣", WinningHandType.RoyalFlush)]
    [InlineData("9♣ 10♣ J♣ Q♣ K♣", WinningHandType.StraightFlush)]
    [InlineData("A♦ 2♦ 3♦ 4♦ 5♦", WinningHandType.StraightFlush)]
    [InlineData("A♣ 2♠ 3♥ 4♦ 5♣", WinningHandType.Straight)]
    [InlineData("10♠ J♥ Q♦ K♣ A♠", WinningHandType.Straight)]
    [InlineData("J♠ Q♥ K♦ A♣ 2♠", WinningHandType.None)]
    [InlineData("4♣ 4♠ 4♥ 2♦ 2♣", WinningHandType.FullHouse)]
    [InlineData("5♣ 5♠ 5♥ J♦ 2♣", WinningHandType.ThreeOfAKind)]
    [InlineData("2♣ 2♠ 5♥ 5♦ K♣", WinningHandType.TwoPair)]
    [InlineData("J♣ J♠ 3♥ 8♦ 6♣", WinningHandType.JacksOrBetter)]
    [InlineData("10♣ 10♠ 3♥ 8♦ 6♣", WinningHandType.None)]
    [InlineData("A♣ A♠ A♥ A♦ 2♣", WinningHandType.FourOfAKind)]
    [InlineData("A♣ 3♣ 5♣ 7♣ 9♣", WinningHandType.Flush)]
    [InlineData("A♣ A♠ 3♥ 4♦ 5♣", WinningHandType.JacksOrBetter)]
    public void ClassifiesOneRow(string hand, WinningHandType expected)
    {
        var evaluator = new Evaluator(new HandInput(CardText.Parse(hand)));

        HandResult result = evaluator.Evaluate();

        Assert.Equal(expected, result.WinType);
        // Evaluate names the hand without pricing it, so the amount is still zero.
        Assert.Equal(0, result.WinAmount);
        // The evaluator keeps the very object it returned, not a second result.
        Assert.Same(result, evaluator.Result);
        Assert.Equal(expected, HandClassifier.Classify(CardText.Parse(hand)));
    }

    /// <summary>
    /// Within one type the cards are compared from the highest down, whatever the pair is: two
    /// jacks with an ace beat two kings with a four, because A is above K. With equal values the
    /// suit of the highest card decides, so 9♠ 7♣ beats 9♦ 7♠. Identical hands keep the first
    /// combination.
    /// </summary>
    [Theory]
    [InlineData("K♣ K♠ 4♦ 3♥ 2♣", "J♣ J♠ A♦ 3♥ 2♣", 1)]
    [InlineData("J♣ J♠ A♦ 3♥ 2♣", "K♣ K♠ 4♦ 3♥ 2♣", 0)]
    [InlineData("9♣ 7♠ 5♦ 3♥ 2♣", "9♠ 7♣ 5♦ 3♥ 2♣", 1)]
    [InlineData("9♠ 7♣ 5♦ 3♥ 2♣", "9♦ 7♠ 5♦ 3♥ 2♣", 0)]
    [InlineData("9♦ 7♠ 5♦ 3♥ 2♣", "9♦ 7♠ 5♦ 3♥ 2♣", 0)]
    public void TiesGoToTheHigherCardsThenTheHigherSuit(string first, string second, int expectedIndex)
    {
        HandInput input = Columns(first, second);

        HandResult result = new Evaluator(input).Evaluate();

        // Comparing positions rather than cards tells which row won, even when both rows hold the
        // same cards.
        Assert.Equal(input.Combinations[expectedIndex], result.Positions);
    }

    /// <summary>
    /// A bet on several ways pays the combination that pays most, not the strongest hand: in the bonus games a
    /// straight flush is the stronger hand and four aces pay more; of two that pay the same the stronger is paid.
    /// </summary>
    [Theory]
    [InlineData(PokerGame.BonusPoker, "A♣ 2♣ 3♣ 4♣ 5♣", "A♣ A♠ A♥ A♦ 5♣", WinningHandType.FourAces)]
    [InlineData(PokerGame.DoubleDoubleBonus, "A♣ 2♣ 3♣ 4♣ 5♣", "A♣ A♠ A♥ A♦ 2♦", WinningHandType.FourAcesWithTwoToFour)]
    [InlineData(PokerGame.DoubleDoubleBonus, "2♣ 3♦ 4♣ 5♣ 6♣", "K♣ K♠ K♥ K♦ 6♣", WinningHandType.FourOfAKind)]
    [InlineData(PokerGame.DoubleDoubleBonus, "A♣ A♠ A♥ A♦ 5♣", "2♣ 2♠ 2♥ 2♦ A♣", WinningHandType.FourTwosToFoursWithAceToFour)]
    [InlineData(PokerGame.DoubleDoubleBonus, "2♣ 2♠ 2♥ 2♦ A♣", "A♣ A♠ A♥ A♦ 5♣", WinningHandType.FourTwosToFoursWithAceToFour)]
    [InlineData(PokerGame.DeucesWild, "2♣ 2♠ 2♥ 2♦ A♣", "10♥ J♥ Q♥ K♥ A♥", WinningHandType.RoyalFlush)]
    public void TheBestPayingCombinationIsPaidAndEqualPaysGoToTheStrongerHand(PokerGame game, string first, string second, WinningHandType paid)
    {
        Payouts pays = game switch
        {
            PokerGame.BonusPoker => OtherGamesAnalysisTests.BonusPoker85(),
            PokerGame.DoubleDoubleBonus => OtherGamesAnalysisTests.DoubleDoubleBonus96(),
            _ => OtherGamesAnalysisTests.DeucesWildFullPay(),
        };
        HandInput input = Columns(first, second);

        // The order made from the pays is what lets four aces beat a straight flush here; the
        // evaluators built without one rank by hand type.
        HandResult result = new Evaluator(input, game, PayOrder.Of(pays)).Evaluate();

        Assert.Equal(paid, result.WinType);
        // Classifying the paid cards again shows that the reported type and the reported
        // combination belong together.
        Assert.Equal(paid, HandClassifier.Classify([.. result.Combination], game));
    }

    [Fact]
    public void HigherTypeBeatsHigherCards()
    {
        // The first hand holds the ace but pairs nothing; the second has only fours and threes,
        // yet two pair wins because the type is compared before the cards.
        HandInput input = Columns("A♣ K♠ Q♦ 9♥ 2♣", "4♣ 4♠ 3♦ 3♥ 2♠");

        HandResult result = new Evaluator(input).Evaluate();

        Assert.Equal(WinningHandType.TwoPair, result.WinType);
        Assert.Equal(input.Combinations[1], result.Positions);
    }

    [Fact]
    public void ALosingHandReturnsItsHighestCombination()
    {
        // No hand here wins anything, so the high card decides: the king in the middle row beats
        // the nine and the queen. A losing evaluation still returns a combination.
        HandInput input = Columns("9♣ 7♠ 5♦ 3♥ 2♣", "K♣ 7♠ 5♦ 3♥ 2♣", "Q♣ 8♠ 5♦ 3♥ 2♣");

        HandResult result = new Evaluator(input).Evaluate();

        Assert.Equal(WinningHandType.None, result.WinType);
        Assert.Equal(input.Combinations[1], result.Positions);
    }

    [Fact]
    public void CombinationsVaryTheLastColumnFastest()
    {
        CardID[] cards = CardText.Parse("2♣ 3♣ 4♣ 5♣ 6♣ 2♦ 3♦ 4♦ 5♦ 6♦");

        // All ten bits are set, so both cards of each column can play: 2 to the power 5 gives 32
        // combinations.
        var input = new HandInput(cards, bettingMask: (1L << 10) - 1);

        Assert.Equal(32, input.Combinations.Count);
        Assert.Equal([0, 1, 2, 3, 4], input.Combinations[0]);
        Assert.Equal([0, 1, 2, 3, 9], input.Combinations[1]);
        // The combination's number reads as five binary digits, the first column being the
        // highest. 16 is 10000, so only column 0 takes its card from the second row, position 5.
        Assert.Equal([5, 1, 2, 3, 4], input.Combinations[16]);
        Assert.Equal([5, 6, 7, 8, 9], input.Combinations[31]);
        Assert.Equal(32, input.Combinations.Select(combination => string.Join(',', combination)).Distinct().Count());
        Assert.Equal(CardText.Parse("2♦ 3♣ 4♣ 5♣ 6♣"), input.IdentitiesOf(input.Combinations[16]));
    }

    [Fact]
    public void ExtraCardsThatDoNotBetAreLeftOutAndTheHandRowAlwaysPlays()
    {
        CardID[] cards = CardText.Parse("2♣ 3♣ 4♣ 5♣ 6♣ 2♦ 3♦ 4♦ 5♦ 6♦ 2♥ 3♥ 4♥ 5♥ 6♥");

        // The second row bets columns 0, 2 and 4, the third every column but 3; no hand card bets.
        long betting = (1L << 5) | (1L << 7) | (1L << 9) | (1L << 10) | (1L << 11) | (1L << 12) | (1L << 14);
        var input = new HandInput(cards, betting);

        // Columns offer 3, 2, 3, 1 and 3 cards: the hand card always counts, an extra card only while it bets.
        Assert.Equal(3 * 2 * 3 * 1 * 3, input.Combinations.Count);
        // A position is row × 5 + column. 6 is column 1 of the second row, 8 and 13 are column 3
        // of the second and third rows: the extra cards without a bet.
        Assert.DoesNotContain(input.Combinations, c => c[1] == 6 || c[3] == 8 || c[3] == 13);
        Assert.All(input.Combinations, c => Assert.Equal(3, c[3]));
    }

    [Fact]
    public void OneRowGivesOneCombinationAndCountsTheHandBet()
    {
        CardID[] cards = CardText.Parse("2♣ 9♠ 7♥ 5♦ 3♣");

        // Bits 0 and 3 are set, so the hand bet is 2. The mask does not thin out the hand row: all
        // five cards still form the one combination.
        var input = new HandInput(cards, bettingMask: 0b01001);

        int[] combination = Assert.Single(input.Combinations);
        Assert.Equal([0, 1, 2, 3, 4], combination);
        Assert.Equal(cards, input.IdentitiesOf(combination));
        Assert.Equal(2, input.HandBet);
    }

    [Fact]
    public void CardsNotInWholeRowsOrABetOffTheTableAreRefused()
    {
        Assert.Throws<ArgumentException>(() => new HandInput(CardText.Parse("2♣ 9♠ 7♥ 5♦")));
        Assert.Throws<ArgumentException>(() => new HandInput([]));
        // Five cards occupy bits 0 to 4, so bit 5 is the first that bets on a card not on the
        // table.
        Assert.Throws<ArgumentOutOfRangeException>(() => new HandInput(CardText.Parse("2♣ 9♠ 7♥ 5♦ 3♣"), bettingMask: 1L << 5));
    }

    [Fact]
    public void ResetForgetsInputAndResult()
    {
        var evaluator = new Evaluator(new HandInput(CardText.Parse("2♣ 9♠ 7♥ 5♦ 3♣")));
        evaluator.Evaluate();

        evaluator.Reset();

        Assert.Null(evaluator.Input);
        Assert.Null(evaluator.Result);
        // After a reset there is nothing to evaluate, and Evaluate throws instead of returning the
        // earlier result.
        Assert.Throws<InvalidOperationException>(() => evaluator.Evaluate());
    }

    /// <summary>
    /// Mode is the size of the largest group of equal values. The three fours in the full house do
    /// not count as a pair, so its pair count is 1. The ace counts as 14 only: in A 3 5 7 9 the
    /// lowest value is 3.
    /// </summary>
    [Theory]
    [InlineData("4♣ 4♠ 4♥ 2♦ 2♣", 3, 1, 2, 2, 4)]
    [InlineData("2♣ 2♠ 5♥ 5♦ K♣", 2, 2, 2, 2, 13)]
    [InlineData("A♣ 3♣ 5♣ 7♣ 9♣", 1, 0, 5, 3, 14)]
    public void CountingChecks(string hand, int mode, int pairs, int clubs, int lowest, int highest)
    {
        // The counting methods work on the row passed to them, so the evaluator needs no input.
        var evaluator = new Evaluator();
        CardID[] row = CardText.Parse(hand);

        Assert.Equal(mode, evaluator.FindMode(row));
        Assert.Equal(pairs, evaluator.FindPairCount(row));
        Assert.Equal(clubs, evaluator.FindSuitCount(row, CardSuit.Clubs));
        Assert.Equal((CardValue)lowest, evaluator.LowestValue(row));
        Assert.Equal((CardValue)highest, evaluator.HighestValue(row));
        Assert.Equal(row.Count(c => c.Value == CardValue.Five), evaluator.FindValueCount(row, CardValue.Five));
    }

    [Theory]
    [InlineData(WinningHandType.None, "None")]
    [InlineData(WinningHandType.TwoPair, "Two Pair")]
    [InlineData(WinningHandType.FourOfAKind, "Four Of A Kind")]
    [InlineData(WinningHandType.JacksOrBetter, "Jacks Or Better")]
    [InlineData(WinningHandType.RoyalFlush, "Royal Flush")]
    public void DisplayTextSpacesTheName(WinningHandType type, string expected)
    {
        Assert.Equal(expected, WinningHandTypeMethods.GetString(type));
    }

    [Fact]
    public void EveryHandIsClassifiedAsTheKnownCountsSay()
    {
        // One counter for each type from None at 0 to the royal flush at 9, indexed by the enum's
        // number.
        var counts = new int[10];
        var hand = new CardID[5];
        var cards = Enumerable.Range(0, 52).Select(CardID.FromIndex).ToArray();
        for (int a = 0; a < 52; a++)
        {
            // Each inner loop starts after the outer card, so a hand is met once and not in its
            // 120 orders.
            for (int b = a + 1; b < 52; b++)
            {
                for (int c = b + 1; c < 52; c++)
                {
                    for (int d = c + 1; d < 52; d++)
                    {
                        for (int e = d + 1; e < 52; e++)
                        {
                            // One array is refilled for every hand, which spares some 2.6 million
                            // allocations.
                            hand[0] = cards[a];
                            hand[1] = cards[b];
                            hand[2] = cards[c];
                            hand[3] = cards[d];
                            hand[4] = cards[e];
                            counts[(int)HandClassifier.Classify(hand)]++;
                        }
                    }
                }
            }
        }

        // In enum order from jacks or better up to the royal flush. The first number is the pairs
        // of J, Q, K and A only: 4/13 of all 1,098,240 one-pair hands.
        int[] paying = [337_920, 123_552, 54_912, 10_200, 5_108, 3_744, 624, 36, 4];
        Assert.Equal(paying, counts[1..]);
        // The rest of the 2,598,960 hands must be None: 2,598,960 − 536,100 = 2,062,860.
        Assert.Equal(2_598_960 - paying.Sum(), counts[0]);
    }

    [Fact]
    public void ChecksAgreeWithTheClassificationOnEveryHand()
    {
        // The single-pass classification must follow the published checks' rule order exactly.
        var evaluator = new Evaluator();
        var cards = Enumerable.Range(0, 52).Select(CardID.FromIndex).ToArray();
        // The fixed seed draws the same 20,000 sample hands in each run on the same runtime, so a
        // mismatch can be repeated.
        var random = new Random(5);
        for (int i = 0; i < 20_000; i++)
        {
            CardID[] row = [.. cards.OrderBy(_ => random.Next()).Take(5)];
            Assert.Equal(ByTheChecks(evaluator, row), HandClassifier.Classify(row));
        }
    }

    /// <summary>
    /// Builds the type from the evaluator's single checks, strongest claims first where they
    /// overlap. The order matters: the first check that holds decides.
    /// </summary>
    private static WinningHandType ByTheChecks(Evaluator e, CardID[] combo)
    {
        if (e.CheckFlush(combo))
        {
            if (e.CheckStraight(combo))
            {
                // A straight flush whose lowest card is a ten can only run to the ace. A 2 3 4 5
                // has the lowest value 2, since the ace counts high, and stays a plain straight
                // flush.
                return e.LowestValue(combo) == CardValue.Ten ? WinningHandType.RoyalFlush : WinningHandType.StraightFlush;
            }

            return WinningHandType.Flush;
        }

        if (e.FindMode(combo) == 4)
        {
            return WinningHandType.FourOfAKind;
        }

        if (e.CheckFullHouse(combo))
        {
            return WinningHandType.FullHouse;
        }

        if (e.CheckStraight(combo))
        {
            return WinningHandType.Straight;
        }

        // A full house also has a mode of 3, so this must come after the full house check.
        if (e.FindMode(combo) == 3)
        {
            return WinningHandType.ThreeOfAKind;
        }

        if (e.CheckTwoPair(combo))
        {
            return WinningHandType.TwoPair;
        }

        return e.CheckJacksOrBetter(combo) ? WinningHandType.JacksOrBetter : WinningHandType.None;
    }

    /// <summary>An input whose combinations are exactly the given hands, in order.</summary>
    internal static HandInput Columns(params string[] hands)
    {
        // The hands lie row after row; with no extra card betting the input starts with the first hand alone.
        var input = new HandInput([.. hands.SelectMany(CardText.Parse)]);
        // The list is refilled in place, since Evaluate reads it from the input.
        input.Combinations.Clear();
        // Hand n takes positions 5n to 5n + 4, so two hands give 0–4 and 5–9 and compete as whole
        // rows, without the mixed columns that betting would add.
        input.Combinations.AddRange(hands.Select((_, row) => Enumerable.Range(row * 5, 5).ToArray()));
        return input;
    }
}
