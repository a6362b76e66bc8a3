/*
 * Checks the pricing of multi-way pays at three levels: the search itself, the background pricing
 * that runs it, and the paytable list that shows its progress. PlayerWayPricing is driven by Poll,
 * which starts work, notices changed pays and returns true when priced ways have arrived. The
 * tests hand it HeldWayPricing's Start in place of a real worker, so work waits until RunAll and
 * the states before and after can be checked without timing. The last tests read and refuse the
 * ways as they stand in the file's JSON.
 */
using Game.Rules;
using Game.Rules.Pricing;
using Game.Table;
using PaytableAnalyzer;

namespace Game.Tests.Table;

/// <summary>
/// The ways of the player's own paytables, priced in the background: their pays keep best play's upper estimate
/// within the single hand's best play and 100 %, they are kept in the file and read back, and until every way is
/// priced the paytable waits with its share priced.
/// </summary>
public sealed class PlayerWayPricingTests : IDisposable
{
    /// <summary>
    /// The same name as BasedOn in Mine.
    /// </summary>
    private static readonly string[] Shipped = ["Jacks or Better 9/6"];

    private readonly DirectoryInfo _folder = Directory.CreateTempSubdirectory("way-pricing-");

    public void Dispose() => _folder.Delete(recursive: true);

    /// <summary>
    /// The full house pay is the one thing that varies. Payback stays at 99.5439 even for a full
    /// house of 8, so a test that needs the true return has to work it out from the pays.
    /// </summary>
    private static PlayerPaytable Mine(int fullHouse = 9) => new()
    {
        Id = "My 9/6",
        Game = PokerGame.JacksOrBetter,
        BasedOn = "Jacks or Better 9/6",
        Payouts = new Payouts { RoyalFlush = 800, StraightFlush = 50, FourOfAKind = 25, FullHouse = fullHouse, Flush = 6, Straight = 4, ThreeOfAKind = 3, TwoPair = 2, JacksOrBetter = 1 },
        Payback = 99.5439,
    };

    [Theory]
    [InlineData(9, 2)]
    [InlineData(8, 32)]
    public void APricedWayKeepsBestPlaysUpperEstimateWithinTheSingleHand(int fullHouse, int ways)
    {
        PlayerPaytable mine = Mine(fullHouse);
        HoldAdvisor advisor = HoldAdvisor.For(PokerGame.JacksOrBetter);
        // The exact return of the single hand at these pays, which the sampled returns of the way
        // are measured against.
        double single = Analyzer.Analyze(mine.Payouts).OptimalReturn.ToDouble();

        WayPriceSearch.Result? priced = WayPriceSearch.Price(mine.Game, mine.Payouts, single, ways, deals: 256, PlayerWayPricing.QuickDraws, seed: 7, advisor, threads: 2, cancel: TestContext.Current.CancellationToken);

        WayReturns returns = Assert.IsType<WayReturns>(priced?.Returns);
        // A way may return neither more than the single hand nor more than 100 %. At 9/6 the
        // single hand returns about 0.9954, so that is the ceiling and not 1.
        double ceiling = Math.Min(1, single);
        // The estimate is sampled, so its error times the safety factor is added before comparing:
        // the upper end of the doubt has to fit under the ceiling too. The 2e-6 is slack for the
        // comparison.
        Assert.True(returns.BestPlayHigh + (ScaledPays.SafetyErrors * returns.BestPlayHighError) <= ceiling + 2e-6, $"{returns.BestPlayHigh} ± {returns.BestPlayHighError} over {ceiling}");
        // The low estimate has its own sampling error and may land slightly above the high one, by
        // up to four of those errors.
        Assert.InRange(returns.BestPlayLow, 0.8, returns.BestPlayHigh + (4 * returns.BestPlayLowError));
        Assert.True(returns.BestPlayLowError > 0 && returns.BestPlayHighError > 0 && returns.RuleUnsampled);
        // Lines that pay in the single hand must survive the scaling: none falls below the lowest
        // factor of its old pay, and none below 1 credit. Lines that pay 0 are left out of the
        // check.
        Assert.All(WinningHandTypeMethods.StrongestFirst.Where(t => mine.Payouts[t] > 0), t => Assert.True(priced!.Pays[t] >= mine.Payouts[t] * ScaledPays.LowestFactor && priced.Pays[t] >= 1));
        // The same seed must give the same result again, although two threads share the work.
        Assert.Equal(priced, WayPriceSearch.Price(mine.Game, mine.Payouts, single, ways, deals: 256, PlayerWayPricing.QuickDraws, seed: 7, advisor, threads: 2, cancel: TestContext.Current.CancellationToken), new ResultComparer());
    }

