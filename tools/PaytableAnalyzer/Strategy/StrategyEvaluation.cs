using System.Numerics;
using Game.Rules;
using Game.Rules.Strategy;

namespace PaytableAnalyzer.Strategy;

/// <summary>
/// The exact figures of one strategy at one paytable over all 2,598,960 deals: its return, best play's, and each
/// rule's <see cref="RuleFigures"/>. Sums are in units of 1 / <see cref="Analyzer.DrawWeight"/> per credit.
/// </summary>
internal sealed class StrategyEvaluation
{
    public StrategyEvaluation(HoldStrategy strategy, long total, long bestTotal, RuleFigures[] rules, StrategyAmbiguity? ambiguity)
    {
        Strategy = strategy;
        Total = total;
        BestTotal = bestTotal;
        Rules = rules;
        Ambiguity = ambiguity;
    }

    public HoldStrategy Strategy { get; }

    /// <summary>The strategy's pay over every deal.</summary>
    public long Total { get; }

    /// <summary>Best play's pay over every deal.</summary>
    public long BestTotal { get; }

    public IReadOnlyList<RuleFigures> Rules { get; }

    /// <summary>The first hand (in the order of the suit classes) that shows the strategy ambiguous; null when it is not.</summary>
    public StrategyAmbiguity? Ambiguity { get; }

    private static BigInteger Scale => (BigInteger)PaytableAnalysis.Deals * Analyzer.DrawWeight;

    /// <summary>The return per credit.</summary>
    public Fraction Return => new(Total, Scale);

    /// <summary>Best play's return per credit.</summary>
    public Fraction BestReturn => new(BestTotal, Scale);

    /// <summary>What the strategy gives up against best play, in credits per hand of one credit.</summary>
    public Fraction Cost => new(BestTotal - Total, Scale);

    /// <summary>What rule <paramref name="index"/> gives up against best play, in credits per hand of one credit.</summary>
    public Fraction CostOf(int index) => new(Rules[index].Loss, Scale);

    /// <summary>How often rule <paramref name="index"/> decides, as a share of all deals.</summary>
    public Fraction ShareOf(int index) => new(Rules[index].Decides, PaytableAnalysis.Deals);
}
