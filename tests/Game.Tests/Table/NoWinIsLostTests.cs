/*
 * Checks that a win reaches the balance in full when its payout is cut short by a new bet, by
 * closing the program or by leaving the scene. Each test notes the balance, plays four aces for 25
 * credits on a one-credit bet, and interrupts at a chosen moment.
 */
using Engine;
using Engine.Input;
using Game.Content;

namespace Game.Tests.Table;

public sealed class NoWinIsLostTests : IDisposable
{
    private const int Win = 25;
    private readonly CometTable _table = new();

    public void Dispose() => _table.Dispose();

    [Fact]
    public void AWinStillRollingWhenTheNextBetIsPlacedIsCreditedInFull()
    {
        int balance = _table.Balance;
        PlayFourAces();
        _table.RunUntil(() => _table.WinMeter > 0);
        _table.Run(0.5f);
        _table.Key(Key.Escape);
        _table.RunUntil(() => _table.Idle);

        _table.Press(_table.Deal);

        // Two bets and one win: a balance of 100 would end at 123. The check is repeated five
        // seconds later to catch a win credited twice.
        Assert.Equal(balance - 1 + Win - 1, _table.Balance);
        _table.Run(5f);
        Assert.Equal(balance - 1 + Win - 1, _table.Balance);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AWinOnItsWayWhenTheWindowClosesIsCreditedBeforeTheProgramEnds(bool rollingUp)
    {
        int balance = _table.Balance;
        PlayFourAces();
        if (rollingUp)
        {
            _table.RunUntil(() => _table.WinMeter > 0);
            _table.Run(0.5f);
        }

        GameContent.SettleBeforeExit(_table.Runtime);

        Assert.Equal(balance - 1 + Win, _table.Balance);
    }

    [Fact]
    public void LeavingTheTableDuringThePayoutKeepsTheWin()
    {
        int balance = _table.Balance;
        PlayFourAces();

        _table.Runtime.Scenes.LoadScene(CometPokerScene.Name);

        Assert.Equal(balance - 1 + Win, _table.SessionBalance);
    }

    private void PlayFourAces()
    {
        // The sixth card, 3S, is the one drawn in place of 2C.
        _table.DealHand("AC AS AH AD 2C 3S");
        _table.Hold(0, 1, 2, 3);
        _table.Press(_table.Draw);
        _table.RunUntil(() => _table.WinPopup is not null);
    }
}
