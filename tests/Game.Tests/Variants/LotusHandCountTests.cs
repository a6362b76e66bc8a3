using System.Globalization;
using Engine;
using Engine.Input;
using Engine.Platform;
using Engine.UI;
using Game.Content;
using Game.Rules;
using Game.Stats;
using Game.Table;
using Game.Tests.Session;
using Game.Tests.Table;
using Game.Variants;
using Microsoft.Data.Sqlite;

namespace Game.Tests.Variants;

/// <summary>
/// The multi-hand table plays 3, 5 or 10 hands as the player chooses between hands: every hand of the number chosen is
/// decided, shown and paid, the bet is the hands times the credits a hand, the ledger and the statistics keep every
/// hand, and the choice is shut from the deal until the next idle table and kept per table.
/// </summary>
public sealed class LotusHandCountTests : IDisposable
{
    private static readonly string Paytables = TestPaytables.Json(TestPaytables.Table(TestPaytables.JacksOrBetter()));

    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [Theory]
    [InlineData(3)]
    [InlineData(5)]
    [InlineData(10)]
    public void EveryHandOfTheNumberChosenIsDecidedPaidAndKeptInTheLedger(int hands)
    {
        var table = new TableScene<LotusDealer>(LotusPokerScene.Name, Paytables, _folder.Path);
        LotusDealer dealer = table.Dealer;
        Assert.True(dealer.ChooseHands(hands));
        table.Press(table.BetUp);
        int wager = dealer.WagerAmount;
        Assert.Equal(2, wager);
        Assert.Equal(hands * wager, table.Meters.TotalBetAmount);
        Assert.Equal(hands - 1, dealer.ExtraHands!.Length);
        Assert.All(dealer.ExtraHands, hand => Assert.True(hand.SceneObject.ActiveInHierarchy));
        Assert.All(dealer.HandSets.Where(set => set.Key != hands).SelectMany(set => set.Value), hand => Assert.False(hand.SceneObject.ActiveInHierarchy));

        int balance = table.Session.NumCredits;
        dealer.Speed = DealSpeed.Fast;
        table.DealHand("JH JD 2C 5S 8D  3S 6H 9C");
        table.Hold(0, 1);

        // The held jacks pay in every hand; every other extra hand draws a second pair.
        for (int index = 0; index < dealer.ExtraHands.Length; index++)
        {
            TableScene<LotusDealer>.Stack(dealer.ExtraHands[index].CardDeck, index % 2 == 0 ? "2C 2S 9H" : "4H 7S 9D");
        }

        table.Press(table.Draw);
        table.RunUntil(() => table.Popups.GetActivePopup<LotusWinPopup>() is not null);

        Way way = dealer.PaytableController!.SelectedWay!;
        int jacks = way.GetValue(WinningHandType.JacksOrBetter) * wager;
        int twoPair = way.GetValue(WinningHandType.TwoPair) * wager;
        WinningHandType[] expected = [.. Enumerable.Range(0, hands - 1).Select(index => index % 2 == 0 ? WinningHandType.TwoPair : WinningHandType.JacksOrBetter)];
        Assert.Equal(expected, dealer.ExtraHands.Select(hand => hand.Result!.WinType));
        int total = jacks + expected.Sum(type => type == WinningHandType.TwoPair ? twoPair : jacks);
        Assert.Equal(total, table.Popups.GetActivePopup<LotusWinPopup>()!.Amount);
        LotusWinPopup popup = table.Popups.GetActivePopup<LotusWinPopup>()!;
        Assert.Equal(hands, popup.HandsText!.Text.Split('\n').Length);

        // Every hand is listed at the same size: three in one column, more in two, the upper hands first.
        (Label left, Label right) = popup.HandsColumns!.Value;
        if (hands > LotusWinPopup.LinesInOneColumn)
        {
            Assert.False(popup.HandsText.SceneObject.ActiveInHierarchy);
            Assert.True(left.SceneObject.ActiveInHierarchy && right.SceneObject.ActiveInHierarchy);
            Assert.Equal(popup.HandsText.Text, left.Text + "\n" + right.Text);
            Assert.Equal((hands + 1) / 2, left.Text.Split('\n').Length);
            Assert.StartsWith("HAND " + hands.ToString(CultureInfo.InvariantCulture) + ":", left.Text, StringComparison.Ordinal);
        }
        else
        {
            Assert.True(popup.HandsText.SceneObject.ActiveInHierarchy);
            Assert.False(left.SceneObject.ActiveInHierarchy);
        }

        table.FinishRound();
        table.RunUntil(() => !table.Meters.IsRollingUp);
        Assert.Equal(balance - (hands * wager) + total, table.Session.NumCredits);

        // The history strip keeps the round: the cards of its best-paying hand, and what every hand paid together.
        HistoryHandItem entry = Assert.Single(dealer.HistoryHandController!.Hands);
        Assert.Equal(WinningHandType.TwoPair, entry.Result!.WinType);
        Assert.Equal(dealer.ExtraHands[0].Row.CardIDs, entry.Row!.CardIDs);
        Assert.Equal($"{hands} HANDS +{total}", entry.ResultText!.Text);
        Assert.True(entry.BackPanel!.Enabled);

        // The ledger keeps the round's hands and its whole bet, and every hand's own pay.
        Assert.Equal([$"{hands}|{hands * wager}"], Rows("SELECT hands, bet FROM rounds"));
        Assert.Equal(
            [.. Enumerable.Range(0, hands).Select(index => index.ToString(CultureInfo.InvariantCulture) + "|" + (index == 0 ? jacks : expected[index - 1] == WinningHandType.TwoPair ? twoPair : jacks).ToString(CultureInfo.InvariantCulture))],
            Rows("SELECT hand_index, pay FROM results ORDER BY hand_index"));
        Assert.Equal([(-hands * wager).ToString(CultureInfo.InvariantCulture)], Rows("SELECT amount FROM entries WHERE kind = 'bet'"));

        // The statistics read the same hands: every one counted, the bet and the pays whole.
        using SqliteConnection connection = LedgerSource.OpenReadOnly(_folder.Path)!;
        PlaySummary summary = new PlayStatistics(connection).Summary(LedgerScope.AllTime);
        Assert.Equal(hands, summary.Hands);
        Assert.Equal(hands * wager, summary.TotalBet);
        Assert.Equal(total, summary.TotalPaid);
        Assert.All(new PlayStatistics(connection).Hands(LedgerScope.AllTime), hand => Assert.Equal(hands, hand.HandsInPlay));
    }

