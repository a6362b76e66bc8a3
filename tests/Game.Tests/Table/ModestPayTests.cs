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

    [Theory]
    [InlineData(0, 5)]
    [InlineData(2, 1)]
    public void APayIsCelebratedExactlyWhenItReachesTheBet(int extraBets, int expectedPay)
    {
        _table.Switch("FastDeal").State = true;
        for (int step = 0; step < 4; step++)
        {
            _table.Press(_table.BetUp);
        }

        for (int extra = 0; extra < extraBets; extra++)
        {
            _table.Touch(_table.Dealer.Cards[CardRow.HandSize + extra]);
        }

        int totalBet = _table.Meters.TotalBetAmount;
        int before = _table.Balance;
        // The extra cards, drawn after the held hand, pair with nothing.
        _table.DealHand(PairOfJacks + " 3H 4D");
        _table.Hold(0, 1, 2, 3, 4);
        _table.Press(_table.Draw);

        bool popupSeen = false;
        bool paidShown = false;
        _table.RunUntil(() =>
        {
            popupSeen |= _table.WinPopup is not null;
            paidShown |= _table.Message.Text == "PAID " + expectedPay;
            return _table.Idle && !_table.Meters.IsRollingUp;
        });

        Assert.Equal(expectedPay >= totalBet, popupSeen);
        Assert.Equal(expectedPay, _table.WinMeter);
        Assert.Equal(before - totalBet + expectedPay, _table.Balance);
        Assert.Equal(!popupSeen, paidShown);
    }

    [Fact]
    public void AMultiHandRoundThatPaysLessThanItsBetShowsPaidWithoutAPopup()
    {
        var table = new TableScene<LotusDealer>(LotusPokerScene.Name, TestPaytables.Json(TestPaytables.Table(TestPaytables.JacksOrBetter())));
        table.Switch("FastDeal").State = true;
        int before = table.Meters.NumCredits;

        // The hand row draws its pair of jacks (1 credit); both extra hands keep the jack and draw nothing: 1 of a bet of 3.
        table.DealHand("JH 2S 4C 7D 9S  JD 3C 8D TS");
        table.Hold(0);
        foreach (ExtraHand hand in table.Dealer.ExtraHands!)
        {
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
        Assert.Equal(before - 3 + 1, table.Meters.NumCredits);
    }
}
