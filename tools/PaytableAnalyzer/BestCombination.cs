using System.Numerics;
using Game.Rules;

namespace PaytableAnalyzer;

/// <summary>
/// The best hand type among the combinations that take one card from each of five columns. A
/// 1024-way table has 1024 combinations per hand, so classifying each from scratch dominates a
/// sample; here the combinations share their partial sums column by column: value and suit counts
/// are packed four bits each and simply added, and the hand type follows from a few bit tests.
/// Cards are given by <see cref="CardID.Index"/>.
/// </summary>
internal static class BestCombination
{
    /// <summary>Bit 3 of every value's count (values 2 to 14).</summary>
    private const ulong ValueHighBits = 0x0888_8888_8888_8800;

    /// <summary>Bit 3 of the counts of Jack to Ace.</summary>
    private const ulong HighPairBits = 0x0888_8000_0000_0000;

    private const ulong OnesPerValue = 0x0111_1111_1111_1100;
    private const int OnesPerSuit = 0x1111;
    private const int RoyalValues = 0b111110000000000;
    private const int Wheel = (1 << 14) | 0b111100;

    private static readonly ulong[] ValueCount = Table(i => 1UL << (4 * (int)CardID.FromIndex(i).value));
    private static readonly int[] SuitCount = Table(i => 1 << (4 * (int)CardID.FromIndex(i).suit));
    private static readonly int[] NaturalSuitCount = Table(i => CardID.FromIndex(i).value == CardValue.Two ? 0 : 1 << (4 * (int)CardID.FromIndex(i).suit));
    private static readonly int[] ValueBit = Table(i => 1 << (int)CardID.FromIndex(i).value);

    /// <summary>
    /// The best type over every choice of one card per column; column c holds the
    /// <paramref name="counts"/>[c] cards from <paramref name="cards"/>[c * <paramref name="stride"/>] on.
    /// </summary>
    public static WinningHandType Find(ReadOnlySpan<int> cards, ReadOnlySpan<int> counts, int stride) =>
        Find(PokerGame.JacksOrBetter, cards, counts, stride);

    /// <summary>
    /// The strongest type of <paramref name="game"/> over every choice of one card per column. Jacks or
    /// Better classifies by the bit tests below; the other games by the game's own rules on the same
    /// packed counts (in Deuces Wild the suits count the deuces not).
    /// </summary>
    public static WinningHandType Find(PokerGame game, ReadOnlySpan<int> cards, ReadOnlySpan<int> counts, int stride)
    {
        if (counts.Length != PokerHand.Size || cards.Length < ((PokerHand.Size - 1) * stride) + counts[^1])
        {
            throw new ArgumentException("Five columns of cards are needed.", nameof(cards));
        }

        var best = WinningHandType.None;
        int bestStrength = 0;
        bool plain = game == PokerGame.JacksOrBetter;
        int[] suitCount = game == PokerGame.DeucesWild ? NaturalSuitCount : SuitCount;
        ReadOnlySpan<int> c0 = cards.Slice(0, counts[0]);
        ReadOnlySpan<int> c1 = cards.Slice(stride, counts[1]);
        ReadOnlySpan<int> c2 = cards.Slice(2 * stride, counts[2]);
        ReadOnlySpan<int> c3 = cards.Slice(3 * stride, counts[3]);
        ReadOnlySpan<int> c4 = cards.Slice(4 * stride, counts[4]);
        foreach (int a in c0)
        {
            foreach (int b in c1)
            {
                ulong v2 = ValueCount[a] + ValueCount[b];
                int s2 = suitCount[a] + suitCount[b];
                int m2 = ValueBit[a] | ValueBit[b];
                foreach (int c in c2)
                {
                    ulong v3 = v2 + ValueCount[c];
                    int s3 = s2 + suitCount[c];
                    int m3 = m2 | ValueBit[c];
                    foreach (int d in c3)
                    {
                        ulong v4 = v3 + ValueCount[d];
                        int s4 = s3 + suitCount[d];
                        int m4 = m3 | ValueBit[d];
                        foreach (int e in c4)
                        {
                            WinningHandType type = plain
                                ? Classify(v4 + ValueCount[e], s4 + suitCount[e], m4 | ValueBit[e])
                                : HandClassifier.ClassifyCounts(game, v4 + ValueCount[e], s4 + suitCount[e]);
                            int strength = type.Strength();
                            if (strength > bestStrength)
                            {
                                if (type == WinningHandType.RoyalFlush)
                                {
                                    return type;
                                }

                                best = type;
                                bestStrength = strength;
                            }
                        }
                    }
                }
            }
        }

        return best;
    }

    /// <summary>
    /// The type of five cards from their packed counts and the set of their values. A count plus
    /// k reaches 8 (bit 3) exactly when it is at least 8 − k, with no carry into the next count.
    /// </summary>
    private static WinningHandType Classify(ulong values, int suits, int valueSet)
    {
        switch (BitOperations.PopCount((uint)valueSet))
        {
            case 5:
                bool straight = valueSet >> BitOperations.TrailingZeroCount(valueSet) == 0b11111 || valueSet == Wheel;
                bool flush = ((suits + (3 * OnesPerSuit)) & (8 * OnesPerSuit)) != 0;
                if (flush)
                {
                    return !straight ? WinningHandType.Flush
                        : valueSet == RoyalValues ? WinningHandType.RoyalFlush
                        : WinningHandType.StraightFlush;
                }

                return straight ? WinningHandType.Straight : WinningHandType.None;
            case 4:
                return ((values + (6 * OnesPerValue)) & HighPairBits) != 0 ? WinningHandType.JacksOrBetter : WinningHandType.None;
            case 3:
                return ((values + (5 * OnesPerValue)) & ValueHighBits) != 0 ? WinningHandType.ThreeOfAKind : WinningHandType.TwoPair;
            default:
                return ((values + (4 * OnesPerValue)) & ValueHighBits) != 0 ? WinningHandType.FourOfAKind : WinningHandType.FullHouse;
        }
    }

    private static T[] Table<T>(Func<int, T> entry) => Enumerable.Range(0, CardID.Count).Select(entry).ToArray();
}
