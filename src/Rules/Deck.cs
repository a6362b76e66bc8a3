using System.Security.Cryptography;

namespace Game.Rules;

/// <summary>A deck of 52 cards, or 53 with the joker; index 0 is the top, the next card drawn.</summary>
public class Deck
{
    private readonly List<CardID> _cardIDs = new(CardID.CountWithJoker);

    /// <summary>A full, shuffled deck.</summary>
    public Deck()
    {
        Shuffle();
    }

    /// <summary>The cards of the full deck: 52, or 53 with the joker (card 52).</summary>
    public int Size { get; private set; } = CardID.Count;

    /// <summary>
    /// Makes the deck one of <paramref name="size"/> cards (52, or 53 with the joker), shuffled afresh when that
    /// changes its size: a table deals the deck of the game its paytable plays.
    /// </summary>
    public void UseSize(int size)
    {
        if (size is not (CardID.Count or CardID.CountWithJoker))
        {
            throw new ArgumentOutOfRangeException(nameof(size), size, "A deck has 52 cards, or 53 with the joker.");
        }

        if (size != Size)
        {
            Size = size;
            Shuffle();
        }
    }

    /// <summary>How many cards are left.</summary>
    public int Count => _cardIDs.Count;

    /// <summary>The cards left, top first.</summary>
    public IReadOnlyList<CardID> CardIDs => _cardIDs;

    /// <summary>
    /// Refills the deck with all its cards and shuffles it (Fisher–Yates from the end of the list),
    /// each swap taking the next unbiased byte of the system's cryptographically strong source, which
    /// is read a few dozen bytes at a time rather than once a byte.
    /// </summary>
    public void Shuffle()
    {
        _cardIDs.Clear();
        for (int index = 0; index < Size; index++)
        {
            _cardIDs.Add(CardID.FromIndex(index));
        }

        Span<byte> bytes = stackalloc byte[64];
        int used = bytes.Length;
        int n = _cardIDs.Count;
        while (n > 1)
        {
            // Only bytes below t, a whole multiple of n, are accepted, so every remainder is equally likely.
            int t = 255 - (255 % n);
            int b;
            do
            {
                if (used == bytes.Length)
                {
                    RandomNumberGenerator.Fill(bytes);
                    used = 0;
                }

                b = bytes[used++];
            }
            while (b >= t);

            int k = b % n;
            n--;
            (_cardIDs[k], _cardIDs[n]) = (_cardIDs[n], _cardIDs[k]);
        }
    }

    /// <summary>Removes and returns the top card.</summary>
    public CardID DrawCard()
    {
        if (_cardIDs.Count == 0)
        {
            throw new InvalidOperationException("No cards left");
        }

        CardID top = _cardIDs[0];
        _cardIDs.RemoveAt(0);
        return top;
    }

    /// <summary>Removes the first card equal to <paramref name="cardID"/>.</summary>
    public void RemoveCard(CardID cardID)
    {
        if (!_cardIDs.Remove(cardID))
        {
            throw new InvalidOperationException("The desired card to remove isn't present in the deck.");
        }
    }

    /// <summary>Moves the card to <paramref name="position"/> of the list without it; 0 makes it the next card drawn.</summary>
    public void MoveCardToPosition(CardID cardID, int position)
    {
        int index = _cardIDs.IndexOf(cardID);
        if (index < 0)
        {
            throw new InvalidOperationException("No card found for CardID: " + cardID);
        }

        ArgumentOutOfRangeException.ThrowIfNegative(position);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(position, _cardIDs.Count - 1);
        _cardIDs.RemoveAt(index);
        _cardIDs.Insert(position, cardID);
    }
}
