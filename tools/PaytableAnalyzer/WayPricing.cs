using System.Globalization;
using Game.Rules;

namespace PaytableAnalyzer;

/// <summary>
/// Prices the ways above one for best play. A bet on W ways costs its wager w (five hand credits plus one per
/// betting extra card) and pays its best combination at the way's own pays with multiplier 1, so it returns E / w,
/// E being the mean pay per hand. A whole multiplier over the base pays is too coarse for that (one step moves the
/// return by a fifth to a half), so each way scales the base pays instead: every pay is the base pay times one factor
/// f, rounded down or up. A pay then never falls below the base pay and a better hand still pays more.
/// <para>
/// A player who takes the hint plays the best hold, so the price is that of best play, sampled
/// (<see cref="BestPlaySample"/>): a lower bound (a real strategy valued on fresh draws) and an upper estimate (the
/// greatest of the holds' means on the draws that chose the hold), both with their standard errors. Of all the
/// scaled pays, the way takes those of about the highest lower bound whose upper estimate plus <see cref="SafetyErrors"/>
/// standard errors stays within the single hand's best-play return and within 100 %, so that no bet on more cards
/// returns more than the plain hand to the best player. The automatic hold's rule (which never holds a straight
/// draw) returns less; its return is sampled and reported beside. In Jacks or Better only pays whose own hold
/// statistics hold every deal as the single hand's do are taken, since the rule's sample was played with that hold.
/// </para>
/// </summary>
internal static class WayPricing
{
    /// <summary>
    /// Standard errors of the upper estimate kept between it and its ceiling. The upper estimate lies above best play
    /// on average already (the greatest of noisy means), so one error more keeps best play under the ceiling with
    /// room; two would hold the lower bound more than a point and a half under it on most ways.
    /// </summary>
    public const double SafetyErrors = 1;

    /// <summary>How far below the ceiling a way's lower bound may be: a point and a half of the wager.</summary>
    public const double LowerBand = 0.015;

    /// <summary>
    /// Draws that start the choice of a sampled hand's hold (by default; <c>--choose</c> sets others), the most a close
    /// choice may draw (<c>--most-draws</c>), and fresh draws that value the hold taken.
    /// </summary>
    public const int ChoosingDraws = 400;

    /// <inheritdoc cref="ChoosingDraws"/>
    public const int MostChoosingDraws = 3_200;

    /// <inheritdoc cref="ChoosingDraws"/>
    public const int ValuingDraws = 400;

    /// <summary>
    /// What a choice left open may cost, as a share of the way's value per hand: a choice stops drawing once no other
    /// hold can be worth more than this above the leader (<see cref="BestPlaySample.Take"/>).
    /// </summary>
    public const double ChoiceTolerance = 0.002;

    /// <summary>Deals of the small first sample that measures a way's value per hand, which the tolerance is a share of.</summary>
    private const int PilotDeals = 256;

    /// <summary>Hands of the automatic hold's rule sampled for every deal of best play: the rule's sample is far cheaper.</summary>
    public const int RuleHandsPerDeal = 32;

    /// <summary>Times the search aims lower after a choice's upper estimate overshot the ceiling.</summary>
    private const int MaxAims = 40;

    /// <summary>The least factor tried when no factor of 1 or more keeps a way within its ceiling.</summary>
    public const double LowestFactor = 0.5;

    /// <summary>Candidates found per pass over the choices.</summary>
    private const int BatchSize = 32;

    /// <summary>What one way's price gives: its pays and their returns per credit wagered, with their standard errors.</summary>
    public readonly record struct Pricing(
        int Ways, int Wager, double Factor, Payouts Pays, double Lower, double LowerError, double Upper, double UpperError, double Rule, double RuleError, int Tried)
    {
        /// <summary>The figures the paytable keeps for the way.</summary>
        public WayReturns Returns => new()
        {
            BestPlayLow = Math.Round(Lower, 6),
            BestPlayLowError = Math.Round(LowerError, 6),
            BestPlayHigh = Math.Round(Upper, 6),
            BestPlayHighError = Math.Round(UpperError, 6),
            Rule = Math.Round(Rule, 6),
            RuleError = Math.Round(RuleError, 6),
        };
    }

    /// <summary>Pays for one way, and a factor that rounds to them (the middle of the step they were found in).</summary>
    public readonly record struct Choice(Payouts Pays, double Factor);

