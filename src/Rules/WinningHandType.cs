namespace Game.Rules;

/// <summary>Hand types from worst to best; a higher number always beats a lower one.</summary>
public enum WinningHandType
{
    None = 0,
    JacksOrBetter = 1,
    TwoPair = 2,
    ThreeOfAKind = 3,
    Straight = 4,
    Flush = 5,
    FullHouse = 6,
    FourOfAKind = 7,
    StraightFlush = 8,
    RoyalFlush = 9,
}
