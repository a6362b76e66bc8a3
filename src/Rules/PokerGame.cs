namespace Game.Rules;

/// <summary>
/// The games a paytable can be for, by the word paytables and stored records name them. What a game is (its deck, its
/// pay lines, their names) is its <see cref="GameDefinition"/>, read from the games' JSON; a game is named here so
/// that its number, like a hand type's, keeps its meaning.
/// </summary>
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

    /// <summary>Bonus Poker with four aces, 2s to 4s and 5s to Kings paying about twice as much.</summary>
    DoubleBonus = 4,

    /// <summary>Jacks or Better whose every four of a kind pays 80.</summary>
    BonusPokerDeluxe = 5,

    /// <summary>Double Double Bonus whose fours with a low kicker pay the royal's amount.</summary>
    TripleDoubleBonus = 6,

    /// <summary>Jacks or Better whose four aces and four Jacks to Kings pay more.</summary>
    AcesAndFaces = 7,

    /// <summary>Deuces Wild whose four deuces pay 500.</summary>
    LooseDeuces = 8,

    /// <summary>53 cards, the joker wild; Kings or better is the lowest paying hand.</summary>
    JokerPoker = 9,
}
