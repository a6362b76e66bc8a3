using Game.Rules;

namespace Game.Stats;

/// <summary>
/// The hand frequencies of a scope beside those of optimal play. The expected rates are those of a single
/// hand, so only single hands are compared (way 1, and each hand of the multi-hand table), and only those of
/// paytables whose frequencies are known; the rest are counted and reported apart.
/// </summary>
internal sealed record HandFrequencyTable(IReadOnlyList<HandFrequency> Rows, long ComparedHands, long OtherHands, long UnknownPaytableHands)
{
    public static HandFrequencyTable From(IReadOnlyList<HandTally> tallies, IReadOnlyList<Paytable> paytables)
    {
        ArgumentNullException.ThrowIfNull(tallies);
        ArgumentNullException.ThrowIfNull(paytables);
        var frequencies = new Dictionary<string, Dictionary<WinningHandType, double>>(StringComparer.Ordinal);
        foreach (Paytable paytable in paytables)
        {
            if (paytable.frequencies is { } known)
            {
                frequencies.TryAdd(paytable.id, known);
            }
        }

        // Hands compared per paytable: the trials of each paytable's binomials.
        var compared = new Dictionary<string, long>(StringComparer.Ordinal);
        long other = 0, unknown = 0;
        foreach (HandTally tally in tallies)
        {
            if (!tally.Single)
            {
                other += tally.Count;
            }
            else if (frequencies.ContainsKey(tally.Paytable))
            {
                compared[tally.Paytable] = compared.GetValueOrDefault(tally.Paytable) + tally.Count;
            }
            else
            {
                unknown += tally.Count;
            }
        }

        // Every hand some compared paytable pays, and every hand that was seen, best first.
        var hands = new SortedSet<WinningHandType>(Comparer<WinningHandType>.Create((a, b) => b.CompareTo(a)));
        foreach (string paytable in compared.Keys)
        {
            hands.UnionWith(frequencies[paytable].Keys);
        }

        hands.UnionWith(tallies.Where(t => t.Result != WinningHandType.None && t.Count > 0).Select(t => t.Result));
        hands.Remove(WinningHandType.None);

        long comparedHands = compared.Values.Sum();
        var rows = new List<HandFrequency>();
        foreach (WinningHandType hand in hands)
        {
            long count = tallies.Where(t => t.Result == hand).Sum(t => t.Count);
            long comparedCount = tallies.Where(t => t.Result == hand && t.Single && compared.ContainsKey(t.Paytable)).Sum(t => t.Count);
            double expected = 0, variance = 0;
            foreach ((string paytable, long trials) in compared)
            {
                double p = frequencies[paytable].GetValueOrDefault(hand);
                expected += trials * p;
                variance += trials * p * (1 - p);
            }

            rows.Add(new HandFrequency(hand, count, comparedHands, comparedCount, expected, variance));
        }

        return new HandFrequencyTable(rows, comparedHands, other, unknown);
    }
}
