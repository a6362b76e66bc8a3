using System.Diagnostics;
using System.Globalization;
using Game.Rules;

namespace PaytableAnalyzer;

/// <summary>
/// Usage: PaytableAnalyzer &lt;configuration.json&gt; [--multipliers HANDS] [--dry-run]. Analyzes every
/// paytable of the file exactly, prints the figures, and writes the hold statistics and payback back
/// into the file; with --multipliers it also prices the ways above one by sampling HANDS hands each.
/// </summary>
internal static class Program
{
    private static int Main(string[] args)
    {
        var rest = args.ToList();
        bool dryRun = rest.Remove("--dry-run");
        int multiplierHands = 0;
        int at = rest.IndexOf("--multipliers");
        if (at >= 0)
        {
            if (at + 1 >= rest.Count || !int.TryParse(rest[at + 1], NumberStyles.None, CultureInfo.InvariantCulture, out multiplierHands) || multiplierHands < 1000)
            {
                return Usage("--multipliers needs a number of hands per way, at least 1000.");
            }

            rest.RemoveRange(at, 2);
        }

        if (rest.Count != 1 || rest[0].StartsWith("--", StringComparison.Ordinal))
        {
            return Usage(null);
        }

        string path = rest[0];
        Paytable[] paytables = PaytableJson.Read(File.ReadAllText(path));
        if (paytables.Length == 0)
        {
            Console.Error.WriteLine("No paytables in " + path + ".");
            return 1;
        }

        var clock = Stopwatch.StartNew();
        _ = Analyzer.Counts;
        _ = Analyzer.Classes;
        TimeSpan tables = clock.Elapsed;
        ConfigurationUpdater.Result analyses = ConfigurationUpdater.Update(paytables);
        TimeSpan total = clock.Elapsed;

        foreach ((Paytable paytable, Way way, PaytableAnalysis analysis) in analyses.Distinct)
        {
            Console.WriteLine(Report.Describe("\"" + paytable.id + "\" (pays of way " + way.id + ")", way.payouts, analysis));
        }

        Console.WriteLine(string.Create(
            CultureInfo.InvariantCulture,
            $"Tables: {tables.TotalSeconds:F3} s; {analyses.Distinct.Count} distinct paytables analyzed in {(total - tables).TotalSeconds:F3} s on {Environment.ProcessorCount} cores."));
        if (multiplierHands > 0)
        {
            PriceWays(paytables, analyses, multiplierHands);
        }

        if (!dryRun)
        {
            File.WriteAllText(path, PaytableJson.Write(paytables));
            Console.WriteLine("Wrote the scenarios and payback of " + paytables.Length + " paytables to " + path + ".");
        }

        return 0;
    }

    private static void PriceWays(Paytable[] paytables, ConfigurationUpdater.Result analyses, int hands)
    {
        CultureInfo c = CultureInfo.InvariantCulture;
        foreach (Paytable paytable in paytables)
        {
            PaytableAnalysis analysis = analyses.ByWay[ConfigurationUpdater.SingleHand(paytable)];
            Console.WriteLine(string.Create(c, $"Paytable \"{paytable.id}\": multipliers for the return of one hand under the automatic hold, {Report.Percent(analysis.AutoHoldReturn)} ({hands:N0} hands per way)"));
            Console.WriteLine(string.Create(c, $"  {"Ways",5} {"Wager",5} {"Mean best pay",14} {"Multiplier",10} {"Return",16}"));
            foreach (MultiplierRule.Pricing p in MultiplierRule.Apply(paytable, analysis, hands, seed: 1))
            {
                Console.WriteLine(string.Create(c, $"  {p.Ways,5} {p.Wager,5} {p.MeanBestPay,7:F4} ±{p.StandardError:F4} {p.Multiplier,10} {p.Return,8:P2} ±{p.StandardError * p.Multiplier / p.Wager:P2}"));
            }
        }
    }

    private static int Usage(string? problem)
    {
        if (problem is not null)
        {
            Console.Error.WriteLine(problem);
        }

        Console.Error.WriteLine("Usage: PaytableAnalyzer <paytables.json> [--multipliers HANDS] [--dry-run]");
        Console.Error.WriteLine("Analyzes every paytable of the file and writes \"scenarios\" and \"payback\" back into it;");
        Console.Error.WriteLine("--multipliers also sets the multiplier of every way above one, sampling HANDS hands per way.");
        return 2;
    }
}
