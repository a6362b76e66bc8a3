using System.Collections.Concurrent;
using System.Numerics;
using System.Runtime.CompilerServices;
using Game.Rules;

namespace PaytableAnalyzer;

/// <summary>
/// Exact analysis of a paytable over all 2,598,960 deals and their 32 holds. For one deal, the
/// draws of every hold are counted by inclusion–exclusion over the held cards' supersets within
/// the deal (a superset Möbius transform of the <see cref="SubsetCounts"/>). Deals are taken one
/// per suit class. What does not depend on the pays — the counts, and the final hands of every
/// hold pattern per set of patterns a deal offers (an <see cref="OfferTable"/>, whose checks depend
/// on suit numbers and so run on every member of a class) — is made once per game. A paytable then
/// costs one pass over the classes for its best holds, each hold valued by the same transform of the
/// per-subset pay totals (<see cref="SubsetPays"/>), a hundred or so additions a deal; the paytables
/// of one game share that pass.
/// </summary>
internal static class Analyzer
{
    /// <summary>Least common multiple of C(47, k) for k = 0 to 5: every hold's draws divide it.</summary>
    public const long DrawWeight = 7_669_695;

    /// <summary>
    /// Picks among tied cards (the first in slot order, over every slot order) hold each of up to
    /// 4 Tens times 4 faces, or 4 high cards; 12 makes every such average whole.
    /// </summary>
    public const int TieScale = 12;

    private const int Holds = 32;

    /// <summary>Paytables whose totals <see cref="PlayOptimally"/> fetches together.</summary>
    private const int PaytablesPerGroup = 8;
    private const int Types = SubsetCounts.TypeCount;

    private static readonly ConcurrentDictionary<PokerGame, Lazy<GameTables>> SharedTables = new();
    private static Lazy<SuitClasses> _sharedClasses = new(SuitClasses.Build);
    private static readonly CardID[] Cards = Enumerable.Range(0, CardID.Count).Select(CardID.FromIndex).ToArray();

    /// <summary>Weight of one draw of a hold of h cards: <see cref="DrawWeight"/> / C(47, 5 − h).</summary>
    private static readonly long[] WeightPerDraw = Enumerable.Range(0, 6)
        .Select(held => DrawWeight / Binomial.Choose(Binomial.Stub, Binomial.HandSize - held)).Select(w => (long)w).ToArray();

    /// <summary>Weight of one draw of each hold: <see cref="WeightPerDraw"/> of its number of cards.</summary>
    private static readonly long[] WeightPerHold = [.. Enumerable.Range(0, Holds).Select(hold => WeightPerDraw[BitOperations.PopCount((uint)hold)])];

    private static Func<PokerGame, GameTables> _loader = BuildTables;

    /// <summary>The paytable-independent tables of Jacks or Better, built on first use and kept for the process.</summary>
    public static SubsetCounts Counts => CountsOf(PokerGame.JacksOrBetter);

    public static SuitClasses Classes => _sharedClasses.Value;

    /// <summary>The final hands of every hold pattern in Jacks or Better, which do not depend on the pays; counted on first use.</summary>
    public static PatternOutcomes Outcomes => OutcomesOf(PokerGame.JacksOrBetter);

    /// <summary>
    /// Where the tables of each game and the suit classes come from, for the rest of the process: by default they are
    /// built (<see cref="BuildTables"/>); the tool reads them from its cache instead. Call it before the first use of
    /// any tables.
    /// </summary>
    public static void LoadTablesWith(Func<PokerGame, GameTables> tables, Func<SuitClasses> classes)
    {
        _loader = tables ?? throw new ArgumentNullException(nameof(tables));
        _sharedClasses = new Lazy<SuitClasses>(classes ?? throw new ArgumentNullException(nameof(classes)));
    }

    /// <summary>
    /// The pays-independent tables of <paramref name="game"/>, made on first use and kept for the process. A deck with
    /// a joker has no suit classes, so its tables (the counts alone, a fraction of a second) are always built.
    /// </summary>
    public static GameTables TablesOf(PokerGame game) =>
        SharedTables.GetOrAdd(game, g => new Lazy<GameTables>(() => GameDefinition.Of(g).DeckSize == Binomial.DeckSize ? _loader(g) : BuildTables(g))).Value;

    /// <summary>The paytable-independent counts of <paramref name="game"/>, made on first use and kept for the process.</summary>
    public static SubsetCounts CountsOf(PokerGame game) => TablesOf(game).Counts;

