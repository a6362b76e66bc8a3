namespace Game.Rules.Strategy;

/// <summary>The three charts of every paytable, from the shortest to the closest to best play.</summary>
public enum StrategyTier
{
    /// <summary>At most 15 lines, no qualifiers.</summary>
    Beginner = 0,

    /// <summary>At most 25 lines, one qualifier a rule.</summary>
    Standard = 1,

    /// <summary>At most 40 lines, qualifiers as needed.</summary>
    Expert = 2,
}
