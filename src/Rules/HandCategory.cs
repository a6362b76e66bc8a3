namespace Game.Rules;

/// <summary>
/// What a pay line asks of five cards, before its conditions. A wild card stands for whatever card makes the line
/// hold, so a hand with wild cards meets a line when some choice for them does.
/// </summary>
public enum HandCategory
{
    /// <summary>Ten to ace of one suit.</summary>
    RoyalFlush = 0,

    /// <summary>All four deuces of a deuces-wild deck, with any fifth card.</summary>
    FourWilds = 1,

    /// <summary>Five cards of one value (wild cards counting).</summary>
    FiveOfAKind = 2,

    /// <summary>Five consecutive values of one suit, the ace also playing 1.</summary>
    StraightFlush = 3,

    /// <summary>Four cards of one value and a kicker.</summary>
    FourOfAKind = 4,

    /// <summary>Three cards of one value and two of another.</summary>
    FullHouse = 5,

    /// <summary>Five cards of one suit.</summary>
    Flush = 6,

    /// <summary>Five consecutive values, the ace also playing 1.</summary>
    Straight = 7,

    /// <summary>Three cards of one value.</summary>
    ThreeOfAKind = 8,

    /// <summary>Two cards of one value and two of another.</summary>
    TwoPair = 9,

    /// <summary>Two cards of one value, at least the line's lowest value.</summary>
    Pair = 10,
}
