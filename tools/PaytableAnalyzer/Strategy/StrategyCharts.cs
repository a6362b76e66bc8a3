using System.Diagnostics;
using System.Globalization;
using System.Text;
using Game.Rules;
using Game.Rules.Strategy;

namespace PaytableAnalyzer.Strategy;

/// <summary>
/// The three charts of every paytable: searched (<see cref="StrategySearch"/>), valued exactly
/// (<see cref="StrategyEvaluator"/>), printed, and written as the game ships them (<see cref="StrategyChartFile"/>).
/// </summary>
internal static class StrategyCharts
{
    /// <summary>The folder beside a configuration file where its charts are kept.</summary>
    public static string FolderOf(string configurationPath) => Path.Combine(Path.GetDirectoryName(Path.GetFullPath(configurationPath)) ?? ".", StrategyChartFile.Folder);

    /// <summary>The charts of <paramref name="paytable"/>, every tier, valued exactly.</summary>
    public static IReadOnlyList<StrategyChart> Make(Paytable paytable, TextWriter? progress) => Make(paytable, [], progress);

    /// <summary>
    /// The charts of <paramref name="paytable"/>, every tier, valued exactly; each tier is also searched from the
    /// same tier's chart of every paytable in <paramref name="siblings"/> (made by this search for the same game, at
    /// these pays or others), as a search stuck on one paytable may have found its way on another.
    /// </summary>
    public static IReadOnlyList<StrategyChart> Make(Paytable paytable, IReadOnlyList<IReadOnlyList<StrategyChart>> siblings, TextWriter? progress)
    {
        ArgumentNullException.ThrowIfNull(siblings);
        ArgumentNullException.ThrowIfNull(paytable);
        StrategyGame game = StrategyGame.Of(paytable.Game);
        Payouts payouts = ConfigurationUpdater.SingleHand(paytable).Payouts;
        var pays = new SubsetPays(Analyzer.CountsOf(paytable.Game), Analyzer.PaysOf(payouts));
        ShapeTable shapes = StrategyEvaluator.ShapesOf(paytable.Game);
        var watch = Stopwatch.StartNew();
        var search = new StrategySearch(game, pays, shapes, Analyzer.Classes);
        progress?.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  {paytable.Id}: {shapes.Shapes.Length} shapes, search tables in {watch.Elapsed.TotalSeconds:F1} s"));
        var evaluations = new List<StrategyEvaluation>();
        foreach (StrategyTier tier in Enum.GetValues<StrategyTier>())
        {
            // A search from each start; the cheapest chart is kept.
            watch.Restart();
            StrategyEvaluation? evaluation = null;
            foreach (ChartStart start in Enum.GetValues<ChartStart>())
            {
                HoldStrategy strategy = search.Search(tier, start, progress);
                StrategyEvaluation found = StrategyEvaluator.Evaluate(strategy, pays, shapes, Analyzer.Classes);
                if (found.Ambiguity is { } ambiguity)
                {
                    throw new InvalidOperationException("The search made an ambiguous chart: " + ambiguity);
                }

                if (evaluation is null || found.Total > evaluation.Total)
                {
                    evaluation = found;
                }
            }

            progress?.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  {tier.Name()} searched in {watch.Elapsed.TotalSeconds:F1} s"));
            evaluations.Add(evaluation!);
        }

        foreach (IReadOnlyList<StrategyChart> sibling in siblings)
        {
            foreach (StrategyChart chart in sibling)
            {
                int t = (int)chart.Tier;
                if (search.SearchDown(chart.Tier, chart.StrategyFor(game), progress) is { } from)
                {
                    StrategyEvaluation found = StrategyEvaluator.Evaluate(from, pays, shapes, Analyzer.Classes);
                    if (found.Ambiguity is null && found.Total > evaluations[t].Total)
                    {
                        evaluations[t] = found;
                    }
                }
            }
        }

        // A shorter tier may do better cut down from the longer tier's chart, whose rules were chosen with more room.
        for (int t = evaluations.Count - 2; t >= 0; t--)
        {
            watch.Restart();
            StrategyTier tier = (StrategyTier)t;
            if (search.SearchDown(tier, evaluations[t + 1].Strategy, progress) is { } cut)
            {
                StrategyEvaluation found = StrategyEvaluator.Evaluate(cut, pays, shapes, Analyzer.Classes);
                if (found.Ambiguity is null && found.Total > evaluations[t].Total)
                {
                    evaluations[t] = found;
                }
            }

            progress?.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  {tier.Name()} searched down in {watch.Elapsed.TotalSeconds:F1} s"));
        }

        return [.. evaluations.Select((e, t) => ChartOf((StrategyTier)t, e))];
    }

