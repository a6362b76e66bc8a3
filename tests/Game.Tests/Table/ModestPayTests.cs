/*
 * Plays rounds through to their end and checks what the table tells the player: the win popup or a
 * plain PAID message, the hints and notices on the message line, and the texts of the history.
 * Stacked cards fix the results that matter. Messages and popups come and go during a round, so
 * several tests watch them from the condition of RunUntil and remember what they saw. The message
 * line has two texts, Message.Text for what it is to say and MessageText.Text for what is written
 * so far.
 */
using Game.Content;
using Game.Table;
using Game.Tests.Variants;
using Game.Variants;

namespace Game.Tests.Table;

/// <summary>A pay below the total bet is told plainly on the message line; the win popup is for pays at or above the bet.</summary>
public sealed class ModestPayTests : IDisposable
{
    // Jacks or better pays one per credit up to a five-credit bet; with extra bets the way's own pay of 1 stands.
    private const string PairOfJacks = "JH JS 2C 7D 9S";

    private readonly CometTable _table = new();

    public void Dispose() => _table.Dispose();

    /// <summary>
    /// Without extra bets the pay of 5 equals the bet of 5 and brings the popup. With two extra
    /// bets the pay is 1 against a larger total and must appear as PAID 1.
    /// </summary>
    [Theory]
    [InlineData(0, 5)]
    [InlineData(2, 1)]
    public void APayIsCelebratedExactlyWhenItReachesTheBet(int extraBets, int expectedPay)
    {
        _table.Dealer.Speed = DealSpeed.Fast;
        for (int step = 0; step < 4; step++)
        {
            // A table starts at a bet of 1, so four presses reach 5, the bet at which the extra
            // cards unlock.
            _table.Press(_table.BetUp);
        }

        for (int extra = 0; extra < extraBets; extra++)
        {
            // The extra cards follow the hand in Cards, so the first of them has the index
            // HandSize.
            _table.Touch(_table.Dealer.Cards[CardRow.HandSize + extra]);
        }

        int totalBet = _table.Meters.TotalBetAmount;
        // Taken before the deal, so the final balance must show both the bet going out and the pay
        // coming in.
        int before = _table.Balance;
        // The extra cards, drawn after the held hand, pair with nothing.
        _table.DealHand(PairOfJacks + " 3H 4D");
        _table.Hold(0, 1, 2, 3, 4);
        _table.Press(_table.Draw);

        bool popupSeen = false;
        bool paidShown = false;
        _table.RunUntil(() =>
        {
            // The popup and the message may be gone by the end of the round, so each sighting is
            // kept with |=.
            popupSeen |= _table.WinPopup is not null;
            paidShown |= _table.Message.Text == "PAID " + expectedPay;
            return _table.Idle && !_table.Meters.IsRollingUp;
        });

        Assert.Equal(expectedPay >= totalBet, popupSeen);
        Assert.Equal(expectedPay, _table.WinMeter);
        Assert.Equal(before - totalBet + expectedPay, _table.Balance);
        // Exactly one of the two is seen: a popup excludes the plain message, and no popup
        // requires it.
        Assert.Equal(!popupSeen, paidShown);
    }

    [Fact]
    public void AMultiHandRoundThatPaysLessThanItsBetShowsPaidWithoutAPopup()
    {
        var table = new TableScene<LotusDealer>(LotusPokerScene.Name, TestPaytables.Json(TestPaytables.Table(TestPaytables.JacksOrBetter())));
        table.Dealer.Speed = DealSpeed.Fast;
        int before = table.Meters.NumCredits;

        // The hand row draws its pair of jacks (1 credit); both extra hands keep the jack and draw nothing: 1 of a bet of 3.
        table.DealHand("JH 2S 4C 7D 9S  JD 3C 8D TS");
        table.Hold(0);
        foreach (ExtraHand hand in table.Dealer.ExtraHands!)
        {
            // Each extra hand draws from a deck of its own, stacked here after the deal and before
            // the draw. With the held JH it gets 2D 5H 8C KC, which pays nothing.
            TableScene<LotusDealer>.Stack(hand.CardDeck, "2D 5H 8C KC");
        }

        table.Press(table.Draw);
        bool popupSeen = false;
        bool paidShown = false;
        table.RunUntil(() =>
        {
            popupSeen |= table.Popups.GetActivePopup() is not null;
            paidShown |= table.Message.Text == "PAID 1";
            return table.Idle && !table.Meters.IsRollingUp;
        });

        Assert.False(popupSeen);
        Assert.True(paidShown);
        Assert.Equal(1, table.Meters.Win);
        // The three hands cost 3 and together pay 1, so the player ends 2 credits down.
        Assert.Equal(before - 3 + 1, table.Meters.NumCredits);
    }
}

