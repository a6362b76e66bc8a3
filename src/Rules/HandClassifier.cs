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
    internal const int Bits = 4;
    private const ulong Nibble = 0xF;

    // The checks below look at every value's count at once. A value occurs at most four times among distinct
    // cards, so a count is 0b000 to 0b100 and adding up to 7 to each cannot carry into the next.

    /// <summary>Bit 0 of every value's count (values Two to Ace).</summary>
    internal const ulong OnesPerValue = 0x0111_1111_1111_1100;

    /// <summary>Bit 0 of the counts of Jack to Ace.</summary>
    private const ulong HighValueOnes = 0x0111_1000_0000_0000;

    /// <summary>Bit 0 of the counts of Ten to Ace.</summary>
    private const ulong RoyalValueOnes = 0x0111_1100_0000_0000;

    /// <summary>Five consecutive values once each, from the lowest.</summary>
    private const ulong FiveInARow = 0x1_1111;

    private const ulong AceOne = 1UL << ((int)CardValue.Ace * Bits);

    /// <summary>Bit 0 of every suit's count.</summary>
    private const int OnesPerSuit = 0x1111;

    /// <summary>The hand type of five cards in Jacks or Better.</summary>
    public static WinningHandType Classify(ReadOnlySpan<CardID> cards) => Classify(cards, PokerGame.JacksOrBetter);

    /// <summary>The hand type of five cards in <paramref name="game"/>.</summary>
    public static WinningHandType Classify(ReadOnlySpan<CardID> cards, PokerGame game) => Classify(cards, GameDefinition.Of(game));

    /// <summary>The first pay line of <paramref name="game"/> that five cards meet, as its hand type.</summary>
    public static WinningHandType Classify(ReadOnlySpan<CardID> cards, GameDefinition game)
    {
        ArgumentNullException.ThrowIfNull(game);
        RequireFive(cards);
        CardValue wild = game.WildValue ?? 0;
        int suits = 0;
        foreach (CardID card in cards)
        {
            if (card.Value != wild)
            {
                suits += 1 << ((int)card.Suit * Bits);
            }
        }

        return ClassifyCounts(game.Compiled, CountValues(cards), suits);
    }

    /// <summary>
    /// The hand type in <paramref name="game"/> of five cards given by their counts, four bits each:
    /// <paramref name="values"/> holds the count of value v at bit 4v (the joker's at bit 60), <paramref name="suits"/>
    /// that of suit s at bit 4s. The suits count the cards that are not wild, which have none.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static WinningHandType ClassifyCounts(PokerGame game, ulong values, int suits) =>
        ClassifyCounts(GameDefinitions.Shipped.Of(game).Compiled, values, suits);

    /// <inheritdoc cref="ClassifyCounts(PokerGame, ulong, int)"/>
    public static WinningHandType ClassifyCounts(GameDefinition game, ulong values, int suits)
    {
        ArgumentNullException.ThrowIfNull(game);
        return ClassifyCounts(game.Compiled, values, suits);
    }

    /// <summary>
    /// The first line the hand meets. A wild card stands for whatever card makes a line hold, so each test asks
    /// whether some choice for the wild cards gives the line's hand; the lines stand best first, so the first that
    /// holds is the best the hand can be.
    /// </summary>
    internal static WinningHandType ClassifyCounts(CompiledLines game, ulong values, int suits)
    {
        int wilds = 0;
        ulong naturals = values;
        if (game.WildShift >= 0)
        {
            wilds = (int)((values >> game.WildShift) & Nibble);
            naturals &= ~(Nibble << game.WildShift);
        }

        var shape = new Shape(naturals, suits, wilds);
        foreach (CompiledLine line in game.Lines)
        {
            if (Meets(in shape, in line))
            {
                return line.Type;
            }
        }

        return WinningHandType.None;
    }

    /// <summary>What every line test reads of a hand: its natural cards' counts and the number of wild cards.</summary>
    private readonly struct Shape
    {
        public readonly ulong Naturals;
        public readonly ulong Present;
        public readonly int Wilds;
        public readonly int NaturalCount;
        public readonly int Distinct;
        public readonly int Mode;

        /// <summary>All the natural cards share one suit.</summary>
        public readonly bool Suited;

        /// <summary>The natural cards have different values that fit in five consecutive ones.</summary>
        public readonly bool Run;

        public Shape(ulong naturals, int suits, int wilds)
        {
            Naturals = naturals;
            Wilds = wilds;
            NaturalCount = PokerHand.Size - wilds;
            Present = Present(naturals);
            Distinct = BitOperations.PopCount(Present);
            Mode = Mode(naturals);
            Suited = BitOperations.PopCount((uint)((suits | (suits >> 1) | (suits >> 2)) & OnesPerSuit)) <= 1;
            Run = Distinct == NaturalCount && FitsStraight(Present);
        }
    }

    private static bool Meets(in Shape hand, in CompiledLine line)
    {
        if (line.Natural >= 0 && (hand.Wilds == 0) != (line.Natural == 1))
        {
            return false;
        }

        switch (line.Hand)
        {
            case HandCategory.RoyalFlush:
                return hand.Suited && hand.Run && (hand.Present & ~RoyalValueOnes) == 0;
            case HandCategory.FourWilds:
                // The fifth card is the one natural card.
                return hand.Wilds == 4 && (hand.Present & line.Kickers) != 0;
            case HandCategory.FiveOfAKind:
                return hand.Wilds > 0 && hand.Distinct == 1 && (hand.Present & line.Ranks) != 0;
            case HandCategory.StraightFlush:
                return hand.Suited && hand.Run;
            case HandCategory.FourOfAKind:
                return MeetsFour(in hand, line.Ranks, line.Kickers);
            case HandCategory.FullHouse:
                // At most two values, none of them four times: the wild cards fill up the three and the two.
                return hand.Distinct is 1 or 2 && hand.Mode <= 3;
            case HandCategory.Flush:
                return hand.Suited;
            case HandCategory.Straight:
                return hand.Run;
            case HandCategory.ThreeOfAKind:
                return hand.Mode + hand.Wilds >= 3;
            case HandCategory.TwoPair:
                return TwoPairShortfall(in hand) <= hand.Wilds;
            case HandCategory.Pair:
                // Two wild cards pair as aces; one pairs with the highest natural card.
                return hand.Wilds switch
                {
                    0 => (AtLeastTwice(hand.Naturals) & line.Pairs) != 0,
                    1 => (hand.Present & line.Pairs) != 0,
                    _ => true,
                };
            default:
                return false;
        }
    }

    /// <summary>
    /// Four cards of a value of <paramref name="ranks"/>, wild cards filling in, and a fifth card of a value of
    /// <paramref name="kickers"/>: the one natural card left over, or a wild card, which may be any.
    /// </summary>
    private static bool MeetsFour(in Shape hand, ulong ranks, ulong kickers)
    {
        if (hand.Wilds == 0)
        {
            ulong four = (hand.Naturals >> 2) & OnesPerValue;
            return (four & ranks) != 0 && (hand.Present & ~four & kickers) != 0;
        }

        for (ulong candidates = ranks; candidates != 0; candidates &= candidates - 1)
        {
            int shift = BitOperations.TrailingZeroCount(candidates);
            int count = (int)((hand.Naturals >> shift) & Nibble);
            int left = hand.NaturalCount - count;
            if (count + hand.Wilds < 4 || left > 1)
            {
                continue;
            }

            if (left == 0 || (hand.Present & ~(1UL << shift) & kickers) != 0)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>How many wild cards two pairs need: none with two values twice, one for each value short of it.</summary>
    private static int TwoPairShortfall(in Shape hand)
    {
        int paired = BitOperations.PopCount(AtLeastTwice(hand.Naturals));
        int single = hand.Distinct - paired;
        return paired >= 2 ? 0 : paired == 1 ? (single >= 1 ? 1 : 2) : single >= 2 ? 2 : 4 - single;
    }

    /// <summary>Bit 0 of the count of every value that occurs twice or more: its count plus 6 reaches bit 3.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static ulong AtLeastTwice(ulong values) => ((values + (6 * OnesPerValue)) >> 3) & OnesPerValue;

    /// <summary>Bit 0 of the counts of <paramref name="lowest"/> and every value above it up to the ace.</summary>
    internal static ulong ValuesFrom(CardValue lowest) => OnesPerValue & ~((1UL << ((int)lowest * Bits)) - 1);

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
            if (card.Value == value)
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
            if (card.Suit == suit)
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
            if (card.Value < lowest)
            {
                lowest = card.Value;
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
            if (card.Value > highest)
            {
                highest = card.Value;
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
            counts += 1UL << ((int)card.Value * Bits);
        }

        return counts;
    }

    private static int CountSuits(ReadOnlySpan<CardID> cards)
    {
        int counts = 0;
        foreach (CardID card in cards)
        {
            counts += 1 << ((int)card.Suit * Bits);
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
