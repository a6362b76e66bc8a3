/*
 * Checks the five-slot row of cards: what a copy shares with its source, how the row prints, and
 * when its identities can be read. An empty slot is allowed in the text but not in CardIDs.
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
        copy.Cards[2]!.Held = true;

        // The copy has its own array but the same Card objects, so Held set through the copy shows
        // in the source row.
        Assert.NotSame(row.Cards, copy.Cards);
        Assert.True(row.Cards[2]!.Held);
        Assert.All(Enumerable.Range(0, 5), i => Assert.Same(row.Cards[i], copy.Cards[i]));
    }

    [Fact]
    public void TextConcatenatesIdentitiesAndShowsEmptySlots()
    {
        Assert.Equal(
            "(Clubs  Two)(Spades  Nine)(Hearts  Seven)(Diamonds  Five)(Clubs  Three)",
            CardText.Row("2♣ 9♠ 7♥ 5♦ 3♣").ToString());

        var partial = new CardRow();
        partial.Cards[1] = new Card { ID = new CardID(CardSuit.Hearts, CardValue.Ace) };
        Assert.Equal("()(Hearts  Ace)()()()", partial.ToString());
    }

    [Fact]
    public void CardIDsAreInColumnOrderAndRejectAnEmptySlot()
    {
        Assert.Equal(CardText.Parse("2♣ 9♠ 7♥ 5♦ 3♣"), CardText.Row("2♣ 9♠ 7♥ 5♦ 3♣").CardIDs);

        CardRow row = CardText.Row("2♣ 9♠ 7♥ 5♦ 3♣");
        row.Cards[3] = null;
        // A single null slot makes the whole read fail, and the message names it by its zero-based
        // column.
        var error = Assert.Throws<InvalidOperationException>(() => row.CardIDs);
        Assert.Contains("slot 3", error.Message, StringComparison.Ordinal);
    }
}
