namespace Game.Rules;

/// <summary>Card ranks. The ace is always 14; only the ace-low straight test reads it as 1.</summary>
public enum CardValue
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

    /// <summary>The joker of a 53-card deck: no value of its own, it stands for any card.</summary>
    Joker = 15,
}
