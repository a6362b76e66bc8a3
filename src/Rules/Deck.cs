using System.Security.Cryptography;

namespace Game.Rules;

/// <summary>A 52-card deck; index 0 is the top, the next card drawn.</summary>
public class Deck
{
    private readonly List<CardID> _cardIDs = new(CardID.Count);

    /// <summary>A full, shuffled deck.</summary>
    public Deck()
    {
        Shuffle();
    }

    /// <summary>How many cards are left.</summary>
    public int Count => _cardIDs.Count;

    /// <summary>The cards left, top first.</summary>
    public IReadOnlyList<CardID> CardIDs => _cardIDs;

    /// <summary>
    /// Refills the deck with all 52 cards and shuffles it (Fisher–Yates from the end of the list),
    /// each swap taking the next unbiased byte of the system's cryptographically strong source, which
    /// is read a few dozen bytes at a time rather than once a byte.
    /// </summary>
    public void Shuffle()
    {
        _cardIDs.Clear();
        for (int index = 0; index < CardID.Count; index++)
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
