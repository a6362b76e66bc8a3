/*
 * Checks that a deck holds distinct cards through drawing, shuffling, moving, removing and a
 * change between 52 and 53 cards. Each test makes its own Deck and reads it through CardIDs and
 * Count, where position 0 is the next card drawn. Failing calls are checked twice: for the
 * exception and for a deck left as it was. The last test measures whether the shuffle is even.
 */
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

    /// <summary>The joker's game deals 53 cards: a deck made so holds the joker once, and goes back to 52 when asked.</summary>
    [Fact]
    public void ADeckWithTheJokerHoldsItOnceAndReturnsToFiftyTwo()
    {
        var deck = new Deck();

        // The new size holds at once: the 53 draws below follow without a shuffle in between.
        deck.UseSize(CardID.CountWithJoker);
        CardID[] drawn = [.. Enumerable.Range(0, 53).Select(_ => deck.DrawCard())];
        Assert.Equal(53, drawn.Distinct().Count());
        Assert.Single(drawn, c => c == CardID.Joker);

        // The deck is empty at this point, so a count of 53 shows that Shuffle refills to the size
        // in use and does not fall back to 52.
        deck.Shuffle();
        Assert.Equal(53, deck.Count);

        deck.UseSize(CardID.Count);
        Assert.Equal(52, deck.Count);
        Assert.DoesNotContain(CardID.Joker, deck.CardIDs);
    }

    /// <summary>
    /// 51 and 54 lie just outside the two sizes a deck accepts, 52 and 53.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(51)]
    [InlineData(54)]
    public void ADeckOfAnotherSizeIsRefused(int size)
    {
        var deck = new Deck();

        Assert.Throws<ArgumentOutOfRangeException>(() => deck.UseSize(size));
        Assert.Equal(52, deck.Count);
    }

    /// <summary>The ledger writes cards short; the joker, of no suit, is "JK", and a card that is not one is refused by name.</summary>
    [Fact]
    public void TheShortFormReadsBackEveryCardAndTheJoker()
    {
        // Index order puts the joker last, which is why the text below must end in its short form.
        CardID[] every = [.. Enumerable.Range(0, CardID.CountWithJoker).Select(CardID.FromIndex)];

        string text = CardShorthand.FormatAll(every);

        Assert.EndsWith(" JK", text);
        Assert.Equal(every, CardShorthand.ParseAll(text));
        Assert.Contains("'1S'", Assert.Throws<ArgumentException>(() => CardShorthand.Parse("1S")).Message);
        Assert.Contains("'JKR'", Assert.Throws<ArgumentException>(() => CardShorthand.Parse("JKR")).Message);
    }

    [Fact]
    public void DrawingYieldsEveryCardOnceThenFails()
    {
        var deck = new Deck();

        var drawn = Enumerable.Range(0, 52).Select(_ => deck.DrawCard()).ToList();

        Assert.Equal(52, drawn.Distinct().Count());
        // The 53rd draw throws; an empty deck does not reshuffle itself.
        Assert.Equal("No cards left", Assert.Throws<InvalidOperationException>(() => deck.DrawCard()).Message);
    }

    [Fact]
    public void ShuffleRefillsAPartlyDrawnDeck()
    {
        // With 20 cards drawn only 32 remain, so 52 distinct cards afterwards prove that Shuffle
        // brings the drawn ones back.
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

        // Position 0 is the top, so a card moved there from position 37 is the next one drawn.
        deck.MoveCardToPosition(card, 0);

        Assert.Equal(52, deck.Count);
        Assert.Equal(card, deck.DrawCard());
    }

    [Fact]
    public void MoveToTheEndOfTheShortenedList()
    {
        var deck = new Deck();
        CardID card = deck.CardIDs[0];

        // The target position counts in the list after the card is taken out. That list has 51
        // cards, so 51 means the very end and 52 is already out of range.
        deck.MoveCardToPosition(card, 51);

        Assert.Equal(card, deck.CardIDs[51]);
        Assert.Throws<ArgumentOutOfRangeException>(() => deck.MoveCardToPosition(card, 52));
        // The refused move must not have taken the card out first: it still lies at the end.
        Assert.Equal(card, deck.CardIDs[51]);
    }

    [Fact]
    public void RemovingOrMovingAnAbsentCardFailsAndLeavesTheDeck()
    {
        var deck = new Deck();
        // Drawing a card is what makes it absent; the snapshot below is taken after the draw, so
        // it holds the 51 cards both failing calls must leave in the same order.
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
        // Each of the 52 cards is expected on top 400 times in 20,800 shuffles.
        const int shuffles = 52 * 400;
        var onTop = new int[52];
        var deck = new Deck();
        for (int i = 0; i < shuffles; i++)
        {
            deck.Shuffle();
            onTop[deck.CardIDs[0].Index]++;
        }

        double expected = shuffles / 52.0;
        // Each card adds its squared distance from 400 divided by 400: one seen 440 times adds
        // 1600 / 400 = 4. An even shuffle keeps the sum near 51.
        double chiSquare = onTop.Sum(n => (n - expected) * (n - expected) / expected);

        // 51 degrees of freedom: a uniform shuffle exceeds 114.5 about once in a million runs.
        Assert.InRange(chiSquare, 0, 114.5);
    }
}
