/*
 * Formats a finished analysis as text, computing only shares and percentages from its exact
 * figures. Describe writes the optimal return and the final hands for every game, then stops early
 * for a joker game, which has no hold patterns to list. Numbers use the invariant culture, so the
 * output is the same on every machine.
 */
using System.Globalization;
using System.Text;
using Game.Rules;

namespace PaytableAnalyzer;

/// <summary>The printed form of a paytable's analysis.</summary>
internal static class Report
{
    public static string Describe(string name, Payouts payouts, PaytableAnalysis analysis, PokerGame game = PokerGame.JacksOrBetter)
    {
        ArgumentNullException.ThrowIfNull(payouts);
        ArgumentNullException.ThrowIfNull(analysis);
        CultureInfo c = CultureInfo.InvariantCulture;
        var text = new StringBuilder();
        text.AppendLine(c, $"Paytable {name}");
        text.AppendLine(c, $"  Optimal return: {Percent(analysis.OptimalReturn)}  (exactly {analysis.OptimalReturn})");
        // Summed from the weights and not taken from PaytableAnalysis.TotalWeight, which counts
        // the deals of 52 cards and would not fit a joker game.
        long totalWeight = analysis.FinalHands.Sum();
        text.AppendLine("  Final hands under optimal play (weights out of " + totalWeight.ToString("N0", c) + "):");
        text.AppendLine(c, $"    {"Hand",-20} {"Pays",5} {"Weight",22} {"Probability",12} {"Once in",14} {"Return",9}");
        // The game's own lines, in its order (Joker Poker pays five of a kind above a wild royal flush).
        foreach (WinningHandType type in GameDefinition.Of(game).Types.Append(WinningHandType.None))
        {
            long weight = analysis.FinalHands[(int)type];
            // A paid hand that never occurs keeps its row.
            if (weight == 0 && payouts[type] == 0 && type != WinningHandType.None)
            {
                // A type of another game.
                continue;
            }

            double probability = (double)weight / totalWeight;
            // Avoids dividing by a probability of zero. A quarter of the weight gives 0.25 and
            // "4.0"; with a pay of 3 its share of the return is 0.75.
            string onceIn = weight == 0 ? "never" : (1 / probability).ToString("N1", c);
            double share = probability * payouts[type];
            text.AppendLine(c, $"    {type.GetString(game),-20} {payouts[type],5} {weight,22:N0} {probability,12:F8} {onceIn,14} {share,9:F6}");
        }

        // Must come before the pattern table, whose shares divide by the number of 52-card deals.
        if (GameDefinition.Of(game).HasJoker)
        {
            text.AppendLine("  Automatic hold: the best hold of every deal of the 53 cards, so its return is the optimal one.");
            return text.ToString();
        }

        text.AppendLine("  Hold patterns (probability offered, mean expected pay of holding them, deals the automatic hold answers with them):");
        text.AppendLine(c, $"    {"Pattern",-18} {"Probability",12} {"Average pay",12} {"Auto-hold",10}");
        foreach (HoldType type in HoldPatterns.OfferOrder.Append(HoldType.Toss))
        {
            PatternStatistic statistic = analysis.Patterns[(int)type];
            long chosen = analysis.AutoHoldChoices[(int)type];
            text.AppendLine(c, $"    {HoldScenarios.KeyOf(type),-18} {statistic.Probability.ToDouble(),12:F8} {statistic.AveragePay.ToDouble(),12:F8} {(double)chosen / PaytableAnalysis.Deals,10:P3}");
        }

        text.AppendLine(game == PokerGame.JacksOrBetter
            ? string.Create(c, $"  Automatic hold return: {Percent(analysis.AutoHoldReturn)}  (exactly {analysis.AutoHoldReturn})")
            : "  Automatic hold: the best hold of every deal, so its return is the optimal one; the patterns above are those of Jacks or Better.");
        return text.ToString();
    }

    /// <summary>
    /// Multiplies before dividing, so the value stays exact until ToDecimal: 199/200 becomes
    /// 19900/200, which is 99.5.
    /// </summary>
    public static string Percent(Fraction value) =>
        new Fraction(value.Numerator * 100, value.Denominator).ToDecimal(4) + " %";
}
