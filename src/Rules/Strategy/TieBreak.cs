namespace Game.Rules.Strategy;

/// <summary>Which of several sets of cards a rule matches in one hand it holds.</summary>
public enum TieBreak
{
    /// <summary>None: a rule matching sets of different values in one hand makes the strategy ambiguous.</summary>
    None,

    /// <summary>The set of the highest values, compared from its highest card down.</summary>
    Highest,

    /// <summary>The set of the lowest values, compared from its highest card down.</summary>
    Lowest,
}
