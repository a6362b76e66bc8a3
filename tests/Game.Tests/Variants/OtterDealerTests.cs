/*
 * Plays the table where the bet is a number of whole card rows, one to four, and checks how that
 * number drives the wager, the ways, the card highlights and the bet buttons. The selection
 * changes through the bet buttons, a step toward a row, a touch on a row's ways tag or a direct
 * set, and each path must end in the same state. Later tests deal full rounds to check which rows
 * come into play, what the best combination across rows pays, and how the balance behaves at its
 * upper limit. The tests share a fixed deal that hides a royal flush across the rows.
 */
using Engine;
using Engine.Input;
using Engine.Platform;
using Game.Content;
using Game.Rules;
using Game.Table;
using Game.Tests.Table;
using Game.Variants;

namespace Game.Tests.Variants;

public sealed class OtterDealerTests
{
    /// <summary>The ways the row-selection table reaches: one to four rows of five.</summary>
    private static readonly int[] WayIds = [1, 32, 243, 1024];

    // Dealt, then the five replacements, then the three extra rows in position order. Across the rows the
    // columns hold the ten, jack, queen, king and ace of hearts, each in a different row from its neighbours.
    private const string RoyalAcrossTheRows =
        "2C 7D 9H 4S 6C  3D 8S 5C 2S 4D  TH 3C 4C KH 9S  5D JH 6D 7C AH  8D 2H QH 3H 4H";

    /// <summary>
    /// xUnit builds a new instance for each case, so every case starts on a fresh table with one
    /// row selected.
    /// </summary>
    private readonly TableScene<OtterDealer> _table = new(OtterPokerScene.Name, TestPaytables.Json(TestPaytables.Table(TestPaytables.JacksOrBetter(), 3, WayIds)));

    private OtterDealer Dealer => _table.Dealer;

    /// <summary>
    /// A row costs five credits and the ways are the rows to the fifth power, one choice of row for
    /// each of five columns: three rows give 15 credits and 3 x 3 x 3 x 3 x 3 = 243 ways. Starting
    /// from one row, three steps reach the last, so the cases with 4 and 9 steps press a button
    /// that is already shut.
    /// </summary>
    [Theory]
    [InlineData(1, 2, 10, 32)]
    [InlineData(2, 3, 15, 243)]
    [InlineData(3, 4, 20, 1024)]
    [InlineData(4, 4, 20, 1024)]
    [InlineData(9, 4, 20, 1024)]
    public void EachStepUpAddsAWholeRowUpToTheLast(int steps, int rows, int wager, int ways)
    {
        for (int step = 0; step < steps; step++)
        {
            _table.Press(_table.BetUp);
        }

        Assert.Equal(rows, Dealer.NumSelected);
        Assert.Equal(wager, Dealer.WagerAmount);
        Assert.Equal(ways, Dealer.WayAmount);
        Assert.Equal(ways, Dealer.PaytableController!.SelectedWay!.Id);
        Assert.Equal(wager, _table.Meters.BetAmount);
        for (int row = 0; row < Dealer.CardRows.Length; row++)
        {
            bool selected = row < rows;
            // Both flags must match the selection on every card, so a row half switched on, or
            // left lit after it should be off, fails here.
            Assert.All(Dealer.CardRows[row].Cards, card => Assert.True(card!.Betting == selected && card.Highlighted == selected));
        }

        Assert.Equal(rows < 4, _table.BetUp.Interactable);
        Assert.True(_table.BetDown.Interactable);
    }

    [Fact]
    public void TheStepsStopAtTheHandRowAndAtTheLastRow()
    {
        Assert.Equal(1, Dealer.NumSelected);
        Assert.False(_table.BetDown.Interactable);

        _table.Press(_table.BetUp);
        _table.Press(_table.BetDown);
        Assert.Equal(1, Dealer.NumSelected);
        Assert.Equal(CardRow.HandSize, Dealer.WagerAmount);
        Assert.False(_table.BetDown.Interactable);

        // Row 0 is the hand row, which stays in play, so a step toward it with one row selected
        // changes nothing.
        Dealer.StepBetTowardRow(0);
        Assert.Equal(1, Dealer.NumSelected);

        Dealer.NumSelected = 4;
        Assert.False(_table.BetUp.Interactable);
        // Index 4 lies one past the last row, and with four rows selected there is none left to
        // add.
        Dealer.StepBetTowardRow(4);
        Assert.Equal(4, Dealer.NumSelected);
    }

