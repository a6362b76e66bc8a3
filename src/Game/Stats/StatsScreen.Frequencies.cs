using Engine.UI;
using Game.Rules;

namespace Game.Stats;

/// <summary>The hand-frequency view of the table: each hand type of the chosen paytable, seen beside optimal play's rates, with its bars.</summary>
internal sealed partial class StatsScreen
{
    /// <summary>The bars' scale: a rate of 1 fills the bar, one in a million leaves none; ten decades per six.</summary>
    public const int RateDecades = 6;

    public BarChart? FrequencyChart { get; set; }

    /// <summary>Each line of the frequency table: hand, count, seen, expected, deviation.</summary>
    public IReadOnlyList<Label[]> FrequencyLines { get; set; } = [];

    public Label? FrequencyNote { get; set; }

    private void ShowFrequencies(HandFrequencyTable table, Paytable? definition)
    {
        PokerGame? game = definition?.Game ?? _game;
        var bars = new List<IReadOnlyList<float>>();
        for (int line = 0; line < FrequencyLines.Count; line++)
        {
            Label[] cells = FrequencyLines[line];
            int index = FirstLine + line;
            if (index >= table.Rows.Count)
            {
                foreach (Label cell in cells)
                {
                    cell.Text = "";
                }

                bars.Add([]);
                continue;
            }

            HandFrequency row = table.Rows[index];
            cells[0].Text = StatsText.HandName(row.Hand, game);
            // Beside known rates the count is of the hands compared, so it and the seen rate agree.
            cells[1].Text = StatsText.Whole(table.RatesKnown ? row.ComparedCount : row.Count);
            cells[2].Text = StatsText.OneIn(row.ObservedOneIn);
            cells[3].Text = StatsText.OneIn(row.ExpectedOneIn);
            cells[4].Text = StatsText.Deviation(row.Deviation);
            bars.Add([RateBar(row.ObservedOneIn), RateBar(row.ExpectedOneIn)]);
        }

        if (FrequencyChart is not null)
        {
            // One row per line of the table, blank ones included, so each bar stays beside its hand.
            FrequencyChart.Rows = bars;
        }

        SetText(FrequencyNote, Game.Content.UiBuilder.Wrap(FrequencyNoteOf(table), NoteWidth));
    }

    /// <summary>What the frequency table compares, and what it only counts.</summary>
    private string FrequencyNoteOf(HandFrequencyTable table)
    {
        if (Paytable is null)
        {
            return "No hands played here yet.";
        }

        if (!table.RatesKnown)
        {
            return "No optimal rates are known for this paytable: its hands are counted only.";
        }

        string reading = DetailReading is not null ? " Counting the hand rows of ways bets…" : "";
        if (table.ComparedHands == 0)
        {
            return "No single hands to compare yet." + reading;
        }

        string rows = table.HandRowHands > 0 ? $", {StatsText.Whole(table.HandRowHands)} of them ways bets' hand rows" : "";
        string other = table.OtherHands > 0 ? $" The ways' own results ({StatsText.Whole(table.OtherHands)}) are left out." : "";
        return $"Seen: {StatsText.Whole(table.ComparedHands)} single hands{rows}. Optimal: one hand played best.{other}{reading}" + SpreadNote;
    }

    /// <summary>
    /// How the deviations are to be read: the spread assumes the hands independent, which the multi-hand table's
    /// hands, sharing their held cards, are not (theirs spread wider).
    /// </summary>
    public const string SpreadNote = " SD as if hands were independent.";

    /// <summary>A rate of one in N as a bar length on the log scale of <see cref="RateDecades"/> decades; NaN for none.</summary>
    public static float RateBar(double? oneIn) =>
        oneIn is double n && n >= 1 ? (float)Math.Clamp(1 - (Math.Log10(n) / RateDecades), 0, 1) : float.NaN;
}
