using System.Collections.Concurrent;
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics;

namespace Game.Rules;

/// <summary>
/// For every set S of 0 to 5 cards, how many of the 2,598,960 five-card hands that contain S are
/// of each hand type. These counts do not depend on any paytable; the deal analysis combines them
/// by inclusion–exclusion into the draws of every hold.
/// </summary>
public sealed class SubsetCounts
{
    /// <summary>
    /// Number of hand types, one per <see cref="WinningHandType"/> (<see cref="WinningHandTypeMethods.Count"/>). A
    /// constant, so the counting loops know their width when compiled, ahead of time too.
    /// </summary>
    public const int TypeCount = (int)WinningHandType.KingsOrBetter + 1;

    private const int Ranks = 13;

    private static readonly CardID[] Cards = Enumerable.Range(0, CardID.CountWithJoker).Select(CardID.FromIndex).ToArray();

    /// <summary>Sets of 0 to 3 cards.</summary>
    private readonly int[][] _counts;

    /// <summary>Sets of 4 cards, the bulk of the tables: such a set is in 48 hands, so each count fits a byte.</summary>
    private readonly byte[] _countsOfFour;

    private SubsetCounts(int deckSize, byte[] handTypes, int[][] counts, byte[] countsOfFour)
    {
        DeckSize = deckSize;
        HandTypes = handTypes;
        _counts = counts;
        _countsOfFour = countsOfFour;
    }

    /// <summary>Cards in the deck the counts are of: 52, or 53 with the joker (card 52).</summary>
    public int DeckSize { get; }

    /// <summary>Cards left to draw from after the deal.</summary>
    public int Stub => DeckSize - Binomial.HandSize;

    /// <summary>The type of every five-card hand, by its rank.</summary>
    public byte[] HandTypes { get; }

    /// <summary>Counts for sets of <paramref name="size"/> cards (0 to 3): <see cref="TypeCount"/> entries per rank.</summary>
    public ReadOnlySpan<int> CountsOfSize(int size) => _counts[size];

    /// <summary>Counts for sets of 4 cards: <see cref="TypeCount"/> entries per rank.</summary>
    public ReadOnlySpan<byte> CountsOfFour => _countsOfFour;

    /// <summary>The same counts as an array, for work split between threads (which cannot share a span).</summary>
    internal byte[] CountsOfFourArray => _countsOfFour;

    /// <summary>Hands of each type among all of the deck's (2,598,960 of 52 cards).</summary>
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
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void CountDraws(ReadOnlySpan<int> sorted, Span<int> draws)
    {
        Span<int> rank = stackalloc int[HoldCount];
        RankSubsets(sorted, rank);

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
            else if (size == 4)
            {
                ReadOnlySpan<byte> narrow = _countsOfFour.AsSpan(rank[hold] * TypeCount, TypeCount);
                for (int t = 0; t < TypeCount; t++)
                {
                    row[t] = narrow[t];
                }
            }
            else
            {
                _counts[size].AsSpan(rank[hold] * TypeCount, TypeCount).CopyTo(row);
            }
        }

