namespace Game.Rules;

/// <summary>
/// What one way returns per credit wagered, as the analyzer's pricing sampled it: under best play, a lower bound (a
/// strategy a player can follow, valued on draws that did not choose its holds) and an upper estimate (the best of
/// the holds' sampled values), and under the automatic hold's rule; each with its standard error. A single hand's
/// figures are exact: both bounds are its best-play return and every error is 0.
/// </summary>
public class WayReturns
{
    public double bestPlayLow;
    public double bestPlayLowError;
    public double bestPlayHigh;
    public double bestPlayHighError;
    public double rule;
    public double ruleError;

    /// <summary>Best play's return, the middle of its bounds.</summary>
    public double BestPlay => (bestPlayLow + bestPlayHigh) / 2;

    /// <summary>
    /// How far best play's return may be from <see cref="BestPlay"/>: half the bounds' distance and twice the larger
    /// standard error beyond it.
    /// </summary>
    public double BestPlayMargin => ((bestPlayHigh - bestPlayLow) / 2) + (2 * Math.Max(bestPlayLowError, bestPlayHighError));
}
