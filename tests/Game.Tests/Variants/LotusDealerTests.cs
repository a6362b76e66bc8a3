/*
 * Plays rounds at the table where one dealt hand is drawn several times: held cards are copied
 * into each extra hand, which then draws the rest from a deck of its own. The tests stack the
 * hand's deck through DealHand and the extra decks through Stack, after the hold and before the
 * draw, so that the outcome is known. A round runs from the deal through the hand's draw and the
 * reveal of the extra hands to one shared result, and the bet is charged once for each hand.
 */
using Engine;
using Engine.Input;
using Foundation.Framework;
using Game.Content;
using Game.Rules;
using Game.Table;
using Game.Tests.Framework;
using Game.Tests.Table;
using Game.Variants;

namespace Game.Tests.Variants;

public sealed class LotusDealerTests
{
    private readonly TableScene<LotusDealer> _table = new(LotusPokerScene.Name, TestPaytables.Json(TestPaytables.Table(TestPaytables.JacksOrBetter())));

    private LotusDealer Dealer => _table.Dealer;

    /// <summary>
    /// The hands beyond the player's own. Index 0 is called HAND 2 in the win popup and index 1
    /// HAND 3.
    /// </summary>
    private ExtraHand[] Hands => Dealer.ExtraHands!;

    private Way Way => Dealer.PaytableController!.SelectedWay!;

    [Fact]
    public void HeldCardsShowInTheirColumnsOfEveryExtraHandAndTurnDownWhenReleased()
    {
        _table.DealHand("AH KH 2C 7D 9S");

        _table.Hold(0, 1);

        Assert.All(Hands, hand =>
        {
            Assert.Equal([true, true, false, false, false], hand.Row.Cards.Select(card => card!.Shown));
            Assert.Equal(TestCards.Ids("AH KH"), hand.Row.Cards.Take(2).Select(card => card!.ID));
        });

        // Hold toggles a column, so naming column 1 again releases it and leaves only column 0
        // held.
        _table.Hold(1);

        Assert.All(Hands, hand =>
        {
            Assert.Equal([true, false, false, false, false], hand.Row.Cards.Select(card => card!.Shown));
            Assert.Equal(TestCards.Id("AH"), hand.Row.Cards[0]!.ID);
        });
    }

    [Fact]
    public void AnExtraHandNeverDrawsOneOfItsHeldCardsButMayDrawTheHandsDiscards()
    {
        _table.Dealer.Speed = DealSpeed.Fast;
        // The three cards after the gap come next from the hand's own deck and replace 2C, 7D and
        // 9S.
        _table.DealHand("AH KH 2C 7D 9S  3D 4D 5D");
        _table.Hold(0, 1);
        foreach (ExtraHand hand in Hands)
        {
            // The two held cards lie on top of the extra deck and must be passed over. 2C, which
            // the player's hand discards, must still be drawn, so the row ends as AH KH 2C QS JD.
            TableScene<LotusDealer>.Stack(hand.CardDeck, "KH AH 2C QS JD");
        }

        _table.Press(_table.Draw);
        _table.RunUntil(() => _table.Popups.GetActivePopup() is not null);

        Assert.Equal("AH KH 3D 4D 5D", TableScene<LotusDealer>.Names(Dealer.HandRow));
        Assert.All(Hands, hand => Assert.Equal("AH KH 2C QS JD", TableScene<LotusDealer>.Names(hand.Row)));
    }

    [Fact]
    public void WithNothingHeldEveryExtraHandDrawsFiveCardsOfItsOwn()
    {
        _table.Dealer.Speed = DealSpeed.Fast;
        _table.DealHand("AH KH 2C 7D 9S");
        // One different stack for each extra hand, so that a hand drawing from another's deck
        // would show up in the comparison.
        string[] stacked = ["2H 3H 4H 5H 7C", "8C 9C TC JC KD"];
        for (int index = 0; index < Hands.Length; index++)
        {
            TableScene<LotusDealer>.Stack(Hands[index].CardDeck, stacked[index]);
        }

        _table.Press(_table.Draw);
        _table.RunUntil(() => _table.ResultShown);

        Assert.Equal(stacked, Hands.Select(hand => TableScene<LotusDealer>.Names(hand.Row)));
    }