    [Fact]
    public void ARoundWhereNoHandPaysLeavesAnEntryOfTheDealtHandWithoutAPanel()
    {
        var table = new TableScene<LotusDealer>(LotusPokerScene.Name, Paytables);
        LotusDealer dealer = table.Dealer;
        Assert.True(dealer.ChooseHands(5));
        dealer.Speed = DealSpeed.Fast;
        table.DealHand("2H 5D 9C JS 3D  4C 7H 8S TD KC");
        foreach (ExtraHand hand in dealer.ExtraHands!)
        {
            TableScene<LotusDealer>.Stack(hand.CardDeck, "2C 4S 6H 8D TC");
        }

        table.Press(table.Draw);
        table.FinishRound();

        HistoryHandItem entry = Assert.Single(dealer.HistoryHandController!.Hands);
        Assert.Equal(dealer.HandRow.CardIDs, entry.Row!.CardIDs);
        Assert.False(entry.BackPanel!.Enabled);
        Assert.Equal("", entry.ResultText!.Text);
    }

    [Fact]
    public void TheHandsControlAndItsKeyAreShutFromTheDealUntilTheNextIdleTable()
    {
        var table = new TableScene<LotusDealer>(LotusPokerScene.Name, Paytables);
        LotusDealer dealer = table.Dealer;
        Button control = dealer.HandsButton!;
        Assert.Equal(LotusDealer.DefaultHands, dealer.Hands);
        Assert.True(control.Interactable);

        // Between hands the control and the key step 3, 5, 10 and round again, and the meters follow.
        table.Press(control);
        Assert.Equal(5, dealer.Hands);
        Assert.Equal(LotusPokerScene.HandsCaption(5), UiBuilder.CaptionOf(control)!.Text);
        table.Key(Key.N);
        Assert.Equal(10, dealer.Hands);
        Assert.Equal(10, table.Meters.Multiplier);
        Assert.Equal(10, dealer.SmallestBet);
        table.Key(Key.N);
        Assert.Equal(3, dealer.Hands);
        Assert.False(dealer.ChooseHands(4));

        table.Press(control);
        dealer.Speed = DealSpeed.Fast;
        table.DealHand("JH JD 2C 5S 8D");
        Assert.False(control.Interactable);
        table.Key(Key.N);
        control.OnClick.Invoke();
        Assert.False(dealer.ChooseHands(10));
        Assert.Equal(5, dealer.Hands);
        Assert.Equal(5, dealer.CurrentRound!.Terms.Hands);

        // Still shut through the draw and the result, open again at the idle table.
        table.Press(table.Draw);
        table.RunUntil(() => table.ResultShown);
        Assert.False(control.Interactable);
        Assert.False(dealer.ChooseHands(10));
        table.FinishRound();
        Assert.True(control.Interactable);
        Assert.True(dealer.ChooseHands(10));
    }

