using System.Numerics;
using Game.Rules;

namespace PaytableAnalyzer;

/// <summary>
/// The final hand types that holding each pattern leads to, summed over every deal that offers
/// it. They do not depend on the pays, so the hold statistics of any pays follow from them by a
/// weighted sum, exactly as a full analysis gives them, without going through the deals again.
/// </summary>
internal sealed class PatternOutcomes
{
    private const int Types = SubsetCounts.TypeCount;

    private readonly long[] _outcomes;
    private readonly long[] _offers;
    private readonly long _weightPerDeal;

    /// <param name="outcomes">Per pattern and final type, entry [pattern * 10 + type], the weight of the final hands.</param>
    /// <param name="offers">Per pattern, the deals that offer it.</param>
    /// <param name="offeredSets">Every set of patterns some deal offers.</param>
    /// <param name="weightPerDeal">The weight of one deal's final hands.</param>
    public PatternOutcomes(long[] outcomes, long[] offers, int[] offeredSets, long weightPerDeal)
    {
        _outcomes = outcomes;
        _offers = offers;
        OfferedSets = offeredSets;
        _weightPerDeal = weightPerDeal;
    }

    /// <summary>
    /// Every set of patterns some deal offers, as bit sets over <see cref="HoldType"/>: the automatic
    /// hold's choice depends on nothing else.
    /// </summary>
    public IReadOnlyList<int> OfferedSets { get; }

    /// <summary>The hold statistics of <paramref name="payouts"/>, equal to those of <see cref="Analyzer.Analyze(Payouts)"/>.</summary>
    public HoldScenarios Scenarios(Payouts payouts)
    {
        ArgumentNullException.ThrowIfNull(payouts);
        var scenarios = new HoldScenarios();
        for (int type = 0; type < HoldPatterns.PatternCount; type++)
        {
            long offering = _offers[type];
            BigInteger paid = 0;
            for (int t = 0; t < Types; t++)
            {
                paid += (BigInteger)_outcomes[(type * Types) + t] * payouts[(WinningHandType)t];
            }

            Fraction average = offering == 0 ? new Fraction(0, 1) : new Fraction(paid, (BigInteger)offering * _weightPerDeal);
            scenarios[(HoldType)type] = new HoldScenario
            {
                AveragePay = (float)average.ToDouble(),
                Probability = (float)new Fraction(offering, PaytableAnalysis.Deals).ToDouble(),
            };
        }

        return scenarios;
    }

    /// <summary>True when both statistics choose the same hold for every set of patterns a deal can offer.</summary>
    public bool HoldAlike(HoldScenarios first, HoldScenarios second)
    {
        ArgumentNullException.ThrowIfNull(first);
        ArgumentNullException.ThrowIfNull(second);
        foreach (int offered in OfferedSets)
        {
            if (HoldPatterns.Choose(offered, first) != HoldPatterns.Choose(offered, second))
            {
                return false;
            }
        }

        return true;
    }
}
