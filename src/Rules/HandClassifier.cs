namespace Game.Rules;

/// <summary>
/// The hand-type rules over card identities alone, so the game and the paytable analysis classify
/// hands with the same code. Counts are packed four bits per value and per suit, which keeps the
/// checks free of allocation.
/// </summary>
public static class HandClassifier
{
    private const int Bits = 4;
    private const ulong Nibble = 0xF;

    /// <summary>The hand type of five cards: the first rule that holds, from royal flush down to Jacks or better.</summary>
    public static WinningHandType Classify(ReadOnlySpan<CardID> cards)
    {
        RequireFive(cards);
        ulong values = CountValues(cards);
        int suits = CountSuits(cards);
        bool straight = IsStraight(values);
        if (IsFlush(suits))
        {
            if (straight)
            {
                return Lowest(values) == CardValue.Ten ? WinningHandType.RoyalFlush : WinningHandType.StraightFlush;
            }

            return WinningHandType.Flush;
        }

        int mode = Mode(values);
        if (mode == 4)
        {
            return WinningHandType.FourOfAKind;
        }

        if (IsFullHouse(values))
        {
            return WinningHandType.FullHouse;
        }

        if (straight)
        {
            return WinningHandType.Straight;
        }

        if (mode == 3)
        {
            return WinningHandType.ThreeOfAKind;
        }

        int pairs = PairCount(values);
        if (pairs == 2)
        {
            return WinningHandType.TwoPair;
        }

        return HasHighPair(values) ? WinningHandType.JacksOrBetter : WinningHandType.None;
    }

    /// <summary>True when exactly one suit occurs.</summary>
    public static bool CheckFlush(ReadOnlySpan<CardID> cards) => IsFlush(CountSuits(cards));

    /// <summary>True for five consecutive values, the ace also counting 1 in A-2-3-4-5; never with a pair.</summary>
    public static bool CheckStraight(ReadOnlySpan<CardID> cards)
    {
        RequireFive(cards);
        return IsStraight(CountValues(cards));
    }

    /// <summary>True when some value occurs exactly three times and some value exactly twice.</summary>
    public static bool CheckFullHouse(ReadOnlySpan<CardID> cards) => IsFullHouse(CountValues(cards));

    /// <summary>True when exactly two values occur exactly twice.</summary>
    public static bool CheckTwoPair(ReadOnlySpan<CardID> cards) => PairCount(CountValues(cards)) == 2;

    /// <summary>True when a Jack, Queen, King or Ace occurs exactly twice.</summary>
    public static bool CheckJacksOrBetter(ReadOnlySpan<CardID> cards) => HasHighPair(CountValues(cards));

    /// <summary>The largest number of cards that share one value.</summary>
    public static int FindMode(ReadOnlySpan<CardID> cards) => Mode(CountValues(cards));

    /// <summary>How many cards have <paramref name="value"/>.</summary>
    public static int FindValueCount(ReadOnlySpan<CardID> cards, CardValue value)
    {
        int count = 0;
        foreach (CardID card in cards)
        {
            if (card.value == value)
            {
                count++;
            }
        }

        return count;
    }

    /// <summary>How many cards have <paramref name="suit"/>.</summary>
    public static int FindSuitCount(ReadOnlySpan<CardID> cards, CardSuit suit)
    {
        int count = 0;
        foreach (CardID card in cards)
        {
            if (card.suit == suit)
            {
                count++;
            }
        }

        return count;
    }

    /// <summary>How many values occur exactly twice.</summary>
    public static int FindPairCount(ReadOnlySpan<CardID> cards) => PairCount(CountValues(cards));

    /// <summary>The smallest value (Ace when there are no cards).</summary>
    public static CardValue LowestValue(ReadOnlySpan<CardID> cards)
    {
        CardValue lowest = CardValue.Ace;
        foreach (CardID card in cards)
        {
            if (card.value < lowest)
            {
                lowest = card.value;
            }
        }

        return lowest;
    }

    /// <summary>The greatest value (Two when there are no cards).</summary>
    public static CardValue HighestValue(ReadOnlySpan<CardID> cards)
    {
        CardValue highest = CardValue.Two;
        foreach (CardID card in cards)
        {
            if (card.value > highest)
            {
                highest = card.value;
            }
        }

        return highest;
    }

    private static void RequireFive(ReadOnlySpan<CardID> cards)
    {
        if (cards.Length != PokerHand.Size)
        {
            throw new ArgumentException("A hand has five cards, not " + cards.Length + ".", nameof(cards));
        }
    }

    private static ulong CountValues(ReadOnlySpan<CardID> cards)
    {
        ulong counts = 0;
        foreach (CardID card in cards)
        {
            counts += 1UL << ((int)card.value * Bits);
        }

        return counts;
    }

    private static int CountSuits(ReadOnlySpan<CardID> cards)
    {
        int counts = 0;
        foreach (CardID card in cards)
        {
            counts += 1 << ((int)card.suit * Bits);
        }

        return counts;
    }

    private static int Count(ulong values, int value) => (int)((values >> (value * Bits)) & Nibble);

    private static bool IsFlush(int suits)
    {
        int occurring = 0;
        for (int suit = 0; suit < 4; suit++)
        {
            if (((suits >> (suit * Bits)) & 0xF) != 0)
            {
                occurring++;
            }
        }

        return occurring == 1;
    }

    private static bool IsStraight(ulong values)
    {
        int lowest = 0;
        int highest = 0;
        for (int value = (int)CardValue.Two; value <= (int)CardValue.Ace; value++)
        {
            int count = Count(values, value);
            if (count > 1)
            {
                return false;
            }

            if (count == 1)
            {
                if (lowest == 0)
                {
                    lowest = value;
                }

                highest = value;
            }
        }

        if (highest - lowest == 4)
        {
            return true;
        }

        // The wheel: the ace plays low below 2-3-4-5.
        const ulong wheel = (1UL << (14 * Bits)) | (1UL << (2 * Bits)) | (1UL << (3 * Bits)) | (1UL << (4 * Bits)) | (1UL << (5 * Bits));
        return values == wheel;
    }

    private static bool IsFullHouse(ulong values)
    {
        bool three = false;
        bool two = false;
        for (int value = (int)CardValue.Two; value <= (int)CardValue.Ace; value++)
        {
            int count = Count(values, value);
            three |= count == 3;
            two |= count == 2;
        }

        return three && two;
    }

    private static int Mode(ulong values)
    {
        int mode = 0;
        for (int value = (int)CardValue.Two; value <= (int)CardValue.Ace; value++)
        {
            mode = Math.Max(mode, Count(values, value));
        }

        return mode;
    }

    private static int PairCount(ulong values)
    {
        int pairs = 0;
        for (int value = (int)CardValue.Two; value <= (int)CardValue.Ace; value++)
        {
            if (Count(values, value) == 2)
            {
                pairs++;
            }
        }

        return pairs;
    }

    private static bool HasHighPair(ulong values)
    {
        for (int value = (int)CardValue.Jack; value <= (int)CardValue.Ace; value++)
        {
            if (Count(values, value) == 2)
            {
                return true;
            }
        }

        return false;
    }

    private static CardValue Lowest(ulong values)
    {
        for (int value = (int)CardValue.Two; value <= (int)CardValue.Ace; value++)
        {
            if (Count(values, value) != 0)
            {
                return (CardValue)value;
            }
        }

        return CardValue.Ace;
    }
}
