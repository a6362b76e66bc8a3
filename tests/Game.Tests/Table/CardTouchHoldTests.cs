/*
 * Checks that touching a hand card switches its hold only while holding is open, and that a risen
 * card's held badge keeps clear of the card above it. Each test builds a table scene with the
 * shipped paytables, plays it through clicks and presses, and reads the outcome from the cards,
 * the hold toggles and the wager. The badge test borrows the scene names declared by the touch
 * tests, so a table added to that list is covered by both.
 */
using Game.Content;
using Game.Rules;
using Game.Table;
using Game.Tests.Variants;

namespace Game.Tests.Table;

public sealed class CardTouchHoldTests
{
    public static TheoryData<string> Tables => [CometPokerScene.Name, OtterPokerScene.Name, LotusPokerScene.Name];

    [Theory]
    [MemberData(nameof(Tables))]
    public void ATouchOnAHandCardTogglesItsHoldAsItsHoldControlDoes(string scene)
    {
        var table = new TableScene<Dealer>(scene, OtterDealerTests.ShippedPaytables);
        table.Dealer.Speed = DealSpeed.Fast;
        table.DealHand();
        Card second = table.Dealer.HandRow.Cards[1]!;

        table.Click(second.CardImage!);

        Assert.True(second.Held);
        Assert.True(table.Holds[1].State);
        Assert.Equal("HELD", table.Holds[1].ButtonLabel!.Text);

        table.Click(second.CardImage!);

        Assert.False(second.Held);
        Assert.False(table.Holds[1].State);
    }

    [Fact]
    public void ACardTouchedOutsideTheHoldChangesNothing()
    {
        var table = new TableScene<Dealer>(CometPokerScene.Name, OtterDealerTests.ShippedPaytables);
        table.Dealer.Speed = DealSpeed.Fast;
        // This same card object is clicked before the deal and again after the draw press, so the
        // test relies on the row keeping it from one phase to the next.
        Card first = table.Dealer.HandRow.Cards[0]!;
        int wager = table.Dealer.WagerAmount;

        // Between hands a hand card is no bet step, and once the draw starts the hold is over.
        table.Click(first.CardImage!);
        Assert.Equal(wager, table.Dealer.WagerAmount);

        table.DealHand();
        table.Press(table.Draw);
        table.Click(first.CardImage!);

        Assert.False(first.Held);
        Assert.False(table.Holds[0].State);
        Assert.Equal(wager, table.Dealer.WagerAmount);
    }
}

public sealed class HeldBadgeTests
{
    [Theory]
    [MemberData(nameof(CardTouchHoldTests.Tables), MemberType = typeof(CardTouchHoldTests))]
    public void TheHeldBadgeOfARisenCardStaysClearOfTheCardAboveIt(string scene)
    {
        var table = new TableScene<Dealer>(scene, OtterDealerTests.ShippedPaytables);
        // The bet has to go up before the deal, because the table refuses bet changes during a
        // hand.
        table.Press(table.MaxBet);
        table.Dealer.Speed = DealSpeed.Fast;
        table.DealHand();
        table.Hold(0, 1, 2, 3, 4);
        // Held cards take time to rise; corners measured at once would not show the badge at its
        // highest.
        table.Run(0.5f);

        for (int column = 0; column < CardRow.HandSize; column++)
        {
            Card held = table.Dealer.HandRow.Cards[column]!;
            CardRow rowAbove = table.Dealer is Game.Variants.LotusDealer lotus ? lotus.ExtraHands![0].Row : table.Dealer.CardRows[1];
            Card above = rowAbove.Cards[column]!;
            // Y grows upwards, so the largest corner is an upper edge and the smallest a lower
            // one.
            float badgeTop = held.HeldMark!.RectTransform!.GetWorldCorners().Max(corner => corner.Y);
            float aboveBottom = above.SceneObject.RectTransform!.GetWorldCorners().Min(corner => corner.Y);
            float cardTop = held.SceneObject.RectTransform!.GetWorldCorners().Max(corner => corner.Y);

            Assert.True(held.HeldMark.ActiveSelf);
            Assert.True(badgeTop < aboveBottom, $"The badge reaches {badgeTop}, the card above starts at {aboveBottom}.");
            Assert.True(badgeTop > cardTop, "The badge stands on the card's top edge.");
        }
    }
}
