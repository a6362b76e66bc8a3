namespace Game.Rules.Strategy;

/// <summary>
/// One line of a chart with its exact figures over every deal: the deals it decides (of 2,598,960) and what it
/// gives up there against best play, in units of <see cref="StrategyChart.LossUnit"/> credits per credit bet.
/// </summary>
public sealed record ChartLine(HoldRule Rule, long Decides, long Loss);
