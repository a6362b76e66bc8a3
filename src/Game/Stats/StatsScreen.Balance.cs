using System.Numerics;
using Engine.UI;

namespace Game.Stats;

/// <summary>The balance line: the scope's balance round by round, with its highest and lowest balance and its first and last round.</summary>
internal sealed partial class StatsScreen
{
    public LineChart? BalanceChart { get; set; }

    /// <summary>The balance at the chart's top and bottom edge, the first and last round's number, and the word shown without rounds.</summary>
    public Label? BalanceTop { get; set; }

    public Label? BalanceBottom { get; set; }

    public Label? BalanceFirst { get; set; }

    public Label? BalanceLast { get; set; }

    public Label? BalanceEmpty { get; set; }

    private void ShowBalance(LedgerReport report)
    {
        IReadOnlyList<BalancePoint> points = report.Balance;
        long rounds = report.Summary.Rounds;
        if (BalanceChart is not null)
        {
            BalanceChart.Points = [];
        }

        SetText(BalanceEmpty, points.Count == 0 ? "NO HANDS YET" : "");
        if (points.Count == 0 || BalanceChart is null)
        {
            SetText(BalanceTop, "");
            SetText(BalanceBottom, "");
            SetText(BalanceFirst, "");
            SetText(BalanceLast, "");
            return;
        }

        long low = points.Min(p => p.Balance), high = points.Max(p => p.Balance);
        long span = Math.Max(1, high - low);

        // A little room above and below the line, so it never runs along the frame.
        double bottom = low - (span * 0.08), top = high + (span * 0.08);
        long first = points[0].Round, last = Math.Max(points[^1].Round, first + 1);
        BalanceChart.Points = [.. points.Select(p => new Vector2(
            points.Count == 1 ? 0.5f : (float)((p.Round - first) / (double)(last - first)),
            (float)((p.Balance - bottom) / (top - bottom))))];
        SetText(BalanceTop, StatsText.Whole(high));
        SetText(BalanceBottom, StatsText.Whole(low));
        SetText(BalanceFirst, "ROUND " + StatsText.Whole(first));
        SetText(BalanceLast, "ROUND " + StatsText.Whole(Math.Max(rounds, points[^1].Round)));
    }
}