    [Fact]
    public void TheNumberOfHandsIsKeptForTheTableAndAHandLeftInPlayComesBackOnItsOwnNumber()
    {
        StoredSettings settings = StoredSettings.InMemory();
        var table = new TableScene<LotusDealer>(LotusPokerScene.Name, Paytables, _folder.Path, settings);
        Assert.True(table.Dealer.ChooseHands(10));
        Assert.Equal(10, settings.GetInt(LotusPokerScene.HandsSettingKey(LotusPokerScene.Name), 0));

        // Dealt at ten hands and left in play: it comes back at ten hands whatever the table was left on since.
        table.DealHand("JH JD 2C 5S 8D");
        table.Hold(0, 1);
        settings.SetInt(LotusPokerScene.HandsSettingKey(LotusPokerScene.Name), 5);
        var restored = new TableScene<LotusDealer>(LotusPokerScene.Name, Paytables, _folder.Path, settings);
        Assert.Equal(Dealer.RestoredHandMessage, restored.Message.Text);
        Assert.Equal(10, restored.Dealer.Hands);
        Assert.Equal(9, restored.Dealer.ExtraHands!.Length);
        Assert.False(restored.Dealer.HandsButton!.Interactable);
        Assert.All(restored.Dealer.ExtraHands, hand => Assert.Equal([true, true, false, false, false], hand.Row.Cards.Select(card => card!.Shown)));
        restored.Dealer.Speed = DealSpeed.Fast;
        restored.Press(restored.Draw);
        restored.FinishRound();
        Assert.Equal(["10"], Rows("SELECT count(*) FROM results"));

        // A new launch opens on the number the player left.
        settings.SetInt(LotusPokerScene.HandsSettingKey(LotusPokerScene.Name), 5);
        var next = new TableScene<LotusDealer>(LotusPokerScene.Name, Paytables, settings: settings);
        Assert.Equal(5, next.Dealer.Hands);
        Assert.Equal(4, next.Dealer.ExtraHands!.Length);
        Assert.Equal(5, next.Meters.Multiplier);
    }

    private List<string> Rows(string sql)
    {
        using var connection = new SqliteConnection($"Data Source={Path.Combine(_folder.Path, Game.Session.LocalStore.FileName)};Mode=ReadOnly;Pooling=False");
        connection.Open();
        using SqliteCommand command = connection.CreateCommand();
        command.CommandText = sql;
        using SqliteDataReader reader = command.ExecuteReader();
        var rows = new List<string>();
        while (reader.Read())
        {
            rows.Add(string.Join('|', Enumerable.Range(0, reader.FieldCount).Select(column => Convert.ToString(reader.GetValue(column), CultureInfo.InvariantCulture))));
        }

        return rows;
    }
}
