/*
 * Checks the paytable file as it is deployed beside the tests: which games and ways it holds, what
 * they pay and what they return. The file is read once into static fields, and most tests compare
 * those tables with literal figures, with the analyzer's results or with the single hand's pays.
 * One test runs the whole update on its own copy and expects the same text back. The last tests
 * need no file and check how a number of ways maps to extra cards and a wager.
 */
using Game.Rules;
using Game.Rules.Pricing;
using PaytableAnalyzer;
using Game.Table;

namespace Game.Tests.Rules;

[Collection(WholeDeckCollection.Name)]
public class ShippedConfigurationTests
{
    /// <summary>
    /// Must stay above Shipped, since static fields are initialised in the order they are written
    /// and Shipped parses this text.
    /// </summary>
    private static readonly string ShippedText = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Assets", "App", "Config", "Paytables.json"));

    /// <summary>
    /// Shared with other test classes, so a test must not change these objects.
    /// </summary>
    internal static readonly Paytable[] Shipped = PaytableJson.Read(ShippedText);

    [Fact]
    public void EveryPaytableHasEveryWayTheTablesReach()
    {
        // Assert.All passes on an empty list, so an empty file has to be caught here.
        Assert.NotEmpty(Shipped);
        int[] reachable = [.. WayLayout.All];
        Assert.Equal(22, reachable.Length);
        // Only the file's ids are sorted, so WayLayout.All must itself be ascending; a missing,
        // extra or repeated way fails.
        Assert.All(Shipped, paytable => Assert.Equal(reachable, paytable.Ways.Select(w => w.Id).Order()));
    }

    [Fact]
    public void TheFullPayTableIsThere()
    {
        // Single also fails when two paytables carry the same id.
        Paytable fullPay = Shipped.Single(p => p.Id == "Jacks or Better 9/6");
        Way single = fullPay.Ways.Single(w => w.Id == 1);

        Assert.Equal(1, single.Multiplier);
        // The types are read from 9 down to 1, so 800 is the pay of type 9 and 1 that of type 1.
        Assert.Equal(
            [800, 50, 25, 9, 6, 4, 3, 2, 1],
            Enumerable.Range(1, 9).Reverse().Select(t => single.Payouts[(WinningHandType)t]));
        Assert.Equal(8, Shipped.Single(p => p.Id == "Jacks or Better 8/5").Ways[0].Payouts.FullHouse);
    }

    [Fact]
    public void AFreshAnalysisWritesTheShippedFileUnchanged()
    {
        // Parsed anew because Update works on the objects it is given, and Shipped has to stay as
        // read.
        Paytable[] fresh = PaytableJson.Read(ShippedText);

        ConfigurationUpdater.Update(fresh);

        // The text is compared exactly, so a change in number format, property order or line
        // breaks fails as surely as a changed pay.
        Assert.Equal(ShippedText, PaytableJson.Write(fresh));
    }

    [Fact]
    public void EveryGameIsOfferedWithItsPaytables()
    {
        // The order in the file counts here and in the last list below; the check between them
        // only counts paytables.
        Assert.Equal(
            ["Jacks or Better 9/6", "Jacks or Better 9/5", "Jacks or Better 8/6", "Jacks or Better 8/5", "Jacks or Better 7/5", "Jacks or Better 6/5"],
            Shipped.Where(p => p.Game == PokerGame.JacksOrBetter).Select(p => p.Id));
        Assert.All(
            [PokerGame.BonusPoker, PokerGame.DoubleDoubleBonus, PokerGame.DeucesWild],
            game => Assert.Equal(2, Shipped.Count(p => p.Game == game)));
        Assert.Equal(
            ["Double Bonus 10/7", "Double Bonus 9/7", "Double Bonus 9/6", "Bonus Poker Deluxe 9/6", "Bonus Poker Deluxe 8/6",
             "Triple Double Bonus 9/7", "Triple Double Bonus 9/6", "Aces and Faces 8/5", "Loose Deuces", "Joker Poker 20/7/5"],
            Shipped.Where(p => p.Game is PokerGame.DoubleBonus or PokerGame.BonusPokerDeluxe or PokerGame.TripleDoubleBonus or PokerGame.AcesAndFaces or PokerGame.LooseDeuces or PokerGame.JokerPoker).Select(p => p.Id));
    }

