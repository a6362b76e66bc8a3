/*
 * Checks the quick calculations behind the pricing of ways (best combination, royal chance, hold
 * statistics and candidate pays) against slower counts or against rules their results must keep.
 * Cards travel as one flat array of card indexes with a fixed stride per column, so card e of
 * column c lies at c * stride + e, and a separate list says how many cards of each column are in
 * play. Arrangements supplies every ordered draw for the royal chance. Random deals and samples
 * start from fixed seeds, so a failure repeats.
 */
using Game.Rules;
using Game.Rules.Pricing;
using PaytableAnalyzer;

namespace Game.Tests.Rules;

/// <summary>
/// Classes in one xUnit collection do not run in parallel with each other, so this one does not run
/// beside the others that name it.
/// </summary>
[Collection(WholeDeckCollection.Name)]
public class WaySamplingTests
{
    [Fact]
    public void TheBestCombinationIsTheBestOfClassifyingEveryCombination()
    {
        var random = new Random(5);
        int[] sizes = [4, 4, 4, 4, 4];
        var seen = new HashSet<WinningHandType>();
        for (int layout = 0; layout < 1500; layout++)
        {
            // Shuffling the deck and taking twenty cards keeps them distinct, which independent
            // random picks would not.
            int[] cards = Enumerable.Range(0, CardID.Count).OrderBy(_ => random.Next()).Take(20).ToArray();
            var best = WinningHandType.None;
            var combination = new CardID[5];
            // Four cards in each of five columns give 4^5 = 1024 combinations, and pick holds one
            // base-4 digit, two bits, for each column.
            for (int pick = 0; pick < 1024; pick++)
            {
                for (int column = 0; column < 5; column++)
                {
                    // For pick 6 (binary 0110) column 0 takes its card 2 and column 1 its card 1,
                    // the others their card 0: positions 2, 5, 8, 12 and 16.
                    combination[column] = CardID.FromIndex(cards[(column * 4) + ((pick >> (2 * column)) & 3)]);
                }

                // Taking the larger number works because the hand types are numbered from weakest
                // to strongest.
                best = (WinningHandType)Math.Max((int)best, (int)HandClassifier.Classify(combination));
            }

            Assert.Equal(best, BestCombination.Find(cards, sizes, 4));
            seen.Add(best);
        }

        // Twenty cards make strong hands: the check covered the common and the rarer types alike.
        Assert.Contains(WinningHandType.FourOfAKind, seen);
        Assert.Contains(WinningHandType.Flush, seen);
        Assert.Contains(WinningHandType.Straight, seen);
    }

    [Theory]
    [InlineData(PokerGame.JacksOrBetter)]
    [InlineData(PokerGame.BonusPoker)]
    [InlineData(PokerGame.DoubleDoubleBonus)]
    [InlineData(PokerGame.DeucesWild)]
    public void EveryLayoutsBestIsThatOfItsOwnColumns(PokerGame game)
    {
        var random = new Random(11);
        PayOrder order = PayOrder.Of(ConfigurationUpdater.SingleHand(ShippedConfigurationTests.Shipped.First(p => p.Game == game)));
        var best = new WinningHandType[BestCombination.LayoutCount];
        int[] counts = new int[5];
        for (int deal = 0; deal < 60; deal++)
        {
            int[] cards = Enumerable.Range(0, CardID.Count).OrderBy(_ => random.Next()).Take(20).ToArray();
            // One pass fills best for all layouts from the same twenty cards; a layout with fewer
            // cards in a column uses the first ones of that column.
            BestCombination.FindEveryLayout(game, order, cards, best);
            for (int layout = 0; layout < BestCombination.LayoutCount; layout++)
            {
                // A layout number is read as five digits in base MaxColumnCards, column 0 first,
                // each digit being the column's extra cards. In base 4, layout 6 has digits 2, 1,
                // 0, 0, 0 and so the counts 3, 2, 1, 1, 1.
                for (int column = 0, rest = layout; column < 5; column++, rest /= BestCombination.MaxColumnCards)
                {
                    counts[column] = (rest % BestCombination.MaxColumnCards) + 1;
                }

                // LayoutIndex must undo the digits above, or best[layout] would be compared with
                // another layout's search.
                Assert.Equal(layout, BestCombination.LayoutIndex(counts));
                Assert.Equal(BestCombination.Find(game, order, cards, counts, BestCombination.MaxColumnCards), best[layout]);
            }
        }
    }

