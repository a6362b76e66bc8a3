namespace Game.Rules;

/// <summary>The four suits; the numbers order them (Clubs lowest, Spades highest).</summary>
public enum CardSuit
{
    Clubs = 0,
    Hearts = 1,
    Diamonds = 2,
    Spades = 3,
}
