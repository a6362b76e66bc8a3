using Game.Rules;

namespace Game.Session;

/// <summary>
/// What is decided at the deal: the table, the paytable and way the hand is paid on, the bet and the five cards of
/// the hand row. <paramref name="BettingMask"/> has bit i set when card position i of the table bets (the hand row
/// first, then the extra rows), so a hand in play can be restored with the same bet.
/// </summary>
public sealed record RoundStart(string Table, string Paytable, int Way, int Hands, int Bet, IReadOnlyList<CardID> Dealt, long BettingMask);
