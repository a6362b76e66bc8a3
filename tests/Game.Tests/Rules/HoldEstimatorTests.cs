/*
 * Tests the sampled estimates that HoldAdvisor.Estimate starts and RefineBy fills in, for games
 * where columns may offer extra cards. With no extras the estimates are held against the exact
 * ranking. With one extra card in column 0 they are held against BestOfColumnsByEnumeration, which
 * goes through the possible draws. Seeds are fixed, so a tolerance of some standard errors gives
 * the same verdict on each run.
 */
using Game.Rules;
using PaytableAnalyzer;

namespace Game.Tests.Rules;

public class HoldEstimatorTests
{
    private static readonly Lazy<HoldAdvisor> Advisor = new(() => new HoldAdvisor(Analyzer.Counts));

    [Theory]
    [InlineData("K♥ Q♥ J♥ 10♥ 2♠")]
    [InlineData("5♣ 5♦ K♠ Q♠ J♠")]
    public void OnASingleWayEveryEstimateLiesWithinItsErrorOfTheExactValue(string hand)
    {
        CardID[] deal = CardText.Parse(hand);
        Payouts pays = PaytableTests.FullPay();
        HoldRanking exact = Advisor.Value.Rank(deal, pays);

        // Five zeros mean that no column has an extra card, so there is one way and the exact
        // ranking is the right yardstick.
        HoldEstimates estimates = Advisor.Value.Estimate(deal, pays, [0, 0, 0, 0, 0], seed: 7).RefineBy(20_000);

        Assert.Equal(20_000, estimates.Samples);
        foreach (HoldEstimate estimate in estimates.Ranked)
        {
            double value = exact.Of(estimate.Hold).PerCredit;
            // Four standard errors leave room for sampling noise. The tiny constant covers
            // rounding where the error is zero, as it is for hold 31.
            Assert.True(Math.Abs(estimate.Mean - value) <= (4 * estimate.StandardError) + 1e-12, $"hold {estimate.Hold}: {estimate.Mean} ± {estimate.StandardError}, exactly {value}");
        }

        // Keeping all five draws nothing: no spread at all.
        Assert.Equal(0, estimates.Of(31).StandardError);
        Assert.Equal(exact.Of(31).PerCredit, estimates.Of(31).Mean);
    }

    /// <summary>
    /// The held cards must include the first one dealt, because the enumeration only handles an
    /// extra card in a held column 0.
    /// </summary>
    [Theory]
    [InlineData("K♥ Q♥ J♥ 10♥ 2♠", "K♥ Q♥ J♥ 10♥")]
    [InlineData("K♥ Q♥ J♥ 10♥ 2♠", "K♥ Q♥ 2♠")]
    [InlineData("5♣ 5♦ K♠ Q♠ J♠", "5♣ 5♦ K♠")]
    public void WithAnExtraCardTheEstimateMatchesEveryDrawEnumerated(string hand, string held)
    {
        CardID[] deal = CardText.Parse(hand);
        Payouts pays = PaytableTests.FullPay();
        int hold = HoldAdvisorTests.HoldOf(deal, held);
        int[] extras = [1, 0, 0, 0, 0];

        HoldEstimate estimate = Advisor.Value.Estimate(deal, pays, extras, seed: 3).RefineBy(40_000).Of(hold);

        double exact = BestOfColumnsByEnumeration(deal, hold, pays);
        Assert.True(Math.Abs(estimate.Mean - exact) <= 4 * estimate.StandardError, $"{estimate.Mean} ± {estimate.StandardError}, exactly {exact}");
        // A zero error would make the comparison above demand equality, so the spread is checked
        // to be real.
        Assert.True(estimate.StandardError > 0);
    }