    /// <summary>
    /// The step is one row at a time, whichever row is aimed at. An index at or beyond the selected
    /// count adds a row, and an index below it takes one off: with three rows selected, index 1
    /// gives two rows, not one, and index 3 gives four.
    /// </summary>
    [Theory]
    [InlineData(1, 1, 2)]
    [InlineData(2, 1, 1)]
    [InlineData(3, 1, 2)]
    [InlineData(3, 3, 4)]
    [InlineData(4, 0, 3)]
    public void AStepTowardARowAddsTheNextRowOrTakesTheLastOff(int selected, int index, int expected)
    {
        Dealer.NumSelected = selected;

        Dealer.StepBetTowardRow(index);

        Assert.Equal(expected, Dealer.NumSelected);
        Assert.Equal(CardRow.HandSize * expected, Dealer.WagerAmount);
    }

    /// <summary>
    /// Values set directly are clamped to 1 through 4 instead of being rejected, and the bet
    /// buttons must follow the clamped value.
    /// </summary>
    [Theory]
    [InlineData(-5, 1)]
    [InlineData(0, 1)]
    [InlineData(3, 3)]
    [InlineData(5, 4)]
    [InlineData(int.MaxValue, 4)]
    public void TheSelectionIsKeptWithinTheRowsOfTheTable(int value, int expected)
    {
        Dealer.NumSelected = value;

        Assert.Equal(expected, Dealer.NumSelected);
        Assert.Equal(expected > 1, _table.BetDown.Interactable);
        Assert.Equal(expected < 4, _table.BetUp.Interactable);
    }

    [Fact]
    public void TheTableOpensOnTheHandRowWithItsRowsDimmed()
    {
        Assert.Equal(CardRow.HandSize, Dealer.WagerAmount);
        Assert.Equal(CardRow.HandSize, _table.Meters.BetAmount);
        Assert.All(Dealer.Cards.Skip(CardRow.HandSize), card => Assert.False(card.Betting || card.Highlighted || card.Clickable));
    }

    /// <summary>
    /// A tag jumps straight to its row, unlike a step: with one row selected, the tag of row 2
    /// gives three rows, because rows count from zero.
    /// </summary>
    [Theory]
    [InlineData(1, 2, 3)]
    [InlineData(4, 1, 2)]
    [InlineData(2, 3, 4)]
    [InlineData(3, 2, 3)]
    public void ATouchOnAWaysTagPlaysExactlyTheRowsUpToItAndOnlyBetweenHands(int selected, int tagRow, int expected)
    {
        Dealer.NumSelected = selected;
        RowWaysTag tag = SceneObject.FindComponents<RowWaysTag>().Single(t => t.Row == tagRow);
        _table.Step();

        _table.Click(tag.Button!);
        Assert.Equal(expected, Dealer.NumSelected);
        Assert.Equal(CardRow.HandSize * expected, Dealer.WagerAmount);

        _table.Dealer.Speed = DealSpeed.Fast;
        _table.DealHand();
        // A tag of a different row is needed here, since touching the same one would leave the
        // count unchanged even if the touch were accepted.
        RowWaysTag other = SceneObject.FindComponents<RowWaysTag>().First(t => t.Row != tagRow);
        _table.Click(other.Button!);
        Assert.Equal(expected, Dealer.NumSelected);
    }

    [Fact]
    public void DuringAHandTheTagsOfRowsOutOfPlayAreDimmedWithTheirRows()
    {
        Dealer.NumSelected = 2;
        _table.Dealer.Speed = DealSpeed.Fast;
        _table.Step();
        RowWaysTag[] tags = [.. SceneObject.FindComponents<RowWaysTag>().OrderBy(tag => tag.Row)];
        Assert.All(tags, tag => Assert.Equal(1f, tag.GetComponent<Engine.UI.Image>()!.Color.A));

        _table.DealHand();

        // With two rows selected, row 1 is in play and rows 2 and 3 are not. Before the deal the
        // same two tags were at full alpha, so the dimming comes from the hand in play and not
        // from the selection.
        Assert.Equal([1f, RowWaysTag.OutOfPlayAlpha, RowWaysTag.OutOfPlayAlpha], tags.Select(tag => tag.GetComponent<Engine.UI.Image>()!.Color.A));
        _table.Press(_table.Draw);
        _table.FinishRound();
        _table.Step();
        Assert.All(tags, tag => Assert.Equal(1f, tag.GetComponent<Engine.UI.Image>()!.Color.A));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(4)]
    public void OnlyTheSelectedRowsAreDealtAndTheOthersShrinkAway(int rows)
    {
        Dealer.NumSelected = rows;
        _table.Dealer.Speed = DealSpeed.Fast;
        _table.DealHand();
        _table.Press(_table.Draw);
        _table.RunUntil(() => _table.ResultShown);

        // Starts at row 1 because the hand row is dealt at every bet. A row in play must be shown
        // and not discarded, and a row out of play the reverse.
        for (int row = 1; row < Dealer.CardRows.Length; row++)
        {
            bool selected = row < rows;
            Assert.All(Dealer.CardRows[row].Cards, card => Assert.True(card!.Shown == selected && card.Discarded != selected));
        }
    }