    public static StrategyChart ChartOf(StrategyTier tier, StrategyEvaluation evaluation)
    {
        ArgumentNullException.ThrowIfNull(evaluation);
        return new StrategyChart(
            tier,
            [.. evaluation.Strategy.Rules.Select((rule, i) => new ChartLine(rule, evaluation.Rules[i].Decides, evaluation.Rules[i].Loss))],
            evaluation.Return,
            evaluation.BestReturn);
    }

    /// <summary>
    /// The charts kept in <paramref name="folder"/> of the paytables of <paramref name="path"/> that play
    /// <paramref name="paytable"/>'s game, its own among them: searched on from where they stand, a paytable's charts
    /// made again are never worse than the ones kept.
    /// </summary>
    private static List<IReadOnlyList<StrategyChart>> SiblingCharts(string path, string folder, Paytable paytable)
    {
        var siblings = new List<IReadOnlyList<StrategyChart>>();
        foreach (Paytable other in PaytableJson.Read(File.ReadAllText(path)))
        {
            string file = Path.Combine(folder, StrategyChartFile.FileNameOf(other.Id));
            if (other.Game == paytable.Game && File.Exists(file))
            {
                siblings.Add(StrategyChartFile.Parse(File.ReadAllText(file)).Charts);
            }
        }

        return siblings;
    }

    /// <summary>Makes, prints and (unless <paramref name="dryRun"/>) writes the charts of every paytable of <paramref name="path"/>.</summary>
    public static int Run(string path, Paytable[] paytables, bool dryRun)
    {
        CultureInfo c = CultureInfo.InvariantCulture;
        var clock = Stopwatch.StartNew();
        string folder = FolderOf(path);
        foreach (Paytable paytable in paytables)
        {
            if (!StrategyGame.HasCharts(paytable.Game))
            {
                Console.WriteLine("Paytable \"" + paytable.Id + "\" (" + paytable.Game + "): no charts, the game is played with a joker.");
                continue;
            }

            IReadOnlyList<StrategyChart> charts = Make(paytable, SiblingCharts(path, folder, paytable), Console.Error);
            Console.WriteLine("Paytable \"" + paytable.Id + "\" (" + paytable.Game + "): best play returns " + StrategyChartFile.Percent(charts[0].BestReturn, 6));
            foreach (StrategyChart chart in charts)
            {
                Console.WriteLine(string.Create(c, $"  {chart.Tier.Name()}: {chart.Lines.Count} lines, return {StrategyChartFile.Percent(chart.Return, 6)} = {chart.Return.Numerator}/{chart.Return.Denominator}, cost {StrategyChartFile.Percent(chart.Cost, 6)} of a credit per hand"));
                int width = chart.Lines.Max(l => l.Rule.ToString().Length);
                for (int i = 0; i < chart.Lines.Count; i++)
                {
                    Console.WriteLine(string.Create(c, $"    {i + 1,2}. {chart.Lines[i].Rule.ToString().PadRight(width)}  decides {StrategyChartFile.Percent(chart.ShareOf(i), 4),10}  costs {StrategyChartFile.Percent(chart.CostOf(i), 5),10}"));
                }
            }

            if (!dryRun)
            {
                Directory.CreateDirectory(folder);
                File.WriteAllText(Path.Combine(folder, StrategyChartFile.FileNameOf(paytable.Id)), StrategyChartFile.Format(paytable.Id, charts));
            }
        }

        Console.WriteLine(string.Create(c, $"Charts of {paytables.Length} paytables made in {clock.Elapsed.TotalSeconds:F1} s on {Environment.ProcessorCount} cores{(dryRun ? "" : ", written to " + folder)}."));
        return 0;
    }
}
