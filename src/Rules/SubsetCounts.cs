using System.Collections.Concurrent;
using System.Numerics;
using System.Runtime.CompilerServices;

namespace Game.Rules;

/// <summary>
/// For every set S of 0 to 5 cards, how many of the 2,598,960 five-card hands that contain S are
/// of each hand type. These counts do not depend on any paytable; the deal analysis combines them
/// by inclusion–exclusion into the draws of every hold.
/// </summary>
public sealed class SubsetCounts
{
    /// <summary>Number of hand types, <see cref="WinningHandType.None"/> to <see cref="WinningHandType.RoyalFlush"/>.</summary>
    public static readonly int TypeCount = WinningHandTypeMethods.Count;

    private const int Ranks = 13;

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

    /// <summary>Holds of a deal: bit i of a hold keeps card i.</summary>
    public const int HoldCount = 1 << Binomial.HandSize;

    /// <summary>
    /// For each hold of <paramref name="deal"/> (bit i of the index keeps card i) and each hand type,
    /// the number of draws from the other 47 cards that end in that type, into
    /// <paramref name="draws"/>[hold * <see cref="TypeCount"/> + type].
    /// </summary>
    public void CountDraws(ReadOnlySpan<CardID> deal, Span<int> draws)
    {
        if (deal.Length != Binomial.HandSize)
        {
            throw new ArgumentException("A deal has five cards, not " + deal.Length + ".", nameof(deal));
        }

        if (draws.Length < HoldCount * TypeCount)
        {
            throw new ArgumentException("Room for " + (HoldCount * TypeCount) + " counts is needed.", nameof(draws));
        }

        // Sorted by index with each card's slot alongside (an insertion sort of five).
        Span<int> sorted = stackalloc int[Binomial.HandSize];
        Span<int> slotOf = stackalloc int[Binomial.HandSize];
        for (int i = 0; i < Binomial.HandSize; i++)
        {
            int card = deal[i].Index;
            int j = i;
            while (j > 0 && sorted[j - 1] > card)
            {
                sorted[j] = sorted[j - 1];
                slotOf[j] = slotOf[j - 1];
                j--;
            }

            if (j > 0 && sorted[j - 1] == card)
            {
                throw new ArgumentException("A deal has five different cards.", nameof(deal));
            }

            sorted[j] = card;
            slotOf[j] = i;
        }

        Span<int> bySortedHold = stackalloc int[HoldCount * TypeCount];
        CountDraws(sorted, bySortedHold);
        for (int sortedHold = 0; sortedHold < HoldCount; sortedHold++)
        {
            int hold = 0;
            for (int i = 0; i < Binomial.HandSize; i++)
            {
                hold |= ((sortedHold >> i) & 1) << slotOf[i];
            }

            bySortedHold.Slice(sortedHold * TypeCount, TypeCount).CopyTo(draws.Slice(hold * TypeCount, TypeCount));
        }
    }

    /// <summary>
    /// Draw counts per hold and type for the ascending card indexes <paramref name="sorted"/>: the
    /// hands that contain each subset of the deal, less, by inclusion–exclusion over the discards
    /// (a superset Möbius transform), those that also contain a discarded card.
    /// </summary>
    public void CountDraws(ReadOnlySpan<int> sorted, Span<int> draws)
    {
        Span<int> rank = stackalloc int[HoldCount];
        rank[0] = 0;
        for (int hold = 1; hold < HoldCount; hold++)
        {
            int top = 31 - BitOperations.LeadingZeroCount((uint)hold);
            rank[hold] = rank[hold & ~(1 << top)] + Binomial.Choose(sorted[top], BitOperations.PopCount((uint)hold));
        }

        // Hands that contain each subset of the deal...
        for (int hold = 0; hold < HoldCount; hold++)
        {
            int size = BitOperations.PopCount((uint)hold);
            Span<int> row = draws.Slice(hold * TypeCount, TypeCount);
            if (size == Binomial.HandSize)
            {
                row.Clear();
                row[HandTypes[rank[hold]]] = 1;
            }
            else
            {
                _counts[size].AsSpan(rank[hold] * TypeCount, TypeCount).CopyTo(row);
            }
        }

        // ...less those that also contain a discarded card: what is left avoids every discard.
        for (int bit = 1; bit < HoldCount; bit <<= 1)
        {
            for (int hold = 0; hold < HoldCount; hold++)
            {
                if ((hold & bit) != 0)
                {
                    continue;
                }

                Span<int> row = draws.Slice(hold * TypeCount, TypeCount);
                ReadOnlySpan<int> with = draws.Slice((hold | bit) * TypeCount, TypeCount);
                for (int t = 0; t < TypeCount; t++)
                {
                    row[t] -= with[t];
                }
            }
        }
    }

    /// <summary>Classifies every hand with the game's classification and derives the counts of the smaller sets.</summary>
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
        int tops = Binomial.Choose(Binomial.DeckSize, 2);

