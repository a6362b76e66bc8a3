/*
 * Checks the exact paytable analysis from several independent sides. Draw counts are compared with
 * BruteForce, which classifies each possible draw, and the pays per hold are recomputed from those
 * counts. Whole-deck results are compared with fixed fractions, with a simulation, with the
 * analysis that visits every deal, and with the game's own OptimalReturn. Several tests read one
 * lazily built analysis of the full-pay Jacks or Better paytable, so they must not modify it.
 * Arrays of counts are flat: the entry for a hold and a hand type is at hold * types + type.
 */
using System.Numerics;
using Game.Rules;
using PaytableAnalyzer;

namespace Game.Tests.Rules;

/// <summary>
/// xUnit runs the classes of one collection one after another, so these whole-deck analyses do not
/// compete with those of the other classes in it.
/// </summary>
[Collection(WholeDeckCollection.Name)]
public class PaytableAnalyzerTests
{
    /// <summary>
    /// Built by the first test that asks for it and then reused, since analyzing the whole deck for
    /// each test would repeat the same work.
    /// </summary>
    private static readonly Lazy<PaytableAnalysis> FullPay = new(() => Analyzer.Analyze(PaytableTests.FullPay()));

    [Theory]
    [InlineData("K♥ Q♥ J♥ 10♥ 2♠", PokerGame.JacksOrBetter)]
    [InlineData("7♣ 7♦ A♠ 3♥ 9♣", PokerGame.JacksOrBetter)]
    [InlineData("2♦ 9♠ 5♣ K♥ 10♦", PokerGame.JacksOrBetter)]
    [InlineData("2♦ 2♠ 5♣ 6♣ 10♦", PokerGame.DeucesWild)]
    [InlineData("A♠ A♦ 3♣ K♥ 4♦", PokerGame.DoubleDoubleBonus)]
    [InlineData("A♠ A♦ A♣ 5♥ 9♦", PokerGame.DoubleBonus)]
    [InlineData("K♠ K♦ 7♣ 7♥ 9♦", PokerGame.BonusPokerDeluxe)]
    [InlineData("3♠ 3♦ 3♣ A♥ 9♦", PokerGame.TripleDoubleBonus)]
    [InlineData("J♠ J♦ Q♣ A♥ 9♦", PokerGame.AcesAndFaces)]
    [InlineData("2♦ 2♠ 2♣ 6♣ 10♦", PokerGame.LooseDeuces)]
    [InlineData("K♠ K♦ 7♣ 7♥ 9♦", PokerGame.JokerPoker)]
    [InlineData("Joker Q♦ J♦ 10♦ 2♠", PokerGame.JokerPoker)]
    public void DrawCountsEqualEnumeratingEveryDraw(string hand, PokerGame game)
    {
        CardID[] deal = CardText.Parse(hand);

        // The result holds 32 rows, one per hold mask, with a count for each hand type, in the
        // same layout that BruteForce fills.
        int[] fast = Analyzer.CountDraws(deal, Analyzer.CountsOf(game));

        Assert.Equal(BruteForce(deal, game), fast);
    }

    [Theory]
    [InlineData("K♥ Q♥ J♥ 10♥ 2♠", PokerGame.JacksOrBetter)]
    [InlineData("2♦ 9♠ 5♣ K♥ 10♦", PokerGame.JacksOrBetter)]
    [InlineData("2♦ 2♠ 2♣ 6♣ 2♥", PokerGame.DeucesWild)]
    [InlineData("A♠ A♦ A♣ A♥ 4♦", PokerGame.DoubleDoubleBonus)]
    public void EachHoldsDrawsAndPayFollowFromTheCountsAlone(string hand, PokerGame game)
    {
        // Works on ascending card indexes rather than on the dealt order, so bit i of a hold means
        // the i-th lowest card here.
        int[] sorted = [.. CardText.Parse(hand).Select(c => c.Index).Order()];
        SubsetCounts counts = Analyzer.CountsOf(game);
        int types = SubsetCounts.TypeCount;
        int[] draws = new int[SubsetCounts.HoldCount * types];
        counts.CountDraws(sorted, draws);
        int[] rank = new int[SubsetCounts.HoldCount];
        SubsetCounts.RankSubsets(sorted, rank);
        // Made-up pays that differ from type to type (0, 38, 76, 111, ...), so a count credited to
        // the wrong type changes the sum. The second table pays 0 for even types and 4000 - t for
        // odd ones, so mixing up the two tables shows as well.
        int[] pays = [.. Enumerable.Range(0, types).Select(t => (t * 37) + (t % 3))];
        int[] otherPays = [.. Enumerable.Range(0, types).Select(t => t % 2 == 0 ? 0 : 4000 - t)];
        long[] holdPays = new long[SubsetCounts.HoldCount];
        long[] bothHoldPays = new long[2 * SubsetCounts.HoldCount];

        new SubsetPays(counts, pays).PayHolds(rank, holdPays);
        // With two paytables the results are interleaved: hold h has the first table's pay at 2h
        // and the second's at 2h + 1.
        new SubsetPays(counts, [pays, otherPays]).PayHolds(rank, bothHoldPays);

        Assert.All(Enumerable.Range(0, SubsetCounts.HoldCount), hold =>
        {
            long[] row = new long[types];
            // The weight 3 must scale each count, so the row is expected to be three times the
            // matching slice of draws.
            counts.AddDraws(rank, hold, 3, row);
            Assert.Equal(draws.Skip(hold * types).Take(types).Select(d => 3L * d), row);
            Assert.Equal(Enumerable.Range(0, types).Sum(t => (long)pays[t] * draws[(hold * types) + t]), holdPays[hold]);
            Assert.Equal(holdPays[hold], bothHoldPays[2 * hold]);
            Assert.Equal(Enumerable.Range(0, types).Sum(t => (long)otherPays[t] * draws[(hold * types) + t]), bothHoldPays[(2 * hold) + 1]);
        });
    }

