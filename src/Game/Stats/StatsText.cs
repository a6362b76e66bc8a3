using System.Globalization;
using Game.Rules;

namespace Game.Stats;

/// <summary>How the statistics screen writes its figures: whole credits, percents, "1 in N" rates, deviations.</summary>
internal static class StatsText
{
    /// <summary>Written for figures there is nothing to compute from yet.</summary>
    public const string None = "—";

    private static readonly CultureInfo Culture = CultureInfo.InvariantCulture;

    public static string Whole(long value) => value.ToString("N0", Culture);

    /// <summary>A percent with two decimals, or <see cref="None"/>.</summary>
    public static string Percent(double? percent) => percent is double p ? p.ToString("0.00", Culture) + " %" : None;

    /// <summary>Expected credits, with two decimals.</summary>
    public static string Credits(double credits) => credits.ToString("N2", Culture);

    /// <summary>
    /// A rate as "1 in N": N to three significant figures below 100 (4.65, 45.3), to the whole hand from 100
    /// on (40,391); <see cref="None"/> without a rate.
    /// </summary>
    public static string OneIn(double? oneIn) => oneIn switch
    {
        null or double.NaN or double.PositiveInfinity => None,
        < 10 => "1 in " + oneIn.Value.ToString("0.00", Culture),
        < 100 => "1 in " + oneIn.Value.ToString("0.0", Culture),
        _ => "1 in " + Math.Round(oneIn.Value, MidpointRounding.AwayFromZero).ToString("N0", Culture),
    };

    /// <summary>Standard deviations with their sign and one decimal ("+1.3 SD", "-0.4 SD"), or <see cref="None"/>.</summary>
    public static string Deviation(double? deviation)
    {
        if (deviation is not double d || double.IsNaN(d))
        {
            return None;
        }

        double rounded = Math.Round(d, 1, MidpointRounding.AwayFromZero);
        string sign = rounded > 0 ? "+" : rounded < 0 ? "-" : "";
        return sign + Math.Abs(rounded).ToString("0.0", Culture) + " SD";
    }

    /// <summary>The hand's name in capitals, as the paytable shows it.</summary>
    public static string HandName(WinningHandType hand) => hand.GetString().ToUpperInvariant();

    /// <summary>
    /// The hand's name in capitals as <paramref name="game"/> calls it ("FOUR 5-K" in the bonus games), or the hand's
    /// own name when the figures mix games that name it apart (null).
    /// </summary>
    public static string HandName(WinningHandType hand, PokerGame? game) =>
        game is { } only ? hand.GetString(only).ToUpperInvariant() : HandName(hand);
}
