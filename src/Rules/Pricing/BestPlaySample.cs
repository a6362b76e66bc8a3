using System.Numerics;

namespace Game.Rules.Pricing;

/// <summary>
/// A sample of best play on a bet of several ways. Every hand is dealt and held as the hint holds it: the hold
/// estimator deals <c>choose</c> draws of its own and pays all 32 holds on them at the way's pays, and the hold
/// of the greatest mean is taken. Two figures follow, each per hand:
/// <list type="bullet">
/// <item>the <see cref="Lower"/> bound: the taken hold valued on <c>value</c> fresh draws, which had no part in
/// choosing it. That is the return of a strategy a player could follow, so best play returns at least that much
/// (on average over samples).</item>
/// <item>the <see cref="Upper"/> estimate: the greatest of the 32 means on the choosing draws. Each mean is
/// unbiased and the best hold is among them, so on average their greatest is at least the best hold's value:
/// best play returns at most that much (on average over samples).</item>
/// </list>
/// The counts of every pay-order rank are kept per hand and hold, so the sample prices any pays of the same order
/// (a way's scaled pays): a hold chosen at the base pays is still a strategy at the scaled ones, and the greatest
/// mean is taken afresh. As the estimator does, a hold's value is its hand row's exact value plus the sampled mean
/// of what the extra cards add to the row's pay, so the counts kept are of that difference. The spread of the deals themselves, which a pat hand or a deal of four to a royal flush
/// dominates, is taken out by the exact best value of the same deal on a single hand, whose mean is known: each
/// figure is corrected by its slope on that value (a control variate), unbiased and with a fraction of the noise.
/// </summary>
public sealed class BestPlaySample
{
    private const int Holds = SubsetCounts.HoldCount;
    private const int ChunkDeals = 64;
    private static readonly int Ranks = HoldEstimator.Ranks;
    private static readonly int[] NoExtras = new int[PokerHand.Size];
    private static readonly CardID[] Cards = [.. Enumerable.Range(0, CardID.CountWithJoker).Select(CardID.FromIndex)];

    private const int Types = SubsetCounts.TypeCount;

    private readonly PayOrder _order;

    /// <summary>Per deal, hold and rank: the draws that paid the rank less those whose row alone did, on the choosing draws.</summary>
    private readonly int[] _choosing;

    /// <summary>Per deal: the draws that chose its hold (as many as settled the choice, <see cref="Take"/>).</summary>
    private readonly int[] _chosenOn;

    /// <summary>Per deal and rank: the same on the fresh draws, for the taken hold.</summary>
    private readonly int[] _valuing;

    /// <summary>Per deal, hold and type: the exact chance of the hold's row ending as the type.</summary>
    private readonly float[] _rows;

    /// <summary>Per deal and hold: the chance that the extra cards make a royal flush the row does not (where it is paid first).</summary>
    private readonly float[] _royalFromExtras;
    private readonly byte[] _taken;
    private readonly double[] _single;
    private readonly double _singleMean;
    private readonly int _value;

    private BestPlaySample(PayOrder order, int[] choosing, int[] chosenOn, int[] valuing, float[] rows, float[] royalFromExtras, byte[] taken, double[] single, double singleMean, int value)
    {
        _chosenOn = chosenOn;
        _royalFromExtras = royalFromExtras;
        _order = order;
        _choosing = choosing;
        _valuing = valuing;
        _rows = rows;
        _taken = taken;
        _single = single;
        _singleMean = singleMean;
        _value = value;
        Deals = single.Length;
        double[] shares = new double[WinningHandTypeMethods.Count];
        for (int d = 0; d < Deals; d++)
        {
            for (int r = 0; r < Ranks; r++)
            {
                int type = (int)order.TypeOf(r);
                shares[type] += (_rows[(((long)d * Holds) + taken[d]) * Types + type] + ((double)valuing[(d * Ranks) + r] / value)) / Deals;
            }

            shares[(int)WinningHandType.RoyalFlush] += royalFromExtras[(d * Holds) + taken[d]] / Deals;
        }

        Strategy = new StrategyView(shares);
    }

    /// <summary>The hands dealt.</summary>
    public int Deals { get; }

    /// <summary>The mean number of draws that chose a deal's hold.</summary>
    public double MeanChoosingDraws => _chosenOn.Average();

    /// <summary>The share of deals whose choice was still open when their draws reached the most allowed.</summary>
    public double ShareAtMostDraws { get; private init; }

    /// <summary>
    /// The chosen holds as a sample that prices pays linearly, for searching many pays quickly: its mean is
    /// <see cref="Lower"/>'s without the correction.
    /// </summary>
    public IPaySample Strategy { get; }

