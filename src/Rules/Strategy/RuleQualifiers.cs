namespace Game.Rules.Strategy;

/// <summary>
/// Conditions on the cards a rule throws away (penalty cards): each one set must hold for the rule to match.
/// </summary>
[Flags]
public enum RuleQualifiers
{
    None = 0,

    /// <summary>No discarded card is of the held cards' suit (their flush is not weakened).</summary>
    NoFlushPenalty = 1,

    /// <summary>A discarded card is of the held cards' suit.</summary>
    FlushPenalty = 2,

    /// <summary>No discarded card could have made a straight with the held cards.</summary>
    NoStraightPenalty = 4,

    /// <summary>A discarded card could have made a straight with the held cards.</summary>
    StraightPenalty = 8,

    /// <summary>A Ten is among the discarded cards.</summary>
    WithTen = 16,

    /// <summary>No Ten is among the discarded cards.</summary>
    NoTen = 32,
}