    /// <summary>
    /// The expected time is the number of cards drawn times a fixed pace for the speed. Normal
    /// takes 1.5 seconds a card, so five cards take 7.5 and three take 4.5; Fast takes 0.4, for 2
    /// and 1.2.
    /// </summary>
    [Theory]
    [InlineData(DealSpeed.Normal, new int[0], 7.5f)]
    [InlineData(DealSpeed.Fast, new int[0], 2f)]
    [InlineData(DealSpeed.Normal, new[] { 0, 3 }, 4.5f)]
    [InlineData(DealSpeed.Fast, new[] { 0, 3 }, 1.2f)]
    public void TheHandIsDrawnAtItsOwnPaceAndTheExtraHandsRevealOneAfterAnother(DealSpeed speed, int[] held, float drawSeconds)
    {
        // The table's own intervals do not pace this draw.
        Dealer.DealerInterval = 3f;
        Dealer.DiscardInterval = 3f;
        Dealer.Speed = speed;
        bool scored = false;
        Dealer.OnHandScored.AddListener(_ => scored = true);
        // The frame in which each extra hand finished, null until then.
        var finishedAt = new long?[Hands.Length];
        for (int index = 0; index < Hands.Length; index++)
        {
            // The listener needs its own copy. A for loop shares one index among its closures,
            // which by the time they run would have moved past the hand they belong to.
            int hand = index;
            Hands[index].OnFinish.AddListener(() => finishedAt[hand] = _table.Runtime.Clock.FrameCount);
        }

        _table.DealHand();
        _table.Hold(held);
        _table.Press(_table.Draw);
        // RunUntil returns the seconds that passed, here from the press until the player's hand is
        // scored.
        Assert.Equal(drawSeconds, _table.RunUntil(() => scored), 3);

        // Each extra hand turns its first hidden card in the frame the one before it is done.
        long startedAt = _table.Runtime.Clock.FrameCount;
        int hidden = CardRow.HandSize - held.Length;
        for (int index = 0; index < Hands.Length; index++)
        {
            CardRow row = Hands[index].Row;
            Assert.Equal(held.Length + 1, row.Cards.Count(card => card!.Shown));
            // Hands further down the line must still show nothing but their held cards, which
            // proves that the reveals do not overlap.
            Assert.All(Hands.Skip(index + 1), later => Assert.Equal(held.Length, later.Row.Cards.Count(card => card!.Shown)));
            _table.RunUntil(() => finishedAt[index] is not null);
            // Frames are turned into seconds through the fixed frame time. With two cards held,
            // three are hidden and the hand must take three reveal intervals.
            Assert.Equal(hidden * ExtraHand.RevealInterval, (finishedAt[index]!.Value - startedAt) * TableScene<LotusDealer>.FrameTime, 3);
            // The next hand is timed from the frame in which this one finished, so a gap between
            // two hands would make its time too long.
            startedAt = finishedAt[index]!.Value;
        }

        Assert.True(_table.ResultShown);
    }

    [Theory]
    [InlineData(new int[0])]
    [InlineData(new[] { 0, 3 })]
    public void InTurboTheHandAndEveryExtraHandAreDrawnInTheFrameOfThePress(int[] held)
    {
        Dealer.Speed = DealSpeed.Turbo;
        var finishedAt = new long?[Hands.Length];
        for (int index = 0; index < Hands.Length; index++)
        {
            int hand = index;
            Hands[index].OnFinish.AddListener(() => finishedAt[hand] = _table.Runtime.Clock.FrameCount);
        }

        // This deal is not stacked, so the round may win or lose, and the result check at the end
        // has to accept each kind of outcome.
        _table.Press(_table.Deal);
        Assert.All(Dealer.HandRow.Cards, card => Assert.True(card!.Shown));
        _table.Hold(held);
        _table.Step();
        // No frame is stepped between this reading and the press, so a hand that finishes in a
        // later frame, or not at all, fails the comparison.
        long pressedAt = _table.Runtime.Clock.FrameCount;

        _table.Press(_table.Draw);

        Assert.All(Dealer.HandRow.Cards, card => Assert.True(card!.Shown));
        Assert.All(Hands, hand => Assert.All(hand.Row.Cards, card => Assert.True(card!.Shown)));
        Assert.All(finishedAt, frame => Assert.Equal(pressedAt, frame));

        // The result follows at once: the win popup, for a pay below the bet the plain "PAID" line, for no pay "TRY AGAIN" on the line.
        _table.Step();
        Assert.True(
            _table.Popups.GetActivePopup() is not null || _table.Message.Text.StartsWith("PAID", StringComparison.Ordinal) || _table.Message.Text == Game.Table.Dealer.TryAgainMessage,
            $"Neither a result popup nor a paid line followed the draw; the message reads \"{_table.Message.Text}\".");
    }