    /// <summary>The exact optimal returns, to four places, that the usual pays of each game are known by.</summary>
    [Theory]
    [InlineData("Jacks or Better 9/6", "99.5439 %")]
    [InlineData("Double Bonus 10/7", "100.1725 %")]
    [InlineData("Double Bonus 9/7", "99.1065 %")]
    [InlineData("Double Bonus 9/6", "97.8062 %")]
    [InlineData("Bonus Poker Deluxe 9/6", "99.6417 %")]
    [InlineData("Bonus Poker Deluxe 8/6", "98.4928 %")]
    [InlineData("Triple Double Bonus 9/7", "99.5778 %")]
    [InlineData("Aces and Faces 8/5", "99.2555 %")]
    [InlineData("Loose Deuces", "100.1496 %")]
    [InlineData("Triple Double Bonus 9/6", "98.1540 %")]
    [InlineData("Joker Poker 20/7/5", "100.6463 %")]
    public void EveryGameReturnsItsKnownFigure(string id, string optimal)
    {
        Paytable paytable = Shipped.Single(p => p.Id == id);
        Payouts pays = ConfigurationUpdater.SingleHand(paytable).Payouts;

        // A joker game goes through EveryDeal, which takes a list of pays and gives one analysis
        // for each, hence the [0].
        PaytableAnalysis analysis = GameDefinition.Of(paytable.Game).HasJoker
            ? EveryDeal.Analyze([pays], Analyzer.CountsOf(paytable.Game))[0]
            : Analyzer.Analyze(pays, paytable.Game);

        Assert.Equal(optimal, Report.Percent(analysis.OptimalReturn));
        // Each deal adds the same draw weight, so the final hands must total the deals (2,598,960
        // from 52 cards) times that weight. A deal left out or counted twice would show here even
        // if the rounded return still matched.
        Assert.Equal(Binomial.Choose(GameDefinition.Of(paytable.Game).DeckSize, 5) * OptimalReturn.DrawWeight(GameDefinition.Of(paytable.Game).DeckSize - 5), analysis.FinalHands.Sum());
    }