    /// <summary>The final hands of every hold pattern in <paramref name="game"/>; counted on first use.</summary>
    public static PatternOutcomes OutcomesOf(PokerGame game) => TablesOf(game).Outcomes;

    /// <summary>
    /// The tables of <paramref name="game"/> made afresh: the counts the hold advisor builds (by the same code), the
    /// offers counted on first use. Built apart from the game's shared advisor, so a process that also plays (the
    /// tests) never waits for the analysis to build its advisor.
    /// </summary>
    public static GameTables BuildTables(PokerGame game)
    {
        SubsetCounts counts = SubsetCounts.Build(game);
        return new GameTables(game, counts, () => OfferTable.Tally(counts, Classes));
    }

    public static PaytableAnalysis Analyze(Payouts payouts) => Analyze(payouts, PokerGame.JacksOrBetter);

    public static PaytableAnalysis Analyze(Payouts payouts, PokerGame game) => Analyze([payouts], TablesOf(game), Classes)[0];

    /// <summary>
    /// The exact analysis of <paramref name="payouts"/> over <paramref name="counts"/>, the tables of
    /// <paramref name="game"/>, from nothing but them: the offers are counted for this call.
    /// </summary>
    public static PaytableAnalysis Analyze(Payouts payouts, SubsetCounts counts, SuitClasses classes, PokerGame game = PokerGame.JacksOrBetter)
    {
        ArgumentNullException.ThrowIfNull(counts);
        ArgumentNullException.ThrowIfNull(classes);
        return Analyze([payouts], new GameTables(game, counts, OfferTable.Tally(counts, classes)), classes)[0];
    }

    /// <summary>
    /// The exact analyses of every pays of <paramref name="payouts"/>, all of the game of <paramref name="tables"/>,
    /// in one pass over the classes: each class's subsets are ranked once and its best hold found for every pays.
    /// The hold patterns are those of Jacks or Better; in another game the automatic hold takes the best hold of
    /// every deal, so its return is the optimal one.
    /// </summary>
    public static PaytableAnalysis[] Analyze(IReadOnlyList<Payouts> payouts, GameTables tables, SuitClasses classes)
    {
        ArgumentNullException.ThrowIfNull(payouts);
        ArgumentNullException.ThrowIfNull(tables);
        ArgumentNullException.ThrowIfNull(classes);
        if (payouts.Count == 0)
        {
            return [];
        }

        int[][] pays = [.. payouts.Select(p => PaysOf(p ?? throw new ArgumentException("Pays cannot be null.", nameof(payouts))))];
        OptimalPlay[] optimal = PlayOptimally(pays, tables.Counts, classes);
        OfferTable offers = tables.Offers;
        return [.. pays.Select((p, i) => Summarize(optimal[i], offers, p, tables.Game))];
    }

    /// <summary>
    /// Counts, over every deal, the final hand types of holding each pattern the deal offers, as
    /// the analysis values the patterns, but per hand type instead of at given pays.
    /// </summary>
    public static PatternOutcomes CountPatternOutcomes(SubsetCounts counts, SuitClasses classes) => OfferTable.Tally(counts, classes).Outcomes();

    /// <summary>
    /// For each hold of <paramref name="deal"/> (bit i of the index holds card i) and each hand type,
    /// the number of draws from the other 47 cards that end in that type: entry [hold * <see cref="SubsetCounts.TypeCount"/> + type].
    /// </summary>
    public static int[] CountDraws(ReadOnlySpan<CardID> deal, SubsetCounts counts)
    {
        ArgumentNullException.ThrowIfNull(counts);
        int[] result = new int[Holds * Types];
        counts.CountDraws(deal, result);
        return result;
    }

    /// <summary>The exact expected pay per credit of keeping the cards of <paramref name="hold"/> and drawing the rest.</summary>
    public static Fraction HoldValue(ReadOnlySpan<CardID> deal, int hold, Payouts payouts, PokerGame game = PokerGame.JacksOrBetter)
    {
        ArgumentNullException.ThrowIfNull(payouts);
        int[] draws = CountDraws(deal, CountsOf(game));
        int[] pays = PaysOf(payouts);
        long total = 0;
        for (int t = 0; t < Types; t++)
        {
            total += (long)pays[t] * draws[(hold * Types) + t];
        }

        int held = BitOperations.PopCount((uint)hold);
        return new Fraction(total, Binomial.Choose(Binomial.Stub, Binomial.HandSize - held));
    }