    [Fact]
    public void EveryHandIsPaidOnItsOwnAndTheWinsAreShownTogether()
    {
        // Two presses raise the bet from one credit to three a hand, so that a pay not multiplied
        // by the bet would be noticed.
        _table.Press(_table.BetUp);
        _table.Press(_table.BetUp);
        int bet = Dealer.WagerAmount;
        int balance = _table.Session.NumCredits;
        _table.Dealer.Speed = DealSpeed.Fast;
        _table.DealHand("JH JD 2C 5S 8D  3S 6H 9C");
        _table.Hold(0, 1);
        // With the jacks held, HAND 2 becomes JH JD 2C 2S 9H, two pair, and HAND 3 becomes JH JD
        // 4H 7S 9D, a pair of jacks. The player's own draw of 3S 6H 9C also leaves just the jacks.
        TableScene<LotusDealer>.Stack(Hands[0].CardDeck, "2C 2S 9H");
        TableScene<LotusDealer>.Stack(Hands[1].CardDeck, "4H 7S 9D");

        _table.Press(_table.Draw);
        _table.RunUntil(() => _table.Popups.GetActivePopup<LotusWinPopup>() is not null);

        int jacks = Way.GetValue(WinningHandType.JacksOrBetter) * bet;
        int twoPair = Way.GetValue(WinningHandType.TwoPair) * bet;
        // The dealer's win amount covers the player's own hand alone; the sum over the hands
        // appears in the popup and on the meter.
        Assert.Equal(jacks, Dealer.WinAmount);
        Assert.Equal([WinningHandType.TwoPair, WinningHandType.JacksOrBetter], Hands.Select(hand => hand.Result!.WinType));
        Assert.Equal(jacks + twoPair + jacks, _table.Popups.GetActivePopup<LotusWinPopup>()!.Amount);

        // The popup lists every hand, top first, so the total hides none of their pays.
        Assert.Equal(
            $"HAND 3:   JACKS OR BETTER   {jacks}\nHAND 2:   TWO PAIR   {twoPair}\nYOUR HAND:   JACKS OR BETTER   {jacks}",
            _table.Popups.GetActivePopup<LotusWinPopup>()!.HandsText!.Text);
        Assert.Equal(jacks + twoPair + jacks, _table.Meters.Win);
        Assert.All(Hands, hand => Assert.True(hand.Highlight!.SceneObject.ActiveSelf));

        // The credits are read only once the table is idle and the meter has stopped rolling up,
        // when the whole win has been credited.
        _table.RunUntil(() => _table.Idle && !_table.Meters.IsRollingUp);
        // Three credits on each of three hands take 9 from the balance before the three pays are
        // added.
        Assert.Equal(balance - (bet * (Hands.Length + 1)) + jacks + twoPair + jacks, _table.Session.NumCredits);
    }

