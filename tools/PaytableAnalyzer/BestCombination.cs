using Game.Rules;

namespace PaytableAnalyzer;

/// <summary>
/// The best hand type among the combinations that take one card from each of five columns. A
/// 1024-way table has 1024 combinations per hand, so classifying each from scratch dominates a
/// sample; here the combinations share their partial sums column by column: value and suit counts
/// are packed four bits each and simply added, and the game's rules classify the packed counts
/// (<see cref="HandClassifier.ClassifyCounts"/>). Cards are given by <see cref="CardID.Index"/>.
/// </summary>
internal static class BestCombination
{
    private static readonly ulong[] ValueCount = Table(i => 1UL << (4 * (int)CardID.FromIndex(i).value));
    private static readonly int[] SuitCount = Table(i => 1 << (4 * (int)CardID.FromIndex(i).suit));
    private static readonly int[] NaturalSuitCount = Table(i => CardID.FromIndex(i).value == CardValue.Two ? 0 : 1 << (4 * (int)CardID.FromIndex(i).suit));

    /// <summary>
    /// The best type over every choice of one card per column; column c holds the
    /// <paramref name="counts"/>[c] cards from <paramref name="cards"/>[c * <paramref name="stride"/>] on.
    /// </summary>
    public static WinningHandType Find(ReadOnlySpan<int> cards, ReadOnlySpan<int> counts, int stride) =>
        Find(PokerGame.JacksOrBetter, cards, counts, stride);

    /// <summary>
    /// The strongest type of <paramref name="game"/> over every choice of one card per column (in Deuces
    /// Wild the suits count the deuces not).
    /// </summary>
    public static WinningHandType Find(PokerGame game, ReadOnlySpan<int> cards, ReadOnlySpan<int> counts, int stride)
    {
        if (counts.Length != PokerHand.Size || cards.Length < ((PokerHand.Size - 1) * stride) + counts[^1])
        {
            throw new ArgumentException("Five columns of cards are needed.", nameof(cards));
        }

        var best = WinningHandType.None;
        int bestStrength = 0;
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
                foreach (int c in c2)
                {
                    ulong v3 = v2 + ValueCount[c];
                    int s3 = s2 + suitCount[c];
                    foreach (int d in c3)
                    {
                        ulong v4 = v3 + ValueCount[d];
                        int s4 = s3 + suitCount[d];
                        foreach (int e in c4)
                        {
                            WinningHandType type = HandClassifier.ClassifyCounts(game, v4 + ValueCount[e], s4 + suitCount[e]);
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

    private static T[] Table<T>(Func<int, T> entry) => Enumerable.Range(0, CardID.Count).Select(entry).ToArray();
}
