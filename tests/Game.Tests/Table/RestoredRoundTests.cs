using System.Globalization;
using Engine.Input;
using Engine.Platform;
using Game.Content;
using Game.Rules;
using Game.Table;
using Game.Tests.Session;
using Game.Trainer;
using Game.Variants;
using Microsoft.Data.Sqlite;

namespace Game.Tests.Table;

/// <summary>
/// A hand left in play (the game ended between the deal and the draw, as a killed process leaves it) comes back at
/// every table on the bet it was dealt with: no control, key or card touch changes that bet, and the draw pays exactly
/// what the same round pays played through without a break.
/// </summary>
public sealed class RestoredRoundTests : IDisposable
{
    private readonly TempFolder _folder = new();
    private readonly TempFolder _unbroken = new();

    public void Dispose()
    {
        _folder.Dispose();
        _unbroken.Dispose();
    }

    /// <summary>One table's round: the scene, the dealt cards, the holds, the cards the draw takes and what it pays.</summary>
    /// <param name="PaidRows">The rows of the hand row's outcome in the ledger: the hand row and each betting extra row.</param>
    public sealed record Case(string Scene, string Dealt, int[] Held, string Replacements, string[] ExtraDecks, int Bet, int Ways, int Pay, int PaidRows)
    {
        public override string ToString() => Scene;
    }

