namespace AssetGenerator.Cards;

/// <summary>The suits, named and numbered as the game names them, so file names match its enum.</summary>
internal enum CardSuit
{
    Clubs = 0,
    Hearts = 1,
    Diamonds = 2,
    Spades = 3,
}
