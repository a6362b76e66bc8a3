using System.Collections.Concurrent;
using System.Numerics;
using System.Runtime.CompilerServices;

namespace Game.Rules;

/// <summary>
/// At the pays of one or more paytables of a game, the total pay of the hands that contain each set of 0 to 4
/// cards: the <see cref="SubsetCounts"/> weighted by each paytable's pays. The pay of every hold's draws of a deal
/// then follows from 32 of these totals by the same inclusion–exclusion as the counts, one number per hold instead
/// of one per hand type, since the pay is a sum over the types. The totals of one set at every paytable stand side
/// by side, so a deal fetches those of all the paytables at once. Made once (a few million multiplications per
/// paytable, in parallel), it serves every deal; immutable, so safe to share between threads.
/// </summary>
public sealed class SubsetPays
{
    private const int Holds = SubsetCounts.HoldCount;
    private const int Types = SubsetCounts.TypeCount;

    /// <summary>Where the sets of each size start among all the sets of 0 to 4 cards, by size, then by rank.</summary>
    private static readonly int[] SizeStart = [.. Enumerable.Range(0, 5).Select(size => Enumerable.Range(0, size).Sum(smaller => Binomial.Choose(Binomial.DeckSize, smaller)))];

    /// <summary>Per hold of a deal (but the whole hand), where the sets of its size start.</summary>
    private static readonly int[] HoldStart = [.. Enumerable.Range(0, Holds - 1).Select(hold => SizeStart[BitOperations.PopCount((uint)hold)])];

    private readonly SubsetCounts _counts;

    /// <summary>The pays by paytable, then by type.</summary>
    private readonly int[] _pays;

    /// <summary>The totals by set (as <see cref="SizeStart"/> numbers them), then by paytable.</summary>
    private readonly long[] _totals;

    /// <param name="counts">The game's tables.</param>
    /// <param name="pays">The pay of a final hand of each type, indexed by <see cref="WinningHandType"/>.</param>
    public SubsetPays(SubsetCounts counts, ReadOnlySpan<int> pays)
        : this(counts, [pays.ToArray()])
    {
    }

    /// <param name="counts">The game's tables.</param>
    /// <param name="paytables">For each paytable, the pay of a final hand of each type, indexed by <see cref="WinningHandType"/>.</param>
    public SubsetPays(SubsetCounts counts, IReadOnlyList<int[]> paytables)
    {
        _counts = counts ?? throw new ArgumentNullException(nameof(counts));
        ArgumentNullException.ThrowIfNull(paytables);
        if (counts.DeckSize != Binomial.DeckSize)
        {
            throw new ArgumentException("The pay totals are laid out for a 52-card deck, not " + counts.DeckSize + " cards.", nameof(counts));
        }

        if (paytables.Count == 0 || paytables.Any(p => p is null || p.Length != Types))
        {
            throw new ArgumentException("One paytable or more is needed, each with a pay for each of the " + Types + " hand types.", nameof(paytables));
        }

        Paytables = paytables.Count;
        int[] pays = [.. paytables.SelectMany(p => p)];
        _pays = pays;
        int[][] paying = [.. paytables.Select(p => Enumerable.Range(0, Types).Where(t => p[t] != 0).ToArray())];
        int sets = SizeStart[4] + Binomial.Choose(Binomial.DeckSize, 4);
        long[] totals = new long[sets * Paytables];
        Parallel.ForEach(Partitioner.Create(0, sets, 16_384), range => Total(range.Item1, range.Item2, counts, pays, paying, totals));
        _totals = totals;
    }

    /// <summary>How many paytables the totals are of.</summary>
    public int Paytables { get; }

    /// <summary>
    /// The total pay of the draws of every hold of the deal whose subsets have the ranks <paramref name="rank"/>
    /// (of <see cref="SubsetCounts.RankSubsets"/>) at every paytable, into <paramref name="holdPays"/>[hold *
    /// <see cref="Paytables"/> + paytable]: what <see cref="SubsetCounts.CountDraws(ReadOnlySpan{int}, Span{int})"/>
    /// counts, weighted by the pays.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void PayHolds(ReadOnlySpan<int> rank, Span<long> holdPays)
    {
        int width = Paytables;
        if (rank.Length < Holds || holdPays.Length < Holds * width)
        {
            throw new ArgumentException("The ranks of a deal's " + Holds + " subsets and room for their pays at " + width + " paytables are needed.", nameof(holdPays));
        }

        // The static table as a local: compiled ahead of time, each use of a static field would check that its class is set up.
        ReadOnlySpan<long> totals = _totals;
        ReadOnlySpan<int> holdStart = HoldStart;
        if (width == 1)
        {
            for (int hold = 0; hold < Holds - 1; hold++)
            {
                holdPays[hold] = totals[holdStart[hold] + rank[hold]];
            }
        }
        else
        {
            for (int hold = 0; hold < Holds - 1; hold++)
            {
                totals.Slice((holdStart[hold] + rank[hold]) * width, width).CopyTo(holdPays[(hold * width)..]);
            }
        }

        int type = _counts.HandTypes[rank[Holds - 1]];
        for (int p = 0; p < width; p++)
        {
            holdPays[((Holds - 1) * width) + p] = _pays[(p * Types) + type];
        }

        // Hands that contain each subset, less those that also contain a discard, as the counts are taken: for one
        // bit, the holds without it come in runs of `bit`, each followed by the same holds with it.
        for (int bit = 1; bit < Holds; bit <<= 1)
        {
            int block = bit * width;
            for (int start = 0; start < Holds * width; start += 2 * block)
            {
                for (int i = start; i < start + block; i++)
                {
                    holdPays[i] -= holdPays[i + block];
                }
            }
        }
    }

    /// <summary>The totals of the sets numbered <paramref name="from"/> to <paramref name="to"/> at every paytable.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Total(int from, int to, SubsetCounts counts, int[] pays, int[][] paying, long[] totals)
    {
        int width = paying.Length;
        byte[] ofFour = counts.CountsOfFourArray;
        int foursStart = SizeStart[4];
        for (int set = from; set < to; set++)
        {
            for (int p = 0; p < width; p++)
            {
                long total = 0;
                if (set >= foursStart)
                {
                    ReadOnlySpan<byte> row = ofFour.AsSpan((set - foursStart) * Types, Types);
                    foreach (int t in paying[p])
                    {
                        total += (long)pays[(p * Types) + t] * row[t];
                    }
                }
                else
                {
                    int size = SizeOf(set);
                    ReadOnlySpan<int> row = counts.CountsOfSize(size).Slice((set - SizeStart[size]) * Types, Types);
                    foreach (int t in paying[p])
                    {
                        total += (long)pays[(p * Types) + t] * row[t];
                    }
                }

                totals[(set * width) + p] = total;
            }
        }
    }

    private static int SizeOf(int set)
    {
        int size = 0;
        while (size < 4 && set >= SizeStart[size + 1])
        {
            size++;
        }

        return size;
    }
}
