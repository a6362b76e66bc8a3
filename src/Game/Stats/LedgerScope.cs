namespace Game.Stats;

/// <summary>
/// Which finished rounds of the hand ledger a figure covers: those dealt from <see cref="Since"/> on (unix
/// milliseconds, UTC; null for all time), at the table <see cref="Table"/> (its scene name; null for every
/// table), and with an id above <see cref="AfterRound"/> and up to <see cref="ThroughRound"/> (null for no bound;
/// the all-time summary uses them to read only what was played since it was last brought up to date). Rounds played for
/// credits and rounds of practice (or lessons) are never counted together: <see cref="Practice"/> chooses which.
/// </summary>
internal readonly record struct LedgerScope(long? Since = null, string? Table = null, long? AfterRound = null, long? ThroughRound = null, bool Practice = false)
{
    public static LedgerScope AllTime => default;
}
