using Game.Rules;

namespace Game.Trainer;

/// <summary>
/// One draw judged against the best hold: the two values in credits at the bet in play, the standard error
/// of their difference (0 when exact), and whether the held cards were a mistake.
/// </summary>
public sealed record HoldDecision(
    IReadOnlyList<CardID> Deal,
    int BestHold,
    double BestValue,
    int HeldHold,
    double HeldValue,
    double StandardError,
    bool IsExact,
    bool IsMistake)
{
    /// <summary>The same hold judged by the chart of the table's paytable, when one ships; null otherwise.</summary>
    public ChartJudgement? Chart { get; init; }

    /// <summary>What the held cards give up against the best hold, in credits; 0 when they are the best.</summary>
    public double Cost => IsMistake ? BestValue - HeldValue : 0;
}
