namespace Game.Rules;

/// <summary>
/// The identity of one card. Its ordering sorts the higher card first: by value from Ace down
/// to Two, and on equal values Spades, Diamonds, Hearts, Clubs.
/// </summary>
public readonly struct CardID : IEquatable<CardID>, IComparable<CardID>
{
    /// <summary>Number of distinct cards, the size of a full deck.</summary>
    public const int Count = 52;

    /// <summary>Number of cards of a deck with the joker, which comes after the 52.</summary>
    public const int CountWithJoker = Count + 1;

    /// <summary>The joker: a card of no suit (its suit is never read) whose index is 52.</summary>
    public static readonly CardID Joker = new(CardSuit.Spades, CardValue.Joker);

    public CardSuit Suit { get; }
    public CardValue Value { get; }

    public CardID(CardSuit suit, CardValue value)
    {
        Suit = suit;
        Value = value;
    }

    /// <summary>
    /// Dense number 0 to 51 in the deck's fill order (suits outer, values inner):
    /// the Two of Clubs is 0, the Ace of Spades 51; the joker is 52.
    /// </summary>
    public int Index => Value == CardValue.Joker ? Count : ((int)Suit * 13) + ((int)Value - 2);

    /// <summary>The card whose <see cref="Index"/> is <paramref name="index"/>.</summary>
    public static CardID FromIndex(int index)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(index);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(index, CountWithJoker);
        if (index == Count)
        {
            return Joker;
        }

        return new CardID((CardSuit)(index / 13), (CardValue)((index % 13) + 2));
    }

    public int CompareTo(CardID other)
    {
        if (Value != other.Value)
        {
            return Value > other.Value ? -1 : 1;
        }

        if (Suit == other.Suit)
        {
            return 0;
        }

        return Suit > other.Suit ? -1 : 1;
    }

    public bool Equals(CardID other) => Suit == other.Suit && Value == other.Value;

    public override bool Equals(object? obj) => obj is CardID other && Equals(other);

    public override int GetHashCode() => (int)Suit ^ (int)Value;

    public override string ToString() => Value == CardValue.Joker ? "(Joker)" : "(" + Suit + "  " + Value + ")";

    public static bool operator ==(CardID left, CardID right) => left.Equals(right);

    public static bool operator !=(CardID left, CardID right) => !left.Equals(right);
}
