using Game.Rules;

namespace PaytableAnalyzer;

/// <summary>
/// Brings the figures of a paytable configuration up to date: every way gets the hold statistics
/// of its pays, and every paytable its optimal return in percent (that of its way 1, or of its
/// first way). Each distinct set of pays is analyzed once.
/// </summary>
public static class ConfigurationUpdater
{
    /// <summary>The analyses made: each distinct set of pays with the first paytable and way that had it, and every way's analysis.</summary>
    public sealed record Result(
        IReadOnlyList<(Paytable Paytable, Way Way, PaytableAnalysis Analysis)> Distinct,
        IReadOnlyDictionary<Way, PaytableAnalysis> ByWay);

    public static Result Update(Paytable[] paytables)
    {
        ArgumentNullException.ThrowIfNull(paytables);
        var byPays = new Dictionary<string, PaytableAnalysis>();
        var distinct = new List<(Paytable, Way, PaytableAnalysis)>();
        var byWay = new Dictionary<Way, PaytableAnalysis>(ReferenceEqualityComparer.Instance);
        foreach (Paytable paytable in paytables)
        {
            foreach (Way way in paytable.ways)
            {
                string key = KeyOf(way.payouts);
                if (!byPays.TryGetValue(key, out PaytableAnalysis? analysis))
                {
                    analysis = Analyzer.Analyze(way.payouts);
                    byPays.Add(key, analysis);
                    distinct.Add((paytable, way, analysis));
                }

                way.scenarios = analysis.Scenarios;
                byWay.Add(way, analysis);
            }

            paytable.payback = (float)(byWay[SingleHand(paytable)].OptimalReturn.ToDouble() * 100);
        }

        return new Result(distinct, byWay);
    }

    /// <summary>The way of a single hand: way 1, or the first way.</summary>
    public static Way SingleHand(Paytable paytable)
    {
        ArgumentNullException.ThrowIfNull(paytable);
        return paytable.ways.FirstOrDefault(w => w.id == 1) ?? paytable.ways[0];
    }

    private static string KeyOf(Payouts p) => string.Join(
        '/',
        Enumerable.Range(1, SubsetCounts.TypeCount - 1).Select(t => p[(WinningHandType)t]));
}
