/*
 * Plays hands at whole table scenes over a temporary data folder, then compares the session and
 * the screen with what SQLite holds. The tests stack the deck, press the table's buttons and read
 * the rounds, entries and results tables through Rows, which opens its own read-only connection.
 * Where a game is cut short, a second table starts on the folder of the first, so what it shows
 * has to come from the saved record. Where saving fails, DiskFull surrounds the press that must be
 * refused, and the press is repeated after the scope has ended.
 */
using Engine;
using Game.Content;
using Game.Rules;
using Game.Session;
using Game.Table;
using Game.Tests.Session;
using Game.Tests.Variants;
using Game.Variants;
using Microsoft.Data.Sqlite;

namespace Game.Tests.Table;

/// <summary>
/// The ledger of hands as a player meets it: the record changes when the round decides, the screen follows, and a
/// game that ends at any moment (the runtime abandoned without any closing step, as a killed process leaves it)
/// loses nothing at the next start on the same data folder.
/// </summary>
public sealed class HandLedgerTests : IDisposable
{
    /// <summary>
    /// The pay of four aces for a bet of one credit. A table starts with 2000, so a hand won this
    /// way ends at 2000 - 1 + 25 = 2024.
    /// </summary>
    private const int FourAcesPay = 25;
    /// <summary>
    /// The folder outlives the tables of a test, which lets a second table open the record of the
    /// first. xUnit builds a new instance of the class, and so a new folder, for each test case.
    /// </summary>
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void TheDealDebitsTheBetWithTheDealtHandAndWritesNoCardStillToCome()
    {
        using var table = new CometTable(_folder.Path);

        // The first five cards are dealt and 9C lies next in the deck, which gives the last
        // assertion a known card to look for.
        table.DealHand("KH QH JH TH 2S 9C");

        Assert.Equal(1999, table.Session.NumCredits);
        Assert.Equal(
            ["CometPoker|1|KH QH JH TH 2S|0|1"],
            Rows("SELECT table_name, bet, dealt, state, hands FROM rounds"));
        // The starting balance belongs to no round: its round_id is null, and Rows leaves nothing
        // after the last bar. The bet is booked as -1 and leaves 1999.
        Assert.Equal(["set|2000|2000|", "bet|-1|1999|1"], Rows("SELECT kind, amount, balance, round_id FROM entries ORDER BY id"));
        Assert.Empty(Rows("SELECT id FROM results"));
        // Reads all columns, so a coming card would be found whichever column gave it away.
        Assert.DoesNotContain(Rows("SELECT * FROM rounds"), row => row.Contains("9C", StringComparison.Ordinal));
    }

    [Fact]
    public void TheHeldCardsAreKeptCurrentWhileThePlayerHolds()
    {
        using var table = new CometTable(_folder.Path);
        table.DealHand("KH QH JH TH 2S");

        // The held cards are stored as a bit mask with bit 0 for the first card: positions 0 and 3
        // give 1 + 8 = 9.
        table.Hold(0, 3);
        Assert.Equal(["9"], Rows("SELECT held FROM rounds"));
        // Hold toggles, so naming card 0 again takes its bit away and 9 becomes 8.
        table.Hold(0);
        Assert.Equal(["8"], Rows("SELECT held FROM rounds"));
    }

    [Fact]
    public void TheDrawCreditsThePayInTheSameMomentItIsDecidedBeforeAnyCardTurns()
    {
        using var table = new CometTable(_folder.Path);
        table.DealHand("AC AS AH AD 2C 3S");
        table.Hold(0, 1, 2, 3);
        // Kept from before the draw, to show below that the credit label has not moved although
        // the pay is already in the balance.
        string creditsShown = table.Meters.CreditsText!.Text;

        table.Press(table.Draw);

        Assert.Equal(1999 + FourAcesPay, table.Session.NumCredits);
        Assert.Equal(["0|AC AS AH AD 3S|7|25"], Rows("SELECT hand_index, final, result, pay FROM results"));
        // The draw moves the state from 0 to 1, and 15 is 1 + 2 + 4 + 8, the mask of the four held
        // aces.
        Assert.Equal(["1|15"], Rows("SELECT state, held FROM rounds"));
        Assert.Equal(["pay|25|2024|1"], Rows("SELECT kind, amount, balance, round_id FROM entries WHERE kind = 'pay'"));
        // The row still shows 2C while the record already has 3S in that place: the outcome is
        // saved first and the card turns afterwards.
        Assert.Equal("AC AS AH AD 2C", table.HandRow);
        Assert.Equal(creditsShown, table.Meters.CreditsText!.Text);
        Assert.False(table.Scored);

        table.RunUntil(() => table.Idle && !table.Meters.IsRollingUp, limit: 30f);
        Assert.Equal("AC AS AH AD 3S", table.HandRow);
        Assert.Equal("2,024", table.Meters.CreditsText!.Text);
    }