/// <summary>The message line keeps pace with the round and says only what holds.</summary>
public sealed class MessageLineTests : IDisposable
{
    private readonly CometTable _table = new();

    public void Dispose() => _table.Dispose();

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void EveryMessageOfTheRoundIsTypedOutBeforeTheNext(bool fastDeal)
    {
        _table.Dealer.Speed = fastDeal ? DealSpeed.Fast : DealSpeed.Normal;

        // Past the first deal ever, whose message (how to skip) is written whole at once.
        _table.Runtime.Settings.SetInt(Dealer.SkipHintSetting, 1);
        // A message enters shown when it is set and typedOut when the label has caught up with it.
        // One replaced too early would be in the first set alone.
        var typedOut = new HashSet<string>();
        var shown = new HashSet<string>();
        _table.Press(_table.Deal);
        _table.RunUntil(() =>
        {
            shown.Add(_table.Message.Text);
            if (_table.Message.MessageText!.Text == _table.Message.Text)
            {
                typedOut.Add(_table.Message.Text);
            }

            // Waits for the label as well as for the holds, as the last message would otherwise be
            // cut off in mid-typing and fail the comparison.
            return _table.HoldsShown && _table.Message.MessageText!.Text == _table.Message.Text;
        });

        // Makes sure that the dealing message was really met, since two empty sets would also be
        // equal.
        Assert.Contains("DEALING THE FIRST 5 CARDS", shown);
        Assert.Equal(shown, typedOut);
    }

    [Theory]
    [InlineData(DealSpeed.Normal, false)]
    [InlineData(DealSpeed.Fast, true)]
    [InlineData(DealSpeed.Turbo, true)]
    public void AMessageIsWrittenWholeAtOnceAboveNormalSpeed(DealSpeed speed, bool whole)
    {
        // The speed is set before the message, so it is in force when the text arrives.
        _table.Dealer.Speed = speed;

        _table.Message.Text = "BET 5 TO UNLOCK THE EXTRA CARDS";
        _table.Step();

        // After one frame the two texts agree at Fast and Turbo, while at Normal the label is
        // still behind.
        Assert.Equal(whole, _table.Message.MessageText!.Text == _table.Message.Text);
    }

    [Theory]
    [InlineData(DealSpeed.Normal)]
    [InlineData(DealSpeed.Turbo)]
    public void TheCallToHoldIsClearedAsTheDrawStarts(DealSpeed speed)
    {
        _table.Dealer.Speed = speed;
        _table.DealHand("AS AD 7H 5D 3C  KD QC 9S");
        Assert.Equal(Dealer.HoldMessage, _table.Message.Text);

        _table.Press(_table.Draw);

        // Checks the message that is set, at once; the check after the result looks at the written
        // label, which may lag behind it.
        Assert.NotEqual(Dealer.HoldMessage, _table.Message.Text);
        _table.RunUntil(() => _table.ResultShown);
        Assert.NotEqual(Dealer.HoldMessage, _table.Message.MessageText!.Text);
    }

