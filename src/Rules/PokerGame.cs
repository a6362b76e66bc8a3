namespace Game.Rules;

/// <summary>The games a paytable can be for: each classifies five cards by its own hand types.</summary>
public enum PokerGame
{
    /// <summary>The plain game: the lowest paying hand is a pair of Jacks or better.</summary>
    JacksOrBetter = 0,

    /// <summary>Jacks or Better whose four of a kind pays by rank: aces, 2s to 4s, 5s to Kings.</summary>
    BonusPoker = 1,

    /// <summary>Bonus Poker whose four aces and four 2s to 4s pay more again with a low kicker.</summary>
    DoubleDoubleBonus = 2,

    /// <summary>Every 2 is wild; three of a kind is the lowest paying hand.</summary>
    DeucesWild = 3,
}
