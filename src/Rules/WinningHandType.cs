namespace Game.Rules;

/// <summary>
/// Hand types. The first ten, from worst to best, are those of Jacks or Better; the types of the
/// other games follow so that a stored number keeps its meaning; a new pay line gets the next number. Which of two
/// types beats the other is the game's order of its pay lines (<see cref="GameDefinition.Strength"/>), not the number.
/// </summary>
public enum WinningHandType
{
    None = 0,
    JacksOrBetter = 1,
    TwoPair = 2,
    ThreeOfAKind = 3,
    Straight = 4,
    Flush = 5,
    FullHouse = 6,

    /// <summary>Any four of a kind; in the bonus games four 5s to Kings only.</summary>
    FourOfAKind = 7,
    StraightFlush = 8,

    /// <summary>A royal flush; in Deuces Wild one without a deuce (a natural royal flush).</summary>
    RoyalFlush = 9,

    /// <summary>Four aces (the bonus games; in Double Double Bonus without a 2, 3 or 4 beside them).</summary>
    FourAces = 10,

    /// <summary>Four 2s, 3s or 4s (the bonus games; in Double Double Bonus without an ace to 4 beside them).</summary>
    FourTwosToFours = 11,

    /// <summary>Four aces with a 2, 3 or 4 (Double Double Bonus).</summary>
    FourAcesWithTwoToFour = 12,

    /// <summary>Four 2s, 3s or 4s with an ace, 2, 3 or 4 (Double Double Bonus).</summary>
    FourTwosToFoursWithAceToFour = 13,

    /// <summary>All four deuces (Deuces Wild).</summary>
    FourDeuces = 14,

    /// <summary>A royal flush made with one deuce or more (Deuces Wild).</summary>
    WildRoyalFlush = 15,

    /// <summary>Five cards of one value, deuces counting (Deuces Wild).</summary>
    FiveOfAKind = 16,

    /// <summary>Four Jacks, Queens or Kings (Aces and Faces).</summary>
    FourJacksToKings = 17,

    /// <summary>A pair of Kings or Aces (Joker Poker).</summary>
    KingsOrBetter = 18,
}
