/*
 * Drives the fifteen-card table through its bet buttons, card touches and whole rounds, and checks
 * the wager, the ways, the message and which controls answer. The first five cards carry the hand
 * bet, raised a credit at a time; only when all five are bet do the ten extra cards below them
 * unlock. Each extra card adds one credit and widens its column, and the ways are the product of
 * the cards bet in the five columns. Most tests therefore reach their hand bet through StepUpTo
 * before touching extra cards.
 */
using Game.Rules;
using Game.Table;
using Game.Tests.Table;
using Game.Variants;

namespace Game.Tests.Variants;

public sealed class CometDealerTests : IDisposable
{
    private readonly CometTable _table = new();

    public void Dispose() => _table.Dispose();

    private CometDealer Dealer => _table.Dealer;

    /// <summary>
    /// The cards after the first five, at positions 5 to 14. Position modulo 5 gives the column, so
    /// 7 and 12 both lie in column 2.
    /// </summary>
    private IEnumerable<Game.Table.Card> ExtraCards => Dealer.Cards.Skip(CardRow.HandSize);

    [Fact]
    public void TheTableOpensLockedOnABetOfOne()
    {
        Assert.Equal(1, Dealer.WagerAmount);
        Assert.Equal(CometDealer.UnlockMessage, _table.Message.Text);
        Assert.All(ExtraCards, card => Assert.False(card.Clickable));
        Assert.False(_table.BetDown.Interactable);
        Assert.True(_table.BetUp.Interactable);
    }

    [Fact]
    public void TheFifthHandCreditUnlocksTheExtraRows()
    {
        int unlocked = 0;
        Dealer.OnEnableExtraCards.AddListener(() => unlocked++);
        // Stops one credit short, to show that four hand credits still leave the extra rows
        // locked.
        StepUpTo(4);
        Assert.All(ExtraCards, card => Assert.False(card.Clickable));

        _table.Press(_table.BetUp);

        Assert.Equal(5, Dealer.WagerAmount);
        Assert.Equal(CometDealer.ExtraBetMessage, _table.Message.Text);
        Assert.All(ExtraCards, card => Assert.True(card.Clickable));
        Assert.False(_table.BetUp.Interactable);
        Assert.True(_table.BetDown.Interactable);
        Assert.Equal(1, unlocked);
    }

    /// <summary>
    /// The wager is the five hand credits plus one for each position. Position 7 makes column 2 two
    /// cards wide, for 2 ways; 12 makes it three, for 3; 9 doubles column 4, for 3 × 2 = 6. One
    /// extra card in each column gives 2 × 2 × 2 × 2 × 2 = 32.
    /// </summary>
    [Theory]
    [InlineData(new[] { 7 }, 6, 2)]
    [InlineData(new[] { 7, 12 }, 7, 3)]
    [InlineData(new[] { 7, 12, 9 }, 8, 6)]
    [InlineData(new[] { 5, 6, 7, 8, 9 }, 10, 32)]
    public void TouchingExtraCardsWidensTheHandIntoMoreWays(int[] positions, int wager, int ways)
    {
        StepUpTo(5);

        foreach (int position in positions)
        {
            _table.Touch(Dealer.Cards[position]);
        }

        Assert.Equal(wager, Dealer.WagerAmount);
        Assert.Equal(ways, Dealer.WayAmount);
        Assert.Equal(ways, Dealer.PaytableController!.SelectedWay!.Id);
        Assert.Equal(wager, Dealer.PaytableController.Wager);
        Assert.All(positions, position => Assert.True(Dealer.Cards[position].Highlighted));
    }

    [Fact]
    public void TheTablesControlsAndCardsAnswerRealTouches()
    {
        // Four clicks raise the opening bet of one to five, without which the extra cards would
        // ignore the clicks that follow.
        for (int step = 0; step < 4; step++)
        {
            _table.Click(_table.BetUp);
        }

        _table.Click(Dealer.Cards[CardRow.HandSize + 2]);
        _table.Click(Dealer.Cards[CardRow.HandSize + 7]);

        Assert.Equal(7, Dealer.WagerAmount);
        Assert.Equal(3, Dealer.WayAmount);

        _table.Click(_table.Deal);
        _table.RunUntil(() => _table.HoldsShown);
        _table.Click(_table.Holds[4]);
        Assert.True(Dealer.HandRow.Cards[4]!.Held);
    }

    [Fact]
    public void BreakingTheFullHandBetTakesEveryExtraBetOff()
    {
        int locked = 0;
        Dealer.OnDisableExtraCards.AddListener(() => locked++);
        StepUpTo(5);
        // The three extra cards bring the wager to 8. One step down must land on 4, not 7, because
        // losing the fifth hand credit also removes the extra bets.
        foreach (int position in new[] { 5, 11, 14 })
        {
            _table.Touch(Dealer.Cards[position]);
        }

        _table.Press(_table.BetDown);

        Assert.Equal(4, Dealer.WagerAmount);
        Assert.Equal(1, Dealer.WayAmount);
        Assert.All(ExtraCards, card => Assert.False(card.Betting || card.Clickable || card.Highlighted));
        Assert.Equal(CometDealer.UnlockMessage, _table.Message.Text);
        Assert.True(_table.BetUp.Interactable);
        // The event is raised once for the whole lock, not once for each extra bet taken off.
        Assert.Equal(1, locked);
    }

