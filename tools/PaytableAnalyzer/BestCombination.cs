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
    private static readonly ulong[] ValueCount = Table(i => 1UL << (4 * (int)CardID.FromIndex(i).Value));
    private static readonly int[] SuitCount = Table(i => CardID.FromIndex(i).Value == CardValue.Joker ? 0 : 1 << (4 * (int)CardID.FromIndex(i).Suit));
    private static readonly int[] NaturalSuitCount = Table(i => CardID.FromIndex(i).Value is CardValue.Two or CardValue.Joker ? 0 : 1 << (4 * (int)CardID.FromIndex(i).Suit));

    /// <summary>
    /// The best type over every choice of one card per column; column c holds the
    /// <paramref name="counts"/>[c] cards from <paramref name="cards"/>[c * <paramref name="stride"/>] on.
    /// </summary>
    public static WinningHandType Find(ReadOnlySpan<int> cards, ReadOnlySpan<int> counts, int stride) =>
        Find(PokerGame.JacksOrBetter, PayOrder.ByStrength, cards, counts, stride);

    /// <summary>
    /// The type of <paramref name="game"/> paid first by <paramref name="order"/> over every choice of one card per
    /// column (in Deuces Wild the suits count the deuces not).
    /// </summary>
    public static WinningHandType Find(PokerGame game, PayOrder order, ReadOnlySpan<int> cards, ReadOnlySpan<int> counts, int stride)
    {
        ArgumentNullException.ThrowIfNull(order);
        if (counts.Length != PokerHand.Size || cards.Length < ((PokerHand.Size - 1) * stride) + counts[^1])
        {
            throw new ArgumentException("Five columns of cards are needed.", nameof(cards));
        }

        var best = WinningHandType.None;
        int bestRank = 0;
        int top = order.Top;
        ReadOnlySpan<byte> ranks = order.Ranks;
        int[] suitCount = GameDefinition.Of(game).DeucesWild ? NaturalSuitCount : SuitCount;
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
                            int rank = ranks[(int)type];
                            if (rank > bestRank)
                            {
                                if (rank == top)
                                {
                                    return type;
                                }

                                best = type;
                                bestRank = rank;
                            }
                        }
                    }
                }
            }
        }

        return best;
    }

    /// <summary>Cards a column offers at most: its hand card and <see cref="WaysSimulation.MaxExtrasPerColumn"/> extras.</summary>
    public const int MaxColumnCards = WaysSimulation.MaxExtrasPerColumn + 1;

    /// <summary>Layouts of one to <see cref="MaxColumnCards"/> cards in each of the five columns.</summary>
    public const int LayoutCount = MaxColumnCards * MaxColumnCards * MaxColumnCards * MaxColumnCards * MaxColumnCards;

    /// <summary>
    /// The index in <see cref="FindEveryLayout"/>'s results of the layout that takes the first
    /// <paramref name="counts"/>[c] cards of column c.
    /// </summary>
    public static int LayoutIndex(ReadOnlySpan<int> counts)
    {
        int index = 0;
        for (int column = PokerHand.Size - 1; column >= 0; column--)
        {
            index = (index * MaxColumnCards) + counts[column] - 1;
        }

        return index;
    }

    /// <summary>
    /// What <see cref="Find(PokerGame, PayOrder, ReadOnlySpan{int}, ReadOnlySpan{int}, int)"/> gives for every layout of
    /// five full columns at once: <paramref name="best"/>[<see cref="LayoutIndex"/>(counts)] is the type paid first
    /// over the combinations of the first counts[c] cards of each column c, whose <see cref="MaxColumnCards"/> cards
    /// start at <paramref name="cards"/>[c * <see cref="MaxColumnCards"/>]. Each of the <see cref="LayoutCount"/>
    /// combinations is classified once, and a layout's best is the greatest rank of <paramref name="order"/> over the combinations inside
    /// it: a running maximum along each column in turn. The ways of a table are such layouts, so one deal of the
    /// largest layout prices all of them for about the work of its own.
    /// </summary>
    public static void FindEveryLayout(PokerGame game, PayOrder order, ReadOnlySpan<int> cards, Span<WinningHandType> best)
    {
        ArgumentNullException.ThrowIfNull(order);
        if (cards.Length < PokerHand.Size * MaxColumnCards || best.Length < LayoutCount)
        {
            throw new ArgumentException("Five full columns of cards, and room for every layout's best, are needed.", nameof(cards));
        }

        int[] suitCount = GameDefinition.Of(game).DeucesWild ? NaturalSuitCount : SuitCount;
        ReadOnlySpan<byte> ranks = order.Ranks;
        Span<byte> ranksSeen = stackalloc byte[LayoutCount];
        const int Step1 = MaxColumnCards, Step2 = Step1 * MaxColumnCards, Step3 = Step2 * MaxColumnCards, Step4 = Step3 * MaxColumnCards;
        for (int a = 0; a < MaxColumnCards; a++)
        {
            int ca = cards[a];
            for (int b = 0; b < MaxColumnCards; b++)
            {
                int cb = cards[Step1 + b];
                ulong v2 = ValueCount[ca] + ValueCount[cb];
                int s2 = suitCount[ca] + suitCount[cb];
                for (int c = 0; c < MaxColumnCards; c++)
                {
                    int cc = cards[(2 * Step1) + c];
                    ulong v3 = v2 + ValueCount[cc];
                    int s3 = s2 + suitCount[cc];
                    for (int d = 0; d < MaxColumnCards; d++)
                    {
                        int cd = cards[(3 * Step1) + d];
                        ulong v4 = v3 + ValueCount[cd];
                        int s4 = s3 + suitCount[cd];
                        int at = a + (b * Step1) + (c * Step2) + (d * Step3);
                        for (int e = 0; e < MaxColumnCards; e++)
                        {
                            int ce = cards[(4 * Step1) + e];
                            ranksSeen[at + (e * Step4)] = ranks[(int)HandClassifier.ClassifyCounts(game, v4 + ValueCount[ce], s4 + suitCount[ce])];
                        }
                    }
                }
            }
        }

        // A running maximum along each column: afterwards every entry holds the greatest rank of the
        // combinations whose card in every column comes no later than the entry's.
        for (int step = 1; step < LayoutCount; step *= MaxColumnCards)
        {
            for (int block = 0; block < LayoutCount; block += step * MaxColumnCards)
            {
                for (int at = block + step; at < block + (step * MaxColumnCards); at++)
                {
                    ranksSeen[at] = Math.Max(ranksSeen[at], ranksSeen[at - step]);
                }
            }
        }

        for (int at = 0; at < LayoutCount; at++)
        {
            best[at] = order.TypeOf(ranksSeen[at]);
        }
    }

    /// <summary>An entry per card, the joker (card 52, wild and of no suit) last.</summary>
    private static T[] Table<T>(Func<int, T> entry) => Enumerable.Range(0, CardID.CountWithJoker).Select(entry).ToArray();
}