    [Theory]
    [InlineData(DealSpeed.Turbo, false)]
    [InlineData(DealSpeed.Fast, true)]
    public void ALosingHandInTurboSaysTryAgainOnTheMessageLineWithoutAPopup(DealSpeed speed, bool popup)
    {
        _table.Dealer.Speed = speed;
        // Every drawn card is given, so the final hand (JD 3C 4H 8S 6C) loses whatever the shuffle.
        _table.DealHand("2S 5D 7H 9C JD  3C 4H 8S 6C");
        // Keeps JD, the fifth card, so that the four stacked cards fill the other places.
        _table.Hold(4);
        _table.Press(_table.Draw);

        _table.RunUntil(() => _table.ResultShown);

        Assert.Equal(popup, _table.Popups.GetActivePopup() is not null);
        if (!popup)
        {
            Assert.Equal(Dealer.TryAgainMessage, _table.Message.MessageText!.Text);
            _table.RunUntil(() => _table.Idle);
            // Looks again once the round is over, so a popup that came late and stayed would be
            // caught too.
            Assert.Null(_table.Popups.GetActivePopup());
        }
    }

    [Fact]
    public void LeavingDuringAHandIsRefusedForAFewSecondsThenTheHintReturns()
    {
        _table.Dealer.Speed = DealSpeed.Fast;
        _table.DealHand();

        _table.Key(Engine.Input.Key.Escape);
        Assert.Equal(Dealer.FinishHandMessage, _table.Message.Text);

        // Runs just past the time of the notice; the hold hint must then be back and the scene
        // must still be the same table.
        _table.Run(Dealer.NoticeSeconds + 0.1f);
        Assert.Equal("TOUCH CARD TO HOLD", _table.Message.Text);
        Assert.Equal(CometPokerScene.Name, _table.Runtime.Scenes.ActiveSceneName);
    }

    [Fact]
    public void TheExtraBetHintGoesOnceEveryExtraCardBetsAndComesBackWhenOneIsTakenOff()
    {
        _table.Press(_table.MaxBet);
        Assert.Equal("", _table.Message.Text);

        // Maximum bet has switched on the extra cards, so this touch takes one bet off and the
        // hint returns.
        _table.Touch(_table.Dealer.Cards[CardRow.HandSize]);
        Assert.Equal(CometDealer.ExtraBetMessage, _table.Message.Text);

        // Lowering the bet brings the message about unlocking in place of the extra bet hint.
        _table.Press(_table.BetDown);
        Assert.Equal(CometDealer.UnlockMessage, _table.Message.Text);
    }
}

public sealed class HistoryLegibilityTests
{
    /// <summary>14 pixels on a 1280 × 720 window, in canvas units.</summary>
    private const float LegibleUnits = 14f * 1080f / 720f;

    [Fact]
    public void EveryTextAndCardValueOfTheHistoryIsLegibleAtTheSmallestWindowAndNamesCredits()
    {
        var table = new TableScene<Dealer>(CometPokerScene.Name, TestPaytables.CometJson());
        table.Dealer.Speed = DealSpeed.Fast;
        // Two pair from the deal, all of it held, pays 2 for the bet of 1 and gives the entry its
        // text "TWO PAIR +2".
        table.DealHand("JH JS QC QD 9S");
        table.Hold(0, 1, 2, 3, 4);
        table.Press(table.Draw);
        table.FinishRound();
        table.Step();

        HistoryHandItem entry = Assert.Single(table.Dealer.HistoryHandController!.Hands);
        // Disabled and empty labels are left out, as the player cannot see them and their size
        // does not matter.
        Engine.UI.Label[] texts = [.. entry.GetComponentsInChildren<Engine.UI.Label>().Where(label => label.Enabled && label.Text.Length > 0)];

        Assert.Contains(texts, label => label.Text == "TWO PAIR +2");
        // Five card values and the result text make six, so a missing value cannot slip past the
        // size check.
        Assert.Equal(CardRow.HandSize + 1, texts.Length);
        // The height is the font size times the scale of all parents, taken without its sign. It
        // must reach 14 x 1080 / 720 = 21 canvas units.
        Assert.All(texts, label => Assert.True(
            label.FontSize * MathF.Abs(label.Transform.LossyScale.Y) >= LegibleUnits,
            $"'{label.Text}' stands {label.FontSize * label.Transform.LossyScale.Y} units high."));
        Assert.DoesNotContain(texts, label => label.Text.Contains('$', StringComparison.Ordinal));
    }
}
