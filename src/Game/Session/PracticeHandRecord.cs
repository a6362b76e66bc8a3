using Game.Rules;

namespace Game.Session;

/// <summary>
/// What the practice deck keeps of one hand of a paytable: the five cards as dealt, whether it came from the chart
/// (a hand where the chart and best play part) rather than from a mistake, how many times in a row the player has
/// held it right, and, once it has left the deck, the ledger's latest mistake on it at that time (0 for a chart's
/// hand): a mistake made on it after that brings it back.
/// </summary>
public sealed record PracticeHandRecord(string Paytable, IReadOnlyList<CardID> Dealt, bool FromChart, int Streak, long? RetiredAfter);
