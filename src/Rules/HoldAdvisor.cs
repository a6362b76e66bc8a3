namespace Game.Rules;

/// <summary>
/// The value of every hold of a dealt hand. On a single hand the values are exact: every possible
/// draw is counted, from the per-subset counts of <see cref="SubsetCounts"/> combined by
/// inclusion–exclusion, as the paytable analysis counts them; a hand costs a few hundred additions.
/// On a bet of several ways (extra cards that combine with the hand) <see cref="Estimate"/> samples
/// the draws instead. Build the tables once (<see cref="Build"/>, about a tenth of a second on
/// several cores) and share the advisor: it is immutable and safe to use from any thread.
/// </summary>
public sealed class HoldAdvisor
{
    private const int Holds = SubsetCounts.HoldCount;
    private const int Types = SubsetCounts.TypeCount;

    public HoldAdvisor(SubsetCounts counts) => Counts = counts ?? throw new ArgumentNullException(nameof(counts));

    /// <summary>The tables the advisor counts with.</summary>
    public SubsetCounts Counts { get; }

    private static readonly System.Collections.Concurrent.ConcurrentDictionary<PokerGame, Lazy<HoldAdvisor>> Shared = new();

    /// <summary>Classifies every hand by the rules of <paramref name="game"/> and builds the counts (in parallel).</summary>
    public static HoldAdvisor Build(PokerGame game = PokerGame.JacksOrBetter) => new(SubsetCounts.Build(game));

    private static volatile SubsetCountsCache? _cache;

    /// <summary>
    /// The one advisor of <paramref name="game"/> in this process, made at the first call (which waits for it; the
    /// tables are pure data, so everyone shares them): from the tables kept by <see cref="KeepTablesIn"/>, else built.
    /// </summary>
    public static HoldAdvisor For(PokerGame game) =>
        Shared.GetOrAdd(game, g => new Lazy<HoldAdvisor>(() => _cache is { } cache ? new HoldAdvisor(cache.CountsOf(g)) : Build(g))).Value;

    /// <summary>
    /// Keeps the tables of <see cref="For"/> in <paramref name="cache"/> from now on: read from it when they are
    /// there, else built and written to it. The program sets it once at start-up; a process that sets none builds
    /// the tables every time.
    /// </summary>
    public static void KeepTablesIn(SubsetCountsCache? cache) => _cache = cache;

    /// <summary>The exact value per credit of all 32 holds of <paramref name="deal"/> at <paramref name="payouts"/>, ranked.</summary>
    public HoldRanking Rank(ReadOnlySpan<CardID> deal, Payouts payouts)
    {
        ArgumentNullException.ThrowIfNull(payouts);
        Span<int> draws = stackalloc int[Holds * Types];
        Counts.CountDraws(deal, draws);
        Span<int> pays = stackalloc int[Types];
        PaysOf(payouts, pays);
        var values = new HoldValue[Holds];
        for (int hold = 0; hold < Holds; hold++)
        {
            ReadOnlySpan<int> row = draws.Slice(hold * Types, Types);
            long total = 0;
            for (int t = 0; t < Types; t++)
            {
                total += (long)pays[t] * row[t];
            }

            int held = System.Numerics.BitOperations.PopCount((uint)hold);
            values[hold] = new HoldValue(hold, total, Binomial.Choose(Counts.Stub, Binomial.HandSize - held));
        }

        // Insertion sort, best first; a hold moves only past holds worth strictly less, so ties keep hold order.
        for (int i = 1; i < values.Length; i++)
        {
            HoldValue moving = values[i];
            int j = i;
            while (j > 0 && moving.IsWorthMoreThan(values[j - 1]))
            {
                values[j] = values[j - 1];
                j--;
            }

            values[j] = moving;
        }

        return new HoldRanking(deal.ToArray(), values);
    }

    /// <summary>
    /// A sampler of the holds of <paramref name="deal"/> on a bet whose column c also holds
    /// <paramref name="extrasPerColumn"/>[c] extra cards, drawn with the replacements; each draw is
    /// paid its best combination (one card per column) at <paramref name="payouts"/>, valued as the exact value of
    /// its hand row alone plus the sampled mean of what the extra cards add. The same seed gives the same samples.
    /// </summary>
    public HoldEstimator Estimate(ReadOnlySpan<CardID> deal, Payouts payouts, ReadOnlySpan<int> extrasPerColumn, int seed)
    {
        ArgumentNullException.ThrowIfNull(payouts);
        int[] pays = new int[Types];
        PaysOf(payouts, pays);

        // Each hold's hand row alone is a single hand, valued exactly; the sampling adds what the extra cards bring.
        HoldRanking single = Rank(deal, payouts);
        double[] rows = new double[Holds];
        for (int hold = 0; hold < Holds; hold++)
        {
            rows[hold] = single.Of(hold).PerCredit;
        }

        return new HoldEstimator(Counts.HandTypes, pays, rows, deal, extrasPerColumn, seed, Counts.DeckSize);
    }

    /// <summary>
    /// The pay per credit of a final hand of each type: with <see cref="SubsetCounts"/>' classification,
    /// the one place a final hand's pay is decided.
    /// </summary>
    private static void PaysOf(Payouts payouts, Span<int> pays)
    {
        for (int t = 0; t < Types; t++)
        {
            pays[t] = payouts[(WinningHandType)t];
        }
    }
}
