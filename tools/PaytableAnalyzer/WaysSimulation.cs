using Game.Rules;

namespace PaytableAnalyzer;

/// <summary>
/// Estimates what a bet on several ways pays: hands are dealt, held by the automatic hold on the
/// hand row, completed, and every betting extra card is dealt into its column; the best of the
/// combinations (one card per column) is paid, as the tables do. Exact enumeration is out of
/// reach here (a 1024-way hand draws up to twenty cards), so this samples; the seed makes it
/// repeatable.
/// </summary>
public static class WaysSimulation
{
    /// <summary>Extra rows a table can have: the row-selection table's three above its hand row.</summary>
    public const int MaxExtrasPerColumn = 3;

    private const int ChunkHands = 1 << 14;

    private static readonly CardID[] Cards = Enumerable.Range(0, CardID.Count).Select(CardID.FromIndex).ToArray();

    /// <summary>
    /// The mean pay per hand, per credit and before the way's multiplier, of the best combination
    /// when column c holds <paramref name="extrasPerColumn"/>[c] betting extra cards, with its
    /// standard error.
    /// </summary>
    public static (double Mean, double StandardError) MeanBestPay(
        Payouts payouts, HoldScenarios scenarios, IReadOnlyList<int> extrasPerColumn, int hands, int seed)
    {
        ArgumentNullException.ThrowIfNull(payouts);
        ArgumentNullException.ThrowIfNull(scenarios);
        ArgumentNullException.ThrowIfNull(extrasPerColumn);
        if (extrasPerColumn.Count != CardRow.HandSize || extrasPerColumn.Any(e => e is < 0 or > MaxExtrasPerColumn))
        {
            throw new ArgumentException("Five columns of 0 to " + MaxExtrasPerColumn + " extra cards are needed.", nameof(extrasPerColumn));
        }

        int[] extras = extrasPerColumn.ToArray();
        int chunks = (hands + ChunkHands - 1) / ChunkHands;
        double sum = 0;
        double sumOfSquares = 0;
        var gate = new object();
        Parallel.For(0, chunks, chunk =>
        {
            // One generator per chunk, seeded by its number: the result does not depend on scheduling.
            var random = new Random(HashCode.Combine(seed, chunk));
            int count = Math.Min(ChunkHands, hands - (chunk * ChunkHands));
            double localSum = 0;
            double localSquares = 0;
            for (int i = 0; i < count; i++)
            {
                int pay = PlayHand(payouts, scenarios, extras, random);
                localSum += pay;
                localSquares += (double)pay * pay;
            }

            lock (gate)
            {
                sum += localSum;
                sumOfSquares += localSquares;
            }
        });

        double mean = sum / hands;
        double variance = Math.Max(0, (sumOfSquares / hands) - (mean * mean));
        return (mean, Math.Sqrt(variance / hands));
    }

    private static int PlayHand(Payouts payouts, HoldScenarios scenarios, int[] extras, Random random)
    {
        Span<int> deck = stackalloc int[CardID.Count];
        for (int i = 0; i < deck.Length; i++)
        {
            deck[i] = i;
        }

        int next = 0;
        Span<CardID> hand = stackalloc CardID[CardRow.HandSize];
        for (int slot = 0; slot < hand.Length; slot++)
        {
            hand[slot] = Cards[Draw(deck, ref next, random)];
        }

        Span<int> masks = stackalloc int[HoldPatterns.PatternCount];
        HoldPatterns.Find(hand, HandClassifier.Classify(hand), masks);
        HoldType chosen = HoldPatterns.Choose(HoldPatterns.Offered(masks), scenarios);
        int held = chosen == HoldType.Toss ? 0 : masks[(int)chosen];
        for (int slot = 0; slot < hand.Length; slot++)
        {
            if ((held & (1 << slot)) == 0)
            {
                hand[slot] = Cards[Draw(deck, ref next, random)];
            }
        }

        // Column c offers the hand card first, then its extra cards.
        Span<CardID> options = stackalloc CardID[CardRow.HandSize * (MaxExtrasPerColumn + 1)];
        for (int column = 0; column < CardRow.HandSize; column++)
        {
            options[column * (MaxExtrasPerColumn + 1)] = hand[column];
            for (int e = 1; e <= extras[column]; e++)
            {
                options[(column * (MaxExtrasPerColumn + 1)) + e] = Cards[Draw(deck, ref next, random)];
            }
        }

        var best = WinningHandType.None;
        Span<int> choice = stackalloc int[CardRow.HandSize];
        Span<CardID> combo = stackalloc CardID[CardRow.HandSize];
        while (true)
        {
            for (int column = 0; column < CardRow.HandSize; column++)
            {
                combo[column] = options[(column * (MaxExtrasPerColumn + 1)) + choice[column]];
            }

            WinningHandType type = HandClassifier.Classify(combo);
            if (type > best)
            {
                best = type;
                if (best == WinningHandType.RoyalFlush)
                {
                    break;
                }
            }

            int advance = CardRow.HandSize - 1;
            while (advance >= 0 && ++choice[advance] > extras[advance])
            {
                choice[advance] = 0;
                advance--;
            }

            if (advance < 0)
            {
                break;
            }
        }

        return payouts[best];
    }

    private static int Draw(Span<int> deck, ref int next, Random random)
    {
        int pick = random.Next(next, deck.Length);
        (deck[next], deck[pick]) = (deck[pick], deck[next]);
        return deck[next++];
    }
}
