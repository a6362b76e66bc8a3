/*
 * Checks the way of a mistake from a played round through the ledger's database to the list on the
 * MISTAKES screen. One test plays real rounds at two tables that share a folder, one opens a
 * database that lacks the best hold's column, and one feeds the screen made-up mistakes to try
 * scrolling and filters. Holds are bit masks over the dealt cards, bit 0 being the first card.
 */
using Engine.Input;
using Foundation.Framework;
using Game.Content;
using Game.Rules;
using Game.Session;
using Game.Table;
using Game.Tests.Session;
using Game.Tests.Table;
using Game.Trainer;
using Game.Variants;
using Microsoft.Data.Sqlite;

namespace Game.Tests.Trainer;

/// <summary>The MISTAKES screen lists the ledger's mistakes newest first with the best hold kept with each round, filtered by table and paytable.</summary>
public sealed class MistakeLogTests : IDisposable
{
    private const string FourToARoyal = "KH QH JH TH 2S";

    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    /// <summary>
    /// Plays one whole round and finishes it before returning, so rounds reach the ledger in the
    /// order of the calls. Without positions nothing is held and all five cards are discarded.
    /// </summary>
    private static void Play<TDealer>(TableScene<TDealer> table, string dealt, params int[] held)
        where TDealer : Dealer
    {
        table.DealHand(dealt);
        table.Hold(held);
        table.Press(table.Draw);
        table.FinishRound();
    }

    [Fact]
    public async Task EveryMistakeOfTheLedgerIsListedNewestFirstWithBothHoldsAndValuesAndFiltersByTable()
    {
        await AdvisorTables.Start().WaitAsync(TestContext.Current.CancellationToken);
        var lotus = new TableScene<Dealer>(LotusPokerScene.Name, TestPaytables.Json([TestPaytables.Table(TestPaytables.JacksOrBetter(), 1, 1)]), _folder.Path);
        // Discards everything although a pair of nines was dealt, which is a mistake. Played
        // first, it must end up last in the list.
        Play(lotus, "9C 9D 4H 7S KC");

        using var table = new CometTable(_folder.Path);
        Play(table, FourToARoyal, 0);
        // The best hold, so this round must not be listed: four rounds are played in all and three
        // are mistakes.
        Play(table, FourToARoyal, 0, 1, 2, 3);
        Play(table, "2C 7D 9H 4S 3C", 0, 1);

        table.Key(Key.X);
        MistakeScreen screen = table.Popups.GetActivePopup()!.GetComponentInChildren<MistakeScreen>()!;
        Assert.Equal(3, screen.Shown.Count);
        Assert.Equal(["CometPoker", "CometPoker", "LotusPoker"], screen.Shown.Select(m => m.Table));

        // Newest first, index 0 is the hand played last and index 1 the royal draw held with the
        // king alone.
        LedgerMistake royal = screen.Shown[1];
        Assert.Equal(0b01111, royal.BestHold);
        Assert.Equal(0b00001, royal.HeldMask);
        Assert.Equal("7.98", CardNames.Credits(royal.BestValue));
        Assert.StartsWith("YOURS: HOLD K♥ ", MistakeScreen.DetailOf(royal), StringComparison.Ordinal);
        Assert.Contains("BEST: HOLD K♥ Q♥ J♥ 10♥ 7.98 · COST " + CardNames.Credits(royal.BestValue - royal.HeldValue), screen.Details[1].Text, StringComparison.Ordinal);
        Assert.StartsWith("2. COMETPOKER · ", screen.Heads[1].Text, StringComparison.Ordinal);
        Assert.EndsWith("BET 1 · DEALT K♥ Q♥ J♥ 10♥ 2♠", screen.Heads[1].Text, StringComparison.Ordinal);
        Assert.Contains("BEST: HOLD 9♣ 9♦", screen.Details[2].Text, StringComparison.Ordinal);

        // Each step goes to the next table that has mistakes and after the last back to all: 3
        // shown, then 2, then 1, then 3 again.
        screen.NextTable();
        Assert.Equal("TABLE: COMETPOKER", screen.TableFilterLabel!.Text);
        Assert.Equal(2, screen.Shown.Count);
        screen.NextTable();
        Assert.Equal("TABLE: LOTUSPOKER", screen.TableFilterLabel.Text);
        Assert.Equal("LotusPoker", Assert.Single(screen.Shown).Table);
        screen.NextTable();
        Assert.Equal(3, screen.Shown.Count);
        screen.NextPaytable();
        Assert.StartsWith("PAYTABLE: ", screen.PaytableFilterLabel!.Text, StringComparison.Ordinal);
        Assert.NotEqual("PAYTABLE: ALL", screen.PaytableFilterLabel.Text);

        // The keys scroll within the list; X closes it.
        table.Key(Key.Down);
        Assert.Equal(0, screen.First); // every mistake fits the view
        table.Key(Key.X);
        table.RunUntil(() => table.Popups.GetActivePopup() is null);

        // The statistics open it too, over themselves.
        table.Key(Key.S);
        table.RunUntil(() => table.Popups.GetActivePopup()?.Name == Game.Stats.StatsShortcut.PopupName);
        table.Press(table.Popups.GetActivePopup()!.GetComponentsInChildren<Engine.UI.Button>().Single(button => button.SceneObject.Name == "Mistakes"));
        Assert.Equal(MistakeShortcut.PopupName, table.Popups.GetActivePopup()!.Name);
        Assert.Equal(3, table.Popups.GetActivePopup()!.GetComponentInChildren<MistakeScreen>()!.Shown.Count);
    }

