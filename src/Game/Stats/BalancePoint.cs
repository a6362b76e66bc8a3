namespace Game.Stats;

/// <summary>The player's balance after the round that was the <see cref="Round"/>-th of a scope (counted from 1).</summary>
internal readonly record struct BalancePoint(long Round, long Balance);
