namespace Game.Rules.Strategy;

/// <summary>The shapes of held cards a rule can name.</summary>
public enum PatternKind
{
    /// <summary>All five cards held, which make a given hand ("PAT FLUSH").</summary>
    Made,

    /// <summary>Cards of one value, deuces counting ("HIGH PAIR", "THREE ACES", "FOUR OF A KIND").</summary>
    Kind,

    /// <summary>Two pairs, the fifth card drawn to.</summary>
    TwoPair,

    /// <summary>Suited cards of Ten to Ace, deuces counting ("4 TO A ROYAL FLUSH").</summary>
    RoyalDraw,

    /// <summary>Suited cards that can still make one straight or more ("3 TO A STRAIGHT FLUSH, 1 GAP").</summary>
    StraightFlushDraw,

    /// <summary>Cards of one suit ("4 TO A FLUSH").</summary>
    FlushDraw,

    /// <summary>Cards of different values that can still make a straight ("4 TO A STRAIGHT, OPEN").</summary>
    StraightDraw,

    /// <summary>Cards of exactly the named values, suited, unsuited or either ("SUITED K Q", "ACE").</summary>
    CardSet,

    /// <summary>A number of high cards of any values, all different ("2 UNSUITED HIGH CARDS").</summary>
    HighCards,

    /// <summary>Only deuces, or nothing: the last rule of every strategy is "DISCARD EVERYTHING".</summary>
    DeucesOnly,

    /// <summary>The hold of highest value, as the hint finds it: the yardstick a chart is measured against.</summary>
    BestHold,
}
