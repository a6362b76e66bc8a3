using Game.Rules.Strategy;

namespace Game.Trainer;

/// <summary>
/// A hold judged by the chart the player trains on: the rule that decides the deal and the hold it takes, the first
/// rule the player's hold fits (null when none does), and the values of both in credits as the hint counts them.
/// A hold the chart allows, or one worth exactly as much, follows the chart.
/// </summary>
public sealed record ChartJudgement(
    StrategyTier Tier,
    int ChartRuleIndex,
    HoldRule ChartRule,
    int ChartHold,
    double ChartValue,
    int HeldRuleIndex,
    HoldRule? HeldRule,
    bool IsMistake);