    /// <summary>
    /// The best hold at <paramref name="payouts"/> of every deal of <paramref name="game"/>, by the rank
    /// of its ascending card indexes: bit i holds the i-th lowest card. Equal holds give the first by
    /// number within the suit class's representative. One pass over the classes, as an analysis.
    /// </summary>
    public static byte[] BestHoldsByDeal(Payouts payouts, PokerGame game)
    {
        ArgumentNullException.ThrowIfNull(payouts);
        int[] pays = PaysOf(payouts);
        SubsetCounts counts = CountsOf(game);
        SuitClasses classes = Classes;
        byte[] holds = new byte[PaytableAnalysis.Deals];

        // The members are listed before the workers start, so none of them waits on another's listing.
        _ = classes.RenamingStarts;
        Parallel.For(0, classes.Count, c =>
        {
            ReadOnlySpan<int> sorted = classes.Cards.AsSpan(c * Binomial.HandSize, Binomial.HandSize);
            Span<int> draws = stackalloc int[Holds * Types];
            counts.CountDraws(sorted, draws);
            int best = 0;
            long bestValue = -1;
            for (int hold = 0; hold < Holds; hold++)
            {
                long pay = 0;
                for (int t = 0; t < Types; t++)
                {
                    pay += (long)pays[t] * draws[(hold * Types) + t];
                }

                long value = pay * WeightPerDraw[BitOperations.PopCount((uint)hold)];
                if (value > bestValue)
                {
                    bestValue = value;
                    best = hold;
                }
            }

            Span<int> member = stackalloc int[Binomial.HandSize];
            Span<int> position = stackalloc int[Binomial.HandSize];
            for (int m = classes.RenamingStarts[c]; m < classes.RenamingStarts[c + 1]; m++)
            {
                for (int i = 0; i < member.Length; i++)
                {
                    member[i] = SuitClasses.Rename(sorted[i], classes.RenamingIndexes[m]);
                    position[i] = i;
                }

                // Sorts the renamed cards, carrying each one's place in the representative.
                for (int i = 1; i < member.Length; i++)
                {
                    for (int j = i; j > 0 && member[j - 1] > member[j]; j--)
                    {
                        (member[j - 1], member[j]) = (member[j], member[j - 1]);
                        (position[j - 1], position[j]) = (position[j], position[j - 1]);
                    }
                }

                int mask = 0;
                for (int i = 0; i < member.Length; i++)
                {
                    mask |= ((best >> position[i]) & 1) << i;
                }

                holds[Binomial.Rank(member)] = (byte)mask;
            }
        });
        return holds;
    }

    /// <summary>The pay of every hand type, indexed by <see cref="WinningHandType"/>.</summary>
    public static int[] PaysOf(Payouts payouts)
    {
        int[] pays = new int[Types];
        for (int t = 0; t < Types; t++)
        {
            pays[t] = payouts[(WinningHandType)t];
        }

        return pays;
    }

    /// <summary>
    /// The best holds of every class at each of <paramref name="pays"/>: the sum of their values and the final hands
    /// they lead to, one pass over the classes in parallel. A hold's value needs only its total pay, which
    /// <see cref="SubsetPays"/> gives at once; only the best hold's draws are counted by type.
    /// </summary>
    private static OptimalPlay[] PlayOptimally(int[][] pays, SubsetCounts counts, SuitClasses classes)
    {
        // Up to eight paytables share one table of totals: the totals of a set at all of them fill one cache line.
        SubsetPays[] groups = [.. pays.Chunk(PaytablesPerGroup).Select(group => new SubsetPays(counts, group))];
        var totals = new OptimalPlay[pays.Length];
        for (int p = 0; p < totals.Length; p++)
        {
            totals[p] = new OptimalPlay();
        }

        int chunk = Math.Max(64, classes.Count / (Environment.ProcessorCount * 16));
        Parallel.ForEach(
            Partitioner.Create(0, classes.Count, chunk),
            () => Enumerable.Range(0, pays.Length).Select(_ => new OptimalPlay()).ToArray(),
            (range, _, local) =>
            {
                PlayClasses(range.Item1, range.Item2, groups, counts, classes, local);
                return local;
            },
            local =>
            {
                lock (totals)
                {
                    for (int p = 0; p < totals.Length; p++)
                    {
                        totals[p].Add(local[p]);
                    }
                }
            });
        return totals;
    }

