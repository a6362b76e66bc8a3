using System.Diagnostics;
using System.Numerics;

namespace Game.Rules;

/// <summary>
/// Estimates the holds of a dealt hand on a bet of several ways, where the extra cards of each column
/// combine with the hand and the best combination is paid: counting every draw is out of reach (a
/// 1,024-way bet draws up to twenty cards), so draws are sampled. Every sample deals one set of
/// replacements and extra cards and pays all 32 holds on it, so the holds are compared on the same
/// cards. The combinations are enumerated once per sample over the union of the holds' cards (the dealt
/// card, its replacement and the extras of each column), and each combination's type is credited to the
/// holds it belongs to. A hold's draw is paid its best combination; the draw's own hand row (the held cards and
/// their replacements, no extra card) is one of its combinations, and the exact value of that row is known from the
/// single hand's counts. So each hold's value is its row's exact value plus the sampled mean of what the extra
/// cards add to the row's pay: the row's own rare big pays (a royal flush drawn to four) then add no noise. The
/// royal flush the extra cards may make is counted by its exact chance (<see cref="RoyalFlushChance"/>) instead of
/// whether a draw made one, where it is the best-paying hand: a draw that holds one adds nothing to its row.
/// <see cref="Refine"/> samples for a time budget and publishes
/// <see cref="Latest"/>; one thread refines at a time, any thread may read <see cref="Latest"/>.
/// </summary>
public sealed class HoldEstimator
{
    private const int Holds = SubsetCounts.HoldCount;
    private const int Columns = Binomial.HandSize;

    /// <summary>Column choices: the dealt card (held), its replacement (not held), an extra card (either).</summary>
    private const int Patterns = 3 * 3 * 3 * 3 * 3;

    private const int BatchSamples = 32;

    private static readonly int[] PowersOfThree = [1, 3, 9, 27, 81];

    private readonly byte[] _handTypes;

    /// <summary>The pay order's rank of every type: the combination of the greatest rank is paid, not that of the greatest type number.</summary>
    private readonly byte[] _rankOfType;
    private readonly int[] _payOfRank;
    private readonly int[] _dealt = new int[Columns];
    private readonly int[] _extras = new int[Columns];
    private readonly int[] _stub;
    private readonly int _drawn;
    private readonly Random _random;
    /// <summary>Per hold, the exact value per credit of its hand row alone; the sums are of what the extras add to it.</summary>
    private readonly double[] _rowValues;

    /// <summary>The royal flush's rank where it is paid first (else −1), and per hold its pay times the chance the extras make it.</summary>
    private readonly int _royalRank = -1;
    private readonly double[] _royalFromExtras = new double[Holds];
    private readonly double[] _sums = new double[Holds];
    private readonly double[] _squares = new double[Holds];
    private readonly int[] _patternOfHold = new int[Holds];
    private long _samples;
    private HoldEstimates? _latest;

    internal HoldEstimator(byte[] handTypes, int[] pays, double[] rowValues, ReadOnlySpan<CardID> deal, ReadOnlySpan<int> extrasPerColumn, int seed, int deckSize = CardID.Count)
    {
        if (deckSize is not (CardID.Count or CardID.CountWithJoker))
        {
            throw new ArgumentOutOfRangeException(nameof(deckSize), deckSize, "Ways are sampled from 52 cards, or 53 with the joker.");
        }

        if (rowValues.Length != Holds)
        {
            throw new ArgumentException("Every hold's row value is needed.", nameof(rowValues));
        }

        _rowValues = rowValues;
        if (deal.Length != Columns)
        {
            throw new ArgumentException("A deal has five cards, not " + deal.Length + ".", nameof(deal));
        }

        if (extrasPerColumn.Length != Columns)
        {
            throw new ArgumentException("Extra cards are counted for five columns, not " + extrasPerColumn.Length + ".", nameof(extrasPerColumn));
        }

        _handTypes = handTypes;
        var order = new PayOrder(pays);
        _rankOfType = order.Ranks.ToArray();
        _payOfRank = order.PaysByRank.ToArray();
        ulong dealtMask = 0;
        for (int column = 0; column < Columns; column++)
        {
            _dealt[column] = deal[column].Index;
            ulong bit = 1UL << _dealt[column];
            if ((dealtMask & bit) != 0)
            {
                throw new ArgumentException("A deal has five different cards.", nameof(deal));
            }

            dealtMask |= bit;
            ArgumentOutOfRangeException.ThrowIfNegative(extrasPerColumn[column], nameof(extrasPerColumn));
            _extras[column] = extrasPerColumn[column];
        }

        _drawn = Columns + _extras.Sum();
        ArgumentOutOfRangeException.ThrowIfGreaterThan(_drawn, Binomial.Stub, nameof(extrasPerColumn));
        _stub = [.. Enumerable.Range(0, deckSize).Where(card => (dealtMask & (1UL << card)) == 0)];
        int royalPay = pays[(int)WinningHandType.RoyalFlush];

        // The royal flush's exact chance is counted over the 47 cards a 52-card deal leaves; with the joker's 48 the
        // royal flush is sampled like every other hand.
        if (royalPay > 0 && order.Rank(WinningHandType.RoyalFlush) == order.Top && deckSize == CardID.Count)
        {
            _royalRank = order.Top;
            Span<int> noExtras = stackalloc int[Columns];
            for (int hold = 0; hold < Holds; hold++)
            {
                _royalFromExtras[hold] = royalPay * (RoyalFlushChance.Of(deal, hold, extrasPerColumn) - RoyalFlushChance.Of(deal, hold, noExtras));
            }
        }
        _random = new Random(seed);
        for (int hold = 0; hold < Holds; hold++)
        {
            int pattern = 0;
            for (int column = 0; column < Columns; column++)
            {
                pattern += ((hold >> column) & 1) == 0 ? PowersOfThree[column] : 0;
            }

            _patternOfHold[hold] = pattern;
        }
    }

