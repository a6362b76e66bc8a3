using System.Collections.Concurrent;
using System.Numerics;
using Game.Rules;

namespace PaytableAnalyzer;

/// <summary>
/// Exact analysis of a paytable over all 2,598,960 deals and their 32 holds. For one deal, the
/// draws of every hold are counted by inclusion–exclusion over the held cards' supersets within
/// the deal (a superset Möbius transform of the <see cref="SubsetCounts"/>), so each deal costs a
/// few hundred additions. Deals are taken one per suit class, with the hold patterns checked on
/// every member of the class, since some checks depend on suit numbers.
/// </summary>
internal static class Analyzer
{
    /// <summary>Least common multiple of C(47, k) for k = 0 to 5: every hold's draws divide it.</summary>
    public const long DrawWeight = 7_669_695;

    private const int Holds = 32;
    private static readonly int Types = SubsetCounts.TypeCount;

    /// <summary>
    /// Picks among tied cards (the first in slot order, over every slot order) hold each of up to
    /// 4 Tens times 4 faces, or 4 high cards; 12 makes every such average whole.
    /// </summary>
    private const int TieScale = 12;

    private static readonly ConcurrentDictionary<PokerGame, Lazy<SubsetCounts>> SharedCounts = new();
    private static readonly Lazy<SuitClasses> SharedClasses = new(SuitClasses.Build);
    private static readonly ConcurrentDictionary<PokerGame, Lazy<PatternOutcomes>> SharedOutcomes = new();
    private static readonly CardID[] Cards = Enumerable.Range(0, CardID.Count).Select(CardID.FromIndex).ToArray();

    /// <summary>Weight of one draw of a hold of h cards: <see cref="DrawWeight"/> / C(47, 5 − h).</summary>
    private static readonly long[] WeightPerDraw = Enumerable.Range(0, 6)
        .Select(held => DrawWeight / Binomial.Choose(Binomial.Stub, Binomial.HandSize - held)).Select(w => (long)w).ToArray();

    /// <summary>The paytable-independent tables of Jacks or Better, built on first use and kept for the process.</summary>
    public static SubsetCounts Counts => CountsOf(PokerGame.JacksOrBetter);

    public static SuitClasses Classes => SharedClasses.Value;

    /// <summary>The final hands of every hold pattern in Jacks or Better, which do not depend on the pays; counted on first use.</summary>
    public static PatternOutcomes Outcomes => OutcomesOf(PokerGame.JacksOrBetter);

    /// <summary>The paytable-independent tables of <paramref name="game"/>, built on first use and kept for the process.</summary>
    public static SubsetCounts CountsOf(PokerGame game) =>
        SharedCounts.GetOrAdd(game, g => new Lazy<SubsetCounts>(() => SubsetCounts.Build(g))).Value;

    /// <summary>The final hands of every hold pattern in <paramref name="game"/>; counted on first use.</summary>
    public static PatternOutcomes OutcomesOf(PokerGame game) =>
        SharedOutcomes.GetOrAdd(game, g => new Lazy<PatternOutcomes>(() => CountPatternOutcomes(CountsOf(g), Classes))).Value;

    public static PaytableAnalysis Analyze(Payouts payouts) => Analyze(payouts, Counts, Classes);

    public static PaytableAnalysis Analyze(Payouts payouts, PokerGame game) => Analyze(payouts, CountsOf(game), Classes, game);

    /// <summary>
    /// The exact analysis of <paramref name="payouts"/> over <paramref name="counts"/>, the tables of
    /// <paramref name="game"/>. The hold patterns are those of Jacks or Better; in another game the
    /// automatic hold takes the best hold of every deal, so its return is the optimal one.
    /// </summary>
    public static PaytableAnalysis Analyze(Payouts payouts, SubsetCounts counts, SuitClasses classes, PokerGame game = PokerGame.JacksOrBetter)
    {
        ArgumentNullException.ThrowIfNull(payouts);
        ArgumentNullException.ThrowIfNull(counts);
        ArgumentNullException.ThrowIfNull(classes);
        int[] pays = PaysOf(payouts);
        var totals = new Totals();
        int chunk = Math.Max(64, classes.Count / (Environment.ProcessorCount * 16));
        Parallel.ForEach(
            Partitioner.Create(0, classes.Count, chunk),
            () => new Totals(),
            (range, _, local) =>
            {
                for (int c = range.Item1; c < range.Item2; c++)
                {
                    AnalyzeClass(c, pays, counts, classes, local);
                }

                return local;
            },
            local =>
            {
                lock (totals)
                {
                    totals.Add(local);
                }
            });
        return Summarize(totals, game);
    }

