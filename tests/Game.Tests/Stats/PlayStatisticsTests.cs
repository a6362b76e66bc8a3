/*
 * Checks the figures read from a ledger of played hands in three ways: against sums worked out for
 * a small fixed ledger, by reading random ledgers along two paths and comparing, and by bringing a
 * stored summary up to date in steps. Rounds go through LedgerWriter into a private in-memory
 * database, and PlayStatistics reads them back over the same connection. SixRounds builds the
 * ledger that several tests' literal numbers rest on, so a change to one of its rounds means
 * working those numbers out again. Sums of expected values that two paths may add in a different
 * order are compared to nine places, counts and credits exactly.
 */
using Game.Rules;
using Game.Stats;
using Microsoft.Data.Sqlite;
using static Game.Rules.WinningHandType;

namespace Game.Tests.Stats;

/// <summary>The figures of hand-made ledgers, checked against sums worked out by hand.</summary>
public sealed class PlayStatisticsTests
{
    /// <summary>
    /// These go into the table_name column and are matched as a scope's table. The scope theory
    /// below repeats them as literals, so a rename has to be made there too.
    /// </summary>
    private const string Comet = "CometPoker";
    private const string Lotus = "LotusPoker";

    /// <summary>
    /// Six rounds: at Comet a loss, a two pair (10), a loss, a loss, then a five-hand Lotus round (two wins among
    /// five hands), then a Comet flush of 30 at nine ways; the trainer valued three rounds, one a mistake.
    /// </summary>
    private static Ledger SixRounds()
    {
        // The ledger opens with the default balance of 1000 credits, from which the balance line's
        // expected points are worked out.
        var ledger = new Ledger();
        LedgerWriter w = ledger.Writer;
        w.Single(Ledger.At(0), Comet, 5, None, 0, best: 4.5, taken: 4.5);
        // Held 5.25 where 6.0 was to be had: the one mistake, costing 0.75.
        w.Single(Ledger.At(1), Comet, 5, TwoPair, 10, best: 6.0, taken: 5.25);
        w.Single(Ledger.At(2), Comet, 5, None, 0);
        // A best value without a held one: the round counts towards the best-hold figures but is
        // no decision, so there are three best values and two decisions.
        w.Single(Ledger.At(3), Comet, 5, None, 0, best: 3.0);
        // The writer gives the five results the same decided_at, so hand_index alone tells their
        // order, on which the run without a win depends. The round has one bet entry of 25 and one
        // pay entry of 50, not one for each hand.
        w.Round(Ledger.At(60), Lotus, 25, [new(None, 0), new(JacksOrBetter, 5), new(None, 0), new(FullHouse, 45), new(None, 0)]);
        w.Round(Ledger.At(120), Comet, 13, [new(Flush, 30)], way: 9);
        return ledger;
    }

    [Fact]
    public void EveryFigureOfAllTimeIsTheSumsOfTheLedger()
    {
        using Ledger ledger = SixRounds();

        PlaySummary s = ledger.Statistics.Summary(LedgerScope.AllTime);

        // Four single Comet rounds, five Lotus hands and the nine-way hand make 10 hands; the bets
        // are 4 * 5 + 25 + 13 = 58 and the pays 10 + 50 + 30 = 90.
        Assert.Equal(6, s.Rounds);
        Assert.Equal(10, s.Hands);
        Assert.Equal(58, s.TotalBet);
        Assert.Equal(90, s.TotalPaid);
        Assert.Equal(90 * 100.0 / 58, s.ReturnPercent!.Value, 9);
        Assert.Equal((45, FullHouse), (s.BiggestWin, s.BiggestWinHand));

        // Losses in decision order: L W L L | L W L W L | W: the longest run is the three after the two pair.
        Assert.Equal(3, s.LongestRunWithoutWin);
        // 4.5 + 6.0 + 3.0 = 13.5 over three bets of 5. Halves and quarters are exact in a double,
        // so these tuples can be compared without a tolerance.
        Assert.Equal((3L, 15L, 13.5), (s.BestValueRounds, s.BestValueBet, s.BestValueTotal));
        Assert.Equal(13.5 * 100 / 15, s.BestHoldReturnPercent!.Value, 9);
        // Rounds one and two alone have a held value: 4.5 + 5.25 = 9.75 on bets of 10.
        Assert.Equal((2L, 10L, 9.75), (s.HeldValueRounds, s.HeldValueBet, s.HeldValueTotal));
        Assert.Equal((2L, 1L), (s.Decisions, s.Mistakes));
        Assert.Equal(0.75, s.MistakeCost, 9);
    }

