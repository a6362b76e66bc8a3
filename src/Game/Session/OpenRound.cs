using Game.Rules;

namespace Game.Session;

/// <summary>A hand dealt (and paid for, unless <paramref name="Practice"/> is not 0) but not yet drawn, as the ledger keeps it.</summary>
public sealed record OpenRound(long Id, string Table, string Paytable, int Way, int Hands, int Bet, IReadOnlyList<CardID> Dealt, int HeldMask, long BettingMask, int Practice = 0);