    /// <summary>
    /// Counts, over every deal, the final hand types of holding each pattern the deal offers, as
    /// <see cref="AnalyzeClass"/> values the patterns, but per hand type instead of at given pays.
    /// </summary>
    public static PatternOutcomes CountPatternOutcomes(SubsetCounts counts, SuitClasses classes)
    {
        ArgumentNullException.ThrowIfNull(counts);
        ArgumentNullException.ThrowIfNull(classes);
        long[] outcomes = new long[HoldPatterns.PatternCount * Types];
        long[] offers = new long[HoldPatterns.PatternCount];
        var offeredSets = new HashSet<int>();
        int chunk = Math.Max(64, classes.Count / (Environment.ProcessorCount * 16));
        Parallel.ForEach(
            Partitioner.Create(0, classes.Count, chunk),
            () => (Outcomes: new long[outcomes.Length], Offers: new long[offers.Length], Sets: new HashSet<int>()),
            (range, _, local) =>
            {
                for (int c = range.Item1; c < range.Item2; c++)
                {
                    CountClassOutcomes(c, counts, classes, local.Outcomes, local.Offers, local.Sets);
                }

                return local;
            },
            local =>
            {
                lock (offeredSets)
                {
                    for (int i = 0; i < outcomes.Length; i++)
                    {
                        outcomes[i] += local.Outcomes[i];
                    }

                    for (int i = 0; i < offers.Length; i++)
                    {
                        offers[i] += local.Offers[i];
                    }

                    offeredSets.UnionWith(local.Sets);
                }
            });
        return new PatternOutcomes(outcomes, offers, [.. offeredSets.Order()], TieScale * DrawWeight);
    }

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

    private static void AnalyzeClass(int classIndex, int[] pays, SubsetCounts counts, SuitClasses classes, Totals totals)
    {
        ReadOnlySpan<int> sorted = classes.Cards.AsSpan(classIndex * Binomial.HandSize, Binomial.HandSize);
        Span<int> draws = stackalloc int[Holds * Types];
        counts.CountDraws(sorted, draws);

        // The expected pay of every hold, in units of 1 / DrawWeight.
        Span<long> value = stackalloc long[Holds];
        int best = 0;
        for (int hold = 0; hold < Holds; hold++)
        {
            ReadOnlySpan<int> row = draws.Slice(hold * Types, Types);
            long pay = 0;
            for (int t = 0; t < Types; t++)
            {
                pay += (long)pays[t] * row[t];
            }

            value[hold] = pay * WeightPerDraw[BitOperations.PopCount((uint)hold)];
            if (value[hold] > value[best])
            {
                best = hold;
            }
        }

        long weight = classes.Weight(classIndex);
        totals.Optimal += weight * value[best];
        long bestWeight = weight * WeightPerDraw[BitOperations.PopCount((uint)best)];
        for (int t = 0; t < Types; t++)
        {
            totals.FinalHands[t] += bestWeight * draws[(best * Types) + t];
        }

        var madeHand = (WinningHandType)counts.HandTypes[Binomial.Rank(sorted)];
        Span<CardID> member = stackalloc CardID[Binomial.HandSize];
        Span<int> masks = stackalloc int[HoldPatterns.PatternCount];
        Span<long> patternValue = stackalloc long[HoldPatterns.PatternCount];
        int start = classes.RenamingStarts[classIndex];
        int end = classes.RenamingStarts[classIndex + 1];
        for (int m = start; m < end; m++)
        {
            int renaming = classes.RenamingIndexes[m];
            for (int i = 0; i < member.Length; i++)
            {
                member[i] = Cards[SuitClasses.Rename(sorted[i], renaming)];
            }

            // The member's cards stand in the representative's positions, so hold masks carry over.
            HoldPatterns.Find(member, madeHand, masks);
            int offered = HoldPatterns.Offered(masks) | (1 << (int)HoldType.Toss);
            for (int type = 0; type < HoldPatterns.PatternCount; type++)
            {
                patternValue[type] = masks[type] == 0 ? 0 : TieScale * value[masks[type]];
            }

            patternValue[(int)HoldType.Toss] = TieScale * value[0];
            if (masks[(int)HoldType.HighCard] != 0)
            {
                patternValue[(int)HoldType.HighCard] = AverageOverChoices(HoldPatterns.HighCardChoices(member), 0, value);
            }

            if (masks[(int)HoldType.TenFaceSuited] != 0)
            {
                (int tens, int faces) = HoldPatterns.TenFaceChoices(member);
                patternValue[(int)HoldType.TenFaceSuited] = AverageOverChoices(tens, faces, value);
            }

            totals.AddDeal(offered, patternValue);
        }
    }

