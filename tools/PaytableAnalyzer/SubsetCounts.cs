using Game.Rules;

namespace PaytableAnalyzer;

/// <summary>
/// For every set S of 0 to 5 cards, how many of the 2,598,960 five-card hands that contain S are
/// of each hand type. These counts do not depend on any paytable; the deal analysis combines them
/// by inclusion–exclusion into the draws of every hold.
/// </summary>
internal sealed class SubsetCounts
{
    /// <summary>Number of hand types of every game, <see cref="WinningHandType.None"/> included.</summary>
    public static readonly int TypeCount = WinningHandTypeMethods.Count;

    private static readonly CardID[] Cards = Enumerable.Range(0, CardID.Count).Select(CardID.FromIndex).ToArray();

    private readonly int[][] _counts;

    private SubsetCounts(byte[] handTypes, int[][] counts)
    {
        HandTypes = handTypes;
        _counts = counts;
    }

    /// <summary>The type of every five-card hand, by its rank.</summary>
    public byte[] HandTypes { get; }

    /// <summary>Counts for sets of <paramref name="size"/> cards (0 to 4): <see cref="TypeCount"/> entries per rank.</summary>
    public int[] CountsOfSize(int size) => _counts[size];

    /// <summary>Hands of each type among all 2,598,960.</summary>
    public ReadOnlySpan<int> AllHands => _counts[0];

    /// <summary>Classifies every hand with the classification of <paramref name="game"/> and derives the counts of the smaller sets.</summary>
    public static SubsetCounts Build(PokerGame game = PokerGame.JacksOrBetter)
    {
        byte[] types = ClassifyAllHands(game);
        var counts = new int[Binomial.HandSize][];
        counts[4] = CountFromHands(types);
        for (int size = 3; size >= 0; size--)
        {
            counts[size] = CountFromLarger(counts[size + 1], size);
        }

        return new SubsetCounts(types, counts);
    }

    private static byte[] ClassifyAllHands(PokerGame game)
    {
        var types = new byte[Binomial.Choose(Binomial.DeckSize, 5)];
        // One task per highest pair of cards; colex order makes the ranks below them consecutive.
        Parallel.For(0, Binomial.Choose(Binomial.DeckSize, 2), top =>
        {
            Span<int> pair = stackalloc int[2];
            Unrank(top, pair);
            int c3 = pair[0];
            int c4 = pair[1];
            int rank = Binomial.Choose(c4, 5) + Binomial.Choose(c3, 4);
            Span<CardID> hand = stackalloc CardID[5];
            hand[3] = Cards[c3];
            hand[4] = Cards[c4];
            for (int c2 = 2; c2 < c3; c2++)
            {
                hand[2] = Cards[c2];
                for (int c1 = 1; c1 < c2; c1++)
                {
                    hand[1] = Cards[c1];
                    for (int c0 = 0; c0 < c1; c0++)
                    {
                        hand[0] = Cards[c0];
                        types[rank++] = (byte)HandClassifier.Classify(hand, game);
                    }
                }
            }
        });
        return types;
    }

    private static int[] CountFromHands(byte[] types)
    {
        var counts = new int[Binomial.Choose(Binomial.DeckSize, 4) * TypeCount];
        Parallel.For(0, Binomial.Choose(Binomial.DeckSize, 4), rank =>
        {
            Span<int> set = stackalloc int[4];
            Unrank(rank, set);
            int row = rank * TypeCount;
            int next = 0;
            for (int card = 0; card < Binomial.DeckSize; card++)
            {
                if (next < set.Length && set[next] == card)
                {
                    next++;
                    continue;
                }

                counts[row + types[Binomial.RankWith(set, card)]]++;
            }
        });
        return counts;
    }

    /// <summary>Every hand that contains S contains 5 − |S| of the sets S plus one card, so their sum counts it that often.</summary>
    private static int[] CountFromLarger(int[] larger, int size)
    {
        var counts = new int[Binomial.Choose(Binomial.DeckSize, size) * TypeCount];
        int repeats = Binomial.HandSize - size;
        Parallel.For(0, Binomial.Choose(Binomial.DeckSize, size), rank =>
        {
            Span<int> set = stackalloc int[Math.Max(size, 1)];
            set = set[..size];
            Unrank(rank, set);
            Span<int> sum = stackalloc int[TypeCount];
            int next = 0;
            for (int card = 0; card < Binomial.DeckSize; card++)
            {
                if (next < set.Length && set[next] == card)
                {
                    next++;
                    continue;
                }

                ReadOnlySpan<int> row = larger.AsSpan(Binomial.RankWith(set, card) * TypeCount, TypeCount);
                for (int t = 0; t < TypeCount; t++)
                {
                    sum[t] += row[t];
                }
            }

            for (int t = 0; t < TypeCount; t++)
            {
                counts[(rank * TypeCount) + t] = sum[t] / repeats;
            }
        });
        return counts;
    }

    /// <summary>The ascending set whose rank is <paramref name="rank"/>, of the size of <paramref name="set"/>.</summary>
    private static void Unrank(int rank, Span<int> set)
    {
        int card = Binomial.DeckSize;
        for (int j = set.Length; j >= 1; j--)
        {
            do
            {
                card--;
            }
            while (Binomial.Choose(card, j) > rank);

            set[j - 1] = card;
            rank -= Binomial.Choose(card, j);
        }
    }
}