    [Fact]
    public void WaysAboveOneScaleTheBasePaysInOrder()
    {
        foreach (Paytable paytable in Shipped)
        {
            Payouts basePays = ConfigurationUpdater.SingleHand(paytable).Payouts;
            // Only the types the single hand pays, weakest first; the neighbour checks below rely
            // on that order.
            WinningHandType[] types = [.. WinningHandTypeMethods.StrongestFirst.Reverse().Where(t => basePays[t] > 0)];
            Assert.All(paytable.Ways.Where(w => w.Id > 1), way =>
            {
                Assert.Equal(1, way.Multiplier);
                // A type the single hand does not pay must not start paying on a way.
                Assert.All(WinningHandTypeMethods.StrongestFirst.Except(types), type => Assert.Equal(0, way.Payouts[type]));
                // A way pays at least the single hand's pays, or, where those already return more than the single hand
                // (Triple Double Bonus on 1024 ways), every pay falls by one factor below 1, none below 1 credit.
                bool below = types.Any(type => way.Payouts[type] < basePays[type]);
                // One lowered pay puts the whole way in the falling case, so a mix of raised and
                // lowered pays fails.
                Assert.All(types, type => Assert.True(
                    below ? way.Payouts[type] <= basePays[type] && way.Payouts[type] >= 1 : way.Payouts[type] >= basePays[type],
                    paytable.Id + ", " + way.Id + " ways: " + type + " pays " + way.Payouts[type] + " against the single hand's " + basePays[type] + "."));
                // Pairs each type with the next weaker one. Comparing signs keeps equal pays equal
                // as well as higher ones higher, so rounding may not merge two different pays.
                Assert.All(types.Skip(1).Zip(types), pair => Assert.True(
                    Math.Sign(way.Payouts[pair.First] - way.Payouts[pair.Second]) == Math.Sign(basePays[pair.First] - basePays[pair.Second]),
                    paytable.Id + ", " + way.Id + " ways: " + pair.First + " against " + pair.Second + " is not ordered as the single hand's."));

                // Every pay is the base pay times one factor, rounded down or up.
                double lowest = types.Max(type => (way.Payouts[type] - 1.0) / basePays[type]);
                // Rounding moves a pay by less than 1, so each pay brackets the factor: 9 raised
                // to 14 puts it between 13/9 and 15/9. The greatest lower bound and the least
                // upper bound enclose what fits every pay.
                double highest = types.Min(type => (way.Payouts[type] + 1.0) / basePays[type]);
                // The bracket must be open, and must reach below 1 yet above LowestFactor for
                // lowered pays, or above 1 for the others.
                Assert.True(
                    lowest < highest && (below ? lowest < 1 && highest > WayPricing.LowestFactor : highest > 1),
                    paytable.Id + ", " + way.Id + " ways: no common factor gives these pays.");
            });
        }
    }

    [Fact]
    public void EveryWayHoldsAsTheSingleHand()
    {
        // Only Jacks or Better holds by the statistics; the other games hold exactly at the single hand's pays.
        Assert.All(Shipped.Where(p => p.Game == PokerGame.JacksOrBetter), paytable =>
        {
            // One yardstick for the whole paytable: each way is compared with the single hand, not
            // with its neighbour.
            HoldScenarios single = ConfigurationUpdater.SingleHand(paytable).Scenarios;
            Assert.All(paytable.Ways, way => Assert.True(Analyzer.Outcomes.HoldAlike(single, way.Scenarios), way.Id + " ways hold otherwise."));
        });
    }

    /// <summary>
    /// The ways are the product of the cards in each column, one plus its extras: 6 is 3 × 2 × 1 ×
    /// 1 × 1, and 162 is 3 × 3 × 3 × 3 × 2.
    /// </summary>
    [Theory]
    [InlineData(1, new[] { 0, 0, 0, 0, 0 })]
    [InlineData(6, new[] { 2, 1, 0, 0, 0 })]
    [InlineData(32, new[] { 1, 1, 1, 1, 1 })]
    [InlineData(243, new[] { 2, 2, 2, 2, 2 })]
    [InlineData(1024, new[] { 3, 3, 3, 3, 3 })]
    [InlineData(162, new[] { 2, 2, 2, 2, 1 })]
    public void WaysMapToTheirExtraCards(int ways, int[] extras)
    {
        Assert.Equal(extras, WayLayout.ExtrasPerColumn(ways));
        // Five credits plus one for each extra card, so 1 way costs 5 and 1024 ways cost 20.
        Assert.Equal(5 + extras.Sum(), WayLayout.Wager(ways));
    }

    /// <summary>
    /// Being a product of column sizes is not enough: 64 is 4 × 4 × 4 × 1 × 1 and still has no
    /// layout, while 729 would need six columns of three.
    /// </summary>
    [Theory]
    [InlineData(5)]
    [InlineData(64)]
    [InlineData(729)]
    public void WaysNoTableReachesHaveNoLayout(int ways)
    {
        // An unreachable number gives null, not an exception, so callers must check it or know
        // that the number is reachable.
        Assert.Null(WayLayout.ExtrasPerColumn(ways));
    }

    private static Paytable Wrap(HoldScenarios scenarios) => new() { Ways = [new Way { Scenarios = scenarios }] };
}