    /// <summary>
    /// Compares the factor, both return estimates and the pay of every hand type by value. Doubles
    /// are compared exactly on purpose, as a repeated search has to agree to the last bit.
    /// </summary>
    private sealed class ResultComparer : IEqualityComparer<WayPriceSearch.Result?>
    {
        /// <summary>
        /// A null is unequal even to another null, so a search that gave no result cannot pass as
        /// repeatable.
        /// </summary>
        public bool Equals(WayPriceSearch.Result? x, WayPriceSearch.Result? y) =>
            x is not null && y is not null && x.Factor == y.Factor && x.Returns.BestPlayHigh == y.Returns.BestPlayHigh && x.Returns.BestPlayLow == y.Returns.BestPlayLow
            && WinningHandTypeMethods.StrongestFirst.All(t => x.Pays[t] == y.Pays[t]);

        /// <summary>
        /// A constant satisfies the rule that equal results have equal hashes; the comparison here
        /// rests on Equals.
        /// </summary>
        public int GetHashCode(WayPriceSearch.Result? obj) => 0;
    }

    [Fact]
    public void ThePaytableWaitsDimmedUntilItsWaysArePricedInTheBackgroundAndKeptInTheFile()
    {
        var own = new PlayerPaytables(_folder.FullName, Shipped);
        // Save answers null on success and otherwise has something to report. The second argument
        // is null for a new paytable and the present id when one is replaced.
        Assert.Null(own.Save(Mine(), null));
        var work = new HeldWayPricing();
        using var pricing = new PlayerWayPricing(own, [2, 4], work.Start);

        // The first Poll starts the work but has nothing to deliver, hence false. One piece of
        // work waits although two ways are asked for.
        Assert.False(pricing.Poll());
        Assert.Equal(1, work.Waiting);
        // Progress is a number while ways are outstanding and turns null once they are priced.
        Assert.Equal(0, pricing.Progress("My 9/6"));
        Assert.False(pricing.IsPriced(own.All[0]));
        // An unpriced way is missing from the paytable altogether, so it cannot be dealt by
        // mistake.
        Assert.DoesNotContain(own.All[0].ToPaytable().Ways, w => w.Id == 2);

        // The frames go on while the worker has not finished: nothing changes, and no second worker starts.
        Assert.False(pricing.Poll());
        Assert.Equal(1, work.Waiting);

        work.RunAll();
        // Finished work is reported by the next Poll, whose true tells the caller that the
        // paytables have changed.
        Assert.True(pricing.Poll());

        PlayerPaytable priced = own.All[0];
        Assert.True(pricing.IsPriced(priced));
        Assert.Null(pricing.Progress("My 9/6"));
        Assert.Null(pricing.Problem);
        Assert.Equal([1, 2, 4], priced.ToPaytable().Ways.Select(w => w.Id));

        // Read back from the file, the ways are there as priced.
        PlayerPaytable read = new PlayerPaytables(_folder.FullName, Shipped).All.Single();
        // A second PlayerPaytables on the same folder shares no memory with the first, so equal
        // values prove the file holds them. The return is compared exactly, so writing it must not
        // round it.
        Assert.Equal(priced.PricedWays!.Select(w => (w.Id, w.Payouts.FullHouse, w.Returns!.BestPlayHigh, w.Returns.RuleUnsampled)), read.PricedWays!.Select(w => (w.Id, w.Payouts.FullHouse, w.Returns!.BestPlayHigh, w.Returns.RuleUnsampled)));
    }

    /// <summary>
    /// At the extra-bet table the player's paytable is dimmed in the list with how far its ways are priced, and once
    /// the background work is done the open list lights it up and it can be chosen and dealt at several ways.
    /// </summary>
    [Fact]
    public void AtTheExtraBetTableTheListDimsThePaytableUntilItsWaysArePriced()
    {
        // Written before the table is built, so the paytable is already in the file when the scene
        // starts.
        new PlayerPaytableStore(_folder.FullName).Save([Mine()]);
        Paytable shipped = TestPaytables.Table(TestPaytables.JacksOrBetter(), 1, TestPaytables.CometWayIds);
        // Gives the shipped paytable the name that the player's own one is based on.
        shipped.Id = "Jacks or Better 9/6";
        using var table = new CometTable(_folder.FullName, TestPaytables.Json(shipped));
        PaytableChooser chooser = Engine.SceneObject.FindComponent<PaytableChooser>()!;

        chooser.Open();
        // Lets the popup finish opening before its buttons are examined.
        table.Run(Content.PopupFrame.TransitionDuration);
        Engine.UI.Button mine = Engine.SceneObject.Find("Paytable2")!.GetComponent<Engine.UI.Button>()!;
        Assert.False(mine.Interactable);
        Assert.EndsWith("\nPRICING… 0 %", Content.UiBuilder.CaptionOf(mine)!.Text, StringComparison.Ordinal);
        Assert.Equal(1, table.WayPricing.Waiting);

        table.WayPricing.RunAll();
        // A single step is enough for the open list to take up the finished work; it need not be
        // closed and reopened.
        table.Step();

        Assert.True(mine.Interactable);
        // The payback 99.5439 is shown with two decimals.
        Assert.Equal("MY 9/6 — 99.54 %", Content.UiBuilder.CaptionOf(mine)!.Text);
        Assert.Null(chooser.Pricing.Problem);
        table.Click(mine);
        Assert.Equal("My 9/6", table.Dealer.PaytableController!.SelectedPaytable.Id);
        Assert.All(TestPaytables.CometWayIds, id => Assert.Contains(table.Dealer.PaytableController.SelectedPaytable.Ways, w => w.Id == id));
        Assert.DoesNotContain(chooser.WayLines(), line => line.Contains("NOT PRICED", StringComparison.Ordinal));
    }