    [Fact]
    public async Task TheTrainersValuesOfTheBestHoldAndOfTheHoldTakenAreWrittenWithTheOutcome()
    {
        await Game.Trainer.AdvisorTables.Start();
        using var table = new CometTable(_folder.Path);
        table.DealHand("AC AS AH AD 2C");
        // The values must be ready before the draw is pressed, because they are read back from the
        // round right after it. The wait is limited to ten seconds.
        table.Dealer.SceneObject.GetComponent<Game.Trainer.HoldCoach>()!.WaitForValues(TimeSpan.FromSeconds(10));

        // Nothing held: the best hold (the four aces) pays 25 on every draw; discarding them is worth far less.
        table.Press(table.Draw);

        string[] values = Rows("SELECT best_value, held_value FROM rounds")[0].Split('|');
        Assert.Equal(FourAcesPay, double.Parse(values[0], System.Globalization.CultureInfo.InvariantCulture), 9);
        Assert.InRange(double.Parse(values[1], System.Globalization.CultureInfo.InvariantCulture), 0.01, 1.0);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(0.5f)]
    [InlineData(2f)]
    [InlineData(4f)]
    [InlineData(6f)]
    public void AGameEndedAtAnyMomentAfterTheDrawKeepsThePay(float secondsAfterTheDraw)
    {
        // Declared without using, because this table has to end in the middle of the test, before
        // the next one opens the same folder.
        var table = new CometTable(_folder.Path);
        table.DealHand("AC AS AH AD 2C 3S");
        table.Hold(0, 1, 2, 3);
        table.Press(table.Draw);
        table.Run(secondsAfterTheDraw);
        table.Dispose();

        using var next = new CometTable(_folder.Path);

        // The pay was booked at the press of Draw, so the balance is 2024 for every delay,
        // whatever the first table was still showing when it ended.
        Assert.Equal(1999 + FourAcesPay, next.Session.NumCredits);
        Assert.True(next.Idle);
        Assert.Empty(Rows("SELECT id FROM rounds WHERE state = 0"));
    }

    [Fact]
    public void AHandEndedBeforeTheDrawComesBackWithItsCardsItsBetAndItsHoldsAndIsFinishedFromUnseenCards()
    {
        var table = new CometTable(_folder.Path);
        table.Press(table.MaxBet);
        int bet = table.Meters.TotalBetAmount;
        // The bet and the betting mask are read before the deal, as the measure for the restored
        // table.
        long betting = table.Dealer.BettingMask();
        table.DealHand("9D 9C KS 4H 2C");
        table.Hold(0, 1);
        table.Dispose();

        using var next = new CometTable(_folder.Path);

        // The bet is taken once: bringing the round back must not debit it again.
        Assert.Equal(2000 - bet, next.Session.NumCredits);
        Assert.Equal("9D 9C KS 4H 2C", next.HandRow);
        Assert.Equal([true, true, false, false, false], next.Dealer.HandRow.Cards.Select(card => card!.Held));
        Assert.Equal([true, true, false, false, false], next.Holds.Select(toggle => toggle.State));
        Assert.Equal(betting, next.Dealer.BettingMask());
        Assert.Equal(bet, next.Meters.TotalBetAmount);
        Assert.True(next.Shown(next.Draw) && next.Draw.Interactable && !next.Shown(next.Deal));
        Assert.Equal(Dealer.RestoredHandMessage, next.Message.Text);
        Assert.DoesNotContain(next.Dealer.CardDeck.CardIDs, id => TestCards.Ids("9D 9C KS 4H 2C").Contains(id));
        // A deck of 52 without the five cards already dealt. If one of them were still in it, the
        // draw could deal the same card twice.
        Assert.Equal(47, next.Dealer.CardDeck.Count);

        next.Press(next.Draw);
        next.RunUntil(() => next.Idle && !next.Meters.IsRollingUp, limit: 60f);

        Assert.Equal(["1"], Rows("SELECT state FROM rounds"));
        // The replacements come from a shuffled deck, so the test can pin down just the held pair
        // at the front of the final hand.
        string final = Assert.Single(Rows("SELECT final FROM results"));
        Assert.StartsWith("9D 9C", final, StringComparison.Ordinal);
        // Holds for a win and for a loss. The last entry is then the pay or, without one, the bet,
        // and its balance is the session's in both cases.
        Assert.Equal(next.Session.NumCredits, long.Parse(Rows("SELECT balance FROM entries ORDER BY id DESC LIMIT 1")[0], System.Globalization.CultureInfo.InvariantCulture));
    }