    /// <summary>
    /// Sets the pays (and multiplier 1) and the returns of every way above one of <paramref name="paytable"/> from
    /// <paramref name="deals"/> deals of best play each, and returns the figures.
    /// </summary>
    public static IReadOnlyList<Pricing> Apply(
        Paytable paytable, PaytableAnalysis singleHand, int deals, int seed, TextWriter? progress = null, int choosingDraws = ChoosingDraws,
        int mostChoosingDraws = MostChoosingDraws, IReadOnlySet<int>? onlyWays = null)
    {
        ArgumentNullException.ThrowIfNull(paytable);
        ArgumentNullException.ThrowIfNull(singleHand);
        Payouts basePays = ConfigurationUpdater.SingleHand(paytable).Payouts;
        double singleBest = singleHand.OptimalReturn.ToDouble();
        double ceiling = Math.Min(1, singleBest);
        PayOrder order = PayOrder.Of(basePays);
        int[] basePayArray = PayOrder.PaysOf(basePays);
        var pricings = new List<Pricing>();
        foreach (Way way in paytable.Ways.Where(w => w.Id > 1 && (onlyWays is null || onlyWays.Contains(w.Id))).OrderBy(w => w.Id))
        {
            int[]? extras = WayLayout.ExtrasPerColumn(way.Id);
            if (extras is null)
            {
                Console.Error.WriteLine("Paytable \"" + paytable.Id + "\": no table reaches " + way.Id + " ways; its pays are left as they are.");
                continue;
            }

            int wager = WayLayout.Wager(way.Id);
            var clock = System.Diagnostics.Stopwatch.StartNew();
            // The tolerance of a choice is a share of the way's value per hand at the base pays, which a small sample measures.
            double perHand = BestPlaySample.Take(paytable.Game, basePays, singleBest, extras, PilotDeals, choose: 64, value: 1, seed - way.Id).Upper(basePayArray).Mean;
            BestPlaySample best = BestPlaySample.Take(
                paytable.Game, basePays, singleBest, extras, deals, choosingDraws, ValuingDraws, seed + way.Id, mostChoosingDraws, ChoiceTolerance * perHand);

            // The rule holds every way's hand as the single hand's rule does, at any scaled pays.
            WaySample rule = paytable.Game == PokerGame.JacksOrBetter
                ? WaysSimulation.Sample(singleHand.Scenarios, extras, deals * RuleHandsPerDeal, seed + way.Id, order)
                : WaysSimulation.SampleBestHold(paytable.Game, basePays, extras, deals * RuleHandsPerDeal, seed + way.Id);

            TimeSpan sampled = clock.Elapsed;

            // The quick search prices the chosen holds linearly, by the counts of their fresh draws; the upper
            // estimate of any scaled pays lies above that by about the same share, so the search aims that much
            // under the ceiling, and aims again lower by what a choice's upper estimate overshot.
            double aim = ceiling * best.Strategy.Mean(basePayArray) / best.Upper(basePayArray).Mean;
            int tried = 0;
            Pricing? found = null;
            for (int round = 0; found is null && round < MaxAims; round++)
            {
                double overshoot = 0;
                // Where even the single hand's own pays return more than it on this many ways (Triple Double Bonus,
                // whose fours with a kicker pay the royal's amount, on 1024 ways), the factor goes below 1: every pay
                // then falls with it, none below 1, rather than the bet returning more than the plain hand.
                foreach (Choice choice in Candidates(basePays, best.Strategy, wager, aim).Concat(Candidates(basePays, best.Strategy, wager, aim, LowestFactor)))
                {
                    tried++;
                    // The hold statistics are of Jacks or Better's patterns over 52 cards; a joker game keeps none.
                    HoldScenarios own = new();
                    if (!GameDefinition.Of(paytable.Game).HasJoker)
                    {
                        PatternOutcomes outcomes = Analyzer.OutcomesOf(paytable.Game);
                        own = outcomes.Scenarios(choice.Pays);
                        if (paytable.Game == PokerGame.JacksOrBetter && !outcomes.HoldAlike(own, singleHand.Scenarios))
                        {
                            continue;
                        }
                    }

                    int[] pays = PayOrder.PaysOf(choice.Pays);
                    (double upper, double upperError) = best.Upper(pays);
                    double high = (upper + (SafetyErrors * upperError)) / wager;
                    if (high > ceiling)
                    {
                        overshoot = high / ceiling;
                        break;
                    }

                    (double lower, double lowerError) = best.Lower(pays);
                    found = new Pricing(
                        way.Id, wager, choice.Factor, choice.Pays, lower / wager, lowerError / wager, upper / wager, upperError / wager,
                        rule.Mean(pays) / wager, rule.StandardError(pays) / wager, tried);
                    way.Multiplier = 1;
                    way.Payouts = choice.Pays;
                    way.Scenarios = own;
                    way.Returns = found.Value.Returns;
                    break;
                }

                if (overshoot == 0)
                {
                    break;
                }

                // A little more than the overshoot, so that the next aim is not met by the same rounding again.
                aim /= overshoot * 1.0005;
            }

            progress?.WriteLine(string.Create(
                CultureInfo.InvariantCulture,
                $"    {way.Id} ways: sampled in {sampled.TotalSeconds:F1} s ({best.MeanChoosingDraws:F0} choosing draws a deal, {best.ShareAtMostDraws:P1} of deals still open at {mostChoosingDraws}), priced in {(clock.Elapsed - sampled).TotalSeconds:F1} s"));
            pricings.Add(found ?? throw new InvalidOperationException(
                "Paytable \"" + paytable.Id + "\": no pays for " + way.Id + " ways stay within " + ceiling.ToString("P2", CultureInfo.InvariantCulture) + " under best play and hold as the single hand does."));
        }

        return pricings;
    }

