using System.Collections.Concurrent;
using System.Numerics;
using Game.Rules;
using Game.Rules.Strategy;

namespace PaytableAnalyzer.Strategy;

/// <summary>
/// Finds, for one paytable, a chart of least cost within a tier's limits: a local search over the rules of
/// <see cref="StrategyCandidates"/> with the qualifiers and tie-breaks the tier allows, scored exactly over every
/// suit class, from one of the <see cref="ChartStart"/>s or from a longer tier's chart cut down. The chart grows by
/// the insertion (a rule at a place) that gains the most, then each rule in turn is taken out and the best insertion
/// made in its place (which moves, swaps or replaces it), neighbours are swapped and the rule whose move to another
/// place gains most is moved, while that gains. What a rule holds in each class is worked out once per rule, so a
/// chart is scored in a few milliseconds; a chart on which a rule would decide ambiguously is never taken.
/// </summary>
internal sealed class StrategySearch
{
    private const int Holds = SubsetCounts.HoldCount;

    /// <summary>How many first rules a move of two rules tries.</summary>
    private const int PairTries = 24;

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

    /// <summary>The chart the last search from each start found, where the next tier's search from it starts.</summary>
    private readonly List<Variant>?[] _lastCharts = new List<Variant>?[3];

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
    public HoldStrategy Search(StrategyTier tier, TextWriter? progress = null) => Search(tier, ChartStart.Empty, progress);

    /// <summary>
    /// The chart of least cost found for <paramref name="tier"/> from <paramref name="start"/>. From nothing and from
    /// the made hands each goes on from its own chart of the tier below; the ranking by values starts each tier anew.
    /// </summary>
    public HoldStrategy Search(StrategyTier tier, ChartStart start, TextWriter? progress = null)
    {
        List<Variant>? lastChart = start == ChartStart.Values ? null : _lastCharts[(int)start];
        Variant[] variants = VariantsOf(tier);
        int discard = Array.IndexOf(_bases, HoldRule.DiscardEverything);

        // A tier starts from the chart of the tier below, which its own limits allow, grown; or, when that is better,
        // from a chart grown to the longest tier's length with this tier's rules and cut down to its own, the rule
        // that costs least going first.
        List<Variant> chart = lastChart is { } last && last.Count <= tier.MaxLines() ? [.. last]
            : start switch
            {
                ChartStart.MadeHands => [.. Seed().Take(tier.MaxLines() - 1), new(discard, RuleQualifiers.None, TieBreak.None, 0)],
                ChartStart.Values => ValueSeed(tier.MaxLines()),
                _ => [new(discard, RuleQualifiers.None, TieBreak.None, 0)],
            };
        State state = Score(chart) ?? throw new InvalidOperationException("The chart to start from is ambiguous.");
        progress?.WriteLine("  " + tier.Name() + " from " + start + ": " + chart.Count + " lines, cost " + (BestTotal - state.Total));
        Grow(variants, chart, ref state, tier.MaxLines());
        if (start != ChartStart.Values && tier.MaxLines() < StrategyTier.Expert.MaxLines())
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

        List<Variant> kept = Polish(tier, variants, chart, state, progress);
        _lastCharts[(int)start] = kept;
        return new HoldStrategy(_game, [.. kept.Select(RuleOf)]);
    }

    /// <summary>
    /// The chart of least cost found for <paramref name="tier"/> from <paramref name="longer"/>, a chart of a longer
    /// tier: its rules with more qualifiers than the tier allows taken out, then while it is too long the rule whose
    /// loss is least, then searched on. Null when what is left is ambiguous.
    /// </summary>
    public HoldStrategy? SearchDown(StrategyTier tier, HoldStrategy longer, TextWriter? progress = null)
    {
        ArgumentNullException.ThrowIfNull(longer);
        var chart = new List<Variant>();
        foreach (HoldRule rule in longer.Rules)
        {
            int b = Array.IndexOf(_bases, rule with { Qualifiers = RuleQualifiers.None, TieBreak = TieBreak.None });
            if (b >= 0 && BitOperations.PopCount((uint)rule.Qualifiers) <= tier.MaxQualifiers())
            {
                chart.Add(new Variant(b, rule.Qualifiers, rule.TieBreak, NeedsOf(rule.Qualifiers)));
            }
        }

        if (Score(chart) is not { } state)
        {
            return null;
        }

        while (chart.Count > tier.MaxLines())
        {
            (List<Variant> Chart, State State)? best = null;
            for (int i = 0; i < chart.Count - 1; i++)
            {
                var without = new List<Variant>(chart);
                without.RemoveAt(i);
                if (Score(without) is { } less && (best is null || less.Total > best.Value.State.Total))
                {
                    best = (without, less);
                }
            }

            if (best is null)
            {
                return null;
            }

            (chart, state) = best.Value;
        }

        progress?.WriteLine("  " + tier.Name() + " from the longer chart: " + chart.Count + " lines, cost " + (BestTotal - state.Total));
        return new HoldStrategy(_game, [.. Polish(tier, VariantsOf(tier), chart, state, progress).Select(RuleOf)]);
    }

