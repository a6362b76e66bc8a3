using Engine.UI;

namespace Game.Stats;

/// <summary>The misses-by-rule view of the table: each rule of the chart the trainer checks by, its deals, misses and their cost.</summary>
internal sealed partial class StatsScreen
{
    /// <summary>The misses by rule as last read; null before they are, or where no chart ships.</summary>
    public ChartMisses? RuleMisses => _detail?.Misses;

    /// <summary>Each line of the misses by rule: rule, deals, misses, cost.</summary>
    public IReadOnlyList<Label[]> RuleLines { get; set; } = [];

    public Label? RulesNote { get; set; }

    private void ShowRuleLines()
    {
        ChartMisses? misses = RuleMisses;
        for (int line = 0; line < RuleLines.Count; line++)
        {
            Label[] cells = RuleLines[line];
            RuleMissLine? row = misses is not null && FirstLine + line < misses.Lines.Count ? misses.Lines[FirstLine + line] : null;
            cells[0].Text = row is null ? "" : $"{FirstLine + line + 1}. {row.Rule}";
            cells[1].Text = row is null ? "" : StatsText.Whole(row.Opportunities);
            cells[2].Text = row is null ? "" : StatsText.Whole(row.Misses);
            cells[3].Text = row is null ? "" : row.Misses == 0 ? StatsText.None : StatsText.Credits(row.Cost);
        }

        SetText(RulesNote, Game.Content.UiBuilder.Wrap(RulesNoteOf(misses), NoteWidth));
    }

    private string RulesNoteOf(ChartMisses? misses)
    {
        if (Paytable is null)
        {
            return "No hands played here yet.";
        }

        if (DetailReading is not null)
        {
            return CountingText;
        }

        if (_detail?.Problem is { } problem)
        {
            return problem;
        }

        if (misses is null)
        {
            return "No hold chart is made for this paytable, so its holds are not checked by rule.";
        }

        string tier = misses.Tier.ToString().ToUpperInvariant();
        return $"{tier} chart (the trainer's): {StatsText.Whole(misses.Judged)} valued rounds at one way, {StatsText.Whole(misses.Misses)} off the chart, "
            + $"costing {StatsText.Credits(misses.Cost)} credits against it. Exact single-hand values; ways bets left out.";
    }
}