    public static TheoryData<Case> Cases() => new()
    {
        // The full hand bet and extra cards in columns 2 and 3: a royal across the rows at 6 ways.
        new Case(CometPokerScene.Name, "KH QH 3C 8D AH", [0, 1, 4], "9C 4D JH 5S TH", [], 8, 6, 250, 3),

        // Two rows, ten credits and 32 ways: the bet of the hand that could be raised to four rows before.
        new Case(OtterPokerScene.Name, "2C 7D 9H 4S 6C", [], "3D 8S 5C 2S 4D  TH JC QC KH 9S", [], 10, 32, 4, 2),

        // Three credits a hand for three hands: the held jacks pay in every hand.
        new Case(LotusPokerScene.Name, "JH JD 2C 5S 8D", [0, 1], "3S 6H 9C", ["JH 2C 2S 9H", "4H JD 7S 9D"], 9, 1, 12, 1),
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void ARestoredHandsBetCannotBeChangedByAnyControlKeyOrCardTouch(Case round)
    {
        DealAndLeave(round, _folder.Path);
        TableScene<Dealer> table = Table(round.Scene, _folder.Path);
        Dealer dealer = table.Dealer;
        PaytableChooser chooser = dealer.SceneObject.GetComponent<PaytableChooser>()!;
        Assert.Equal(Dealer.RestoredHandMessage, table.Message.Text);
        long betting = dealer.BettingMask();
        int paytable = dealer.PaytableController!.SelectedPaytableIndex;

        void Unchanged(string after)
        {
            Assert.True(betting == dealer.BettingMask(), $"The betting positions changed after {after}.");
            Assert.True(round.Bet == table.Meters.TotalBetAmount, $"The total bet reads {table.Meters.TotalBetAmount} after {after}.");
            Assert.True(round.Ways == dealer.PaytableController!.SelectedWay!.Id, $"The table plays way {dealer.PaytableController.SelectedWay.Id} after {after}.");
            Assert.True(paytable == dealer.PaytableController.SelectedPaytableIndex, $"The paytable changed after {after}.");
            Assert.Null(table.Popups.GetActivePopup());
        }

        Unchanged("the restore");
        foreach (Engine.UI.Button control in new[] { table.BetUp, table.BetDown, table.MaxBet, chooser.OpenButton! })
        {
            Assert.False(control.Interactable, $"{control.SceneObject.Name} is live on a restored hand.");
            table.Press(control);
            table.Step();
            Unchanged("pressing " + control.SceneObject.Name);

            // Even a press that reached a control's listeners past its lock (a live control) changes nothing.
            control.OnClick.Invoke();
            table.Step();
            Unchanged("a forced press of " + control.SceneObject.Name);
        }

        foreach (Key key in new[] { Key.Up, Key.Up, Key.Down, Key.M, Key.P })
        {
            table.Key(key);
            Unchanged("the key " + key);
        }

        // Every card touched, and its click raised past its touchability: a hand card's touch is its hold toggle's
        // press, so each is touched twice and the hold comes back as it was.
        foreach (Card card in dealer.Cards)
        {
            table.Touch(card);
            card.OnClick.Invoke();
            table.Step();
        }

        Unchanged("touching every card");

        dealer.MaxBet();
        switch (dealer)
        {
            case OtterDealer otter:
                foreach (RowWaysTag tag in Engine.SceneObject.FindComponents<RowWaysTag>())
                {
                    table.Click(tag.Button!);
                    tag.SelectRowsUpToThis();
                }

                otter.NumSelected = 4;
                otter.StepBetTowardRow(3);
                otter.StepBetTowardRow(0);
                break;
            case CometDealer comet:
                comet.IncrementMinBet();
                comet.DecrementMinBet();
                break;
            case LotusDealer lotus:
                lotus.IncrementMinBet();
                lotus.DecrementMinBet();
                break;
        }

        chooser.Open();
        chooser.Choose(1 - paytable);
        table.Step();
        Unchanged("every bet step, row tag and paytable choice of the table");

        // The draw is paid on the committed round: its rows, its way and its bet.
        Stack(table, round);
        table.Press(table.Draw);
        Assert.Equal(round.Pay, Credits(_folder.Path, "SELECT sum(pay) FROM results"));
        Assert.Equal([(-round.Bet).ToString(CultureInfo.InvariantCulture)], Rows(_folder.Path, "SELECT amount FROM entries WHERE kind = 'bet'"));
        Assert.Equal(round.PaidRows, Rows(_folder.Path, "SELECT final FROM results WHERE hand_index = 0").Single().Split(" / ").Length);
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void ARoundDrawnFromARestoredLedgerRowPaysExactlyWhatTheSameRoundPaysUninterrupted(Case round)
    {
        TableScene<Dealer> unbroken = Table(round.Scene, _unbroken.Path);
        Bet(unbroken);
        unbroken.DealHand(round.Dealt);
        unbroken.Hold(round.Held);
        Stack(unbroken, round);
        unbroken.Press(unbroken.Draw);
        unbroken.FinishRound();

        DealAndLeave(round, _folder.Path);
        TableScene<Dealer> restored = Table(round.Scene, _folder.Path);
        Stack(restored, round);
        restored.Press(restored.Draw);
        restored.FinishRound();

        const string Outcomes = "SELECT hand_index, final, result, pay FROM results ORDER BY hand_index";
        Assert.Equal(Rows(_unbroken.Path, Outcomes), Rows(_folder.Path, Outcomes));
        Assert.Equal(round.Pay, Credits(_folder.Path, "SELECT sum(pay) FROM results"));
        Assert.Equal(unbroken.Session.NumCredits, restored.Session.NumCredits);
        Assert.Equal(2000 - round.Bet + round.Pay, restored.Session.NumCredits);
    }

    [Theory]
    [InlineData("CometPoker")]
    [InlineData("OtterPoker")]
    [InlineData("LotusPoker")]
    public void AStoredBetAboveTheRestoredHandsWaitsAndTheHandIsPlayedOnItsOwn(string scene)
    {
        StoredSettings settings = StoredSettings.InMemory();
        TableScene<Dealer> first = Table(scene, _folder.Path, settings);
        int bet = first.Meters.TotalBetAmount;
        first.DealHand("2C 7D 9H 4S 6C");

        // The setting says every position bets, as a later game (or a record copied from elsewhere) could leave it.
        settings.SetInt(TableSceneBuilder.BetSettingKey(scene), int.MaxValue);
        TableScene<Dealer> table = Table(scene, _folder.Path, settings);

        Assert.Equal(Dealer.RestoredHandMessage, table.Message.Text);
        Assert.Equal(bet, table.Meters.TotalBetAmount);
        table.Press(table.Draw);
        table.FinishRound();
        Assert.Equal([(-bet).ToString(CultureInfo.InvariantCulture)], Rows(_folder.Path, "SELECT amount FROM entries WHERE kind = 'bet'"));
        Assert.Equal(bet, table.Meters.TotalBetAmount);
    }

    [Theory]
    [InlineData("CometPoker")]
    [InlineData("OtterPoker")]
    [InlineData("LotusPoker")]
    public async Task ARestoredHandGetsTheHintAndTheTrainersJudgementOfTheSameHandDealtFresh(string scene)
    {
        const string Dealt = "KH QH JH TH 2S";
        await AdvisorTables.Start().WaitAsync(TestContext.Current.CancellationToken);
        TableScene<Dealer> fresh = Table(scene, _unbroken.Path);
        fresh.DealHand(Dealt);
        HoldAdvice freshAdvice = Coach(fresh).Advice ?? throw new InvalidOperationException("The fresh hand has no hint.");

        TableScene<Dealer> left = Table(scene, _folder.Path);
        left.DealHand(Dealt);
        left.Hold(0);
        TableScene<Dealer> restored = Table(scene, _folder.Path);

        Assert.Equal(Dealer.RestoredHandMessage, restored.Message.Text);
        Assert.True(Coach(restored).IsHandDealt);
        HoldAdvice advice = Coach(restored).Advice ?? throw new InvalidOperationException("The restored hand has no hint.");
        Assert.Equal(freshAdvice.Deal, advice.Deal);
        Assert.Equal(freshAdvice.Ranked.Select(line => (line.Hold, line.Credits)), advice.Ranked.Select(line => (line.Hold, line.Credits)));

        // The hint opens on the restored hand, and its draw is judged on the restored hold.
        restored.Key(Key.H);
        Assert.True(restored.Dealer.SceneObject.GetComponent<HintPanel>()!.IsOpen);
        restored.Press(restored.Draw);
        HoldDecision decision = Coach(restored).LastDecision ?? throw new InvalidOperationException("The restored hand's draw was not judged.");
        Assert.Equal(0b00001, decision.HeldHold);
        Assert.Equal(0b01111, decision.BestHold);
        Assert.Equal(freshAdvice.Judge(0b00001).HeldValue, decision.HeldValue);
    }

    private static HoldCoach Coach(TableScene<Dealer> table) => table.Dealer.SceneObject.GetComponent<HoldCoach>()!;

    /// <summary>Bets, deals and holds the round at a table on <paramref name="folder"/>, then leaves it as a killed process does.</summary>
    private static void DealAndLeave(Case round, string folder)
    {
        TableScene<Dealer> table = Table(round.Scene, folder);
        Bet(table);
        Assert.Equal(round.Bet, table.Meters.TotalBetAmount);
        Assert.Equal(round.Ways, table.Dealer.PaytableController!.SelectedWay!.Id);
        table.DealHand(round.Dealt);
        table.Hold(round.Held);
    }

    private static TableScene<Dealer> Table(string scene, string folder, StoredSettings? settings = null)
    {
        Paytable[] paytables = scene == CometPokerScene.Name
            ? [TestPaytables.Table(TestPaytables.JacksOrBetter(), 1, TestPaytables.CometWayIds), Rich(TestPaytables.CometWayIds)]
            : [TestPaytables.Table(TestPaytables.JacksOrBetter(), 1, 1, 32, 243, 1024), Rich(1, 32, 243, 1024)];
        var table = new TableScene<Dealer>(scene, TestPaytables.Json(paytables), folder, settings);
        table.Dealer.Speed = DealSpeed.Fast;
        return table;
    }

    /// <summary>A second paytable that pays twice as much, for the choice a restored hand must not take.</summary>
    private static Paytable Rich(params int[] ways)
    {
        Paytable rich = TestPaytables.Table(TestPaytables.JacksOrBetter(), 2, ways);
        rich.Id = "Rich";
        return rich;
    }

    /// <summary>The round's bet, placed as a player places it.</summary>
    private static void Bet(TableScene<Dealer> table)
    {
        switch (table.Dealer)
        {
            case CometDealer comet:
                for (int step = 0; step < 4; step++)
                {
                    table.Press(table.BetUp);
                }

                foreach (int position in new[] { 7, 8, 13 })
                {
                    table.Touch(comet.Cards[position]);
                }

                break;
            case OtterDealer:
                table.Press(table.BetUp);
                break;
            default:
                table.Press(table.BetUp);
                table.Press(table.BetUp);
                break;
        }
    }

    /// <summary>The cards the draw takes: the table's deck, and each extra hand's own.</summary>
    private static void Stack(TableScene<Dealer> table, Case round)
    {
        table.Stack(round.Replacements);
        if (table.Dealer is LotusDealer lotus)
        {
            for (int hand = 0; hand < round.ExtraDecks.Length; hand++)
            {
                TableScene<Dealer>.Stack(lotus.ExtraHands![hand].CardDeck, round.ExtraDecks[hand]);
            }
        }
    }

    private static int Credits(string folder, string sql)
    {
        string value = Rows(folder, sql).Single();
        return value.Length == 0 ? 0 : int.Parse(value, CultureInfo.InvariantCulture);
    }

    private static List<string> Rows(string folder, string sql)
    {
        using var connection = new SqliteConnection($"Data Source={Path.Combine(folder, Game.Session.LocalStore.FileName)};Mode=ReadOnly;Pooling=False");
        connection.Open();
        using SqliteCommand command = connection.CreateCommand();
        command.CommandText = sql;
        using SqliteDataReader reader = command.ExecuteReader();
        var rows = new List<string>();
        while (reader.Read())
        {
            rows.Add(string.Join('|', Enumerable.Range(0, reader.FieldCount).Select(column => reader.IsDBNull(column) ? "" : Convert.ToString(reader.GetValue(column), CultureInfo.InvariantCulture))));
        }

        return rows;
    }
}