    private static void CountClassOutcomes(int classIndex, SubsetCounts counts, SuitClasses classes, long[] outcomes, long[] offers, HashSet<int> offeredSets)
    {
        ReadOnlySpan<int> sorted = classes.Cards.AsSpan(classIndex * Binomial.HandSize, Binomial.HandSize);
        Span<int> draws = stackalloc int[Holds * Types];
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

            HoldPatterns.Find(member, madeHand, masks);
            int offered = HoldPatterns.Offered(masks) | (1 << (int)HoldType.Toss);
            offeredSets.Add(offered);
            for (int type = 0; type < HoldPatterns.PatternCount; type++)
            {
                if ((offered & (1 << type)) == 0)
                {
                    continue;
                }

                offers[type]++;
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
    private static void AddOverChoices(int first, int second, ReadOnlySpan<int> draws, Span<long> row)
    {
        int picks = BitOperations.PopCount((uint)first) * (second == 0 ? 1 : BitOperations.PopCount((uint)second));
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
    /// The mean value, times <see cref="TieScale"/>, of holding one card of <paramref name="first"/>
    /// (and one of <paramref name="second"/>, unless it is 0): every slot order is equally likely,
    /// so each pick is.
    /// </summary>
    private static long AverageOverChoices(int first, int second, ReadOnlySpan<long> value)
    {
        long sum = 0;
        int picks = 0;
        for (int a = first; a != 0; a &= a - 1)
        {
            int cardA = a & -a;
            if (second == 0)
            {
                sum += value[cardA];
                picks++;
                continue;
            }

            for (int b = second; b != 0; b &= b - 1)
            {
                sum += value[cardA | (b & -b)];
                picks++;
            }
        }

        if (TieScale % picks != 0)
        {
            throw new InvalidOperationException("A choice among " + picks + " tied holds cannot be averaged exactly.");
        }

        return sum * (TieScale / picks);
    }

    private static PaytableAnalysis Summarize(Totals totals, PokerGame game)
    {
        const long deals = PaytableAnalysis.Deals;
        var patterns = new PatternStatistic[HoldPatterns.PatternCount];
        var scenarios = new HoldScenarios();
        for (int type = 0; type < patterns.Length; type++)
        {
            long offering = totals.Offers[type];
            Fraction probability = new(offering, deals);
            Fraction average = offering == 0 ? new Fraction(0, 1) : new Fraction(totals.PaySums[type], (BigInteger)offering * TieScale * DrawWeight);
            patterns[type] = new PatternStatistic(offering, probability, average);
            scenarios[(HoldType)type] = new HoldScenario
            {
                averagePay = (float)average.ToDouble(),
                probability = (float)probability.ToDouble(),
            };
        }

        // The automatic hold's choice depends only on which patterns a deal offers.
        BigInteger autoHold = 0;
        long[] choices = new long[HoldPatterns.PatternCount];
        foreach ((int offered, long[] sums) in totals.ByOffer)
        {
            HoldType chosen = HoldPatterns.Choose(offered, scenarios);
            autoHold += sums[(int)chosen];
            choices[(int)chosen] += sums[HoldPatterns.PatternCount];
        }

        var optimal = new Fraction(totals.Optimal, (BigInteger)deals * DrawWeight);
        return new PaytableAnalysis(
            optimal,
            totals.FinalHands,
            patterns,
            scenarios,
            game == PokerGame.JacksOrBetter ? new Fraction(autoHold, (BigInteger)deals * TieScale * DrawWeight) : optimal,
            choices);
    }

    /// <summary>Sums over the deals of one worker, then of all.</summary>
    private sealed class Totals
    {
        public long Optimal;
        public readonly long[] FinalHands = new long[Types];
        public readonly long[] Offers = new long[HoldPatterns.PatternCount];
        public readonly long[] PaySums = new long[HoldPatterns.PatternCount];

        /// <summary>Per set of offered patterns: the value of each pattern summed over those deals, then the number of deals.</summary>
        public readonly Dictionary<int, long[]> ByOffer = [];

        public void AddDeal(int offered, ReadOnlySpan<long> patternValue)
        {
            if (!ByOffer.TryGetValue(offered, out long[]? sums))
            {
                sums = new long[HoldPatterns.PatternCount + 1];
                ByOffer.Add(offered, sums);
            }

            for (int type = 0; type < HoldPatterns.PatternCount; type++)
            {
                if ((offered & (1 << type)) != 0)
                {
                    Offers[type]++;
                    PaySums[type] += patternValue[type];
                    sums[type] += patternValue[type];
                }
            }

            sums[HoldPatterns.PatternCount]++;
        }

        public void Add(Totals other)
        {
            Optimal += other.Optimal;
            for (int t = 0; t < Types; t++)
            {
                FinalHands[t] += other.FinalHands[t];
            }

            for (int type = 0; type < HoldPatterns.PatternCount; type++)
            {
                Offers[type] += other.Offers[type];
                PaySums[type] += other.PaySums[type];
            }

            foreach ((int offered, long[] sums) in other.ByOffer)
            {
                if (!ByOffer.TryGetValue(offered, out long[]? mine))
                {
                    ByOffer.Add(offered, (long[])sums.Clone());
                    continue;
                }

                for (int i = 0; i < sums.Length; i++)
                {
                    mine[i] += sums[i];
                }
            }
        }
    }
}
