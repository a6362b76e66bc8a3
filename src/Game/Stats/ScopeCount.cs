namespace Game.Stats;

/// <summary>
/// The figures and hand tallies of one scope (a table, or every table) over a range of rounds, with the points of its
/// balance line when they were asked for (null: not asked, or the ledger holds a finished round without a hand, whose
/// place on the line only the ledger's own query gives).
/// </summary>
internal sealed record ScopeCount(PlaySummary Summary, IReadOnlyList<HandTally> Tallies, IReadOnlyList<BalancePoint>? Balance = null)
{
    public static ScopeCount Empty { get; } = new(PlaySummary.Empty, [], []);
}