    /// <summary>
    /// Deals <paramref name="deals"/> hands of <paramref name="game"/> and plays each as best it can at
    /// <paramref name="pays"/> on a bet whose column c holds <paramref name="extrasPerColumn"/>[c] extra cards: the
    /// hold chosen on <paramref name="choose"/> draws, valued on <paramref name="value"/> fresh ones.
    /// <paramref name="singleMean"/> is the exact mean of a single hand's best value at <paramref name="pays"/>. The
    /// same seed gives the same sample, whatever the scheduling.
    /// <para>
    /// With <paramref name="mostChoosingDraws"/> above <paramref name="choose"/> the choice is sequential: after the
    /// first <paramref name="choose"/> draws, a deal draws as many again, and again, up to that many, until every
    /// other hold is settled against the leader on the same draws — clearly worse, or at best
    /// <paramref name="tolerance"/> better (in pay per hand), each by <see cref="SettlingErrors"/> standard errors of
    /// the two holds' difference. Most deals have one clear hold and stop early, so the draws go to the close ones,
    /// where a noisy choice costs the lower bound and lifts the upper estimate.
    /// </para>
    /// <para>
    /// The hold-advisor tables are <paramref name="advisor"/>'s (the game's shared ones, <see cref="HoldAdvisor.For"/>,
    /// when null). <paramref name="threads"/> caps the workers (-1: as many as the machine gives); the game prices in
    /// the background on few. <paramref name="progress"/> hears the share of deals done, from the workers' threads;
    /// <paramref name="cancel"/> stops the sample between chunks of deals.
    /// </para>
    /// </summary>
    public static BestPlaySample Take(
        PokerGame game, Payouts pays, double singleMean, IReadOnlyList<int> extrasPerColumn, int deals, int choose, int value, int seed,
        int mostChoosingDraws = 0, double tolerance = 0, int threads = -1, HoldAdvisor? advisor = null, IProgress<double>? progress = null,
        CancellationToken cancel = default)
    {
        ArgumentNullException.ThrowIfNull(pays);
        ArgumentNullException.ThrowIfNull(extrasPerColumn);
        ArgumentOutOfRangeException.ThrowIfLessThan(deals, 2);
        ArgumentOutOfRangeException.ThrowIfLessThan(choose, 2);
        ArgumentOutOfRangeException.ThrowIfLessThan(value, 1);
        ArgumentOutOfRangeException.ThrowIfNegative(tolerance);
        int most = Math.Max(choose, mostChoosingDraws);
        advisor ??= HoldAdvisor.For(game);
        int deckSize = advisor.Counts.DeckSize;
        PayOrder order = PayOrder.Of(pays);
        int[] extras = [.. extrasPerColumn];
        var choosing = new int[deals * Holds * Ranks];
        var chosenOn = new int[deals];
        var valuing = new int[deals * Ranks];
        var rows = new float[deals * Holds * Types];
        var taken = new byte[deals];
        var royalFromExtras = new float[deals * Holds];
        bool royalFirst = pays.RoyalFlush > 0 && order.Rank(WinningHandType.RoyalFlush) == order.Top && deckSize == CardID.Count;
        var single = new double[deals];
        int chunks = (deals + ChunkDeals - 1) / ChunkDeals;
        int open = 0;
        int chunksDone = 0;
        var options = new ParallelOptions { MaxDegreeOfParallelism = threads, CancellationToken = cancel };
        Parallel.For(0, chunks, options, chunk =>
        {
            var random = new Random((int)((((long)seed * 1_000_003) + chunk) % int.MaxValue));
            int[] deck = [.. Enumerable.Range(0, deckSize)];
            var hand = new CardID[PokerHand.Size];
            int[] paid = new int[Holds * Ranks];
            int[] row = new int[Holds * Ranks];
            int[] draws = new int[Holds * Types];
            var choice = new SequentialChoice(Math.Max(choose, most - (most / 2)));
            int end = Math.Min(deals, (chunk + 1) * ChunkDeals);
            for (int d = chunk * ChunkDeals; d < end; d++)
            {
                for (int slot = 0; slot < PokerHand.Size; slot++)
                {
                    int pick = random.Next(slot, deck.Length);
                    (deck[slot], deck[pick]) = (deck[pick], deck[slot]);
                    hand[slot] = Cards[deck[slot]];
                }

                single[d] = advisor.Rank(hand, pays).Best.PerCredit;
                advisor.Counts.CountDraws(hand, draws);
                for (int hold = 0; hold < Holds; hold++)
                {
                    double outcomes = Binomial.Choose(deckSize - PokerHand.Size, PokerHand.Size - BitOperations.PopCount((uint)hold));
                    for (int t = 0; t < Types; t++)
                    {
                        rows[(((long)d * Holds) + hold) * Types + t] = (float)(draws[(hold * Types) + t] / outcomes);
                    }

                    if (royalFirst)
                    {
                        royalFromExtras[(d * Holds) + hold] = (float)(RoyalFlushChance.Of(hand, hold, extras) - RoyalFlushChance.Of(hand, hold, NoExtras));
                    }
                }

                Array.Clear(paid);
                Array.Clear(row);
                HoldEstimator estimator = advisor.Estimate(hand, pays, extras, random.Next());
                choice.Start();
                int drawn = 0;
                HoldEstimates chosen;
                for (int round = choose; ; round = Math.Min(drawn, most - drawn))
                {
                    chosen = estimator.Tally(round, paid, row, choice.Draws(round));
                    drawn += round;
                    choice.Add(round);
                    if (drawn >= most || choice.Settled(chosen, tolerance))
                    {
                        break;
                    }
                }

                if (most > choose && drawn >= most && !choice.Settled(chosen, tolerance))
                {
                    Interlocked.Increment(ref open);
                }

                chosenOn[d] = drawn;
                for (int i = 0; i < Holds * Ranks; i++)
                {
                    choosing[((long)d * Holds * Ranks) + i] = paid[i] - row[i];
                }

                // The hold the hint would take: the greatest estimate, of equal ones the first hold.
                int best = chosen.Best.Hold;
                taken[d] = (byte)best;

                Array.Clear(paid);
                Array.Clear(row);
                advisor.Estimate(hand, pays, extras, random.Next()).Tally(value, paid, row);
                for (int r = 0; r < Ranks; r++)
                {
                    valuing[(d * Ranks) + r] = paid[(best * Ranks) + r] - row[(best * Ranks) + r];
                }
            }

            progress?.Report((double)Interlocked.Increment(ref chunksDone) / chunks);
        });

        return new BestPlaySample(order, choosing, chosenOn, valuing, rows, royalFromExtras, taken, single, singleMean, value)
        {
            ShareAtMostDraws = (double)open / deals,
        };
    }