    /// <summary>The classes <paramref name="from"/> to <paramref name="to"/> played at every paytable of <paramref name="groups"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void PlayClasses(int from, int to, SubsetPays[] groups, SubsetCounts counts, SuitClasses classes, OptimalPlay[] totals)
    {
        Span<int> rank = stackalloc int[Holds];
        Span<long> holdPays = stackalloc long[Holds * PaytablesPerGroup];

        // The static table as a local: compiled ahead of time, each use of a static field would check that its class is set up.
        ReadOnlySpan<long> weights = WeightPerHold;
        for (int c = from; c < to; c++)
        {
            SubsetCounts.RankSubsets(classes.Cards.AsSpan(c * Binomial.HandSize, Binomial.HandSize), rank);
            long weight = classes.Weight(c);
            for (int g = 0; g < groups.Length; g++)
            {
                int width = groups[g].Paytables;
                groups[g].PayHolds(rank, holdPays);
                for (int p = 0; p < width; p++)
                {
                    PlayClass(holdPays, p, width, rank, weight, weights, counts, totals[(g * PaytablesPerGroup) + p]);
                }
            }
        }
    }

    /// <summary>
    /// The best hold of one class at paytable <paramref name="paytable"/> of the <paramref name="width"/> whose hold
    /// pays <paramref name="holdPays"/> holds (the first of equal holds), added to <paramref name="totals"/> as often
    /// as the class has members.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void PlayClass(ReadOnlySpan<long> holdPays, int paytable, int width, ReadOnlySpan<int> rank, long weight, ReadOnlySpan<long> weights, SubsetCounts counts, OptimalPlay totals)
    {
        // The expected pay of every hold, in units of 1 / DrawWeight; the first of equal ones stays (chosen without
        // a branch, since which hold wins follows no pattern the processor could predict); weights are those of
        // WeightPerHold.
        int best = 0;
        long bestValue = -1;
        for (int hold = 0; hold < Holds; hold++)
        {
            long value = holdPays[(hold * width) + paytable] * weights[hold];
            bool better = value > bestValue;
            bestValue = better ? value : bestValue;
            best = better ? hold : best;
        }

        totals.Optimal += weight * bestValue;
        counts.AddDraws(rank, best, weight * weights[best], totals.FinalHands);
    }

    /// <summary>
    /// The final hands of every class member's hold patterns, into the row of the member's set of offered patterns
    /// (<see cref="OfferTable.Tally"/>, one class at a time).
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void CountClassOffers(int classIndex, SubsetCounts counts, SuitClasses classes, Span<int> draws, Func<int, long[]> rowOf)
    {
        ArgumentNullException.ThrowIfNull(counts);
        ArgumentNullException.ThrowIfNull(classes);
        ArgumentNullException.ThrowIfNull(rowOf);
        ReadOnlySpan<int> sorted = classes.Cards.AsSpan(classIndex * Binomial.HandSize, Binomial.HandSize);
        counts.CountDraws(sorted, draws);
        var madeHand = (WinningHandType)counts.HandTypes[Binomial.Rank(sorted)];
        Span<CardID> member = stackalloc CardID[Binomial.HandSize];
        Span<int> masks = stackalloc int[HoldPatterns.PatternCount];
        for (int m = classes.RenamingStarts[classIndex]; m < classes.RenamingStarts[classIndex + 1]; m++)
        {
            int renaming = classes.RenamingIndexes[m];
            for (int i = 0; i < member.Length; i++)
            {
                member[i] = Cards[SuitClasses.Rename(sorted[i], renaming)];
            }

            // The member's cards stand in the representative's positions, so hold masks carry over.
            HoldPatterns.Find(member, madeHand, masks);
            int offered = HoldPatterns.Offered(masks) | (1 << (int)HoldType.Toss);
            long[] outcomes = rowOf(offered);
            outcomes[^1]++;
            for (int type = 0; type < HoldPatterns.PatternCount; type++)
            {
                if ((offered & (1 << type)) == 0)
                {
                    continue;
                }

                Span<long> row = outcomes.AsSpan(type * Types, Types);
                if (type == (int)HoldType.HighCard)
                {
                    AddOverChoices(HoldPatterns.HighCardChoices(member), 0, draws, row);
                }
                else if (type == (int)HoldType.TenFaceSuited)
                {
                    (int tens, int faces) = HoldPatterns.TenFaceChoices(member);
                    AddOverChoices(tens, faces, draws, row);
                }
                else
                {
                    AddHold(type == (int)HoldType.Toss ? 0 : masks[type], TieScale, draws, row);
                }
            }
        }
    }

