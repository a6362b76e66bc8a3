using Game.Rules;

namespace PaytableAnalyzer;

/// <summary>
/// Brings the figures of a paytable configuration up to date: every way gets the hold statistics
/// of its pays, and every paytable its optimal return in percent (that of its way 1, or of its
/// first way).
/// </summary>
public static class ConfigurationUpdater
{
    /// <summary>Analyzes each distinct set of pays once; returns the analyses in the order first met.</summary>
    public static IReadOnlyList<(Paytable Paytable, Way Way, PaytableAnalysis Analysis)> Update(Paytable[] paytables)
    {
        ArgumentNullException.ThrowIfNull(paytables);
        var byPays = new Dictionary<string, PaytableAnalysis>();
        var firstMet = new List<(Paytable, Way, PaytableAnalysis)>();
        foreach (Paytable paytable in paytables)
        {
            foreach (Way way in paytable.ways)
            {
                string key = KeyOf(way.payouts);
                if (!byPays.TryGetValue(key, out PaytableAnalysis? analysis))
                {
                    analysis = Analyzer.Analyze(way.payouts);
                    byPays.Add(key, analysis);
                    firstMet.Add((paytable, way, analysis));
                }

                way.scenarios = analysis.Scenarios;
            }

            Way reference = paytable.ways.FirstOrDefault(w => w.id == 1) ?? paytable.ways[0];
            Fraction optimal = byPays[KeyOf(reference.payouts)].OptimalReturn;
            paytable.payback = (float)(optimal.ToDouble() * 100);
        }

        return firstMet;
    }

    private static string KeyOf(Payouts p) => string.Join(
        '/',
        Enumerable.Range(1, SubsetCounts.TypeCount - 1).Select(t => p[(WinningHandType)t]));
}
