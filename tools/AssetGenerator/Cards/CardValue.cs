namespace AssetGenerator.Cards;

/// <summary>The card values, named and numbered as the game names them, so file names match its enum.</summary>
internal enum CardValue
{
    Two = 2,
    Three = 3,
    Four = 4,
    Five = 5,
    Six = 6,
    Seven = 7,
    Eight = 8,
    Nine = 9,
    Ten = 10,
    Jack = 11,
    Queen = 12,
    King = 13,
    Ace = 14,
}
