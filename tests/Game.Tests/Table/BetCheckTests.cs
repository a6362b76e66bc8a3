/*
 * Drives whole table scenes through their buttons and keys and checks the credits, round, popup
 * and meters after a deal is pressed. The first test runs each scene with a balance exactly equal
 * to the bet and with one credit less. The second plays a winning hand on the comet table and
 * deals again while the win is still being counted in. State carries over from step to step within
 * a test, so the order of presses and frames matters.
 */
using Engine.Input;
using Engine.Platform;
using Game.Content;
using Game.Table;
using Game.Variants;

namespace Game.Tests.Table;

/// <summary>
/// The deal's bet check, which the table's script makes (the meters only show the bet): a bet the balance covers is
/// dealt, one it does not is refused with the not-enough-credits popup and takes nothing; and a win still counting in
/// is shown in full before the bet is weighed.
/// </summary>
public sealed class BetCheckTests
{
    public static TheoryData<string, bool> Tables() => new()
    {
        { CometPokerScene.Name, true },
        { CometPokerScene.Name, false },
        { OtterPokerScene.Name, true },
        { OtterPokerScene.Name, false },
        { LotusPokerScene.Name, true },
        { LotusPokerScene.Name, false },
    };

    [Theory]
    [MemberData(nameof(Tables))]
    public void ABetIsDealtOnlyWhenTheBalanceCoversIt(string scene, bool covered)
    {
        var table = new TableScene<Dealer>(scene, TestPaytables.Json(TestPaytables.Table(TestPaytables.JacksOrBetter(), 1, 1, 32, 243, 1024)));
        table.Press(table.MaxBet);
        int bet = table.Meters.TotalBetAmount;
        // Tests the boundary itself: a balance equal to the bet is enough, and one credit short is
        // not.
        int balance = covered ? bet : bet - 1;
        // The credits are set after the maximum bet is chosen, because the balance is derived from
        // that bet.
        table.Session.SetCredit((uint)balance);
        table.Step();
        int refused = 0;
        table.Dealer.OnBetRefused.AddListener(() => refused++);

        table.Press(table.Deal);

        Assert.Equal(covered, table.Dealer.IsHandInProgress);
        // A covered bet uses up the whole balance, leaving 0; a refused one leaves the balance
        // untouched.
        Assert.Equal(covered ? 0 : balance, table.Session.NumCredits);
        Assert.Equal(covered, table.Dealer.CurrentRound is { Id: not null });
        if (covered)
        {
            Assert.Null(table.Popups.GetActivePopup());
            Assert.Equal(bet, table.Dealer.CurrentRound!.Terms.Credits);
            return;
        }

        Assert.Equal(NotEnoughCreditsPopupTemplate.Name, table.Popups.GetActivePopup()!.Name);
        // The refusal event waits for the popup to close: it has not been raised while the popup
        // is open, and is raised once after Escape and a frame.
        Assert.Equal(0, refused);
        table.Key(Key.Escape);
        table.Step();
        Assert.Equal(1, refused);
        Assert.True(table.Idle);
        Assert.True(table.Dealer.IsBetOpen);
    }

    [Fact]
    public void ADealShowsAWinStillCountingInInFullBeforeTheBetIsTaken()
    {
        using var table = new CometTable();
        table.Dealer.Speed = DealSpeed.Fast;
        // The first five cards are dealt and the sixth is drawn in place of the one card not held,
        // so four aces remain.
        table.DealHand("AC AS AH AD 2C 3S");
        table.Hold(0, 1, 2, 3);
        table.Press(table.Draw);
        table.RunUntil(() => table.WinPopup is not null);
        table.Key(Key.Escape);
        table.RunUntil(() => table.Idle);
        // Guards the premise: had the count already finished, the checks below would pass without
        // proving anything.
        Assert.True(table.Meters.IsRollingUp, "The win is still counting in as the next deal is pressed.");

        table.Press(table.Deal);

        Assert.False(table.Meters.IsRollingUp);
        // 1999 credits, plus 25 for the four aces, less 1 for the new bet, make 2023.
        Assert.Equal(1999 + 25 - 1, table.Session.NumCredits);
        Assert.Equal(NumberText.Format(table.Session.NumCredits, NumberText.Credits), table.Meters.CreditsText!.Text);
        Assert.Equal(0, table.Meters.Win);
    }
}
