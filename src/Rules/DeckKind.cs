namespace Game.Rules;

/// <summary>The deck a game deals from, and which of its cards stand for any card.</summary>
public enum DeckKind
{
    /// <summary>The 52 cards, none wild.</summary>
    Standard = 0,

    /// <summary>The 52 cards, every 2 wild.</summary>
    DeucesWild = 1,

    /// <summary>The 52 cards and a joker, which is wild.</summary>
    Joker = 2,
}
