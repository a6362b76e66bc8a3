namespace Game.Rules;

/// <summary>
/// A progressive royal: a meter that a royal flush pays, in credits, at the maximum bet of a single hand (five
/// credits on way 1), in place of five times the royal's line. Below the maximum bet, and on a bet of several ways,
/// the royal pays its line. The meter is a whole number of maximum bets, so the royal's pay for one credit stays a
/// whole number and every return and hold value worked out with it stays exact.
/// </summary>
public static class ProgressiveRoyal
{
    /// <summary>The maximum bet of a single hand, in credits: the bet the meter is paid at.</summary>
    public const int MaxBet = 5;

    /// <summary>Whether <paramref name="paytable"/>'s meter pays a royal on <paramref name="way"/> at <paramref name="wager"/>.</summary>
    public static bool Applies(Paytable paytable, Way way, int wager)
    {
        ArgumentNullException.ThrowIfNull(paytable);
        ArgumentNullException.ThrowIfNull(way);
        return paytable.ProgressiveRoyal > 0 && way.Id == 1 && way.Multiplier == 1 && wager == MaxBet;
    }

    /// <summary>
    /// The way the hand is paid on: <paramref name="way"/> itself, or, where the meter applies, a copy whose royal
    /// pays the meter's share of one credit. Every pay, hold value and hint of the hand reads this one.
    /// </summary>
    public static Way InForce(Paytable paytable, Way way, int wager)
    {
        if (!Applies(paytable, way, wager))
        {
            return way;
        }

        return new Way
        {
            Id = way.Id,
            Multiplier = way.Multiplier,
            Payouts = WithMeter(way.Payouts, paytable.ProgressiveRoyal),
            Scenarios = way.Scenarios,
            Returns = way.Returns,
        };
    }

    /// <summary>A copy of <paramref name="payouts"/> whose royal pays <paramref name="meter"/> credits at the maximum bet (0: unchanged).</summary>
    public static Payouts WithMeter(Payouts payouts, int meter)
    {
        ArgumentNullException.ThrowIfNull(payouts);
        if (meter < 0 || meter % MaxBet != 0)
        {
            throw new ArgumentOutOfRangeException(nameof(meter), meter, "A meter is a whole number of maximum bets of " + MaxBet + " credits.");
        }

        Payouts copy = Copy(payouts);
        if (meter > 0)
        {
            copy.RoyalFlush = meter / MaxBet;
        }

        return copy;
    }

    /// <summary>A copy of every pay of <paramref name="payouts"/>.</summary>
    public static Payouts Copy(Payouts payouts)
    {
        ArgumentNullException.ThrowIfNull(payouts);
        var copy = new Payouts();
        for (int type = 1; type < WinningHandTypeMethods.Count; type++)
        {
            copy[(WinningHandType)type] = payouts[(WinningHandType)type];
        }

        return copy;
    }
}