    /// <summary>Searches on from <paramref name="chart"/>: moves that gain are made until none does; rules that never decide are dropped.</summary>
    private List<Variant> Polish(StrategyTier tier, Variant[] variants, List<Variant> chart, State state, TextWriter? progress)
    {
        // Take each rule out in turn and insert the best in its place, while the total grows; swap neighbours.
        bool improved = true;
        for (int pass = 0; improved && pass < 30; pass++)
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

            // A rule may stand better further up or down, past rules it does not meet.
            improved |= MoveBest(chart, ref state);

            // A shorter chart leaves room: grow again.
            improved |= Grow(variants, chart, ref state, tier.MaxLines());

            // Stuck: try two rules at once.
            if (!improved)
            {
                improved = InsertPair(variants, chart, ref state, tier.MaxLines(), PairTries);
            }
            progress?.WriteLine("  " + tier.Name() + " pass " + (pass + 1) + ": " + chart.Count + " lines, cost " + (BestTotal - state.Total));
        }

        // Rules that never decide are dropped.
        return chart.Where((_, i) => i == chart.Count - 1 || state.Decides[i] > 0).ToList();
    }

    /// <summary>
    /// A chart of every rule (no qualifiers, the tie-break that holds most) ranked by the average value of the hold it
    /// takes, the hold's value over the deals it matches, then cut down: the rule whose loss is least (what its deals
    /// give up to the rule below that would take them) goes, until the chart has <paramref name="maxLines"/> lines and
    /// no rule left costs nothing. Rules that could choose between unequal holds are left to the insertions, which
    /// know where such a rule may stand; so the chart is never ambiguous. A rule that breaks a made hand (four aces
    /// drawing to their kicker) ranks above it by its value, where an insertion one rule at a time cannot take it.
    /// </summary>
    private List<Variant> ValueSeed(int maxLines)
    {
        int discard = Array.IndexOf(_bases, HoldRule.DiscardEverything);
        var taken = new (Variant Variant, int[] Classes, int[] Holds, double Average)?[_bases.Length];
        Parallel.For(0, _bases.Length, b =>
        {
            if (b == discard || _hitClasses[b].Length == 0)
            {
                return;
            }

            bool choices = _hitHolds[b].Any(holds => BitOperations.PopCount((uint)holds) > 1);
            long bestTotal = long.MinValue;
            foreach (TieBreak t in choices ? new[] { TieBreak.None, TieBreak.Highest, TieBreak.Lowest } : [TieBreak.None])
            {
                var v = new Variant(b, RuleQualifiers.None, t, 0);
                if (Takes(v) is { } x && x.Total > bestTotal)
                {
                    bestTotal = x.Total;
                    taken[b] = (v, x.Classes, x.Holds, x.Total / (double)x.Weight);
                }
            }
        });

        var ranked = taken.Where(t => t is not null).Select(t => t!.Value).OrderByDescending(t => t.Average).ToList();
        var discardVariant = new Variant(discard, RuleQualifiers.None, TieBreak.None, 0);
        var (discardClasses, discardHolds, _, _) = Takes(discardVariant) ?? throw new InvalidOperationException("DISCARD EVERYTHING is ambiguous.");
        ranked.Add((discardVariant, discardClasses, discardHolds, 0));
        int lines = ranked.Count;

        // Per class, the rules that take a hold there, in the chart's order (the positions ascending).
        int[] starts = new int[_classes + 1];
        foreach (var r in ranked)
        {
            foreach (int c in r.Classes)
            {
                starts[c + 1]++;
            }
        }

        for (int c = 0; c < _classes; c++)
        {
            starts[c + 1] += starts[c];
        }

        int[] fill = [.. starts[.._classes]];
        int[] entryLine = new int[starts[_classes]];
        int[] entryHold = new int[starts[_classes]];
        for (int line = 0; line < lines; line++)
        {
            var r = ranked[line];
            for (int k = 0; k < r.Classes.Length; k++)
            {
                int at = fill[r.Classes[k]]++;
                entryLine[at] = line;
                entryHold[at] = r.Holds[k];
            }
        }

        bool[] alive = new bool[lines];
        Array.Fill(alive, true);
        long[] loss = new long[lines];

        // The two first living rules of class c, leaving out line skip: the one deciding it and the one below.
        (int First, int Second) FirstTwo(int c, int skip)
        {
            int first = -1;
            for (int e = starts[c]; e < starts[c + 1]; e++)
            {
                int line = entryLine[e];
                if (!alive[line] || line == skip)
                {
                    continue;
                }

                if (first >= 0)
                {
                    return (first, e);
                }

                first = e;
            }

            return (first, -1);
        }

        long Contribution(int c, (int First, int Second) top) =>
            top.Second < 0 ? 0 : _weights[c] * (_values[(c * Holds) + entryHold[top.First]] - _values[(c * Holds) + entryHold[top.Second]]);

        for (int c = 0; c < _classes; c++)
        {
            (int first, int second) = FirstTwo(c, -1);
            loss[entryLine[first]] += Contribution(c, (first, second));
        }

        int living = lines;
        while (true)
        {
            int victim = -1;
            long least = long.MaxValue;
            for (int line = 0; line < lines - 1; line++)
            {
                if (alive[line] && loss[line] < least)
                {
                    least = loss[line];
                    victim = line;
                }
            }

            if (victim < 0 || (living <= maxLines && least > 0))
            {
                break;
            }

            foreach (int c in ranked[victim].Classes)
            {
                (int First, int Second) before = FirstTwo(c, -1);
                if (entryLine[before.First] != victim && (before.Second < 0 || entryLine[before.Second] != victim))
                {
                    continue;
                }

                (int First, int Second) after = FirstTwo(c, victim);
                loss[entryLine[before.First]] -= Contribution(c, before);
                loss[entryLine[after.First]] += Contribution(c, after);
            }

            alive[victim] = false;
            living--;
        }

        return [.. Enumerable.Range(0, lines).Where(line => alive[line]).Select(line => ranked[line].Variant)];
    }

    /// <summary>The classes where <paramref name="v"/> takes a hold, the holds, their deals and total value; null when it would choose ambiguously in one.</summary>
    private (int[] Classes, int[] Holds, long Weight, long Total)? Takes(Variant v)
    {
        int[] classes = _hitClasses[v.Base], matched = _hitHolds[v.Base];
        var takenClasses = new List<int>(classes.Length);
        var takenHolds = new List<int>(classes.Length);
        long weight = 0, total = 0;
        for (int k = 0; k < classes.Length; k++)
        {
            int c = classes[k];
            (int hold, bool ambiguous) = Choose(v, c, matched[k]);
            if (ambiguous)
            {
                return null;
            }

            if (hold >= 0)
            {
                takenClasses.Add(c);
                takenHolds.Add(hold);
                weight += _weights[c];
                total += _weights[c] * _values[(c * Holds) + hold];
            }
        }

        return weight == 0 ? null : ([.. takenClasses], [.. takenHolds], weight, total);
    }

    /// <summary>Moves the one rule whose move to another place gains the most; whether one gained.</summary>
    private bool MoveBest(List<Variant> chart, ref State state)
    {
        int lines = chart.Count;
        long current = state.Total;
        var moves = new (long Total, int To)[lines - 1];
        Parallel.For(0, lines - 1, from =>
        {
            (long Total, int To) best = (current, -1);
            for (int to = 0; to < lines - 1; to++)
            {
                if (to == from)
                {
                    continue;
                }

                var moved = new List<Variant>(chart);
                Variant v = moved[from];
                moved.RemoveAt(from);
                moved.Insert(to, v);
                if (Score(moved) is { } score && score.Total > best.Total)
                {
                    best = (score.Total, to);
                }
            }

            moves[from] = best;
        });

        int chosen = -1;
        for (int from = 0; from < moves.Length; from++)
        {
            if (moves[from].To >= 0 && (chosen < 0 || moves[from].Total > moves[chosen].Total))
            {
                chosen = from;
            }
        }

        if (chosen < 0)
        {
            return false;
        }

        Variant rule = chart[chosen];
        chart.RemoveAt(chosen);
        chart.Insert(moves[chosen].To, rule);
        state = Score(chart)!;
        return true;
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
        // Equal gains go to the first variant, so the search gives the same chart on every run.
        (int Variant, int At, long Gain) winner = (-1, -1, 0);
        foreach ((int Variant, int At, long Gain) r in Insertions(variants, chart, state))
        {
            if (r.Gain > winner.Gain || (r.Gain == winner.Gain && winner.Variant >= 0 && r.Variant < winner.Variant))
            {
                winner = r;
            }
        }

        return winner.Variant < 0 ? (default, -1, 0) : (variants[winner.Variant], winner.At, winner.Gain);
    }

    /// <summary>
    /// For every variant not yet in the chart, its best place above the last rule and what it gains there (which may
    /// be nothing or a loss). The variants of one base rule are scored in one sweep over its classes, which reads each
    /// class's figures once.
    /// </summary>
    private (int Variant, int At, long Gain)[] Insertions(Variant[] variants, List<Variant> chart, State state)
    {
        var present = new HashSet<Variant>(chart);
        int lines = chart.Count;
        int[][] byBase = [.. variants.Select((v, i) => (v, i)).Where(x => !present.Contains(x.v)).GroupBy(x => x.v.Base).Select(g => g.Select(x => x.i).ToArray())];
        var results = new (int Variant, int At, long Gain)[byBase.Length][];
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
            var best = new (int, int, long)[count];
            for (int j = 0; j < count; j++)
            {
                best[j] = (members[j], -1, long.MinValue);
                long gain = 0;
                for (int p = lines - 1; p >= 0; p--)
                {
                    gain += gainAt[(j * lines) + p];
                    if (p >= lowestValid[j] && gain > best[j].Item3)
                    {
                        best[j] = (members[j], p, gain);
                    }
                }
            }

            results[g] = best;
        });

        return [.. results.SelectMany(r => r).Where(r => r.At >= 0)];
    }

    /// <summary>
    /// A move of two rules where one alone gains nothing: each of the <paramref name="tries"/> insertions that lose
    /// least is made, then the best insertion after it, then (when the chart is too long) the rules whose loss is
    /// least are taken out. A rule that breaks a made hand only pays with another above it that keeps the hands it must
    /// not break (four aces drawing to a kicker, below four aces with one); either alone loses. Whether the chart gained.
    /// </summary>
    private bool InsertPair(Variant[] variants, List<Variant> chart, ref State state, int maxLines, int tries)
    {
        // One variant of a base rule each, so the tries are not spent on near-copies of one rule.
        (int Variant, int At, long Gain)[] firsts =
        [
            .. Insertions(variants, chart, state).GroupBy(r => variants[r.Variant].Base)
                .Select(g => g.OrderByDescending(r => r.Gain).ThenBy(r => r.Variant).First())
                .OrderByDescending(r => r.Gain).ThenBy(r => r.Variant).Take(tries),
        ];
        (List<Variant> Chart, State State)? best = null;
        foreach ((int first, int at, long _) in firsts)
        {
            var with = new List<Variant>(chart);
            with.Insert(at, variants[first]);
            if (Score(with) is not { } withState)
            {
                continue;
            }

            (Variant second, int secondAt, long gain) = BestInsertion(variants, with, withState);
            if (gain <= 0)
            {
                continue;
            }

            with.Insert(secondAt, second);
            if (Score(with) is not { } both)
            {
                continue;
            }

            while (with.Count > maxLines && both is not null)
            {
                (List<Variant> Chart, State State)? least = null;
                for (int i = 0; i < with.Count - 1; i++)
                {
                    var without = new List<Variant>(with);
                    without.RemoveAt(i);
                    if (Score(without) is { } less && (least is null || less.Total > least.Value.State.Total))
                    {
                        least = (without, less);
                    }
                }

                (with, both) = least is { } l ? (l.Chart, l.State) : (with, null!);
            }

            if (both is not null && both.Total > (best?.State.Total ?? state.Total))
            {
                best = (with, both);
            }
        }

        if (best is null)
        {
            return false;
        }

        chart.Clear();
        chart.AddRange(best.Value.Chart);
        state = best.Value.State;
        return true;
    }
}
