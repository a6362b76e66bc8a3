namespace Game.Stats;

/// <summary>What the statistics screen shows of a scope: its figures, its hand tallies and its balance line.</summary>
internal sealed record LedgerReport(PlaySummary Summary, IReadOnlyList<HandTally> Tallies, IReadOnlyList<BalancePoint> Balance)
{
    public static LedgerReport Empty { get; } = new(PlaySummary.Empty, [], []);
}
