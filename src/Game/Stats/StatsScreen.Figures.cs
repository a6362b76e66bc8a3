/*
 * Turns one PlaySummary into the text of the figures panel. ShowFigures formats the values into an
 * array and copies it into FigureValues by position, then writes a note on how far the expected
 * returns reach. The note also reads the tallies of _report, so that field must already hold the
 * report the summary belongs to.
 */
using Engine.UI;

namespace Game.Stats;

/// <summary>The figures panel: the scope's hands, bets, pays, returns, biggest win, longest run and the trainer's mistakes.</summary>
internal sealed partial class StatsScreen
{
    /// <summary>The values of the figures, in the order of <see cref="FigureNames"/>.</summary>
    public IReadOnlyList<Label> FigureValues { get; set; } = [];

    public Label? FiguresNote { get; set; }

    /// <summary>
    /// Shares its order with the values array in ShowFigures: a figure added, removed or moved here
    /// must change there too, or values land under the wrong name.
    /// </summary>
    public static readonly string[] FigureNames =
    [
        "HANDS PLAYED", "TOTAL BET", "TOTAL PAID", "RETURN", "EXPECTED, BEST HOLDS", "EXPECTED, HOLDS TAKEN",
        "BIGGEST WIN", "LONGEST RUN WITHOUT A WIN", "TRAINER DECISIONS", "MISTAKES", "COST OF MISTAKES",
    ];

    private void ShowFigures(PlaySummary summary)
    {
        bool played = summary.Rounds > 0;
        // Finished rounds that paid nothing give "0"; a scope without rounds gives the none text.
        string biggest = summary.BiggestWin > 0
            ? StatsText.Whole(summary.BiggestWin) + " (" + StatsText.HandName(summary.BiggestWinHand, _game) + ")"
            : played ? "0" : StatsText.None;
        string[] values =
        [
            StatsText.Whole(summary.Hands),
            StatsText.Whole(summary.TotalBet),
            StatsText.Whole(summary.TotalPaid),
            StatsText.Percent(summary.ReturnPercent),
            StatsText.Percent(summary.BestHoldReturnPercent),
            StatsText.Percent(summary.HeldReturnPercent),
            biggest,
            played ? StatsText.Whole(summary.LongestRunWithoutWin) + (summary.LongestRunWithoutWin == 1 ? " HAND" : " HANDS") : StatsText.None,
            StatsText.Whole(summary.Decisions),
            StatsText.Whole(summary.Mistakes),
            summary.Decisions > 0 ? StatsText.Credits(summary.MistakeCost) + " CREDITS" : StatsText.None,
        ];
        // Stops at the shorter list, so the default empty FigureValues shows nothing instead of
        // throwing.
        for (int i = 0; i < values.Length && i < FigureValues.Count; i++)
        {
            FigureValues[i].Text = values[i];
        }

        // With 40 of 50 rounds valued, the expected returns cover those 40 alone, while RETURN
        // covers all 50.
        SetText(FiguresNote, !played
            ? "No hands played here yet."
            : summary.BestValueRounds == 0
                ? "Expected returns show once the trainer\nhas valued the holds."
                : $"Expected returns: the mean pay of the holds per credit bet,\nover the {StatsText.Whole(summary.BestValueRounds)} of {StatsText.Whole(summary.Rounds)} rounds the trainer valued."
                  + (_report.Tallies.Any(t => !t.Single) ? "\nOn bets of more ways the values are sampled estimates." : ""));
    }
}
