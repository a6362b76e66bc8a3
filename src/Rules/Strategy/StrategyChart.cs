using System.Numerics;

namespace Game.Rules.Strategy;

/// <summary>
/// A paytable's chart of one tier as shipped: its rules with their figures, its exact return and best play's,
/// per credit bet on a single hand.
/// </summary>
public sealed record StrategyChart(StrategyTier Tier, IReadOnlyList<ChartLine> Lines, Fraction Return, Fraction BestReturn)
{
    /// <summary>Every deal of five cards.</summary>
    public const long Deals = 2_598_960;

    /// <summary>
    /// The losses are counted in 1 / (<see cref="Deals"/> × 7,669,695) of a credit: every deal weighs the least
    /// common multiple of the numbers of draws of its holds, so every loss is whole.
    /// </summary>
    public static readonly BigInteger LossUnit = (BigInteger)Deals * 7_669_695;

    /// <summary>What the chart gives up against best play per credit bet.</summary>
    public Fraction Cost => new((Return.Denominator * BestReturn.Numerator) - (BestReturn.Denominator * Return.Numerator), Return.Denominator * BestReturn.Denominator);

    /// <summary>How often line <paramref name="index"/> decides, as a share of all deals.</summary>
    public Fraction ShareOf(int index) => new(Lines[index].Decides, Deals);

    /// <summary>What line <paramref name="index"/> gives up against best play per credit bet.</summary>
    public Fraction CostOf(int index) => new(Lines[index].Loss, LossUnit);

    /// <summary>The chart's rules as a strategy of <paramref name="game"/>.</summary>
    public HoldStrategy StrategyFor(StrategyGame game) => new(game, [.. Lines.Select(l => l.Rule)]);
}
