/*
 * Follows rounds for no credits from the terms of a round through the balance book and the tables
 * to the statistics. A practice round is played and recorded like any other, with its bet and pays
 * in the rounds and results tables, but it adds no row to entries and leaves the balance alone.
 * The tests therefore compare what the game shows with what Rows reads from the ledger file. The
 * mode belongs to the round and is stored with it, so it outlives a restart, and a ledger without
 * that column gains it on opening.
 */
using Game.Rules;
using Game.Session;
using Game.Stats;
using Game.Table;
using Game.Tests.Session;
using Microsoft.Data.Sqlite;

namespace Game.Tests.Table;

/// <summary>
/// Rounds played for no credits: the model says what a round takes and pays, the books take and pay nothing for a
/// round the ledger marks as practice, and the statistics never count practice with play.
/// </summary>
public sealed class PracticeRoundTests : IDisposable
{
    /// <summary>
    /// Five dealt cards and then the card to be drawn: holding the first four and replacing the 2S
    /// with the AH completes the royal flush.
    /// </summary>
    private const string Royal = "KH QH JH TH 2S AH";

    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    /// <summary>
    /// The columns are the mode, the credits staked, the credits paid out and the number stored as
    /// practice: 0 for play, 1 for practice, 2 for a lesson.
    /// </summary>
    [Theory]
    [InlineData(TableMode.Play, 5, 250 * 5, 0)]
    [InlineData(TableMode.Practice, 0, 0, 1)]
    [InlineData(TableMode.Lesson, 0, 0, 2)]
    public void OnlyARoundForCreditsStakesItsBetAndPaysItsWins(TableMode mode, int stake, long payout, int practice)
    {
        Paytable paytable = TestPaytables.Table(TestPaytables.JacksOrBetter());
        var terms = new RoundTerms("CometPoker", paytable, paytable.Ways[0], new BetShape(0b11111, 1), 1, mode);
        var deck = new Deck();
        TableScene<Dealer>.Stack(deck, Royal);
        Round round = Round.Deal(terms, deck);
        // The lowest bit is the first card, so 0b01111 holds K, Q, J and T and gives up the fifth.
        round.HeldMask = 0b01111;

        RoundDecision decision = round.Decide();

        // Credits and TotalPay describe the hand as played and are the same in every mode: 5
        // credits bet, 250 × 5 = 1,250 won. Stake and Payout are what really moves, and they are 0
        // outside play.
        Assert.Equal(5, terms.Credits);
        Assert.Equal(stake, terms.Stake);
        Assert.Equal(WinningHandType.RoyalFlush, decision.Results[0].WinType);
        Assert.Equal(250 * 5, decision.TotalPay);
        Assert.Equal(payout, decision.Payout);
        Assert.Equal(practice, round.ToStart().Practice);
    }

    [Fact]
    public void TheBooksTakeAndPayNothingForAPracticeRoundWhateverTheCallerPasses()
    {
        using var table = new CometTable(_folder.Path);
        BalanceBook book = table.Session.Book;
        int before = book.Balance;
        var changes = new List<BalanceChange>();
        // Collects the change events, so that even a change that was later undone would show.
        book.BalanceChanged += changes.Add;

        // A bet far above the balance: practice is dealt all the same, and nothing is weighed against the balance.
        long id = book.Deal(new RoundStart("CometPoker", "test", 1, 1, 1_000_000, TestCards.Ids("KH QH JH TH 2S"), 31, (int)TableMode.Practice))
            ?? throw new InvalidOperationException(book.SaveProblem);
        // The caller passes a win of 4,000 as if it were to be paid; the book itself has to ignore
        // it because the round was dealt as practice.
        Settlement? settled = book.Settle(id, 0b01111, [new HandOutcome(0, [TestCards.Ids("KH QH JH TH AH")], WinningHandType.RoyalFlush, 4000)], (19.6, 19.6), 0b01111);

        Assert.Equal(new Settlement(0, 0), settled);
        Assert.Equal(before, book.Balance);
        Assert.Empty(changes);
        // The huge bet is recorded as it was made, next to the practice mark, though nothing was
        // taken for it.
        Assert.Equal(["1|1|1000000"], Rows("SELECT practice, state, bet FROM rounds"));
        Assert.Empty(Rows($"SELECT id FROM entries WHERE round_id = {id}"));
        // The pay of the hand is kept for the practice statistics even though it was not credited.
        Assert.Equal(["4000"], Rows("SELECT pay FROM results"));
    }