    /// <summary>Standard errors of a difference between two holds that settle it (<see cref="Take"/>).</summary>
    public const double SettlingErrors = 3;

    /// <summary>The lower bound per hand at <paramref name="pays"/> (indexed by type, in the sample's order) and its standard error.</summary>
    public (double Mean, double Error) Lower(ReadOnlySpan<int> pays)
    {
        Span<double> payOfRank = stackalloc double[Ranks];
        PaysByRank(pays, payOfRank);
        var sums = new ControlledSums();
        for (int d = 0; d < Deals; d++)
        {
            double added = 0;
            for (int r = 0; r < Ranks; r++)
            {
                added += _valuing[(d * Ranks) + r] * payOfRank[r];
            }

            sums.Add(RowValue(d, _taken[d], pays) + (added / _value), _single[d]);
        }

        return sums.Estimate(_singleMean);
    }

    /// <summary>The upper estimate per hand at <paramref name="pays"/> (indexed by type, in the sample's order) and its standard error.</summary>
    public (double Mean, double Error) Upper(ReadOnlySpan<int> pays)
    {
        Span<double> payOfRank = stackalloc double[Ranks];
        PaysByRank(pays, payOfRank);
        var sums = new ControlledSums();
        for (int d = 0; d < Deals; d++)
        {
            double best = double.NegativeInfinity;
            for (int hold = 0; hold < Holds; hold++)
            {
                long at = (((long)d * Holds) + hold) * Ranks;
                double added = 0;
                for (int r = 0; r < Ranks; r++)
                {
                    added += _choosing[at + r] * payOfRank[r];
                }

                best = Math.Max(best, RowValue(d, hold, pays) + (added / _chosenOn[d]));
            }

            sums.Add(best, _single[d]);
        }

        return sums.Estimate(_singleMean);
    }

    /// <summary>
    /// The exact value of deal <paramref name="d"/>'s row held as <paramref name="hold"/> at <paramref name="pays"/>,
    /// and of the royal flushes the extra cards make: the part of the hold's value that is not sampled.
    /// </summary>
    private double RowValue(int d, int hold, ReadOnlySpan<int> pays)
    {
        long at = (((long)d * Holds) + hold) * Types;
        double value = _royalFromExtras[(d * Holds) + hold] * pays[(int)WinningHandType.RoyalFlush];
        for (int t = 0; t < Types; t++)
        {
            value += _rows[at + t] * pays[t];
        }

        return value;
    }

    private void PaysByRank(ReadOnlySpan<int> pays, Span<double> payOfRank)
    {
        if (pays.Length != WinningHandTypeMethods.Count)
        {
            throw new ArgumentException("One pay per hand type is needed.", nameof(pays));
        }

        for (int r = 0; r < Ranks; r++)
        {
            payOfRank[r] = pays[(int)_order.TypeOf(r)];
        }
    }

