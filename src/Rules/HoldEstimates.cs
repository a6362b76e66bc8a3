namespace Game.Rules;

/// <summary>
/// What a <see cref="HoldEstimator"/> knew at one moment: every hold's mean and standard error after
/// <see cref="Samples"/> draws (the same draws for every hold), best mean first, ties in hold order.
/// </summary>
public sealed class HoldEstimates
{
    private readonly HoldEstimate[] _ranked;
    private readonly byte[] _rankOfHold;

    internal HoldEstimates(long samples, HoldEstimate[] ranked)
    {
        Samples = samples;
        _ranked = ranked;
        _rankOfHold = new byte[ranked.Length];
        for (int rank = 0; rank < ranked.Length; rank++)
        {
            _rankOfHold[ranked[rank].Hold] = (byte)rank;
        }
    }

    public long Samples { get; }

    public IReadOnlyList<HoldEstimate> Ranked => _ranked;

    public HoldEstimate Best => _ranked[0];

    public HoldEstimate Of(int hold) => _ranked[RankOf(hold)];

    public int RankOf(int hold)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(hold);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(hold, _ranked.Length);
        return _rankOfHold[hold];
    }
}
