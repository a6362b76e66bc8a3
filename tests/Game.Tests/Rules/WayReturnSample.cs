using Game.Rules;
using Game.Rules.Pricing;
using PaytableAnalyzer;

namespace Game.Tests.Rules;

/// <summary>
/// Estimates the return of every way of a paytable from one sample of deals, apart from the analyzer's pricing.
/// Each dealt hand is held once, as the tables' automatic hold holds it on the single hand (by the hold statistics
/// in Jacks or Better, as the hold advisor's exact best hold at the single hand's pays in the other games) and as
/// every way holds it (<c>EveryWayHoldsAsTheSingleHand</c>), then completed on one draw and the most extra cards
/// a way deals, of which each way takes its own share.
/// <para>
/// Two things keep the noise small for the hands it plays. As in the analyzer, a hand counts its exact chance of
/// a royal flush instead of whether it drew one. And each way's pay is corrected by the hand row's own pay at the
/// single hand's pays (the five cards the single hand would end with), whose mean is known exactly, the single
/// hand's return: a sample whose hand rows did better than that on average also did better on its ways, so the
/// way's mean is moved by the difference times the slope of the way's pay on the row's pay (a control variate).
/// The estimate stays unbiased, and its standard error is the part of the way's spread the row does not explain.
/// </para>
/// </summary>
internal static class WayReturnSample
{
    private const int ChunkHands = 1 << 10;
    private const int Royal = (int)WinningHandType.RoyalFlush;
    private const int Stride = BestCombination.MaxColumnCards;
    private static readonly int[] NoExtras = new int[PokerHand.Size];
    private static readonly CardID[] Cards = Enumerable.Range(0, CardID.CountWithJoker).Select(CardID.FromIndex).ToArray();

    /// <summary>
    /// The return per credit wagered of each of <paramref name="ways"/> of <paramref name="paytable"/>, whose
    /// single hand <paramref name="single"/> returns <paramref name="singleReturn"/> exactly as the sampled hands
    /// are held, from <paramref name="hands"/> deals. The same seed gives the same figures, whatever the scheduling.
    /// </summary>
    public static WayReturn[] Estimate(Paytable paytable, Way single, double singleReturn, IReadOnlyList<Way> ways, int hands, int seed)
    {
        ArgumentNullException.ThrowIfNull(paytable);
        ArgumentNullException.ThrowIfNull(single);
        ArgumentNullException.ThrowIfNull(ways);
        ArgumentOutOfRangeException.ThrowIfLessThan(hands, 2);
        PokerGame game = paytable.Game;
        HoldAdvisor? advisor = game == PokerGame.JacksOrBetter ? null : HoldAdvisor.For(game);

        // The royal flush's exact chance is counted over a 52-card deal's 47 cards; with the joker it is sampled.
        int deckSize = GameDefinition.Of(game).DeckSize;
        bool exactRoyal = deckSize == CardID.Count;
        int[][] extrasPerWay = [.. ways.Select(w => WayLayout.ExtrasPerColumn(w.Id) ?? throw new ArgumentException("No table reaches " + w.Id + " ways.", nameof(ways)))];
        int[] layouts = [.. extrasPerWay.Select(extras => BestCombination.LayoutIndex([.. extras.Select(e => e + 1)]))];
        int[][] waysPays = [.. ways.Select(w => Analyzer.PaysOf(w.Payouts))];
        int[] singlePays = Analyzer.PaysOf(single.Payouts);

        // A way is paid its combination that pays most: one pass over the combinations finds that of every way
        // whose pays are in the same order, so there is a pass for each order the ways' pays have.
        var orders = new List<PayOrder>();
        int[] orderOfWay = [.. ways.Select(w =>
        {
            PayOrder own = PayOrder.Of(w);
            int at = orders.FindIndex(o => o.SameAs(own));
            if (at < 0)
            {
                orders.Add(own);
                at = orders.Count - 1;
            }

            return at;
        })];

        int chunks = (hands + ChunkHands - 1) / ChunkHands;
        var parts = new Sums[chunks][];
        Parallel.For(0, chunks, chunk =>
        {
            var random = new Random((int)((((long)seed * 1_000_003) + chunk) % int.MaxValue));
            Sums[] sums = [.. ways.Select(_ => new Sums())];
            int[] deck = Enumerable.Range(0, deckSize).ToArray();
            var hand = new CardID[PokerHand.Size];
            var row = new CardID[PokerHand.Size];
            int[] masks = new int[HoldPatterns.PatternCount];
            int[] columns = new int[PokerHand.Size * Stride];
            WinningHandType[][] best = [.. orders.Select(_ => new WinningHandType[BestCombination.LayoutCount])];
            int count = Math.Min(ChunkHands, hands - (chunk * ChunkHands));
            for (int i = 0; i < count; i++)
            {
                for (int slot = 0; slot < PokerHand.Size; slot++)
                {
                    hand[slot] = Cards[Draw(deck, slot, random)];
                }

                int held = advisor is null ? PatternHold(hand, single.Scenarios, masks) : advisor.Rank(hand, single.Payouts).Best.Hold;
                double rowRoyalChance = exactRoyal ? WaysSimulation.RoyalChance(hand, held, NoExtras) : 0;

                // One draw and the most extra cards any way deals: each way takes the first of them in every
                // column, a uniform draw from the 47 cards left as its own shuffle would give, so every way's
                // estimate stays as unbiased as with a draw of its own, and one pass classifies them all.
                int next = PokerHand.Size;
                for (int slot = 0; slot < PokerHand.Size; slot++)
                {
                    columns[slot * Stride] = (held & (1 << slot)) != 0 ? hand[slot].Index : Draw(deck, next++, random);
                    row[slot] = Cards[columns[slot * Stride]];
                    for (int e = 1; e < Stride; e++)
                    {
                        columns[(slot * Stride) + e] = Draw(deck, next++, random);
                    }
                }

                for (int o = 0; o < orders.Count; o++)
                {
                    BestCombination.FindEveryLayout(game, orders[o], columns, best[o]);
                }

                int rowType = (int)HandClassifier.Classify(row, game);
                double rowPay = (rowType == Royal && exactRoyal ? 0 : singlePays[rowType]) + (singlePays[Royal] * rowRoyalChance);
                for (int w = 0; w < extrasPerWay.Length; w++)
                {
                    int wayBest = (int)best[orderOfWay[w]][layouts[w]];
                    int[] pays = waysPays[w];
                    double wayPay = exactRoyal
                        ? (wayBest == Royal ? 0 : pays[wayBest]) + (pays[Royal] * WaysSimulation.RoyalChance(hand, held, extrasPerWay[w]))
                        : pays[wayBest];
                    sums[w].Add(wayPay, rowPay);
                }
            }

            parts[chunk] = sums;
        });

        var estimates = new WayReturn[ways.Count];
        for (int w = 0; w < ways.Count; w++)
        {
            // Summed in chunk order, so that rounding cannot depend on which chunk finished first.
            var total = new Sums();
            foreach (Sums[] part in parts)
            {
                total.Add(part[w]);
            }

            estimates[w] = total.Estimate(singleReturn, WayLayout.Wager(ways[w].Id));
        }

        return estimates;
    }