        // ...less those that also contain a discarded card: what is left avoids every discard. For one bit the holds
        // without it come in runs of `bit` consecutive holds, each run followed by the same holds with it, so every
        // step is a subtraction of one block of rows from the block just before it.
        for (int bit = 1; bit < HoldCount; bit <<= 1)
        {
            int block = bit * TypeCount;
            for (int start = 0; start < HoldCount * TypeCount; start += 2 * block)
            {
                Subtract(draws.Slice(start, block), draws.Slice(start + block, block));
            }
        }
    }

    /// <summary>
    /// The rank of every subset of the ascending card indexes <paramref name="sorted"/> among the sets of its size,
    /// into <paramref name="rank"/>[hold] (bit i of hold keeps sorted[i]).
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void RankSubsets(ReadOnlySpan<int> sorted, Span<int> rank)
    {
        if (sorted.Length != Binomial.HandSize || rank.Length < HoldCount)
        {
            throw new ArgumentException("Five cards and room for the ranks of their " + HoldCount + " subsets are needed.", nameof(rank));
        }

        // A subset's rank is its highest card's C(card, size) plus the rank of the rest, so each hold adds one term
        // to the rank of the hold without its highest card: the holds of cards 0 to i - 1 extended by card i.
        rank[0] = 0;
        Span<int> choose = stackalloc int[Binomial.HandSize + 1];
        for (int i = 0; i < Binomial.HandSize; i++)
        {
            for (int k = 1; k <= i + 1; k++)
            {
                choose[k] = Binomial.Choose(sorted[i], k);
            }

            int top = 1 << i;
            for (int lower = 0; lower < top; lower++)
            {
                rank[top | lower] = rank[lower] + choose[BitOperations.PopCount((uint)lower) + 1];
            }
        }
    }

    /// <summary>
    /// Adds <paramref name="weight"/> times the draws of <paramref name="hold"/> that end in each type to
    /// <paramref name="into"/>[type], for the deal whose subsets have the ranks <paramref name="rank"/> (of
    /// <see cref="RankSubsets"/>): the one row of <see cref="CountDraws(ReadOnlySpan{int}, Span{int})"/>, from the
    /// hold's supersets within the deal alone.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void AddDraws(ReadOnlySpan<int> rank, int hold, long weight, Span<long> into)
    {
        if (rank.Length < HoldCount || (uint)hold >= HoldCount || into.Length < TypeCount)
        {
            throw new ArgumentException("The ranks of a deal's " + HoldCount + " subsets, one of its holds and room for " + TypeCount + " types are needed.", nameof(into));
        }

        // The draws themselves (at most C(47, 5) each) are summed four types to a vector, then weighted once.
        Vector128<int> types0 = default, types4 = default, types8 = default, types12 = default;
        Span<int> rest = stackalloc int[TypeCount];
        rest.Clear();
        int discards = (HoldCount - 1) & ~hold;
        for (int extra = discards; ; extra = (extra - 1) & discards)
        {
            // Inclusion–exclusion: the hands that contain the hold and an odd number of its discards count against it.
            int set = hold | extra;
            int negate = -(BitOperations.PopCount((uint)extra) & 1);
            int size = BitOperations.PopCount((uint)set);
            if (size == Binomial.HandSize)
            {
                rest[HandTypes[rank[set]]] += (1 ^ negate) - negate;
            }
            else if (size == 4)
            {
                ReadOnlySpan<byte> row = _countsOfFour.AsSpan(rank[set] * TypeCount, TypeCount);
                Vector128<byte> bytes = Vector128.Create(row[..16]);
                Vector128<ushort> low = Vector128.WidenLower(bytes);
                Vector128<ushort> high = Vector128.WidenUpper(bytes);
                var sign = Vector128.Create(negate);
                types0 += (Vector128.WidenLower(low).AsInt32() ^ sign) - sign;
                types4 += (Vector128.WidenUpper(low).AsInt32() ^ sign) - sign;
                types8 += (Vector128.WidenLower(high).AsInt32() ^ sign) - sign;
                types12 += (Vector128.WidenUpper(high).AsInt32() ^ sign) - sign;
                for (int t = 16; t < TypeCount; t++)
                {
                    rest[t] += (row[t] ^ negate) - negate;
                }
            }
            else
            {
                ReadOnlySpan<int> row = _counts[size].AsSpan(rank[set] * TypeCount, TypeCount);
                var sign = Vector128.Create(negate);
                types0 += (Vector128.Create(row[..4]) ^ sign) - sign;
                types4 += (Vector128.Create(row[4..8]) ^ sign) - sign;
                types8 += (Vector128.Create(row[8..12]) ^ sign) - sign;
                types12 += (Vector128.Create(row[12..16]) ^ sign) - sign;
                for (int t = 16; t < TypeCount; t++)
                {
                    rest[t] += (row[t] ^ negate) - negate;
                }
            }

            if (extra == 0)
            {
                break;
            }
        }

        for (int t = 0; t < 4; t++)
        {
            into[t] += weight * (rest[t] + types0[t]);
            into[t + 4] += weight * (rest[t + 4] + types4[t]);
            into[t + 8] += weight * (rest[t + 8] + types8[t]);
            into[t + 12] += weight * (rest[t + 12] + types12[t]);
        }

        for (int t = 16; t < TypeCount; t++)
        {
            into[t] += weight * rest[t];
        }
    }

    /// <summary><paramref name="from"/> less <paramref name="amount"/>, element by element, a vector at a time.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Subtract(Span<int> from, ReadOnlySpan<int> amount)
    {
        int i = 0;
        for (; i <= from.Length - Vector<int>.Count; i += Vector<int>.Count)
        {
            (new Vector<int>(from[i..]) - new Vector<int>(amount[i..])).CopyTo(from[i..]);
        }

        for (; i < from.Length; i++)
        {
            from[i] -= amount[i];
        }
    }

    /// <summary>Writes the tables as <see cref="Read"/> reads them: the number of types, then every table in turn.</summary>
    public void Write(Stream payload)
    {
        ArgumentNullException.ThrowIfNull(payload);
        TableReader.Put(payload, TypeCount);
        TableReader.Put(payload, DeckSize);
        payload.Write(HandTypes);
        payload.Write(_countsOfFour);
        for (int size = 0; size < 4; size++)
        {
            payload.Write(System.Runtime.InteropServices.MemoryMarshal.AsBytes(CountsOfSize(size)));
        }
    }

    /// <summary>The tables as <see cref="Write"/> wrote them; a payload of another shape is a <see cref="FormatException"/>.</summary>
    public static SubsetCounts Read(TableReader reader)
    {
        ArgumentNullException.ThrowIfNull(reader);
        if (reader.Int() != TypeCount)
        {
            throw new FormatException("another number of hand types");
        }

        int deckSize = reader.Int();
        if (deckSize is not (Binomial.DeckSize or Binomial.LargestDeck))
        {
            throw new FormatException("a deck of " + deckSize + " cards");
        }

        byte[] handTypes = reader.Array<byte>(Binomial.Choose(deckSize, Binomial.HandSize));
        byte[] countsOfFour = reader.Array<byte>(Binomial.Choose(deckSize, 4) * TypeCount);
        var counts = new int[4][];
        for (int size = 0; size < 4; size++)
        {
            counts[size] = reader.Array<int>(Binomial.Choose(deckSize, size) * TypeCount);
        }

        return FromTables(handTypes, counts, countsOfFour);
    }

    /// <summary>
    /// The tables of <see cref="Build"/> from their stored form: <paramref name="handTypes"/> as
    /// <see cref="HandTypes"/>, <paramref name="counts"/>[size] as <see cref="CountsOfSize"/> for sizes 0 to 3 and
    /// <paramref name="countsOfFour"/> as <see cref="CountsOfFour"/>. Only their shape can be checked here; the store
    /// that keeps them must guard their content.
    /// </summary>
    public static SubsetCounts FromTables(byte[] handTypes, int[][] counts, byte[] countsOfFour)
    {
        ArgumentNullException.ThrowIfNull(handTypes);
        ArgumentNullException.ThrowIfNull(counts);
        ArgumentNullException.ThrowIfNull(countsOfFour);
        int deckSize = handTypes.Length == Binomial.Choose(Binomial.LargestDeck, Binomial.HandSize) ? Binomial.LargestDeck : Binomial.DeckSize;
        if (handTypes.Length != Binomial.Choose(deckSize, Binomial.HandSize))
        {
            throw new ArgumentException("The type of each of the " + Binomial.Choose(Binomial.DeckSize, Binomial.HandSize) + " hands (" + Binomial.Choose(Binomial.LargestDeck, Binomial.HandSize) + " with a joker) is needed, not " + handTypes.Length + ".", nameof(handTypes));
        }

        if (counts.Length != 4)
        {
            throw new ArgumentException("Counts of sets of 0 to 3 cards are needed, not of " + counts.Length + " sizes.", nameof(counts));
        }

        for (int size = 0; size < counts.Length; size++)
        {
            int expected = Binomial.Choose(deckSize, size) * TypeCount;
            if (counts[size] is null || counts[size].Length != expected)
            {
                throw new ArgumentException("The counts of sets of " + size + " cards need " + expected + " entries, not " + (counts[size]?.Length ?? 0) + ".", nameof(counts));
            }
        }

        if (countsOfFour.Length != Binomial.Choose(deckSize, 4) * TypeCount)
        {
            throw new ArgumentException("The counts of sets of 4 cards need " + (Binomial.Choose(deckSize, 4) * TypeCount) + " entries, not " + countsOfFour.Length + ".", nameof(countsOfFour));
        }

        return new SubsetCounts(deckSize, handTypes, counts, countsOfFour);
    }

    /// <summary>Classifies every hand with the game's classification and derives the counts of the smaller sets.</summary>
    public static SubsetCounts Build(PokerGame game = PokerGame.JacksOrBetter)
    {
        int deckSize = GameDefinition.Of(game).DeckSize;
        byte[] types = deckSize == Binomial.DeckSize ? ClassifyAllHands(game) : ClassifyEveryHand(game, deckSize);
        byte[] ofFour = CountFromHands(types, deckSize);
        var counts = new int[4][];
        counts[3] = CountFromLarger(ofFour, 3, deckSize);
        for (int size = 2; size >= 0; size--)
        {
            counts[size] = CountFromLarger(counts[size + 1], size, deckSize);
        }

        return new SubsetCounts(deckSize, types, counts, ofFour);
    }

    /// <summary>
    /// Every hand of a deck with a joker classified in turn: the joker has no suit to rename, so the 52-card deck's
    /// shortcut does not apply, and a tenth more hands is still only a fraction of a second.
    /// </summary>
    private static byte[] ClassifyEveryHand(PokerGame game, int deckSize)
    {
        var types = new byte[Binomial.Choose(deckSize, Binomial.HandSize)];
        GameDefinition definition = GameDefinition.Of(game);
        Parallel.ForEach(Partitioner.Create(0, types.Length, 16_384), range =>
        {
            Span<int> set = stackalloc int[Binomial.HandSize];
            Span<CardID> hand = stackalloc CardID[Binomial.HandSize];
            for (int rank = range.Item1; rank < range.Item2; rank++)
            {
                Unrank(rank, set, deckSize);
                for (int i = 0; i < set.Length; i++)
                {
                    hand[i] = Cards[set[i]];
                }

                types[rank] = (byte)HandClassifier.Classify(hand, definition);
            }
        });
        return types;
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

    private static byte[] CountFromHands(byte[] types, int deckSize)
    {
        int sets = Binomial.Choose(deckSize, 4);
        var counts = new byte[sets * TypeCount];
        Parallel.ForEach(Partitioner.Create(0, sets, 4096), range => CountFromHands(range.Item1, range.Item2, types, counts, deckSize));
        return counts;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void CountFromHands(int from, int to, byte[] types, byte[] counts, int deckSize)
    {
        Span<int> set = stackalloc int[4];
        for (int rank = from; rank < to; rank++)
        {
            Unrank(rank, set, deckSize);
            int row = rank * TypeCount;
            int next = 0;
            for (int card = 0; card < deckSize; card++)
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

    /// <summary>
    /// Every hand that contains S contains 5 − |S| of the sets S plus one card, so their sum counts it that often.
    /// The counts of sets of four are bytes, the smaller sets' ints: one loop, specialised for each.
    /// </summary>
    private static int[] CountFromLarger<T>(T[] larger, int size, int deckSize) where T : unmanaged, IBinaryInteger<T>
    {
        int sets = Binomial.Choose(deckSize, size);
        var counts = new int[sets * TypeCount];
        Parallel.ForEach(Partitioner.Create(0, sets, 1024), range => CountFromLarger(range.Item1, range.Item2, size, larger, counts, deckSize));
        return counts;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void CountFromLarger<T>(int from, int to, int size, T[] larger, int[] counts, int deckSize) where T : unmanaged, IBinaryInteger<T>
    {
        int repeats = Binomial.HandSize - size;
        Span<int> set = stackalloc int[Math.Max(size, 1)];
        set = set[..size];
        Span<int> sum = stackalloc int[TypeCount];
        for (int rank = from; rank < to; rank++)
        {
            Unrank(rank, set, deckSize);
            sum.Clear();
            int next = 0;
            for (int card = 0; card < deckSize; card++)
            {
                if (next < set.Length && set[next] == card)
                {
                    next++;
                    continue;
                }

                ReadOnlySpan<T> row = larger.AsSpan(Binomial.RankWith(set, card) * TypeCount, TypeCount);
                for (int t = 0; t < TypeCount; t++)
                {
                    sum[t] += int.CreateTruncating(row[t]);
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
    private static void Unrank(int rank, Span<int> set, int deckSize = Binomial.DeckSize)
    {
        int card = deckSize;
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
