using System.Diagnostics;
using System.Globalization;
using Game.Rules;

namespace PaytableAnalyzer;

/// <summary>
/// Usage: PaytableAnalyzer &lt;configuration.json&gt; [--price-ways HANDS] [--dry-run]. Analyzes every
/// paytable of the file exactly, prints the figures, and writes the hold statistics and payback back
/// into the file; with --price-ways it first sets the pays of the ways above one, sampling HANDS
/// hands for each.
/// </summary>
internal static class Program
{
    private static int Main(string[] args)
    {
        var rest = args.ToList();
        bool dryRun = rest.Remove("--dry-run");
        int wayHands = 0;
        int at = rest.IndexOf("--price-ways");
        if (at >= 0)
        {
            if (at + 1 >= rest.Count || !int.TryParse(rest[at + 1], NumberStyles.None, CultureInfo.InvariantCulture, out wayHands) || wayHands < 1000)
            {
                return Usage("--price-ways needs a number of hands per way, at least 1000.");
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
        _ = Analyzer.Classes;
        foreach (PokerGame game in paytables.Select(p => p.game).Distinct())
        {
            _ = Analyzer.OutcomesOf(game);
        }

        TimeSpan tables = clock.Elapsed;
        IReadOnlyDictionary<Paytable, PaytableAnalysis> analyses = ConfigurationUpdater.Update(paytables);
        if (wayHands > 0)
        {
            PriceWays(paytables, analyses, wayHands);

            // Analyzed afresh, the file holds exactly what a run without --price-ways writes.
            analyses = ConfigurationUpdater.Update(paytables);
        }

        TimeSpan total = clock.Elapsed;

        foreach (Paytable paytable in paytables)
        {
            Way single = ConfigurationUpdater.SingleHand(paytable);
            Console.WriteLine(Report.Describe("\"" + paytable.id + "\" (" + paytable.game + ", pays of way " + single.id + ")", single.payouts, analyses[paytable], paytable.game));
        }

        Console.WriteLine(string.Create(
            CultureInfo.InvariantCulture,
            $"Tables: {tables.TotalSeconds:F3} s; {paytables.Length} paytables analyzed{(wayHands > 0 ? " and their ways priced" : "")} in {(total - tables).TotalSeconds:F3} s on {Environment.ProcessorCount} cores."));

        if (!dryRun)
        {
            File.WriteAllText(path, PaytableJson.Write(paytables));
            Console.WriteLine("Wrote the scenarios and payback of " + paytables.Length + " paytables to " + path + ".");
        }

        return 0;
    }

    private static void PriceWays(Paytable[] paytables, IReadOnlyDictionary<Paytable, PaytableAnalysis> analyses, int hands)
    {
        CultureInfo c = CultureInfo.InvariantCulture;
        foreach (Paytable paytable in paytables)
        {
            PaytableAnalysis analysis = analyses[paytable];
            Console.WriteLine(string.Create(c, $"Paytable \"{paytable.id}\": pays of the ways for at most the return of one hand under the automatic hold, {Report.Percent(analysis.AutoHoldReturn)} ({hands:N0} hands per way)"));
            Payouts basePays = ConfigurationUpdater.SingleHand(paytable).payouts;
            WinningHandType[] paying = WinningHandTypeMethods.StrongestFirst.Where(t => basePays[t] > 0).ToArray();
            Console.WriteLine(string.Create(c, $"  {"Ways",5} {"Wager",5} {"Factor",7} {"Pays (strongest hand first)",-60} {"Return",16} {"Tried",6}"));
            foreach (WayPricing.Pricing p in WayPricing.Apply(paytable, analysis, hands, seed: 1))
            {
                string pays = string.Join(' ', paying.Select(t => p.Pays[t]));
                Console.WriteLine(string.Create(c, $"  {p.Ways,5} {p.Wager,5} {p.Factor,7:F3} {pays,-60} {p.Return,8:P2} ±{p.StandardError:P3} {p.Tried,6}"));
            }
        }
    }

    private static int Usage(string? problem)
    {
        if (problem is not null)
        {
            Console.Error.WriteLine(problem);
        }

        Console.Error.WriteLine("Usage: PaytableAnalyzer <paytables.json> [--price-ways HANDS] [--dry-run]");
        Console.Error.WriteLine("Analyzes every paytable of the file and writes \"scenarios\" and \"payback\" back into it;");
        Console.Error.WriteLine("--price-ways first sets the pays of every way above one, sampling HANDS hands per way.");
        return 2;
    }
}
