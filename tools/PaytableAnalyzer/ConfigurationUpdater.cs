using Game.Rules;

namespace PaytableAnalyzer;

/// <summary>
/// Brings the figures of a paytable configuration up to date: every way gets the hold statistics
/// of its own pays, and every paytable its optimal return in percent (that of its way 1, or of its
/// first way). Only the single hand is analyzed in full; the statistics of every way follow from
/// the pattern outcomes, which do not depend on the pays.
/// </summary>
internal static class ConfigurationUpdater
{
    /// <summary>
    /// Updates <paramref name="paytables"/> and returns the full analysis of each one's single hand. The single
    /// hands of one game are analyzed together, in one pass over the deals.
    /// </summary>
    public static IReadOnlyDictionary<Paytable, PaytableAnalysis> Update(Paytable[] paytables)
    {
        ArgumentNullException.ThrowIfNull(paytables);
        var singleHands = new Dictionary<Paytable, PaytableAnalysis>(ReferenceEqualityComparer.Instance);
        foreach (IGrouping<PokerGame, Paytable> game in paytables.GroupBy(p => p.Game))
        {
            Paytable[] ofGame = [.. game];
            GameTables tables = Analyzer.TablesOf(game.Key);
            Payouts[] pays = [.. ofGame.Select(p => SingleHand(p).Payouts)];
            bool everyDeal = tables.Counts.DeckSize != Binomial.DeckSize;
            PaytableAnalysis[] analyses = everyDeal ? EveryDeal.Analyze(pays, tables.Counts) : Analyzer.Analyze(pays, tables, Analyzer.Classes);
            for (int i = 0; i < ofGame.Length; i++)
            {
                Paytable paytable = ofGame[i];
                PaytableAnalysis single = analyses[i];
                foreach (Way way in paytable.Ways)
                {
                    // The statistics are of Jacks or Better's patterns over 52 cards; a joker game holds by the exact best hold.
                    way.Scenarios = everyDeal ? new HoldScenarios() : tables.Outcomes.Scenarios(way.Payouts);
                }

                paytable.Payback = Payback(single);

                // The single hand's returns are exact: best play's bounds meet, and the rule is the automatic hold's
                // (outside Jacks or Better the automatic hold is the best hold).
                double best = Math.Round(single.OptimalReturn.ToDouble(), 9);
                double rule = paytable.Game == PokerGame.JacksOrBetter ? Math.Round(single.AutoHoldReturn.ToDouble(), 9) : best;
                SingleHand(paytable).Returns = new WayReturns { BestPlayLow = best, BestPlayHigh = best, Rule = rule };
                paytable.Frequencies = Frequencies(SingleHand(paytable).Payouts, single);
                singleHands.Add(paytable, single);
            }
        }

        return singleHands;
    }

    /// <summary>The optimal return of a single hand in percent, rounded to ten decimals (the exact fraction's digits).</summary>
    public static double Payback(PaytableAnalysis single)
    {
        ArgumentNullException.ThrowIfNull(single);
        return Math.Round(single.OptimalReturn.ToDouble() * 100, 10);
    }

    /// <summary>The probability of each paying hand as the final hand of a single hand under optimal play, the strongest first.</summary>
    public static Dictionary<WinningHandType, double> Frequencies(Payouts payouts, PaytableAnalysis single)
    {
        ArgumentNullException.ThrowIfNull(payouts);
        ArgumentNullException.ThrowIfNull(single);
        var frequencies = new Dictionary<WinningHandType, double>();
        double total = single.FinalHands.Sum();
        foreach (WinningHandType type in WinningHandTypeMethods.StrongestFirst)
        {
            if (type != WinningHandType.None && payouts[type] > 0)
            {
                frequencies[type] = single.FinalHands[(int)type] / total;
            }
        }

        return frequencies;
    }

    /// <summary>The way of a single hand: way 1, or the first way.</summary>
    public static Way SingleHand(Paytable paytable)
    {
        ArgumentNullException.ThrowIfNull(paytable);
        return paytable.Ways.FirstOrDefault(w => w.Id == 1) ?? paytable.Ways[0];
    }
}
