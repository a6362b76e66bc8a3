/*
 * Covers how a row of five card slots is copied, printed and read as identities. A slot may be
 * null: printing accepts that, while reading CardIDs does not.
 */
using Game.Rules;
using Game.Table;

namespace Game.Tests.Rules;

public class CardRowTests
{
    [Fact]
    public void CopySharesTheCardComponents()
    {
        CardRow row = CardText.Row("2♣ 9♠ 7♥ 5♦ 3♣");

        var copy = new CardRow(row);
        // Held is set through the copy and read back through the first row, which works only
        // because both arrays point at the same Card objects.
        copy.cards[2]!.Held = true;

        Assert.NotSame(row.cards, copy.cards);
        Assert.True(row.cards[2]!.Held);
        Assert.All(Enumerable.Range(0, 5), i => Assert.Same(row.cards[i], copy.cards[i]));
    }

    [Fact]
    public void TextConcatenatesIdentitiesAndShowsEmptySlots()
    {
        Assert.Equal(
            "(Clubs  Two)(Spades  Nine)(Hearts  Seven)(Diamonds  Five)(Clubs  Three)",
            CardText.Row("2♣ 9♠ 7♥ 5♦ 3♣").ToString());

        var partial = new CardRow();
        // Only slot 1 is filled, so the other four print as empty brackets.
        partial.cards[1] = new Card { ID = new CardID(CardSuit.Hearts, CardValue.Ace) };
        Assert.Equal("()(Hearts  Ace)()()()", partial.ToString());
    }

    [Fact]
    public void CardIDsAreInColumnOrderAndRejectAnEmptySlot()
    {
        Assert.Equal(CardText.Parse("2♣ 9♠ 7♥ 5♦ 3♣"), CardText.Row("2♣ 9♠ 7♥ 5♦ 3♣").CardIDs);

        CardRow row = CardText.Row("2♣ 9♠ 7♥ 5♦ 3♣");
        row.cards[3] = null;
        // The failure comes on reading the property, and its message names the empty slot.
        var error = Assert.Throws<InvalidOperationException>(() => row.CardIDs);
        Assert.Contains("slot 3", error.Message, StringComparison.Ordinal);
    }
}
