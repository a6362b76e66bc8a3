using System.Collections.Concurrent;
using System.Numerics;
using Game.Rules;
using Game.Rules.Strategy;

namespace PaytableAnalyzer.Strategy;

/// <summary>
/// Finds, for one paytable, a chart of least cost within a tier's limits: a local search over the rules of
/// <see cref="StrategyCandidates"/> with the qualifiers and tie-breaks the tier allows, scored exactly over every
/// suit class. The chart grows by the insertion (a rule at a place) that gains the most, then each rule in turn is
/// taken out and the best insertion made in its place (which moves, swaps or replaces it) while that gains. What a
/// rule holds in each class is worked out once per rule (<see cref="Hit"/>), so a chart is scored in a few
/// milliseconds; a chart on which a rule would decide ambiguously is never taken.
/// </summary>
internal sealed class StrategySearch
{
    private const int Holds = SubsetCounts.HoldCount;

    private static readonly RuleQualifiers[] Singles =
    [
        RuleQualifiers.NoFlushPenalty, RuleQualifiers.FlushPenalty, RuleQualifiers.NoStraightPenalty,
        RuleQualifiers.StraightPenalty, RuleQualifiers.WithTen, RuleQualifiers.NoTen,
    ];

    private readonly StrategyGame _game;
    private readonly int _classes;
    private readonly long[] _weights;
    private readonly long[] _values;
    private readonly long[] _best;
    private readonly int[] _sortKeys;

    /// <summary>Per class and hold, a bit for each single qualifier (as <see cref="Singles"/> orders them) its discards meet.</summary>
    private readonly byte[] _met;

    private readonly HoldRule[] _bases;

    /// <summary>The chart the last search found, unseeded and seeded, where the next tier's search of each starts.</summary>
    private readonly List<Variant>?[] _lastCharts = new List<Variant>?[2];

    /// <summary>Per base rule, the classes in which it matches some hold.</summary>
    private readonly int[][] _hitClasses;

    /// <summary>Per base rule, beside <see cref="_hitClasses"/>, the holds it matches there.</summary>
    private readonly int[][] _hitHolds;

    public StrategySearch(StrategyGame game, SubsetPays pays, ShapeTable shapes, SuitClasses classes)
    {
        _game = game ?? throw new ArgumentNullException(nameof(game));
        ArgumentNullException.ThrowIfNull(pays);
        ArgumentNullException.ThrowIfNull(shapes);
        ArgumentNullException.ThrowIfNull(classes);
        _classes = classes.Count;
        _weights = new long[_classes];
        _values = new long[_classes * Holds];
        _best = new long[_classes];
        _sortKeys = new int[_classes * Holds];
        _met = new byte[_classes * Holds];
        long[] perHold = [.. Enumerable.Range(0, Holds).Select(h => Analyzer.DrawWeight / Binomial.Choose(Binomial.Stub, Binomial.HandSize - BitOperations.PopCount((uint)h)))];
        Parallel.For(0, _classes, c =>
        {
            Span<int> rank = stackalloc int[Holds];
            Span<long> holdPays = stackalloc long[Holds];
            SubsetCounts.RankSubsets(classes.Cards.AsSpan(c * Binomial.HandSize, Binomial.HandSize), rank);
            pays.PayHolds(rank, holdPays);
            _weights[c] = classes.Weight(c);
            long best = -1;
            for (int h = 0; h < Holds; h++)
            {
                long value = holdPays[h] * perHold[h];
                _values[(c * Holds) + h] = value;
                best = Math.Max(best, value);
                HeldShape shape = shapes.Shapes[shapes.ShapeOf[(c * Holds) + h]];
                _sortKeys[(c * Holds) + h] = shape.SortedValues;
                for (int q = 0; q < Singles.Length; q++)
                {
                    if (new HoldRule { Kind = PatternKind.BestHold, Qualifiers = Singles[q] }.MeetsQualifiersOf(shape))
                    {
                        _met[(c * Holds) + h] |= (byte)(1 << q);
                    }
                }
            }

            _best[c] = best;
        });

        _bases = [.. StrategyCandidates.Of(game)];
        _hitClasses = new int[_bases.Length][];
        _hitHolds = new int[_bases.Length][];
        Parallel.For(0, _bases.Length, b =>
        {
            bool[] matches = shapes.Matches(_bases[b]);
            var hitClasses = new List<int>();
            var hitHolds = new List<int>();
            for (int c = 0; c < _classes; c++)
            {
                int held = 0;
                for (int h = 0; h < Holds; h++)
                {
                    if (matches[shapes.ShapeOf[(c * Holds) + h]])
                    {
                        held |= 1 << h;
                    }
                }

                if (held != 0)
                {
                    hitClasses.Add(c);
                    hitHolds.Add(held);
                }
            }

            _hitClasses[b] = [.. hitClasses];
            _hitHolds[b] = [.. hitHolds];
        });
    }

