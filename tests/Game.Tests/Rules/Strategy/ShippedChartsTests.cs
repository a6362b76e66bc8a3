/*
 * Plays every chart of the shipped strategy files again and compares the figures written in them
 * with the evaluator's, then checks that the file format reads back what it writes. The first test
 * takes a paytable's id, finds its chart file and evaluates each chart at the single hand's pays,
 * so changing those pays can make the written figures fail. The second works on a small chart
 * built in memory.
 */
using Game.Rules;
using Game.Rules.Strategy;
using PaytableAnalyzer;
using PaytableAnalyzer.Strategy;

namespace Game.Tests.Rules.Strategy;

/// <summary>The charts that ship beside the paytables: one file a paytable, three tiers, every figure re-counted.</summary>
[Collection(WholeDeckCollection.Name)]
public class ShippedChartsTests
{
    private static readonly string Folder = Path.Combine(AppContext.BaseDirectory, "Assets", "App", "Config", StrategyChartFile.Folder);

    public static TheoryData<string> ChartedPaytables() =>
        [.. ShippedConfigurationTests.Shipped.Where(p => StrategyGame.HasCharts(p.Game)).Select(p => p.Id)];

    [Theory]
    [MemberData(nameof(ChartedPaytables))]
    public void EveryFigureWrittenBesideAChartIsWhatTheEvaluatorFinds(string id)
    {
        Paytable paytable = ShippedConfigurationTests.Shipped.Single(p => p.Id == id);
        (string named, IReadOnlyList<StrategyChart> charts) = StrategyChartFile.Parse(File.ReadAllText(Path.Combine(Folder, StrategyChartFile.FileNameOf(id))));
        Payouts payouts = ConfigurationUpdater.SingleHand(paytable).Payouts;
        StrategyGame game = StrategyGame.Of(paytable.Game);

        Assert.Equal(id, named);
        // Each tier must appear once and in the order of the enum's values, which is what lets the
        // checks below pick charts by index.
        Assert.Equal(Enum.GetValues<StrategyTier>(), charts.Select(c => c.Tier));
        foreach (StrategyChart chart in charts)
        {
            StrategyEvaluation evaluation = StrategyEvaluator.Evaluate(chart.StrategyFor(game), payouts);

            // No rule may leave a choice between holds of unequal worth, or the chart would have
            // no single return.
            Assert.Null(evaluation.Ambiguity);
            Assert.Equal(evaluation.Return, chart.Return);
            Assert.Equal(evaluation.BestReturn, chart.BestReturn);
            Assert.Equal(evaluation.Rules.Select(r => (r.Decides, r.Loss)), chart.Lines.Select(l => (l.Decides, l.Loss)));
            Assert.InRange(chart.Lines.Count, 2, chart.Tier.MaxLines());
            // Qualifiers is a set of flags, so its number of set bits is the number of qualifiers
            // on the line.
            Assert.All(chart.Lines, l => Assert.InRange(System.Numerics.BitOperations.PopCount((uint)l.Rule.Qualifiers), 0, chart.Tier.MaxQualifiers()));
            Assert.Equal(HoldRule.DiscardEverything, chart.Lines[^1].Rule);
        }

        Assert.Equal(Analyzer.Analyze(payouts, paytable.Game).OptimalReturn, charts[0].BestReturn);

        // A longer chart gives up no more than a shorter one.
        Assert.True(charts[2].Cost.ToDouble() <= charts[1].Cost.ToDouble() && charts[1].Cost.ToDouble() <= charts[0].Cost.ToDouble());
    }

    [Fact]
    public void AChartFileReadsBackToTheSameCharts()
    {
        var rules = StrategyText.ParseRules("HIGH PAIR\n4 TO A FLUSH, HIGHEST\nDISCARD EVERYTHING");
        // Every line gets its own figures, (1000, 0), (1001, 7) and (1002, 14), so swapped lines
        // or columns would show.
        StrategyChart chart = new(StrategyTier.Beginner, [.. rules.Select((r, i) => new ChartLine(r, 1000 + i, 7 * i))], new Fraction(97, 100), new Fraction(99, 100));
        string text = StrategyChartFile.Format("Test 9/6", [chart]);

        (string id, IReadOnlyList<StrategyChart> read) = StrategyChartFile.Parse(text);

        Assert.Equal("Test 9/6", id);
        StrategyChart back = Assert.Single(read);
        Assert.Equal(chart.Return, back.Return);
        Assert.Equal(chart.BestReturn, back.BestReturn);
        Assert.Equal(chart.Lines, back.Lines);
        // The replacement only bites if Format wrote the rule in exactly these words; otherwise
        // nothing would be thrown and the test would fail.
        FormatException e = Assert.Throws<FormatException>(() => StrategyChartFile.Parse(text.Replace("4 TO A FLUSH, HIGHEST", "4 TO A FLUSH, TALLEST", StringComparison.Ordinal)));
        Assert.Contains("TALLEST", e.Message, StringComparison.Ordinal);
        Assert.StartsWith("Line ", e.Message, StringComparison.Ordinal);
    }
}
