using Game.Rules;

namespace PaytableAnalyzer;

/// <summary>The exact figures of one paytable's pays over every deal and every hold.</summary>
public sealed class PaytableAnalysis
{
    /// <summary>
    /// The weight of all final hands: every deal counts the least common multiple of the numbers of
    /// draws of its holds (C(47, k) for k = 0 to 5), so every final hand has a whole weight.
    /// </summary>
    public const long TotalWeight = Deals * Analyzer.DrawWeight;

    public const long Deals = 2_598_960;

    public PaytableAnalysis(
        Fraction optimalReturn,
        long[] finalHands,
        PatternStatistic[] patterns,
        HoldScenarios scenarios,
        Fraction autoHoldReturn,
        long[] autoHoldChoices)
    {
        OptimalReturn = optimalReturn;
        FinalHands = finalHands;
        Patterns = patterns;
        Scenarios = scenarios;
        AutoHoldReturn = autoHoldReturn;
        AutoHoldChoices = autoHoldChoices;
    }

    /// <summary>The return per credit when every deal is held for the highest expected pay.</summary>
    public Fraction OptimalReturn { get; }

    /// <summary>The weight of each final hand type under optimal play, indexed by <see cref="WinningHandType"/>; they add up to <see cref="TotalWeight"/>.</summary>
    public long[] FinalHands { get; }

    /// <summary>The statistic of each hold pattern, indexed by <see cref="HoldType"/>.</summary>
    public PatternStatistic[] Patterns { get; }

    /// <summary>The statistics as the configuration stores them.</summary>
    public HoldScenarios Scenarios { get; }

    /// <summary>The return per credit of the automatic hold choosing by <see cref="Scenarios"/>.</summary>
    public Fraction AutoHoldReturn { get; }

    /// <summary>How many deals the automatic hold answers with each pattern, indexed by <see cref="HoldType"/>.</summary>
    public long[] AutoHoldChoices { get; }
}