    /// <summary>
    /// The pays base pay × f, each rounded down or up (and at least 1), for any f from <paramref name="lowest"/> on
    /// (below 1 only up to 1), whose return per
    /// credit of <paramref name="wager"/> in <paramref name="sample"/> plus <see cref="SafetyErrors"/>
    /// standard errors is at most <paramref name="ceiling"/>, highest mean first.
    /// </summary>
    public static IEnumerable<Choice> Candidates(Payouts basePays, IPaySample sample, int wager, double ceiling, double lowest = 1)
    {
        ArgumentNullException.ThrowIfNull(basePays);
        ArgumentNullException.ThrowIfNull(sample);
        ArgumentOutOfRangeException.ThrowIfLessThan(wager, 1);
        WinningHandType[] paying = WinningHandTypeMethods.StrongestFirst.Reverse()
            .Where(t => t != WinningHandType.None && basePays[t] > 0).ToArray();
        int[] bases = paying.Select(t => basePays[t]).ToArray();

        // Rounding down costs less than one credit per hand type, so past this factor every
        // choice returns more than the ceiling.
        double beyond = ((ceiling * wager) + paying.Sum(sample.Share)) / paying.Sum(t => sample.Share(t) * basePays[t]);

        // Within a step between consecutive factors at which some base pay × f is whole, every
        // type's two roundings stay the same; the steps together cover every choice.
        double top = lowest < 1 ? 1 : beyond;
        double[] steps = bases.SelectMany(b => Enumerable.Range((int)Math.Floor(b * lowest) + 1, Math.Max(0, (int)Math.Ceiling(b * top) - (int)Math.Floor(b * lowest))).Select(k => (double)k / b))
            .Append(lowest).Where(f => f <= top).Distinct().Order().ToArray();

        // The choices are ranked by mean, then by the order of the scan; each pass finds the next batch.
        (double Mean, long Index) after = (double.PositiveInfinity, -1);
        while (true)
        {
            var batch = new List<(double Mean, long Index, int[] Pays, double Factor)>(BatchSize + 1);
            int[] pays = new int[WinningHandTypeMethods.Count];
            long index = 0;
            for (int s = 0; s + 1 < steps.Length; s++)
            {
                double factor = (steps[s] + steps[s + 1]) / 2;
                for (int roundings = 0; roundings < 1 << paying.Length; roundings++, index++)
                {
                    for (int i = 0; i < paying.Length; i++)
                    {
                        pays[(int)paying[i]] = (int)Math.Floor(bases[i] * factor) + ((roundings >> i) & 1);
                    }

                    if (lowest < 1 && paying.Any(t => pays[(int)t] < 1))
                    {
                        continue;
                    }

                    double mean = sample.Mean(pays);
                    if (!Ranks(mean, index, after) || (batch.Count == BatchSize && !Ranks(batch[^1].Mean, batch[^1].Index, (mean, index))))
                    {
                        continue;
                    }

                    if ((mean + (SafetyErrors * sample.StandardError(pays))) / wager > ceiling || !KeepsOrder(paying, bases, pays))
                    {
                        continue;
                    }

                    int at = batch.FindIndex(b => Ranks(b.Mean, b.Index, (mean, index)));
                    batch.Insert(at < 0 ? batch.Count : at, (mean, index, (int[])pays.Clone(), factor));
                    if (batch.Count > BatchSize)
                    {
                        batch.RemoveAt(BatchSize);
                    }
                }
            }

            if (batch.Count == 0)
            {
                yield break;
            }

            foreach ((double _, long _, int[] chosen, double factor) in batch)
            {
                yield return new Choice(ToPayouts(chosen), factor);
            }

            after = (batch[^1].Mean, batch[^1].Index);
        }
    }

    /// <summary>True when a choice of <paramref name="mean"/> found at <paramref name="index"/> ranks after <paramref name="other"/>.</summary>
    private static bool Ranks(double mean, long index, (double Mean, long Index) other) =>
        mean < other.Mean || (mean == other.Mean && index > other.Index);

    private static Payouts ToPayouts(int[] pays)
    {
        var payouts = new Payouts();
        for (int t = 1; t < pays.Length; t++)
        {
            payouts[(WinningHandType)t] = pays[t];
        }

        return payouts;
    }

    /// <summary>
    /// True when of every two paying hand types the one pays more exactly when its base pay does: the sample's
    /// combinations were paid in the base pays' order, and every hand's best stays the same.
    /// </summary>
    private static bool KeepsOrder(WinningHandType[] paying, int[] bases, int[] pays)
    {
        for (int i = 1; i < paying.Length; i++)
        {
            for (int j = 0; j < i; j++)
            {
                if (Math.Sign(pays[(int)paying[i]] - pays[(int)paying[j]]) != Math.Sign(bases[i] - bases[j]))
                {
                    return false;
                }
            }
        }

        return true;
    }
}
