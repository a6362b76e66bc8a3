/*
 * Tests HoldAdvisor, which ranks the 32 ways to hold a five-card deal by exact value. A hold is a
 * five-bit number in which bit i keeps slot i of the deal, and HoldOf builds it from card text.
 * Results are compared with known fractions, with BruteForceValue, which deals and classifies the
 * draws one by one, and with the optimal return that Analyzer computes over the whole deck. The
 * tests share one lazily built advisor.
 */
using System.Numerics;
using Game.Rules;
using PaytableAnalyzer;

namespace Game.Tests.Rules;

/// <summary>
/// Test classes in the same xUnit collection do not run in parallel with each other, which keeps
/// these whole-deck computations from competing for the processor.
/// </summary>
[Collection(WholeDeckCollection.Name)]
public class HoldAdvisorTests
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so the field is static: the
    /// advisor is built on first use and then shared.
    /// </summary>
    private static readonly Lazy<HoldAdvisor> Advisor = new(() => new HoldAdvisor(Analyzer.Counts));

    /// <summary>
    /// Values are total pay over number of draws, in lowest terms. For A K Q J of hearts with the 3
    /// thrown away, 47 cards can come: the ten of hearts pays 800, seven other hearts pay 6 each
    /// (42), three other tens make a straight at 4 (12) and twelve cards pair a high card at 1
    /// (12), so 866/47.
    /// </summary>
    [Theory]
    [InlineData("K♥ Q♥ J♥ 10♥ 2♠", "K♥ Q♥ J♥ 10♥", 925, 47)]
    [InlineData("K♥ Q♥ J♥ 10♥ 2♠", "K♥ Q♥ J♥ 10♥ 2♠", 0, 1)]
    [InlineData("A♥ K♥ Q♥ J♥ 3♥", "A♥ K♥ Q♥ J♥", 866, 47)]
    [InlineData("A♥ K♥ Q♥ J♥ 3♥", "A♥ K♥ Q♥ J♥ 3♥", 6, 1)]
    [InlineData("9♣ 9♦ 9♥ 9♠ 2♣", "9♣ 9♦ 9♥ 9♠", 25, 1)]
    [InlineData("J♣ J♦ 4♥ 7♠ 2♣", "J♣ J♦ 4♥ 7♠", 57, 47)] // 2 Jacks make three (3), 6 fours or sevens two pair (2), 39 keep the pair (1)
    public void KnownHoldsHaveTheirExactValue(string hand, string held, long numerator, long denominator)
    {
        CardID[] deal = CardText.Parse(hand);

        HoldValue value = Advisor.Value.Rank(deal, PaytableTests.FullPay()).Of(HoldOf(deal, held));

        Assert.Equal(new Fraction(numerator, denominator), value.Exact);
    }

    [Theory]
    [InlineData("A♥ K♥ Q♥ J♥ 3♥", "A♥ K♥ Q♥ J♥")] // a made flush is broken for four to a royal
    [InlineData("5♣ 5♦ K♠ Q♠ J♠", "K♠ Q♠ J♠")] // three to a royal beats a low pair
    [InlineData("2♣ 7♦ 9♥ 4♠ 3♣", "")] // nothing worth keeping: discard all
    [InlineData("9♣ 9♦ 9♥ 9♠ 2♣", "9♣ 9♦ 9♥ 9♠")] // the kicker adds nothing, and the smaller hold comes first
    public void TheBestHoldIsTheStrategyOne(string hand, string best)
    {
        CardID[] deal = CardText.Parse(hand);

        HoldRanking ranking = Advisor.Value.Rank(deal, PaytableTests.FullPay());

        Assert.Equal(HoldOf(deal, best), ranking.Best.Hold);
    }

    [Theory]
    [InlineData("K♥ Q♥ J♥ 10♥ 2♠")]
    [InlineData("5♣ 5♦ K♠ Q♠ J♠")]
    [InlineData("2♦ 9♠ 5♣ K♥ 10♦")]
    public void EveryValueEqualsEnumeratingEveryDraw(string hand)
    {
        CardID[] deal = CardText.Parse(hand);
        Payouts pays = PaytableTests.FullPay();

        HoldRanking ranking = Advisor.Value.Rank(deal, pays);

        // The loop runs over hold numbers and not ranks, so Of must find a hold by its mask
        // wherever it was ranked.
        for (int hold = 0; hold < 32; hold++)
        {
            Assert.Equal(BruteForceValue(deal, hold, pays), ranking.Of(hold).Exact);
        }
    }

    [Fact]
    public void RankingIsBestFirstWithTiesInHoldOrder()
    {
        CardID[] deal = CardText.Parse("K♥ Q♥ J♥ 10♥ 2♠");

        HoldRanking ranking = Advisor.Value.Rank(deal, PaytableTests.FullPay());

        Assert.Equal(32, ranking.Ranked.Select(v => v.Hold).Distinct().Count());
        for (int i = 1; i < ranking.Ranked.Count; i++)
        {
            HoldValue before = ranking.Ranked[i - 1];
            HoldValue after = ranking.Ranked[i];
            // A positive result means the first value is the better one. On a tie the lower hold
            // number must come first, which makes the order fully determined.
            int order = HoldValue.Compare(before, after);
            Assert.True(order > 0 || (order == 0 && before.Hold < after.Hold), $"{before} before {after}");
        }

        // K Q 10 and K J 10 of hearts are worth the same; the lower hold number comes first.
        int kingQueenTen = HoldOf(deal, "K♥ Q♥ 10♥");
        int kingJackTen = HoldOf(deal, "K♥ J♥ 10♥");
        Assert.Equal(ranking.Of(kingQueenTen).Exact, ranking.Of(kingJackTen).Exact);
        // The masks are 1 + 2 + 8 = 11 and 1 + 4 + 8 = 13, so hold 11 must stand directly before
        // hold 13.
        Assert.Equal(ranking.RankOf(kingQueenTen) + 1, ranking.RankOf(kingJackTen));
    }

    [Fact]
    public void TheSlotsOfTheDealDoNotChangeTheValues()
    {
        CardID[] deal = CardText.Parse("K♥ Q♥ J♥ 10♥ 2♠");
        // The 2 of spades moves to slot 0, so the same four hearts are hold 30 (0b11110) here and
        // hold 15 in the first deal. Values must agree while hold numbers differ.
        CardID[] shuffled = CardText.Parse("2♠ 10♥ K♥ J♥ Q♥");

        HoldRanking a = Advisor.Value.Rank(deal, PaytableTests.FullPay());
        HoldRanking b = Advisor.Value.Rank(shuffled, PaytableTests.FullPay());

        Assert.Equal(a.Best.Exact, b.Best.Exact);
        Assert.Equal(HoldOf(shuffled, "K♥ Q♥ J♥ 10♥"), b.Best.Hold);
    }

    [Fact]
    public void MeanOfTheBestHoldOverEveryDealIsTheAnalyzersOptimalReturn()
    {
        Payouts pays = PaytableTests.FullPay();
        HoldAdvisor advisor = Advisor.Value;

        // Every deal's best value in units of 1 / DrawWeight, which every hold's number of draws divides.
        long total = 0;
        object gate = new();
        // The highest card index is split among threads and the lower ones stay below it, so each
        // of the 2,598,960 deals comes up once. Each worker adds to its own sum, and the lock is
        // taken only when that sum is merged into the total.
        Parallel.For(4, 52, () => 0L, (c4, _, sum) =>
        {
            Span<CardID> deal = stackalloc CardID[5];
            deal[4] = CardID.FromIndex(c4);
            for (int c3 = 3; c3 < c4; c3++)
            {
                deal[3] = CardID.FromIndex(c3);
                for (int c2 = 2; c2 < c3; c2++)
                {
                    deal[2] = CardID.FromIndex(c2);
                    for (int c1 = 1; c1 < c2; c1++)
                    {
                        deal[1] = CardID.FromIndex(c1);
                        for (int c0 = 0; c0 < c1; c0++)
                        {
                            deal[0] = CardID.FromIndex(c0);
                            HoldValue best = advisor.Rank(deal, pays).Best;
                            // Best holds differ in their number of draws, so their pays cannot be
                            // added directly. Multiplying by DrawWeight / Draws brings them to one
                            // denominator, and the division leaves no remainder.
                            sum += best.TotalPay * (Analyzer.DrawWeight / best.Draws);
                        }
                    }
                }
            }

            return sum;
        }, sum => { lock (gate) { total += sum; } });

        // The cast makes the denominator a BigInteger product, so it cannot overflow.
        Fraction mean = new(total, (BigInteger)PaytableAnalysis.Deals * Analyzer.DrawWeight);
        Assert.Equal(Analyzer.Analyze(pays).OptimalReturn, mean);
    }

    /// <summary>
    /// One hand has five cards with a duplicate and the other has four different cards, so both the
    /// count and the distinctness are checked.
    /// </summary>
    [Theory]
    [InlineData("2♣ 2♣ 5♥ 5♦ K♣")]
    [InlineData("2♣ 5♥ 5♦ K♣")]
    public void ADealOfOtherThanFiveDifferentCardsIsRefused(string hand)
    {
        ArgumentException error = Assert.Throws<ArgumentException>(() => Advisor.Value.Rank(CardText.Parse(hand), PaytableTests.FullPay()));
        Assert.Contains("five", error.Message, StringComparison.Ordinal);
    }

    /// <summary>The hold that keeps exactly the cards of <paramref name="held"/>.</summary>
    internal static int HoldOf(CardID[] deal, string held)
    {
        int hold = 0;
        foreach (CardID card in CardText.Parse(held))
        {
            // A card that was not dealt gives slot -1, and shifting by that would set a wrong bit
            // instead of failing, hence the assertion before the shift.
            int slot = Array.IndexOf(deal, card);
            Assert.True(slot >= 0, card + " is not dealt");
            hold |= 1 << slot;
        }

        return hold;
    }

    /// <summary>The value of a hold by dealing every draw and classifying it.</summary>
    internal static Fraction BruteForceValue(CardID[] deal, int hold, Payouts pays)
    {
        // The 47 cards that can still be drawn, in ascending index order.
        CardID[] stub = [.. Enumerable.Range(0, 52).Select(CardID.FromIndex).Where(c => Array.IndexOf(deal, c) < 0)];
        CardID[] kept = [.. deal.Where((_, slot) => (hold & (1 << slot)) != 0)];
        int missing = 5 - kept.Length;
        long total = 0;
        long draws = 0;
        var hand = new CardID[5];
        // Kept cards fill the front of the hand and draws fill the rest. Their slots no longer
        // matter, because the hand is classified as a set of cards.
        kept.CopyTo(hand, 0);
        void Draw(int from, int filled)
        {
            if (filled == 5)
            {
                total += pays[HandClassifier.Classify(hand)];
                draws++;
                return;
            }

            for (int i = from; i < stub.Length; i++)
            {
                hand[filled] = stub[i];
                // Going on from i + 1 deals each set of cards once instead of once per order. The
                // next pass overwrites hand[filled], so nothing has to be undone.
                Draw(i + 1, filled + 1);
            }
        }

        Draw(0, kept.Length);
        // Guards the enumeration itself: keeping all five gives one draw, keeping four gives 47,
        // and keeping none gives 1,533,939.
        Assert.Equal(Binomial.Choose(47, missing), draws);
        return new Fraction(total, draws);
    }
}