    /// <summary>Best play's total over every deal.</summary>
    public long BestTotal => Enumerable.Range(0, _classes).Sum(c => _weights[c] * _best[c]);

    /// <summary>A base rule with its qualifiers and tie-break.</summary>
    private readonly record struct Variant(int Base, RuleQualifiers Qualifiers, TieBreak TieBreak, byte Needs);

    /// <summary>The chart of least cost found for <paramref name="tier"/>.</summary>
    public HoldStrategy Search(StrategyTier tier, TextWriter? progress = null) => Search(tier, seeded: false, progress);

    /// <summary>
    /// The chart of least cost found for <paramref name="tier"/>, from the made hands held whole when
    /// <paramref name="seeded"/> (<see cref="Seed"/>), else from nothing; each way goes on from its own chart of the
    /// tier below.
    /// </summary>
    public HoldStrategy Search(StrategyTier tier, bool seeded, TextWriter? progress = null)
    {
        List<Variant>? lastChart = _lastCharts[seeded ? 1 : 0];
        Variant[] variants = VariantsOf(tier);
        int discard = Array.IndexOf(_bases, HoldRule.DiscardEverything);

        // A tier starts from the chart of the tier below, which its own limits allow, grown; or, when that is better,
        // from a chart grown to the longest tier's length with this tier's rules and cut down to its own, the rule
        // that costs least going first.
        List<Variant> chart = lastChart is { } last && last.Count <= tier.MaxLines() ? [.. last]
            : seeded ? [.. Seed().Take(tier.MaxLines() - 1), new(discard, RuleQualifiers.None, TieBreak.None, 0)]
            : [new(discard, RuleQualifiers.None, TieBreak.None, 0)];
        State state = Score(chart) ?? throw new InvalidOperationException("The chart to start from is ambiguous.");
        Grow(variants, chart, ref state, tier.MaxLines());
        if (tier.MaxLines() < StrategyTier.Expert.MaxLines())
        {
            List<Variant> cut = [.. chart];
            State cutState = state;
            Grow(variants, cut, ref cutState, StrategyTier.Expert.MaxLines());
            while (cut.Count > tier.MaxLines())
            {
                (List<Variant> Chart, State State)? best = null;
                for (int i = 0; i < cut.Count - 1; i++)
                {
                    var without = new List<Variant>(cut);
                    without.RemoveAt(i);
                    if (Score(without) is { } less && (best is null || less.Total > best.Value.State.Total))
                    {
                        best = (without, less);
                    }
                }

                (cut, cutState) = best ?? throw new InvalidOperationException("No rule of the chart can be taken out.");
            }

            if (cutState.Total > state.Total)
            {
                chart = cut;
                state = cutState;
            }
        }

        // Take each rule out in turn and insert the best in its place, while the total grows; swap neighbours.
        bool improved = true;
        for (int pass = 0; improved && pass < 12; pass++)
        {
            improved = false;
            for (int i = 0; i < chart.Count - 1; i++)
            {
                var without = new List<Variant>(chart);
                without.RemoveAt(i);
                State? less = Score(without);
                if (less is null)
                {
                    continue;
                }

                (Variant v, int at, long gain) = BestInsertion(variants, without, less);
                if (gain > 0 && less.Total + gain > state.Total)
                {
                    without.Insert(at, v);
                    if (Score(without) is { } better && better.Total > state.Total)
                    {
                        chart = without;
                        state = better;
                        improved = true;
                    }
                }
                else if (less.Total >= state.Total)
                {
                    chart = without;
                    state = less;
                    improved = true;
                    i--;
                }
            }

            for (int i = 0; i + 2 < chart.Count; i++)
            {
                var swapped = new List<Variant>(chart);
                (swapped[i], swapped[i + 1]) = (swapped[i + 1], swapped[i]);
                if (Score(swapped) is { } better && better.Total > state.Total)
                {
                    chart = swapped;
                    state = better;
                    improved = true;
                }
            }

            // A shorter chart leaves room: grow again.
            improved |= Grow(variants, chart, ref state, tier.MaxLines());
            progress?.WriteLine("  " + tier.Name() + " pass " + (pass + 1) + ": " + chart.Count + " lines, cost " + (BestTotal - state.Total));
        }

        // Rules that never decide are dropped.
        var kept = chart.Where((_, i) => i == chart.Count - 1 || state.Decides[i] > 0).ToList();
        _lastCharts[seeded ? 1 : 0] = kept;
        return new HoldStrategy(_game, [.. kept.Select(RuleOf)]);
    }

