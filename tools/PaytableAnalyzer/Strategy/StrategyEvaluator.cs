using System.Collections.Concurrent;
using System.Numerics;
using System.Runtime.CompilerServices;
using Game.Rules;
using Game.Rules.Strategy;

namespace PaytableAnalyzer.Strategy;

/// <summary>
/// Values a strategy exactly over every deal: one suit class at a time (the rules name no suit, so a class's
/// members are decided alike), every hold valued by the per-subset pay totals the analysis uses
/// (<see cref="SubsetPays"/>), the strategy's hold found by its rules over the holds' shapes (<see cref="ShapeTable"/>).
/// </summary>
internal static class StrategyEvaluator
{
    private const int Holds = SubsetCounts.HoldCount;

    private static readonly ConcurrentDictionary<PokerGame, Lazy<ShapeTable>> SharedShapes = new();

    /// <summary>Weight of one draw of each hold: <see cref="Analyzer.DrawWeight"/> / C(47, 5 − held).</summary>
    private static readonly long[] WeightPerHold =
        [.. Enumerable.Range(0, Holds).Select(hold => Analyzer.DrawWeight / Binomial.Choose(Binomial.Stub, Binomial.HandSize - BitOperations.PopCount((uint)hold)))];

    /// <summary>The shapes of <paramref name="game"/> over the analysis' classes, made on first use and kept for the process.</summary>
    public static ShapeTable ShapesOf(PokerGame game) =>
        SharedShapes.GetOrAdd(game, g => new Lazy<ShapeTable>(() => ShapeTable.Build(StrategyGame.Of(g), Analyzer.Classes))).Value;

    /// <summary>The exact figures of <paramref name="strategy"/> at <paramref name="payouts"/>, over the analysis' shared tables.</summary>
    public static StrategyEvaluation Evaluate(HoldStrategy strategy, Payouts payouts)
    {
        ArgumentNullException.ThrowIfNull(strategy);
        PokerGame game = strategy.Game.Game;
        return Evaluate(strategy, new SubsetPays(Analyzer.CountsOf(game), Analyzer.PaysOf(payouts)), ShapesOf(game), Analyzer.Classes);
    }

    /// <summary>The exact figures of <paramref name="strategy"/> at the one paytable of <paramref name="pays"/>.</summary>
    public static StrategyEvaluation Evaluate(HoldStrategy strategy, SubsetPays pays, ShapeTable shapes, SuitClasses classes)
    {
        ArgumentNullException.ThrowIfNull(strategy);
        ArgumentNullException.ThrowIfNull(pays);
        ArgumentNullException.ThrowIfNull(shapes);
        ArgumentNullException.ThrowIfNull(classes);
        if (pays.Paytables != 1)
        {
            throw new ArgumentException("The totals of one paytable are needed.", nameof(pays));
        }

        int rules = strategy.Rules.Count;
        bool[][] matches = [.. strategy.Rules.Select(r => r.Kind == PatternKind.BestHold ? [] : shapes.Matches(r))];
        long total = 0, best = 0;
        long[] decides = new long[rules], disagrees = new long[rules], loss = new long[rules];
        int ambiguousClass = int.MaxValue;
        (int Rule, int First, int Second) ambiguous = default;
        int chunk = Math.Max(64, classes.Count / (Environment.ProcessorCount * 16));
        Parallel.ForEach(
            Partitioner.Create(0, classes.Count, chunk),
            () => new Tally(rules),
            (range, _, tally) =>
            {
                Play(range.Item1, range.Item2, strategy, matches, pays, shapes, classes, tally);
                return tally;
            },
            tally =>
            {
                lock (decides)
                {
                    total += tally.Total;
                    best += tally.Best;
                    for (int r = 0; r < rules; r++)
                    {
                        decides[r] += tally.Decides[r];
                        disagrees[r] += tally.Disagrees[r];
                        loss[r] += tally.Loss[r];
                    }

                    if (tally.AmbiguousClass < ambiguousClass)
                    {
                        ambiguousClass = tally.AmbiguousClass;
                        ambiguous = tally.Ambiguous;
                    }
                }
            });

        StrategyAmbiguity? ambiguity = null;
        if (ambiguousClass != int.MaxValue)
        {
            CardID[] deal = [.. classes.Cards.AsSpan(ambiguousClass * Binomial.HandSize, Binomial.HandSize).ToArray().Select(CardID.FromIndex)];
            ambiguity = new StrategyAmbiguity(deal, ambiguous.Rule, strategy.Rules[ambiguous.Rule], ambiguous.First, ambiguous.Second);
        }

        return new StrategyEvaluation(
            strategy,
            total,
            best,
            [.. Enumerable.Range(0, rules).Select(r => new RuleFigures(decides[r], disagrees[r], loss[r]))],
            ambiguity);
    }