        // A hand's type does not depend on which suit is called which, so only the hand of each renaming of the
        // suits whose per-suit rank sets do not increase from suit 0 to suit 3 is classified (one in about 19),
        // and every other hand copies its type. One task per highest pair of cards; colex order makes the ranks
        // below them consecutive.
        Parallel.For(0, tops, top => ClassifyBelow(top, types, copy: false, game));
        Parallel.For(0, tops, top => ClassifyBelow(top, types, copy: true, game));
        return types;
    }

    /// <summary>
    /// Classifies (or, with <paramref name="copy"/>, copies the type of their renaming) the hands whose two
    /// highest cards are the pair of rank <paramref name="top"/>, by the rules of <paramref name="game"/>. Like every loop of the build, it runs once
    /// per process: optimised at once, not first as quick start-up code.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void ClassifyBelow(int top, byte[] types, bool copy, PokerGame game)
    {
        Span<int> pair = stackalloc int[2];
        Unrank(top, pair);
        int c3 = pair[0];
        int c4 = pair[1];
        int rank = Binomial.Choose(c4, 5) + Binomial.Choose(c3, 4);
        Span<CardID> hand = stackalloc CardID[5];
        Span<int> masks = stackalloc int[4];
        hand[3] = Cards[c3];
        hand[4] = Cards[c4];
        for (int c2 = 2; c2 < c3; c2++)
        {
            hand[2] = Cards[c2];
            for (int c1 = 1; c1 < c2; c1++)
            {
                hand[1] = Cards[c1];
                for (int c0 = 0; c0 < c1; c0++, rank++)
                {
                    masks.Clear();
                    masks[c0 / Ranks] |= 1 << (c0 % Ranks);
                    masks[c1 / Ranks] |= 1 << (c1 % Ranks);
                    masks[c2 / Ranks] |= 1 << (c2 % Ranks);
                    masks[c3 / Ranks] |= 1 << (c3 % Ranks);
                    masks[c4 / Ranks] |= 1 << (c4 % Ranks);
                    bool representative = masks[0] >= masks[1] && masks[1] >= masks[2] && masks[2] >= masks[3];
                    if (representative && !copy)
                    {
                        hand[0] = Cards[c0];
                        types[rank] = (byte)ClassOf(hand, game);
                    }
                    else if (!representative && copy)
                    {
                        types[rank] = types[RepresentativeRank(masks)];
                    }
                }
            }
        }
    }

    /// <summary>The rank of the hand whose suits are renamed so that their rank sets do not increase from suit 0 on.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static int RepresentativeRank(Span<int> masks)
    {
        // Four sets sorted, largest first (an insertion sort); their cards then come in ascending index order.
        for (int i = 1; i < 4; i++)
        {
            int moving = masks[i];
            int j = i;
            while (j > 0 && masks[j - 1] < moving)
            {
                masks[j] = masks[j - 1];
                j--;
            }

            masks[j] = moving;
        }

        int rank = 0;
        int count = 0;
        for (int suit = 0; suit < 4; suit++)
        {
            for (int set = masks[suit]; set != 0; set &= set - 1)
            {
                rank += Binomial.Choose((suit * Ranks) + BitOperations.TrailingZeroCount(set), ++count);
            }
        }

        return rank;
    }

    /// <summary>
    /// The type of a final hand: the one place the tables classify, so every count (and every
    /// hold value built on them) follows the game's classification. It must not depend on which
    /// suit is which (no poker hand does): only one hand per renaming of the suits is asked.
    /// </summary>
    private static WinningHandType ClassOf(ReadOnlySpan<CardID> hand, PokerGame game) => HandClassifier.Classify(hand, game);

    private static int[] CountFromHands(byte[] types)
    {
        int sets = Binomial.Choose(Binomial.DeckSize, 4);
        var counts = new int[sets * TypeCount];
        Parallel.ForEach(Partitioner.Create(0, sets, 4096), range => CountFromHands(range.Item1, range.Item2, types, counts));
        return counts;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void CountFromHands(int from, int to, byte[] types, int[] counts)
    {
        Span<int> set = stackalloc int[4];
        for (int rank = from; rank < to; rank++)
        {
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
        }
    }

    /// <summary>Every hand that contains S contains 5 − |S| of the sets S plus one card, so their sum counts it that often.</summary>
    private static int[] CountFromLarger(int[] larger, int size)
    {
        int sets = Binomial.Choose(Binomial.DeckSize, size);
        var counts = new int[sets * TypeCount];
        Parallel.ForEach(Partitioner.Create(0, sets, 1024), range => CountFromLarger(range.Item1, range.Item2, size, larger, counts));
        return counts;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void CountFromLarger(int from, int to, int size, int[] larger, int[] counts)
    {
        int repeats = Binomial.HandSize - size;
        Span<int> set = stackalloc int[Math.Max(size, 1)];
        set = set[..size];
        Span<int> sum = stackalloc int[TypeCount];
        for (int rank = from; rank < to; rank++)
        {
            Unrank(rank, set);
            sum.Clear();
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
        }
    }

    /// <summary>The ascending set whose rank is <paramref name="rank"/>, of the size of <paramref name="set"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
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
