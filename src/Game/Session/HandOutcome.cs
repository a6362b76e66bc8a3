using Game.Rules;

namespace Game.Session;

/// <summary>The outcome of one hand of a round: its final cards, what it made and what it pays.</summary>
/// <param name="HandIndex">0 for the hand row, 1 and on for the extra hands of the multi-hand table.</param>
/// <param name="Final">The final cards, one row after another.</param>
public sealed record HandOutcome(int HandIndex, IReadOnlyList<IReadOnlyList<CardID>> Final, WinningHandType Result, int Pay);
