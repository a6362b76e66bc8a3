using Game.Rules;

namespace PaytableAnalyzer;

/// <summary>
/// Prices the ways above one. A bet on W ways costs its wager w (five hand credits plus one per
/// betting extra card) and pays the best combination at the pays times the way's multiplier m,
/// so it returns m × E / w, E being the mean best pay per hand under the automatic hold. The rule:
/// m is the whole number (at least 1) that brings that return nearest to the return of the single
/// hand under the same automatic hold.
/// </summary>
public static class MultiplierRule
{
    /// <summary>What one way's price gives.</summary>
    public readonly record struct Pricing(int Ways, int Wager, int Multiplier, double MeanBestPay, double StandardError, double Return);

    /// <summary>Sets the multiplier of every way above one of <paramref name="paytable"/> and returns the figures.</summary>
    public static IReadOnlyList<Pricing> Apply(Paytable paytable, PaytableAnalysis singleHand, int hands, int seed)
    {
        ArgumentNullException.ThrowIfNull(paytable);
        ArgumentNullException.ThrowIfNull(singleHand);
        double target = singleHand.AutoHoldReturn.ToDouble();
        var pricings = new List<Pricing>();
        foreach (Way way in paytable.ways.Where(w => w.id > 1).OrderBy(w => w.id))
        {
            int[]? extras = WayLayout.ExtrasPerColumn(way.id);
            if (extras is null)
            {
                Console.Error.WriteLine("Paytable \"" + paytable.id + "\": no table reaches " + way.id + " ways; its multiplier is left as it is.");
                continue;
            }

            int wager = WayLayout.Wager(way.id);
            (double mean, double error) = WaysSimulation.MeanBestPay(way.payouts, way.scenarios, extras, hands, seed + way.id);
            way.multiplier = Math.Max(1, (int)Math.Round(target * wager / mean, MidpointRounding.AwayFromZero));
            pricings.Add(new Pricing(way.id, wager, way.multiplier, mean, error, way.multiplier * mean / wager));
        }

        return pricings;
    }
}