    /// <summary>
    /// The rows sit on the borders between types: the ace also counts low in A 2 3 4 5, one card of
    /// another suit turns a royal or straight flush into a straight, and a pair of tens pays
    /// nothing where queens do.
    /// </summary>
    [Theory]
    [InlineData("10♣ J♣ Q♣ K♣ A♣", WinningHandType.RoyalFlush)]
    [InlineData("A♦ 2♦ 3♦ 4♦ 5♦", WinningHandType.StraightFlush)]
    [InlineData("A♦ 2♣ 3♦ 4♦ 5♦", WinningHandType.Straight)]
    [InlineData("10♣ J♣ Q♣ K♣ A♦", WinningHandType.Straight)]
    [InlineData("J♥ J♣ 9♦ 9♠ 9♥", WinningHandType.FullHouse)]
    [InlineData("10♥ 10♣ 2♦ 3♠ 4♥", WinningHandType.None)]
    [InlineData("Q♥ Q♣ 2♦ 3♠ 4♥", WinningHandType.JacksOrBetter)]
    public void OneCardPerColumnIsThatHand(string hand, WinningHandType type)
    {
        int[] cards = CardText.Parse(hand).Select(c => c.Index).ToArray();

        Assert.Equal(type, BestCombination.Find(cards, [1, 1, 1, 1, 1], 1));
        Assert.Equal(HandClassifier.Classify(CardText.Parse(hand)), type);
    }

    /// <summary>
    /// Bit i of held keeps slot i, and extras gives the added cards per column. In the first row
    /// the A♥ may come as the replacement or the extra card of the last column, a chance of 2/47.
    /// In the last row it helps only as that column's replacement, 1/47, since in column 0 it would
    /// compete with the K♥ for one place. No row draws more than three cards, at most 47 * 46 * 45
    /// = 97,290 arrangements.
    /// </summary>
    [Theory]
    [InlineData("K♥ Q♥ J♥ 10♥ 2♠", 0b01111, new[] { 0, 0, 0, 0, 1 })]
    [InlineData("K♥ Q♥ J♥ 7♠ 2♠", 0b00111, new[] { 0, 0, 0, 1, 0 })]
    [InlineData("K♥ Q♥ 10♠ 7♠ 2♠", 0b00011, new[] { 0, 0, 0, 0, 0 })]
    [InlineData("K♥ Q♥ J♥ 10♥ A♥", 0b11111, new[] { 0, 1, 0, 0, 1 })]
    [InlineData("K♥ Q♥ J♥ 10♥ A♠", 0b01111, new[] { 1, 0, 0, 1, 0 })]
    public void TheRoyalChanceIsThatOfEveryDraw(string hand, int held, int[] extras)
    {
        CardID[] dealt = CardText.Parse(hand);
        // All five dealt cards leave the deck, the thrown ones too, so 47 remain to draw from.
        int[] stub = Enumerable.Range(0, CardID.Count).Except(dealt.Select(c => c.Index)).ToArray();
        int places = extras.Sum() + Enumerable.Range(0, 5).Count(slot => (held & (1 << slot)) == 0);
        long royals = 0;
        long draws = 0;
        foreach (int[] drawn in Arrangements(stub, places))
        {
            // Replacements first, slot by slot, then the extra cards column by column, as dealt.
            int[] cards = new int[20];
            int next = 0;
            for (int slot = 0; slot < 5; slot++)
            {
                cards[slot * 4] = (held & (1 << slot)) != 0 ? dealt[slot].Index : drawn[next++];
            }

            for (int column = 0; column < 5; column++)
            {
                for (int e = 1; e <= extras[column]; e++)
                {
                    cards[(column * 4) + e] = drawn[next++];
                }
            }

            draws++;
            // Places that no card was dealt to still hold 0, which is itself a card's index, so
            // the counts must tell Find how many cards of each column are real.
            if (BestCombination.Find(cards, extras.Select(e => e + 1).ToArray(), 4) == WinningHandType.RoyalFlush)
            {
                royals++;
            }
        }

        Assert.Equal((double)royals / draws, WaysSimulation.RoyalChance(dealt, held, extras), 12);
    }

