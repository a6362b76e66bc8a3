using Game.Rules;

namespace PaytableAnalyzer;

/// <summary>
/// Samples what a bet on several ways pays: hands are dealt, held by the automatic hold on the
/// hand row, completed, and every betting extra card is dealt into its column; the best of the
/// combinations (one card per column) is what the tables pay. Exact enumeration is out of reach
/// here (a 1024-way hand draws up to twenty cards), so this samples; the seed makes it repeatable.
/// </summary>
internal static class WaysSimulation
{
    /// <summary>Extra rows a table can have: the row-selection table's three above its hand row.</summary>
    public const int MaxExtrasPerColumn = 3;

    private const int ChunkHands = 1 << 14;
    private const int Stride = MaxExtrasPerColumn + 1;
    private static readonly int Types = WinningHandTypeMethods.Count;

    private static readonly CardID[] Cards = Enumerable.Range(0, CardID.CountWithJoker).Select(CardID.FromIndex).ToArray();

    /// <summary>
    /// How often each hand type is the best combination of <paramref name="hands"/> hands held by
    /// <paramref name="scenarios"/>, when column c holds <paramref name="extrasPerColumn"/>[c]
    /// betting extra cards. The same seed and hold choices give the same hands. The combination paid is the one
    /// <paramref name="order"/> puts first (the stronger hand when none is given, as pays that rise with the hand).
    /// </summary>
    public static WaySample Sample(HoldScenarios scenarios, IReadOnlyList<int> extrasPerColumn, int hands, int seed, PayOrder? order = null)
    {
        ArgumentNullException.ThrowIfNull(scenarios);
        return Sample(new HoldRule(PokerGame.JacksOrBetter, order ?? PayOrder.ByStrength, scenarios, null), extrasPerColumn, hands, seed);
    }

    /// <summary>
    /// As <see cref="Sample(HoldScenarios, IReadOnlyList{int}, int, int)"/> for a hand of
    /// <paramref name="game"/> held as best for <paramref name="pays"/> (the automatic hold of the games
    /// other than Jacks or Better), looked up in the best holds of every deal; the combination paid is the one
    /// that pays most at <paramref name="pays"/>.
    /// </summary>
    public static WaySample SampleBestHold(PokerGame game, Payouts pays, IReadOnlyList<int> extrasPerColumn, int hands, int seed)
    {
        ArgumentNullException.ThrowIfNull(pays);

        // The table of every deal's best hold is laid out over the 52 cards' suit classes; a deck with the joker asks
        // the hold advisor deal by deal.
        return GameDefinition.Of(game).HasJoker
            ? Sample(new HoldRule(game, PayOrder.Of(pays), null, null, new HoldAdvisor(Analyzer.CountsOf(game)), pays), extrasPerColumn, hands, seed)
            : Sample(new HoldRule(game, PayOrder.Of(pays), null, Analyzer.BestHoldsByDeal(pays, game)), extrasPerColumn, hands, seed);
    }

    private static WaySample Sample(HoldRule rule, IReadOnlyList<int> extrasPerColumn, int hands, int seed)
    {
        ArgumentNullException.ThrowIfNull(extrasPerColumn);
        ArgumentOutOfRangeException.ThrowIfLessThan(hands, 1);
        if (extrasPerColumn.Count != PokerHand.Size || extrasPerColumn.Any(e => e is < 0 or > MaxExtrasPerColumn))
        {
            throw new ArgumentException("Five columns of 0 to " + MaxExtrasPerColumn + " extra cards are needed.", nameof(extrasPerColumn));
        }

        int[] extras = extrasPerColumn.ToArray();
        int chunks = (hands + ChunkHands - 1) / ChunkHands;
        var parts = new (long[] Counts, double[] Chances, double Squares)[chunks];
        Parallel.For(0, chunks, chunk =>
        {
            // One generator per chunk, seeded from the seed and its number alone (HashCode differs
            // from process to process): the sample depends neither on scheduling nor on the run.
            var random = new Random((int)((((long)seed * 1_000_003) + chunk) % int.MaxValue));
            int count = Math.Min(ChunkHands, hands - (chunk * ChunkHands));
            var part = (Counts: new long[Types], Chances: new double[Types], Squares: 0.0);
            for (int i = 0; i < count; i++)
            {
                (WinningHandType best, double royalChance) = PlayHand(rule, extras, random);
                part.Counts[(int)best]++;
                part.Chances[(int)best] += royalChance;
                part.Squares += royalChance * royalChance;
            }

            parts[chunk] = part;
        });

        // Summed in chunk order, so that rounding cannot depend on which chunk finished first.
        long[] counts = new long[Types];
        double[] royalChances = new double[Types];
        double royalChanceSquares = 0;
        foreach ((long[] partCounts, double[] partChances, double partSquares) in parts)
        {
            for (int t = 0; t < Types; t++)
            {
                counts[t] += partCounts[t];
                royalChances[t] += partChances[t];
            }

            royalChanceSquares += partSquares;
        }

        return new WaySample(counts, royalChances, royalChanceSquares);
    }

