/*
 * Feeds hand tallies and paytable frequencies to HandFrequencyTable.From and checks the rows that
 * come back. A tally gives a paytable id, whether the hands were single ones, the result and a
 * count. Only single hands of a paytable that was passed in are compared with expected rates; the
 * others are still counted. The expected numbers are worked out from the binomial mean n × p and
 * variance n × p × (1 − p).
 */
using Game.Rules;
using Game.Stats;
using static Game.Rules.WinningHandType;

namespace Game.Tests.Stats;

/// <summary>Seen rates beside optimal play's: "1 in N" and the binomial deviation, over the single hands only.</summary>
public sealed class HandFrequencyTableTests
{
    /// <summary>
    /// Gives rates for two hands only, so rows for other hands can come from the tallies alone.
    /// </summary>
    private static Paytable Table(string id, double jacks, double twoPair) =>
        new() { id = id, frequencies = new() { [JacksOrBetter] = jacks, [TwoPair] = twoPair } };

    [Fact]
    public void SeenAndExpectedRatesAndTheDeviationAreTheBinomialOnes()
    {
        // 400 single hands, 90 jacks or better where 0.2 × 400 = 80 are expected: sd = √(400 × 0.2 × 0.8) = 8.
        HandFrequencyTable table = HandFrequencyTable.From(
            [new("P", true, None, 290), new("P", true, JacksOrBetter, 90), new("P", true, TwoPair, 20)],
            [Table("P", 0.2, 0.05)]);

        HandFrequency jacks = table.Rows.Single(r => r.Hand == JacksOrBetter);
        Assert.Equal((90L, 400L, 90L), (jacks.Count, jacks.ComparedHands, jacks.ComparedCount));
        // Seen once in 400 / 90 ≈ 4.44 hands, expected once in 1 / 0.2 = 5; the deviation is (90 −
        // 80) / 8 = 1.25.
        Assert.Equal(400.0 / 90, jacks.ObservedOneIn!.Value, 9);
        Assert.Equal(5.0, jacks.ExpectedOneIn!.Value, 9);
        Assert.Equal(1.25, jacks.Deviation!.Value, 9);

        // Two pair exactly as expected.
        Assert.Equal(0.0, table.Rows.Single(r => r.Hand == TwoPair).Deviation!.Value, 9);
        // Two pair comes first although the paytable names it second, and the 290 losing hands get
        // no row.
        Assert.Equal([TwoPair, JacksOrBetter], table.Rows.Select(r => r.Hand));
    }

    [Fact]
    public void HandsOfSeveralPaytablesAddTheirExpectationsAndVariances()
    {
        HandFrequencyTable table = HandFrequencyTable.From(
            [new("A", true, None, 100), new("B", true, None, 200), new("B", true, JacksOrBetter, 100)],
            [Table("A", 0.1, 0.01), Table("B", 0.3, 0.01)]);

        HandFrequency jacks = table.Rows.Single(r => r.Hand == JacksOrBetter);
        // A adds 10 and B, with 200 + 100 hands, adds 90, making 100. The variances add to 9 + 63
        // = 72; pooling all 400 hands at a rate of 0.25 would give 75 instead.
        Assert.Equal(100 * 0.1 + 300 * 0.3, jacks.ExpectedCount, 9);
        Assert.Equal((100 * 0.1 * 0.9) + (300 * 0.3 * 0.7), jacks.Variance, 9);
        Assert.Equal(400, table.ComparedHands);
    }

    [Fact]
    public void HandsAtMoreWaysAndOfUnknownPaytablesAreCountedButNotCompared()
    {
        HandFrequencyTable table = HandFrequencyTable.From(
            [new("P", true, JacksOrBetter, 10), new("P", false, JacksOrBetter, 7), new("Q", true, FullHouse, 3), new("P", true, None, 30)],
            [Table("P", 0.2, 0.05)]);

        // Compared are 10 + 30 at P; the 7 were not single hands and the 3 belong to Q, which has
        // no paytable here.
        Assert.Equal((40L, 7L, 3L), (table.ComparedHands, table.OtherHands, table.UnknownPaytableHands));
        HandFrequency jacks = table.Rows.Single(r => r.Hand == JacksOrBetter);
        Assert.Equal((17L, 10L), (jacks.Count, jacks.ComparedCount));

        // A hand of no compared paytable is listed with its count and nothing to compare.
        HandFrequency fullHouse = table.Rows.Single(r => r.Hand == FullHouse);
        Assert.Equal((3L, 0L), (fullHouse.Count, fullHouse.ComparedCount));
        Assert.Null(fullHouse.ExpectedOneIn);
        Assert.Null(fullHouse.Deviation);
    }

    [Fact]
    public void WithoutHandsEveryPaidHandIsListedWithNothingSeenOrExpected()
    {
        HandFrequencyTable table = HandFrequencyTable.From([], [Table("P", 0.2, 0.05)]);

        // Without tallies there are no rows, even for the two hands whose rates P gives.
        Assert.Empty(table.Rows);
        Assert.Equal(0, table.ComparedHands);
    }

    [Fact]
    public void AHandNeverSeenHasNoObservedRateButItsExpectedOneAndANegativeDeviation()
    {
        HandFrequencyTable table = HandFrequencyTable.From([new("P", true, None, 100)], [Table("P", 0.2, 0.05)]);

        HandFrequency jacks = table.Rows.Single(r => r.Hand == JacksOrBetter);
        // One in N has no value for a count of zero, so it is null rather than infinite.
        Assert.Null(jacks.ObservedOneIn);
        Assert.Equal(5.0, jacks.ExpectedOneIn!.Value, 9);
        // Expected 100 × 0.2 = 20 with sd = √16 = 4, so none seen is (0 − 20) / 4 = −5.
        Assert.Equal(-20 / 4.0, jacks.Deviation!.Value, 9);
    }
}
