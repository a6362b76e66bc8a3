using Game.Rules;

namespace PaytableAnalyzer;

/// <summary>
/// One hold pattern over all deals: how many deals offer it, and the exact mean, over those deals,
/// of the expected pay per credit of holding the pattern's cards.
/// </summary>
public readonly record struct PatternStatistic(long Deals, Fraction Probability, Fraction AveragePay);
