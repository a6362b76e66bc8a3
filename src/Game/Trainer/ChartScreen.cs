using Engine;
using Engine.UI;
using Game.Controls;
using Game.Rules;
using Game.Rules.Strategy;

namespace Game.Trainer;

/// <summary>
/// The STRATEGY screen: the hold chart of a paytable for the chosen tier, a line a rule with how often it decides
/// and what it costs against best play, the chart's return beside best play's, twenty lines a page. The tier chosen
/// here is kept in the settings.
/// </summary>
public sealed class ChartScreen : Component
{
    public const int LinesPerPage = 20;

    public const string Footnote = "Exact over every deal, per credit on one hand, rounded to the last digit. YOU MISSED: your holds this session that broke the rule, of its deals.";

    public Label? Title { get; set; }

    public Label? Summary { get; set; }

    public Label? Note { get; set; }

    public Label? PageLabel { get; set; }

    public Label[] Numbers { get; set; } = [];

    public Label[] Rules { get; set; } = [];

    public Label[] Shares { get; set; } = [];

    public Label[] Costs { get; set; } = [];

    /// <summary>Per line, the trainer's count of this session: holds that missed the rule of the deals it decided ("2 / 5").</summary>
    public Label[] Misses { get; set; } = [];

    /// <summary>The tier buttons' backgrounds, in tier order: the chosen one is lit.</summary>
    public Image[] TierPlates { get; set; } = [];

    public Color Lit { get; set; } = Color.White;

    public Color Unlit { get; set; } = Color.White;

    public StrategyTier Tier { get; private set; } = StrategyTier.Standard;

    public int Page { get; private set; }

    public StrategyChart? Chart { get; private set; }

    public int PageCount => Chart is null ? 1 : Math.Max(1, (Chart.Lines.Count + LinesPerPage - 1) / LinesPerPage);

    private Paytable? _paytable;
    private string _tableNote = "";
    private string? _saveProblem;

    /// <summary>Shows the chart of <paramref name="paytable"/> at the tier kept in the settings; <paramref name="tableNote"/> says what the table's bet does to its figures.</summary>
    public void Show(Paytable paytable, string tableNote)
    {
        _paytable = paytable ?? throw new ArgumentNullException(nameof(paytable));
        _tableNote = tableNote ?? "";
        Tier = StrategyTierSetting.Of(Runtime);
        Page = 0;
        Refresh();
    }

    public void ChooseTier(StrategyTier tier)
    {
        Tier = tier;
        Page = 0;
        _saveProblem = StrategyTierSetting.Set(Runtime, tier) ? null : "THE TIER COULD NOT BE SAVED: IT HOLDS UNTIL THE GAME ENDS.";
        Refresh();
    }

    public void Turn(int pages)
    {
        Page = Math.Clamp(Page + pages, 0, PageCount - 1);
        Refresh();
    }

    protected override void Update()
    {
        if (GameKeys.ChooseTable.IsDown(Runtime.Input))
        {
            Turn(Runtime.Input.GetKeyDown(Engine.Input.Key.Left) ? -1 : 1);
        }
    }

    private void Refresh()
    {
        if (_paytable is null)
        {
            return;
        }

        Chart = ShippedCharts.Of(Runtime, _paytable, Tier);
        for (int t = 0; t < TierPlates.Length; t++)
        {
            if (TierPlates[t].Exists())
            {
                TierPlates[t].Color = t == (int)Tier ? Lit : Unlit;
            }
        }

        Set(Title, "STRATEGY · " + _paytable.Id.ToUpperInvariant());
        string note = _saveProblem ?? _tableNote;
        Set(Note, note);
        if (Chart is null)
        {
            Set(Summary, "NO " + Tier.Name() + " CHART SHIPS FOR THIS PAYTABLE.");
            Set(PageLabel, "");
            Fill(0, null);
            return;
        }

        Set(Summary, Tier.Name() + ": " + Chart.Lines.Count + " LINES · RETURNS " + StrategyChartFile.Percent(Chart.Return, 4)
            + " · BEST PLAY " + StrategyChartFile.Percent(Chart.BestReturn, 4) + " · COSTS " + StrategyChartFile.Percent(Chart.Cost, 4));
        Set(PageLabel, PageCount > 1 ? "PAGE " + (Page + 1) + " OF " + PageCount : "");
        Fill(Page * LinesPerPage, Chart);
    }

    private void Fill(int first, StrategyChart? chart)
    {
        for (int row = 0; row < Rules.Length; row++)
        {
            int line = first + row;
            bool shown = chart is not null && line < chart.Lines.Count;
            Set(Numbers.ElementAtOrDefault(row), shown ? (line + 1) + "." : "");
            Set(Rules.ElementAtOrDefault(row), shown ? chart!.Lines[line].Rule.ToString() : "");
            Set(Shares.ElementAtOrDefault(row), shown ? StrategyChartFile.Percent(chart!.ShareOf(line), 3) : "");
            Set(Costs.ElementAtOrDefault(row), shown ? StrategyChartFile.Percent(chart!.CostOf(line), 5) : "");
            RuleMisses? missed = shown && Runtime.State.Get<TrainerRecord>() is { } record
                && record.MissesByRule.TryGetValue(TrainerRecord.KeyOf(Tier, chart!.Lines[line].Rule), out RuleMisses? counted) ? counted : null;
            Set(Misses.ElementAtOrDefault(row), missed is null ? "" : missed.Misses + " / " + missed.Opportunities);
        }
    }

    private static void Set(Label? label, string text)
    {
        if (label.Exists())
        {
            label.Text = text;
        }
    }
}