    [Fact]
    public void AHeldRoyalFlushPaysItsPayOnEveryWay()
    {
        CardID[] deal = CardText.Parse("10♠ J♠ Q♠ K♠ A♠");

        // Three extras per column give 4 x 4 x 4 x 4 x 4 = 1,024 combinations, but none can beat
        // the royal already held. Each sample therefore gives 800, and 50 samples are enough to
        // show a zero error.
        HoldEstimate estimate = Advisor.Value.Estimate(deal, PaytableTests.FullPay(), [3, 3, 3, 3, 3], seed: 1).RefineBy(50).Best;

        Assert.Equal(31, estimate.Hold);
        Assert.Equal(800, estimate.Mean);
        Assert.Equal(0, estimate.StandardError);
    }

    [Fact]
    public void TheSameSeedGivesTheSameEstimates()
    {
        CardID[] deal = CardText.Parse("K♥ Q♥ J♥ 10♥ 2♠");
        int[] extras = [2, 2, 1, 0, 2];

        HoldEstimates a = Advisor.Value.Estimate(deal, PaytableTests.FullPay(), extras, seed: 5).RefineBy(300);
        HoldEstimates b = Advisor.Value.Estimate(deal, PaytableTests.FullPay(), extras, seed: 5).RefineBy(300);

        // Compares the ranked estimates element by element, so both the order and the figures must
        // repeat.
        Assert.Equal(a.Ranked, b.Ranked);
    }

    [Fact]
    public void TooManyExtraCardsForTheDeckAreRefused()
    {
        CardID[] deal = CardText.Parse("K♥ Q♥ J♥ 10♥ 2♠");

        // 45 extra cards and five replacements come to 50, more than the 47 left in the deck.
        Assert.Throws<ArgumentOutOfRangeException>(() => Advisor.Value.Estimate(deal, PaytableTests.FullPay(), [9, 9, 9, 9, 9], seed: 1));
        // Extras need one count per column. Assert.Throws wants the exact type, so an
        // ArgumentOutOfRangeException would fail here.
        Assert.Throws<ArgumentException>(() => Advisor.Value.Estimate(deal, PaytableTests.FullPay(), [1, 1], seed: 1));
    }

    /// <summary>
    /// The mean pay of the best combination when column 0 also offers one extra card, over every set of
    /// replacements and every extra card drawn after them. Column 0 must be held, so which replacement
    /// lands in which open column does not change the combinations.
    /// </summary>
    private static double BestOfColumnsByEnumeration(CardID[] deal, int hold, Payouts pays)
    {
        Assert.True((hold & 1) != 0, "column 0 is held");
        CardID[] stub = [.. Enumerable.Range(0, 52).Select(CardID.FromIndex).Where(c => Array.IndexOf(deal, c) < 0)];
        int[] open = [.. Enumerable.Range(0, 5).Where(slot => (hold & (1 << slot)) == 0)];
        double total = 0;
        long draws = 0;
        // Works on a copy, because replacements are written into the open columns and the caller's
        // deal must stay as it was.
        var hand = (CardID[])deal.Clone();
        var used = new bool[stub.Length];
        void Fill(int next, int from)
        {
            if (next == open.Length)
            {
                // The extra card comes from what is left after the replacements. With one open
                // column that makes 47 x 46 = 2,162 draws, and with two 1,081 x 45 = 48,645.
                for (int x = 0; x < stub.Length; x++)
                {
                    if (used[x])
                    {
                        continue;
                    }

                    WinningHandType best = HandClassifier.Classify(hand);
                    CardID[] withExtra = (CardID[])hand.Clone();
                    withExtra[0] = stub[x];
                    WinningHandType other = HandClassifier.Classify(withExtra);
                    // The better hand is picked by its enum value and not by its pay, which relies
                    // on higher types paying at least as much in this table.
                    total += pays[other > best ? other : best];
                    draws++;
                }

                return;
            }

            for (int i = from; i < stub.Length; i++)
            {
                used[i] = true;
                hand[open[next]] = stub[i];
                Fill(next + 1, i + 1);
                // The flag has to be cleared before the next card is tried, or later draws would
                // find too few extra cards. The hand needs no such reset, since its column is
                // overwritten.
                used[i] = false;
            }
        }

        Fill(0, 0);
        return total / draws;
    }
}