    private static int PatternHold(CardID[] hand, HoldScenarios scenarios, int[] masks)
    {
        HoldPatterns.Find(hand, HandClassifier.Classify(hand), masks);
        HoldType chosen = HoldPatterns.Choose(HoldPatterns.Offered(masks), scenarios);
        return chosen == HoldType.Toss ? 0 : masks[(int)chosen];
    }

    /// <summary>One step of a shuffle: a random card of those from <paramref name="position"/> on comes to that position.</summary>
    private static int Draw(int[] deck, int position, Random random)
    {
        int pick = random.Next(position, deck.Length);
        (deck[position], deck[pick]) = (deck[pick], deck[position]);
        return deck[position];
    }

    /// <summary>The sums over the hands of a way's pay y and its hand row's pay x that the estimate needs.</summary>
    private sealed class Sums
    {
        private long _hands;
        private double _y;
        private double _yy;
        private double _x;
        private double _xx;
        private double _xy;

        public void Add(double y, double x)
        {
            _hands++;
            _y += y;
            _yy += y * y;
            _x += x;
            _xx += x * x;
            _xy += x * y;
        }

        public void Add(Sums other)
        {
            _hands += other._hands;
            _y += other._y;
            _yy += other._yy;
            _x += other._x;
            _xx += other._xx;
            _xy += other._xy;
        }

        /// <summary>The way's return per credit of <paramref name="wager"/>, corrected by the rows' known mean <paramref name="rowMean"/>.</summary>
        public WayReturn Estimate(double rowMean, int wager)
        {
            double n = _hands;
            double meanY = _y / n;
            double meanX = _x / n;
            double varY = Math.Max(0, (_yy / n) - (meanY * meanY));
            double varX = Math.Max(0, (_xx / n) - (meanX * meanX));
            double cov = (_xy / n) - (meanX * meanY);
            double slope = varX > 0 ? cov / varX : 0;
            double mean = meanY - (slope * (meanX - rowMean));
            double residual = Math.Max(0, varY - (slope * cov));
            return new WayReturn(mean / wager, Math.Sqrt(residual / (n - 1)) / wager);
        }
    }
}
