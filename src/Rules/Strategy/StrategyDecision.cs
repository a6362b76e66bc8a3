namespace Game.Rules.Strategy;

/// <summary>
/// What a strategy holds in one dealt hand: the rule that decides (its index in the strategy) and the holds it
/// allows (bit i keeps card i), more than one only when its tie-break leaves a choice.
/// </summary>
public sealed record StrategyDecision(int RuleIndex, HoldRule Rule, IReadOnlyList<int> Holds)
{
    /// <summary>The hold taken: the first allowed one.</summary>
    public int Hold => Holds[0];
}