    [Fact]
    public void AThrownAwayRoyalCardLeavesNoChanceOfItsSuit()
    {
        CardID[] dealt = CardText.Parse("K♥ Q♥ J♥ 10♥ A♥");

        // Only the hearts royal was possible with four hearts held; throwing away its ace ends it.
        Assert.Equal(0, WaysSimulation.RoyalChance(dealt, 0b01111, [0, 0, 0, 0, 3]));
        // Five held royal cards already make the hand, so no number of extra cards can change the
        // chance.
        Assert.Equal(1, WaysSimulation.RoyalChance(dealt, 0b11111, [3, 3, 3, 3, 3]), 12);
    }

    [Fact]
    public void PatternOutcomesGiveTheAnalysisHoldStatistics()
    {
        Payouts scaled = new()
        {
            RoyalFlush = 3747, StraightFlush = 234, FourOfAKind = 117, FullHouse = 42, Flush = 28,
            Straight = 19, ThreeOfAKind = 15, TwoPair = 10, JacksOrBetter = 5,
        };

        foreach (Payouts pays in new[] { PaytableTests.FullPay(), scaled })
        {
            HoldScenarios fast = Analyzer.Outcomes.Scenarios(pays);
            HoldScenarios full = Analyzer.Analyze(pays).Scenarios;

            Assert.All(Enumerable.Range(0, HoldPatterns.PatternCount), type =>
            {
                // The averages and probabilities are compared without a tolerance, so the two
                // calculations must agree exactly.
                Assert.Equal(full[(HoldType)type].AveragePay, fast[(HoldType)type].AveragePay);
                Assert.Equal(full[(HoldType)type].Probability, fast[(HoldType)type].Probability);
            });
        }
    }

    [Fact]
    public void TheCandidatesComeBestFirstAndNoRoundedScalingDoesBetter()
    {
        Payouts basePays = PaytableTests.FullPay();
        PaytableAnalysis single = Analyzer.Analyze(basePays);
        WaySample sample = WaysSimulation.Sample(single.Scenarios, [1, 0, 0, 0, 0], 50_000, seed: 3);
        // The ceiling is what the single hand itself returns under the automatic hold, so no way
        // may be priced above it.
        double ceiling = single.AutoHoldReturn.ToDouble();
        const int wager = 6;

        ScaledPays.Choice[] top = WayPricing.Candidates(basePays, sample, wager, ceiling).Take(40).ToArray();

        Assert.Equal(40, top.Length);
        Assert.All(top, choice =>
        {
            // The sampled mean is raised by a margin of standard errors before it is divided by
            // the wager, so a choice must fit the ceiling even with that allowance for noise.
            Assert.True((sample.Mean(choice.Pays) + (WayPricing.SafetyErrors * sample.StandardError(choice.Pays))) / wager <= ceiling);
            int previous = 0;
            for (var type = WinningHandType.JacksOrBetter; type <= WinningHandType.RoyalFlush; type++)
            {
                // Each pay is at least its base pay and at least one more than the pay of the type
                // below, so pays rise strictly from JacksOrBetter to RoyalFlush.
                Assert.InRange(choice.Pays[type], Math.Max(basePays[type], previous + 1), int.MaxValue);
                // A pay is a whole number within 1 of its scaled value: a base of 6 at factor 1.45
                // scales to 8.7, so 8 and 9 pass.
                Assert.InRange(choice.Pays[type] - (basePays[type] * choice.Factor), -1, 1);
                previous = choice.Pays[type];
            }
        });
        Assert.Equal(top.Select(c => sample.Mean(c.Pays)).OrderDescending(), top.Select(c => sample.Mean(c.Pays)));

        // Rounding every pay to the nearest whole is one of the choices, so none of those may do better.
        double best = sample.Mean(top[0].Pays);
        // Steps of 0.0005 from 1 to 8 try about 14,000 factors, each rounding all the pays at
        // once.
        for (double factor = 1; factor < 8; factor += 0.0005)
        {
            var rounded = new Payouts();
            foreach (var field in typeof(Payouts).GetFields())
            {
                field.SetValue(rounded, (int)Math.Round((int)field.GetValue(basePays)! * factor));
            }

            bool fits = (sample.Mean(rounded) + (WayPricing.SafetyErrors * sample.StandardError(rounded))) / wager <= ceiling;
            // A rounding may do better only by breaking the ceiling; one that fits and still has a
            // higher mean than the first candidate shows that the search missed a choice.
            Assert.False(fits && sample.Mean(rounded) > best, "Factor " + factor + " does better.");
        }
    }

