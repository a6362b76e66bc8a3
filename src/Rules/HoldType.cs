namespace Game.Rules;

/// <summary>
/// The hold patterns of the automatic hold. The number is also the order in which the patterns
/// are examined (highest first) and decides ties.
/// </summary>
public enum HoldType
{
    Toss = 0,
    HighCard = 1,
    HighCardUnsuited2 = 2,
    HighCardSuited2 = 3,
    TenFaceSuited = 4,
    Straight3 = 5,
    StraightOff4 = 6,
    OnePair = 7,
    RoyalFlush3 = 8,
    Flush4 = 9,
    JacksOrBetter = 10,
    TwoPair = 11,
    StraightFlush4 = 12,
    Straight = 13,
    ThreeOfAKind = 14,
    Flush = 15,
    FullHouse = 16,
    RoyalFlush4 = 17,
    FourOfAKind = 18,
    StraightFlush = 19,
    RoyalFlush = 20,
}
