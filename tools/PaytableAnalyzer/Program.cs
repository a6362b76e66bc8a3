using System.Diagnostics;
using System.Globalization;
using Game.Rules;

namespace PaytableAnalyzer;

/// <summary>
/// Usage: PaytableAnalyzer &lt;configuration.json&gt; [--dry-run]. Analyzes every paytable of the file
/// exactly, prints the figures, and writes the hold statistics and payback back into the file.
/// </summary>
internal static class Program
{
    private static int Main(string[] args)
    {
        string[] files = args.Where(a => !a.StartsWith("--", StringComparison.Ordinal)).ToArray();
        bool dryRun = args.Contains("--dry-run");
        if (files.Length != 1)
        {
            Console.Error.WriteLine("Usage: PaytableAnalyzer <paytables.json> [--dry-run]");
            Console.Error.WriteLine("Analyzes every paytable of the file and writes \"scenarios\" and \"payback\" back into it.");
            return 2;
        }

        string path = files[0];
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
        IReadOnlyList<(Paytable Paytable, Way Way, PaytableAnalysis Analysis)> analyses = ConfigurationUpdater.Update(paytables);
        TimeSpan total = clock.Elapsed;

        foreach ((Paytable paytable, Way way, PaytableAnalysis analysis) in analyses)
        {
            Console.WriteLine(Report.Describe("\"" + paytable.id + "\" (pays of way " + way.id + ")", way.payouts, analysis));
        }

        Console.WriteLine(string.Create(
            CultureInfo.InvariantCulture,
            $"Tables: {tables.TotalSeconds:F3} s; {analyses.Count} distinct paytables analyzed in {(total - tables).TotalSeconds:F3} s on {Environment.ProcessorCount} cores."));
        if (!dryRun)
        {
            File.WriteAllText(path, PaytableJson.Write(paytables));
            Console.WriteLine("Wrote the scenarios and payback of " + paytables.Length + " paytables to " + path + ".");
        }

        return 0;
    }
}