    /// <summary>The exact chance that some combination is a royal flush (<see cref="RoyalFlushChance.Of"/>).</summary>
    internal static double RoyalChance(ReadOnlySpan<CardID> dealt, int held, ReadOnlySpan<int> extrasPerColumn) =>
        RoyalFlushChance.Of(dealt, held, extrasPerColumn);

    private static (WinningHandType Best, double RoyalChance) PlayHand(HoldRule rule, int[] extras, Random random)
    {
        int deckSize = GameDefinition.Of(rule.Game).DeckSize;
        Span<int> deck = stackalloc int[deckSize];
        for (int i = 0; i < deck.Length; i++)
        {
            deck[i] = i;
        }

        int next = 0;
        Span<CardID> hand = stackalloc CardID[PokerHand.Size];
        for (int slot = 0; slot < hand.Length; slot++)
        {
            hand[slot] = Cards[Draw(deck, ref next, random)];
        }

        int held;
        if (rule.Scenarios is { } scenarios)
        {
            Span<int> masks = stackalloc int[HoldPatterns.PatternCount];
            HoldPatterns.Find(hand, HandClassifier.Classify(hand), masks);
            HoldType chosen = HoldPatterns.Choose(HoldPatterns.Offered(masks), scenarios);
            held = chosen == HoldType.Toss ? 0 : masks[(int)chosen];
        }
        else if (rule.Advisor is { } advisor)
        {
            held = advisor.Rank(hand, rule.Pays!).Best.Hold;
        }
        else
        {
            held = LookUpHold(hand, rule.BestHolds!);
        }

        // Column c offers the hand card first, then its extra cards; the extras are dealt after the draw.
        Span<int> columns = stackalloc int[PokerHand.Size * Stride];
        Span<int> sizes = stackalloc int[PokerHand.Size];
        for (int slot = 0; slot < hand.Length; slot++)
        {
            columns[slot * Stride] = (held & (1 << slot)) != 0 ? hand[slot].Index : Draw(deck, ref next, random);
        }

        for (int column = 0; column < PokerHand.Size; column++)
        {
            for (int e = 1; e <= extras[column]; e++)
            {
                columns[(column * Stride) + e] = Draw(deck, ref next, random);
            }

            sizes[column] = extras[column] + 1;
        }

        WinningHandType best = BestCombination.Find(rule.Game, rule.Order, columns, sizes, Stride);

        // The royal flush's exact chance is counted over a 52-card deal's 47 cards; with the joker's 48 the hand's own
        // royal flush is its chance, 1 or 0.
        double royalChance = deckSize == CardID.Count ? RoyalChance(hand, held, extras) : (best == WinningHandType.RoyalFlush ? 1 : 0);
        return (best, royalChance);
    }

    /// <summary>The slot mask of the best hold of <paramref name="hand"/> in a table of <see cref="Analyzer.BestHoldsByDeal"/>.</summary>
    private static int LookUpHold(ReadOnlySpan<CardID> hand, byte[] bestHolds)
    {
        Span<int> sorted = stackalloc int[PokerHand.Size];
        Span<int> slot = stackalloc int[PokerHand.Size];
        for (int i = 0; i < sorted.Length; i++)
        {
            sorted[i] = hand[i].Index;
            slot[i] = i;
            for (int j = i; j > 0 && sorted[j - 1] > sorted[j]; j--)
            {
                (sorted[j - 1], sorted[j]) = (sorted[j], sorted[j - 1]);
                (slot[j - 1], slot[j]) = (slot[j], slot[j - 1]);
            }
        }

        int byRank = bestHolds[Binomial.Rank(sorted)];
        int held = 0;
        for (int i = 0; i < sorted.Length; i++)
        {
            held |= ((byRank >> i) & 1) << slot[i];
        }

        return held;
    }

    private static int Draw(Span<int> deck, ref int next, Random random)
    {
        int pick = random.Next(next, deck.Length);
        (deck[next], deck[pick]) = (deck[pick], deck[next]);
        return deck[next++];
    }

    /// <summary>
    /// How a sampled hand is held (by the hold patterns' statistics, or as best for the pays over the game's
    /// tables) and which of its combinations is paid.
    /// </summary>
    private readonly record struct HoldRule(PokerGame Game, PayOrder Order, HoldScenarios? Scenarios, byte[]? BestHolds, HoldAdvisor? Advisor = null, Payouts? Pays = null);
}
