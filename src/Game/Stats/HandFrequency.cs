using Game.Rules;

namespace Game.Stats;

/// <summary>
/// One winning hand's line of the frequency table: how many hands of the scope ended as it
/// (<see cref="Count"/>), and over the single hands whose paytable has known frequencies
/// (<see cref="ComparedHands"/>) how many did (<see cref="ComparedCount"/>) against how many optimal play
/// would give on average (<see cref="ExpectedCount"/>, with the binomial <see cref="Variance"/>; for hands of
/// several paytables, the sums over them).
/// </summary>
internal sealed record HandFrequency(WinningHandType Hand, long Count, long ComparedHands, long ComparedCount, double ExpectedCount, double Variance)
{
    /// <summary>The observed rate as "one in N" hands; null when the hand was not seen among the compared hands.</summary>
    public double? ObservedOneIn => ComparedCount > 0 ? (double)ComparedHands / ComparedCount : null;

    /// <summary>The rate under optimal play as "one in N" hands; null without compared hands or for a hand optimal play never ends in.</summary>
    public double? ExpectedOneIn => ComparedHands > 0 && ExpectedCount > 0 ? ComparedHands / ExpectedCount : null;

    /// <summary>How many standard deviations the observed count lies above (positive) or below the expected one; null without a spread.</summary>
    public double? Deviation => Variance > 0 ? (ComparedCount - ExpectedCount) / Math.Sqrt(Variance) : null;
}
