namespace Game.Rules;

/// <summary>
/// Which of several combinations a bet pays at one set of pays: the one that pays most, and of two that
/// pay the same, the stronger hand (<see cref="WinningHandTypeMethods.Strength"/>). In the bonus games a
/// straight flush is the stronger hand, yet four aces pay more; a hand that holds both is paid its four
/// aces. Every type gets a rank, 0 for <see cref="WinningHandType.None"/>: the greater rank is paid.
/// </summary>
public sealed class PayOrder
{
    private readonly byte[] _rankOfType;
    private readonly WinningHandType[] _typeOfRank;
    private readonly int[] _payOfRank;

    /// <summary>The order of <paramref name="pays"/>, the pay of each type indexed by its number.</summary>
    public PayOrder(ReadOnlySpan<int> pays)
    {
        int count = WinningHandTypeMethods.Count;
        if (pays.Length != count)
        {
            throw new ArgumentException("One pay per hand type (" + count + ") is needed, not " + pays.Length + ".", nameof(pays));
        }

        int[] own = pays.ToArray();
        own[(int)WinningHandType.None] = 0;
        _typeOfRank = [.. Enumerable.Range(0, count).Select(t => (WinningHandType)t)
            .OrderBy(t => t == WinningHandType.None ? int.MinValue : own[(int)t])
            .ThenBy(t => t.Strength())];
        _rankOfType = new byte[count];
        _payOfRank = new int[count];
        for (int rank = 0; rank < count; rank++)
        {
            _rankOfType[(int)_typeOfRank[rank]] = (byte)rank;
            _payOfRank[rank] = own[(int)_typeOfRank[rank]];
        }
    }

    /// <summary>The order of pays that are all alike: the stronger hand is paid.</summary>
    public static PayOrder ByStrength { get; } = new(new int[WinningHandTypeMethods.Count]);

    /// <summary>The rank of every type, indexed by its number: for loops that compare thousands of combinations.</summary>
    public ReadOnlySpan<byte> Ranks => _rankOfType;

    /// <summary>The pay of every rank, indexed by the rank.</summary>
    public ReadOnlySpan<int> PaysByRank => _payOfRank;

    /// <summary>The greatest rank: that of the type paid before every other.</summary>
    public int Top => _typeOfRank.Length - 1;

    /// <summary>The order of <paramref name="payouts"/>.</summary>
    public static PayOrder Of(Payouts payouts)
    {
        ArgumentNullException.ThrowIfNull(payouts);
        return new PayOrder(PaysOf(payouts));
    }

    /// <summary>The order of a way's pays (its multiplier scales them all, so it orders nothing).</summary>
    public static PayOrder Of(Way way)
    {
        ArgumentNullException.ThrowIfNull(way);
        return Of(way.Payouts);
    }

    /// <summary>The pay of every type of <paramref name="payouts"/>, indexed by the type's number.</summary>
    public static int[] PaysOf(Payouts payouts)
    {
        ArgumentNullException.ThrowIfNull(payouts);
        return [.. Enumerable.Range(0, WinningHandTypeMethods.Count).Select(t => payouts[(WinningHandType)t])];
    }

    /// <summary>The rank of <paramref name="type"/>.</summary>
    public int Rank(WinningHandType type) => _rankOfType[(int)type];

    /// <summary>The type of <paramref name="rank"/>.</summary>
    public WinningHandType TypeOf(int rank) => _typeOfRank[rank];

    /// <summary>Whether a combination of <paramref name="challenger"/> is paid before one of <paramref name="held"/>.</summary>
    public bool Beats(WinningHandType challenger, WinningHandType held) => Rank(challenger) > Rank(held);

    /// <summary>Whether <paramref name="other"/> ranks every type as this order does.</summary>
    public bool SameAs(PayOrder other)
    {
        ArgumentNullException.ThrowIfNull(other);
        return _rankOfType.AsSpan().SequenceEqual(other._rankOfType);
    }
}