    [Fact]
    public void ChangedPaysStopThePricingOfTheOldOnesAndArePricedAfresh()
    {
        var own = new PlayerPaytables(_folder.FullName, Shipped);
        Assert.Null(own.Save(Mine(), null));
        var work = new HeldWayPricing();
        using var pricing = new PlayerWayPricing(own, [2], work.Start);
        // Starts the work on the full house of 9, which the next save makes out of date.
        pricing.Poll();

        Assert.Null(own.Save(Mine(fullHouse: 8), "My 9/6"));
        // This Poll notices the changed pays and cancels the running work, but starts none for the
        // new pays yet.
        Assert.False(pricing.Poll());
        work.RunAll();

        // The work on the old pays was stopped before it sampled (the held work runs after the cancellation), and
        // the new pays wait their turn.
        Assert.False(pricing.Poll());
        Assert.Null(own.All[0].PricedWays);
        Assert.Null(pricing.Problem);
        Assert.Equal(1, pricing.Stopped);
        // RunAll had emptied the queue, so the one waiting piece was started by the Poll after it,
        // for the full house of 8.
        Assert.Equal(1, work.Waiting);
        Assert.Equal(0, pricing.Progress("My 9/6"));
    }

    [Fact]
    public void AFileWrittenBeforeWaysWerePricedStillReads()
    {
        var store = new PlayerPaytableStore(_folder.FullName);
        File.WriteAllText(store.FilePath, """
            [
              {
                "id": "Mine",
                "game": "JacksOrBetter",
                "basedOn": "Jacks or Better 9/6",
                "payouts": { "royalFlush": 800, "fourOfAKind": 25, "jacksOrBetter": 1 },
                "payback": 0
              }
            ]
            """);

        (IReadOnlyList<PlayerPaytable> read, string? problem) = store.Load(Shipped);

        Assert.Null(problem);
        Assert.Null(read.Single().PricedWays);
        // Without priced ways the paytable still offers way 1, the single hand.
        Assert.Equal([1], read.Single().ToPaytable().Ways.Select(w => w.Id));
        // A paytable without priced ways is written without the property, not with an empty list.
        Assert.DoesNotContain("\"ways\"", PlayerPaytableJson.Write(read), StringComparison.Ordinal);
    }

    /// <summary>
    /// Holds one way's JSON and the start of its complaint. The paytable around it pays 800 for a
    /// royal flush and nothing else, so the second row's 6 for Flush has no paying line in the
    /// single hand. The last row lacks its returns.
    /// </summary>
    public static TheoryData<string, string> BadWays() => new()
    {
        { """{"id":5,"multiplier":1,"payouts":{"royalFlush":900},"returns":{"bestPlayHigh":0.98}}""", "way 5: no table reaches" },
        { """{"id":2,"multiplier":1,"payouts":{"royalFlush":900,"flush":6},"returns":{"bestPlayHigh":0.98}}""", "way 2: the pay for Flush is 6" },
        { """{"id":2,"multiplier":1,"payouts":{"royalFlush":900},"returns":{"bestPlayHigh":1.02}}""", "way 2: its best-play return 1.02 must be at most 1" },
        { """{"id":2,"multiplier":1,"payouts":{"royalFlush":900}}""", "way 2: it needs multiplier 1, pays and returns." },
    };

    [Theory]
    [MemberData(nameof(BadWays))]
    public void ABadPricedWayIsRefusedSayingWhich(string way, string expected)
    {
        string text = """[{"id":"Mine","game":"JacksOrBetter","basedOn":"x","payouts":{"royalFlush":800},"payback":0,"ways":[""" + way + "]}]";

        // The reader is called without the store, so the fault arrives as an exception and no file
        // is involved.
        FormatException error = Assert.Throws<FormatException>(() => PlayerPaytableJson.Read(text, Shipped));

        Assert.Contains("Your paytable \"Mine\", " + expected, error.Message, StringComparison.Ordinal);
    }
}