    [Fact]
    public void ARoundThatWinsNothingSaysTryAgainAndShowsTheGameOverSignAsItCloses()
    {
        int balance = _table.Session.NumCredits;
        _table.Dealer.Speed = DealSpeed.Fast;
        // Nothing is held, so the hand becomes 3C 6D 9H TS 4S, and the two stacks below are
        // likewise without a pair, straight or flush. One paying hand would bring up the win popup
        // instead.
        _table.DealHand("2C 5D 8H JS KD  3C 6D 9H TS 4S");
        TableScene<LotusDealer>.Stack(Hands[0].CardDeck, "2H 7C 9C QD 4D");
        TableScene<LotusDealer>.Stack(Hands[1].CardDeck, "3H 8S TD KC 6H");

        _table.Press(_table.Draw);
        _table.RunUntil(() => _table.Popups.GetActivePopup() is not null);

        Popup popup = _table.Popups.GetActivePopup()!;
        Assert.Null(popup.GetComponent<LotusWinPopup>());
        Assert.Equal(TryAgainPopupTemplate.Name, popup.Name);
        Assert.All(Hands, hand => Assert.False(hand.Highlight!.SceneObject.ActiveSelf || hand.Row.Cards.Any(card => card!.Highlighted)));
        // The sign must wait while the popup is up; it is checked again once the popup is
        // destroyed.
        Assert.False(_table.GameOverShown);

        _table.RunUntil(() => popup.IsDestroyed);
        Assert.True(_table.GameOverShown);
        Assert.True(_table.Idle);
        _table.Run(3f);
        // The opening bet of one credit is charged for each of the three hands, and the extra
        // seconds before this line must not pay anything back.
        Assert.Equal(balance - (Hands.Length + 1), _table.Session.NumCredits);
        Assert.Equal(0, _table.Meters.Win);
    }

    [Fact]
    public void TheResetEmptiesEveryExtraHandForTheNextRound()
    {
        _table.Dealer.Speed = DealSpeed.Fast;
        _table.DealHand("JH JD 2C 5S 8D");
        _table.Hold(0, 1);
        _table.Press(_table.Draw);
        _table.RunUntil(() => _table.Popups.GetActivePopup() is not null);

        // Escape closes the result popup, after which the table resets and becomes idle.
        _table.Key(Key.Escape);
        _table.RunUntil(() => _table.Idle);

        Assert.Equal(0, Dealer.WinAmount);
        Assert.All(Hands, hand =>
        {
            // The rows' final cards stand face up until the next deal; their round is emptied.
            Assert.All(hand.Row.Cards, card => Assert.True(card!.Shown));
            Assert.Empty(hand.HeldIDs);
            // The extra deck is back to its full number of cards, with none missing from the last
            // round.
            Assert.Equal(CardID.Count, hand.CardDeck.Count);
        });

        _table.Press(_table.Deal);

        Assert.All(Hands, hand =>
        {
            // Checked straight after the press without stepping a frame, so clearing the old cards
            // must be part of the press itself.
            Assert.All(hand.Row.Cards, card => Assert.True(!card!.Shown && card.Highlighted));
            Assert.False(hand.Highlight!.SceneObject.ActiveSelf);
        });
    }

    /// <summary>
    /// At five a step up changes nothing and leaves the up button off; a step from two down to one
    /// turns the down button off.
    /// </summary>
    [Theory]
    [InlineData(3, true, 4, true, true)]
    [InlineData(4, true, 5, false, true)]
    [InlineData(5, true, 5, false, true)]
    [InlineData(2, false, 1, true, false)]
    [InlineData(3, false, 2, true, true)]
    public void TheBetStepsFillTheHandFromTheLeftAndEmptyItFromTheRight(int bet, bool up, int expected, bool increment, bool decrement)
    {
        while (Dealer.WagerAmount < bet)
        {
            _table.Press(_table.BetUp);
        }

        if (up)
        {
            // The step goes to the dealer directly because at a bet of five the button is off and
            // could not show that the dealer itself stops there.
            Dealer.IncrementMinBet();
        }
        else
        {
            Dealer.DecrementMinBet();
        }

        Assert.Equal(expected, Dealer.WagerAmount);
        // The bet is carried by the leftmost cards: a bet of 4 marks positions 0 to 3 and leaves
        // position 4 unmarked.
        Assert.Equal(Enumerable.Range(0, CardRow.HandSize).Select(position => position < expected), Dealer.HandRow.Cards.Select(card => card!.Betting));
        Assert.Equal(increment, _table.BetUp.Interactable);
        Assert.Equal(decrement, _table.BetDown.Interactable);
        // The total meter counts the bet once for each hand, so a bet of 4 on three hands reads
        // 12.
        Assert.Equal(expected * (Hands.Length + 1), _table.Meters.TotalBetAmount);
    }

