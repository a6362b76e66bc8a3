namespace Game.Rules;

/// <summary>
/// The 32 holds of one dealt hand with their exact values, best first. Holds of equal value keep the
/// order of their hold numbers (bit i keeps slot i), so the ranking of a hand is always the same.
/// </summary>
public sealed class HoldRanking
{
    private readonly HoldValue[] _ranked;
    private readonly byte[] _rankOfHold;

    internal HoldRanking(CardID[] deal, HoldValue[] ranked)
    {
        Deal = deal;
        _ranked = ranked;
        _rankOfHold = new byte[ranked.Length];
        for (int rank = 0; rank < ranked.Length; rank++)
        {
            _rankOfHold[ranked[rank].Hold] = (byte)rank;
        }
    }

    /// <summary>The dealt cards in slot order.</summary>
    public IReadOnlyList<CardID> Deal { get; }

    /// <summary>Every hold, the best first.</summary>
    public IReadOnlyList<HoldValue> Ranked => _ranked;

    public HoldValue Best => _ranked[0];

    /// <summary>The value of the hold <paramref name="hold"/> (bit i keeps slot i).</summary>
    public HoldValue Of(int hold) => _ranked[RankOf(hold)];

    /// <summary>The place of <paramref name="hold"/> in <see cref="Ranked"/>, 0 for the best.</summary>
    public int RankOf(int hold)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(hold);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(hold, _ranked.Length);
        return _rankOfHold[hold];
    }
}
