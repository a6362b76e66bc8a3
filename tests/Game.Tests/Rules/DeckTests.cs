using Game.Rules;

namespace Game.Tests.Rules;

public class DeckTests
{
    [Fact]
    public void NewDeckHoldsEveryCardOnce()
    {
        var deck = new Deck();

        Assert.Equal(52, deck.Count);
        Assert.Equal(52, deck.CardIDs.Distinct().Count());
        Assert.All(Enum.GetValues<CardSuit>(), suit => Assert.Equal(13, deck.CardIDs.Count(c => c.Suit == suit)));
        Assert.All(deck.CardIDs, c => Assert.InRange((int)c.Value, 2, 14));
    }

    [Fact]
    public void DrawingYieldsEveryCardOnceThenFails()
    {
        var deck = new Deck();

        var drawn = Enumerable.Range(0, 52).Select(_ => deck.DrawCard()).ToList();

        Assert.Equal(52, drawn.Distinct().Count());
        Assert.Equal("No cards left", Assert.Throws<InvalidOperationException>(() => deck.DrawCard()).Message);
    }

    [Fact]
    public void ShuffleRefillsAPartlyDrawnDeck()
    {
        var deck = new Deck();
        for (int i = 0; i < 20; i++)
        {
            deck.DrawCard();
        }

        deck.Shuffle();

        Assert.Equal(52, deck.CardIDs.Distinct().Count());
    }

    [Fact]
    public void MovedCardIsDrawnNextAndTheSizeStays()
    {
        var deck = new Deck();
        CardID card = deck.CardIDs[37];

        deck.MoveCardToPosition(card, 0);

        Assert.Equal(52, deck.Count);
        Assert.Equal(card, deck.DrawCard());
    }

    [Fact]
    public void MoveToTheEndOfTheShortenedList()
    {
        var deck = new Deck();
        CardID card = deck.CardIDs[0];

        deck.MoveCardToPosition(card, 51);

        Assert.Equal(card, deck.CardIDs[51]);
        Assert.Throws<ArgumentOutOfRangeException>(() => deck.MoveCardToPosition(card, 52));
        Assert.Equal(card, deck.CardIDs[51]);
    }

    [Fact]
    public void RemovingOrMovingAnAbsentCardFailsAndLeavesTheDeck()
    {
        var deck = new Deck();
        CardID drawn = deck.DrawCard();
        CardID[] before = deck.CardIDs.ToArray();

        var remove = Assert.Throws<InvalidOperationException>(() => deck.RemoveCard(drawn));
        var move = Assert.Throws<InvalidOperationException>(() => deck.MoveCardToPosition(drawn, 0));

        Assert.Equal("The desired card to remove isn't present in the deck.", remove.Message);
        Assert.Equal("No card found for CardID: " + drawn, move.Message);
        Assert.Equal(before, deck.CardIDs);
    }

    [Fact]
    public void RemoveTakesOutThatCard()
    {
        var deck = new Deck();
        var aceOfHearts = new CardID(CardSuit.Hearts, CardValue.Ace);

        deck.RemoveCard(aceOfHearts);

        Assert.Equal(51, deck.Count);
        Assert.DoesNotContain(aceOfHearts, deck.CardIDs);
    }

    [Fact]
    public void EveryCardComesToTheTopEquallyOften()
    {
        const int shuffles = 52 * 400;
        var onTop = new int[52];
        var deck = new Deck();
        for (int i = 0; i < shuffles; i++)
        {
            deck.Shuffle();
            onTop[deck.CardIDs[0].Index]++;
        }

        double expected = shuffles / 52.0;
        double chiSquare = onTop.Sum(n => (n - expected) * (n - expected) / expected);

        // 51 degrees of freedom: a uniform shuffle exceeds 114.5 about once in a million runs.
        Assert.InRange(chiSquare, 0, 114.5);
    }
}