    [Theory]
    [InlineData(TableMode.Practice)]
    [InlineData(TableMode.Lesson)]
    public void ARoundForNoCreditsAtTheTableChangesNoBalanceAndStaysOutOfTheCreditsStatistics(TableMode mode)
    {
        using var table = new CometTable(_folder.Path);
        // A round for credits comes first, so the statistics have something that practice could
        // wrongly be mixed with.
        table.DealHand("2C 7D 9H 4S 3C");
        table.Press(table.Draw);
        table.FinishRound();
        // The drawn cards are not stacked here, so the round may win or lose; later checks use
        // this balance instead of a fixed one.
        int afterPlay = table.Session.NumCredits;
        int entries = Rows("SELECT id FROM entries").Count;

        table.Dealer.Mode = mode;
        table.DealHand(Royal);
        table.Hold(0, 1, 2, 3);
        table.Press(table.Draw);
        // The table has to be idle before the mode and the next hand can be judged, so the test
        // runs on until the result message appears.
        table.RunUntil(() => table.Message.Text.StartsWith("PRACTICE", StringComparison.Ordinal));

        Assert.Equal(Dealer.PracticeResultMessage("Royal Flush"), table.Message.Text);
        // Even a royal flush opens no popup when it was not played for credits.
        Assert.Null(table.Popups.GetActivePopup());
        // Waits for the meters as well, because a win still rolling up could reach the balance
        // after an earlier check.
        table.RunUntil(() => table.Idle && !table.Meters.IsRollingUp);
        Assert.Equal(afterPlay, table.Session.NumCredits);
        Assert.Equal(afterPlay, table.Balance);
        Assert.Equal(0, table.WinMeter);
        Assert.Equal(entries, Rows("SELECT id FROM entries").Count);
        Assert.Equal(["0", ((int)mode).ToString(System.Globalization.CultureInfo.InvariantCulture)], Rows("SELECT practice FROM rounds ORDER BY id"));

        using SqliteConnection connection = LedgerSource.OpenReadOnly(_folder.Path)!;
        var statistics = new PlayStatistics(connection);
        PlaySummary credits = statistics.Summary(LedgerScope.AllTime);
        PlaySummary practice = statistics.Summary(new LedgerScope(Practice: true));
        // The balance starts at 2,000 and the bet takes 1, so whatever stands above 1,999 was
        // paid. A lost hand leaves 1,999 and a total paid of 0.
        Assert.Equal((1L, 1L, afterPlay - 1999L), (credits.Rounds, credits.TotalBet, credits.TotalPaid));
        // The practice scope covers lessons too, and counts the royal at its full 250 for a bet of
        // 1.
        Assert.Equal((1L, 1L, 250L), (practice.Rounds, practice.TotalBet, practice.TotalPaid));
        Assert.Equal(1, statistics.CountByTable(LedgerScope.AllTime)[""].Summary.Rounds);
    }

    [Fact]
    public void APracticeRoundAtTheMultiHandTablePlaysItsHandsAndCreditsNone()
    {
        var lotus = new TableScene<Dealer>(Game.Content.LotusPokerScene.Name, TestPaytables.Json([TestPaytables.Table(TestPaytables.JacksOrBetter(), 1, 1)]), _folder.Path);
        int balance = lotus.Session.NumCredits;
        lotus.Dealer.Mode = TableMode.Practice;

        lotus.DealHand("9C 9D 4H 7S KC");
        // Holds the pair of nines, which all the hands of the round then share.
        lotus.Hold(0, 1);
        lotus.Press(lotus.Draw);
        lotus.RunUntil(() => lotus.Message.Text.StartsWith("PRACTICE: ", StringComparison.Ordinal));
        lotus.RunUntil(() => lotus.Idle);

        // Whatever the hands made, nothing is credited: every hand is kept in the ledger, the round marked as practice.
        Assert.Equal(balance, lotus.Session.NumCredits);
        Assert.Null(lotus.Popups.GetActivePopup());
        List<string> round = Rows("SELECT practice, hands, id FROM rounds");
        // Single also proves that one round was recorded, however many hands it had.
        string[] parts = Assert.Single(round).Split('|');
        Assert.Equal("1", parts[0]);
        // The round's number of hands must match its rows in results, so none was lost because it
        // paid nothing.
        Assert.Equal(parts[1], Rows($"SELECT count(*) FROM results WHERE round_id = {parts[2]}")[0]);
        // Guards the test itself: with a single hand it would say nothing about a multi-hand
        // table.
        Assert.True(int.Parse(parts[1], System.Globalization.CultureInfo.InvariantCulture) > 1);
        Assert.Empty(Rows($"SELECT id FROM entries WHERE round_id = {parts[2]}"));
    }