    /// <summary>
    /// The first lines of a seeded chart: every hand held whole, the strongest first (and, where deuces are wild, four
    /// deuces). Holding a made hand whole is often best; standing first, the made hands keep the draws to them (which
    /// match a made hand several ways, of different values) from being ambiguous there, and a rule that breaks a made
    /// hand (four aces waiting for their kicker) can be put above the one it beats. A seed that turns out useless is
    /// taken out like any rule.
    /// </summary>
    private IEnumerable<Variant> Seed()
    {
        var seeds = new List<HoldRule>();
        if (_game.DeucesWild)
        {
            seeds.Add(new HoldRule { Kind = PatternKind.DeucesOnly, Cards = 4, Deuces = 4 });
        }

        foreach (HoldRule made in _bases.Where(r => r.Kind == PatternKind.Made && !r.OrBetter).OrderByDescending(r => r.Made.Strength()))
        {
            seeds.Add(made);
        }

        foreach (HoldRule seed in seeds)
        {
            int b = Array.IndexOf(_bases, seed);
            if (b >= 0 && _hitClasses[b].Length > 0)
            {
                yield return new Variant(b, RuleQualifiers.None, TieBreak.None, 0);
            }
        }
    }

    /// <summary>Inserts the best variant while one gains and the chart has room; whether any was.</summary>
    private bool Grow(Variant[] variants, List<Variant> chart, ref State state, int maxLines)
    {
        bool grown = false;
        while (chart.Count < maxLines)
        {
            (Variant v, int at, long gain) = BestInsertion(variants, chart, state);
            if (gain <= 0)
            {
                break;
            }

            chart.Insert(at, v);
            state = Score(chart)!;
            grown = true;
        }

        return grown;
    }

    private HoldRule RuleOf(Variant v) => _bases[v.Base] with { Qualifiers = v.Qualifiers, TieBreak = v.TieBreak };