    [Fact]
    public void PaytablesAnalyzedTogetherGetTheirOwnAnalyses()
    {
        Payouts nineFive = PaytableTests.FullPay();
        // FullPay returns a new object, so lowering the flush from 6 to 5 leaves the other
        // paytable alone.
        nineFive.Flush = 5;
        Payouts[] pays = [PaytableTests.FullPay(), nineFive];

        PaytableAnalysis[] together = Analyzer.Analyze(pays, Analyzer.TablesOf(PokerGame.JacksOrBetter), Analyzer.Classes);

        // The first result must equal the analysis made alone, which shows that the second
        // paytable does not leak into it.
        Assert.Equal(FullPay.Value.OptimalReturn, together[0].OptimalReturn);
        Assert.Equal(FullPay.Value.FinalHands, together[0].FinalHands);
        Assert.Equal(FullPay.Value.AutoHoldReturn, together[0].AutoHoldReturn);
        Assert.Equal(FullPay.Value.AutoHoldChoices, together[0].AutoHoldChoices);
        Assert.Equal(FullPay.Value.Patterns, together[0].Patterns);

        // 9/5 Jacks or Better, as the analysis of that paytable alone found it.
        Assert.Equal(new Fraction(408_838_064_311, 415_275_635_775), together[1].OptimalReturn);
        // The two fractions are about 98.4498 % for the best play and 97.4714 % for the automatic
        // hold.
        Assert.Equal(new Fraction(231_299_966_531, 237_300_363_300), together[1].AutoHoldReturn);
        Assert.Equal(PaytableAnalysis.TotalWeight, together[1].FinalHands.Sum());
    }

    [Fact]
    public void FullPayAutomaticHoldReturnIsExact()
    {
        // About 98.4535 %, roughly 1.1 points below the optimal return of the same paytable.
        Assert.Equal(new Fraction(7_079_714_749, 7_190_920_100), FullPay.Value.AutoHoldReturn);
        Assert.Equal(PaytableAnalysis.Deals, FullPay.Value.AutoHoldChoices.Sum());
    }

    [Fact]
    public void FourToARoyalIsWorth925Over47()
    {
        CardID[] deal = CardText.Parse("K♥ Q♥ J♥ 10♥ 2♠");

        // The mask keeps slots 0 to 3, leaving one draw from 47 cards. A♥ pays 800 and 9♥ pays 50;
        // seven other hearts pay 6 each, 42; three aces and three nines pay 4 each, 24; nine
        // kings, queens and jacks pay 1 each, 9. Together that is 925.
        Fraction value = Analyzer.HoldValue(deal, 0b01111, PaytableTests.FullPay());

        Assert.Equal(new Fraction(925, 47), value);
    }

    [Fact]
    public void FullPayOptimalReturnAndRoyalFrequency()
    {
        PaytableAnalysis analysis = FullPay.Value;

        Assert.Equal(new Fraction(1_653_526_326_983, 1_661_102_543_100), analysis.OptimalReturn);
        Assert.Equal(PaytableAnalysis.TotalWeight, analysis.FinalHands.Sum());
        // FinalHands holds weighted counts, not deals, so the frequency comes from dividing by
        // TotalWeight.
        double onceIn = (double)PaytableAnalysis.TotalWeight / analysis.FinalHands[(int)WinningHandType.RoyalFlush];
        Assert.Equal(40_390.5, Math.Round(onceIn, 1));
    }