    /// <summary>
    /// The start is inclusive: since minute 60 takes in the Lotus round dealt at that very minute,
    /// while since 61 leaves just the flush. Runs are counted within the scope: Comet alone reads L
    /// W L L W, a longest run of 2, though the whole ledger has 3. A start after the last round and
    /// a table not played both give zeros.
    /// </summary>
    [Theory]
    [InlineData(null, "LotusPoker", 1, 5, 25, 50, 45, 1)]
    [InlineData(null, "CometPoker", 5, 5, 33, 40, 30, 2)]
    [InlineData(60.0, null, 2, 6, 38, 80, 45, 1)]
    [InlineData(61.0, null, 1, 1, 13, 30, 30, 0)]
    [InlineData(30.0, "CometPoker", 1, 1, 13, 30, 30, 0)]
    [InlineData(121.0, null, 0, 0, 0, 0, 0, 0)]
    [InlineData(null, "OtterPoker", 0, 0, 0, 0, 0, 0)]
    public void AScopeCountsOnlyTheRoundsOfItsTableDealtSinceItsStart(
        double? sinceMinutes, string? table, long rounds, long hands, long bet, long paid, long biggest, long longestRun)
    {
        using Ledger ledger = SixRounds();

        // A null start sets no lower limit, and a null table takes in every table.
        PlaySummary s = ledger.Statistics.Summary(new LedgerScope(sinceMinutes is double m ? Ledger.At(m) : null, table));

        Assert.Equal((rounds, hands, bet, paid, biggest, longestRun), (s.Rounds, s.Hands, s.TotalBet, s.TotalPaid, s.BiggestWin, s.LongestRunWithoutWin));
    }

    [Fact]
    public void AnEmptyLedgerAndADatabaseWithoutOneReadAsNothingPlayed()
    {
        using var empty = new Ledger();
        // Without tables the ledger has no writer (it is null), so just its Statistics may be used
        // here.
        using var none = new Ledger(withTables: false);

        foreach (PlayStatistics statistics in new[] { empty.Statistics, none.Statistics })
        {
            Assert.Equal(PlaySummary.Empty, statistics.Summary(LedgerScope.AllTime));
            // The same instance is expected, not merely an equal one, so an empty reading has to
            // hand back the shared LedgerReport.Empty.
            Assert.Same(LedgerReport.Empty, statistics.Report(LedgerScope.AllTime, 10));
            Assert.Empty(statistics.HandTallies(LedgerScope.AllTime));
            Assert.Empty(statistics.Hands(LedgerScope.AllTime));
        }

        // The figures of the two databases are alike; HasLedger is what tells a ledger without
        // rounds from a database without its tables.
        Assert.False(none.Statistics.HasLedger);
        Assert.True(empty.Statistics.HasLedger);
    }

    [Fact]
    public void ASingleLostHandHasARunOfOneAndNoBiggestWinNorExpectedReturn()
    {
        using var ledger = new Ledger();
        ledger.Writer.Single(Ledger.At(0), Comet, 5, None, 0);

        PlaySummary s = ledger.Statistics.Summary(LedgerScope.AllTime);

        Assert.Equal((1L, 1L, 5L, 0L), (s.Rounds, s.Hands, s.TotalBet, s.TotalPaid));
        // Something was bet, so the return is a real 0 percent. The two expected returns below are
        // null instead, since no round here carries a best or held value to divide.
        Assert.Equal(0.0, s.ReturnPercent);
        Assert.Equal((0L, None, 1L), (s.BiggestWin, s.BiggestWinHand, s.LongestRunWithoutWin));
        Assert.Null(s.BestHoldReturnPercent);
        Assert.Null(s.HeldReturnPercent);
        Assert.Equal(0, s.Decisions);
    }

    [Fact]
    public void ARoundStillInPlayIsLeftOutOfEveryFigure()
    {
        using Ledger ledger = SixRounds();
        // An unfinished round gets its row and its bet entry but no results, so the 4000 is not
        // stored. The bet of 5 is in the entries, and the total must still read 58.
        ledger.Writer.Round(Ledger.At(130), Comet, 5, [new(RoyalFlush, 4000)], finished: false);

        PlaySummary s = ledger.Statistics.Summary(LedgerScope.AllTime);

        Assert.Equal((6L, 58L, 45L), (s.Rounds, s.TotalBet, s.BiggestWin));
    }