    private Variant[] VariantsOf(StrategyTier tier)
    {
        var qualifiers = new List<RuleQualifiers> { RuleQualifiers.None };
        if (tier.MaxQualifiers() >= 1)
        {
            qualifiers.AddRange(Singles);
        }

        if (tier.MaxQualifiers() >= 2)
        {
            for (int a = 0; a < Singles.Length; a++)
            {
                for (int b = a + 1; b < Singles.Length; b++)
                {
                    // The two of one pair contradict each other.
                    if (a / 2 != b / 2)
                    {
                        qualifiers.Add(Singles[a] | Singles[b]);
                    }
                }
            }
        }

        var variants = new List<Variant>();
        for (int b = 0; b < _bases.Length; b++)
        {
            if (_hitClasses[b].Length == 0 || _bases[b] == HoldRule.DiscardEverything)
            {
                continue;
            }

            bool choices = _hitHolds[b].Any(holds => BitOperations.PopCount((uint)holds) > 1);
            foreach (RuleQualifiers q in qualifiers)
            {
                byte needs = NeedsOf(q);
                if (needs != 0 && !Splits(b, needs))
                {
                    continue;
                }

                foreach (TieBreak t in choices ? new[] { TieBreak.None, TieBreak.Highest, TieBreak.Lowest } : [TieBreak.None])
                {
                    variants.Add(new Variant(b, q, t, needs));
                }
            }
        }

        return [.. variants];
    }

    private static byte NeedsOf(RuleQualifiers qualifiers)
    {
        int needs = 0;
        for (int q = 0; q < Singles.Length; q++)
        {
            if ((qualifiers & Singles[q]) != 0)
            {
                needs |= 1 << q;
            }
        }

        return (byte)needs;
    }

    /// <summary>Whether qualifiers <paramref name="needs"/> keep some but not all of the holds base rule <paramref name="b"/> matches: otherwise they add nothing.</summary>
    private bool Splits(int b, byte needs)
    {
        bool some = false, notAll = false;
        int[] classes = _hitClasses[b], holds = _hitHolds[b];
        for (int i = 0; i < classes.Length && !(some && notAll); i++)
        {
            for (int rest = holds[i]; rest != 0; rest &= rest - 1)
            {
                bool met = (_met[(classes[i] * Holds) + BitOperations.TrailingZeroCount(rest)] & needs) == needs;
                some |= met;
                notAll |= !met;
            }
        }

        return some && notAll;
    }

    /// <summary>The hold a variant takes among <paramref name="holds"/> of class <paramref name="c"/>: -1 for none, and whether the choice is ambiguous.</summary>
    private (int Hold, bool Ambiguous) Choose(Variant v, int c, int holds)
    {
        if (v.Needs != 0)
        {
            int met = 0;
            for (int rest = holds; rest != 0; rest &= rest - 1)
            {
                int h = BitOperations.TrailingZeroCount(rest);
                if ((_met[(c * Holds) + h] & v.Needs) == v.Needs)
                {
                    met |= 1 << h;
                }
            }

            holds = met;
        }

        if (holds == 0)
        {
            return (-1, false);
        }

        if ((holds & (holds - 1)) == 0)
        {
            return (BitOperations.TrailingZeroCount(holds), false);
        }

        int chosen = BitOperations.TrailingZeroCount(holds);
        bool ambiguous = false;
        for (int rest = holds & (holds - 1); rest != 0; rest &= rest - 1)
        {
            int h = BitOperations.TrailingZeroCount(rest);
            int a = _sortKeys[(c * Holds) + h], b = _sortKeys[(c * Holds) + chosen];
            int preference = v.TieBreak switch { TieBreak.Highest => a.CompareTo(b), TieBreak.Lowest => b.CompareTo(a), _ => 0 };
            if (preference > 0)
            {
                chosen = h;
                ambiguous = false;
            }
            else if (preference == 0 && _values[(c * Holds) + h] != _values[(c * Holds) + chosen])
            {
                ambiguous = true;
            }
        }

        return (chosen, ambiguous);
    }

    private sealed class State(int classes, int lines)
    {
        public readonly int[] Firing = new int[classes];
        public readonly long[] Current = new long[classes];
        public readonly long[] Decides = new long[lines];
        public long Total;
    }