    [Fact]
    public void FinalHandsAddUpToTheReturn()
    {
        PaytableAnalysis analysis = FullPay.Value;
        Payouts pays = PaytableTests.FullPay();

        // Summing count times pay in BigInteger keeps the total exact, so the fractions can be
        // compared without a tolerance.
        BigInteger paid = Enumerable.Range(0, WinningHandTypeMethods.Count).Aggregate(BigInteger.Zero, (sum, t) => sum + ((BigInteger)analysis.FinalHands[t] * pays[(WinningHandType)t]));

        Assert.Equal(analysis.OptimalReturn, new Fraction(paid, PaytableAnalysis.TotalWeight));
    }

    [Fact]
    public void PatternStatisticsOfCertainHolds()
    {
        PatternStatistic[] patterns = FullPay.Value.Patterns;

        // Four of the 2,598,960 deals are royals, and holding all five cards makes the average pay
        // exactly 800. Four of a kind has 13 ranks times 48 fifth cards, 624 deals. Toss is
        // possible with any deal, hence probability 1.
        Assert.Equal(new Fraction(4, 2_598_960), patterns[(int)HoldType.RoyalFlush].Probability);
        Assert.Equal(new Fraction(800, 1), patterns[(int)HoldType.RoyalFlush].AveragePay);
        Assert.Equal(new Fraction(624, 2_598_960), patterns[(int)HoldType.FourOfAKind].Probability);
        Assert.Equal(new Fraction(1, 1), patterns[(int)HoldType.Toss].Probability);
        Assert.Equal(0, patterns[(int)HoldType.StraightOff4].Deals);
        Assert.Equal(0, patterns[(int)HoldType.Straight3].Deals);
        // A pattern with no deals must report a pay of 0 instead of the result of dividing by
        // zero.
        Assert.Equal(0f, FullPay.Value.Scenarios.Straight3.AveragePay);
    }

    [Fact]
    public void AutomaticHoldReturnMatchesPlayingItOut()
    {
        PaytableAnalysis analysis = FullPay.Value;

        WaySample sample = WaysSimulation.Sample(analysis.Scenarios, [0, 0, 0, 0, 0], 400_000, seed: 11);
        double mean = sample.Mean(PaytableTests.FullPay());
        double error = sample.StandardError(PaytableTests.FullPay());

        // The hold is driven by the scenarios of the analysis itself, so this ties the computed
        // return to the statistics a player would get. The sample mean may stray by up to five
        // standard errors.
        Assert.InRange(analysis.AutoHoldReturn.ToDouble(), mean - (5 * error), mean + (5 * error));
        Assert.True(analysis.AutoHoldReturn.ToDouble() < analysis.OptimalReturn.ToDouble());
        Assert.Equal(PaytableAnalysis.Deals, analysis.AutoHoldChoices.Sum());
    }

    [Fact]
    public void SuitClassesCoverEveryDealOnce()
    {
        SuitClasses classes = Analyzer.Classes;

        Assert.Equal(134_459, classes.Count);
        Assert.Equal(PaytableAnalysis.Deals, Enumerable.Range(0, classes.Count).Sum(c => (long)classes.Weight(c)));

        // Every member listed is a deal of its own, and each class lists as many as it weighs.
        bool[] seen = new bool[PaytableAnalysis.Deals];
        int[] member = new int[5];
        for (int c = 0; c < classes.Count; c++)
        {
            // RenamingStarts holds offsets into RenamingIndexes: the renamings of class c run from
            // entry c up to, but not including, entry c + 1. That takes one entry more than there
            // are classes.
            Assert.Equal(classes.Weight(c), classes.RenamingStarts[c + 1] - classes.RenamingStarts[c]);
            for (int m = classes.RenamingStarts[c]; m < classes.RenamingStarts[c + 1]; m++)
            {
                for (int i = 0; i < member.Length; i++)
                {
                    member[i] = SuitClasses.Rename(classes.Cards[(c * 5) + i], classes.RenamingIndexes[m]);
                }

                // Renaming suits can upset the ascending order, and the same five cards must
                // always lead to the same rank.
                Array.Sort(member);
                int deal = Binomial.Rank(member);
                // The weights add up to the number of deals and each class lists as many members
                // as it weighs, so if no deal appears twice, none can be missing.
                Assert.False(seen[deal], "Deal " + deal + " is in two classes.");
                seen[deal] = true;
            }
        }
    }

    /// <summary>The analysis of every deal, which the joker's deck needs, finds what the suit classes find for 52 cards.</summary>
    [Fact]
    public void EveryDealFindsWhatTheSuitClassesFind()
    {
        Payouts pays = PaytableTests.FullPay();

        PaytableAnalysis everyDeal = EveryDeal.Analyze([pays], Analyzer.Counts)[0];

        Assert.Equal(FullPay.Value.OptimalReturn, everyDeal.OptimalReturn);
        Assert.Equal(FullPay.Value.FinalHands, everyDeal.FinalHands);
        // Five cards dealt from 52 leave 47 to draw from. OptimalReturn is the type here, not the
        // property of an analysis.
        Assert.Equal(Analyzer.DrawWeight, OptimalReturn.DrawWeight(47));
    }