    /// <summary>The estimates of the last <see cref="Refine"/>; null before the first.</summary>
    public HoldEstimates? Latest => Volatile.Read(ref _latest);

    /// <summary>Samples for about <paramref name="budget"/> (at least one batch), then publishes and returns the estimates.</summary>
    public HoldEstimates Refine(TimeSpan budget, CancellationToken cancel = default)
    {
        long start = Stopwatch.GetTimestamp();
        do
        {
            for (int i = 0; i < BatchSamples; i++)
            {
                Sample();
            }
        }
        while (Stopwatch.GetElapsedTime(start) < budget && !cancel.IsCancellationRequested);

        return Publish();
    }

    /// <summary>Takes exactly <paramref name="samples"/> more samples, then publishes and returns the estimates.</summary>
    public HoldEstimates RefineBy(int samples)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(samples, 1);
        for (int i = 0; i < samples; i++)
        {
            Sample();
        }

        return Publish();
    }

    /// <summary>The number of pay-order ranks a <see cref="Tally"/> counts per hold: one per hand type.</summary>
    public static int Ranks => WinningHandTypeMethods.Count;

    /// <summary>
    /// Takes exactly <paramref name="samples"/> more samples and adds to <paramref name="paid"/>[hold × <see cref="Ranks"/>
    /// + rank] how often each hold's draw was paid the type of each rank of the pays' <see cref="PayOrder"/>, and to
    /// <paramref name="rows"/> the same of the draw's hand row alone: what a pricing needs to value the holds at
    /// other pays of the same order. Where the royal flush is paid first it is not counted in either (its chance
    /// is counted exactly, <see cref="RoyalFlushChance"/>). The estimates are refined as well, and published and returned.
    /// </summary>
    public HoldEstimates Tally(int samples, Span<int> paid, Span<int> rows) => Tally(samples, paid, rows, []);

    /// <summary>
    /// As <see cref="Tally(int, Span{int}, Span{int})"/>, and writes to <paramref name="added"/>[draw × 32 + hold] what
    /// each draw added to each hold's row at the estimator's pays (the royal flush left out where its chance is counted
    /// exactly): the draws side by side, so that two holds can be compared on the same cards.
    /// </summary>
    public HoldEstimates Tally(int samples, Span<int> paid, Span<int> rows, Span<double> added)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(samples, 1);
        if (paid.Length != Holds * Ranks || rows.Length != Holds * Ranks)
        {
            throw new ArgumentException("A tally has " + (Holds * Ranks) + " counts, one per hold and rank.", nameof(paid));
        }

        if (!added.IsEmpty && added.Length < samples * Holds)
        {
            throw new ArgumentException("Every draw's addition to each of the 32 holds needs a place.", nameof(added));
        }

        Span<byte> best = stackalloc byte[Patterns];
        Span<byte> row = stackalloc byte[Holds];
        for (int i = 0; i < samples; i++)
        {
            Draw(best, row);
            for (int hold = 0; hold < Holds; hold++)
            {
                int rank = best[_patternOfHold[hold]];
                if (rank != _royalRank)
                {
                    paid[(hold * Ranks) + rank]++;
                }

                if (row[hold] != _royalRank)
                {
                    rows[(hold * Ranks) + row[hold]]++;
                }

                double more = Added(rank, row[hold]);
                Add(hold, more);
                if (!added.IsEmpty)
                {
                    added[(i * Holds) + hold] = more;
                }
            }

            _samples++;
        }

        return Publish();
    }

    private HoldEstimates Publish()
    {
        var ranked = new HoldEstimate[Holds];
        double n = _samples;
        for (int hold = 0; hold < Holds; hold++)
        {
            double added = _sums[hold] / n;
            double variance = Math.Max(0, (_squares[hold] / n) - (added * added));
            double error = n > 1 ? Math.Sqrt(variance / (n - 1)) : double.PositiveInfinity;
            ranked[hold] = new HoldEstimate(hold, _rowValues[hold] + _royalFromExtras[hold] + added, error);
        }

        // Stable: equal means keep hold order.
        HoldEstimate[] sorted = [.. ranked.OrderByDescending(e => e.Mean)];
        var estimates = new HoldEstimates(_samples, sorted);
        Volatile.Write(ref _latest, estimates);
        return estimates;
    }

    private void Sample()
    {
        Span<byte> best = stackalloc byte[Patterns];
        Span<byte> row = stackalloc byte[Holds];
        Draw(best, row);
        for (int hold = 0; hold < Holds; hold++)
        {
            Add(hold, Added(best[_patternOfHold[hold]], row[hold]));
        }

        _samples++;
    }

    /// <summary>
    /// Deals one draw and writes, per pattern of choices, the greatest pay-order rank of its combinations into
    /// <paramref name="best"/>, and the rank of each hold's hand row alone into <paramref name="row"/>.
    /// </summary>
    private void Draw(Span<byte> best, Span<byte> row)
    {
        // A partial shuffle of the stub deals the replacements (one per column) and then the extra cards.
        Span<int> drawn = stackalloc int[_drawn];
        int[] stub = _stub;
        for (int i = 0; i < drawn.Length; i++)
        {
            int pick = _random.Next(i, stub.Length);
            (stub[i], stub[pick]) = (stub[pick], stub[i]);
            drawn[i] = stub[i];
        }

        // Column c's choices: the dealt card, its replacement, then its extras.
        Span<int> cards = stackalloc int[Columns * (Binomial.Stub + 2)];
        Span<int> counts = stackalloc int[Columns];
        int stride = 2 + _extras.Max();
        int next = Columns;
        for (int column = 0; column < Columns; column++)
        {
            cards[column * stride] = _dealt[column];
            cards[(column * stride) + 1] = drawn[column];
            for (int e = 0; e < _extras[column]; e++)
            {
                cards[(column * stride) + 2 + e] = drawn[next++];
            }

            counts[column] = 2 + _extras[column];
        }

        // Per pattern, the greatest pay-order rank of its combinations (0, no win, to start).
        best.Clear();
        Enumerate(cards, counts, stride, best);

        // A pattern without extra cards is the one combination of a hold's row.
        for (int hold = 0; hold < Holds; hold++)
        {
            row[hold] = best[_patternOfHold[hold]];
        }

        // An extra card serves every hold: fold its patterns into the dealt and the replacement choice.
        for (int column = 0; column < Columns; column++)
        {
            if (_extras[column] == 0)
            {
                continue;
            }

            int power = PowersOfThree[column];
            for (int pattern = 0; pattern < Patterns; pattern++)
            {
                if ((pattern / power) % 3 != 2)
                {
                    continue;
                }

                byte rank = best[pattern];
                int dealtChoice = pattern - (2 * power);
                int replacementChoice = pattern - power;
                best[dealtChoice] = Math.Max(best[dealtChoice], rank);
                best[replacementChoice] = Math.Max(best[replacementChoice], rank);
            }
        }
    }

    /// <summary>
    /// What a draw adds to its row's pay, the royal flush left out (its chance is counted exactly): the draw's pay
    /// unless it is the royal flush, less the row's unless that is the royal flush.
    /// </summary>
    private double Added(int rank, int rowRank) =>
        (rank == _royalRank ? 0 : _payOfRank[rank]) - (rowRank == _royalRank ? 0 : _payOfRank[rowRank]);

    private void Add(int hold, double added)
    {
        _sums[hold] += added;
        _squares[hold] += added * added;
    }

    /// <summary>The greatest pay-order rank of every combination, per pattern of choices (0 dealt, 1 replacement, 2 extra per column).</summary>
    private void Enumerate(ReadOnlySpan<int> cards, ReadOnlySpan<int> counts, int stride, Span<byte> best)
    {
        byte[] types = _handTypes;
        byte[] ranks = _rankOfType;
        for (int a = 0; a < counts[0]; a++)
        {
            ulong m1 = 1UL << cards[a];
            int p1 = Math.Min(a, 2);
            for (int b = 0; b < counts[1]; b++)
            {
                ulong m2 = m1 | (1UL << cards[stride + b]);
                int p2 = p1 + (3 * Math.Min(b, 2));
                for (int c = 0; c < counts[2]; c++)
                {
                    ulong m3 = m2 | (1UL << cards[(2 * stride) + c]);
                    int p3 = p2 + (9 * Math.Min(c, 2));
                    for (int d = 0; d < counts[3]; d++)
                    {
                        ulong m4 = m3 | (1UL << cards[(3 * stride) + d]);
                        int p4 = p3 + (27 * Math.Min(d, 2));
                        for (int e = 0; e < counts[4]; e++)
                        {
                            ulong hand = m4 | (1UL << cards[(4 * stride) + e]);
                            int pattern = p4 + (81 * Math.Min(e, 2));
                            byte rank = ranks[types[RankOf(hand)]];
                            if (rank > best[pattern])
                            {
                                best[pattern] = rank;
                            }
                        }
                    }
                }
            }
        }
    }

    /// <summary>The colex rank of the five cards of <paramref name="hand"/> (a bit per card index), as the hand table is indexed.</summary>
    private static int RankOf(ulong hand)
    {
        int rank = 0;
        for (int j = 1; j <= Columns; j++)
        {
            int card = BitOperations.TrailingZeroCount(hand);
            rank += Binomial.Choose(card, j);
            hand &= hand - 1;
        }

        return rank;
    }
}