    [Theory]
    [InlineData("OtterPoker")]
    [InlineData("LotusPoker")]
    public void EveryTableRestoresItsHandInPlay(string scene)
    {
        string paytables = OtterDealerTests.ShippedPaytables;
        // The first table is simply dropped in mid-hand, without Dispose, before the second starts
        // on its folder.
        var table = new TableScene<Dealer>(scene, paytables, _folder.Path);
        table.Press(table.MaxBet);
        int bet = table.Meters.TotalBetAmount;
        table.DealHand("AH KH 2C 7D 9S");
        table.Hold(0, 1);

        var next = new TableScene<Dealer>(scene, paytables, _folder.Path);

        Assert.Equal(2000 - bet, next.Session.NumCredits);
        Assert.Equal("AH KH 2C 7D 9S", next.HandRow);
        Assert.Equal(bet, next.Meters.TotalBetAmount);
        Assert.Equal([true, true, false, false, false], next.Holds.Select(toggle => toggle.State));
        if (next.Dealer is LotusDealer lotus)
        {
            // Extra hands show the two held cards and keep the other three places unshown until
            // the draw.
            Assert.All(lotus.ExtraHands!, hand => Assert.Equal([true, true, false, false, false], hand.Row.Cards.Select(card => card!.Shown)));
        }

        next.Dealer.Speed = DealSpeed.Fast;
        next.Press(next.Draw);
        next.RunUntil(() => next.Idle && !next.Meters.IsRollingUp, limit: 120f);
        Assert.Equal(["1"], Rows("SELECT state FROM rounds"));
        // The hand row counts as one hand, and a multi-hand table adds its extra hands; each must
        // have its own row in results.
        int hands = next.Dealer is LotusDealer multiHand ? 1 + multiHand.ExtraHands!.Length : 1;
        Assert.Equal(hands, Rows("SELECT id FROM results").Count);
    }

    [Fact]
    public void EveryHandOfTheMultiHandTableIsWrittenAndPaidAtTheDraw()
    {
        var table = new TableScene<LotusDealer>(LotusPokerScene.Name, TestPaytables.Json(TestPaytables.Table(TestPaytables.JacksOrBetter())), _folder.Path);
        table.DealHand("AH AD 2C 7D 9S");
        table.Hold(0, 1);
        // Taken after the deal, so the bet is already out of it and the pays alone make up the
        // difference.
        int before = table.Session.NumCredits;

        table.Press(table.Draw);

        int hands = 1 + table.Dealer.ExtraHands!.Length;
        List<string> pays = Rows("SELECT pay FROM results ORDER BY hand_index");
        Assert.Equal([.. Enumerable.Range(0, hands).Select(index => index.ToString(System.Globalization.CultureInfo.InvariantCulture))], Rows("SELECT hand_index FROM results ORDER BY hand_index"));
        Assert.All(pays, pay => Assert.True(int.Parse(pay, System.Globalization.CultureInfo.InvariantCulture) >= 1, "A held pair of aces pays every hand."));
        Assert.Equal(before + pays.Sum(pay => int.Parse(pay, System.Globalization.CultureInfo.InvariantCulture)), table.Session.NumCredits);
        // Still two shown cards in each extra hand: the pays are in the balance before any drawn
        // card is seen.
        Assert.All(table.Dealer.ExtraHands, hand => Assert.Equal(2, hand.Row.Cards.Count(card => card!.Shown)));
    }

    [Fact]
    public void ABetThatCannotBeSavedIsRefusedWithAMessageAndTakesNothing()
    {
        using var table = new CometTable(_folder.Path);
        using (DiskFull(table))
        {
            // The cards are stacked and Deal is pressed directly, because here no hand is expected
            // to reach the table.
            table.Stack("KH QH JH TH 2S");
            table.Press(table.Deal);
            table.Run(2f);

            Assert.Equal(2000, table.Session.NumCredits);
            Assert.Equal(Dealer.BetNotSavedMessage, table.Message.Text);
            Assert.NotNull(table.Session.Book.SaveProblem);
            Assert.All(table.Dealer.HandRow.Cards, card => Assert.False(card!.Shown));
            Assert.True(table.Idle);
            Assert.Empty(Rows("SELECT id FROM rounds"));
        }

        // Writing works again after the scope. The balance falls from 2000 to 1999, so the refused
        // bet cost nothing, and a saved bet clears the problem.
        table.DealHand();
        Assert.Equal(1999, table.Session.NumCredits);
        Assert.Null(table.Session.Book.SaveProblem);
    }