    /// <summary>
    /// The return of the automatic hold's pattern rule at <paramref name="payouts"/> of <paramref name="game"/>: every
    /// deal (each member of a class, its own suits, as the rule looks at slots and suits) holds the pattern
    /// <paramref name="scenarios"/> choose, valued by the same per-subset totals as a chart. Where the rule's cards
    /// depend on the order the cards lie in (the high card, the Ten and face), its choices are averaged, each
    /// equally likely, as the analysis does.
    /// </summary>
    public static Fraction AutoHoldReturn(Payouts payouts, HoldScenarios scenarios, PokerGame game)
    {
        ArgumentNullException.ThrowIfNull(payouts);
        ArgumentNullException.ThrowIfNull(scenarios);
        SuitClasses classes = Analyzer.Classes;
        SubsetCounts counts = Analyzer.CountsOf(game);
        var pays = new SubsetPays(counts, Analyzer.PaysOf(payouts));
        GameDefinition definition = GameDefinition.Of(game);
        long total = 0;
        Parallel.For(
            0,
            classes.Count,
            () => 0L,
            (c, _, sum) =>
            {
                Span<int> rank = stackalloc int[Holds];
                Span<long> holdPays = stackalloc long[Holds];
                Span<CardID> member = stackalloc CardID[Binomial.HandSize];
                Span<int> masks = stackalloc int[HoldPatterns.PatternCount];
                ReadOnlySpan<int> sorted = classes.Cards.AsSpan(c * Binomial.HandSize, Binomial.HandSize);
                SubsetCounts.RankSubsets(sorted, rank);
                pays.PayHolds(rank, holdPays);
                for (int m = classes.RenamingStarts[c]; m < classes.RenamingStarts[c + 1]; m++)
                {
                    int renaming = classes.RenamingIndexes[m];
                    for (int i = 0; i < member.Length; i++)
                    {
                        member[i] = CardID.FromIndex(SuitClasses.Rename(sorted[i], renaming));
                    }

                    // The member's cards stand in the representative's places, so its holds are the representative's.
                    HoldPatterns.Find(member, definition.Classify(member), masks);
                    HoldType chosen = HoldPatterns.Choose(HoldPatterns.Offered(masks), scenarios);
                    (int first, int second) = chosen switch
                    {
                        HoldType.HighCard => (HoldPatterns.HighCardChoices(member), 0),
                        HoldType.TenFaceSuited => HoldPatterns.TenFaceChoices(member),
                        _ => (masks[(int)chosen], -1),
                    };
                    sum += AveragedValue(first, second, holdPays);
                }

                return sum;
            },
            sum => Interlocked.Add(ref total, sum));
        return new Fraction(total, (BigInteger)PaytableAnalysis.Deals * Analyzer.TieScale * Analyzer.DrawWeight);
    }