    /// <summary>The chart's hold of every class, or null when a rule would decide a class ambiguously.</summary>
    private State? Score(List<Variant> chart)
    {
        var state = new State(_classes, chart.Count);
        Array.Fill(state.Firing, -1);
        for (int i = 0; i < chart.Count; i++)
        {
            Variant v = chart[i];
            int[] classes = _hitClasses[v.Base], matched = _hitHolds[v.Base];
            for (int k = 0; k < classes.Length; k++)
            {
                int c = classes[k], holds = matched[k];
                if (state.Firing[c] >= 0)
                {
                    continue;
                }

                (int hold, bool ambiguous) = Choose(v, c, holds);
                if (hold < 0)
                {
                    continue;
                }

                if (ambiguous)
                {
                    return null;
                }

                state.Firing[c] = i;
                state.Current[c] = _values[(c * Holds) + hold];
                state.Decides[i] += _weights[c];
            }
        }

        for (int c = 0; c < _classes; c++)
        {
            state.Total += _weights[c] * state.Current[c];
        }

        return state;
    }

    /// <summary>
    /// The insertion of a variant not yet in the chart, at a place above the last rule, that gains the most. The
    /// variants of one base rule are scored in one sweep over its classes, which reads each class's figures once.
    /// </summary>
    private (Variant Variant, int At, long Gain) BestInsertion(Variant[] variants, List<Variant> chart, State state)
    {
        var present = new HashSet<Variant>(chart);
        int lines = chart.Count;
        int[][] byBase = [.. variants.Select((v, i) => (v, i)).Where(x => !present.Contains(x.v)).GroupBy(x => x.v.Base).Select(g => g.Select(x => x.i).ToArray())];
        var results = new (int Variant, int At, long Gain)[byBase.Length];
        Parallel.For(0, byBase.Length, new ParallelOptions(), g =>
        {
            int[] members = byBase[g];
            int count = members.Length;
            long[] gainAt = new long[count * lines];
            int[] lowestValid = new int[count];
            byte[] needs = [.. members.Select(i => variants[i].Needs)];
            int b = variants[members[0]].Base;
            int[] classes = _hitClasses[b], matched = _hitHolds[b];
            for (int k = 0; k < classes.Length; k++)
            {
                int c = classes[k], holds = matched[k];
                int firing = state.Firing[c];
                long current = state.Current[c], weight = _weights[c];
                if ((holds & (holds - 1)) == 0)
                {
                    int at = (c * Holds) + BitOperations.TrailingZeroCount(holds);
                    long gain = weight * (_values[at] - current);
                    byte met = _met[at];
                    for (int j = 0; j < count; j++)
                    {
                        if ((met & needs[j]) == needs[j])
                        {
                            gainAt[(j * lines) + firing] += gain;
                        }
                    }

                    continue;
                }

                for (int j = 0; j < count; j++)
                {
                    (int hold, bool ambiguous) = Choose(variants[members[j]], c, holds);
                    if (hold < 0)
                    {
                        continue;
                    }

                    if (ambiguous)
                    {
                        // It may only stand below the rule deciding this class now.
                        lowestValid[j] = Math.Max(lowestValid[j], firing + 1);
                        continue;
                    }

                    gainAt[(j * lines) + firing] += weight * (_values[(c * Holds) + hold] - current);
                }
            }

            // Inserted at place p, the rule takes every class decided at p or below.
            (int, int, long) best = (-1, -1, 0);
            for (int j = 0; j < count; j++)
            {
                long gain = 0;
                for (int p = lines - 1; p >= 0; p--)
                {
                    gain += gainAt[(j * lines) + p];
                    if (p >= lowestValid[j] && gain > best.Item3)
                    {
                        best = (members[j], p, gain);
                    }
                }
            }

            results[g] = best;
        });

        // Equal gains go to the first variant, so the search gives the same chart on every run.
        (int Variant, int At, long Gain) winner = (-1, -1, 0);
        foreach ((int Variant, int At, long Gain) r in results)
        {
            if (r.Variant >= 0 && (r.Gain > winner.Gain || (r.Gain == winner.Gain && r.Variant < winner.Variant)))
            {
                winner = r;
            }
        }

        return winner.Variant < 0 ? (default, -1, 0) : (variants[winner.Variant], winner.At, winner.Gain);
    }
}