    /// <summary>Adds the final hands of every pick of <see cref="AverageOverChoices"/>, each with its share of <see cref="TieScale"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void AddOverChoices(int first, int second, ReadOnlySpan<int> draws, Span<long> row)
    {
        int picks = BitOperations.PopCount((uint)first) * (second == 0 ? 1 : BitOperations.PopCount((uint)second));
        if (TieScale % picks != 0)
        {
            throw new InvalidOperationException("A choice among " + picks + " tied holds cannot be averaged exactly.");
        }

        for (int a = first; a != 0; a &= a - 1)
        {
            int cardA = a & -a;
            if (second == 0)
            {
                AddHold(cardA, TieScale / picks, draws, row);
                continue;
            }

            for (int b = second; b != 0; b &= b - 1)
            {
                AddHold(cardA | (b & -b), TieScale / picks, draws, row);
            }
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void AddHold(int hold, int share, ReadOnlySpan<int> draws, Span<long> row)
    {
        long weight = share * WeightPerDraw[BitOperations.PopCount((uint)hold)];
        ReadOnlySpan<int> final = draws.Slice(hold * Types, Types);
        for (int t = 0; t < Types; t++)
        {
            row[t] += weight * final[t];
        }
    }

    /// <summary>
    /// The figures of one paytable: its best holds' totals, and the hold patterns valued at its pays from the
    /// offers' final hands. A pattern's value over its deals is linear in the pays, so these are exactly the sums
    /// of the pattern values deal by deal.
    /// </summary>
    private static PaytableAnalysis Summarize(OptimalPlay optimalPlay, OfferTable offers, int[] pays, PokerGame game)
    {
        const long deals = PaytableAnalysis.Deals;
        long[] offering = new long[HoldPatterns.PatternCount];
        var paySums = new BigInteger[HoldPatterns.PatternCount];
        var byOffer = new Int128[offers.Count][];
        for (int s = 0; s < offers.Count; s++)
        {
            int offered = offers.Sets[s];
            byOffer[s] = new Int128[HoldPatterns.PatternCount];
            for (int type = 0; type < HoldPatterns.PatternCount; type++)
            {
                if ((offered & (1 << type)) == 0)
                {
                    continue;
                }

                ReadOnlySpan<long> row = offers.Row(s, type);
                Int128 paid = 0;
                for (int t = 0; t < Types; t++)
                {
                    paid += (Int128)pays[t] * row[t];
                }

                byOffer[s][type] = paid;
                offering[type] += offers.Deals[s];
                paySums[type] += (BigInteger)paid;
            }
        }

        var patterns = new PatternStatistic[HoldPatterns.PatternCount];
        var scenarios = new HoldScenarios();
        for (int type = 0; type < patterns.Length; type++)
        {
            Fraction probability = new(offering[type], deals);
            Fraction average = offering[type] == 0 ? new Fraction(0, 1) : new Fraction(paySums[type], (BigInteger)offering[type] * TieScale * DrawWeight);
            patterns[type] = new PatternStatistic(offering[type], probability, average);
            scenarios[(HoldType)type] = new HoldScenario
            {
                AveragePay = (float)average.ToDouble(),
                Probability = (float)probability.ToDouble(),
            };
        }

        // The automatic hold's choice depends only on which patterns a deal offers.
        BigInteger autoHold = 0;
        long[] choices = new long[HoldPatterns.PatternCount];
        for (int s = 0; s < offers.Count; s++)
        {
            HoldType chosen = HoldPatterns.Choose(offers.Sets[s], scenarios);
            autoHold += (BigInteger)byOffer[s][(int)chosen];
            choices[(int)chosen] += offers.Deals[s];
        }

        var optimal = new Fraction(optimalPlay.Optimal, (BigInteger)deals * DrawWeight);
        return new PaytableAnalysis(
            optimal,
            optimalPlay.FinalHands,
            patterns,
            scenarios,
            game == PokerGame.JacksOrBetter ? new Fraction(autoHold, (BigInteger)deals * TieScale * DrawWeight) : optimal,
            choices);
    }

    /// <summary>The best holds' sums over the deals of one worker, then of all.</summary>
    private sealed class OptimalPlay
    {
        public long Optimal;
        public readonly long[] FinalHands = new long[Types];

        public void Add(OptimalPlay other)
        {
            Optimal += other.Optimal;
            for (int t = 0; t < Types; t++)
            {
                FinalHands[t] += other.FinalHands[t];
            }
        }
    }
}