    /// <summary>
    /// <see cref="Analyzer.TieScale"/> times the value of a hold: of <paramref name="first"/> itself when
    /// <paramref name="second"/> is negative, else averaged over one card of <paramref name="first"/> with one of
    /// <paramref name="second"/> (or alone, when it is 0).
    /// </summary>
    private static long AveragedValue(int first, int second, ReadOnlySpan<long> holdPays)
    {
        if (second < 0)
        {
            return Analyzer.TieScale * holdPays[first] * WeightPerHold[first];
        }

        int picks = BitOperations.PopCount((uint)first) * (second == 0 ? 1 : BitOperations.PopCount((uint)second));
        long sum = 0;
        for (int a = first; a != 0; a &= a - 1)
        {
            for (int b = second == 0 ? 0 : second; ; b &= b - 1)
            {
                int hold = (a & -a) | (b & -b);
                sum += holdPays[hold] * WeightPerHold[hold];
                if (b == 0 || (b & (b - 1)) == 0)
                {
                    break;
                }
            }
        }

        // The analysis' scale is a multiple of every number of picks the rule can leave.
        return sum * (Analyzer.TieScale / picks);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Play(int from, int to, HoldStrategy strategy, bool[][] matches, SubsetPays pays, ShapeTable shapes, SuitClasses classes, Tally tally)
    {
        Span<int> rank = stackalloc int[Holds];
        Span<long> holdPays = stackalloc long[Holds];
        Span<long> values = stackalloc long[Holds];
        ReadOnlySpan<long> weights = WeightPerHold;
        int[] shapeOf = shapes.ShapeOf;
        HeldShape[] all = shapes.Shapes;
        IReadOnlyList<HoldRule> rules = strategy.Rules;
        for (int c = from; c < to; c++)
        {
            SubsetCounts.RankSubsets(classes.Cards.AsSpan(c * Binomial.HandSize, Binomial.HandSize), rank);
            pays.PayHolds(rank, holdPays);
            long bestValue = -1;
            int bestHold = 0;
            for (int hold = 0; hold < Holds; hold++)
            {
                values[hold] = holdPays[hold] * weights[hold];
                if (values[hold] > bestValue)
                {
                    bestValue = values[hold];
                    bestHold = hold;
                }
            }

            long weight = classes.Weight(c);
            int shapesAt = c * Holds;
            for (int r = 0; r < rules.Count; r++)
            {
                int chosen = -1, other = -1;
                bool[] match = matches[r];
                HoldRule rule = rules[r];
                if (rule.Kind == PatternKind.BestHold)
                {
                    chosen = bestHold;
                }
                else
                {
                    for (int hold = 0; hold < Holds; hold++)
                    {
                        if (!match[shapeOf[shapesAt + hold]])
                        {
                            continue;
                        }

                        if (chosen < 0)
                        {
                            chosen = hold;
                            continue;
                        }

                        int preference = rule.Prefer(all[shapeOf[shapesAt + hold]], all[shapeOf[shapesAt + chosen]]);
                        if (preference > 0)
                        {
                            chosen = hold;
                            other = -1;
                        }
                        else if (preference == 0 && other < 0 && values[hold] != values[chosen])
                        {
                            other = hold;
                        }
                    }

                    if (chosen < 0)
                    {
                        continue;
                    }
                }

                if (other >= 0 && c < tally.AmbiguousClass)
                {
                    tally.AmbiguousClass = c;
                    tally.Ambiguous = (r, chosen, other);
                }

                long value = values[chosen];
                tally.Total += weight * value;
                tally.Decides[r] += weight;
                if (value < bestValue)
                {
                    tally.Disagrees[r] += weight;
                    tally.Loss[r] += weight * (bestValue - value);
                }

                break;
            }

            tally.Best += weight * bestValue;
        }
    }

    private sealed class Tally(int rules)
    {
        public long Total;
        public long Best;
        public readonly long[] Decides = new long[rules];
        public readonly long[] Disagrees = new long[rules];
        public readonly long[] Loss = new long[rules];
        public int AmbiguousClass = int.MaxValue;
        public (int Rule, int First, int Second) Ambiguous;
    }
}
