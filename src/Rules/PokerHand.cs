namespace Game.Rules;

/// <summary>The shape of a poker hand, which the rules, the table's rows and the tools all count by.</summary>
public static class PokerHand
{
    /// <summary>Cards in a hand, and columns in a table's row.</summary>
    public const int Size = 5;
}