    [Fact]
    public void AHandAtAThousandAndTwentyFourWaysPaysTheBestCombinationAcrossTheRows()
    {
        int balance = _table.Session.NumCredits;
        _table.Press(_table.MaxBet);
        Way way = Dealer.PaytableController!.SelectedWay!;
        Assert.Equal(1024, way.Id);
        _table.Dealer.Speed = DealSpeed.Fast;

        // Nothing is held, so the draw replaces the whole hand row with 3D 8S 5C 2S 4D. The royal
        // then comes one card from each column: TH and KH from the first extra row, JH and AH from
        // the second, QH from the third.
        _table.DealHand(RoyalAcrossTheRows);
        _table.Press(_table.Draw);
        WinPopup popup = _table.Popups.GetActivePopup<WinPopup>() ?? WaitForWinPopup();
        Assert.Equal(TestCards.Ids("TH JH QH KH AH"), popup.Cards.Select(card => card.ID));
        // The win is credited as a roll-up, so the balance and the win meter are read after it has
        // ended.
        _table.RunUntil(() => _table.Idle && !_table.Meters.IsRollingUp);

        // Above five credits the way's pay is not multiplied by the wager.
        int pay = way.GetValue(WinningHandType.RoyalFlush);
        Assert.Equal(balance - 20 + pay, _table.Session.NumCredits);
        Assert.Equal(pay, _table.Meters.Win);
    }

    [Fact]
    public void TheMaximumBetIsKeptAsWholeRowsFromHandToHand()
    {
        _table.Press(_table.MaxBet);
        Assert.Equal(4, Dealer.NumSelected);

        _table.Dealer.Speed = DealSpeed.Fast;
        _table.DealHand();
        _table.Press(_table.Draw);
        _table.FinishRound();

        Assert.Equal(20, Dealer.WagerAmount);
        Assert.Equal(1024, Dealer.WayAmount);
        // One press must take off a whole row, from 20 credits to 15, which shows that the kept
        // bet is still tied to the row count.
        _table.Press(_table.BetDown);
        Assert.Equal(3, Dealer.NumSelected);
        Assert.Equal(15, Dealer.WagerAmount);
    }

    [Fact]
    public void TheLargestBetAndPayOfTheShippedPaytablesReachTheTopOfTheBalanceWithoutWrapping()
    {
        var table = new TableScene<OtterDealer>(OtterPokerScene.Name, ShippedPaytables);
        table.Press(table.MaxBet);
        Way way = table.Dealer.PaytableController!.SelectedWay!;
        // Set after the bet is chosen and before the deal. The 20 credit bet then leaves the
        // balance 120 below the maximum.
        table.Session.SetCredit(int.MaxValue - 100);
        table.Dealer.Speed = DealSpeed.Fast;

        table.DealHand(RoyalAcrossTheRows);
        table.Press(table.Draw);
        table.RunUntil(() => table.Popups.GetActivePopup<WinPopup>() is not null);
        table.RunUntil(() => table.Idle && !table.Meters.IsRollingUp);

        // Confirms that the case tests the limit: the pay has to exceed the 100 credits of
        // headroom plus the bet, otherwise the balance would not reach the cap.
        Assert.True(way.GetValue(WinningHandType.RoyalFlush) > 100 + table.Meters.TotalBetAmount);
        Assert.Equal(int.MaxValue, table.Session.NumCredits);
        Assert.Equal(NumberText.Format(int.MaxValue, NumberText.Credits), table.Meters.CreditsText!.Text);
    }

    /// <summary>
    /// Runs the table until the win popup is open, for callers that found none open right after the
    /// draw.
    /// </summary>
    private WinPopup WaitForWinPopup()
    {
        _table.RunUntil(() => _table.Popups.GetActivePopup<WinPopup>() is not null);
        return _table.Popups.GetActivePopup<WinPopup>()!;
    }

    /// <summary>
    /// Read from the test's output folder, so the paytable file has to be copied there by the
    /// build; ReadAllText throws if it is absent.
    /// </summary>
    internal static string ShippedPaytables
        => File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Assets", "App", "Config", "Paytables.json"));

    [Fact]
    public void TheRowsReachOneTo1024WaysInWholeRows() => Assert.Equal([1, 32, 243, 1024], Dealer.ReachableWays);
}
