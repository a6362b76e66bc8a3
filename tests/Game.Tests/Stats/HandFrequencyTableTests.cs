/*
 * Feeds small hand counts to HandFrequencyTable.Of and compares the rates, totals and deviations
 * with values worked out by hand. Each count names a paytable, a flag, a hand type and a number:
 * hands flagged true are compared with optimal play, those flagged false are only counted, and the
 * optional dictionary adds the hand rows of ways bets to the compared side. Some tests use a
 * paytable made up by Table, others the shipped ones read from the JSON asset.
 */
using Game.Rules;
using Game.Stats;
using static Game.Rules.WinningHandType;

namespace Game.Tests.Stats;

/// <summary>
/// One paytable's seen rates beside optimal play's: "1 in N" and the binomial deviation over its single hands and the
/// hand rows of its ways bets, a line for every hand type of its game.
/// </summary>
public sealed class HandFrequencyTableTests
{
    /// <summary>
    /// Read once for the class from the assets beside the test binaries; if the file is missing
    /// there, the tests that use it fail before their first assertion.
    /// </summary>
    private static readonly IReadOnlyList<Paytable> Shipped =
        PaytableJson.Read(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Assets", "App", "Config", "Paytables.json")));

    /// <summary>
    /// The rates are probabilities per hand, so 0.2 stands for one in five. Hand types other than
    /// these two have no rate.
    /// </summary>
    private static Paytable Table(string id, double jacks, double twoPair) =>
        new() { Id = id, Frequencies = new() { [JacksOrBetter] = jacks, [TwoPair] = twoPair } };

    [Fact]
    public void SeenAndExpectedRatesAndTheDeviationAreTheBinomialOnes()
    {
        // 400 single hands, 90 jacks or better where 0.2 × 400 = 80 are expected: sd = √(400 × 0.2 × 0.8) = 8.
        HandFrequencyTable table = HandFrequencyTable.Of(
            "P",
            Table("P", 0.2, 0.05),
            [new("P", true, None, 290), new("P", true, JacksOrBetter, 90), new("P", true, TwoPair, 20)]);

        HandFrequency jacks = table.Rows.Single(r => r.Hand == JacksOrBetter);
        Assert.Equal((90L, 400L, 90L), (jacks.Count, jacks.ComparedHands, jacks.ComparedCount));
        Assert.Equal(400.0 / 90, jacks.ObservedOneIn!.Value, 9);
        Assert.Equal(5.0, jacks.ExpectedOneIn!.Value, 9);
        Assert.Equal(1.25, jacks.Deviation!.Value, 9);

        // Two pair exactly as expected.
        Assert.Equal(0.0, table.Rows.Single(r => r.Hand == TwoPair).Deviation!.Value, 9);
    }

    /// <summary>
    /// Only the ids are passed on; the test finds its paytable again with Single, which throws
    /// unless exactly one has that id.
    /// </summary>
    public static TheoryData<string> ShippedPaytables() => new(Shipped.Select(p => p.Id));

    /// <summary>Every shipped paytable lists every pay line of its game, best first, each with optimal play's rate.</summary>
    [Theory]
    [MemberData(nameof(ShippedPaytables))]
    public void EveryHandTypeOfThePaytablesGameIsListedWithItsOptimalRate(string id)
    {
        Paytable paytable = Shipped.Single(p => p.Id == id);
        // The only hands given are a thousand without a win, so the rows must come from the game's
        // definition and not from what was seen.
        HandFrequencyTable table = HandFrequencyTable.Of(id, paytable, [new(id, true, None, 1000)]);

        Assert.Equal(GameDefinition.Of(paytable.Game).Types.Where(t => t != None), table.Rows.Select(r => r.Hand));
        // The pattern also fails on null, so a hand type without a rate is reported by name
        // instead of being passed over.
        Assert.All(table.Rows, row => Assert.True(row.ExpectedOneIn is > 1, $"{row.Hand} of {id} has no optimal rate."));
    }

    [Theory]
    [InlineData("Jacks or Better 9/6", JacksOrBetter)]
    [InlineData("Deuces Wild Full Pay", FiveOfAKind)]
    [InlineData("Double Double Bonus 9/6", FourAcesWithTwoToFour)]
    public void TheHandsOfOtherPaytablesInTheScopeNeitherShowNorBlendIn(string id, WinningHandType hand)
    {
        Paytable paytable = Shipped.Single(p => p.Id == id);
        HandFrequencyTable table = HandFrequencyTable.Of(
            id,
            paytable,
            [new(id, true, None, 100), new("Other", true, None, 900), new("Other", true, RoyalFlush, 5)]);

        HandFrequency row = table.Rows.Single(r => r.Hand == hand);
        // The 905 hands of the other paytable are left out of the total, which would otherwise
        // thin out the seen rates.
        Assert.Equal(100, table.ComparedHands);
        Assert.Equal(1 / paytable.Frequencies![hand], row.ExpectedOneIn!.Value, 6);
        // A royal flush was dealt only under the other paytable, so its row here is listed with a
        // count of 0.
        Assert.Equal(0, table.Rows.Single(r => r.Hand == RoyalFlush).Count);
    }

    [Fact]
    public void TheHandRowsOfWaysBetsAreComparedAndTheWaysOwnResultsCountedOnly()
    {
        HandFrequencyTable table = HandFrequencyTable.Of(
            "P",
            Table("P", 0.2, 0.05),
            [new("P", true, JacksOrBetter, 10), new("P", false, JacksOrBetter, 7), new("P", false, None, 13), new("P", true, None, 30)],
            new Dictionary<WinningHandType, long> { [JacksOrBetter] = 4, [None] = 16 });

        // Compared are 10 + 30 single hands and the 4 + 16 hand rows, 60 in all; the 7 + 13
        // results flagged false make up the other 20.
        Assert.Equal((60L, 20L, 20L), (table.ComparedHands, table.HandRowHands, table.OtherHands));
        HandFrequency jacks = table.Rows.Single(r => r.Hand == JacksOrBetter);
        // The count shown is 10 + 7, without the hand rows, while the compared count is 10 + 4,
        // without the ways' own results.
        Assert.Equal((17L, 14L), (jacks.Count, jacks.ComparedCount));
        Assert.Equal(60 * 0.2, jacks.ExpectedCount, 9);
    }

    [Fact]
    public void APaytableWithoutKnownRatesIsCountedOnly()
    {
        HandFrequencyTable table = HandFrequencyTable.Of("Mine", null, [new("Mine", true, FullHouse, 3), new("Mine", true, None, 7)]);

        Assert.False(table.RatesKnown);
        // With no paytable to compare against, all ten hands move to the other side, and only the
        // hand type that was seen gets a row.
        Assert.Equal((0L, 10L), (table.ComparedHands, table.OtherHands));
        HandFrequency fullHouse = Assert.Single(table.Rows);
        Assert.Equal((FullHouse, 3L), (fullHouse.Hand, fullHouse.Count));
        Assert.Null(fullHouse.ExpectedOneIn);
        Assert.Null(fullHouse.Deviation);
    }

    [Fact]
    public void AHandNeverSeenHasNoObservedRateButItsExpectedOneAndANegativeDeviation()
    {
        HandFrequencyTable table = HandFrequencyTable.Of("P", Table("P", 0.2, 0.05), [new("P", true, None, 100)]);

        HandFrequency jacks = table.Rows.Single(r => r.Hand == JacksOrBetter);
        Assert.Null(jacks.ObservedOneIn);
        Assert.Equal(5.0, jacks.ExpectedOneIn!.Value, 9);
        // 100 × 0.2 = 20 are expected and none seen, with sd = √(100 × 0.2 × 0.8) = 4, hence -5. A
        // seen rate would divide by zero, so it is null.
        Assert.Equal(-20 / 4.0, jacks.Deviation!.Value, 9);
    }

    [Fact]
    public void TheScopesPaytablesAreOfferedTheMostPlayedFirst()
    {
        // Both flags count towards a paytable's total, so B leads with 4 + 3 = 7. A and C tie at
        // 5, and A is expected first.
        Assert.Equal(
            ["B", "A", "C"],
            HandFrequencyTable.PaytablesOf([new("A", true, None, 5), new("B", true, None, 4), new("B", false, TwoPair, 3), new("C", true, None, 5)]));
    }
}
