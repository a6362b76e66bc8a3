using Game.Rules;

namespace Game.Session;

/// <summary>
/// What is decided at the deal: the table, the paytable and way the hand is paid on, the bet and the five cards of
/// the hand row. <paramref name="BettingMask"/> has bit i set when card position i of the table bets (the hand row
/// first, then the extra rows), so a hand in play can be restored with the same bet. <paramref name="Practice"/> is 0
/// for a round played for credits, otherwise the number of the mode that plays it for none (practice 1, lesson 2):
/// such a round takes nothing from the balance and credits nothing, and <paramref name="Bet"/> is only what the same
/// bet would stake.
/// </summary>
public sealed record RoundStart(string Table, string Paytable, int Way, int Hands, int Bet, IReadOnlyList<CardID> Dealt, long BettingMask, int Practice = 0)
{
    public bool PlaysForCredits => Practice == 0;
}
