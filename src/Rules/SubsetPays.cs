using System.Collections.Concurrent;
using System.Numerics;

namespace Game.Rules;

/// <summary>
/// At one paytable's pays, the total pay of the hands that contain each set of 0 to 4 cards: the
/// <see cref="SubsetCounts"/> weighted by the pays. The pay of every hold's draws of a deal then follows
/// from 32 of these totals by the same inclusion–exclusion as the counts, one number per hold instead of
/// one per hand type, since the pay is a sum over the types. Made once per paytable (a few million
/// multiplications, in parallel), it serves every deal; immutable, so safe to share between threads.
/// </summary>
public sealed class SubsetPays
{
    private const int Holds = SubsetCounts.HoldCount;
    private static readonly int Types = SubsetCounts.TypeCount;

    /// <summary>Where the totals of the sets of each size start in <see cref="_totals"/>.</summary>
    private static readonly int[] SizeStart = [.. Enumerable.Range(0, 5).Select(size => Enumerable.Range(0, size).Sum(smaller => Binomial.Choose(Binomial.DeckSize, smaller)))];

    /// <summary>Per hold of a deal (but the whole hand), where the totals of its size start.</summary>
    private static readonly int[] HoldStart = [.. Enumerable.Range(0, Holds - 1).Select(hold => SizeStart[BitOperations.PopCount((uint)hold)])];

    private readonly SubsetCounts _counts;
    private readonly int[] _pays;

    /// <summary>The totals of every set of 0 to 4 cards, by size, then by rank.</summary>
    private readonly long[] _totals;

    /// <param name="counts">The game's tables.</param>
    /// <param name="pays">The pay of a final hand of each type, indexed by <see cref="WinningHandType"/>.</param>
    public SubsetPays(SubsetCounts counts, ReadOnlySpan<int> pays)
    {
        _counts = counts ?? throw new ArgumentNullException(nameof(counts));
        if (pays.Length != Types)
        {
            throw new ArgumentException("A pay for each of the " + Types + " hand types is needed, not " + pays.Length + ".", nameof(pays));
        }

        int[] payTable = pays.ToArray();
        _pays = payTable;
        int[] paying = [.. Enumerable.Range(0, Types).Where(t => payTable[t] != 0)];
        long[] totals = new long[SizeStart[4] + Binomial.Choose(Binomial.DeckSize, 4)];
        for (int size = 0; size < 4; size++)
        {
            ReadOnlySpan<int> rows = counts.CountsOfSize(size);
            for (int set = 0; set < rows.Length / Types; set++)
            {
                ReadOnlySpan<int> row = rows.Slice(set * Types, Types);
                long total = 0;
                foreach (int t in paying)
                {
                    total += (long)payTable[t] * row[t];
                }

                totals[SizeStart[size] + set] = total;
            }
        }

        byte[] ofFour = counts.CountsOfFourArray;
        Parallel.ForEach(Partitioner.Create(0, ofFour.Length / Types, 16_384), range =>
        {
            for (int set = range.Item1; set < range.Item2; set++)
            {
                ReadOnlySpan<byte> row = ofFour.AsSpan(set * Types, Types);
                long total = 0;
                foreach (int t in paying)
                {
                    total += (long)payTable[t] * row[t];
                }

                totals[SizeStart[4] + set] = total;
            }
        });
        _totals = totals;
    }

    /// <summary>
    /// The total pay of the draws of every hold of the deal whose subsets have the ranks <paramref name="rank"/>
    /// (of <see cref="SubsetCounts.RankSubsets"/>), into <paramref name="holdPays"/>[hold]: what
    /// <see cref="SubsetCounts.CountDraws(ReadOnlySpan{int}, Span{int})"/> counts, weighted by the pays.
    /// </summary>
    public void PayHolds(ReadOnlySpan<int> rank, Span<long> holdPays)
    {
        if (rank.Length < Holds || holdPays.Length < Holds)
        {
            throw new ArgumentException("The ranks of a deal's " + Holds + " subsets and room for their pays are needed.", nameof(holdPays));
        }

        ReadOnlySpan<long> totals = _totals;
        for (int hold = 0; hold < Holds - 1; hold++)
        {
            holdPays[hold] = totals[HoldStart[hold] + rank[hold]];
        }

        holdPays[Holds - 1] = _pays[_counts.HandTypes[rank[Holds - 1]]];

        // Hands that contain each subset, less those that also contain a discard, as the counts are taken: for one
        // bit, the holds without it come in runs of `bit`, each followed by the same holds with it.
        for (int bit = 1; bit < Holds; bit <<= 1)
        {
            for (int start = 0; start < Holds; start += 2 * bit)
            {
                for (int hold = start; hold < start + bit; hold++)
                {
                    holdPays[hold] -= holdPays[hold + bit];
                }
            }
        }
    }
}
