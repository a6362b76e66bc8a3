/*
 * Pins down how a card identity compares, hashes, prints and maps to a number from 0 to 52. Hands
 * are written through CardText, while the equality and text cases build CardID directly. Sorting
 * and indexing are two separate orders: a sort puts the ace of spades first, the index puts it at
 * 51.
 */
using Game.Rules;

namespace Game.Tests.Rules;

public class CardIDTests
{
    /// <summary>
    /// An ascending sort gives a descending hand because CompareTo returns a negative number for
    /// the higher card.
    /// </summary>
    [Fact]
    public void AscendingSortListsHighestCardFirstAndSpadesBeforeHearts()
    {
        CardID[] cards = CardText.Parse("2♣ A♥ A♠ K♣");

        Array.Sort(cards);

        Assert.Equal(CardText.Parse("A♠ A♥ K♣ 2♣"), cards);
    }

    /// <summary>
    /// Value decides before suit, so K♣ comes before Q♠. Within one value the rows chain to the
    /// order ♠, ♦, ♥, ♣.
    /// </summary>
    [Theory]
    [InlineData("A♠", "A♦", -1)]
    [InlineData("A♦", "A♥", -1)]
    [InlineData("A♥", "A♣", -1)]
    [InlineData("2♠", "3♣", 1)]
    [InlineData("K♣", "Q♠", -1)]
    [InlineData("7♦", "7♦", 0)]
    public void CompareToOrdersByValueThenSuit(string left, string right, int expected)
    {
        Assert.Equal(expected, CardText.ParseCard(left).CompareTo(CardText.ParseCard(right)));
    }

    [Fact]
    public void EqualIdentitiesAreEqualAndHashAlike()
    {
        var a = new CardID(CardSuit.Diamonds, CardValue.Queen);
        var b = new CardID(CardSuit.Diamonds, CardValue.Queen);
        var otherSuit = new CardID(CardSuit.Spades, CardValue.Queen);

        Assert.True(a == b);
        Assert.True(a.Equals((object)b));
        Assert.Equal(a.GetHashCode(), b.GetHashCode());
        Assert.True(a != otherSuit);
        Assert.False(a.Equals((object)"(Diamonds  Queen)"));
        // The hash is pinned to suit XOR value, so any other way of mixing the two fails here.
        Assert.Equal((int)CardSuit.Diamonds ^ (int)CardValue.Queen, a.GetHashCode());
    }

    [Theory]
    [InlineData(CardSuit.Hearts, CardValue.Ace, "(Hearts  Ace)")]
    [InlineData(CardSuit.Clubs, CardValue.Ten, "(Clubs  Ten)")]
    public void IdentityTextNamesSuitAndValueWithTwoSpaces(CardSuit suit, CardValue value, string expected)
    {
        Assert.Equal(expected, new CardID(suit, value).ToString());
    }

    [Fact]
    public void IndexNumbersTheDeckInFillOrder()
    {
        Assert.Equal(new CardID(CardSuit.Clubs, CardValue.Two), CardID.FromIndex(0));
        Assert.Equal(new CardID(CardSuit.Spades, CardValue.Ace), CardID.FromIndex(51));
        Assert.All(Enumerable.Range(0, 52), i => Assert.Equal(i, CardID.FromIndex(i).Index));
        // The joker follows the 52 suited cards, which makes 52 the last valid index; 53 must
        // throw.
        Assert.Equal(CardID.Joker, CardID.FromIndex(52));
        Assert.Equal(52, CardID.Joker.Index);
        Assert.Throws<ArgumentOutOfRangeException>(() => CardID.FromIndex(53));
    }
}