    [Fact]
    public void TalliesSeparateTheSingleHandsFromThoseAtMoreWays()
    {
        using Ledger ledger = SixRounds();

        IReadOnlyList<HandTally> tallies = ledger.Statistics.HandTallies(LedgerScope.AllTime);

        const string p = "Jacks or Better 9/6";
        // The flag follows the ways, not the number of hands: the five-hand Lotus round at one way
        // counts as single, the flush at nine ways does not. The six losses are three from Comet
        // and three from Lotus. Both sides are sorted, so the order of the tallies is not checked
        // here.
        Assert.Equal(
            new[] { new HandTally(p, false, Flush, 1), new HandTally(p, true, None, 6), new HandTally(p, true, JacksOrBetter, 1), new HandTally(p, true, TwoPair, 1), new HandTally(p, true, FullHouse, 1) }.OrderBy(t => (t.Single, t.Result)),
            tallies.OrderBy(t => (t.Single, t.Result)));
    }

    [Fact]
    public void TheBalanceLineIsTheBalanceAfterEachRoundWithTheFirstAndLastAlwaysKept()
    {
        using Ledger ledger = SixRounds();

        // Balances after each round: 995, 1000, 995, 990, 1015, 1032.
        Assert.Equal(
            [new(1, 995), new(2, 1000), new(3, 995), new(4, 990), new(5, 1015), new(6, 1032)],
            ledger.Statistics.Balance(LedgerScope.AllTime, step: 1));
        // At step 4, round 4 stays as the multiple of the step and rounds 1 and 6 as the ends; 2,
        // 3 and 5 drop out.
        Assert.Equal(
            [new(1, 995), new(4, 990), new(6, 1032)],
            ledger.Statistics.Balance(LedgerScope.AllTime, step: 4));
        // Points are numbered within the scope, so the fifth round of the ledger is number 1 here,
        // but the balance is the one of the whole ledger.
        Assert.Equal([new(1, 1015)], ledger.Statistics.Balance(new LedgerScope(Table: Lotus), step: 1));
    }

