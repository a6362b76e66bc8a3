using Game.Rules;
using Game.Rules.Strategy;

namespace PaytableAnalyzer.Strategy;

/// <summary>A hand on which a rule matches two holds of different values and its tie-break does not choose.</summary>
internal sealed record StrategyAmbiguity(CardID[] Deal, int RuleIndex, HoldRule Rule, int FirstHold, int SecondHold)
{
    public override string ToString() =>
        "\"" + Rule + "\" (line " + (RuleIndex + 1) + ") matches both " + Cards(FirstHold) + " and " + Cards(SecondHold) + " of " + CardShorthand.FormatAll(Deal)
        + ", which are not worth the same: give it a tie-break (HIGHEST or LOWEST).";

    private string Cards(int hold) => CardShorthand.FormatAll(Deal.Where((_, i) => (hold & (1 << i)) != 0));
}
