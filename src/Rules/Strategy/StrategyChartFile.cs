/*
 * Turns charts into text with Format and back with Parse, so the two must agree on keywords,
 * separators and the wording of the figures. Format writes the header and then each chart in the
 * order given. Parse goes line by line, collecting a tier's return and rules until the next tier
 * or the end of the text closes it into a chart. Rules pass through StrategyText in both
 * directions. Only the exact fractions, deal counts and losses are read back; the percents are for
 * human readers.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using System.Text.RegularExpressions;

namespace Game.Rules.Strategy;

/// <summary>
/// The text file that ships a paytable's charts: a header naming the paytable and best play's exact return, then
/// per tier its exact return and its rules, one a line, each followed by its figures after a '#' (the deals it
/// decides, its cost in percent, and its loss in <see cref="StrategyChart.LossUnit"/>s). Returns are written as
/// exact fractions with their percents beside them.
/// </summary>
public static partial class StrategyChartFile
{
    /// <summary>The folder, beside the paytables, where the charts are shipped.</summary>
    public const string Folder = "Strategies";

    /// <summary>The file name of a paytable's charts: its id in lower case, every run of other characters a dash.</summary>
    public static string FileNameOf(string paytableId)
    {
        ArgumentNullException.ThrowIfNull(paytableId);
        var name = new StringBuilder();
        // Leading separators are skipped because the name is still empty, a run adds one dash
        // because the last character is checked, and trailing ones are trimmed at the end: "(9/6)
        // Jacks!" gives "9-6-jacks.txt". Letters outside ASCII count as separators, so ids that
        // differ only in such characters share a file name.
        foreach (char ch in paytableId.ToLowerInvariant())
        {
            if (char.IsAsciiLetterOrDigit(ch))
            {
                name.Append(ch);
            }
            else if (name.Length > 0 && name[^1] != '-')
            {
                name.Append('-');
            }
        }

        return name.ToString().TrimEnd('-') + ".txt";
    }

    /// <summary>The file of <paramref name="paytableId"/>'s charts.</summary>
    public static string Format(string paytableId, IEnumerable<StrategyChart> charts)
    {
        ArgumentNullException.ThrowIfNull(paytableId);
        ArgumentNullException.ThrowIfNull(charts);
        CultureInfo c = CultureInfo.InvariantCulture;
        var text = new StringBuilder();
        // These lines start with '#', so Parse finds nothing before the mark and skips them.
        text.Append("# Hold charts of \"").Append(paytableId).Append("\", made by the paytable analyzer's search (--strategy) and valued\n");
        text.Append("# exactly over every deal, per credit bet on one hand. The first rule that matches some hold of the deal\n");
        text.Append("# decides. After each rule: the deals of 2,598,960 it decides, what it costs against best play, and that\n");
        text.Append("# cost in 1/").Append(StrategyChart.LossUnit.ToString(c)).Append(" credits.\n");
        text.Append("@paytable ").Append(paytableId).Append('\n');
        bool first = true;
        foreach (StrategyChart chart in charts)
        {
            // Best play's return is taken from the first chart alone, and Parse gives it to every
            // chart it reads, so the charts passed in must share it.
            if (first)
            {
                text.Append("@best ").Append(FractionText(chart.BestReturn)).Append("  # ").Append(Percent(chart.BestReturn, 6)).Append('\n');
                first = false;
            }

            text.Append('\n');
            text.Append("@tier ").Append(chart.Tier.Name()).Append('\n');
            text.Append("@return ").Append(FractionText(chart.Return)).Append("  # ").Append(Percent(chart.Return, 6))
                .Append(", cost ").Append(Percent(chart.Cost, 6)).Append('\n');
            // Padding to the longest rule lines up the figures. Max throws on an empty sequence,
            // so a chart needs at least one line.
            int width = chart.Lines.Max(l => l.Rule.ToString().Length);
            for (int i = 0; i < chart.Lines.Count; i++)
            {
                ChartLine line = chart.Lines[i];
                text.Append(line.Rule.ToString().PadRight(width)).Append("  # ")
                    .Append(line.Decides.ToString(c)).Append(" deals, cost ").Append(Percent(chart.CostOf(i), 6))
                    .Append(", loss ").Append(line.Loss.ToString(c)).Append('\n');
            }
        }

        return text.ToString();
    }

    /// <summary>Reads a file of <see cref="Format"/>; what is wrong is a <see cref="FormatException"/> naming the line.</summary>
    public static (string PaytableId, IReadOnlyList<StrategyChart> Charts) Parse(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        string? paytable = null;
        Fraction? best = null;
        var charts = new List<StrategyChart>();
        StrategyTier? tier = null;
        Fraction? chartReturn = null;
        var lines = new List<ChartLine>();
        string[] all = text.Split('\n');

        void Finish()
        {
            if (tier is { } t)
            {
                charts.Add(new StrategyChart(t, [.. lines], chartReturn ?? throw new FormatException("The " + t.Name() + " chart has no @return."), best ?? throw new FormatException("No @best line.")));
            }

            lines.Clear();
            chartReturn = null;
        }

        for (int i = 0; i < all.Length; i++)
        {
            string line = all[i].TrimEnd('\r');
            try
            {
                // Each keyword is matched with its trailing space, and the slice skips exactly
                // that length. The id is not cut at '#', so it may contain one. An unknown @
                // keyword falls through to the rule branch.
                if (line.StartsWith("@paytable ", StringComparison.Ordinal))
                {
                    paytable = line[10..].Trim();
                }
                else if (line.StartsWith("@best ", StringComparison.Ordinal))
                {
                    best = ParseFraction(Before(line[6..]));
                }
                else if (line.StartsWith("@tier ", StringComparison.Ordinal))
                {
                    Finish();
                    string name = line[6..].Trim();
                    // The cast to a nullable tier makes an unknown name yield null, not the enum's
                    // default value, which would pass for a real tier. Names must match exactly,
                    // case included.
                    tier = Enum.GetValues<StrategyTier>().Cast<StrategyTier?>().FirstOrDefault(t => t!.Value.Name() == name)
                        ?? throw new FormatException("\"" + name + "\" is not a tier.");
                }
                else if (line.StartsWith("@return ", StringComparison.Ordinal))
                {
                    chartReturn = ParseFraction(Before(line[8..]));
                }
                else if (Before(line).Trim().Length > 0)
                {
                    if (tier is null)
                    {
                        throw new FormatException("A rule before any @tier.");
                    }

                    // The whole line is matched, since the figures stand behind the '#' that
                    // Before cuts off.
                    Match m = Figures().Match(line);
                    if (!m.Success)
                    {
                        throw new FormatException("A rule without its figures (\"# N deals, cost P %, loss L\").");
                    }

                    lines.Add(new ChartLine(StrategyText.ParseRule(Before(line)), long.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture), long.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture)));
                }
            }
            catch (FormatException e)
            {
                // Rethrown with the line number counted from 1, keeping the first exception as the
                // inner one.
                throw new FormatException("Line " + (i + 1) + ": " + e.Message, e);
            }
        }

        Finish();
        return (paytable ?? throw new FormatException("No @paytable line."), charts);
    }

    /// <summary>A percent with <paramref name="decimals"/> decimals, rounded.</summary>
    public static string Percent(Fraction value, int decimals) => new Fraction(value.Numerator * 100, value.Denominator).ToDecimal(decimals) + " %";

    private static string FractionText(Fraction f) => f.Numerator.ToString(CultureInfo.InvariantCulture) + "/" + f.Denominator.ToString(CultureInfo.InvariantCulture);

    private static Fraction ParseFraction(string text)
    {
        string[] parts = text.Trim().Split('/');
        // A sign is allowed on the numerator only, spaces around the slash are refused, and a zero
        // denominator is rejected before a Fraction is built.
        if (parts.Length != 2 || !BigInteger.TryParse(parts[0], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out BigInteger n)
            || !BigInteger.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out BigInteger d) || d.IsZero)
        {
            throw new FormatException("\"" + text.Trim() + "\" is not a fraction such as 123/456.");
        }

        return new Fraction(n, d);
    }

    private static string Before(string line)
    {
        // Everything from the first '#' on is dropped, so a rule's own text cannot contain that
        // character.
        int comment = line.IndexOf('#', StringComparison.Ordinal);
        return comment < 0 ? line : line[..comment];
    }

    /// <summary>
    /// Group 1 is the deals and group 2 the loss, both digits only; the percent must be present but
    /// is not captured. "# 624 deals, cost 0.000000 %, loss 0" gives 624 and 0. A change to the
    /// wording in Format needs the same change here.
    /// </summary>
    [GeneratedRegex(@"#\s*([0-9]+) deals, cost [-0-9.]+ %, loss ([0-9]+)\s*$")]
    private static partial Regex Figures();
}