    [Fact]
    public void APracticeHandLeftInPlayComesBackAsPracticeWhateverModeTheTableIsInAndPaysNothing()
    {
        // Leaving the block disposes the table after the deal and before the draw, which leaves an
        // undecided round in the ledger.
        using (var table = new CometTable(_folder.Path))
        {
            table.Dealer.Mode = TableMode.Practice;
            table.DealHand(Royal);
        }

        // The game ended mid-hand; the next start keeps no mode (PLAY), the restored round its own.
        using var restored = new CometTable(_folder.Path);
        Assert.Equal(TableMode.Play, restored.Dealer.Mode);
        Assert.Equal(TableMode.Practice, restored.Dealer.CurrentRound!.Terms.Mode);
        // The dealt cards come back from the ledger, so just the card to be drawn needs stacking.
        restored.Stack("AH");
        restored.Hold(0, 1, 2, 3);
        restored.Press(restored.Draw);
        restored.RunUntil(() => restored.Message.Text.StartsWith("PRACTICE", StringComparison.Ordinal));

        Assert.Equal(2000, restored.Session.NumCredits);
        Assert.Equal(["1|1"], Rows("SELECT practice, state FROM rounds"));
        // The one entry is of kind "set"; a bet or a win would have added another.
        Assert.Equal(["set"], Rows("SELECT kind FROM entries"));
    }

    [Fact]
    public void ALedgerKeptBeforePracticeGainsItsColumnAndItsRoundsCountAsPlay()
    {
        string file = Path.Combine(_folder.Path, LocalStore.FileName);
        // Opening and closing the store creates the ledger file with its present tables, which the
        // test then alters.
        using (LocalStore.Open(_folder.Path, TimeProvider.System))
        {
        }

        // Without pooling the connection really closes at the end of the block, so it cannot keep
        // the file in use when the store opens it again.
        using (var connection = new SqliteConnection($"Data Source={file};Pooling=False"))
        {
            connection.Open();
            using SqliteCommand command = connection.CreateCommand();
            // Dropping the column gives the ledger its earlier shape. The result names round 1
            // because the round inserted just before is the first in an empty table.
            command.CommandText =
                """
                ALTER TABLE rounds DROP COLUMN practice;
                INSERT INTO rounds (dealt_at, table_name, paytable, way, hands, bet, dealt, held, state) VALUES (0, 'CometPoker', 'Jacks', 1, 1, 5, 'KH QH JH TH 2S', 0, 1);
                INSERT INTO results (round_id, hand_index, decided_at, final, result, pay) VALUES (1, 0, 0, 'KH QH JH 3C 2S', 0, 0);
                """;
            command.ExecuteNonQuery();
        }

        // Opening the store again is what adds the missing column; the checks below only read.
        using (LocalStore.Open(_folder.Path, TimeProvider.System))
        {
        }

        // The old round gets 0, the number for play, so it counts among the credits statistics and
        // not with practice.
        Assert.Equal(["0"], Rows("SELECT practice FROM rounds"));
        using SqliteConnection reader = LedgerSource.OpenReadOnly(_folder.Path)!;
        Assert.Equal(1, new PlayStatistics(reader).Summary(LedgerScope.AllTime).Rounds);
        Assert.Equal(0, new PlayStatistics(reader).Summary(new LedgerScope(Practice: true)).Rounds);
    }

    /// <summary>
    /// Runs a query on the ledger file and gives one string per row, its columns joined by a bar:
    /// practice 1, state 1 and bet 1,000,000 read as "1|1|1000000". A null becomes an empty text,
    /// and no rows give an empty list.
    /// </summary>
    private List<string> Rows(string sql)
    {
        // A separate read-only connection sees what has been written to the file, not what the
        // game holds in memory. It is not pooled, so no handle is left behind when the folder is
        // deleted.
        using var connection = new SqliteConnection($"Data Source={Path.Combine(_folder.Path, LocalStore.FileName)};Mode=ReadOnly;Pooling=False");
        connection.Open();
        using SqliteCommand command = connection.CreateCommand();
        command.CommandText = sql;
        using SqliteDataReader reader = command.ExecuteReader();
        var rows = new List<string>();
        while (reader.Read())
        {
            rows.Add(string.Join('|', Enumerable.Range(0, reader.FieldCount).Select(column => reader.IsDBNull(column) ? "" : Convert.ToString(reader.GetValue(column), System.Globalization.CultureInfo.InvariantCulture))));
        }

        return rows;
    }
}
