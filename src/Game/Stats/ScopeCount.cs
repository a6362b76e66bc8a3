namespace Game.Stats;

/// <summary>The figures and hand tallies of one scope (a table, or every table) over a range of rounds.</summary>
internal sealed record ScopeCount(PlaySummary Summary, IReadOnlyList<HandTally> Tallies)
{
    public static ScopeCount Empty { get; } = new(PlaySummary.Empty, []);
}