    /// <summary>
    /// The one pass over every table gives each table and the total what the queries of each scope give: random
    /// ledgers with long and short runs without a win, ties for the biggest win, several paytables and ways, multi-hand
    /// rounds and rounds left in play, over the whole ledger and over a range of round ids.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void TheCountOfEveryTableInOnePassEqualsEachScopeReadOnItsOwn(int seed)
    {
        // A fixed seed repeats the same ledger on a given runtime. Adding, removing or reordering
        // a draw below changes the ledger each seed stands for.
        var random = new Random(seed);
        using var ledger = new Ledger();
        string[] tables = [Comet, "OtterPoker", Lotus];
        string[] paytables = ["Jacks or Better 9/6", "Bonus Poker 8/5", "Deuces Wild"];
        WinningHandType[] results = [None, None, None, JacksOrBetter, TwoPair, Flush, FullHouse];
        for (int round = 0; round < 400; round++)
        {
            string table = tables[random.Next(tables.Length)];
            int hands = table == Lotus ? 1 + random.Next(5) : 1;
            var dealt = new List<LedgerWriter.Hand>();
            for (int hand = 0; hand < hands; hand++)
            {
                // A win needs the one-in-four draw and then one of the four wins among seven
                // entries, about one hand in seven, which leaves long losing runs. Pays of just 5,
                // 10 or 15 make ties for the biggest win common.
                WinningHandType result = random.Next(4) == 0 ? results[random.Next(results.Length)] : None;
                dealt.Add(new(result, result == None ? 0 : 5 * (1 + random.Next(3))));
            }

            // About a third of the rounds get a best value. Of those, half hold a random share of
            // it, which makes a mistake, and half hold the best itself; without a best value the
            // held one is null too.
            double? best = random.Next(3) == 0 ? random.NextDouble() * 10 : null;
            ledger.Writer.Round(
                Ledger.At(round), table, 5 * hands, dealt, paytables[random.Next(paytables.Length)], way: random.Next(3) == 0 ? 9 : 1,
                best: best, taken: best is double b && random.Next(2) == 0 ? b * random.NextDouble() : best, finished: random.Next(50) != 0);
        }

        PlayStatistics statistics = ledger.Statistics;
        // The default scope has no limits. The second cuts the ledger at both ends, so the count
        // must also be right when it starts and stops among other rounds.
        foreach (LedgerScope range in new[] { default, new LedgerScope(AfterRound: 57, ThroughRound: 311) })
        {
            // Each scope's line at a step and offset of its own, as a summary brought up to date before would ask.
            static (long Step, long Offset) LineOf(string key) => (1 + (key.Length % 4), key.Length * 3);
            // The total over every table is kept under the empty key, for which LineOf gives step
            // 1 and offset 0; the ten-letter table names give step 3 and offset 30.
            IReadOnlyDictionary<string, ScopeCount> counts = statistics.CountByTable(range, LineOf);
            foreach (string? table in tables.Prepend(null))
            {
                LedgerScope scope = range with { Table = table };
                ScopeCount count = counts[table ?? ""];
                (long step, long offset) = LineOf(table ?? "");
                IReadOnlyList<BalancePoint> line = statistics.Balance(scope, step, offset);
                // Two empty lines would be equal as well, so this makes sure the next check
                // compares something.
                Assert.NotEmpty(line);
                Assert.Equal(line, count.Balance);
                PlaySummary expected = statistics.Summary(scope);
                Assert.Equal(Rounded(expected), Rounded(count.Summary));
                Assert.Equal(expected.BestValueTotal, count.Summary.BestValueTotal, 9);
                Assert.Equal(expected.HeldValueTotal, count.Summary.HeldValueTotal, 9);
                Assert.Equal(expected.MistakeCost, count.Summary.MistakeCost, 9);
                // Compared unsorted: both paths must give the tallies in the same order.
                Assert.Equal(statistics.HandTallies(scope), count.Tallies);
            }
        }

        // Read from a file in slices side by side, the count is the one of a single pass.
        using var folder = new Session.TempFolder();
        string file = Path.Combine(folder.Path, "ledger.db");
        using (SqliteCommand copy = ledger.Connection.CreateCommand())
        {
            // An in-memory database belongs to its connection, so it is copied to a file that
            // another connection can open.
            copy.CommandText = $"VACUUM INTO '{file}'";
            copy.ExecuteNonQuery();
        }

        // Without pooling, disposing the connection closes the file. Being declared after the
        // folder, the reader is disposed before it, so the file is no longer held when the folder
        // goes.
        using var reader = new SqliteConnection($"Data Source={file};Mode=ReadOnly;Pooling=False");
        reader.Open();
        // A slice this small splits the few hundred hands here many times, so that runs, tallies
        // and balance lines have to be joined across cuts.
        var sliced = new PlayStatistics(reader) { HandsASlice = 37 };
        foreach (LedgerScope range in new[] { default, new LedgerScope(AfterRound: 57, ThroughRound: 311) })
        {
            static (long Step, long Offset) LineOf(string key) => (1 + (key.Length % 3), key.Length);
            IReadOnlyDictionary<string, ScopeCount> whole = statistics.CountByTable(range, LineOf), parts = sliced.CountByTable(range, LineOf);
            // The loop below walks the keys of the whole count alone; this check also catches a
            // key that just the sliced count has.
            Assert.Equal(whole.Keys.Order(), parts.Keys.Order());
            foreach ((string key, ScopeCount count) in whole)
            {
                Assert.Equal(Rounded(count.Summary), Rounded(parts[key].Summary));
                Assert.Equal(count.Summary.BestValueTotal, parts[key].Summary.BestValueTotal, 9);
                Assert.Equal(count.Tallies, parts[key].Tallies);
                Assert.Equal(count.Balance, parts[key].Balance);
            }
        }

        // The sums of expected values are added in another order: equal to nine places, not to the last digit.
        static PlaySummary Rounded(PlaySummary summary) => summary with { BestValueTotal = 0, HeldValueTotal = 0, MistakeCost = 0 };
    }