    [Fact]
    public void ADrawThatCannotBeSavedShowsNothingAndCanBeDrawnAgain()
    {
        using var table = new CometTable(_folder.Path);
        table.DealHand("AC AS AH AD 2C 3S");
        table.Hold(0, 1, 2, 3);
        using (DiskFull(table))
        {
            table.Press(table.Draw);
            table.Run(3f);

            Assert.Equal(1999, table.Session.NumCredits);
            Assert.Equal(Dealer.DrawNotSavedMessage, table.Message.Text);
            Assert.Equal("AC AS AH AD 2C", table.HandRow);
            Assert.True(table.HoldsShown && table.Draw.Interactable);
            // The round stays open in state 0, which is what allows the same hand to be drawn
            // again below.
            Assert.Equal(["0"], Rows("SELECT state FROM rounds"));
        }

        table.Press(table.Draw);
        Assert.Equal(1999 + FourAcesPay, table.Session.NumCredits);
        Assert.Equal(["1"], Rows("SELECT state FROM rounds"));
    }

    /// <summary>
    /// The cases differ in the cards held, the four aces or none; the outcome text is used just to
    /// word a failure.
    /// </summary>
    [Theory]
    [InlineData("a win", new[] { 0, 1, 2, 3 })]
    [InlineData("a loss", new int[0])]
    public void TheCallToDrawAgainLeavesTheTableAsTheDrawItCalledForIsTaken(string outcome, int[] held)
    {
        using var table = new CometTable(_folder.Path);
        table.DealHand("AC AS AH AD 2C 3S");
        table.Hold(held);
        using (DiskFull(table))
        {
            table.Press(table.Draw);
            table.Run(1f);
            Assert.Equal(Dealer.DrawNotSavedMessage, table.Message.Text);
        }

        table.Press(table.Draw);
        table.Step();

        Assert.True(table.Message.Text != Dealer.DrawNotSavedMessage, $"{outcome}: the table still asks to draw again while the draw is shown.");
        Assert.Equal(["1"], Rows("SELECT state FROM rounds"));
    }

    [Fact]
    public void APayCutAtTheLargestBalanceSaysSoAndBooksWhatWasCredited()
    {
        using var table = new CometTable(_folder.Path);
        // The bet of 1 leaves int.MaxValue - 5, so of the pay of 25 there is room for 5.
        table.Session.SetCredit(int.MaxValue - 4);
        table.DealHand("AC AS AH AD 2C 3S");
        table.Hold(0, 1, 2, 3);

        table.Press(table.Draw);
        table.RunUntil(() => table.WinPopup is not null);

        Assert.Equal(int.MaxValue, table.Session.NumCredits);
        Assert.Equal(Dealer.BalanceLimitMessage, table.Message.Text);
        // The entry books the 5 credits that reached the balance, while the result row keeps the
        // hand's full pay of 25.
        Assert.Equal(["pay|5"], Rows("SELECT kind, amount FROM entries WHERE kind = 'pay'"));
        Assert.Equal(["25"], Rows("SELECT pay FROM results"));
    }

    /// <summary>Makes every write of the record fail while the returned scope lasts, as a full disk does.</summary>
    private static IDisposable DiskFull(CometTable table)
    {
        LocalStore store = table.Session.Store!;
        store.Execute("PRAGMA query_only = ON");
        return new Scope(() => store.Execute("PRAGMA query_only = OFF"));
    }

    /// <summary>
    /// Returns each row as one text with its columns joined by bars, null as an empty field: the
    /// values 1, null and KH become "1||KH". Invariant formatting keeps the expected texts the same
    /// on any machine.
    /// </summary>
    private List<string> Rows(string sql)
    {
        // Without pooling, disposing the connection closes the file, so no pooled handle is left
        // on it when the folder is removed.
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

    /// <summary>
    /// Runs the given action on Dispose. Under using, that happens also when an assertion throws,
    /// so the store becomes writable again.
    /// </summary>
    private sealed class Scope(Action end) : IDisposable
    {
        public void Dispose() => end();
    }
}