    /// <summary>
    /// Covers both ends and the middle of the range, since the buttons have to be set again from
    /// the surviving bet when a round ends.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    [InlineData(5)]
    public void AfterARoundTheStepsAllowWhatTheBetLeaves(int bet)
    {
        while (Dealer.WagerAmount < bet)
        {
            _table.Press(_table.BetUp);
        }

        _table.Dealer.Speed = DealSpeed.Fast;
        _table.DealHand();
        _table.Press(_table.Draw);
        _table.FinishRound();

        Assert.Equal(bet, Dealer.WagerAmount);
        Assert.Equal(bet > 1, _table.BetDown.Interactable);
        Assert.Equal(bet < CardRow.HandSize, _table.BetUp.Interactable);
    }

    /// <summary>
    /// The row has columns 0 to 4, so the cases are the nearest index on either side of it and the
    /// largest int.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(5)]
    [InlineData(int.MaxValue)]
    public void HoldingAColumnOutsideTheRowFails(int index)
    {
        var error = Assert.Throws<ArgumentOutOfRangeException>(() => Hands[0].HoldCard(index, true, TestCards.Id("AH")));
        // The whole message is compared, so naming the parameter in the exception would break
        // this: .NET appends the name to the message.
        Assert.Equal("Index out of range.", error.Message);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AResultPopupThatCannotBeShownIsReported(bool win)
    {
        using var log = new LogCapture();
        // Both prefabs are taken away before the round, so neither a win nor a loss has a popup to
        // open.
        Dealer.WinPopupPrefab = null;
        Dealer.TryAgainPopupPrefab = null;
        _table.Dealer.Speed = DealSpeed.Fast;
        _table.DealHand(win ? "JH JD 2C 5S 8D" : "2C 5D 8H JS KD  3C 6D 9H TS 4S");
        // Holding the pair of jacks wins with any draw, so only the losing round needs its extra
        // decks stacked.
        _table.Hold(win ? [0, 1] : []);
        if (!win)
        {
            TableScene<LotusDealer>.Stack(Hands[0].CardDeck, "2H 7C 9C QD 4D");
            TableScene<LotusDealer>.Stack(Hands[1].CardDeck, "3H 8S TD KC 6H");
        }

        _table.Press(_table.Draw);
        // Both outcomes must log this same line, and waiting for it also fails the test when the
        // error is not reported.
        _table.RunUntil(() => log.Lines.Any(line => line.Level == LogLevel.Error && line.Message.Contains("No WinPopup prefab assigned in the Inspector.", StringComparison.Ordinal)));

        Assert.Null(_table.Popups.GetActivePopup());
    }

    [Fact]
    public void TheLargestRoundOfTheShippedPaytablesIsPaidInFull()
    {
        var table = new TableScene<LotusDealer>(LotusPokerScene.Name, OtterDealerTests.ShippedPaytables);
        // Puts five credits on each hand. The balance is read afterwards and still includes the
        // bet, which is taken from it only when the round is played.
        table.Press(table.MaxBet);
        int balance = table.Session.NumCredits;
        table.Dealer.Speed = DealSpeed.Fast;

        // A royal flush held in the hand is copied into every extra hand: every hand pays the top of the paytable.
        table.DealHand("TS JS QS KS AS");
        table.Hold(0, 1, 2, 3, 4);
        table.Press(table.Draw);
        table.RunUntil(() => table.Popups.GetActivePopup<LotusWinPopup>() is not null);

        LotusWinPopup popup = table.Popups.GetActivePopup<LotusWinPopup>()!;
        // The pay for one credit times the five credits bet on a hand; each hand must receive this
        // amount in full.
        int royal = table.Dealer.PaytableController!.SelectedWay!.GetValue(WinningHandType.RoyalFlush) * CardRow.HandSize;
        int hands = table.Dealer.ExtraHands!.Length + 1;
        Assert.Equal(royal * hands, popup.Amount);
        table.RunUntil(() => table.Idle && !table.Meters.IsRollingUp);
        Assert.Equal(balance - (CardRow.HandSize * hands) + (royal * hands), table.Session.NumCredits);
    }
}