    [Fact]
    public void TheAllTimeSummaryBroughtUpToDateInStepsEqualsTheLedgerReadAtOnce()
    {
        using var folder = new Session.TempFolder();
        string file = Path.Combine(folder.Path, AllTimeSummary.FileName);
        using Ledger ledger = SixRounds();
        AllTimeSummary summary = AllTimeSummary.Open(file);
        // The returned report is not needed: the call is made so that the summary has already
        // taken in the six rounds before more are written.
        summary.Report(ledger.Statistics, null, maxPoints: 2);

        // A round left in play is picked up once it is finished, with whatever came after it.
        long open = ledger.Writer.Round(Ledger.At(200), Lotus, 5, [], finished: false);
        // This round is finished while an older one is still open, so the next report meets a gap
        // in the finished rounds.
        ledger.Writer.Single(Ledger.At(201), Comet, 5, TwoPair, 10);
        summary.Report(ledger.Statistics, null, maxPoints: 2);
        // The results are stamped at minute 203, later than the loss written next at 202, though
        // their round has the lower id.
        Finish(ledger, open, [new(FourOfAKind, 125), new(None, 0)]);
        ledger.Writer.Single(Ledger.At(202), Comet, 5, None, 0);

        // Read back from its file, as the next run of the game would.
        AllTimeSummary reopened = AllTimeSummary.Open(file);
        foreach (string? table in new[] { null, Comet, Lotus })
        {
            LedgerReport stepped = reopened.Report(ledger.Statistics, table, maxPoints: 2);
            // A limit of 1000 points is far above the nine finished rounds.
            LedgerReport direct = ledger.Statistics.Report(new LedgerScope(Table: table), 1000);
            Assert.Equal(direct.Summary.Rounds, stepped.Summary.Rounds);
            Assert.Equal(direct.Summary with { BestValueTotal = 0, HeldValueTotal = 0, MistakeCost = 0 }, stepped.Summary with { BestValueTotal = 0, HeldValueTotal = 0, MistakeCost = 0 });
            Assert.Equal(direct.Summary.MistakeCost, stepped.Summary.MistakeCost, 9);
            Assert.Equal(direct.Tallies.OrderBy(t => (t.Single, t.Result)), stepped.Tallies.OrderBy(t => (t.Single, t.Result)));

            // At most twice the points asked for, the first and the last round kept, each point on the line.
            Assert.InRange(stepped.Balance.Count, 1, 4);
            Assert.Equal(direct.Balance[0], stepped.Balance[0]);
            Assert.Equal(direct.Balance[^1], stepped.Balance[^1]);
            Assert.All(stepped.Balance, point => Assert.Contains(point, ledger.Statistics.Balance(new LedgerScope(Table: table), 1)));
        }
    }

    [Fact]
    public void TheAllTimeSummaryStartsAgainForAnotherLedgerAndFromAFileThatDoesNotRead()
    {
        using var folder = new Session.TempFolder();
        string file = Path.Combine(folder.Path, AllTimeSummary.FileName);
        // The block disposes the first ledger but leaves the summary file in the folder, so the
        // second ledger meets a file made from another one.
        using (Ledger first = SixRounds())
        {
            AllTimeSummary.Open(file).Report(first.Statistics, null, 10);
        }

        using var second = new Ledger();
        second.Writer.Single(Ledger.At(500), Comet, 5, Straight, 20);
        // One round, not six or seven: nothing of the first ledger may be carried over.
        Assert.Equal(1, AllTimeSummary.Open(file).Report(second.Statistics, null, 10).Summary.Rounds);

        File.WriteAllText(file, "{ not json");
        // The capture has to be in place before the file is opened, or the message about it would
        // be missed.
        using var log = new Engine.LogCapture();
        // 20 is the pay of the second ledger's one straight, so the figures come from the ledger
        // although the file is unreadable.
        Assert.Equal(20, AllTimeSummary.Open(file).Report(second.Statistics, null, 10).Summary.TotalPaid);
        Assert.Contains(log.Lines, line => line.Message.Contains("did not read", StringComparison.Ordinal));
    }

    /// <summary>
    /// Ends a round that LedgerWriter left in play, which its own methods cannot do later. The
    /// results go in before the state is set, as in the writer's order. No pay entry is written, so
    /// the balance does not move; callers may compare readings of the same ledger but should not
    /// expect the pay in its balance line.
    /// </summary>
    private static void Finish(Ledger ledger, long round, LedgerWriter.Hand[] hands)
    {
        using Microsoft.Data.Sqlite.SqliteCommand command = ledger.Connection.CreateCommand();
        for (int i = 0; i < hands.Length; i++)
        {
            command.CommandText = $"INSERT INTO results (round_id, hand_index, decided_at, final, result, pay) VALUES ({round}, {i}, {Ledger.At(203)}, 'AS AH AD AC 2S', {(int)hands[i].Result}, {hands[i].Pay})";
            command.ExecuteNonQuery();
        }

        command.CommandText = $"UPDATE rounds SET state = 1 WHERE id = {round}";
        command.ExecuteNonQuery();
    }
}