    /// <summary>
    /// Where the single hand's pays already return too much on a way, the candidates below factor 1 lower every pay by
    /// the one factor, keep their order and never drop a pay to nothing.
    /// </summary>
    [Fact]
    public void BelowFactorOneEveryPayFallsAndNoneToNothing()
    {
        Payouts basePays = PaytableTests.FullPay();
        PaytableAnalysis single = Analyzer.Analyze(basePays);
        WaySample sample = WaysSimulation.Sample(single.Scenarios, [1, 0, 0, 0, 0], 50_000, seed: 3);
        const int wager = 6;

        // A ceiling under what the base pays return here: no factor of 1 or more fits it.
        double ceiling = sample.Mean(basePays) / wager * 0.98;
        // Without a lowest factor the search does not go below 1, and factor 1 itself already
        // returns more than this ceiling.
        Assert.Empty(WayPricing.Candidates(basePays, sample, wager, ceiling));

        ScaledPays.Choice[] below = [.. WayPricing.Candidates(basePays, sample, wager, ceiling, WayPricing.LowestFactor).Take(10)];

        // Assert.All passes on an empty list, so the checks below would prove nothing without this
        // one.
        Assert.NotEmpty(below);
        Assert.All(below, choice =>
        {
            Assert.InRange(choice.Factor, WayPricing.LowestFactor, 1);
            Assert.True((sample.Mean(choice.Pays) + (WayPricing.SafetyErrors * sample.StandardError(choice.Pays))) / wager <= ceiling);
            for (var type = WinningHandType.JacksOrBetter; type <= WinningHandType.RoyalFlush; type++)
            {
                // The lower bound of 1 keeps every hand type paying, and the upper bound allows a
                // small pay to round back to its base value.
                Assert.InRange(choice.Pays[type], 1, basePays[type]);
            }
        });
    }

    /// <summary>
    /// Yields every ordered choice of length different cards: [1, 2, 3] with length 2 gives 1 2, 1
    /// 3, 2 1, 2 3, 3 1 and 3 2. The cards must be distinct, because each step removes the chosen
    /// value wherever it occurs.
    /// </summary>
    private static IEnumerable<int[]> Arrangements(int[] cards, int length)
    {
        if (length == 0)
        {
            // Length zero has one arrangement, the empty one. Yielding none would leave the loops
            // above it nothing to extend, and the result would be empty for every length.
            yield return [];
            yield break;
        }

        foreach (int card in cards)
        {
            foreach (int[] rest in Arrangements(cards.Where(c => c != card).ToArray(), length - 1))
            {
                yield return [card, .. rest];
            }
        }
    }
}
