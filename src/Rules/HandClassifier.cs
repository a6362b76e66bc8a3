using System.Numerics;
using System.Runtime.CompilerServices;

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

    // The checks below look at every value's count at once. A value occurs at most four times among distinct
    // cards, so a count is 0b000 to 0b100 and adding up to 7 to each cannot carry into the next.

    /// <summary>Bit 0 of every value's count (values Two to Ace).</summary>
    private const ulong OnesPerValue = 0x0111_1111_1111_1100;

    /// <summary>Bit 0 of the counts of Jack to Ace.</summary>
    private const ulong HighValueOnes = 0x0111_1000_0000_0000;

    /// <summary>Bit 0 of the counts of Ten to Ace.</summary>
    private const ulong RoyalValueOnes = 0x0111_1100_0000_0000;

    /// <summary>Five consecutive values once each, from the lowest.</summary>
    private const ulong FiveInARow = 0x1_1111;

    private const ulong AceOne = 1UL << ((int)CardValue.Ace * Bits);

    /// <summary>Bit 0 of every suit's count.</summary>
    private const int OnesPerSuit = 0x1111;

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

        // A count of four is the only one with bit 2; the kicker is the one other value.
        int quad = BitOperations.TrailingZeroCount(values & (4 * OnesPerValue)) / Bits;
        int kicker = BitOperations.TrailingZeroCount(values & ~(Nibble << (quad * Bits))) / Bits;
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

        // All the naturals share a suit when one suit's count reaches theirs (plus 8 − n, bit 3).
        bool flush = ((suits + ((8 - naturalCount) * OnesPerSuit)) & (8 * OnesPerSuit)) != 0;
        int mode = Mode(naturals);
        ulong present = Present(naturals);

        // Distinct natural values that fit in five consecutive ones: deuces fill the gaps and the ends.
        bool straight = mode <= 1 && FitsStraight(present);
        if (flush && straight && (present & ~RoyalValueOnes) == 0)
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

    /// <summary>
    /// True when the values of <paramref name="present"/> (bit 4v for value v) lie within five consecutive values,
    /// the ace also playing 1.
    /// </summary>
    private static bool FitsStraight(ulong present)
    {
        if (present == 0)
        {
            return true;
        }

        if (Highest(present) - (BitOperations.TrailingZeroCount(present) / Bits) <= 4)
        {
            return true;
        }

        // With the ace as 1 the values must all be five at most.
        return (present & AceOne) != 0 && Highest((present & ~AceOne) | (1UL << Bits)) <= (int)CardValue.Five;
    }

    /// <summary>The greatest value whose count is not zero.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static int Highest(ulong values) => (63 - BitOperations.LeadingZeroCount(values)) / Bits;

    /// <summary>Bit 0 of the count of every value that occurs.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static ulong Present(ulong values) => (values | (values >> 1) | (values >> 2)) & OnesPerValue;

    /// <summary>Bit 0 of the count of every value that occurs exactly twice (0b010).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static ulong Pairs(ulong values) => (values >> 1) & ~values & ~(values >> 2) & OnesPerValue;

    /// <summary>Bit 0 of the count of every value that occurs exactly three times (0b011).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static ulong Threes(ulong values) => values & (values >> 1) & OnesPerValue;

    /// <summary>Whether some value occurs at least <paramref name="times"/> (1 to 4): its count plus 8 − k then reaches bit 3.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static bool Occurs(ulong values, int times) => ((values + ((ulong)(8 - times) * OnesPerValue)) & (8 * OnesPerValue)) != 0;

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

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static int Count(ulong values, int value) => (int)((values >> (value * Bits)) & Nibble);

    /// <summary>Exactly one suit occurs (a suit's count is at most 0b101, in its low three bits).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static bool IsFlush(int suits) => BitOperations.PopCount((uint)((suits | (suits >> 1) | (suits >> 2)) & OnesPerSuit)) == 1;

    private static bool IsStraight(ulong values)
    {
        // Five values once each, one after another, from the lowest.
        if (values != 0 && values >> (BitOperations.TrailingZeroCount(values) & ~(Bits - 1)) == FiveInARow)
        {
            return true;
        }

        // The wheel: the ace plays low below 2-3-4-5.
        const ulong wheel = (1UL << (14 * Bits)) | (1UL << (2 * Bits)) | (1UL << (3 * Bits)) | (1UL << (4 * Bits)) | (1UL << (5 * Bits));
        return values == wheel;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static bool IsFullHouse(ulong values) => Threes(values) != 0 && Pairs(values) != 0;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static int Mode(ulong values) =>
        values == 0 ? 0 : Occurs(values, 4) ? 4 : Occurs(values, 3) ? 3 : Occurs(values, 2) ? 2 : 1;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static int PairCount(ulong values) => BitOperations.PopCount(Pairs(values));

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static bool HasHighPair(ulong values) => (Pairs(values) & HighValueOnes) != 0;

    private static CardValue Lowest(ulong values) =>
        values == 0 ? CardValue.Ace : (CardValue)(BitOperations.TrailingZeroCount(values) / Bits);
}