    [Fact]
    public void TheStepsStopAtOneAndAtFiveHandCredits()
    {
        StepUpTo(2);
        _table.Press(_table.BetDown);
        Assert.Equal(1, Dealer.WagerAmount);
        Assert.False(_table.BetDown.Interactable);

        _table.Press(_table.BetDown);
        Assert.Equal(1, Dealer.WagerAmount);

        StepUpTo(5);
        // Calls the dealer directly, since the button is already off at five credits and a press
        // would not test the dealer's own limit.
        Dealer.IncrementMinBet();
        Assert.Equal(5, Dealer.WagerAmount);
    }

    [Fact]
    public void ALockedExtraCardIgnoresATouch()
    {
        _table.Touch(Dealer.Cards[CardRow.HandSize + 2]);

        Assert.Equal(1, Dealer.WagerAmount);
        Assert.False(Dealer.Cards[CardRow.HandSize + 2].Betting);
    }

    [Fact]
    public void TheMaximumBetBetsEveryCardAndLeavesNoBetHint()
    {
        int unlocked = 0;
        Dealer.OnEnableExtraCards.AddListener(() => unlocked++);

        _table.Press(_table.MaxBet);

        Assert.Equal(Dealer.Cards.Length, Dealer.WagerAmount);
        // All three cards of each of the five columns are bet, so the ways are 3 to the power of
        // 5.
        Assert.Equal(243, Dealer.WayAmount);
        Assert.All(ExtraCards, card => Assert.True(card.Clickable));
        Assert.Equal("", _table.Message.Text);
        // The maximum bet unlocks the extra cards without raising the event that the step to the
        // fifth credit raises.
        Assert.Equal(0, unlocked);
        Assert.True(_table.BetDown.Interactable);
        Assert.False(_table.BetUp.Interactable);
    }

    /// <summary>
    /// With four of the ten extra cards bet there is still something to add, so the hint stays;
    /// with all ten bet nothing is left and the message is empty.
    /// </summary>
    [Theory]
    [InlineData(1, 0, CometDealer.UnlockMessage)]
    [InlineData(5, 0, CometDealer.ExtraBetMessage)]
    [InlineData(5, 4, CometDealer.ExtraBetMessage)]
    [InlineData(5, 10, "")]
    public void AfterAHandTheMessageTellsWhatTheSurvivingBetAllows(int handBet, int extraBets, string message)
    {
        StepUpTo(handBet);
        foreach (Game.Table.Card card in ExtraCards.Take(extraBets))
        {
            _table.Touch(card);
        }

        _table.Dealer.Speed = DealSpeed.Fast;
        _table.DealHand();
        _table.Press(_table.Draw);
        _table.RunUntil(() => _table.Idle);

        Assert.Equal(handBet + extraBets, Dealer.WagerAmount);
        Assert.Equal(message, _table.Message.Text);
        Assert.Equal(handBet > 1, _table.BetDown.Interactable);
        Assert.Equal(handBet < 5, _table.BetUp.Interactable);
        Assert.All(ExtraCards, card => Assert.Equal(handBet == 5, card.Clickable));
    }

    /// <summary>
    /// Two extra cards land in columns 0 and 1 and give 2 × 2 = 4 ways. The caption is singular
    /// only for the single way.
    /// </summary>
    [Theory]
    [InlineData(0, "1", "WAY")]
    [InlineData(2, "4", "WAYS")]
    [InlineData(10, "243", "WAYS")]
    public void TheWaysTagNamesTheWaysInPlay(int extraBets, string number, string caption)
    {
        StepUpTo(5);
        foreach (Game.Table.Card card in ExtraCards.Take(extraBets))
        {
            _table.Touch(card);
        }

        _table.Step();

        Game.Content.WaysInPlay tag = Engine.SceneObject.FindComponent<Game.Content.WaysInPlay>()!;
        Assert.Equal(number, tag.Number!.Text);
        Assert.Equal(caption, tag.Caption!.Text);
    }

    /// <summary>
    /// Presses the bet button until the wager reaches the hand bet, and does nothing when it is
    /// already there. The argument must not exceed 5: the button goes dead at that credit and the
    /// loop would not end.
    /// </summary>
    private void StepUpTo(int handBet)
    {
        while (Dealer.WagerAmount < handBet)
        {
            _table.Press(_table.BetUp);
        }
    }

    /// <summary>Each column bets one to three cards, so the ways are the products 2^a × 3^b of five columns: the shipped paytables' ways.</summary>
    [Fact]
    public void TheExtraBetsReachEveryWayTheShippedPaytablesPrice() =>
        Assert.Equal(Rules.ShippedConfigurationTests.Shipped[0].Ways.Select(w => w.Id).Where(w => w != 1024).Order(), Dealer.ReachableWays);
}