    [Fact]
    public void ARecordKeptBeforeTheBestHoldGainsItsColumnAndItsOldMistakesStillRead()
    {
        string file = Path.Combine(_folder.Path, LocalStore.FileName);
        // Opening and closing the store creates the file with today's columns, which the SQL below
        // then cuts back.
        using (LocalStore.Open(_folder.Path, TimeProvider.System))
        {
        }

        // As an older game left the file: no best hold column, and a round drawn with a mistake.
        using (var connection = new SqliteConnection($"Data Source={file};Pooling=False"))
        {
            // Pooling is off, so disposing the connection really closes the file before the store
            // opens it again.
            connection.Open();
            using SqliteCommand command = connection.CreateCommand();
            // The row holds only the first card (mask 1) and has values 2.5 and 0.5, which makes
            // the cost of 2.00 expected below.
            command.CommandText =
                """
                ALTER TABLE rounds DROP COLUMN best_hold;
                INSERT INTO rounds (dealt_at, table_name, paytable, way, hands, bet, dealt, held, state, best_value, held_value)
                VALUES (0, 'CometPoker', 'Jacks', 1, 1, 1, 'KH QH JH TH 2S', 1, 1, 2.5, 0.5);
                """;
            command.ExecuteNonQuery();
        }

        using LocalStore store = LocalStore.Open(_folder.Path, TimeProvider.System);
        // Counts the columns of that name: 1 means that opening the store has put the dropped
        // column back.
        Assert.Equal(1L, store.ReadScalar("SELECT count(*) FROM pragma_table_info('rounds') WHERE name = 'best_hold'"));
        LedgerMistake old = Assert.Single(new HandLedger(store, TimeProvider.System).ReadMistakes(null, null));
        // The added column has no value for the old round, so the best hold reads as null, not as
        // 0, which would mean discarding all.
        Assert.Null(old.BestHold);
        Assert.Equal(2.0, old.Cost);
        Assert.Equal("YOURS: HOLD K♥ 0.50 · BEST: BEST HOLD NOT KEPT 2.50 · COST 2.00", MistakeScreen.DetailOf(old));
    }

    /// <summary>The list by the wheel and the keys: a notch scrolls a mistake, TAB frames a filter and ENTER steps it, ENTER on CLOSE closes.</summary>
    [Fact]
    public void TheWheelScrollsTheMistakesAndTabAndEnterWorkTheFilters()
    {
        using var table = new CometTable(_folder.Path);
        table.Key(Key.X);
        MistakeScreen screen = table.Popups.GetActivePopup()!.GetComponentInChildren<MistakeScreen>()!;
        CardID[] dealt = CardShorthand.ParseAll(FourToARoyal);
        // Fourteen mistakes, the even numbers at CometPoker and the odd ones at OtterPoker, so
        // seven for each table.
        LedgerMistake[] mistakes =
        [
            .. Enumerable.Range(1, 14).Select(i => new LedgerMistake(
                i, DateTimeOffset.UnixEpoch, i % 2 == 0 ? "CometPoker" : "OtterPoker", "Jacks or Better 9/6", 1, 1, 1, dealt, 0, 0b01111, 7.98, 0.36)),
        ];
        // This source ignores its arguments and hands over all fourteen, so the seven counted
        // below show that the screen itself filters by table. Show must follow, to list from the
        // new source.
        screen.Source = (_, _) => mistakes;
        screen.Show();
        Game.Controls.KeyList keys = table.Popups.GetActivePopup()!.GetComponentInChildren<Game.Controls.KeyList>()!;
        Assert.Equal("Close", keys.FocusedButton!.Name);

        // Negative notches go down the list, one mistake for each notch.
        table.Runtime.Input.TurnWheel(-3f);
        table.Step();
        Assert.Equal(3, screen.First);
        // Ten more would make 13, but the list stops where its last page is full.
        table.Runtime.Input.TurnWheel(-10f);
        table.Step();
        Assert.Equal(mistakes.Length - MistakeScreen.LinesPerPage, screen.First);
        // One notch back moves at once, so the notches past the end were dropped and not saved up.
        table.Runtime.Input.TurnWheel(1f);
        table.Step();
        Assert.Equal(mistakes.Length - MistakeScreen.LinesPerPage - 1, screen.First);

        table.Key(Key.Tab);
        Assert.Equal("TableFilter", keys.FocusedButton!.Name);
        table.Key(Key.Enter);
        // ENTER stepped the filter from all tables to the first one and left the popup open.
        Assert.Equal(("CometPoker", 7), (screen.TableFilter, screen.Shown.Count));
        Assert.Equal(MistakeShortcut.PopupName, table.Popups.GetActivePopup()!.Name);

        while (keys.FocusedButton!.Name != "Close")
        {
            table.Key(Key.Tab);
        }

        table.Key(Key.Enter);
        table.RunUntil(() => table.Popups.GetActivePopup() is null);
    }
}
