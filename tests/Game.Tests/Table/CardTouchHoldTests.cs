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
        table.Switch("FastDeal").State = true;
        table.DealHand();
        Card second = table.Dealer.HandRow.cards[1]!;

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
        table.Switch("FastDeal").State = true;
        Card first = table.Dealer.HandRow.cards[0]!;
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