    /// <summary>The game's own exact return (for a player's paytable) is the analyzer's, for the 52 cards and the joker's 53.</summary>
    [Theory]
    [InlineData(PokerGame.JacksOrBetter)]
    [InlineData(PokerGame.DeucesWild)]
    [InlineData(PokerGame.DoubleDoubleBonus)]
    [InlineData(PokerGame.JokerPoker)]
    public void TheGamesOwnReturnIsTheAnalyzers(PokerGame game)
    {
        Payouts pays = game switch
        {
            PokerGame.DeucesWild => OtherGamesAnalysisTests.DeucesWildFullPay(),
            PokerGame.DoubleDoubleBonus => OtherGamesAnalysisTests.DoubleDoubleBonus96(),
            PokerGame.JokerPoker => JokerPoker2075(),
            _ => PaytableTests.FullPay(),
        };
        var reports = new List<double>();

        Fraction own = OptimalReturn.Of(Analyzer.CountsOf(game), pays, new SynchronousProgress(reports.Add), TestContext.Current.CancellationToken);

        // The suit classes cover 52 cards, so a game with a joker has to take the slower way
        // through every deal.
        Fraction analyzed = GameDefinition.Of(game).HasJoker
            ? EveryDeal.Analyze([pays], Analyzer.CountsOf(game))[0].OptimalReturn
            : Analyzer.Analyze(pays, game).OptimalReturn;
        Assert.Equal(analyzed, own);
        // The highest report must be exactly 1.0, so progress reaches the end and never goes past
        // it.
        Assert.Equal(1.0, reports.Max());
    }

    /// <summary>
    /// A pair pays from kings up in this game, so KingsOrBetter is set and JacksOrBetter stays 0.
    /// </summary>
    public static Payouts JokerPoker2075() => new()
    {
        RoyalFlush = 800, FiveOfAKind = 200, WildRoyalFlush = 100, StraightFlush = 50, FourOfAKind = 20,
        FullHouse = 7, Flush = 5, Straight = 3, ThreeOfAKind = 2, TwoPair = 1, KingsOrBetter = 1,
    };

    [Fact]
    public void ADealMustHoldFiveDifferentCards()
    {
        Assert.Throws<ArgumentException>(() => Analyzer.CountDraws(CardText.Parse("2♣ 2♣ 5♥ 5♦ K♣"), Analyzer.Counts));
        Assert.Throws<ArgumentException>(() => Analyzer.CountDraws(CardText.Parse("2♣ 5♥ 5♦ K♣"), Analyzer.Counts));
    }

    /// <summary>Every hold, every draw from the 47 other cards, classified one by one.</summary>
    private static int[] BruteForce(CardID[] deal, PokerGame game)
    {
        int types = WinningHandTypeMethods.Count;
        // All cards of the game's deck except the deal: 47 of 52, or 48 when the deck has a joker.
        CardID[] stub = Enumerable.Range(0, GameDefinition.Of(game).DeckSize).Select(CardID.FromIndex).Except(deal).ToArray();
        var counts = new int[32 * types];
        // The holds can run in parallel without a lock because each has its own hand array and
        // writes to its own slice of counts.
        Parallel.For(0, 32, hold =>
        {
            CardID[] kept = Enumerable.Range(0, 5).Where(i => (hold & (1 << i)) != 0).Select(i => deal[i]).ToArray();
            var hand = new CardID[5];
            kept.CopyTo(hand, 0);
            Draw(stub, hand, kept.Length, 0, counts.AsSpan(hold * types, types), game);
        });
        return counts;
    }

    /// <summary>
    /// Fills the remaining slots recursively. Going on from i + 1 gives each set of drawn cards
    /// once, whatever its order: holding one card gives 178,365 hands from 47 cards, and holding
    /// all five counts a single hand at once. Slots need no clearing, as they are overwritten
    /// before the next hand is classified.
    /// </summary>
    private static void Draw(CardID[] stub, CardID[] hand, int filled, int from, Span<int> counts, PokerGame game)
    {
        if (filled == 5)
        {
            counts[(int)HandClassifier.Classify(hand, game)]++;
            return;
        }

        for (int i = from; i < stub.Length; i++)
        {
            hand[filled] = stub[i];
            Draw(stub, hand, filled + 1, i + 1, counts, game);
        }
    }

    /// <summary>Hears every report on the reporting thread, unlike <see cref="Progress{T}"/>, which posts them.</summary>
    private sealed class SynchronousProgress(Action<double> report) : IProgress<double>
    {
        public void Report(double value)
        {
            // The reports may come from several threads, and the List they are added to does not
            // allow concurrent calls to Add.
            lock (this)
            {
                report(value);
            }
        }
    }
}
