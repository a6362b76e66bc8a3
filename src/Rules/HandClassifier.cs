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

    /// <summary>The hand type of five cards in Jacks or Better: the first rule that holds, from royal flush down to Jacks or better.</summary>
    public static WinningHandType Classify(ReadOnlySpan<CardID> cards)
    {
        RequireFive(cards);
        return ClassifyJacksOrBetter(CountValues(cards), CountSuits(cards));
    }

    /// <summary>The hand type of five cards in <paramref name="game"/>.</summary>
    public static WinningHandType Classify(ReadOnlySpan<CardID> cards, PokerGame game)
    {
        RequireFive(cards);
        int suits = 0;
        foreach (CardID card in cards)
        {
            if (game != PokerGame.DeucesWild || card.value != CardValue.Two)
            {
                suits += 1 << ((int)card.suit * Bits);
            }
        }

        return ClassifyCounts(game, CountValues(cards), suits);
    }

    /// <summary>
    /// The hand type in <paramref name="game"/> of five cards given by their counts, four bits each:
    /// <paramref name="values"/> holds the count of value v at bit 4v, <paramref name="suits"/> that of
    /// suit s at bit 4s. In Deuces Wild the suits count the cards other than the deuces, which have none.
    /// </summary>
    public static WinningHandType ClassifyCounts(PokerGame game, ulong values, int suits) => game switch
    {
        PokerGame.JacksOrBetter => ClassifyJacksOrBetter(values, suits),
        PokerGame.BonusPoker or PokerGame.DoubleDoubleBonus => ClassifyBonus(game, values, suits),
        PokerGame.DeucesWild => ClassifyDeucesWild(values, suits),
        _ => throw new ArgumentOutOfRangeException(nameof(game), game, "Not a game."),
    };

    /// <summary>Jacks or Better, with four of a kind told apart by its value and, in Double Double Bonus, its kicker.</summary>
    private static WinningHandType ClassifyBonus(PokerGame game, ulong values, int suits)
    {
        WinningHandType type = ClassifyJacksOrBetter(values, suits);
        if (type != WinningHandType.FourOfAKind)
        {
            return type;
        }

        int quad = (int)CardValue.Two;
        int kicker = (int)CardValue.Two;
        for (int value = (int)CardValue.Two; value <= (int)CardValue.Ace; value++)
        {
            switch (Count(values, value))
            {
                case 4:
                    quad = value;
                    break;
                case 1:
                    kicker = value;
                    break;
            }
        }

        bool lowKicker = game == PokerGame.DoubleDoubleBonus && kicker <= (int)CardValue.Four;
        if (quad == (int)CardValue.Ace)
        {
            return lowKicker ? WinningHandType.FourAcesWithTwoToFour : WinningHandType.FourAces;
        }

        if (quad <= (int)CardValue.Four)
        {
            bool aceToFour = game == PokerGame.DoubleDoubleBonus && (lowKicker || kicker == (int)CardValue.Ace);
            return aceToFour ? WinningHandType.FourTwosToFoursWithAceToFour : WinningHandType.FourTwosToFours;
        }

        return WinningHandType.FourOfAKind;
    }

    /// <summary>
    /// Deuces Wild: each deuce stands for whatever card makes the best hand. Natural royal flush, four
    /// deuces, wild royal flush, five of a kind, straight flush, four of a kind, full house, flush,
    /// straight, three of a kind; less pays nothing.
    /// </summary>
    private static WinningHandType ClassifyDeucesWild(ulong values, int suits)
    {
        int deuces = Count(values, (int)CardValue.Two);
        if (deuces == 4)
        {
            return WinningHandType.FourDeuces;
        }

        ulong naturals = values & ~(Nibble << ((int)CardValue.Two * Bits));
        int naturalCount = PokerHand.Size - deuces;
        bool flush = false;
        for (int suit = 0; suit < 4; suit++)
        {
            flush |= ((suits >> (suit * Bits)) & 0xF) == naturalCount;
        }

        int mode = Mode(naturals);
        int valueSet = 0;
        for (int value = (int)CardValue.Three; value <= (int)CardValue.Ace; value++)
        {
            if (Count(naturals, value) != 0)
            {
                valueSet |= 1 << value;
            }
        }

        // Distinct natural values that fit in five consecutive ones: deuces fill the gaps and the ends.
        bool straight = mode <= 1 && FitsStraight(valueSet);
        const int royalValues = 0b11111 << (int)CardValue.Ten;
        if (flush && straight && (valueSet & ~royalValues) == 0)
        {
            return deuces == 0 ? WinningHandType.RoyalFlush : WinningHandType.WildRoyalFlush;
        }

        if (mode + deuces == 5)
        {
            return WinningHandType.FiveOfAKind;
        }

        if (flush && straight)
        {
            return WinningHandType.StraightFlush;
        }

        if (mode + deuces == 4)
        {
            return WinningHandType.FourOfAKind;
        }

        // Three and two natural, or two pairs and a deuce: no more deuces are left for anything better.
        if ((deuces == 0 && IsFullHouse(naturals)) || (deuces == 1 && PairCount(naturals) == 2))
        {
            return WinningHandType.FullHouse;
        }

        if (flush)
        {
            return WinningHandType.Flush;
        }

        if (straight)
        {
            return WinningHandType.Straight;
        }

        return mode + deuces == 3 ? WinningHandType.ThreeOfAKind : WinningHandType.None;
    }

    /// <summary>True when the values of <paramref name="valueSet"/> (bit v for value v) lie within five consecutive values, the ace also playing 1.</summary>
    private static bool FitsStraight(int valueSet)
    {
        const int window = 0b11111;
        int aceLow = (valueSet & ~(1 << (int)CardValue.Ace)) | ((valueSet >> (int)CardValue.Ace) << 1);
        if ((aceLow & ~(window << 1)) == 0)
        {
            return true;
        }

        for (int lowest = (int)CardValue.Two; lowest <= (int)CardValue.Ten; lowest++)
        {
            if ((valueSet & ~(window << lowest)) == 0)
            {
                return true;
            }
        }

        return false;
    }

    private static WinningHandType ClassifyJacksOrBetter(ulong values, int suits)
    {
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
