using System.Collections.Concurrent;
using Game.Rules;

namespace PaytableAnalyzer;

/// <summary>
/// Per set of hold patterns some deal offers (a bit per <see cref="HoldType"/>, <see cref="HoldType.Toss"/>
/// always in): how many deals offer exactly that set, and for each pattern of the set the weight of every
/// final hand type that holding it leads to, summed over those deals (ties shared out as the analysis
/// values them, in units of 1 / (<see cref="Analyzer.TieScale"/> × <see cref="Analyzer.DrawWeight"/>) of a
/// deal). None of it depends on the pays: any pays value every pattern of every set by a weighted sum, and
/// the automatic hold's choice depends on the set alone.
/// </summary>
internal sealed class OfferTable
{
    private const int Types = SubsetCounts.TypeCount;

    /// <summary>Entries of one set's row: every pattern's final hands, then the number of deals.</summary>
    public static readonly int RowLength = (HoldPatterns.PatternCount * Types) + 1;

    private readonly long[] _outcomes;

    /// <param name="sets">The offered sets, ascending.</param>
    /// <param name="deals">Per set, the deals that offer it.</param>
    /// <param name="outcomes">Per set, pattern and type, entry [(set * PatternCount + pattern) * TypeCount + type].</param>
    public OfferTable(int[] sets, long[] deals, long[] outcomes)
    {
        ArgumentNullException.ThrowIfNull(sets);
        ArgumentNullException.ThrowIfNull(deals);
        ArgumentNullException.ThrowIfNull(outcomes);
        if (deals.Length != sets.Length || outcomes.Length != sets.Length * HoldPatterns.PatternCount * Types)
        {
            throw new ArgumentException("Every set of patterns needs its deals and the final hands of each of its " + HoldPatterns.PatternCount + " patterns.", nameof(outcomes));
        }

        Sets = sets;
        Deals = deals;
        _outcomes = outcomes;
    }

    public int Count => Sets.Length;

    public int[] Sets { get; }

    public long[] Deals { get; }

    /// <summary>Every entry, as <see cref="OfferTable(int[], long[], long[])"/> takes them.</summary>
    public ReadOnlySpan<long> AllOutcomes => _outcomes;

    /// <summary>The final hands of holding <paramref name="pattern"/> over the deals of set number <paramref name="set"/>, by type.</summary>
    public ReadOnlySpan<long> Row(int set, int pattern) => _outcomes.AsSpan(((set * HoldPatterns.PatternCount) + pattern) * Types, Types);

    /// <summary>Goes through every member of every class, in parallel, and sorts its patterns' final hands by the set it offers.</summary>
    public static OfferTable Tally(SubsetCounts counts, SuitClasses classes)
    {
        ArgumentNullException.ThrowIfNull(counts);
        ArgumentNullException.ThrowIfNull(classes);
        // The members are listed before the workers start, so none of them waits on another's listing.
        _ = classes.RenamingStarts;
        var merged = new Dictionary<int, long[]>();
        int chunk = Math.Max(64, classes.Count / (Environment.ProcessorCount * 16));
        Parallel.ForEach(
            Partitioner.Create(0, classes.Count, chunk),
            () => new Dictionary<int, long[]>(),
            (range, _, local) =>
            {
                long[] RowOf(int offered)
                {
                    if (!local.TryGetValue(offered, out long[]? row))
                    {
                        row = new long[RowLength];
                        local.Add(offered, row);
                    }

                    return row;
                }

                Span<int> draws = stackalloc int[SubsetCounts.HoldCount * Types];
                for (int c = range.Item1; c < range.Item2; c++)
                {
                    Analyzer.CountClassOffers(c, counts, classes, draws, RowOf);
                }

                return local;
            },
            local =>
            {
                lock (merged)
                {
                    foreach ((int offered, long[] row) in local)
                    {
                        if (!merged.TryGetValue(offered, out long[]? mine))
                        {
                            merged.Add(offered, row);
                            continue;
                        }

                        for (int i = 0; i < row.Length; i++)
                        {
                            mine[i] += row[i];
                        }
                    }
                }
            });

        int[] sets = [.. merged.Keys.Order()];
        long[] deals = new long[sets.Length];
        long[] outcomes = new long[sets.Length * HoldPatterns.PatternCount * Types];
        for (int s = 0; s < sets.Length; s++)
        {
            long[] row = merged[sets[s]];
            deals[s] = row[^1];
            row.AsSpan(0, RowLength - 1).CopyTo(outcomes.AsSpan(s * (RowLength - 1)));
        }

        return new OfferTable(sets, deals, outcomes);
    }

    /// <summary>The final hands of every pattern over all the deals that offer it, whatever else they offer.</summary>
    public PatternOutcomes Outcomes()
    {
        long[] outcomes = new long[HoldPatterns.PatternCount * Types];
        long[] offers = new long[HoldPatterns.PatternCount];
        for (int s = 0; s < Count; s++)
        {
            for (int pattern = 0; pattern < HoldPatterns.PatternCount; pattern++)
            {
                if ((Sets[s] & (1 << pattern)) == 0)
                {
                    continue;
                }

                offers[pattern] += Deals[s];
                ReadOnlySpan<long> row = Row(s, pattern);
                for (int t = 0; t < Types; t++)
                {
                    outcomes[(pattern * Types) + t] += row[t];
                }
            }
        }

        return new PatternOutcomes(outcomes, offers, [.. Sets], Analyzer.TieScale * Analyzer.DrawWeight);
    }
}
