using System.Collections.Concurrent;
using System.Numerics;
using System.Runtime.CompilerServices;

namespace Game.Rules;

/// <summary>
/// The exact return of a game's pays under best play, for the game itself (a player's own paytable, a progressive
/// royal): every deal up to a renaming of the suits, every hold's draws counted from the game's
/// <see cref="SubsetCounts"/>, the best hold's value summed with the weight of its class. The joker has no suit, so
/// a deck with it renames the other four cards alike. About 134,000 classes (150,000 with the joker), a few hundredths
/// of a second on eight cores once the game's tables are there.
/// </summary>
public static class OptimalReturn
{
    private const int Holds = SubsetCounts.HoldCount;
    private const int Types = SubsetCounts.TypeCount;
    private const int Ranks = 13;

    private static readonly ConcurrentDictionary<int, Lazy<Classes>> ClassesOfDeck = new();

    /// <summary>
    /// The return per credit of <paramref name="payouts"/> under best play over <paramref name="counts"/>' deck.
    /// <paramref name="progress"/> hears the share done (0 to 1) as the classes are played; a cancelled token stops
    /// the work with an <see cref="OperationCanceledException"/>.
    /// </summary>
    public static Fraction Of(SubsetCounts counts, Payouts payouts, IProgress<double>? progress = null, CancellationToken cancel = default)
    {
        ArgumentNullException.ThrowIfNull(counts);
        ArgumentNullException.ThrowIfNull(payouts);
        int[] pays = PayOrder.PaysOf(payouts);
        Classes classes = ClassesOf(counts.DeckSize);
        long drawWeight = DrawWeight(counts.Stub);
        long[] weightPerHeld = [.. Enumerable.Range(0, Binomial.HandSize + 1).Select(held => drawWeight / Binomial.Choose(counts.Stub, Binomial.HandSize - held))];
        Int128 total = 0;
        int done = 0;
        int count = classes.Weights.Length;
        int chunk = Math.Max(256, count / 64);
        Parallel.ForEach(
            Partitioner.Create(0, count, chunk),
            new ParallelOptions { CancellationToken = cancel },
            () => (Int128)0,
            (range, _, local) =>
            {
                local += Play(range.Item1, range.Item2, classes, counts, pays, weightPerHeld);
                int finished = Interlocked.Add(ref done, range.Item2 - range.Item1);
                progress?.Report((double)finished / count);
                return local;
            },
            local =>
            {
                lock (ClassesOfDeck)
                {
                    total += local;
                }
            });

        return new Fraction((BigInteger)total, (BigInteger)Binomial.Choose(counts.DeckSize, Binomial.HandSize) * drawWeight);
    }

    /// <summary>The least common multiple of C(<paramref name="stub"/>, k) for k = 0 to 5: every hold's draws divide it.</summary>
    public static long DrawWeight(int stub)
    {
        long lcm = 1;
        for (int k = 0; k <= Binomial.HandSize; k++)
        {
            long c = Binomial.Choose(stub, k);
            lcm = lcm / (long)BigInteger.GreatestCommonDivisor(lcm, c) * c;
        }

        return lcm;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static Int128 Play(int from, int to, Classes classes, SubsetCounts counts, int[] pays, long[] weightPerHeld)
    {
        Span<int> draws = stackalloc int[Holds * Types];
        Int128 sum = 0;
        for (int c = from; c < to; c++)
        {
            counts.CountDraws(classes.Cards.AsSpan(c * Binomial.HandSize, Binomial.HandSize), draws);
            long best = -1;
            for (int hold = 0; hold < Holds; hold++)
            {
                long pay = 0;
                ReadOnlySpan<int> row = draws.Slice(hold * Types, Types);
                for (int t = 0; t < Types; t++)
                {
                    pay += (long)pays[t] * row[t];
                }

                best = Math.Max(best, pay * weightPerHeld[BitOperations.PopCount((uint)hold)]);
            }

            sum += (Int128)best * classes.Weights[c];
        }

        return sum;
    }

    private static Classes ClassesOf(int deckSize) => ClassesOfDeck.GetOrAdd(deckSize, size => new Lazy<Classes>(() => Classes.Find(size))).Value;

    /// <summary>The representative deals (ascending card indexes) and how many deals each stands for.</summary>
    private sealed class Classes(int[] cards, int[] weights)
    {
        public int[] Cards { get; } = cards;

        public int[] Weights { get; } = weights;

        /// <summary>
        /// A deal represents its class when its per-suit value sets do not increase from suit 0 to suit 3 (the joker,
        /// card 52, is in no suit); its weight is the number of renamings that keep equal sets in order.
        /// </summary>
        public static Classes Find(int deckSize)
        {
            var cards = new List<int>[deckSize];
            var weights = new List<int>[deckSize];
            Parallel.For(Binomial.HandSize - 1, deckSize, top =>
            {
                var found = new List<int>();
                var weight = new List<int>();
                Span<int> masks = stackalloc int[4];
                for (int c3 = 3; c3 < top; c3++)
                {
                    for (int c2 = 2; c2 < c3; c2++)
                    {
                        for (int c1 = 1; c1 < c2; c1++)
                        {
                            for (int c0 = 0; c0 < c1; c0++)
                            {
                                masks.Clear();
                                foreach (int card in (ReadOnlySpan<int>)[c0, c1, c2, c3, top])
                                {
                                    if (card < CardID.Count)
                                    {
                                        masks[card / Ranks] |= 1 << (card % Ranks);
                                    }
                                }

                                if (masks[0] < masks[1] || masks[1] < masks[2] || masks[2] < masks[3])
                                {
                                    continue;
                                }

                                found.AddRange([c0, c1, c2, c3, top]);
                                weight.Add(SuitRenamings.Count(masks));
                            }
                        }
                    }
                }

                cards[top] = found;
                weights[top] = weight;
            });

            return new Classes(
                [.. cards.Where(c => c is not null).SelectMany(c => c)],
                [.. weights.Where(w => w is not null).SelectMany(w => w)]);
        }
    }
}
