using Game.Rules;
using Game.Rules.Pricing;

namespace PaytableAnalyzer;

/// <summary>
/// A sample of hands on one number of ways, kept so that it prices any set of pays: how often
/// each hand type was the best combination. The royal flush, rare but paid thousands, would carry
/// most of the noise; so each hand counts instead its exact chance of a royal flush once the held
/// cards are known (averaged over the draw and the extra cards), and the other types only on the
/// hands that drew no royal flush. The mean is still right on average, and its standard error
/// shrinks two- to fivefold.
/// </summary>
internal sealed class WaySample : IPaySample
{
    private const int Royal = (int)WinningHandType.RoyalFlush;
    private static readonly int Types = WinningHandTypeMethods.Count;

    private readonly long[] _counts;
    private readonly double[] _royalChances;
    private readonly double _royalChanceSquares;
    private readonly double _royalChance;

    /// <param name="counts">Hands per best <see cref="WinningHandType"/>, indexed by its number; all hands together.</param>
    /// <param name="royalChances">The sum of the hands' royal-flush chances, per best type of the hand.</param>
    /// <param name="royalChanceSquares">The sum of the squares of the hands' royal-flush chances.</param>
    public WaySample(long[] counts, double[] royalChances, double royalChanceSquares)
    {
        ArgumentNullException.ThrowIfNull(counts);
        ArgumentNullException.ThrowIfNull(royalChances);
        if (counts.Length != Types || royalChances.Length != Types || counts.Any(c => c < 0) || counts.Sum() == 0)
        {
            throw new ArgumentException("One count and one chance per hand type, not all 0, are needed.", nameof(counts));
        }

        _counts = (long[])counts.Clone();
        _royalChances = (double[])royalChances.Clone();
        _royalChanceSquares = royalChanceSquares;
        _royalChance = royalChances.Sum();
        Hands = counts.Sum();
    }

    public long Hands { get; }

    /// <summary>The share of hands whose best combination is <paramref name="type"/>; for the royal flush, the mean chance of one.</summary>
    public double Share(WinningHandType type) =>
        type == WinningHandType.RoyalFlush ? _royalChance / Hands : (double)_counts[(int)type] / Hands;

    /// <summary>The mean pay per hand at <paramref name="payouts"/>.</summary>
    public double Mean(Payouts payouts) => Mean(PaysOf(payouts));

    /// <summary>The standard error of <see cref="Mean(Payouts)"/>.</summary>
    public double StandardError(Payouts payouts) => StandardError(PaysOf(payouts));

    /// <summary>The mean pay per hand at <paramref name="pays"/>, indexed by <see cref="WinningHandType"/>.</summary>
    public double Mean(ReadOnlySpan<int> pays)
    {
        double sum = pays[Royal] * _royalChance;
        for (int t = 0; t < Types; t++)
        {
            if (t == Royal)
            {
                continue;
            }

            sum += (double)_counts[t] * pays[t];
        }

        return sum / Hands;
    }

    /// <summary>The standard error of <see cref="Mean(ReadOnlySpan{int})"/>.</summary>
    public double StandardError(ReadOnlySpan<int> pays)
    {
        // A hand counts its other pay (none if it drew the royal flush) plus the royal pay times its chance.
        double royal = pays[Royal];
        double squares = royal * royal * _royalChanceSquares;
        for (int t = 0; t < Types; t++)
        {
            if (t == Royal)
            {
                continue;
            }

            double pay = pays[t];
            squares += (_counts[t] * pay * pay) + (2 * royal * pay * _royalChances[t]);
        }

        double mean = Mean(pays);
        return Math.Sqrt(Math.Max(0, (squares / Hands) - (mean * mean)) / Hands);
    }

    private static int[] PaysOf(Payouts payouts)
    {
        ArgumentNullException.ThrowIfNull(payouts);
        return Enumerable.Range(0, Types).Select(t => payouts[(WinningHandType)t]).ToArray();
    }
}