    /// <summary>The taken holds priced linearly by their shares of paid types, for a quick search over pays.</summary>
    private sealed class StrategyView(double[] shares) : IPaySample
    {
        public double Share(WinningHandType type) => shares[(int)type];

        public double Mean(ReadOnlySpan<int> pays)
        {
            double sum = 0;
            for (int t = 0; t < shares.Length; t++)
            {
                sum += shares[t] * pays[t];
            }

            return sum;
        }

        /// <summary>
        /// None: the search aims by the mean alone, and every choice it finds has its upper estimate and that
        /// estimate's error worked out in full.
        /// </summary>
        public double StandardError(ReadOnlySpan<int> pays) => 0;
    }

    /// <summary>The sums over the hands of a figure y and the single hand's exact best value x that a controlled estimate needs.</summary>
    private sealed class ControlledSums
    {
        private long _n;
        private double _y;
        private double _yy;
        private double _x;
        private double _xx;
        private double _xy;

        public void Add(double y, double x)
        {
            _n++;
            _y += y;
            _yy += y * y;
            _x += x;
            _xx += x * x;
            _xy += x * y;
        }

        /// <summary>The mean of y corrected by the known mean <paramref name="xMean"/> of x, and its standard error.</summary>
        public (double Mean, double Error) Estimate(double xMean)
        {
            double n = _n;
            double meanY = _y / n;
            double meanX = _x / n;
            double varY = Math.Max(0, (_yy / n) - (meanY * meanY));
            double varX = Math.Max(0, (_xx / n) - (meanX * meanX));
            double cov = (_xy / n) - (meanX * meanY);
            double slope = varX > 0 ? cov / varX : 0;
            double residual = Math.Max(0, varY - (slope * cov));
            return (meanY - (slope * (meanX - xMean)), Math.Sqrt(residual / (n - 1)));
        }
    }

    /// <summary>
    /// One deal's draws side by side for all 32 holds, summed so that any two holds' difference on the same draws has
    /// its mean and standard error: the holds are compared on common cards, whose noise mostly cancels.
    /// </summary>
    private sealed class SequentialChoice(int largestRound)
    {
        private readonly double[] _draws = new double[largestRound * Holds];
        private readonly double[] _sums = new double[Holds];
        private readonly double[] _products = new double[Holds * Holds];
        private long _n;

        public void Start()
        {
            Array.Clear(_sums);
            Array.Clear(_products);
            _n = 0;
        }

        /// <summary>The place for the next <paramref name="count"/> draws' additions.</summary>
        public Span<double> Draws(int count) => _draws.AsSpan(0, count * Holds);

        /// <summary>Adds the <paramref name="count"/> draws written to <see cref="Draws"/>.</summary>
        public void Add(int count)
        {
            for (int i = 0; i < count; i++)
            {
                ReadOnlySpan<double> draw = _draws.AsSpan(i * Holds, Holds);
                for (int a = 0; a < Holds; a++)
                {
                    double x = draw[a];
                    _sums[a] += x;
                    if (x == 0)
                    {
                        continue;
                    }

                    int at = a * Holds;
                    for (int b = a; b < Holds; b++)
                    {
                        _products[at + b] += x * draw[b];
                    }
                }
            }

            _n += count;
        }

        /// <summary>
        /// True when every hold is settled against the leader of <paramref name="estimates"/>: whatever it may be worth
        /// more than the leader, by <see cref="SettlingErrors"/> standard errors of their difference on the same draws,
        /// is at most <paramref name="tolerance"/>. The rows are valued exactly, so the means' difference is the
        /// estimates' and its noise is that of the sampled additions alone.
        /// </summary>
        public bool Settled(HoldEstimates estimates, double tolerance)
        {
            int leader = estimates.Best.Hold;
            double n = _n;
            if (n < 2)
            {
                return false;
            }

            double leaderMean = estimates.Best.Mean;
            double leaderAdded = _sums[leader] / n;
            double leaderSquares = _products[(leader * Holds) + leader] / n;
            for (int hold = 0; hold < Holds; hold++)
            {
                if (hold == leader)
                {
                    continue;
                }

                double gap = leaderMean - estimates.Of(hold).Mean;
                double added = _sums[hold] / n;
                double cross = _products[(Math.Min(leader, hold) * Holds) + Math.Max(leader, hold)] / n;
                double spread = leaderSquares + (_products[(hold * Holds) + hold] / n) - (2 * cross) - ((leaderAdded - added) * (leaderAdded - added));
                double error = Math.Sqrt(Math.Max(0, spread) / (n - 1));
                if ((SettlingErrors * error) - gap > tolerance)
                {
                    return false;
                }
            }

            return true;
        }
    }
}
